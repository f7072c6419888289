using Engine;

namespace OrvoWorks.Content.Framework;

/// <summary>Shows an off / on switch's value on its button, in words and colour, however the value was set.</summary>
public sealed class SwitchValueLook : Component
{
    public Func<bool>? Source;
    public Text? Label;
    public Image? Face;
    public Color OffColor;
    public Color OnColor;

    private bool? _shown;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (Source is null)
        {
            return;
        }
        var on = Source();
        if (_shown == on)
        {
            return;
        }
        _shown = on;
        if (Label is not null)
        {
            Label.Content = on ? "On" : "Off";
        }
        if (Face is not null)
        {
            Face.Color = on ? OnColor : OffColor;
        }
    }
}
