using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// Gives a toggle button the look of its state: lit in its own colour with "ON" while the thing it
/// switches is on, dark steel with "OFF" while it is off, so the player sees at a glance whether
/// the siren is running.
/// </summary>
public sealed class SwitchLook : Component
{
    public Button? Button;

    /// <summary>Reads the state the button switches.</summary>
    public Func<bool>? IsOn;

    /// <summary>The button's caption before "ON" or "OFF" ("SIREN").</summary>
    public string Caption = "";

    public Color OnColor = Theme.PoliceRed;
    public Color OffColor = Theme.Steel;

    private Text? _label;
    private bool? _shown;

    public bool On => IsOn?.Invoke() == true;

    protected override void Start() => _label = Button?.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();

    protected override void LateUpdate()
    {
        var on = On;
        if (_shown == on || Button is null)
        {
            return;
        }
        _shown = on;
        if (_label is not null)
        {
            _label.Content = Caption + (on ? " ON" : " OFF");
            _label.Color = on ? Theme.TextLight : Theme.TextMuted;
        }
        if (Button.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Color = on ? OnColor : OffColor;
            image.OutlineColor = on ? new Color(1f, 1f, 1f, 0.85f) : new Color(1f, 1f, 1f, 0.25f);
        }
    }
}
