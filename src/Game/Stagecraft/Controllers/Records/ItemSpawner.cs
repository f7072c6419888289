using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>An object of the level and where it is placed at the start.</summary>
[Serializable]
public class ItemSpawner
{
    public SceneObject? Item;
    public Transform? SpawnPoint;
}
