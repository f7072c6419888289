/*
 * Builds the gameplay screen as an object tree and hands its pieces to the scene builder, which
 * passes the panels on to the level controller. Build makes two canvases, the HUD below and the
 * panels above, and starts each panel hidden. Control then runs both ways: button clicks call the
 * controller, while text that depends on the day is written by OnShown handlers at the moment a
 * panel appears. That delay is needed because the scene builder fills in the controller's levels
 * and mode only after Build has returned. Two interaction locks are told which panels cover the
 * HUD and when the settings are open.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using OrvoWorks.Content.Menus;
using OrvoWorks.Content.Riders;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>What the scene builder wires after the screen is built.</summary>
public sealed class ScreenParts
{
    /// <summary>
    /// The scene builder still sets TaskFailed on this object, from the shift's own card, before it
    /// gives it to the controller.
    /// </summary>
    public required GamePlayUI Interface { get; init; }
    /// <summary>
    /// Must stay a direct child of the panels canvas: the scene builder takes this object's parent
    /// as the place for the interval ad's loading card.
    /// </summary>
    public required SceneObject AdsLoadPanel { get; init; }
    public required SceneObject Hud { get; init; }
    public required SceneObject ObjectivePanel { get; init; }
    public required SceneObject RiderControls { get; init; }
    public required Button PauseButton { get; init; }
    /// <summary>The debug keys' hint; only a developer's build has one.</summary>
    public SceneObject? DebugHint { get; init; }
    /// <summary>
    /// In the order of the riders passed to Build, so an index means the same rider in both.
    /// </summary>
    public required PlayerAttributesGameplay[] Players { get; init; }
    /// <summary>
    /// Handed out because its Covers list is still open after Build: the scene builder adds the
    /// interval ad's loading card to it.
    /// </summary>
    public required InteractionLock HudLock { get; init; }
    public required Button StartShiftButton { get; init; }
}

/// <summary>
/// The gameplay screen in the theme of the menus: the HUD (objective line, shift clock, day badge,
/// pause, the rider's controls, in a developer's build the debug hint) and the panels the level controller shows (brief,
/// pause, level complete and failed with rewards and reason, game complete, and the advertisement
/// announcement). The failed-duty card is the shift's own (see <see cref="ShiftScreen"/>). Every panel button answers a key shown on it.
/// </summary>
public static class GamePlayScreen
{
    /// <summary>
    /// The three orders stack the canvases: the tutorial (15) lies over the HUD (10) but under the
    /// panels (20). A new canvas needs a value that keeps this sequence.
    /// </summary>
    public const int HudSortOrder = 10;
    public const int TutorialSortOrder = 15;
    public const int PanelSortOrder = 20;

    /// <summary>
    /// These names become the names of the button objects. Each is distinct across the screen, even
    /// where several panels have a menu or replay button, so a lookup by name finds just one.
    /// </summary>
    public const string PauseButtonName = "PauseButton";
    public const string ResumeButtonName = "ResumeButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string RestartButtonName = "RestartButton";
    public const string MenuButtonName = "MenuButton";
    public const string StartShiftButtonName = "StartShiftButton";
    public const string NextDayButtonName = "NextDayButton";
    public const string ReplayButtonName = "ReplayButton";
    public const string RetryButtonName = "RetryButton";
    public const string FailedMenuButtonName = "FailedMenuButton";
    public const string CompleteMenuButtonName = "CompleteMenuButton";
    public const string FinalMenuButtonName = "FinalMenuButton";
    public const string FinalReplayButtonName = "FinalReplayButton";

    /// <summary>
    /// Anchors are fractions of the parent with y running downwards, so 0 is the top edge and 1 the
    /// bottom. Offsets follow the same axes, which is why items at the right or bottom edge use
    /// negative ones to move inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>
    /// Call this before the controller is configured: it may store the controller's methods and
    /// read its state inside delegates, but must not read level data directly. The riders must come
    /// in the order of RiderCatalogue.Riders, because their controls are matched to the catalogue
    /// by index.
    /// </summary>
    public static ScreenParts Build(STG_GameController gc, IReadOnlyList<SceneObject> riders, RiderCamera camera, LightsSwitch lights, bool developer)
    {
        var hudCanvas = UiKit.Canvas("HUD Canvas", HudSortOrder);
        // The arrows and the stick steer here: they must not also walk a focus over the HUD's
        // buttons, which their keys and pad buttons press.
        hudCanvas.GetComponent<Canvas>()!.KeyboardNavigation = false;
        var hud = new SceneObject("HUD", hudCanvas.Transform);
        hud.AddComponent<UiRect>().Stretch();
        // One group over the whole HUD, so the lock below can act on the objective, clock, badge
        // and rider controls together.
        var hudGroup = hud.AddComponent<ControlGroup>();

        var objectivePanel = ObjectivePanel(hud.Transform, out var objectiveText);
        var (timerPanel, timerText) = ShiftClock(hud.Transform);
        DayBadgeBox(hud.Transform, gc);
        var pause = UiKit.Button(hud.Transform, PauseButtonName, "II", TopRight, new Vector2(-20, 20), new Vector2(72, 72), Theme.Steel, Key.Escape);
        // Start pauses as on any pad; B does too, as Escape does.
        pause.PadShortcut = PadButton.Start;
        pause.OnClick.AddPersistentListener(gc.PauseGame);
        // Lifted out of the HUD by the tutorial it keeps its look while it is locked.
        pause.DisabledTint = pause.NormalTint;
        var (controls, players) = RiderControls(hud.Transform, riders, camera, lights);
        var debugHint = developer ? DebugHint(hud.Transform) : null;

        // The panels get a canvas of their own, outside the HUD's control group, so locking the
        // HUD does not lock the panel that covers it.
        var panelCanvas = UiKit.Canvas("Panels Canvas", PanelSortOrder);
        var p = panelCanvas.Transform;
        var (brief, briefingText, startShift) = BriefPanel(p, gc);
        var pauseScreen = PauseScreen(p, gc);
        var failed = LevelFailedPanel(p, gc);
        var complete = LevelCompletePanel(p, gc);
        var gameComplete = GameCompletePanel(p, gc);
        var (rewards, rewardTexts) = RewardsPanel(p);
        var (reasonPanel, reasonIcon, reasonText) = ReasonPanel(p);
        var adsPanel = AdsLoadPanel(p);

        // In survival play the results card follows the failed card; it takes its place.
        complete.GetComponent<OnShown>()!.Shown += () =>
        {
            // Added with += to the handler LevelCompletePanel has already set, so the title and
            // button texts are still written. In level mode nothing happens here.
            if (GameManager.Instance.CurrentGameMode != GameMode.LevelMode)
            {
                failed.SetActive(false);
            }
        };

        // Comes after the panels because it lists them as covers; a new full-screen panel has to
        // be added to that list too. Blocked is a delegate, so the end of the level and the
        // settings panel are looked up each time it is asked, not fixed at build time.
        var hudLock = hud.AddComponent<InteractionLock>(l =>
        {
            l.Group = hudGroup;
            l.Buttons.Add(pause);
            l.Covers.AddRange([pauseScreen, brief, failed, complete, gameComplete, adsPanel]);
            l.Blocked = () => gc.LevelEnded || SettingsOpen();
        });
        // The settings are opened from the pause screen and lie over it, so its buttons have to be
        // locked for as long as the settings panel is showing.
        pauseScreen.AddComponent<InteractionLock>(l =>
        {
            l.Group = pauseScreen.GetComponent<ControlGroup>();
            l.Blocked = SettingsOpen;
        });

        // This is the controller's view of the screen: it finds panels and texts through these
        // properties, so one left out here is one it cannot show or write.
        var ui = new GamePlayUI
        {
            PauseScreen = pauseScreen,
            LevelBrief = brief,
            LevelComplete = complete,
            LevelFailed = failed,
            GameComplete = gameComplete,
            RewardsPanel = rewards,
            RewardsText = rewardTexts,
            ReasonPanel = reasonPanel,
            ReasonIcon = reasonIcon,
            ReasonText = reasonText,
            GameTimer = timerPanel,
            TimerText = timerText,
            BriefingText = briefingText,
            ObjectiveText = objectiveText,
        };
        return new ScreenParts
        {
            Interface = ui,
            AdsLoadPanel = adsPanel,
            Hud = hud,
            ObjectivePanel = objectivePanel,
            RiderControls = controls,
            PauseButton = pause,
            DebugHint = debugHint,
            Players = players,
            HudLock = hudLock,
            StartShiftButton = startShift,
        };
    }

    /// <summary>
    /// The pattern also covers the missing cases: with no settings instance, one no longer alive,
    /// or no panel, it yields false instead of throwing.
    /// </summary>
    private static bool SettingsOpen() => STG_GameSettings.Instance is { Alive: true, SettingsPanel.ActiveInHierarchy: true };

    // ---- HUD ---------------------------------------------------------------------------------

    private static SceneObject ObjectivePanel(Transform hud, out Text objectiveText)
    {
        // Three lines: the task, the next step with its key, and an overtime note.
        var panel = UiKit.Box(hud, "Objective Panel", TopLeft, new Vector2(20, 20), new Vector2(500, 124));
        // Display panels do not take pointer hits, so a click on one is not swallowed by mere
        // decoration.
        UiKit.Panel(panel, Theme.PanelDeep, radius: 18f).RaycastTarget = false;
        var caption = UiKit.LabelAt(panel.Transform, "Caption", "OBJECTIVE", Theme.SmallSize * 0.8f, TopLeft, new Vector2(18, 10), new Vector2(300, 22), TextAlign.MiddleLeft, Theme.Amber);
        caption.Bold = true;
        objectiveText = UiKit.Label(panel.Transform, "ObjectiveText", "", Theme.SmallSize + 2f, TextAlign.UpperLeft);
        // The inset of 36 keeps the text clear of the caption, which ends at 10 + 22 = 32.
        objectiveText.SceneObject.GetComponent<UiRect>()!.Stretch(18, 36, 16, 8);
        return panel;
    }

    private static (SceneObject Panel, Text Text) ShiftClock(Transform hud)
    {
        var panel = UiKit.Box(hud, "GameTimer", TopCentre, new Vector2(0, 20), new Vector2(230, 80));
        // A radius of half the height (80 / 2) rounds the ends into a pill; change the two
        // together.
        UiKit.Panel(panel, Theme.PanelDeep, radius: 40f).RaycastTarget = false;
        UiKit.Icon(panel.Transform, "Clock Icon", GamePlayIcons.Clock(), new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(48, 48));
        UiKit.LabelAt(panel.Transform, "Caption", "SHIFT CLOCK", Theme.SmallSize * 0.7f, new Vector2(0f, 0f), new Vector2(72, 10), new Vector2(140, 18), TextAlign.MiddleLeft, Theme.TextMuted);
        // The time given here is only the text the label is built with. This class does not write
        // it again, but hands the label out as TimerText.
        var text = UiKit.LabelAt(panel.Transform, "TimerText", "08:00", Theme.HeadingSize, new Vector2(0f, 1f), new Vector2(70, -6), new Vector2(150, 50), TextAlign.MiddleLeft);
        text.Bold = true;
        return (panel, text);
    }

    private static void DayBadgeBox(Transform hud, STG_GameController gc)
    {
        // Placed to the left of the pause button: its margin of 20 plus its width of 72 makes 92,
        // so 106 leaves a gap of 14. Both are centred on the same height, 24 + 32 = 20 + 36 = 56.
        var badge = UiKit.Box(hud, "Day Badge", TopRight, new Vector2(-106, 24), new Vector2(206, 64));
        UiKit.Panel(badge, Theme.PanelDeep, radius: 32f).RaycastTarget = false;
        UiKit.Icon(badge.Transform, "Badge Icon", MenuIcons.Badge(), new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(44, 44));
        var label = UiKit.LabelAt(badge.Transform, "DayTitle", "", Theme.BodySize - 2f, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(140, 44), TextAlign.MiddleLeft);
        label.Bold = true;
        // The label starts empty; the component gets the controller and the label, as the day is
        // not yet known while the screen is built.
        badge.AddComponent<DayBadge>(d =>
        {
            d.Controller = gc;
            d.Label = label;
        });
    }

    /// <summary>
    /// One group of on-screen controls per rider, stacked in one place; the level controller shows
    /// only the current rider's group.
    /// </summary>
    private static (SceneObject Box, PlayerAttributesGameplay[] Players) RiderControls(Transform hud, IReadOnlyList<SceneObject> riders, RiderCamera camera, LightsSwitch lights)
    {
        // Above the walking and riding pads of the gameplay HUD.
        var box = UiKit.Box(hud, "Rider Controls", BottomLeft, new Vector2(20, -262), new Vector2(290, 96));
        var players = new PlayerAttributesGameplay[riders.Count];
        for (var i = 0; i < riders.Count; i++)
        {
            // Matches rider and catalogue entry by position alone. A list in another order would
            // show the wrong name and livery, and one longer than the catalogue would fail here.
            var entry = RiderCatalogue.Riders[i];
            var group = new SceneObject("Controls " + entry.Name, box.Transform);
            group.AddComponent<UiRect>().Stretch();
            var card = UiKit.Panel(group, Theme.PanelDeep, radius: 18f);
            card.RaycastTarget = false;
            var stripe = UiKit.Box(group.Transform, "Livery", new Vector2(0f, 0f), new Vector2(0, 0), new Vector2(8, 96));
            var stripeImage = stripe.AddComponent<Image>();
            stripeImage.Color = entry.Livery.Stripe;
            stripeImage.CornerRadius = 5f;
            stripeImage.RaycastTarget = false;
            var name = UiKit.LabelAt(group.Transform, "RiderName", entry.Name.ToUpperInvariant(), Theme.SmallSize * 0.8f, TopLeft, new Vector2(20, 8), new Vector2(260, 22), TextAlign.MiddleLeft, Theme.Amber);
            name.Bold = true;
            // No key is given here, unlike the panel buttons: the button is tied to the game
            // action, and Bind's result is the button used from here on.
            var lightsButton = UiKit.Bind(UiKit.Button(group.Transform, "LightsButton", "Lights", BottomLeft, new Vector2(20, -12), new Vector2(120, 48), Theme.PoliceRed), GameAction.Lights);
            lightsButton.OnClick.AddPersistentListener(lights.Toggle);
            // The look asks the shared switch for its state and keeps no copy, so the groups of
            // different riders agree after the lights are toggled from any of them.
            lightsButton.SceneObject.AddComponent<SwitchLook>(l =>
            {
                l.Button = lightsButton;
                l.Caption = "LIGHTS";
                l.IsOn = () => lights.LightsOn;
            });
            var cameraButton = UiKit.Bind(UiKit.Button(group.Transform, "CameraButton", "Camera", BottomLeft, new Vector2(152, -12), new Vector2(120, 48), Theme.PoliceBlue), GameAction.Camera);
            cameraButton.OnClick.AddPersistentListener(camera.ToggleView);
            // Pairs the rider's anchor with its group of controls, so the controller can switch
            // both by the same index.
            players[i] = new PlayerAttributesGameplay
            {
                PlayerObject = riders[i],
                PlayerControls = group.AddComponent<ControlGroup>(),
            };
        }
        return (box, players);
    }

    private static SceneObject DebugHint(Transform hud)
    {
        // Starts below the objective panel, which ends at 20 + 124 = 144, leaving a gap of 16.
        var hint = UiKit.Box(hud, "Debug Hint", TopLeft, new Vector2(20, 160), new Vector2(300, 108));
        UiKit.Panel(hint, new Color(0.05f, 0.08f, 0.13f, 0.72f), radius: 14f, outline: false).RaycastTarget = false;
        UiKit.LabelAt(hint.Transform, "Caption", "DEBUG KEYS", Theme.SmallSize * 0.7f, TopLeft, new Vector2(14, 8), new Vector2(270, 18), TextAlign.MiddleLeft, Theme.Amber).Bold = true;
        // The F8 and F7 labels are plain text, so they have to be edited by hand if the debug keys
        // change; the spawn line below reads its key from DutyDebugPanel.
        UiKit.LabelAt(hint.Transform, "Complete", "[F8]  report at the duty post", Theme.SmallSize * 0.8f, TopLeft, new Vector2(14, 30), new Vector2(270, 22), TextAlign.MiddleLeft, Theme.TextMuted);
        UiKit.LabelAt(hint.Transform, "Fail", "[F7]  fail the shift", Theme.SmallSize * 0.8f, TopLeft, new Vector2(14, 54), new Vector2(270, 22), TextAlign.MiddleLeft, Theme.TextMuted);
        UiKit.LabelAt(hint.Transform, "Spawn", "[" + KeyNames.Label(DutyDebugPanel.ToggleKey) + "]  spawn a duty", Theme.SmallSize * 0.8f, TopLeft, new Vector2(14, 78), new Vector2(270, 22), TextAlign.MiddleLeft, Theme.TextMuted);
        return hint;
    }

    // ---- panels --------------------------------------------------------------------------------

    private static (SceneObject Panel, Text BriefingText, Button Start) BriefPanel(Transform parent, STG_GameController gc)
    {
        var sheet = Sheet(parent, "LevelBrief", new Vector2(700, 420), out var card);
        Heading(card, "BRIEFING", 26, Theme.TextLight);
        var day = Subheading(card, "", 84);
        Rule(card, 118);
        var text = UiKit.LabelAt(card, "BriefingText", "", Theme.BodySize - 2f, TopCentre, new Vector2(0, 140), new Vector2(600, 150), TextAlign.UpperLeft);
        var start = CardButton(card, StartShiftButtonName, "Start shift", new Vector2(0, -26), new Vector2(300, 66), Theme.Go, Key.Enter);
        // One press closes the sheet and starts the clock. As the sheet also briefs single duties,
        // both calls are made again on each "Continue" during the shift.
        start.OnClick.AddPersistentListener(gc.HideLevelBrief);
        start.OnClick.AddPersistentListener(gc.EnableGameTimer);
        var startLabel = start.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        sheet.AddComponent<OnShown>(s => s.Shown = () =>
        {
            // Written on showing, when the controller knows its level. For a title of "DAY 3" the
            // line could read "Day 3 • shift 08:00 to 16:00".
            day.Content = Capitalised(DayBadge.Title(gc)) + " \u2022 " + ShiftLine(gc);
            // The same sheet briefs each duty during the shift: then it only sends the rider on.
            if (startLabel is not null)
            {
                // Without a shift manager, or before it has assigned the day's duties, the pattern
                // does not match and the label stays "Start shift".
                startLabel.Content = Task_Manager.instance is { dailyTasksAssigned: true } ? "Continue" : "Start shift";
            }
        });
        return (sheet, text, start);
    }

    private static SceneObject PauseScreen(Transform parent, STG_GameController gc)
    {
        var sheet = Sheet(parent, "PauseScreen", new Vector2(470, 500), out var card);
        // Build fetches this group from the sheet for the pause screen's lock, so it has to be
        // added here.
        sheet.AddComponent<ControlGroup>();
        Heading(card, "PAUSED", 26, Theme.TextLight);
        var line = Subheading(card, "", 84);
        Rule(card, 118);
        var y = 148f;
        // One row per button, top to bottom. Resume shares Escape with the HUD's pause button, so
        // the two must not be live at once; Build lists this sheet among the covers of the HUD's
        // lock for that.
        foreach (var (name, label, key, colour, action) in new (string, string, Key, Color, Action)[]
        {
            (ResumeButtonName, "Resume", Key.Escape, Theme.Go, gc.ResumeGame),
            (SettingsButtonName, "Settings", Key.S, Theme.PoliceBlue, gc.OpenSettings),
            (RestartButtonName, "Restart shift", Key.R, Theme.PoliceBlue, gc.LoadCurrentLevel),
            (MenuButtonName, "Main menu", Key.M, Theme.Steel, gc.LoadPreviousLevel),
        })
        {
            var b = UiKit.Button(card, name, label, TopCentre, new Vector2(0, y), new Vector2(340, 62), colour, key);
            b.OnClick.AddPersistentListener(action);
            if (name == ResumeButtonName)
            {
                b.PadShortcut = PadButton.Start; // Start pauses and resumes
            }
            // A step of 78 is the button height of 62 plus a gap of 16. The four rows start at
            // 148, 226, 304 and 382, and the last ends at 444 on a card 500 high; a fifth would
            // not fit.
            y += 78f;
        }
        sheet.AddComponent<OnShown>(s => s.Shown = () => line.Content = Capitalised(DayBadge.Title(gc)) + " \u2022 " + ShiftLine(gc));
        return sheet;
    }

    private static SceneObject LevelCompletePanel(Transform parent, STG_GameController gc)
    {
        var sheet = Sheet(parent, "LevelComplete", new Vector2(760, 640), out var card);
        UiKit.Icon(card, "Badge", MenuIcons.Badge(), TopCentre, new Vector2(0, -40), new Vector2(96, 96));
        var title = Heading(card, "", 62, Theme.Amber);
        var sub = Subheading(card, "", 116);
        var menu = CardButton(card, CompleteMenuButtonName, "Menu", new Vector2(-250, -28), new Vector2(200, 64), Theme.Steel, Key.M);
        var replay = CardButton(card, ReplayButtonName, "Replay", new Vector2(0, -28), new Vector2(200, 64), Theme.PoliceBlue, Key.R);
        var next = CardButton(card, NextDayButtonName, "Next day", new Vector2(250, -28), new Vector2(220, 64), Theme.Go, Key.Enter);
        // The report starts at 156, just under the subtitle, which ends at 116 + 30 = 146.
        ShiftReport.Build(card, gc, 156);
        menu.OnClick.AddPersistentListener(gc.LoadPreviousLevel);
        replay.OnClick.AddPersistentListener(gc.LoadCurrentLevel);
        next.OnClick.AddPersistentListener(gc.LoadNextLevel);
        // Looked up once while building, so a button without a "Label" child fails here at once
        // and not when the shift ends.
        var nextLabel = next.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        // Plain assignment is right only because this is the first handler; Build adds its own
        // afterwards, and assigning there would drop this one.
        sheet.AddComponent<OnShown>(s => s.Shown = () =>
        {
            var survival = GameManager.Instance.CurrentGameMode != GameMode.LevelMode;
            title.Content = survival ? "SURVIVAL SHIFT OVER" : DayBadge.Title(gc) + " COMPLETE";
            sub.Content = survival
                ? "You kept the city moving for the whole shift."
                : "Shift report filed. Well done, officer.";
            // Only the wording changes: in survival play "Done" still calls LoadNextLevel, so the
            // controller decides where it leads.
            nextLabel.Content = survival ? "Done" : "Next day";
        });
        return sheet;
    }

    private static SceneObject LevelFailedPanel(Transform parent, STG_GameController gc)
    {
        var sheet = Sheet(parent, "LevelFailed", new Vector2(760, 640), out var card);
        var title = Heading(card, "", 40, Theme.PoliceRed);
        Subheading(card, "The shift has to be ridden again.", 100);
        var menu = CardButton(card, FailedMenuButtonName, "Menu", new Vector2(-140, -28), new Vector2(220, 64), Theme.Steel, Key.M);
        var retry = CardButton(card, RetryButtonName, "Retry", new Vector2(140, -28), new Vector2(220, 64), Theme.Go, Key.Enter);
        ShiftReport.Build(card, gc, 140);
        menu.OnClick.AddPersistentListener(gc.LoadPreviousLevel);
        retry.OnClick.AddPersistentListener(gc.LoadCurrentLevel);
        // Survival play has no day to name, so the title falls back to a general one.
        sheet.AddComponent<OnShown>(s => s.Shown = () =>
            title.Content = GameManager.Instance.CurrentGameMode == GameMode.LevelMode ? DayBadge.Title(gc) + " FAILED" : "SHIFT FAILED");
        return sheet;
    }

    private static SceneObject GameCompletePanel(Transform parent, STG_GameController gc)
    {
        // The texts are fixed, so this sheet needs no OnShown handler.
        var sheet = Sheet(parent, "GameComplete", new Vector2(760, 480), out var card);
        UiKit.Icon(card, "Badge", MenuIcons.Badge(), TopCentre, new Vector2(0, -40), new Vector2(96, 96));
        Heading(card, "EVERY DAY DONE!", 62, Theme.Amber);
        Subheading(card, "You rode every shift of the city patrol. The chief is impressed.", 116);
        var replay = CardButton(card, FinalReplayButtonName, "Replay", new Vector2(-140, -28), new Vector2(220, 64), Theme.PoliceBlue, Key.R);
        var menu = CardButton(card, FinalMenuButtonName, "Menu", new Vector2(140, -28), new Vector2(220, 64), Theme.Go, Key.Enter);
        replay.OnClick.AddPersistentListener(gc.LoadCurrentLevel);
        // On the last playable day the next level is the way back.
        menu.OnClick.AddPersistentListener(gc.LoadNextLevel);
        return sheet;
    }

    private static (SceneObject Panel, Text[] Texts) RewardsPanel(Transform parent)
    {
        // Hangs on the canvas and not inside a card, so it can appear with different result
        // sheets. Centred 166 below the middle it spans 111 to 221, just above the buttons of a
        // card 640 high, which start at 320 - 28 - 64 = 228. The reason panel uses the same spot,
        // so the two would overlap if shown together.
        var panel = Hidden(UiKit.Box(parent, "RewardsPanel", Centre, new Vector2(0, 166), new Vector2(540, 110)));
        UiKit.Panel(panel, Theme.PanelDeep, radius: 20f).RaycastTarget = false;
        UiKit.LabelAt(panel.Transform, "Caption", "REWARDS", Theme.SmallSize * 0.8f, TopCentre, new Vector2(0, 8), new Vector2(300, 22), color: Theme.TextMuted).Bold = true;
        // Index 0 is coins and index 1 gems, the order in which the scene builder lists each
        // level's rewards. The icon, name and colour arrays below must keep it as well.
        var texts = new Text[2];
        var icons = new[] { MenuIcons.Coin(), MenuIcons.Gem() };
        var names = new[] { "coins", "gems" };
        var colours = new[] { Theme.Amber, Theme.GemBlue };
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -130f : 130f;
            var slot = UiKit.Box(panel.Transform, "Reward " + i, Centre, new Vector2(x, 14), new Vector2(240, 64));
            UiKit.Icon(slot.Transform, "Icon", icons[i], new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(54, 54));
            var amount = UiKit.LabelAt(slot.Transform, "RewardText" + i, "0", Theme.HeadingSize, new Vector2(0f, 0.5f), new Vector2(70, -8), new Vector2(160, 44), TextAlign.MiddleLeft, colours[i]);
            amount.Bold = true;
            UiKit.LabelAt(slot.Transform, "Unit", names[i], Theme.SmallSize * 0.8f, new Vector2(0f, 0.5f), new Vector2(72, 20), new Vector2(160, 20), TextAlign.MiddleLeft, Theme.TextMuted);
            texts[i] = amount;
        }
        return (panel, texts);
    }

    private static (SceneObject Panel, Image Icon, Text Text) ReasonPanel(Transform parent)
    {
        var panel = Hidden(UiKit.Box(parent, "ReasonPanel", Centre, new Vector2(0, 166), new Vector2(600, 100)));
        var bg = UiKit.Panel(panel, new Color(0.36f, 0.07f, 0.1f, 0.94f), radius: 20f, outline: false);
        // The panel is made without the theme's outline and gets a red one of its own instead.
        bg.OutlineWidth = 2f;
        bg.OutlineColor = Theme.PoliceRed;
        bg.RaycastTarget = false;
        var iconBox = UiKit.Box(panel.Transform, "ReasonIcon", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(72, 72));
        // No picture is set here; the icons come with the controller's game-over reasons.
        var icon = iconBox.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var text = UiKit.LabelAt(panel.Transform, "ReasonText", "", Theme.BodySize, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(470, 90), TextAlign.MiddleLeft);
        text.Bold = true;
        return (panel, icon, text);
    }

    private static SceneObject AdsLoadPanel(Transform parent)
    {
        var sheet = Sheet(parent, "AdsLoadPanel", new Vector2(560, 240), out var card);
        Heading(card, "ADVERTISEMENT", 30, Theme.Amber);
        var label = UiKit.LabelAt(card, "Countdown", "", Theme.BodySize, TopCentre, new Vector2(0, 100), new Vector2(500, 40));
        UiKit.LabelAt(card, "Thanks", "Thank you for keeping the city patrol free to play.", Theme.SmallSize, TopCentre, new Vector2(0, 150), new Vector2(500, 40), color: Theme.TextMuted);
        // The label is built empty and left to the countdown component, which is its only writer
        // in this class.
        sheet.AddComponent<AdCountdown>(c => c.Label = label);
        return sheet;
    }

    // ---- pieces --------------------------------------------------------------------------------

    /// <summary>A dimmed, click-catching sheet with a centred card, built hidden.</summary>
    private static SceneObject Sheet(Transform parent, string name, Vector2 cardSize, out Transform card)
    {
        // The sheet is hidden before the caller fills it and attaches OnShown, so building it does
        // not count as showing it while the controller is still unconfigured. The card is found by
        // the name "Card" that UiKit.Modal gives it.
        var sheet = Hidden(UiKit.Modal(parent, name, cardSize));
        card = sheet.Transform.Find("Card")!;
        return sheet;
    }

    private static SceneObject Hidden(SceneObject panel)
    {
        panel.SetActive(false);
        return panel;
    }

    private static Text Heading(Transform card, string text, float top, Color colour)
    {
        var t = UiKit.LabelAt(card, "Title", text, Theme.HeadingSize, TopCentre, new Vector2(0, top), new Vector2(700, 52), color: colour);
        t.Bold = true;
        t.Shadow = true;
        return t;
    }

    private static Text Subheading(Transform card, string text, float top) =>
        UiKit.LabelAt(card, "Subtitle", text, Theme.SmallSize + 2f, TopCentre, new Vector2(0, top), new Vector2(680, 30), color: Theme.TextMuted);

    /// <summary>
    /// Callers pass 118, which puts the line just under a subtitle at 84 that is 30 high and so
    /// ends at 114.
    /// </summary>
    private static void Rule(Transform card, float top)
    {
        var rule = UiKit.Box(card, "Rule", TopCentre, new Vector2(0, top), new Vector2(120, 4));
        var img = rule.AddComponent<Image>();
        img.Color = Theme.Amber;
        img.RaycastTarget = false;
    }

    /// <summary>
    /// The offset is measured from the middle of the card's bottom edge, so a negative y lifts the
    /// button: -28 leaves 28 free beneath it.
    /// </summary>
    private static Button CardButton(Transform card, string name, string label, Vector2 offsetFromBottom, Vector2 size, Color colour, Key key) =>
        UiKit.Button(card, name, label, BottomCentre, offsetFromBottom, size, colour, key);

    /// <summary>
    /// Turns the level's length into time of day. With a start of 480, a LevelTime of 240 and 2
    /// clock minutes per second, the end is 480 + 480 = 960, giving "shift 08:00 to 16:00".
    /// </summary>
    private static string ShiftLine(STG_GameController gc)
    {
        var start = gc.ShiftStartMinuteOfDay;
        var end = start + gc.LevelTime * gc.ClockMinutesPerSecond;
        return "shift " + Clock(start) + " to " + Clock(end);
    }

    /// <summary>
    /// The hours wrap at midnight: 1500 gives 1500 / 60 = 25, then 25 % 24 = 1, so "01:00". Expects
    /// a minute count of zero or more, as a negative one would put a minus sign into the text.
    /// </summary>
    private static string Clock(int minuteOfDay) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minuteOfDay / 60 % 24, minuteOfDay % 60);

    /// <summary>
    /// Turns "DAY 3" into "Day 3". Empty text is returned as it is, because reading its first
    /// character would throw.
    /// </summary>
    private static string Capitalised(string text) =>
        text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..].ToLowerInvariant();
}
