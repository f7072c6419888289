using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>A player character of the gameplay scene and its group of on-screen controls.</summary>
[Serializable]
public class PlayerAttributesGameplay
{
    public SceneObject? PlayerObject;
    public ControlGroup? PlayerControls;
}
