using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>The gamepad as the host hands it in: dead zones, presses, the derived buttons, plugging in and out, and the interface it drives.</summary>
[Collection("Runtime")]
public sealed class PadInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputState In => _host.Input;

    [Theory]
    // raw stick, what the game reads
    [InlineData(0.15f, 0f, 0f, 0f)]          // inside the dead zone: rest
    [InlineData(0.12f, 0.12f, 0f, 0f)]       // radial: both axes small, still rest
    [InlineData(0.6f, 0f, 0.5f, 0f)]         // the travel past the dead zone spread over 0 to 1
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(3f, 0f, 1f, 0f)]             // a host's overshoot is held to the full travel
    public void The_sticks_read_through_a_radial_dead_zone(float rawX, float rawY, float x, float y)
    {
        _host.SetLeftStick(new Vector2(rawX, rawY));
        _host.Step();

        Assert.Equal(x, In.LeftStick.X, 3);
        Assert.Equal(y, In.LeftStick.Y, 3);
    }

    [Fact]
    public void Triggers_read_from_their_dead_zone_and_count_as_buttons_past_half_way()
    {
        _host.SetTriggers(0.05f, 0.54f);
        _host.Step();
        Assert.Equal(0f, In.LeftTrigger);
        Assert.Equal(0.5f, In.RightTrigger, 3);
        Assert.True(In.GetPadButtonDown(PadButton.RightTrigger));
        Assert.False(In.GetPadButton(PadButton.LeftTrigger));
    }

    [Fact]
    public void A_pad_button_goes_down_for_one_frame_and_a_tap_between_frames_still_counts()
    {
        _host.HoldPadButton(PadButton.A, true);
        _host.Step();
        Assert.True(In.GetPadButtonDown(PadButton.A));
        _host.Step();
        Assert.False(In.GetPadButtonDown(PadButton.A));
        Assert.True(In.GetPadButton(PadButton.A));
        _host.HoldPadButton(PadButton.A, false);
        _host.Step();
        Assert.True(In.GetPadButtonUp(PadButton.A));

        // Down and up again within one frame, as a quick tap between two readings.
        _host.HoldPadButton(PadButton.X, true);
        _host.HoldPadButton(PadButton.X, false);
        _host.Step();
        Assert.True(In.GetPadButtonDown(PadButton.X));
    }

    [Fact]
    public void The_left_stick_is_four_buttons_that_let_go_below_their_release_point_only()
    {
        _host.SetLeftStick(new Vector2(0f, 0.9f));
        _host.Step();
        Assert.True(In.GetPadButtonDown(PadButton.LeftStickUp));
        // Back a little, over the release point: still held, no second press.
        _host.SetLeftStick(new Vector2(0f, 0.6f));
        _host.Step();
        Assert.True(In.GetPadButton(PadButton.LeftStickUp));
        Assert.False(In.GetPadButtonDown(PadButton.LeftStickUp));
        _host.SetLeftStick(new Vector2(0f, 0.3f));
        _host.Step();
        Assert.False(In.GetPadButton(PadButton.LeftStickUp));
        _host.SetLeftStick(new Vector2(-1f, 0f));
        _host.Step();
        Assert.True(In.GetPadButtonDown(PadButton.LeftStickLeft));
    }

    [Fact]
    public void Unplugging_the_pad_is_seen_for_one_frame_and_leaves_nothing_held()
    {
        _host.SetLeftStick(new Vector2(1f, 0f));
        _host.HoldPadButton(PadButton.B, true);
        _host.Step();
        Assert.True(In.PadConnected);
        Assert.False(In.PadLost);

        _host.ConnectPad(false);
        _host.Step();
        Assert.True(In.PadLost);
        Assert.False(In.PadConnected);
        Assert.Equal(Vector2.Zero, In.LeftStick);
        Assert.False(In.GetPadButton(PadButton.B));
        _host.Step();
        Assert.False(In.PadLost);

        // Plugged in again: read at once.
        _host.SetTriggers(0f, 1f);
        _host.Step();
        Assert.True(In.PadConnected);
        Assert.Equal(1f, In.RightTrigger);
    }

    [Fact]
    public void The_last_device_follows_presses_not_a_stick_resting_off_centre()
    {
        Assert.Equal(InputDevice.Keyboard, In.LastDevice);
        _host.PressPadButton(PadButton.A);
        Assert.Equal(InputDevice.Pad, In.LastDevice);
        _host.PressKey(Key.W);
        Assert.Equal(InputDevice.Keyboard, In.LastDevice);
        // A worn stick that rests a little off centre is no press.
        _host.SetLeftStick(new Vector2(0.3f, 0f));
        _host.Step(3);
        Assert.Equal(InputDevice.Keyboard, In.LastDevice);
        _host.SetLeftStick(new Vector2(1f, 0f));
        _host.Step();
        Assert.Equal(InputDevice.Pad, In.LastDevice);
        _host.SetLeftStick(Vector2.Zero);
        _host.ClickAt(new Vector2(5, 5));
        Assert.Equal(InputDevice.Keyboard, In.LastDevice);
    }

    private static SceneObject Canvas(int sortOrder = 0)
    {
        var c = new SceneObject("Canvas");
        c.AddComponent<Canvas>().SortOrder = sortOrder;
        return c;
    }

    private static Button MakeButton(SceneObject parent, string name, Vector2 pos, Key shortcut = Key.None)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<UiRect>().Place(new Vector2(0, 0), pos, new Vector2(200, 60));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.Shortcut = shortcut;
        return b;
    }

    [Fact]
    public void The_dpad_and_the_stick_move_the_focus_a_confirms_and_b_goes_back_as_escape_does()
    {
        var canvas = Canvas();
        var play = MakeButton(canvas, "Play", new Vector2(540, 200));
        var shop = MakeButton(canvas, "Shop", new Vector2(540, 300));
        var back = MakeButton(canvas, "Back", new Vector2(20, 20), Key.Escape);
        var log = new List<string>();
        play.OnClick.AddListener(() => log.Add("play"));
        shop.OnClick.AddListener(() => log.Add("shop"));
        back.OnClick.AddListener(() => log.Add("back"));
        _host.Step();
        Assert.Null(_host.Runtime.Ui.FocusRect);

        _host.PressPadButton(PadButton.DPadDown); // the first press picks the first control
        _host.PressPadButton(PadButton.DPadDown);
        Assert.Same(play, _host.Runtime.Ui.Selected);
        _host.SetLeftStick(new Vector2(0f, -1f));
        _host.Step();
        _host.SetLeftStick(Vector2.Zero);
        _host.Step();
        Assert.Same(shop, _host.Runtime.Ui.Selected);
        Assert.Equal(new Rect(540, 300, 200, 60), _host.Runtime.Ui.FocusRect);

        _host.PressPadButton(PadButton.A);
        _host.PressPadButton(PadButton.B);
        Assert.Equal(["shop", "back"], log);
    }

    [Fact]
    public void A_pad_shortcut_clicks_the_topmost_uncovered_button_once()
    {
        var canvas = Canvas();
        var under = MakeButton(canvas, "Under", new Vector2(540, 300));
        under.PadShortcut = PadButton.Y;
        var top = MakeButton(canvas, "Top", new Vector2(100, 100));
        top.PadShortcut = PadButton.Y;
        var clicks = new List<string>();
        under.OnClick.AddListener(() => clicks.Add("under"));
        top.OnClick.AddListener(() => clicks.Add("top"));
        _host.Step();

        _host.PressPadButton(PadButton.Y);
        Assert.Equal(["top"], clicks);

        var dialog = Canvas(5);
        var dim = new SceneObject("Dim", dialog.Transform);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        _host.Step();
        _host.PressPadButton(PadButton.Y);
        Assert.Equal(["top"], clicks);
    }

    [Fact]
    public void A_key_being_captured_reaches_its_taker_and_no_shortcut()
    {
        var canvas = Canvas();
        var quit = MakeButton(canvas, "Quit", new Vector2(540, 300), Key.Q);
        var quits = 0;
        quit.OnClick.AddListener(() => quits++);
        _host.Step();
        var taken = new List<Key>();

        _host.Runtime.Ui.CaptureNextKey(taken.Add);
        _host.PressKey(Key.Q);
        _host.PressKey(Key.Q);
        Assert.Equal([Key.Q], taken);
        Assert.Equal(1, quits); // the second press, after the capture, is the button's again

        _host.Runtime.Ui.CaptureNextKey(taken.Add);
        _host.PressPadButton(PadButton.B);
        Assert.Equal([Key.Q, Key.Escape], taken);
        Assert.False(_host.Runtime.Ui.IsCapturingKey);
    }
}
