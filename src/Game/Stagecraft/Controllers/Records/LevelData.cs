using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>One level of the gameplay scene, as the designer describes it.</summary>
[Serializable]
public class LevelData
{
    /// <summary>Display name; the controller does not use it.</summary>
    public string? LevelName;

    /// <summary>Root of the level's objects: kept for the level being played, destroyed for the others.</summary>
    public SceneObject? LevelObject;

    public string? LevelBrief;

    /// <summary>The player the level is made for, and where the chosen player starts.</summary>
    public PlayerSpawn? PrimaryPlayer;

    public bool EnableSecondaryPlayers;
    public PlayerSpawn[]? SecondaryPlayers;

    /// <summary>Objects placed when the level starts.</summary>
    public ItemSpawner[]? Items;

    /// <summary>The objectives, in the order they are done.</summary>
    public ObjectivesInfo[]? Objectives;

    public bool EnableTimer;
    public int Minutes;
    public int Seconds;

    public bool EnableRewards;
    public RewardData[]? LevelRewards;
}
