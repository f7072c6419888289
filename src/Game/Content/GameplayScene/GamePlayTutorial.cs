using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GameplayScene;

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

    private static string KeyOf(GameAction action) => ControlPrompts.Of(action);

    /// <summary>How to ride, in the terms of the device the player holds.</summary>
    private static string Ride() => ControlPrompts.Device == InputDevice.Pad
        ? "Ride with the left stick to steer, " + ControlPrompts.Label(GameAction.Throttle) + " for throttle and " + ControlPrompts.Label(GameAction.Brake) + " to brake and back up."
        : "Ride with " + string.Join(" ", new[] { GameAction.Throttle, GameAction.SteerLeft, GameAction.Brake, GameAction.SteerRight }.Select(ControlPrompts.Label))
            + (ControlBindings.Current.KeysOf(GameAction.Throttle).Contains(Key.Up) ? " or the arrow keys." : ".");

    public static GameTutorial Build(Transform levelObject, ScreenParts screen)
    {
        var root = new SceneObject("Tutorial", levelObject);
        root.SetActive(false);
        var canvas = UiKit.Canvas("Tutorial Canvas", GamePlayScreen.TutorialSortOrder, root.Transform);
        var panel = UiKit.Fill(canvas.Transform, PanelName, new Color(0.02f, 0.03f, 0.06f, 0.72f));

        // Every key named here is one the player's build answers; the developer's keys are taught
        // only in the developer's build. The tips name the pad's buttons once the pad is used.
        var steps = new List<(Transform? Target, Func<string> Text, Vector2 Anchor, Vector2 Position, string Arrow)>
        {
            (screen.ObjectivePanel.Transform,
                () => "Your objective is written up here: what to do now and the " + (ControlPrompts.Device == InputDevice.Pad ? "button" : "key") + " to press. The amber arrow on screen points the way.",
                TopLeft, new Vector2(20, 160), "\u2191"),
            (screen.Interface.GameTimer!.Transform,
                () => "The shift clock shows the time of day. It stops while the game is paused; past the end of the shift it turns red and counts the overtime.",
                TopCentre, new Vector2(0, 116), "\u2191"),
            (screen.RiderControls.Transform,
                () => "Your patrol card: " + KeyOf(GameAction.Lights) + " switches the police lights and siren, " + KeyOf(GameAction.Camera) + " changes the camera. Each button shows its " + (ControlPrompts.Device == InputDevice.Pad ? "button." : "key."),
                BottomLeft, new Vector2(20, -374), "\u2193"),
            (screen.PauseButton.SceneObject.Transform,
                () => "Pause the shift here or with " + KeyOf(GameAction.Pause) + " at any time: resume, change the settings, restart or go back to the menu.",
                TopRight, new Vector2(-20, 110), "\u2191"),
            (null,
                () => Ride() + " " + KeyOf(GameAction.GetOn) + " gets on and off the bike, " + KeyOf(GameAction.Siren) + " switches the siren. "
                + "At the duty post press " + KeyOf(GameAction.TakeDuties) + " to take your duties and " + KeyOf(GameAction.Report) + " to report; "
                + KeyOf(GameAction.Action) + " does the action shown on screen.",
                new Vector2(0.5f, 0.5f), new Vector2(0, 0), "\u2022"),
        };
        // The debug keys are a developer's: a player's tutorial does not teach them.
        if (screen.DebugHint is { } debugHint)
        {
            steps.Add((debugHint.Transform,
                () => "Until the duties arrive, F8 reports you at the duty post and F7 fails the shift, so every ending can be tried.",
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
            var card = UiKit.Box(panel.Transform, "Instruction " + (i + 1), anchor, position, new Vector2(440, 200));
            UiKit.Panel(card, Theme.Panel, radius: 18f);
            var step = UiKit.LabelAt(card.Transform, "Step", arrow + "  TIP " + (i + 1) + " OF " + steps.Count, Theme.SmallSize * 0.8f, TopLeft, new Vector2(18, 12), new Vector2(300, 22), TextAlign.MiddleLeft, Theme.Amber);
            step.Bold = true;
            var tip = UiKit.LabelAt(card.Transform, "Text", text(), Theme.SmallSize, TopLeft, new Vector2(18, 40), new Vector2(404, 96), TextAlign.UpperLeft);
            tip.SceneObject.AddComponent<PromptText>(p =>
            {
                p.Label = tip;
                p.Compose = text;
            });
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
