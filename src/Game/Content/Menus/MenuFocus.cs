using Engine;

namespace OrvoWorks.Content.Menus;

/// <summary>
/// Puts the keyboard focus on a screen's main control when the screen starts, so Enter presses
/// it and the arrows move on from there.
/// </summary>
public sealed class MenuFocus : Component
{
    public Selectable? First;

    protected override void Start()
    {
        if (First is not null && EngineRuntime.Current is { } runtime)
        {
            runtime.Ui.Selected = First;
        }
    }
}
