using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>A player character and where it starts.</summary>
[Serializable]
public class PlayerSpawn
{
    /// <summary>0-based index into the controller's players.</summary>
    public int PlayerIndex;

    public Transform? SpawnPoint;
}
