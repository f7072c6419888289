using Engine;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// Makes a group of controls (and any buttons that may have left it, such as a control the
/// tutorial has lifted) inert while something covers them, so that their keys do not reach
/// through a panel: the HUD's pause key under the pause screen or an end panel, the pause
/// screen's keys under the settings panel.
/// </summary>
public sealed class InteractionLock : Component
{
    public ControlGroup? Group;
    public List<Button> Buttons = new();

    /// <summary>Panels that cover the controls while they are shown.</summary>
    public List<SceneObject> Covers = new();

    /// <summary>Further conditions under which the controls must not react.</summary>
    public Func<bool>? Blocked;

    public bool IsLocked { get; private set; }

    protected override void Start() => Apply();

    // After every update and routine of the frame, so the next frame's input already sees it.
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        IsLocked = Covers.Exists(c => c is { ActiveInHierarchy: true }) || (Blocked?.Invoke() ?? false);
        if (Group is not null)
        {
            Group.Interactable = !IsLocked;
        }
        foreach (var b in Buttons)
        {
            b.Interactable = !IsLocked;
        }
    }
}
