using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.Stagecraft.Controllers;

/// <summary>
/// The framework's demo controls of a developer's build: one button each for the game manager's
/// level operations (objective complete, lose the level, pause and resume the level timer, switch
/// player) and the store, so that every path of the level controller can be tried by hand.
/// </summary>
public sealed class STG_FrameworkDemo : Component
{
    public void ObjectiveComplete() => GameManager.Instance.ObjectiveComplete();

    public void GameLoose() => GameManager.Instance.GameLoose(0);

    public void PauseTimer() => GameManager.Instance.PauseTimer();

    public void ResumeTimer() => GameManager.Instance.ResumeTimer();

    /// <summary>The next rider after the one out now, round to the first after the last.</summary>
    public void SwitchPlayer()
    {
        var next = 1;
        if (GameManager.Instance.GC is { Alive: true, Players.Length: > 0 } gc)
        {
            var main = gc.MainPlayer;
            var current = Array.FindIndex(gc.Players, p => p?.PlayerObject is { } o && o == main);
            next = (current + 1) % gc.Players.Length + 1;
        }
        GameManager.Instance.SwitchPlayer(next, true);
    }

    public void OpenStore()
    {
        if (STG_StoreManager.Instance is { Alive: true } store)
        {
            store.OpenStore(true);
        }
        else
        {
            SharedUtils.ShowMessage_STG("STG_StoreManager is not present in the scene or it is disabled: OpenStore()");
        }
    }
}
