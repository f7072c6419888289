/*
 * Checks the tutorial that runs on the first day, both in the real level and in small hand-built
 * ones. The tutorial steps through queue numbers: after a short wait it shows the instructions
 * with the current number, slows or stops time, and moves on when a button is clicked. While an
 * instruction shows, the control it explains is moved into the tutorial panel and must later
 * return to its old place. Finishing the last number completes one objective of the level, so the
 * tests follow the objective count as well.
 */
using Engine;
using OrvoWorks.Content.GamePlay;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Level;

public sealed class TutorialTests : LevelTestBase
{
    /// <summary>
    /// This throws when no active tutorial exists, so tests that expect none search the scene
    /// themselves.
    /// </summary>
    private static GameTutorial Tutorial => SceneObject.FindObjectOfType<GameTutorial>() ?? throw new InvalidOperationException("no tutorial running");

    private static Rect RectOf(Transform t) => t.SceneObject.GetComponent<UiRect>()!.CanvasRect;

    /// <summary>
    /// Rectangles are compared to two decimals, since moving a control to another parent
    /// recalculates its position and can leave small rounding differences.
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
        var gc = Enter(Scenes.PlayerSelection, 1);
        // The tutorial must not exist while the brief is up; dismissing the brief brings it in.
        Assert.Null(SceneObject.FindObjectOfType<GameTutorial>());
        Host.Click(GamePlayScreen.StartShiftButtonName);

        var tutorial = Tutorial;
        var panel = tutorial.TutorialPanel!;
        // Parents, sibling positions and rectangles are recorded before the first instruction
        // shows. Taken later, they would describe a control already lifted into the panel.
        var homes = tutorial.Instructions.Select(r => (r.TargetObject!, Parent: r.TargetObject!.Parent!, Index: r.TargetObject!.GetSiblingIndex(), Rect: RectOf(r.TargetObject!))).ToList();
        Assert.Equal(5, tutorial.Instructions.Count);

        for (var n = 1; n <= tutorial.Instructions.Count; n++)
        {
            // Between instructions the game runs at its normal speed.
            Assert.False(panel.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
            // The queue count starts at 1, so during round n the shown record is at index n - 1.
            Assert.Equal(n, tutorial.count);
            Assert.True(Host.RunUntil(() => panel.ActiveSelf, 1.5f), "instruction " + n + " did not show");
            Assert.Equal(GamePlayTutorial.InstructionTimeScale, Time.TimeScale);

            for (var i = 0; i < tutorial.Instructions.Count; i++)
            {
                var record = tutorial.Instructions[i];
                Assert.Equal(i == n - 1, record.Instruction!.ActiveSelf);
                // One control at a time is lifted into the panel; the others, including those
                // already explained, must be under their own parents.
                Assert.Equal(i == n - 1 ? panel.Transform : homes[i].Parent, record.TargetObject!.Parent);
                // Lifted or not, the control stays where it is on screen.
                AssertSameRect(homes[i].Rect, RectOf(record.TargetObject));
            }

            // The pause key is held while an instruction is read.
            Host.PressKey(Key.Escape);
            Assert.False(Shown(gc.Interface.PauseScreen));
            Assert.True(Host.Click(GamePlayTutorial.GotItButtonName));
        }

        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, gc.CompletedObjectives);
        // The first day has two objectives, so finishing the tutorial leaves one open and the
        // level goes on.
        Assert.False(gc.LevelEnded);
        Assert.Equal("Report to the duty post at the end of the shift", gc.Interface.ObjectiveText!.Content);
        foreach (var (target, parent, index, rect) in homes)
        {
            Assert.Same(parent, target.Parent);
            // The sibling position matters as well as the parent, because it decides the drawing
            // order within the parent.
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
        // Inactive objects are searched too, so a tutorial that is merely switched off would also
        // fail this.
        Assert.Null(SceneObject.FindObjectOfType<GameTutorial>(includeInactive: true));
    }

    [Fact]
    public void A_level_that_ends_during_an_instruction_reaches_its_end_panel()
    {
        var gc = Play(1);
        Assert.True(Host.RunUntil(() => Tutorial.TutorialPanel!.ActiveSelf, 2f));
        // Time stands still here, so the end of the level must not wait on game time that the
        // instruction has stopped.
        Assert.Equal(0f, Time.TimeScale);
        // Both objectives are completed by hand, which wins the level while the instruction is
        // still open.
        GM.ObjectiveComplete();
        GM.ObjectiveComplete();
        RunToEnd();
        Assert.True(Shown(gc.Interface.LevelComplete));
        Assert.False(Tutorial.TutorialPanel!.ActiveSelf);
        // The timer has to be back under the HUD even though nobody clicked the instruction away.
        Assert.Same(gc.Interface.GameTimer!.Transform.Parent, SceneObject.Find("HUD")!.Transform);
    }

    /// <summary>
    /// Builds a game with two objectives and a tutorial whose cards have a button but no control to
    /// lift. With two objectives, completing the tutorial lowers the open count to 1 without ending
    /// the level. Called without records, it gives a tutorial with nothing to show.
    /// </summary>
    private GameTutorial Fixture(params (int Queue, string Name)[] records)
    {
        GM.InitializeGame();
        new SceneObject("GameController") { Tag = "GameController" }.AddComponent<STG_GameController>(c =>
            c.Levels = [new LevelData { Objectives = [new ObjectivesInfo { Instruction = "a" }, new ObjectivesInfo { Instruction = "b" }] }]);
        Assert.Equal(2, GM.Objectives);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform);
        panel.AddComponent<UiRect>().Stretch();
        // The callback fills in the panel and records, so they are in place before the first step
        // runs the tutorial.
        var tutorial = new SceneObject("Tutorial").AddComponent<GameTutorial>(t =>
        {
            t.TimeScale = 0f;
            t.TutorialPanel = panel;
            foreach (var (queue, name) in records)
            {
                var card = new SceneObject(name, panel.Transform);
                card.AddComponent<UiRect>().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 80));
                // The button is named after its card, which lets a test click a chosen one, such
                // as "B Button".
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
    public void An_empty_tutorial_completes_its_objective_on_the_first_frame()
    {
        var tutorial = Fixture();
        Host.Step();
        Assert.Equal(1, GM.Objectives);
        Assert.Equal(0, tutorial.count);
        // Further frames must not complete the objective a second time, which would lower the
        // count to 0.
        Host.RunFor(3f);
        Assert.Equal(1, GM.Objectives);
    }

    [Fact]
    public void Two_instructions_with_one_queue_number_show_together_and_either_button_moves_on()
    {
        var tutorial = Fixture((1, "A"), (1, "B"), (2, "C"));
        Host.Step();
        Assert.False(tutorial.TutorialPanel!.ActiveSelf);
        Assert.True(Host.RunUntil(() => tutorial.TutorialPanel!.ActiveSelf, 2f));
        Assert.Equal([true, true, false], tutorial.Instructions.Select(r => r.Instruction!.ActiveSelf));
        Assert.Equal(0f, Time.TimeScale);

        Assert.True(Host.Click("B Button"));
        Assert.Equal(1f, Time.TimeScale);
        // One click on B moves the count from 1 to 2, although A was never clicked: a queue number
        // is done as a whole.
        Assert.Equal(2, tutorial.count);
        Assert.True(Host.RunUntil(() => tutorial.TutorialPanel!.ActiveSelf, 2f));
        Assert.Equal([false, false, true], tutorial.Instructions.Select(r => r.Instruction!.ActiveSelf));
        // The last instruction is still open, so no objective has been completed yet.
        Assert.Equal(2, GM.Objectives);
    }
}
