using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GamePlay;

/// <summary>
/// The first day's tutorial: one instruction for each control of the gameplay screen, each
/// lifting its control above a dimming panel. Built hidden under the first day's level objects,
/// so it exists only when day 1 is played; the brief's start button switches it on.
/// </summary>
public static class GamePlayTutorial
{
    public const string PanelName = "TutorialPanel";
    public const string GotItButtonName = "GotItButton";

    /// <summary>Game time stands still while an instruction is read.</summary>
    public const float InstructionTimeScale = 0f;

    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);

    public static GameTutorial Build(Transform levelObject, ScreenParts screen)
    {
        var root = new SceneObject("Tutorial", levelObject);
        root.SetActive(false);
        var canvas = UiKit.Canvas("Tutorial Canvas", GamePlayScreen.TutorialSortOrder, root.Transform);
        var panel = UiKit.Fill(canvas.Transform, PanelName, new Color(0.02f, 0.03f, 0.06f, 0.72f));

        var steps = new List<(Transform Target, string Text, Vector2 Anchor, Vector2 Position, string Arrow)>
        {
            (screen.ObjectivePanel.Transform,
                "Your objective is written up here. Today: learn this screen, then report to the duty post at the end of the shift.",
                TopLeft, new Vector2(20, 128), "\u2191"),
            (screen.Interface.GameTimer!.Transform,
                "The shift clock shows the time of day. Every shift starts at 08:00; the clock turns amber when you work overtime.",
                TopCentre, new Vector2(0, 116), "\u2191"),
            (screen.RiderControls.Transform,
                "Your bike's controls: Lights switches the police lights, Camera changes the view. Their keys are shown on them.",
                // Above the rider's card, which the lifted card would otherwise cover.
                BottomLeft, new Vector2(20, -370), "\u2193"),
            (screen.PauseButton.SceneObject.Transform,
                "Pause the shift here or with Esc at any time: resume, change the settings, restart or go back to the menu.",
                TopRight, new Vector2(-20, 110), "\u2191"),
        };
        // The debug keys are a developer's: a player's tutorial does not teach them.
        if (screen.DebugHint is { } debugHint)
        {
            steps.Add((debugHint.Transform,
                "Until the duties arrive, F8 reports you at the duty post and F7 fails the shift, so every ending can be tried.",
                TopLeft, new Vector2(340, 140), "\u2190"));
        }

        var tutorial = root.AddComponent<GameTutorial>(t =>
        {
            t.InstructionDelay = 1f;
            t.TimeScale = InstructionTimeScale;
            t.TutorialPanel = panel;
        });
        for (var i = 0; i < steps.Count; i++)
        {
            var (target, text, anchor, position, arrow) = steps[i];
            var card = UiKit.Box(panel.Transform, "Instruction " + (i + 1), anchor, position, new Vector2(440, 184));
            UiKit.Panel(card, Theme.Panel, radius: 18f);
            var step = UiKit.LabelAt(card.Transform, "Step", arrow + "  TIP " + (i + 1) + " OF " + steps.Count, Theme.SmallSize * 0.8f, TopLeft, new Vector2(18, 12), new Vector2(300, 22), TextAlign.MiddleLeft, Theme.Amber);
            step.Bold = true;
            UiKit.LabelAt(card.Transform, "Text", text, Theme.SmallSize, TopLeft, new Vector2(18, 40), new Vector2(404, 76), TextAlign.UpperLeft);
            UiKit.Button(card.Transform, GotItButtonName, "Got it", new Vector2(1f, 1f), new Vector2(-16, -14), new Vector2(170, 50), Theme.Go, Key.Enter);
            tutorial.Instructions.Add(new GameTutorial.Tutorial
            {
                QueueID = i + 1,
                Instruction = card,
                TargetObject = target,
            });
        }
        screen.HudLock.Covers.Add(panel);
        screen.StartShiftButton.OnClick.AddPersistentListener(() => root.SetActive(true));
        return tutorial;
    }
}
