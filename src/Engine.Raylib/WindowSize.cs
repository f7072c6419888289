using System.Globalization;

namespace Engine.Raylib;

/// <summary>A window's size in pixels, within what the host opens.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Default = new(1280, 720);

    /// <summary>The smallest window the interface still fits in.</summary>
    public static readonly WindowSize Min = new(320, 180);

    public static readonly WindowSize Max = new(16384, 16384);

    public bool IsWithinLimits =>
        Width >= Min.Width && Height >= Min.Height && Width <= Max.Width && Height <= Max.Height;

    /// <summary>"1920x1080" (an upper-case X too); null for anything else or a size out of limits.</summary>
    public static WindowSize? Parse(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            return null;
        }
        var size = new WindowSize(width, height);
        return size.IsWithinLimits ? size : null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
