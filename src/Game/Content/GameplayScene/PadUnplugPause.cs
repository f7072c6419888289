using Engine;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>
/// Pauses the shift when the pad it is played with goes away (a cable pulled, a battery flat), so
/// the bike does not ride on untended; the pause screen waits for the pad or the keyboard.
/// </summary>
public sealed class PadUnplugPause : Component
{
    public STG_GameController? Controller;

    protected override void Update()
    {
        if (!Input.PadLost || Controller is not { Alive: true, LevelEnded: false, InGamePlay: true } gc)
        {
            return;
        }
        if (gc.Interface.PauseScreen is { ActiveInHierarchy: true })
        {
            return;
        }
        Log.Info("The pad was unplugged: the shift is paused.");
        gc.PauseGame();
    }
}
