using StbImageSharp;

namespace Engine;

/// <summary>
/// An RGBA8 image kept in memory, top row first. The renderer uploads it and uploads again
/// whenever <see cref="Version"/> moves, so every change goes through a call that bumps it
/// (direct edits of <see cref="Pixels"/> are followed by <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D
{
    private const int BytesPerPixel = 4;

    private static int s_maxDimension = 8192;

    public Texture2D(int width, int height, string name = "")
    {
        if (width < 0 || width > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"Width must be between 0 and {MaxDimension}.");
        }
        if (height < 0 || height > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"Height must be between 0 and {MaxDimension}.");
        }
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * BytesPerPixel)];
        Name = name ?? string.Empty;
    }

    private Texture2D(int width, int height, byte[] pixels, string name)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name ?? string.Empty;
    }

    /// <summary>The largest width or height accepted, checked before any pixel memory is allocated.</summary>
    public static int MaxDimension
    {
        get => s_maxDimension;
        set => s_maxDimension = Math.Max(1, value);
    }

    public string Name { get; set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>RGBA8, row-major, top row first: <see cref="Width"/> × <see cref="Height"/> × 4 bytes.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Moves on every change of size or pixels.</summary>
    public int Version { get; private set; }

    /// <summary>A texture from PNG, JPEG, GIF (first frame) or BMP bytes; null when they are not one of those or do not decode.</summary>
    public static Texture2D? Decode(byte[] bytes, string name = "")
    {
        var decoded = DecodePixels(bytes);
        return decoded is { } d ? new Texture2D(d.Width, d.Height, d.Pixels, name) : null;
    }

    /// <summary>Replaces size and pixels with the decoded <paramref name="bytes"/>; false, and nothing changed, when they do not decode.</summary>
    public bool LoadImage(byte[] bytes)
    {
        if (DecodePixels(bytes) is not { } d)
        {
            return false;
        }
        Width = d.Width;
        Height = d.Height;
        Pixels = d.Pixels;
        Version++;
        return true;
    }

    /// <summary>The pixel at (x, y), y counted from the top. Coordinates outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        if (Width == 0 || Height == 0)
        {
            return Color.Clear;
        }
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * BytesPerPixel;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Sets the pixel at (x, y), y counted from the top; outside the image nothing happens.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * BytesPerPixel;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
        Version++;
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var pixels = Pixels;
        for (var i = 0; i < pixels.Length; i += BytesPerPixel)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
        Version++;
    }

    /// <summary>Marks direct edits of <see cref="Pixels"/> so the renderer uploads them.</summary>
    public void Apply() => Version++;

    private static (int Width, int Height, byte[] Pixels)? DecodePixels(byte[]? bytes)
    {
        // Only the formats the game ships. The decoder also takes headerless formats (TGA) that
        // would read all sorts of junk as an image, so the signature is checked first.
        if (bytes is null || !HasKnownSignature(bytes))
        {
            return null;
        }
        try
        {
            // The header alone first: a hostile size must not reach the allocation.
            ImageInfo? info;
            using (var header = new MemoryStream(bytes, writable: false))
            {
                info = ImageInfo.FromStream(header);
            }
            if (info is not { } i || !IsAcceptedSize(i.Width, i.Height))
            {
                return null;
            }

            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result?.Data is null || !IsAcceptedSize(result.Width, result.Height)
                || result.Data.Length != (long)result.Width * result.Height * BytesPerPixel)
            {
                return null;
            }
            return (result.Width, result.Height, result.Data);
        }
        catch (Exception)
        {
            // The decoder throws on many kinds of damage; to callers that is simply "not an image".
            return null;
        }
    }

    private static bool IsAcceptedSize(int width, int height)
    {
        var max = MaxDimension;
        return width > 0 && height > 0 && width <= max && height <= max
            && (long)width * height * BytesPerPixel <= Array.MaxLength;
    }

    private static bool HasKnownSignature(ReadOnlySpan<byte> b) =>
        b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
        || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])
        || b.StartsWith("GIF87a"u8)
        || b.StartsWith("GIF89a"u8)
        || b.StartsWith("BM"u8);
}
