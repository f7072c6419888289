using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Ui;

/// <summary>
/// The small "[E]" on a button: names the button's key, or its pad button once the pad was used
/// last, and follows a key that is rebound. Empty when the button has nothing on that device.
/// </summary>
public sealed class ShortcutHint : Component
{
    public Button? Button;
    public Text? Label;

    /// <summary>The key named when the button has no shortcut of its own, because something else presses it on that key.</summary>
    public Key PressedBy = Key.None;

    /// <summary>How the name is shown; {0} is the key or the pad button.</summary>
    public string Format = "[{0}]";

    private string? _shown;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (Button is null || Label is null)
        {
            return;
        }
        var name = ControlPrompts.Hint(Button, PressedBy);
        if (name == _shown)
        {
            return;
        }
        _shown = name;
        Label.Content = name.Length == 0 ? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, name);
    }
}
