using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>One objective of a level.</summary>
[Serializable]
public class ObjectivesInfo
{
    /// <summary>What the player is asked to do; must not be empty.</summary>
    public string? Instruction;

    /// <summary>Shown while the objective is active; may be absent.</summary>
    public SceneObject? ObjectiveMarker;

    /// <summary>The calls the designer binds to the objective's completion.</summary>
    public UiEvent? OnObjectiveComplete;
}
