namespace Engine;

/// <summary>What the block structure of a GIF file says, read without decoding a single picture.</summary>
/// <param name="Width">Width of the logical screen, the size of every frame.</param>
/// <param name="Height">Height of the logical screen.</param>
/// <param name="FrameCount">Image blocks in the file.</param>
/// <param name="LengthSeconds">Sum of the frame delays, as the player times them.</param>
public readonly record struct GifInfo(int Width, int Height, int FrameCount, double LengthSeconds);

/// <summary>
/// Reads the block structure of GIF files: enough to tell a complete file from a truncated,
/// damaged or foreign one, and to know its size and length, before any pixel memory is spent.
/// </summary>
public static class GifFile
{
    /// <summary>Frames shorter than this are shown this long, as browsers do with "as fast as possible" delays.</summary>
    public const int ShortestFrameMs = 20;

    /// <summary>What a frame with no delay, or one at or under 10 ms, is shown for.</summary>
    public const int DefaultFrameMs = 100;

    private const byte ExtensionIntroducer = 0x21;
    private const byte ImageSeparator = 0x2C;
    private const byte Trailer = 0x3B;
    private const byte GraphicControlLabel = 0xF9;

    public static bool HasSignature(ReadOnlySpan<byte> bytes) => bytes.StartsWith("GIF87a"u8) || bytes.StartsWith("GIF89a"u8);

    /// <summary>
    /// True when <paramref name="bytes"/> are a whole GIF file: the header, every block with all its
    /// sub-blocks inside the data, at least one image, and the trailer.
    /// </summary>
    public static bool TryProbe(ReadOnlySpan<byte> bytes, out GifInfo info)
    {
        info = default;
        if (bytes.Length < 14 || !HasSignature(bytes))
        {
            return false;
        }
        var width = bytes[6] | (bytes[7] << 8);
        var height = bytes[8] | (bytes[9] << 8);
        if (width == 0 || height == 0)
        {
            return false;
        }
        var pos = 13;
        if ((bytes[10] & 0x80) != 0)
        {
            pos += 3 << ((bytes[10] & 7) + 1);
        }

        var frames = 0;
        long totalMs = 0;
        var pendingDelayCs = -1;
        while (pos < bytes.Length)
        {
            switch (bytes[pos++])
            {
                case Trailer:
                    if (frames == 0)
                    {
                        return false;
                    }
                    info = new GifInfo(width, height, frames, totalMs / 1000.0);
                    return true;

                case ExtensionIntroducer:
                    if (pos >= bytes.Length)
                    {
                        return false;
                    }
                    var label = bytes[pos++];
                    var first = true;
                    if (!SkipSubBlocks(bytes, ref pos, block =>
                    {
                        // The graphic control block: packed byte, delay in hundredths (little end first), colour index.
                        if (first && label == GraphicControlLabel && block.Length >= 3)
                        {
                            pendingDelayCs = block[1] | (block[2] << 8);
                        }
                        first = false;
                    }))
                    {
                        return false;
                    }
                    break;

                case ImageSeparator:
                    if (pos + 9 > bytes.Length)
                    {
                        return false;
                    }
                    var packed = bytes[pos + 8];
                    pos += 9;
                    if ((packed & 0x80) != 0)
                    {
                        pos += 3 << ((packed & 7) + 1);
                    }
                    if (pos >= bytes.Length)
                    {
                        return false;
                    }
                    var minCodeSize = bytes[pos++];
                    if (minCodeSize is < 1 or > 11 || !SkipSubBlocks(bytes, ref pos, null))
                    {
                        return false;
                    }
                    frames++;
                    totalMs += FrameMs(pendingDelayCs < 0 ? 0 : pendingDelayCs * 10);
                    pendingDelayCs = -1;
                    break;

                default:
                    return false;
            }
        }
        return false; // ran out before the trailer: truncated
    }

    /// <summary>How long a frame with this stored delay is shown, in milliseconds.</summary>
    public static int FrameMs(int storedDelayMs) =>
        storedDelayMs <= 10 ? DefaultFrameMs : Math.Max(ShortestFrameMs, storedDelayMs);

    private delegate void BlockVisitor(ReadOnlySpan<byte> block);

    private static bool SkipSubBlocks(ReadOnlySpan<byte> bytes, ref int pos, BlockVisitor? visit)
    {
        while (true)
        {
            if (pos >= bytes.Length)
            {
                return false;
            }
            var size = bytes[pos++];
            if (size == 0)
            {
                return true;
            }
            if (pos + size > bytes.Length)
            {
                return false;
            }
            visit?.Invoke(bytes.Slice(pos, size));
            pos += size;
        }
    }
}
