using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>
/// What the window host makes of raylib's per-frame readings, played into a headless engine: a
/// press that went down and up within one event poll is one click, a press raylib saw itself is
/// not counted twice.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InputFeedTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // One frame's reading: (held at the end of the poll, came up in it, went down since the last frame).
    public static TheoryData<string, (bool Down, bool Released, bool Pressed)[], int> Readings => new()
    {
        { "nothing", [(false, false, false)], 0 },
        { "a tap within one poll", [(false, false, true), (false, false, false)], 1 },
        { "two taps in two polls", [(false, false, true), (false, false, false), (false, false, true)], 2 },
        { "a press held over frames", [(true, false, true), (true, false, true), (false, true, true), (false, false, false)], 1 },
        { "a press that comes up in the next poll", [(true, false, true), (false, true, true)], 1 },
    };

    private Button Button(Key shortcut = Key.None)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Allow", canvas.Transform);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.Shortcut = shortcut;
        _host.Input.PointerPosition = new Vector2(640, 360);
        _host.Step();
        return button;
    }

    [Theory]
    [MemberData(nameof(Readings))]
    public void Mouse_readings_make_one_click_per_press(string what, (bool Down, bool Released, bool Pressed)[] frames, int expected)
    {
        var clicks = 0;
        Button().OnClick.AddListener(() => clicks++);

        foreach (var (down, released, pressed) in frames)
        {
            InputFeed.MouseButton(_host.Input, 0, down, released, pressed);
            _host.Step();
        }

        Assert.True(expected == clicks, $"{what}: {clicks} clicks");
    }

    [Theory]
    [MemberData(nameof(Readings))]
    public void Key_readings_make_one_press_per_press(string what, (bool Down, bool Released, bool Pressed)[] frames, int expected)
    {
        var clicks = 0;
        Button(Key.Enter).OnClick.AddListener(() => clicks++);

        foreach (var (down, released, pressed) in frames)
        {
            InputFeed.Key(_host.Input, Key.Enter, down, released, pressed);
            _host.Step();
        }

        Assert.True(expected == clicks, $"{what}: {clicks} presses");
    }

    [Fact]
    public void The_linux_build_of_raylib_lets_the_host_see_a_press_that_is_already_up_again() =>
        // Like the other window tests, this one runs on Linux, whose raylib names its functions.
        Assert.True(StickyMouseButtons.TryResolve());
}
