using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// Debug keys of the gameplay scene until the duties exist: F8 completes the current objective
/// (reporting to the duty post), F7 fails the shift with reason 0, as a failed pass mark would.
/// They act only while play runs: not under a brief or the pause screen (whose slowed time would
/// hold the end panels back), not after the end.
/// </summary>
public sealed class ShiftDebugKeys : Component
{
    public const Key CompleteKey = Key.F8;
    public const Key FailKey = Key.F7;

    public STG_GameController? Controller;

    protected override void Update()
    {
        if (Controller is not { Alive: true } gc || !gc.InGamePlay || gc.LevelEnded || GameManager.Instance.CurrentGameState == GameState.GamePaused)
        {
            return;
        }
        if (Input.GetKeyDown(CompleteKey))
        {
            GameManager.Instance.ObjectiveComplete();
        }
        else if (Input.GetKeyDown(FailKey))
        {
            GameManager.Instance.GameLoose(0);
        }
    }
}
