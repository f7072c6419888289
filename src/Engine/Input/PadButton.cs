using System.Numerics;

namespace Engine;

/// <summary>
/// Gamepad buttons by position, as on the common dual-stick pads: A below, B right, X left and
/// Y above on the face. Hosts write the real buttons; the triggers and the left stick's four
/// directions are also read as buttons, which the engine derives from their axes.
/// </summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    /// <summary>The sticks pressed in.</summary>
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,

    // Derived from the axes: hosts do not write these.
    LeftTrigger, RightTrigger,
    LeftStickUp, LeftStickDown, LeftStickLeft, LeftStickRight,
}

/// <summary>Which kind of device the player used last: what the prompts on screen should name.</summary>
public enum InputDevice
{
    /// <summary>The keyboard or the mouse.</summary>
    Keyboard,
    Pad,
}

/// <summary>
/// One reading of a gamepad as the host takes it from the device: raw, before any dead zone.
/// Sticks run from -1 to 1 with up and right positive; triggers from 0 (released) to 1.
/// </summary>
public struct PadState
{
    public bool Connected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger;
    public float RightTrigger;

    /// <summary>The real buttons held, one bit per <see cref="PadButton"/>.</summary>
    public uint Buttons;

    /// <summary>The highest button a host writes; those after it come from the axes.</summary>
    public const PadButton LastHostButton = PadButton.DPadRight;

    public readonly bool IsHeld(PadButton button) => button is > PadButton.None and <= LastHostButton && (Buttons & Bit(button)) != 0;

    public void SetButton(PadButton button, bool held)
    {
        if (button is <= PadButton.None or > LastHostButton)
        {
            return;
        }
        Buttons = held ? Buttons | Bit(button) : Buttons & ~Bit(button);
    }

    private static uint Bit(PadButton button) => 1u << (int)button;
}

public static class PadButtonNames
{
    /// <summary>Short label of a pad button, for prompts drawn on buttons and in texts.</summary>
    public static string Label(PadButton button) => button switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DPadUp => "D-pad \u2191",
        PadButton.DPadDown => "D-pad \u2193",
        PadButton.DPadLeft => "D-pad \u2190",
        PadButton.DPadRight => "D-pad \u2192",
        PadButton.LeftStickUp => "L-stick \u2191",
        PadButton.LeftStickDown => "L-stick \u2193",
        PadButton.LeftStickLeft => "L-stick \u2190",
        PadButton.LeftStickRight => "L-stick \u2192",
        PadButton.None => "",
        _ => button.ToString(),
    };
}
