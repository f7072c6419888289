/*
 * Checks how a shift draws its duties, counts their results, times the next spawn and decides
 * between a pass and a loss. Inert duties replace the real pool, so a test reports each outcome
 * itself through TaskCompleted, TaskFailed or a panel's close. Tests of the draw call NewDraw and
 * then InitializeDay over many seeds, while the others call Deal to fix the number of duties.
 * Simulated time is then run just short of or past the three-second delays. Deal and NewDraw work
 * on the current shift manager, so Start has to come first.
 */
using Engine;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Shift;

/// <summary>The shift's draw, its pass mark and its timing, on the real gameplay scene with inert duties.</summary>
public sealed class ShiftRulesTests : ShiftTestBase
{
    /// <summary>A pool of five duties that do nothing by themselves, so the test decides how each ends.</summary>
    private static List<Template> InertPool() => Enumerable.Range(0, 5).Select(i => new Template("Inert Duty " + i, _ => { })).ToList();

    /// <summary>
    /// Starts a shift of exactly this many duties by setting the count and the assigned flag
    /// itself, bypassing the day's random size. The pool and count must be set before
    /// RandomTasksAssigning, which picks the duties and spawns the first. Which duties come up
    /// stays random, so callers compare against currentDayTasksList instead of fixed names.
    /// </summary>
    private static void Deal(int duties)
    {
        var tm = TM;
        tm.totalTasksPrefabs = InertPool();
        tm.dailyTasksAssigned = true;
        tm.dailyTasksCount = duties;
        tm.RandomTasksAssigning();
    }

    /// <summary>Undoes the shift's draw so that the next assignment draws afresh from <paramref name="seed"/>.</summary>
    private static void NewDraw(Task_Manager tm, int seed)
    {
        // InitializeDay draws nothing while this flag is set, so without clearing it every later
        // seed would see the first draw again.
        tm.dailyTasksAssigned = false;
        tm.currentDayTasksList.Clear();
        tm.currentDayTasksStringList.Clear();
        tm.randomList.Clear();
        tm.remainingTasks = tm.totalTasks = tm.currentTaskInstantiated = 0;
        // The duty spawned by the previous draw is removed so that spawned duties do not pile up
        // over the seeds.
        SceneObject.Destroy(tm.tempPrefab);
        tm.Random = new Random(seed);
    }

    /// <summary>
    /// The rows pin the edges of three bands: days up to 3 draw 1 to 3 duties, days 4 and 5 draw 3
    /// or 4, and days 6 and 10 draw 4 or 5. Day 0 falls into the first band.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(4, 3, 4)]
    [InlineData(5, 3, 4)]
    [InlineData(6, 4, 5)]
    [InlineData(10, 4, 5)]
    [InlineData(0, 1, 3)]
    public void The_days_draw_has_its_size_and_no_duty_twice(int day, int min, int max)
    {
        Start(2);
        var tm = TM;
        var pool = InertPool();
        tm.totalTasksPrefabs = pool;
        tm.trafficSystem = null;
        var sizes = new HashSet<int>();
        // The seeds are fixed, so the run repeats exactly, and there are enough of them for every
        // allowed size to turn up.
        for (var seed = 0; seed < 120; seed++)
        {
            NewDraw(tm, seed);
            tm.noOfDays = day;

            tm.InitializeDay();
            tm.InitializeDay(); // a second press in the same shift draws nothing more

            Assert.InRange(tm.totalTasks, min, max);
            Assert.Equal(tm.totalTasks, tm.dailyTasksCount);
            Assert.Equal(tm.totalTasks, tm.remainingTasks);
            // randomList holds indexes into the pool, so an index drawn twice would make the
            // distinct count smaller than the total.
            Assert.Equal(tm.totalTasks, tm.randomList.Distinct().Count());
            // The duty list and the objective texts must follow the same indexes in the same
            // order, or a duty would be shown with another one's text.
            Assert.Equal(tm.randomList.Select(i => pool[i]), tm.currentDayTasksList);
            Assert.Equal(tm.randomList.Select(i => tm.ObjectiveText[i]), tm.currentDayTasksStringList);
            Assert.Equal(tm.currentDayTasksList[0].Name, tm.tempPrefab!.Name);
            sizes.Add(tm.totalTasks);
        }
        // The range check alone would accept a draw stuck on one size. For 3 to 4 this expects
        // Range(3, 2), so both 3 and 4 must have occurred.
        Assert.Equal(Enumerable.Range(min, max - min + 1), sizes.Order());
    }

    /// <summary>
    /// C is a completed duty and F a failed one. Exactly half passes (CF is 1 of 2, CCFF 2 of 4),
    /// while CFF, with 1 of 3, fails. The order of outcomes does not matter.
    /// </summary>
    [Theory]
    [InlineData("CF", true)]
    [InlineData("FC", true)]
    [InlineData("CFF", false)]
    [InlineData("FFC", false)]
    [InlineData("CCFFC", true)]
    [InlineData("FFCCC", true)]
    [InlineData("CCFF", true)]
    [InlineData("F", false)]
    [InlineData("C", true)]
    public void The_shift_is_passed_with_at_least_half_of_its_duties_done(string outcomes, bool passed)
    {
        Start(2);
        Deal(outcomes.Length);
        foreach (var o in outcomes)
        {
            if (o == 'C')
            {
                TM.TaskCompleted();
            }
            else
            {
                TM.TaskFailed();
            }
            // Longer than the three-second delay, so the next duty has spawned before the next
            // outcome is reported.
            Host.RunFor(3.3f);
        }
        // A last failure is judged 3 seconds after it, and a passed shift opens 3 seconds after that.
        Host.RunFor(3.3f);
        Assert.Equal(outcomes.Count(o => o == 'C'), TM.completedTasks);
        Assert.Equal(passed, TM.isShiftCompleted);
        // A failed shift ends the level by itself, while a passed one stays open until the rider
        // reports back through LoadNextDay.
        Assert.Equal(!passed, GC.LevelEnded);
        if (passed)
        {
            Assert.Equal("Shift passed: report back at the duty post", TM.currentObjectiveText!.Content);
            TM.LoadNextDay();
            Assert.True(GC.LevelEnded);
            RunToEnd();
            Assert.True(Shown(GC.Interface.LevelComplete));
        }
        else
        {
            TM.LoadNextDay(); // the pass mark guards reporting back too
            RunToEnd();
            Assert.True(Shown(GC.Interface.LevelFailed));
        }
    }

    [Fact]
    public void A_failed_duty_counts_at_once_and_the_next_spawns_three_seconds_later_a_completed_one_advances_at_once()
    {
        Start(2);
        Deal(3);
        var first = TM.tempPrefab!;
        Assert.Equal(TM.currentDayTasksStringList[0], TM.currentObjectiveText!.Content);

        TM.TaskFailed();
        // The failure lowers the remaining count from 3 to 2 at once, but the index stays at 0
        // until the next duty spawns.
        Assert.Equal((2, 0), (TM.remainingTasks, TM.currentTaskInstantiated));
        // The waits of 2.8 and 0.4 seconds bracket the three-second mark: the old duty is still
        // there at 2.8 and replaced by 3.2.
        Host.RunFor(2.8f);
        Assert.Same(first, TM.tempPrefab);
        Assert.True(first.Alive);
        Host.RunFor(0.4f);
        Assert.Equal(1, TM.currentTaskInstantiated);
        Assert.False(first.Alive);
        var second = TM.tempPrefab!;
        Assert.Equal(TM.currentDayTasksList[1].Name, second.Name);
        Assert.Equal(TM.currentDayTasksStringList[1], TM.currentObjectiveText.Content);

        TM.TaskCompleted();
        // Completion moves the index to 2 straight away, though the spawned object is still the
        // second duty until the delay has passed.
        Assert.Equal((1, 2, 1), (TM.remainingTasks, TM.currentTaskInstantiated, TM.completedTasks));
        Host.RunFor(2.8f);
        Assert.Same(second, TM.tempPrefab);
        Host.RunFor(0.4f);
        Assert.False(second.Alive);
        Assert.Equal(TM.currentDayTasksList[2].Name, TM.tempPrefab!.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_task_panel_reports_a_silent_duty_once_and_a_reported_one_not_again(bool completed)
    {
        Start(2);
        Deal(3);
        var panel = completed ? TM.taskCompletePanel! : TM.taskFailedPanel!;
        var close = panel.GetComponent<DutyPanelClose>()!;

        // A duty that only shows its panel: closing it supplies the one report, a second close nothing.
        panel.SetActive(true);
        close.Close();
        close.Close();
        Assert.False(panel.ActiveSelf);
        // One report takes the remaining count from 3 to 2. A second close that reported again
        // would leave 1.
        Assert.Equal(completed ? (2, 1) : (2, 0), (TM.remainingTasks, TM.completedTasks));

        // The next duty reports itself while its panel is up; the panel is closed only after the
        // duty after it has spawned: the close must not report that new duty.
        Host.RunFor(3.3f);
        Assert.Equal(1, TM.currentTaskInstantiated);
        panel.SetActive(true);
        if (completed)
        {
            TM.TaskCompleted();
        }
        else
        {
            TM.TaskFailed();
        }
        Host.RunFor(3.3f);
        Assert.Equal(2, TM.currentTaskInstantiated);
        close.Close();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(completed ? (1, 2) : (1, 0), (TM.remainingTasks, TM.completedTasks));
        // The third duty has just spawned and has no report. Had the late close counted against
        // it, the remaining count above would be 0 instead of 1.
        Assert.Equal(0, TM.ReportsForCurrentDuty);
    }

    [Theory]
    [InlineData(2, 1, 3)]
    [InlineData(5, 3, 4)]
    [InlineData(8, 4, 5)]
    public void A_day_is_greeted_and_drawn_as_the_day_being_played_not_the_newest(int day, int min, int max)
    {
        // Day 8 is the newest: replaying an earlier one is that day all through.
        SaveData.Instance = new SaveData { Level = 8 };
        // The save names day 8, whose draw is 4 or 5 duties. Playing day 2 must still give 1 to 3,
        // so a draw sized from the save would fail.
        Start(day);
        var tm = TM;
        Assert.Equal(day, tm.noOfDays);
        Assert.Equal(day.ToString(System.Globalization.CultureInfo.InvariantCulture), tm.currentDayText!.Content);
        Assert.Equal("DAY " + day, SceneObject.Find("DayTitle")!.GetComponent<Text>()!.Content);

        tm.totalTasksPrefabs = InertPool();
        tm.trafficSystem = null;
        var sizes = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            NewDraw(tm, seed);
            tm.InitializeDay();
            sizes.Add(tm.totalTasks);
        }
        Assert.Equal(Enumerable.Range(min, max - min + 1), sizes.Order());
    }

    [Fact]
    public void The_chase_bar_drains_by_the_physics_step_and_loses_the_level_when_empty()
    {
        Start(2);
        Deal(3);
        var bar = TM.chaseBar_Filler!;
        bar.FillAmount = 1f;
        TM.startChaseTimmer = true;
        Host.Step(50);
        // Each step drains 0.01 times the fixed step length, so the expected fill is worked out
        // from the engine's own step and not from a fixed number.
        Assert.Equal(1f - 50 * 0.01f * Time.FixedDeltaTime, bar.FillAmount, 4);
        Assert.False(GC.LevelEnded);

        bar.FillAmount = 0.0003f;
        Host.Step(2);
        // The fill must stop at exactly zero, even when the last step would take it lower.
        Assert.Equal(0f, bar.FillAmount);
        Assert.True(GC.LevelEnded);
        Assert.Equal(3, TM.remainingTasks); // lost whatever the duties left
        RunToEnd();
        Assert.True(Shown(GC.Interface.LevelFailed));
        Assert.Equal(GameState.GameLoose, GM.CurrentGameState);
    }

    [Theory]
    [InlineData("pause screen")]
    [InlineData("settings")]
    [InlineData("brief")]
    public void The_chase_bar_waits_while_the_game_is_held_and_drains_on_when_play_goes_on(string hold)
    {
        if (hold == "settings")
        {
            // The settings panel must exist before the settings are opened, and the release below
            // reaches it through its static instance.
            OrvoWorks.Content.Framework.SettingsPanelBuilder.Build();
        }
        Start(2);
        Deal(3);
        var bar = TM.chaseBar_Filler!;
        bar.FillAmount = 0.5f;
        TM.startChaseTimmer = true;
        var gc = GC;
        // Each case pairs a way of holding the game with the call that lets it go on, so the
        // checks below are shared.
        Action release;
        switch (hold)
        {
            case "pause screen":
                gc.PauseGame();
                release = gc.ResumeGame;
                break;
            case "settings":
                gc.OpenSettings();
                release = () => STG_GameSettings.Instance!.CloseSettings();
                break;
            default:
                gc.ShowLevelBrief();
                release = gc.HideLevelBrief;
                break;
        }

        // Long enough to empty a half bar twice over at the drain's rate.
        Host.RunFor(90f);
        // Ninety running seconds would drain 0.9 at this rate, more than the bar holds. The exact
        // comparison shows that not even one step was counted.
        Assert.Equal(0.5f, bar.FillAmount);
        Assert.False(GC.LevelEnded, "the level was lost while the game was held");

        release();
        Host.Step(50);
        Assert.Equal(0.5f - 50 * 0.01f * Time.FixedDeltaTime, bar.FillAmount, 4);
    }

    [Fact]
    public void The_debug_panel_behind_its_key_spawns_the_chosen_duty_without_the_shifts_bookkeeping()
    {
        Start(2);
        var cases = SceneObject.FindObjectOfType<global::Testing_Case>()!;
        cases.tasksList = InertPool();
        Assert.False(Host.Click("Debug Overspeeding"), "the debug panel is hidden until its key");
        Host.PressKey(OrvoWorks.Content.GameplayScene.DutyDebugPanel.ToggleKey);
        Assert.True(Host.Click("Debug Overspeeding"));
        Assert.True(Host.Click("Debug VIP Patrol"));
        // The two clicks spawn duties 2 and 4 of the pool directly. The shift's counters and
        // tempPrefab stay untouched, so it does not treat either as its current duty.
        Assert.NotNull(SceneObject.Find("Inert Duty 2"));
        Assert.NotNull(SceneObject.Find("Inert Duty 4"));
        Assert.Null(SceneObject.Find("Inert Duty 0"));
        Assert.Equal((0, 0, false), (TM.totalTasks, TM.remainingTasks, TM.dailyTasksAssigned));
        Assert.Null(TM.tempPrefab);
    }
}
