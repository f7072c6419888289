/*
 * Translates engine keys to raylib codes: the pair list is built once by running the enum's values
 * through the switch, and the host walks it each frame to poll the keyboard.
 */
using RaylibKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>Engine keys and the raylib key codes they are read from.</summary>
internal static class KeyMap
{
    /// <summary>Every engine key but <see cref="Key.None"/>, with its raylib code.</summary>
    public static readonly IReadOnlyList<(Key Key, RaylibKey Code)> Pairs = Build();

    /// <summary>
    /// The range arms carry an offset across, so Key.C, two past A, gives RaylibKey.A + 2; this
    /// holds only while both enums keep each range contiguous and in the same order. None and
    /// unlisted keys give Null.
    /// </summary>
    public static RaylibKey ToRaylib(Key key) => key switch
    {
        >= Key.A and <= Key.Z => RaylibKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => RaylibKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => RaylibKey.F1 + (key - Key.F1),
        Key.Space => RaylibKey.Space,
        Key.Enter => RaylibKey.Enter,
        Key.Escape => RaylibKey.Escape,
        Key.Tab => RaylibKey.Tab,
        Key.Backspace => RaylibKey.Backspace,
        Key.Left => RaylibKey.Left,
        Key.Right => RaylibKey.Right,
        Key.Up => RaylibKey.Up,
        Key.Down => RaylibKey.Down,
        Key.LeftShift => RaylibKey.LeftShift,
        Key.RightShift => RaylibKey.RightShift,
        Key.LeftControl => RaylibKey.LeftControl,
        Key.RightControl => RaylibKey.RightControl,
        Key.LeftAlt => RaylibKey.LeftAlt,
        Key.RightAlt => RaylibKey.RightAlt,
        _ => RaylibKey.Null,
    };

    /// <summary>
    /// A new enum member joins the list by itself, but stays paired with Null until the switch
    /// gains an arm for it.
    /// </summary>
    private static (Key, RaylibKey)[] Build() =>
        Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (k, ToRaylib(k))).ToArray();
}
