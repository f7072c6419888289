using System.Numerics;

namespace Engine;

/// <summary>
/// The input of the current frame. Hosts write the raw state (keys held, pointer position and
/// buttons, the gamepad's reading); the runtime derives presses and releases per frame, and puts
/// the dead zones on the pad's sticks and triggers, so every host's pad reads the same.
/// </summary>
public sealed class InputState
{
    /// <summary>Share of a stick's travel around its centre that reads as rest (worn sticks do not sit at 0).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Share of a trigger's travel that reads as released.</summary>
    public const float TriggerDeadZone = 0.08f;

    /// <summary>How far a stick or a trigger goes before it counts as a button press (menus, device switch).</summary>
    public const float PressThreshold = 0.5f;

    /// <summary>Below this a stick direction that was pressed lets go again, so a stick held near the threshold does not flutter.</summary>
    public const float ReleaseThreshold = 0.35f;

    private const int KeyCount = (int)Key.F12 + 1;
    private const int PadButtonCount = (int)PadButton.LeftStickRight + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _heldLastFrame = new bool[KeyCount];
    private readonly bool[] _pressedSinceLastFrame = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseHeldLastFrame = new bool[3];
    private readonly bool[] _mousePressedSinceLastFrame = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padHeldLastFrame = new bool[PadButtonCount];
    private readonly bool[] _padPressedSinceLastFrame = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private PadState _padRaw;
    private bool _padConnectedLastFrame;

    /// <summary>Pointer position in window pixels (origin top left).</summary>
    public Vector2 PointerPosition { get; set; } = new(-1, -1);

    public float ScrollDelta { get; set; }

    // ---- written by hosts ------------------------------------------------------------

    public void SetKey(Key key, bool held)
    {
        if (key == Key.None)
        {
            return;
        }
        _held[(int)key] = held;
        if (held)
        {
            _pressedSinceLastFrame[(int)key] = true;
        }
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= 3)
        {
            return;
        }
        _mouseHeld[button] = held;
        if (held)
        {
            _mousePressedSinceLastFrame[button] = true;
        }
    }

    /// <summary>
    /// The gamepad as the host read it now, raw. Buttons held in any reading since the last frame
    /// count as pressed in the next, as keys do.
    /// </summary>
    public void SetPad(in PadState state)
    {
        _padRaw = state.Connected ? state : default;
        for (var b = PadButton.A; b <= PadState.LastHostButton; b++)
        {
            if (_padRaw.IsHeld(b))
            {
                _padPressedSinceLastFrame[(int)b] = true;
            }
        }
    }

    /// <summary>The pad's last raw reading, as the host wrote it.</summary>
    public PadState RawPad => _padRaw;

    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_mouseHeld);
        // Still plugged in, but nothing held: a window that lost focus hears no buttons.
        _padRaw = new PadState { Connected = _padRaw.Connected };
    }

    // ---- read by the game ------------------------------------------------------------

    public bool GetKey(Key key) => _held[(int)key] || _down[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key];

    public bool GetKeyUp(Key key) => _up[(int)key];

    public bool GetMouseButton(int button) => (uint)button < 3 && (_mouseHeld[button] || _mouseDown[button]);

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _mouseUp[button];

    public bool AnyKeyDown => Array.IndexOf(_down, true) >= 0 || Array.IndexOf(_mouseDown, true) >= 0;

    /// <summary>Marks a key press as used so that later readers this frame do not act on it too.</summary>
    public void ConsumeKeyDown(Key key) => _down[(int)key] = false;

    // ---- the gamepad, read by the game -------------------------------------------------

    /// <summary>A pad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The pad was unplugged (or went silent) since the last frame.</summary>
    public bool PadLost { get; private set; }

    /// <summary>The left stick past its dead zone, -1 to 1 each way (up and right positive).</summary>
    public Vector2 LeftStick { get; private set; }

    public Vector2 RightStick { get; private set; }

    /// <summary>0 to 1, past its dead zone.</summary>
    public float LeftTrigger { get; private set; }

    public float RightTrigger { get; private set; }

    public bool GetPadButton(PadButton button) => (uint)button < PadButtonCount && button != PadButton.None && (_padHeld[(int)button] || _padDown[(int)button]);

    public bool GetPadButtonDown(PadButton button) => (uint)button < PadButtonCount && button != PadButton.None && _padDown[(int)button];

    public bool GetPadButtonUp(PadButton button) => (uint)button < PadButtonCount && button != PadButton.None && _padUp[(int)button];

    public bool AnyPadButtonDown => Array.IndexOf(_padDown, true) >= 0;

    /// <summary>Marks a pad press as used so that later readers this frame do not act on it too.</summary>
    public void ConsumePadButtonDown(PadButton button)
    {
        if ((uint)button < PadButtonCount)
        {
            _padDown[(int)button] = false;
        }
    }

    /// <summary>The device the player pressed something on last; the keyboard until a pad is used.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>A stick with a radial dead zone: rest inside it, and the travel beyond it spread over 0 to 1.</summary>
    public static Vector2 ApplyStickDeadZone(Vector2 raw)
    {
        var length = raw.Length();
        if (!(length > StickDeadZone))
        {
            return Vector2.Zero;
        }
        var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw / length * scaled;
    }

    public static float ApplyTriggerDeadZone(float raw) =>
        raw > TriggerDeadZone ? MathF.Min(1f, (raw - TriggerDeadZone) / (1f - TriggerDeadZone)) : 0f;

    private void ReadPad()
    {
        var pad = _padRaw;
        PadLost = _padConnectedLastFrame && !pad.Connected;
        PadConnected = pad.Connected;
        LeftStick = ApplyStickDeadZone(pad.LeftStick);
        RightStick = ApplyStickDeadZone(pad.RightStick);
        LeftTrigger = ApplyTriggerDeadZone(pad.LeftTrigger);
        RightTrigger = ApplyTriggerDeadZone(pad.RightTrigger);
        for (var b = PadButton.A; b <= PadState.LastHostButton; b++)
        {
            _padHeld[(int)b] = pad.IsHeld(b);
        }
        Derive(PadButton.LeftTrigger, LeftTrigger);
        Derive(PadButton.RightTrigger, RightTrigger);
        Derive(PadButton.LeftStickUp, LeftStick.Y);
        Derive(PadButton.LeftStickDown, -LeftStick.Y);
        Derive(PadButton.LeftStickLeft, -LeftStick.X);
        Derive(PadButton.LeftStickRight, LeftStick.X);
    }

    private void Derive(PadButton button, float value) =>
        _padHeld[(int)button] = value >= PressThreshold || (_padHeldLastFrame[(int)button] && value > ReleaseThreshold);

    internal void BeginFrame()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            // A tap that went down and up between two frames still counts as a press.
            _down[i] = (_held[i] && !_heldLastFrame[i]) || (_pressedSinceLastFrame[i] && !_heldLastFrame[i]);
            _up[i] = (!_held[i] && _heldLastFrame[i]) || (_pressedSinceLastFrame[i] && !_held[i] && !_heldLastFrame[i]);
        }
        for (var i = 0; i < 3; i++)
        {
            _mouseDown[i] = (_mouseHeld[i] || _mousePressedSinceLastFrame[i]) && !_mouseHeldLastFrame[i];
            _mouseUp[i] = !_mouseHeld[i] && (_mouseHeldLastFrame[i] || _mousePressedSinceLastFrame[i]);
        }
        ReadPad();
        for (var i = 1; i < PadButtonCount; i++)
        {
            var pressed = _padHeld[i] || _padPressedSinceLastFrame[i];
            _padDown[i] = pressed && !_padHeldLastFrame[i];
            _padUp[i] = !_padHeld[i] && (_padHeldLastFrame[i] || _padPressedSinceLastFrame[i]);
        }
        if (AnyPadButtonDown)
        {
            LastDevice = InputDevice.Pad;
        }
        else if (AnyKeyDown)
        {
            LastDevice = InputDevice.Keyboard;
        }
    }

    internal void EndFrame()
    {
        Array.Copy(_held, _heldLastFrame, KeyCount);
        Array.Copy(_mouseHeld, _mouseHeldLastFrame, 3);
        Array.Copy(_padHeld, _padHeldLastFrame, PadButtonCount);
        _padConnectedLastFrame = PadConnected;
        Array.Clear(_pressedSinceLastFrame);
        Array.Clear(_mousePressedSinceLastFrame);
        Array.Clear(_padPressedSinceLastFrame);
        ScrollDelta = 0;
    }
}

/// <summary>The current frame's input, for game code.</summary>
public static class Input
{
    private static InputState S => EngineRuntime.Require().Input;

    public static bool GetKey(Key key) => S.GetKey(key);

    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool AnyKeyDown => S.AnyKeyDown;

    public static bool GetPadButton(PadButton button) => S.GetPadButton(button);

    public static bool GetPadButtonDown(PadButton button) => S.GetPadButtonDown(button);

    public static bool PadConnected => S.PadConnected;

    /// <summary>The pad was unplugged since the last frame.</summary>
    public static bool PadLost => S.PadLost;

    public static Vector2 LeftStick => S.LeftStick;

    public static Vector2 RightStick => S.RightStick;

    public static float LeftTrigger => S.LeftTrigger;

    public static float RightTrigger => S.RightTrigger;

    public static InputDevice LastDevice => S.LastDevice;

    /// <summary>-1, 0 or 1 from a pair of keys (either of two alternatives each).</summary>
    public static float Axis(Key negative, Key positive, Key negativeAlt = Key.None, Key positiveAlt = Key.None)
    {
        var s = S;
        var v = 0f;
        if (s.GetKey(negative) || (negativeAlt != Key.None && s.GetKey(negativeAlt)))
        {
            v -= 1f;
        }
        if (s.GetKey(positive) || (positiveAlt != Key.None && s.GetKey(positiveAlt)))
        {
            v += 1f;
        }
        return v;
    }
}
