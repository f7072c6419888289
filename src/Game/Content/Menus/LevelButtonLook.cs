using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Content.Menus;

/// <summary>Shows a day button as open or locked: a padlock and muted colours while it cannot be pressed.</summary>
public sealed class LevelButtonLook : Component
{
    public Button? Button;
    public Image? Background;
    public SceneObject? Lock;
    public Text? Caption;

    protected override void LateUpdate()
    {
        if (Button is null)
        {
            return;
        }
        var open = Button.Interactable;
        Lock?.SetActive(!open);
        if (Background is not null)
        {
            Background.Color = open ? Theme.PoliceBlue : Theme.Locked;
        }
        if (Caption is not null)
        {
            Caption.Color = open ? Theme.TextLight : Theme.TextMuted;
        }
    }
}
