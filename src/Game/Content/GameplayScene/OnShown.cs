using Engine;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>Runs a scene-bound action each time its panel is shown (titles that name the day).</summary>
public sealed class OnShown : Component
{
    public Action? Shown;

    protected override void OnEnable() => Shown?.Invoke();
}
