/*
 * Draws RenderScene in a real window and compares pixels of the saved screenshot with expected
 * colours. RenderedFrames runs the host when a test first asks for a quality level, and keeps the
 * scene and its picture together: the scene says where to look, the picture what is there.
 * RendererTests receives it as a class fixture, so its tests share the pictures, and the folder is
 * deleted after the last of them. The tests use level 2, and the lamp test also compares level 0.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>Opens the window host on a known scene once per quality level and keeps the screenshots.</summary>
public sealed class RenderedFrames : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "render-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<int, (RenderScene Scene, Screenshot Image)> _frames = new();

    public (RenderScene Scene, Screenshot Image) At(int qualityLevel)
    {
        // Held during the whole run, so two callers can neither draw the same level twice nor open
        // two windows at once through this fixture.
        lock (_frames)
        {
            if (!_frames.TryGetValue(qualityLevel, out var frame))
            {
                Display.Require();
                var scene = new RenderScene();
                var path = Path.Combine(_dir, $"quality{qualityLevel}.png");
                // The scene can be built only once the engine is running, hence the callback. The
                // screenshot is read after Run has returned.
                RaylibHost.Run(new HostOptions { Audio = false, Frames = 3, Screenshot = path, DataDir = Path.Combine(_dir, "data") }, () =>
                {
                    // Set for each run before building, so that a picture does not depend on the
                    // level an earlier run used.
                    QualitySettings.SetQualityLevel(qualityLevel);
                    scene.Build();
                });
                frame = (scene, Screenshot.Load(path));
                // Stored last: if the run or the loading throws, nothing is kept and the next call
                // tries again.
                _frames[qualityLevel] = frame;
            }
            return frame;
        }
    }

    public void Dispose()
    {
        try
        {
            // The folder is missing when no picture was ever made, for example when there is no
            // display.
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

/// <summary>What the window host draws, read back from its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests : IClassFixture<RenderedFrames>
{
    private static readonly (byte, byte, byte) Red = (255, 0, 0);
    private static readonly (byte, byte, byte) Green = (0, 255, 0);
    private static readonly (byte, byte, byte) Blue = (0, 0, 255);
    private static readonly (byte, byte, byte) White = (255, 255, 255);
    /// <summary>
    /// The engine's Color.Yellow is expected with these values, not as pure 255, 255, 0.
    /// </summary>
    private static readonly (byte, byte, byte) Yellow = (255, 235, 4);
    private static readonly (byte, byte, byte) Orange = (255, 128, 0);
    /// <summary>
    /// The bytes of RenderScene.Sky: 0.2, 0.3 and 0.5 times 255, rounded.
    /// </summary>
    private static readonly (byte, byte, byte) Sky = (51, 77, 128);
    /// <summary>
    /// Grey 0.5 × (ambient 0.3 + sun 0.7) × 255 = 127.5, rounded to 128.
    /// </summary>
    private static readonly (byte, byte, byte) LitGrey = (128, 128, 128);
    /// <summary>
    /// Grey 0.5 × ambient 0.3 × 255 = 38.25, rounded to 38.
    /// </summary>
    private static readonly (byte, byte, byte) AmbientGrey = (38, 38, 38);

    private readonly RenderedFrames _frames;

    public RendererTests(RenderedFrames frames)
    {
        _frames = frames;
    }

    /// <summary>
    /// Each name must be a key of RenderScene.Points, or the lookup throws. Glass is white at half
    /// alpha over red: red stays 255, and green and blue become half of 255, about 128. Ground.Lamp
    /// is absent because its colour depends on the quality level.
    /// </summary>
    public static TheoryData<string, (byte, byte, byte)> ScenePoints => new()
    {
        // Placement and rotation: every shape shows where the engine's camera projects it.
        { "Red", Red },
        { "Green", Green },
        { "Glass", (255, 128, 128) },
        { "Bar.Left", Blue },
        { "Bar.Right", Blue },
        { "Bar.Above", Sky },
        { "Sky", Sky },
        // Lighting: ground facing the sun is lit, an upright face gets the ambient light only.
        { "Ground.Plain", LitGrey },
        { "Block.Front", AmbientGrey },
    };

    [Theory]
    [MemberData(nameof(ScenePoints))]
    public void Shapes_show_where_the_camera_projects_them_in_their_colours(string point, (byte, byte, byte) expected)
    {
        var (scene, image) = _frames.At(2);
        var p = scene.Points[point];

        AssertColour(image, (int)p.X, (int)p.Y, expected, point, tolerance: 24);
    }

    [Fact]
    public void The_screenshot_has_the_window_size()
    {
        var (scene, image) = _frames.At(2);

        // The scene noted its size while the window was open, so this compares the engine's own
        // idea of the screen with the saved picture.
        Assert.Equal((scene.ScreenWidth, scene.ScreenHeight), (image.Width, image.Height));
    }

    [Fact]
    public void Point_lights_are_drawn_at_high_quality_and_left_out_at_low()
    {
        var (highScene, high) = _frames.At(2);
        var (lowScene, low) = _frames.At(0);
        var atHigh = At(high, highScene.Points["Ground.Lamp"]);
        var atLow = At(low, lowScene.Points["Ground.Lamp"]);

        // The lamp is pure red, so it lifts the red channel of the lit grey from 128 towards 255
        // and leaves green and blue near 128, below the limit of 150.
        Assert.True(atHigh.R > 230 && atHigh.G < 150 && atHigh.B < 150, $"The red lamp does not light the ground at high quality: {atHigh}.");
        AssertColour(low, (int)lowScene.Points["Ground.Lamp"].X, (int)lowScene.Points["Ground.Lamp"].Y, LitGrey, "lamp at low quality", tolerance: 24);
        Assert.NotEqual(atHigh, atLow);
    }

    /// <summary>
    /// Positions are in interface units; the last value says whether the colour must be there or
    /// must not. At x = 41 the point is inside the outline, which runs from 40 to 44. The corner
    /// point (42, 42) is about 31 from the arc's centre at (64, 64), beyond the radius of 24. The
    /// dial points lie 25 units from its centre (490, 90) on both axes, well inside the circle.
    /// </summary>
    public static TheoryData<string, int, int, (byte, byte, byte), bool> UiPoints => new()
    {
        // Rounded panel with a white outline inside its edge; the corner is cut away.
        { "panel body", 200, 90, Orange, true },
        { "panel outline", 41, 90, White, true },
        { "panel corner", 42, 42, Orange, false },
        // Half fills from the start and from the end.
        { "fill from start, first half", 90, 220, Yellow, true },
        { "fill from start, second half", 190, 220, Yellow, false },
        { "fill from end, first half", 90, 280, Yellow, false },
        { "fill from end, second half", 190, 280, Yellow, true },
        // A 2×2 texture, top row first: red, green over blue, white.
        { "texture top left", 325, 65, Red, true },
        { "texture top right", 375, 65, Green, true },
        { "texture bottom left", 325, 115, Blue, true },
        { "texture bottom right", 375, 115, White, true },
        { "uv rectangle of the top right", 350, 210, Green, true },
        // A quarter of a dial, clockwise from the top.
        { "dial top right", 515, 65, White, true },
        { "dial top left", 465, 65, White, false },
        { "dial bottom right", 515, 115, White, false },
    };

    [Theory]
    [MemberData(nameof(UiPoints))]
    public void Interface_elements_are_drawn_in_place(string what, int x, int y, (byte, byte, byte) colour, bool present)
    {
        var (scene, image) = _frames.At(2);
        // With a scale of 1.5, for example, the point (200, 90) is read at pixel (300, 135).
        var (px, py) = ((int)(x * scene.UiScale), (int)(y * scene.UiScale));

        if (present)
        {
            AssertColour(image, px, py, colour, what, tolerance: 30);
        }
        else
        {
            var actual = image.At(px, py);
            // Presence allows a distance of 30 and absence needs more than 60, so a blurred colour
            // in between fails either way.
            Assert.True(Screenshot.Distance(actual, colour) > 60, $"{what}: expected no {colour} at ({px}, {py}), found {actual}.");
        }
    }

    [Fact]
    public void Text_is_drawn_at_its_alignment()
    {
        var (scene, image) = _frames.At(2);
        // The three areas lie inside the white outline, which would otherwise count as different
        // from orange. The left one starts at 44, where the outline ends.
        var k = scene.UiScale;
        // "Hi", middle left in the panel: dark glyphs at the left, none at the right or above.
        var left = image.ShareDifferentFrom((int)(44 * k), (int)(70 * k), (int)(120 * k), (int)(110 * k), Orange);
        var right = image.ShareDifferentFrom((int)(150 * k), (int)(60 * k), (int)(230 * k), (int)(120 * k), Orange);
        var top = image.ShareDifferentFrom((int)(60 * k), (int)(48 * k), (int)(120 * k), (int)(62 * k), Orange);

        // The lower limit proves that glyphs were drawn, the upper one that they are not a solid
        // block.
        Assert.InRange(left, 0.05, 0.7);
        // Exactly zero: a single pixel that is not orange fails the test.
        Assert.Equal(0, right);
        Assert.Equal(0, top);
    }

    /// <summary>
    /// Casting drops the fraction, which gives the pixel that contains the point.
    /// </summary>
    private static (byte R, byte G, byte B) At(Screenshot image, Vector2 p) => image.At((int)p.X, (int)p.Y);

    private static void AssertColour(Screenshot image, int x, int y, (byte, byte, byte) expected, string what, int tolerance)
    {
        var actual = image.At(x, y);
        Assert.True(Screenshot.Distance(actual, expected) <= tolerance, $"{what}: expected {expected} at ({x}, {y}), found {actual}.");
    }
}
