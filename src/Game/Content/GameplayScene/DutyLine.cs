using Engine;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>The duty line's backing shows only while there is a duty line to read.</summary>
public sealed class DutyLine : Component
{
    public Text? Line;
    public Image? Back;

    protected override void LateUpdate()
    {
        if (Back is not null)
        {
            Back.Enabled = !string.IsNullOrEmpty(Line?.Content);
        }
    }
}
