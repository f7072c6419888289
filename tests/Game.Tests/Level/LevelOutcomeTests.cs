/*
 * Plays days of the gameplay scene to a win or a loss and checks what follows: end panels,
 * rewards, the save file and the scene that loads next. Most tests enter a day through Play, end
 * it with a debug key or a direct call on GM, and then call RunToEnd, which steps the host until
 * the level has ended and the time scale has dropped to PauseScale. Panel checks placed before
 * RunToEnd pin what must happen at once or must still wait, and those after it describe the
 * finished end screen. Saved reads the file on disk, so it proves that the result was written and
 * not merely held in memory.
 */
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Level;

public sealed class LevelOutcomeTests : LevelTestBase
{
    [Theory]
    [InlineData(2, 1, 150, 1)]
    [InlineData(5, 3, 300, 2)]
    [InlineData(9, 2, 500, 3)]
    public void The_debug_key_wins_the_day_pays_its_rewards_and_saves_the_counter(int day, int player, int coins, int gems)
    {
        var gc = Play(day, player);
        // A balance other than zero shows that the reward is added and does not replace it: day 2
        // pays 150, so the file must hold 190.
        SaveData.Instance!.Coins = 40;
        Assert.True(Shown(gc.Interface.GameTimer), "the shift clock shows once the brief is dismissed");

        Host.PressKey(ShiftDebugKeys.CompleteKey);
        // The state turns to GameWin with the key press itself; only the panel is delayed, so code
        // that reads the state sees the win first.
        Assert.Equal(GameState.GameWin, GM.CurrentGameState);
        Assert.False(Shown(gc.Interface.LevelComplete), "the panel waits for the win delay");
        RunToEnd();

        Assert.True(Shown(gc.Interface.LevelComplete));
        Assert.True(Shown(gc.Interface.RewardsPanel));
        Assert.False(Shown(gc.Interface.LevelFailed));
        Assert.False(Shown(gc.Interface.ReasonPanel));
        Assert.Equal(["" + coins, "" + gems], gc.Interface.RewardsText!.Select(t => t.Content));
        // The counter goes from 1 to 2 for days 2, 5 and 9 alike, because a win adds one and does
        // not store the day played.
        Assert.Equal((2, 40 + coins, gems), Saved());
        Assert.True(Log.Contains("Reward # 0-> " + coins + " Coins", LogLevel.Info));
        Assert.True(Log.Contains("Reward # 1-> " + gems + " Gems", LogLevel.Info));
        Assert.Equal("DAY " + day + " COMPLETE", TitleOf(gc.Interface.LevelComplete));
        Assert.Equal(LevelTable.ShiftDone[..1].ToUpperInvariant() + LevelTable.ShiftDone[1..], gc.Interface.ObjectiveText!.Content);
        Assert.Equal(PauseScale, Time.TimeScale);
        Assert.False(gc.InGamePlay);
        Assert.False(GM.CalculateAdTime);
    }

    [Fact]
    public void Winning_a_replayed_day_adds_one_to_the_saved_counter_whatever_day_it_was()
    {
        // A counter ahead of the day tells the two possible rules apart: winning day 2 must give 5
        // + 1 = 6, not 3.
        SaveData.Instance = new SaveData { Level = 5 };
        Play(2);
        Host.PressKey(ShiftDebugKeys.CompleteKey);
        RunToEnd();
        Assert.Equal(6, Saved().Level);
    }

    [Fact]
    public void A_lost_shift_shows_its_reason_and_the_failed_panel_and_pays_nothing()
    {
        var gc = Play(4, 2);
        Host.PressKey(ShiftDebugKeys.FailKey);

        // The reason is up at once, the failed card after the loss delay.
        Assert.True(Shown(gc.Interface.ReasonPanel));
        Assert.Equal("shift failed: too few duties completed", gc.Interface.ReasonText!.Content);
        Assert.Same(gc.Reasons[0].Icon, gc.Interface.ReasonIcon!.Texture);
        // Assert.Same also passes when both sides are null, so this check is what proves that an
        // icon is really there.
        Assert.NotNull(gc.Interface.ReasonIcon.Texture);
        Assert.False(Shown(gc.Interface.LevelFailed));
        RunToEnd();

        Assert.True(Shown(gc.Interface.LevelFailed));
        Assert.False(Shown(gc.Interface.LevelComplete));
        Assert.False(Shown(gc.Interface.RewardsPanel));
        Assert.Equal("DAY 4 FAILED", TitleOf(gc.Interface.LevelFailed));
        Assert.Equal(GameState.GameLoose, GM.CurrentGameState);
        // Having no save file is accepted too; the && keeps Saved from opening a file that does
        // not exist.
        Assert.False(File.Exists(SavePath) && Saved().Level != 1, "a loss does not move the counter");
        Assert.Equal(0, SaveData.Instance!.Coins);
    }

    [Fact]
    public void Once_a_level_has_ended_a_second_loss_or_win_changes_nothing()
    {
        var gc = Play(3);
        GM.GameLoose(0);
        GM.GameLoose(0);
        GM.ObjectiveComplete();
        RunToEnd();
        // Both losses are recorded in CheckedReasons, yet the second only adds a warning, and the
        // late ObjectiveComplete does not turn the loss into a win.
        Assert.Equal([0, 0], gc.CheckedReasons);
        Assert.True(Log.Contains("Game loose is being called multiple times !", LogLevel.Warning));
        Assert.False(Shown(gc.Interface.LevelComplete));
        Assert.Equal(GameState.GameLoose, GM.CurrentGameState);

        // And a loss reported after a win leaves the win standing.
        Host.LoadScene("GamePlay");
        // Play loads the scene again, so gc still refers to the controller of the lost level; the
        // checks below go through GC to reach the new one.
        Play(3);
        GM.ObjectiveComplete();
        GM.GameLoose(0);
        RunToEnd();
        Assert.Equal(GameState.GameWin, GM.CurrentGameState);
        Assert.True(Shown(GC.Interface.LevelComplete));
        Assert.False(Shown(GC.Interface.LevelFailed));
        Assert.False(Shown(GC.Interface.ReasonPanel));
        Assert.Equal(2, Saved().Level);
    }

    [Fact]
    public void A_reason_index_outside_the_reasons_is_logged_and_the_level_is_still_lost()
    {
        var gc = Play(2);
        // An index without a reason costs only the reason panel: the error is logged and the
        // failed panel still comes up.
        GM.GameLoose(7);
        RunToEnd();
        Assert.True(Log.Contains("Game over reason for index 7 does not exist !", LogLevel.Error));
        Assert.False(Shown(gc.Interface.ReasonPanel));
        Assert.True(Shown(gc.Interface.LevelFailed));
    }

    [Fact]
    public void The_first_day_has_the_tutorial_objective_before_the_shift_objective()
    {
        // Day 1 has two objectives, so the first key press completes the tutorial and leaves the
        // level running, and the second ends it.
        var gc = Play(1);
        Host.PressKey(ShiftDebugKeys.CompleteKey);
        Assert.False(gc.LevelEnded);
        Assert.Equal((1, 1), (gc.CompletedObjectives, gc.RemainingObjectives));
        Assert.StartsWith("Ride to the duty post and press T", gc.Interface.ObjectiveText!.Content);
        Assert.True(SceneObject.Find("Duty Post Beacon") is { ActiveInHierarchy: true }, "the duty post's beacon marks the second objective");

        Host.PressKey(ShiftDebugKeys.CompleteKey);
        Assert.True(gc.LevelEnded);
        // The beacon belongs to the second objective and must be gone as soon as that is
        // completed, before the end panel appears.
        Assert.Null(SceneObject.Find("Duty Post Beacon"));
        RunToEnd();
        Assert.Equal(["100", "1"], gc.Interface.RewardsText!.Select(t => t.Content));
    }

    /// <summary>
    /// Only the next-day button moves the level, from 3 to 4, and changes the session start to
    /// LoadingScreen; replay and menu keep day 3 and the PlayerSelection value that Play set.
    /// </summary>
    [Theory]
    [InlineData(GamePlayScreen.NextDayButtonName, Scenes.PlayerSelection, 4, Scenes.LoadingScreen)]
    [InlineData(GamePlayScreen.ReplayButtonName, Scenes.GamePlay, 3, Scenes.PlayerSelection)]
    [InlineData(GamePlayScreen.CompleteMenuButtonName, Scenes.MainMenu, 3, Scenes.PlayerSelection)]
    public void The_win_panel_leads_on_through_the_loading_screen(string button, Scenes target, int level, Scenes session)
    {
        Play(3);
        Host.PressKey(ShiftDebugKeys.CompleteKey);
        RunToEnd();
        Assert.True(Host.Click(button));
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.LoadingScreen), 5f));
        Assert.Equal(target, GM.NextSceneToLoad);
        Assert.Equal(level, GM.CurrentLevel);
        Assert.Equal(session, GM.SessionStartScene);
        // The end panel left the time scale at PauseScale, so leaving it has to restore normal
        // speed for the scenes that follow.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_next_day_is_played_from_the_rider_selection_with_the_next_level()
    {
        SceneManager.BackgroundLoadSeconds = 0.2f;
        Play(3, 2);
        Host.PressKey(ShiftDebugKeys.CompleteKey);
        RunToEnd();
        Assert.True(Host.Click(GamePlayScreen.NextDayButtonName));
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.PlayerSelection), 15f));
        Host.Step(3);
        Assert.True(Host.Click("PlayLevel"));
        // The scene's name alone is not enough, since GC throws while there is no controller; the
        // wait also asks for a live one.
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.GamePlay) && STG_GameController.Instance is { Alive: true }, 15f));
        Host.Step(2);
        // Day 3 was played with rider 2, but the next day starts with rider 1, the one the rider
        // selection hands over here.
        Assert.Equal((4, 1), (GC.currentLevel, GC.currentPlayer));
        // Days is indexed from zero, so index 3 holds the brief of day 4.
        Assert.Equal(LevelTable.Days[3].Brief, GC.Interface.BriefingText!.Content);
    }

    [Fact]
    public void On_the_last_playable_day_the_game_complete_panel_leads_back_and_a_second_request_is_ignored()
    {
        var gc = Play(10);
        Host.PressKey(ShiftDebugKeys.CompleteKey);
        RunToEnd();
        Assert.True(Shown(gc.Interface.GameComplete));
        Assert.False(Shown(gc.Interface.LevelComplete));
        Assert.True(Shown(gc.Interface.RewardsPanel));

        // The first request decides where the game goes. The repeated one and the request for the
        // previous level leave the target at MainMenu and the level at 10, neither 11 nor 9.
        gc.LoadNextLevel();
        gc.LoadNextLevel();
        gc.LoadPreviousLevel();
        Assert.True(gc.StartLoadNextScene);
        Assert.Equal(Scenes.MainMenu, GM.NextSceneToLoad);
        Assert.Equal(10, GM.CurrentLevel);
        Assert.Equal(Scenes.LoadingScreen, GM.SessionStartScene);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.LoadingScreen), 5f));
    }

    [Fact]
    public void From_the_rider_selection_a_day_is_briefed_paused_won_saved_and_leads_on_to_the_next_one()
    {
        // This test does not go through Enter, so it has to start the ad layer itself before any
        // scene is loaded.
        StartLayer();
        SceneManager.BackgroundLoadSeconds = 0.2f;
        GM.SessionStartScene = Scenes.LevelSelection;
        GM.CurrentLevel = 3;
        Host.LoadScene(nameof(Scenes.PlayerSelection));
        Host.Step(3);
        Assert.True(Host.Click("PlayLevel"));
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.GamePlay) && STG_GameController.Instance is { Alive: true }, 15f));
        Host.Step(2);
        var gc = GC;
        Assert.Equal((3, 1), (gc.currentLevel, gc.currentPlayer));
        Assert.True(Shown(gc.Interface.LevelBrief));

        // Enter dismisses the brief, then the first Escape opens the pause screen and the second
        // closes it; the debug key is pressed only once play has resumed.
        Host.PressKey(Key.Enter);
        Host.PressKey(Key.Escape);
        Assert.True(Shown(gc.Interface.PauseScreen));
        Host.PressKey(Key.Escape);
        Assert.False(Shown(gc.Interface.PauseScreen));
        Host.PressKey(ShiftDebugKeys.CompleteKey);
        RunToEnd();
        Assert.Equal(["200", "1"], gc.Interface.RewardsText!.Select(t => t.Content));
        Assert.Equal((2, 200, 1), Saved());

        // On the win panel Enter acts as the next-day button does: the level becomes 4 and the
        // rider selection is the target.
        Host.PressKey(Key.Enter);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.LoadingScreen), 5f));
        Assert.Equal((Scenes.PlayerSelection, 4), (GM.NextSceneToLoad, GM.CurrentLevel));
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().Name == nameof(Scenes.PlayerSelection), 15f));
    }
}
