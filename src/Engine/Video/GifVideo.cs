using StbImageSharp;

namespace Engine;

/// <summary>The frames of an animated GIF, decoded: full-size RGBA pictures and the times they end.</summary>
internal sealed class GifVideo
{
    private GifVideo(int width, int height, byte[][] frames, double[] frameEnds)
    {
        Width = width;
        Height = height;
        Frames = frames;
        FrameEnds = frameEnds;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, top row first, each <see cref="Width"/> × <see cref="Height"/> × 4 bytes.</summary>
    public byte[][] Frames { get; }

    /// <summary>Seconds from the start at which each frame gives way to the next.</summary>
    public double[] FrameEnds { get; }

    public double Length => FrameEnds[^1];

    /// <summary>The frame showing at <paramref name="time"/> seconds.</summary>
    public int FrameAt(double time)
    {
        var i = Array.BinarySearch(FrameEnds, time);
        // An exact hit is the end of that frame, so the next one shows.
        i = i >= 0 ? i + 1 : ~i;
        return Math.Clamp(i, 0, Frames.Length - 1);
    }

    /// <summary>
    /// Decodes a whole GIF file. Null, with the reason, when it is not a complete GIF, is larger
    /// than the caps, or does not decode.
    /// </summary>
    public static GifVideo? Decode(byte[] bytes, long maxDecodedBytes, int maxFrames, out string error)
    {
        if (!GifFile.TryProbe(bytes, out var info))
        {
            error = GifFile.HasSignature(bytes) ? "the GIF file is truncated or damaged" : "not a GIF file";
            return null;
        }
        if (info.Width > Texture2D.MaxDimension || info.Height > Texture2D.MaxDimension)
        {
            error = $"the video is {info.Width}×{info.Height}, larger than {Texture2D.MaxDimension} pixels a side";
            return null;
        }
        var frameBytes = (long)info.Width * info.Height * 4;
        if (info.FrameCount > maxFrames || frameBytes * info.FrameCount > maxDecodedBytes)
        {
            error = $"the video has {info.FrameCount} frames of {info.Width}×{info.Height}, more than the player takes";
            return null;
        }

        var frames = new List<byte[]>(info.FrameCount);
        var ends = new List<double>(info.FrameCount);
        double end = 0;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
            {
                if (frame.Width != info.Width || frame.Height != info.Height || frame.Data is null || frame.Data.Length != frameBytes)
                {
                    error = "a frame of the GIF file does not decode to the size of the file";
                    return null;
                }
                // The decoder hands out one buffer for every frame, so each picture is copied.
                frames.Add((byte[])frame.Data.Clone());
                end += GifFile.FrameMs(frame.DelayInMs) / 1000.0;
                ends.Add(end);
                if (frames.Count >= info.FrameCount)
                {
                    break;
                }
            }
        }
        catch (Exception ex)
        {
            // The decoder throws on many kinds of damage; to the player that is simply "cannot play".
            error = "the GIF file does not decode: " + ex.Message;
            return null;
        }
        if (frames.Count == 0)
        {
            error = "the GIF file has no frame";
            return null;
        }
        error = string.Empty;
        return new GifVideo(info.Width, info.Height, frames.ToArray(), ends.ToArray());
    }
}
