/*
 * Loads a screenshot into a flat RGBA byte array, row by row, and answers questions about its
 * colours for other tests. Load is the only way to make one, and it fails the running test if the
 * picture is missing or not a PNG.
 */
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>A decoded PNG screenshot with pixel reads for assertions.</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot was written to {path}.");
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P', $"{path} is not a PNG file.");
        // Asking for four components fixes the stride at 4 bytes a pixel, whatever the file holds;
        // the indexing below relies on it.
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Points outside the picture read the nearest edge pixel.
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>How many different colours there are, and the share of the most common one.</summary>
    public (int Distinct, double TopShare) ColourSpread()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            // Packs the colour into one integer, alpha left out: (255, 128, 0) becomes 0xFF8000.
            var key = _rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return (counts.Count, counts.Values.Max() / (double)(Width * Height));
    }

    /// <summary>Share of pixels in a rectangle that are far from <paramref name="background"/>.</summary>
    public double ShareDifferentFrom(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) background, int tolerance = 60)
    {
        var differ = 0;
        var total = 0;
        // x1 and y1 are exclusive, and an empty rectangle gives 0.
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                total++;
                if (Distance(At(x, y), background) > tolerance)
                {
                    differ++;
                }
            }
        }
        return total == 0 ? 0 : differ / (double)total;
    }

    /// <summary>
    /// The largest difference in a single channel, not a sum: (255, 128, 0) against (250, 100, 10)
    /// gives 28.
    /// </summary>
    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
