using System.Buffers.Binary;
using Engine;

namespace OrvoWorks.OrvoAds;

/// <summary>
/// Tells a whole creative file from a truncated, damaged or foreign one. Decoders are lenient —
/// they turn the first half of a cut JPEG into a picture with a grey bottom — so the structure is
/// checked first: a PNG runs through its chunks (with their checksums) to the end chunk, a JPEG
/// ends in its end marker, a GIF runs through its blocks to the trailer.
/// </summary>
public static class CreativeFile
{
    /// <summary>The largest side and area of a creative picture: a few hundred bytes must not make the game decode a giant.</summary>
    public const int MaxSide = 4096;
    public const long MaxPixels = 4096L * 2304;

    private static readonly uint[] s_crcTable = BuildCrcTable();

    public static bool IsPng(ReadOnlySpan<byte> b) => b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>A whole PNG, JPEG or GIF file of a creative's size at most; the first two also decode.</summary>
    public static bool IsComplete(byte[]? bytes, out string problem)
    {
        problem = string.Empty;
        if (bytes is null || bytes.Length == 0)
        {
            problem = "The file is empty";
            return false;
        }
        if (GifFile.HasSignature(bytes))
        {
            if (!GifFile.TryProbe(bytes, out _))
            {
                problem = "The GIF file is truncated or damaged";
                return false;
            }
            if (!HasAcceptedSize(bytes))
            {
                problem = "The image is larger than a creative may be";
                return false;
            }
            // A sound frame structure can still carry picture data that does not decode.
            if (Texture2D.Decode(bytes) is null)
            {
                problem = "The GIF file is truncated or damaged";
                return false;
            }
            return true;
        }
        var whole = IsPng(bytes) ? IsWholePng(bytes) : IsJpeg(bytes) ? IsWholeJpeg(bytes) : (bool?)null;
        if (whole is null)
        {
            problem = "The file is not a PNG, JPEG or GIF file";
            return false;
        }
        if (whole == false)
        {
            problem = "The image is truncated or damaged";
            return false;
        }
        if (!HasAcceptedSize(bytes))
        {
            problem = "The image is larger than a creative may be";
            return false;
        }
        if (Texture2D.Decode(bytes) is null)
        {
            problem = "The image is truncated or damaged";
            return false;
        }
        return true;
    }

    /// <summary>The picture's size as its header gives it; false when the header cannot be read.</summary>
    public static bool TryGetSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        if (GifFile.HasSignature(b) && b.Length >= 10)
        {
            width = b[6] | (b[7] << 8);
            height = b[8] | (b[9] << 8);
            return true;
        }
        if (IsPng(b) && b.Length >= 24)
        {
            width = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(b[16..]));
            height = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(b[20..]));
            return true;
        }
        if (IsJpeg(b))
        {
            // Markers after the start: each a 0xFF, a code and a length; the frame header has the size.
            var pos = 2;
            while (pos + 4 <= b.Length)
            {
                if (b[pos] != 0xFF)
                {
                    return false;
                }
                var code = b[pos + 1];
                if (code == 0xFF)
                {
                    pos++;
                    continue;
                }
                var length = (b[pos + 2] << 8) | b[pos + 3];
                if (code is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                {
                    if (pos + 9 > b.Length)
                    {
                        return false;
                    }
                    height = (b[pos + 5] << 8) | b[pos + 6];
                    width = (b[pos + 7] << 8) | b[pos + 8];
                    return true;
                }
                if (length < 2)
                {
                    return false;
                }
                pos += 2 + length;
            }
        }
        return false;
    }

    private static bool HasAcceptedSize(ReadOnlySpan<byte> b) =>
        TryGetSize(b, out var w, out var h) && w > 0 && h > 0 && w <= MaxSide && h <= MaxSide && (long)w * h <= MaxPixels;

    /// <summary>The picture of a whole PNG, JPEG or GIF (first frame) file; null for anything else.</summary>
    public static Texture2D? DecodeImage(byte[]? bytes, string name)
    {
        if (bytes is null || bytes.Length == 0)
        {
            return null;
        }
        var whole = GifFile.HasSignature(bytes) ? GifFile.TryProbe(bytes, out _)
            : IsPng(bytes) ? IsWholePng(bytes)
            : IsJpeg(bytes) && IsWholeJpeg(bytes);
        return whole && HasAcceptedSize(bytes) ? Texture2D.Decode(bytes, name) : null;
    }

    private static bool IsWholePng(ReadOnlySpan<byte> b)
    {
        var pos = 8;
        var first = true;
        while (pos + 12 <= b.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(b[pos..]);
            if (length > int.MaxValue || pos + 12 + (long)length > b.Length)
            {
                return false;
            }
            var typeAndData = b.Slice(pos + 4, 4 + (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(b[(pos + 8 + (int)length)..]);
            if (Crc32(typeAndData) != crc)
            {
                return false;
            }
            var type = typeAndData[..4];
            if (first && !type.SequenceEqual("IHDR"u8))
            {
                return false;
            }
            first = false;
            if (type.SequenceEqual("IEND"u8))
            {
                return true;
            }
            pos += 12 + (int)length;
        }
        return false;
    }

    // Entropy-coded data stuffs every 0xFF byte, so an end marker can only be the real one. A few
    // bytes of padding after it are tolerated, as viewers do.
    private static bool IsWholeJpeg(ReadOnlySpan<byte> b)
    {
        var tail = b[Math.Max(2, b.Length - 32)..];
        for (var i = tail.Length - 2; i >= 0; i--)
        {
            if (tail[i] == 0xFF && tail[i + 1] == 0xD9)
            {
                return true;
            }
        }
        return false;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            crc = s_crcTable[(crc ^ d) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
