namespace Engine;

/// <summary>Fades, locks or lets clicks through a whole branch of the interface at once.</summary>
public sealed class ControlGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksInput = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => SetUiInput(ref _alpha, value, UiDirty.List);
    }

    /// <summary>When false, no control in the branch can be operated (they show as disabled).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => SetUiInput(ref _interactable, value, UiDirty.States);
    }

    /// <summary>When false, the branch's elements never catch the pointer; clicks reach what is beneath.</summary>
    public bool BlocksInput
    {
        get => _blocksInput;
        set => SetUiInput(ref _blocksInput, value, UiDirty.List);
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => SetUiInput(ref _ignoreParentGroups, value, UiDirty.List);
    }

    public ControlGroup()
    {
        UiPart = UiPart.Group;
    }
}
