using Engine;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The gameplay scene's level controller. This first cut carries what the game manager calls on
/// it; the level model, outcome and rewards build on it.
/// </summary>
public sealed class STG_GameController : Component
{
    public static STG_GameController? Instance;

    /// <summary>Reason indices the level was checked with, in order (read by the scene and tests).</summary>
    internal readonly List<int> CheckedReasons = new();

    protected override void Awake()
    {
        if (Instance is not { Alive: true })
        {
            Instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void CheckLevelStatus(int reasonIndex) => CheckedReasons.Add(reasonIndex);

    public void SwitchPlayer(int index, bool active) => Log.Info($"Switch to player {index} (current {(active ? "kept" : "deactivated")}).");
}
