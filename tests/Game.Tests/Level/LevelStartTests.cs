/*
 * Checks the state of the gameplay scene just after it has loaded, before any play. Enter sets the
 * session's start scene, level and rider on GM, loads the scene and steps once, leaving the brief
 * up; Play also dismisses the brief. The scene settles the level and rider it really uses and
 * writes the level back to GM, so the tests compare the controller's values with GM's.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Content.Riders;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Level;

public sealed class LevelStartTests : LevelTestBase
{
    [Theory]
    [InlineData(Stage.PRODUCTION, false)]
    [InlineData(Stage.TESTING, true)]
    public void The_frame_rate_counter_shows_in_a_testing_stage_only(Stage stage, bool shown)
    {
        // The stage is set before Play because the scene decides on the counter as it starts.
        STGSettings.Instance.ProjectStage = stage;
        Play(2);

        // In production the counter is inactive, and a search without includeInactive would miss
        // it.
        var counter = SceneObject.FindObjectOfType<FrameRateCounter>(includeInactive: true)!;
        Assert.Equal(shown, counter.SceneObject.ActiveInHierarchy);
        Assert.Equal(shown ? FrameRateDisplay.Normal : FrameRateDisplay.Off, counter.Display);
        Host.RunFor(1f);
        Assert.Equal(shown, counter.FramesPerSecond > 0f);
    }

    /// <summary>
    /// The chosen level and rider count only when coming from PlayerSelection; from any other scene
    /// listed, a choice of 3 and 2 falls back to 1 and 1.
    /// </summary>
    [Theory]
    [InlineData(Scenes.SplashScreen, 3, 2, 1, 1)]
    [InlineData(Scenes.LoadingScreen, 3, 2, 1, 1)]
    [InlineData(Scenes.MainMenu, 3, 2, 1, 1)]
    [InlineData(Scenes.LevelSelection, 3, 2, 1, 1)]
    [InlineData(Scenes.PlayerSelection, 3, 2, 3, 2)]
    [InlineData(Scenes.PlayerSelection, 10, 3, 10, 3)]
    [InlineData(Scenes.GamePlay, 3, 2, 1, 1)]
    public void Each_way_into_gameplay_starts_its_level_with_its_rider(Scenes from, int chosenLevel, int chosenPlayer, int level, int player)
    {
        var gc = Enter(from, chosenLevel, chosenPlayer);

        Assert.Equal((level, player), (gc.currentLevel, gc.currentPlayer));
        Assert.Equal((level, player), (gc.StartLevel, gc.StartPlayer));
        Assert.Equal(level, GM.CurrentLevel);
        Assert.Same(gc, GM.GC);

        // Only the chosen rider is out, on the level's start, with only its own controls.
        var rider = RiderCatalogue.Riders[player - 1].Name;
        Assert.Equal(rider, gc.MainPlayer!.Name);
        for (var i = 0; i < gc.Players.Length; i++)
        {
            var mine = i == player - 1;
            Assert.Equal(mine, gc.Players[i].PlayerObject!.ActiveSelf);
            // The controls of the other riders are transparent and also neither react nor block
            // input, so they cannot swallow touches meant for the active ones.
            Assert.Equal((mine ? 1f : 0f, mine, mine), (gc.Players[i].PlayerControls!.Alpha, gc.Players[i].PlayerControls!.Interactable, gc.Players[i].PlayerControls!.BlocksInput));
        }
        Assert.True(Vector3.Distance(GamePlayWorld.RiderStart, gc.MainPlayer.Transform.Position) < 1e-3f);

        // Its level's objects stay, the other days' and the spawn markers are gone.
        Assert.True(SceneObject.Find("Level " + level) is { ActiveInHierarchy: true });
        for (var d = 1; d <= 10; d++)
        {
            if (d != level)
            {
                Assert.Null(SceneObject.Find("Level " + d));
            }
            // Spawn markers must be gone for the level being played as well, although its own
            // objects stay.
            Assert.Null(SceneObject.Find("Level " + d + " Spawns"));
        }
        Assert.Equal(LevelTable.Days[level - 1].Cones, Cones(level));
        Assert.True(Vector3.Distance(GamePlayWorld.ConeSpot(0), SceneObject.Find("Cone 1")!.Transform.Position) < 1e-3f, "the level's items are placed at their spawns");

        // The day's brief is up and the game waits under it.
        Assert.True(Shown(gc.Interface.LevelBrief));
        Assert.Equal(LevelTable.Days[level - 1].Brief, gc.Interface.BriefingText!.Content);
        Assert.Equal(GameState.GamePaused, GM.CurrentGameState);
        Assert.Equal(PauseScale, Time.TimeScale);
        Assert.Equal(LevelTable.Days[level - 1].Minutes * 60, gc.LevelTime);
        // The clock's text is already set while the clock itself stays hidden until the brief is
        // dismissed.
        Assert.Equal("08:00", gc.Interface.TimerText!.Content);
        Assert.False(Shown(gc.Interface.GameTimer));
        Assert.Equal(level == 1 ? 2 : 1, gc.TotalObjectives);
        Assert.Equal(gc.TotalObjectives, GM.Objectives);
    }

    /// <summary>
    /// Counts direct children only, and the space in the prefix leaves out names that merely begin
    /// with "Cone".
    /// </summary>
    private static int Cones(int level) => SceneObject.Find("Level " + level)!.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("Cone ", StringComparison.Ordinal));
}
