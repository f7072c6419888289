using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// How the screen names a control: the key while the keyboard (or the mouse) was used last, the
/// pad's button once the pad was. The one home of that choice, for the hints on buttons and the
/// texts that tell the player what to press.
/// </summary>
public static class ControlPrompts
{
    public static InputDevice Device => EngineRuntime.Current is null ? InputDevice.Keyboard : Input.LastDevice;

    /// <summary>The action's key or pad control, bare: "E", "X", "RT".</summary>
    public static string Label(GameAction action) => Device == InputDevice.Pad
        ? PadButtonNames.Label(ControlBindings.PadOf(action))
        : KeyNames.Label(ControlBindings.Current.KeyOf(action));

    /// <summary>The action's key or pad control in brackets, as the texts name it: "[E]", "[X]".</summary>
    public static string Of(GameAction action) => "[" + Label(action) + "]";

    /// <summary>What a button's hint names: its key, or its pad button; empty when it has none on that device.</summary>
    /// <param name="pressedBy">
    /// The key that presses the button when the button itself has none (a modal dialogue's key
    /// holders press its buttons, so that nothing beneath answers the key).
    /// </param>
    public static string Hint(Button button, Key pressedBy = Key.None)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (Device == InputDevice.Pad)
        {
            return button.ShownPadShortcut is var pad and not PadButton.None ? PadButtonNames.Label(pad) : "";
        }
        var key = button.Shortcut != Key.None ? button.Shortcut : pressedBy;
        return key != Key.None ? KeyNames.Label(key) : "";
    }
}
