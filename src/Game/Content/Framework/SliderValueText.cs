using Engine;

namespace OrvoWorks.Content.Framework;

/// <summary>Shows a slider's position as a percentage beside it, however the value was set.</summary>
public sealed class SliderValueText : Component
{
    public Slider? Source;
    public Text? Target;

    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (Source is not null && Target is not null)
        {
            Target.Content = MathF.Round(Math.Clamp(Source.NormalizedValue, 0f, 1f) * 100f) + "%";
        }
    }
}
