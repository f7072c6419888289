namespace Engine;

/// <summary>Fades, locks or lets clicks through a whole branch of the interface at once.</summary>
public sealed class ControlGroup : Component
{
    public float Alpha = 1f;

    public bool Interactable = true;

    /// <summary>When false, the branch's elements never catch the pointer; clicks reach what is beneath.</summary>
    public bool BlocksInput = true;

    public bool IgnoreParentGroups;

    public ControlGroup()
    {
        UiPart = UiPart.Group;
    }
}
