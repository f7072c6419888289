/*
 * Checks the run-wide GameManager: what its first access creates, how often initialisation reads
 * the save and calls subscribers, and how objectives and losses reach the level controller. Tests
 * that need a controller get one from MakeController, which records the reasons it was asked to
 * check. The others run without one or use the manager alone.
 */
using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Framework;

public sealed class GameManagerTests : SceneTestBase
{
    /// <summary>
    /// Works from components, inactive ones included, back to their objects. Distinct keeps an
    /// object with several components from counting more than once, and the name must match
    /// exactly.
    /// </summary>
    private static int Count(string name) =>
        SceneObject.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.SceneObject).Distinct().Count(o => o.Name == name);

    [Fact]
    public void The_first_access_creates_one_fader_and_one_mediation_object_and_later_ones_nothing()
    {
        _ = GameManager.Instance;
        _ = GameManager.Instance;
        Host.Step();
        Assert.Equal(1, Count("FadeSystem"));
        Assert.Equal(1, Count("AdWeave"));
        Assert.NotNull(FadeSystem.Instance);
        Assert.NotNull(AdWeave.Instance);

        // A scene change followed by another access must leave one of each, neither lost nor
        // doubled.
        Host.LoadScene("MainMenu");
        _ = GameManager.Instance;
        Assert.Equal(1, Count("FadeSystem"));
        Assert.Equal(1, Count("AdWeave"));
    }

    [Fact]
    public void An_existing_mediation_object_is_kept_and_no_second_one_is_made()
    {
        new SceneObject("Placed AdWeave").AddComponent<AdWeave>();
        _ = GameManager.Instance;
        Host.Step();
        // Zero, because the kept object is named "Placed AdWeave" and Count compares whole names.
        Assert.Equal(0, Count("AdWeave"));
        Assert.Equal("Placed AdWeave", AdWeave.Instance!.Name);
    }

    [Fact]
    public void A_second_initialisation_does_not_read_the_save_again_but_calls_its_subscribers()
    {
        var gm = GameManager.Instance;
        var calls = 0;
        gm.OnGameInitialized += () => calls++;
        gm.InitializeGame();
        var first = SaveData.Instance;
        SaveData.Instance!.Coins = 500; // in memory only: a re-read would bring back 0
        gm.InitializeGame();
        Assert.Same(first, SaveData.Instance);
        Assert.Equal(500, SaveData.Instance!.Coins);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_screen_controller_hand_shake_runs_once_and_unsubscribes_itself()
    {
        var gm = GameManager.Instance;
        var runs = 0;
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        onGameInitialized? handler = null;
        handler = () =>
        {
            runs++;
            gm.OnGameInitialized -= handler;
        };
        gm.OnGameInitialized += handler;
        gm.InitializeGame();
        gm.InitializeGame();
        Assert.Equal(1, runs);
        // Removing the last subscriber leaves the delegate null, so the second InitializeGame
        // above also ran with nobody subscribed.
        Assert.Null(gm.OnGameInitialized);
    }

    private STG_GameController MakeController()
    {
        // The tagged object and its component must exist before InitializeGC, which has to pick up
        // this controller as GC.
        var obj = new SceneObject("GameController") { Tag = "GameController" };
        var gc = obj.AddComponent<STG_GameController>();
        GameManager.Instance.InitializeGC();
        Assert.Same(gc, GameManager.Instance.GC);
        return gc;
    }

    /// <summary>
    /// Two calls from 1 stop at 0 yet check the level twice, both with reason 0. From 3, one call
    /// leaves 2 and still checks. A negative count is left at -1 and causes no check.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, new[] { 0 })]
    [InlineData(1, 2, 0, new[] { 0, 0 })]
    [InlineData(3, 1, 2, new[] { 0 })]
    [InlineData(-1, 1, -1, new int[0])]
    public void Objective_complete_counts_down_to_zero_and_checks_the_level_each_time(int objectives, int calls, int left, int[] checks)
    {
        var gc = MakeController();
        GameManager.Instance.Objectives = objectives;
        for (var i = 0; i < calls; i++)
        {
            GameManager.Instance.ObjectiveComplete();
        }
        Assert.Equal(left, GameManager.Instance.Objectives);
        Assert.Equal(checks, gc.CheckedReasons);
    }

    [Fact]
    public void Only_the_first_loss_of_a_game_reaches_the_level_controller()
    {
        var gc = MakeController();
        GameManager.Instance.GameLoose(2);
        // The second loss has a different reason, so the single recorded 2 shows that it was
        // dropped with a warning rather than overwriting the first.
        GameManager.Instance.GameLoose(0);
        Assert.Equal([2], gc.CheckedReasons);
        Assert.Equal(GameState.GameLoose, GameManager.Instance.CurrentGameState);
        Assert.True(Log.Contains("Game loose is being called multiple times !", LogLevel.Warning));
    }

    [Fact]
    public void Calls_that_need_a_level_controller_log_instead_of_failing_outside_gameplay()
    {
        GameManager.Instance.ObjectiveComplete();
        GameManager.Instance.SwitchPlayer(2, true);
        // The count was already 0 and must not go below it when no controller exists.
        Assert.Equal(0, GameManager.Instance.Objectives);
        Assert.True(Log.Contains("No level controller", LogLevel.Error));
    }
}
