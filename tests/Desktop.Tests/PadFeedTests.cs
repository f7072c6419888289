/*
 * Checks the pad state that PadFeed.Read builds from gamepad readings, without a window or a
 * device. The Read helper supplies the readings through three delegates: whether a slot holds a
 * pad, where an axis stands and whether a button is held. Each test describes one imaginary pad
 * and compares the resulting PadState.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>What the window host makes of raylib's gamepad readings: slots, axes and buttons into the engine's pad state.</summary>
public sealed class PadFeedTests
{
    /// <summary>
    /// Axes that a test leaves out answer as at rest, which is -1 for a trigger and 0 for a stick.
    /// A null slot equals no slot number, so no pad is found.
    /// </summary>
    private static PadState Read(int? slot, Dictionary<GamepadAxis, float>? axes = null, params GamepadButton[] held) =>
        PadFeed.Read(
            s => s == slot,
            (s, axis) => s == slot && axes is not null && axes.TryGetValue(axis, out var v) ? v : (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f),
            (s, button) => s == slot && held.Contains(button));

    [Fact]
    public void No_pad_in_any_slot_reads_as_unplugged()
    {
        Assert.Equal(default, Read(null));
    }

    [Fact]
    public void A_pad_in_a_later_slot_is_read_with_its_sticks_pointing_up_and_its_triggers_from_rest()
    {
        var pad = Read(2, new()
        {
            [GamepadAxis.LeftX] = 0.5f,
            [GamepadAxis.LeftY] = -1f, // raylib's up
            [GamepadAxis.RightY] = 0.25f,
            [GamepadAxis.LeftTrigger] = -1f, // at rest
            [GamepadAxis.RightTrigger] = 0f, // half way
        });

        Assert.True(pad.Connected);
        // The vertical axis changes sign on the way: raylib's -1 becomes 1 here, and 0.25 on the
        // right stick becomes -0.25.
        Assert.Equal(new Vector2(0.5f, 1f), pad.LeftStick);
        Assert.Equal(new Vector2(0f, -0.25f), pad.RightStick);
        Assert.Equal(0f, pad.LeftTrigger);
        // Trigger travel goes from -1..1 to 0..1, so the middle reading gives (0 + 1) / 2 = 0.5.
        Assert.Equal(0.5f, pad.RightTrigger);
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, PadButton.A)]
    [InlineData(GamepadButton.RightFaceRight, PadButton.B)]
    [InlineData(GamepadButton.RightFaceLeft, PadButton.X)]
    [InlineData(GamepadButton.RightFaceUp, PadButton.Y)]
    [InlineData(GamepadButton.MiddleRight, PadButton.Start)]
    [InlineData(GamepadButton.LeftTrigger1, PadButton.LeftBumper)]
    [InlineData(GamepadButton.RightTrigger1, PadButton.RightBumper)]
    [InlineData(GamepadButton.LeftThumb, PadButton.LeftStick)]
    [InlineData(GamepadButton.LeftFaceUp, PadButton.DPadUp)]
    [InlineData(GamepadButton.LeftFaceLeft, PadButton.DPadLeft)]
    public void Each_raylib_button_is_the_engine_button_in_its_place(GamepadButton raylib, PadButton engine)
    {
        var pad = Read(0, null, raylib);

        Assert.True(pad.IsHeld(engine));
        // Exactly one bit may be set, which catches a button that also reports as a second one.
        Assert.Equal(1, System.Numerics.BitOperations.PopCount(pad.Buttons));
    }

    [Fact]
    public void Readings_out_of_range_or_not_numbers_are_held_to_the_axes_travel()
    {
        var pad = Read(0, new()
        {
            [GamepadAxis.LeftX] = float.NaN,
            [GamepadAxis.RightX] = 4f,
            [GamepadAxis.RightTrigger] = float.PositiveInfinity,
        });

        // A finite reading beyond the range is clamped, 4 to 1, but NaN and infinity count as no
        // deflection: the infinite trigger reads 0, not 1.
        Assert.Equal(0f, pad.LeftStick.X);
        Assert.Equal(1f, pad.RightStick.X);
        Assert.Equal(0f, pad.RightTrigger);
    }
}
