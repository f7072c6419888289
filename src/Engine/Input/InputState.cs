using System.Numerics;

namespace Engine;

/// <summary>
/// The input of the current frame. Hosts write the raw state (keys held, pointer position and
/// buttons); the runtime derives presses and releases per frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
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

    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_mouseHeld);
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
    }

    internal void EndFrame()
    {
        Array.Copy(_held, _heldLastFrame, KeyCount);
        Array.Copy(_mouseHeld, _mouseHeldLastFrame, 3);
        Array.Clear(_pressedSinceLastFrame);
        Array.Clear(_mousePressedSinceLastFrame);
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
