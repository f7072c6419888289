using Engine;

namespace OrvoWorks.Content.Menus;

/// <summary>
/// Moves the keyboard focus into a panel when it appears: onto <see cref="First"/>, or else the
/// first button found below <see cref="Search"/>.
/// </summary>
public sealed class FocusOnShow : Component
{
    public Selectable? First;
    public Transform? Search;

    protected override void OnEnable()
    {
        var target = First ?? Search?.SceneObject.GetComponentInChildren<Button>();
        if (target is not null && EngineRuntime.Current is { } runtime)
        {
            runtime.Ui.Selected = target;
        }
    }
}
