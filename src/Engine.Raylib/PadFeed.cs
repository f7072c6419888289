using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Reads raylib's gamepad into the engine's pad state, raw: the engine puts on the dead zones.
/// Asked every frame, so a pad plugged in while the game runs is read from its next frame on.
/// The first of the slots that has a pad is the one played with.
/// </summary>
internal static class PadFeed
{
    /// <summary>raylib keeps this many gamepads.</summary>
    public const int Slots = 4;

    /// <summary>Engine buttons and the raylib buttons they are read from (positions, whatever the pad prints on them).</summary>
    public static readonly IReadOnlyList<(PadButton Button, GamepadButton Code)> Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>The live raylib pad.</summary>
    public static PadState Read() => Read(
        slot => Raylib_cs.Raylib.IsGamepadAvailable(slot),
        (slot, axis) => Raylib_cs.Raylib.GetGamepadAxisMovement(slot, axis),
        (slot, button) => Raylib_cs.Raylib.IsGamepadButtonDown(slot, button));

    /// <param name="available">Whether a slot has a pad.</param>
    /// <param name="axis">An axis of a slot's pad: sticks -1 to 1 with down positive, triggers -1 (released) to 1.</param>
    /// <param name="down">Whether a button of a slot's pad is held.</param>
    public static PadState Read(Func<int, bool> available, Func<int, GamepadAxis, float> axis, Func<int, GamepadButton, bool> down)
    {
        for (var slot = 0; slot < Slots; slot++)
        {
            if (!available(slot))
            {
                continue;
            }
            var state = new PadState
            {
                Connected = true,
                // raylib's sticks point down at +1; the engine's point up.
                LeftStick = new Vector2(Axis(axis(slot, GamepadAxis.LeftX)), -Axis(axis(slot, GamepadAxis.LeftY))),
                RightStick = new Vector2(Axis(axis(slot, GamepadAxis.RightX)), -Axis(axis(slot, GamepadAxis.RightY))),
                LeftTrigger = Trigger(axis(slot, GamepadAxis.LeftTrigger)),
                RightTrigger = Trigger(axis(slot, GamepadAxis.RightTrigger)),
            };
            foreach (var (button, code) in Buttons)
            {
                state.SetButton(button, down(slot, code));
            }
            return state;
        }
        return default;
    }

    private static float Axis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    // raylib's triggers rest at -1 and run to 1.
    private static float Trigger(float v) => float.IsFinite(v) ? Math.Clamp((v + 1f) / 2f, 0f, 1f) : 0f;
}
