using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>The gamepad as the host hands it in: dead zones, presses, the derived buttons, plugging in and out.</summary>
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
}
