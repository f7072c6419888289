/*
 * Plays the survival mode from its brief to its results and checks where it differs from the
 * numbered days. The tests enter or play the scene with GameMode.SurvivalMode, end the shift with
 * a debug key and let RunToEnd bring up the panels. A win and a loss both finish on the same card.
 */
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Level;

public sealed class SurvivalTests : LevelTestBase
{
    [Fact]
    public void Survival_starts_paused_with_its_own_brief_and_level()
    {
        var gc = Enter(Scenes.MainMenu, mode: GameMode.SurvivalMode);
        Assert.True(Shown(gc.Interface.LevelBrief));
        Assert.Equal(LevelTable.Survival.Brief, gc.Interface.BriefingText!.Content);
        // This opening brief slows time to the pause scale, unlike a brief shown in the middle of
        // a level, which leaves it at 1.
        Assert.Equal((GameState.GamePaused, PauseScale), (GM.CurrentGameState, Time.TimeScale));
        // The parent is checked because the whole row around the objective text is put away, not
        // only the text.
        Assert.False(gc.Interface.ObjectiveText!.SceneObject.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(gc.EnableReason);
        Assert.Equal(12 * 60, gc.LevelTime);
        Assert.Equal((1, 1), (gc.TotalObjectives, GM.Objectives));
        Assert.True(SceneObject.Find("Survival") is { ActiveInHierarchy: true });
        Assert.Null(SceneObject.Find("Level 1"));
        Assert.Equal(0, gc.ObjectiveMarkerCount);
    }

    [Fact]
    public void A_won_survival_shift_pays_the_survival_rewards()
    {
        var gc = Play(1, 2, GameMode.SurvivalMode);
        Host.PressKey(ShiftDebugKeys.CompleteKey);
        RunToEnd();
        Assert.True(Shown(gc.Interface.LevelComplete));
        Assert.Equal("SURVIVAL SHIFT OVER", TitleOf(gc.Interface.LevelComplete));
        Assert.True(Shown(gc.Interface.RewardsPanel));
        Assert.Equal(["600", "3"], gc.Interface.RewardsText!.Select(t => t.Content));
        Assert.Equal((2, 600, 3), Saved());
    }

    [Fact]
    public void A_lost_survival_shift_ends_on_the_results_card_without_a_reason()
    {
        var gc = Play(1, 1, GameMode.SurvivalMode);
        Host.PressKey(ShiftDebugKeys.FailKey);
        RunToEnd();
        // A loss reuses the LevelComplete panel, so the panel alone does not tell a win; the
        // rewards of 0 do.
        Assert.True(Shown(gc.Interface.LevelComplete));
        Assert.False(Shown(gc.Interface.LevelFailed));
        Assert.False(Shown(gc.Interface.ReasonPanel));
        Assert.True(Shown(gc.Interface.RewardsPanel));
        Assert.Equal(["0", "0"], gc.Interface.RewardsText!.Select(t => t.Content));
        Assert.Equal(0, SaveData.Instance!.Coins);

        // Going on from the results leads back to the main menu instead of to another level.
        gc.LoadNextLevel();
        Assert.Equal(Scenes.MainMenu, GM.NextSceneToLoad);
    }
}
