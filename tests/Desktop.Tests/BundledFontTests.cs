/*
 * Checks which font the text renderer ends up with when its embedded fonts load, are missing, or
 * hold bytes that are no font. Each test builds a TextRenderer inside a one-frame window opened by
 * InWindow, copies FontName out to a local, and asserts after the host has returned. Bad resources
 * are simulated through the renderer's loader delegate, which hands the other font on to Bundled.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The game's letters come from the fonts built into the host, not from the machine.</summary>
[Collection(WindowCollection.Name)]
public sealed class BundledFontTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bundled-font-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_bundled_regular_and_bold_fonts_load_from_the_assembly()
    {
        string? name = null;
        InWindow(() =>
        {
            using var text = new TextRenderer();
            name = text.FontName;
        });

        Assert.Equal("DejaVu Sans (bundled)", name);
    }

    [Theory]
    [InlineData(TextRenderer.RegularResource)]
    [InlineData(TextRenderer.BoldResource)]
    public void A_missing_font_resource_falls_back_to_the_pixel_font_with_an_error(string missing)
    {
        // Starts as a non-null marker, so the null asserted below can only come from the renderer,
        // not from a callback that never ran.
        string? name = "not set";
        InWindow(() =>
        {
            using var text = new TextRenderer(resource => resource == missing ? null : Bundled(resource));
            name = text.FontName;
        });

        Assert.Null(name);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(missing, StringComparison.Ordinal) && e.Message.Contains("pixel font", StringComparison.Ordinal));
    }

    [Fact]
    public void A_font_resource_that_is_not_a_font_falls_back_with_an_error()
    {
        string? name = "not set";
        InWindow(() =>
        {
            // Only the bold bytes are spoilt and the regular font stays real: one bad font of the
            // pair is enough to lose both.
            using var text = new TextRenderer(resource => resource == TextRenderer.BoldResource ? "not a font"u8.ToArray() : Bundled(resource));
            name = text.FontName;
        });

        Assert.Null(name);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(TextRenderer.BoldResource, StringComparison.Ordinal));
    }

    /// <summary>
    /// Null stands for a resource the assembly does not hold, the same answer the missing-font test
    /// gives on purpose.
    /// </summary>
    private static byte[]? Bundled(string resource)
    {
        using var stream = typeof(TextRenderer).Assembly.GetManifestResourceStream(resource);
        if (stream is null)
        {
            return null;
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private void InWindow(Action inside)
    {
        Display.Require();
        // The data folder lies under _dir, so Dispose removes whatever the host writes.
        RaylibHost.Run(new HostOptions { Audio = false, Frames = 1, DataDir = Path.Combine(_dir, "data") }, inside);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
