/*
 * Plays the gameplay tutorial on a simulated host and checks when its tips show, what they hold
 * still and what dismissing them does. Some tests enter a real day through the base class; the
 * others call Fixture, which builds a bare controller with two objectives and a tutorial with
 * named cards. Both kinds then advance frames through Host and read the panel's active state,
 * tutorial.count, Time.TimeScale and the objective counters. In a fixture GM.Objectives starts at
 * 2 and drops to 1 when the last tip is dismissed, so that number tells whether the tutorial has
 * finished. The constructor sets the run's stage before a test loads a level, because the tips
 * depend on it.
 */
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Level;

public sealed class TutorialTests : LevelTestBase
{
    // The tutorial a player meets: the developer's build adds a tip of its own debug keys.
    public TutorialTests() => STGSettings.StageOfRun = Stage.PRODUCTION;

    /// <summary>
    /// Searches the scene again on each access, so it must be read after the level has started the
    /// tutorial. Throwing here gives a clear failure in place of a null reference further on.
    /// </summary>
    private static GameTutorial Tutorial => SceneObject.FindObjectOfType<GameTutorial>() ?? throw new InvalidOperationException("no tutorial running");

    /// <summary>
    /// Measured on the canvas and not against the parent, so rects taken before and after a control
    /// changes parent can be compared.
    /// </summary>
    private static Rect RectOf(Transform t) => t.SceneObject.GetComponent<UiRect>()!.CanvasRect;

    /// <summary>
    /// Compares to two decimals, since moving a control to another parent and back recomputes its
    /// offsets in floating point.
    /// </summary>
    private static void AssertSameRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void The_first_day_walks_through_every_control_and_then_completes_the_tutorial_objective()
    {
        // Entering day 1 stops at the rider choice with no tutorial in the scene; it exists only
        // once the start button has been clicked.
        var gc = Enter(Scenes.PlayerSelection, 1);
        Assert.Null(SceneObject.FindObjectOfType<GameTutorial>());
        Host.Click(GamePlayScreen.StartShiftButtonName);

        var tutorial = Tutorial;
        var panel = tutorial.TutorialPanel!;
        // The last tip (the keys) points at no control.
        var targeted = tutorial.Instructions.Where(r => r.TargetObject is not null).ToList();
        // Taken before the first tip shows, because a tip moves its target under the panel and the
        // home parent and index could not be read afterwards. The list keeps the order of
        // targeted, so homes[i] belongs to targeted[i].
        var homes = targeted.Select(r => (r.TargetObject!, Parent: r.TargetObject!.Parent!, Index: r.TargetObject!.GetSiblingIndex(), Rect: RectOf(r.TargetObject!))).ToList();
        Assert.Equal(5, tutorial.Instructions.Count);
        Assert.Equal(4, targeted.Count);

        // n is the queue number being waited for. The five instructions are numbered 1 to 5 in
        // list order, so tip n is Instructions[n - 1].
        for (var n = 1; n <= tutorial.Instructions.Count; n++)
        {
            // Between instructions the game runs at its normal speed.
            Assert.False(panel.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Equal(n, tutorial.count);
            Assert.True(Host.RunUntil(() => panel.ActiveSelf, 1.5f), "instruction " + n + " did not show");
            Assert.Equal(GamePlayTutorial.InstructionTimeScale, Time.TimeScale);

            for (var i = 0; i < tutorial.Instructions.Count; i++)
            {
                // One card at a time: with n = 3 only index 2 is active, and the cards already
                // read are off again.
                Assert.Equal(i == n - 1, tutorial.Instructions[i].Instruction!.ActiveSelf);
            }
            for (var i = 0; i < targeted.Count; i++)
            {
                var record = targeted[i];
                // A control hangs under the panel only while its own number is up. At n = 2 the
                // control of tip 1 must already be back under its old parent, and that of tip 3
                // must not have moved yet.
                Assert.Equal(record.QueueID == n ? panel.Transform : homes[i].Parent, record.TargetObject!.Parent);
                // Lifted or not, the control stays where it is on screen.
                AssertSameRect(homes[i].Rect, RectOf(record.TargetObject));
            }

            // The pause key is held while an instruction is read.
            Host.PressKey(Key.Escape);
            Assert.False(Shown(gc.Interface.PauseScreen));
            // The click closes the panel, restores the time scale and raises the count; the top of
            // the next round checks this, and the lines after the loop check it for the last tip.
            Assert.True(Host.Click(GamePlayTutorial.GotItButtonName));
        }

        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // The tutorial counts as one objective of the day, so finishing it moves the text on to
        // the duty post while the level goes on.
        Assert.Equal(1, gc.CompletedObjectives);
        Assert.False(gc.LevelEnded);
        Assert.StartsWith("Ride to the duty post and press T", gc.Interface.ObjectiveText!.Content);
        foreach (var (target, parent, index, rect) in homes)
        {
            Assert.Same(parent, target.Parent);
            // The index matters as well as the parent: a control put back as the last child would
            // be drawn over its siblings.
            Assert.Equal(index, target.GetSiblingIndex());
            AssertSameRect(rect, RectOf(target));
        }

        // Nothing further comes of it, and the pause key works again.
        Host.RunFor(3f);
        Assert.False(panel.ActiveSelf);
        Host.PressKey(Key.Escape);
        Assert.True(Shown(gc.Interface.PauseScreen));
    }

    [Fact]
    public void Only_the_first_day_has_the_tutorial()
    {
        Play(2);
        Host.RunFor(2f);
        // Inactive objects are searched too, so a tutorial that is present but switched off would
        // also fail the test.
        Assert.Null(SceneObject.FindObjectOfType<GameTutorial>(includeInactive: true));
    }

    [Fact]
    public void A_level_that_ends_during_an_instruction_reaches_its_end_panel()
    {
        var gc = Play(1);
        Assert.True(Host.RunUntil(() => Tutorial.TutorialPanel!.ActiveSelf, 2f));
        // Time stands still while the tip is up, so the end of the level has to be reached from a
        // stopped clock.
        Assert.Equal(0f, Time.TimeScale);
        // The objectives are completed directly, without dismissing the tip, so the tutorial is
        // still waiting for its button when the level ends.
        GM.ObjectiveComplete();
        GM.ObjectiveComplete();
        RunToEnd();
        Assert.True(Shown(gc.Interface.LevelComplete));
        // The tutorial has to clear itself away, or its panel would stay up along with the end
        // panel.
        Assert.False(Tutorial.TutorialPanel!.ActiveSelf);
        // A control left under the closed panel would be hidden with it, so the timer must hang
        // under the HUD again.
        Assert.Same(gc.Interface.GameTimer!.Transform.Parent, SceneObject.Find("HUD")!.Transform);
    }

    /// <summary>
    /// Builds the least a tutorial needs: a controller whose single level has two objectives, a
    /// canvas with a stretched panel, and one card with a button for each record. Two objectives
    /// let the tutorial complete its own without using up the level's last one. With no records the
    /// instruction list stays empty. Callers can still change the records before their first
    /// Host.Step.
    /// </summary>
    private GameTutorial Fixture(params (int Queue, string Name)[] records)
    {
        GM.InitializeGame();
        new SceneObject("GameController") { Tag = "GameController" }.AddComponent<STG_GameController>(c =>
            c.Levels = [new LevelData { Objectives = [new ObjectivesInfo { Instruction = "a" }, new ObjectivesInfo { Instruction = "b" }] }]);
        // The tests below read progress as a drop from this 2, so the starting count is checked
        // here.
        Assert.Equal(2, GM.Objectives);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform);
        panel.AddComponent<UiRect>().Stretch();
        // The callback fills in the panel and the cards while the component is being added, so
        // they are in place before a frame is stepped.
        var tutorial = new SceneObject("Tutorial").AddComponent<GameTutorial>(t =>
        {
            t.TimeScale = 0f;
            t.TutorialPanel = panel;
            foreach (var (queue, name) in records)
            {
                var card = new SceneObject(name, panel.Transform);
                card.AddComponent<UiRect>().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 80));
                // The button is named after its card, as in "B Button", so a test can click one of
                // several cards that show together.
                var button = new SceneObject(name + " Button", card.Transform);
                button.AddComponent<UiRect>().Stretch();
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                t.Instructions.Add(new GameTutorial.Tutorial { QueueID = queue, Instruction = card });
            }
        });
        return tutorial;
    }

    [Fact]
    public void An_early_press_between_two_tips_brings_the_next_one_at_once_and_a_tip_is_drawn_over_the_control_it_lifts()
    {
        var tutorial = Fixture((1, "First"), (2, "Second"));
        // The control sits on a canvas of its own, under the tutorial's, as the HUD's do.
        var hud = new SceneObject("HUD Canvas");
        hud.AddComponent<Canvas>(c => c.SortOrder = -1);
        var target = new SceneObject("Control", hud.Transform);
        target.AddComponent<UiRect>().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 120));
        target.AddComponent<Image>();
        // Set after Fixture has returned but before the first step, so the tutorial finds the
        // target when it comes to show tip 2.
        tutorial.Instructions[1].TargetObject = target.Transform;
        foreach (var record in tutorial.Instructions)
        {
            // Both buttons answer to the same key, so the test also shows that Enter goes to the
            // card on screen and not to a hidden one.
            record.Instruction!.GetComponentInChildren<Button>()!.Shortcut = Key.Enter;
        }
        Host.Step();
        Assert.True(Host.RunUntil(() => tutorial.Instructions[0].Instruction!.ActiveSelf, 2f));
        Assert.Equal(1, tutorial.count);

        // Enter dismisses the first tip; pressed again during the wait, it is not lost.
        Host.PressKey(Key.Enter);
        Assert.False(tutorial.TutorialPanel!.ActiveSelf);
        Host.PressKey(Key.Enter);
        Host.Step();
        Assert.True(tutorial.Instructions[1].Instruction!.ActiveSelf, "the early press was lost");
        // The early press is spent on bringing the tip up and does not dismiss it as well: the
        // count is 2 and both objectives are still open.
        Assert.Equal(2, tutorial.count);
        Assert.Equal(2, GM.Objectives);

        // The lifted control lies under the tip's card: the card is drawn after it and takes the key.
        Assert.Same(tutorial.TutorialPanel!.Transform, target.Transform.Parent);
        // Later siblings are drawn on top, so the card needs a higher index than the control that
        // was just moved under the same panel.
        Assert.True(tutorial.Instructions[1].Instruction!.Transform.GetSiblingIndex() > target.Transform.GetSiblingIndex());
        Host.PressKey(Key.Enter);
        // This press dismisses the last tip, which completes the tutorial's objective and takes
        // the count from 2 to 1.
        Assert.Equal(1, GM.Objectives);
    }

    [Fact]
    public void An_early_a_on_the_pad_between_two_tips_brings_the_next_one_at_once()
    {
        var tutorial = Fixture((1, "First"), (2, "Second"));
        foreach (var record in tutorial.Instructions)
        {
            // Only Enter is assigned, so the presses of A below have to reach the button without a
            // shortcut of their own.
            record.Instruction!.GetComponentInChildren<Button>()!.Shortcut = Key.Enter;
        }
        Host.Step();
        Assert.True(Host.RunUntil(() => tutorial.Instructions[0].Instruction!.ActiveSelf, 2f));

        Host.PressPadButton(PadButton.A);
        Assert.False(tutorial.TutorialPanel!.ActiveSelf);
        Host.PressPadButton(PadButton.A);
        Host.Step();
        Assert.True(tutorial.Instructions[1].Instruction!.ActiveSelf, "the early press was lost");
        // The tip brought up early still needs its own press; only this one completes the
        // objective.
        Host.PressPadButton(PadButton.A);
        Assert.Equal(1, GM.Objectives);
    }

    [Fact]
    public void The_first_days_tips_teach_only_the_players_keys()
    {
        Play(1);
        // Each card keeps its words in a child named "Text"; a card without one would fail here.
        var texts = Tutorial.Instructions.Select(r => r.Instruction!.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Content).ToList();
        foreach (var debugKey in new[] { "F6", "F7", "F8", "F9" })
        {
            Assert.DoesNotContain(texts, t => t.Contains(debugKey, StringComparison.Ordinal));
        }
        // One single tip has to name all three keys; spreading them over several tips would not
        // pass.
        Assert.Contains(texts, t => t.Contains("[T]", StringComparison.Ordinal) && t.Contains("[E]", StringComparison.Ordinal) && t.Contains("[F]", StringComparison.Ordinal));
        // The pattern skips tips that have no target, such as the one about the keys.
        Assert.DoesNotContain(Tutorial.Instructions, r => r.TargetObject is { } t && t.SceneObject.Name == "Debug Hint");
    }

    [Fact]
    public void An_empty_tutorial_completes_its_objective_on_the_first_frame()
    {
        var tutorial = Fixture();
        // With nothing to show there is no wait: one step takes the objectives from 2 to 1, and
        // the count stays at 0 because no tip came up.
        Host.Step();
        Assert.Equal(1, GM.Objectives);
        Assert.Equal(0, tutorial.count);
        // Completing the objective on each frame would bring the count below 1 during these three
        // seconds.
        Host.RunFor(3f);
        Assert.Equal(1, GM.Objectives);
    }

    [Fact]
    public void Two_instructions_with_one_queue_number_show_together_and_either_button_moves_on()
    {
        var tutorial = Fixture((1, "A"), (1, "B"), (2, "C"));
        Host.Step();
        // The first step leaves the panel closed, since even the first tip comes after a wait.
        Assert.False(tutorial.TutorialPanel!.ActiveSelf);
        Assert.True(Host.RunUntil(() => tutorial.TutorialPanel!.ActiveSelf, 2f));
        Assert.Equal([true, true, false], tutorial.Instructions.Select(r => r.Instruction!.ActiveSelf));
        Assert.Equal(0f, Time.TimeScale);

        // Pressing B dismisses A along with it: the count goes from 1 to 2, the next number in the
        // queue, and not on by one for each card.
        Assert.True(Host.Click("B Button"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(2, tutorial.count);
        Assert.True(Host.RunUntil(() => tutorial.TutorialPanel!.ActiveSelf, 2f));
        Assert.Equal([false, false, true], tutorial.Instructions.Select(r => r.Instruction!.ActiveSelf));
        // Tip C is still up, so the tutorial's objective is open and both objectives remain.
        Assert.Equal(2, GM.Objectives);
    }
}
