/*
 * Lays out the day picker on one canvas, then hands the finished widgets to an STG_LevelSelection
 * component together with the day briefs and the scenes before and after it. DayCard makes each
 * card and returns its button; the list of those buttons, in day order, ties a card to the note
 * for its day. LockedDayReason is passed on as a callback, so it reads the save when a note asks
 * for its text and not while the screen is built. The order matters: the controller needs the
 * widgets, and the click listeners need the controller.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Menus;
using OrvoWorks.Content.Ui;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Settings;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content;

/// <summary>
/// The level selection: ten days of duty as cards over the city, the chosen day's brief, the
/// balances, and the buttons back to the menu and on to the rider.
/// </summary>
public static class LevelSelectionScene
{
    /// <summary>
    /// Tied to three other places: DayBriefs holds one entry per day, Build sizes the panel for two
    /// rows of five, and DayCard has distinct keys for ten cards. An eleventh day needs all three
    /// extended.
    /// </summary>
    public const int Days = 10;

    /// <summary>The brief of each day, index = day − 1.</summary>
    public static readonly string[] DayBriefs =
    [
        "Day 1 \u2013 First shift in the old town. One to three duties; complete at least half of them to pass.",
        "Day 2 \u2013 Market day: parked cars everywhere. One to three duties.",
        "Day 3 \u2013 School run and morning rush. One to three duties.",
        "Day 4 \u2013 The highway unit is watching you. Three or four duties.",
        "Day 5 \u2013 A busy Friday across the city. Three or four duties.",
        "Day 6 \u2013 Weekend traffic and a VIP visit expected. Four or five duties.",
        "Day 7 \u2013 Street race rumours on the ring road. Four or five duties.",
        "Day 8 \u2013 Roadworks and accidents downtown. Four or five duties.",
        "Day 9 \u2013 The mayor's convoy crosses town. Four or five duties.",
        "Day 10 \u2013 The longest shift of them all. Four or five duties.",
    ];

    private static readonly Vector2 CardSize = new(170, 136);

    public static void Build(Scene scene)
    {
        CityBackdrop.Build();

        var canvas = UiKit.Canvas("Level Canvas");
        // The shade covers the whole canvas, so it is taken out of raycasts; it should only darken
        // the city, not catch clicks.
        UiKit.Fill(canvas.Transform, "Shade", new Color(0.03f, 0.05f, 0.09f, 0.45f)).GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Header(canvas.Transform, "CHOOSE YOUR SHIFT", "Each day brings more duties");
        var back = UiKit.Button(canvas.Transform, "BackButton", "\u25C0 BACK", new Vector2(0f, 0f), new Vector2(24, 28), new Vector2(170, 60), Theme.Steel, Key.Escape);
        var (coins, gems) = UiKit.CurrencyBar(canvas.Transform, "Balance", new Vector2(1f, 0f), new Vector2(-24, 30));
        canvas.AddComponent<CurrencyCounter>(c =>
        {
            c.Coins = coins;
            c.Gems = gems;
        });

        // Five cards and four gaps of 22 across, two cards and one gap down: 5 * 170 + 4 * 22 =
        // 938 by 2 * 136 + 22 = 294.
        var panelSize = new Vector2(5 * CardSize.X + 4 * 22, 2 * CardSize.Y + 22);
        var panel = UiKit.Box(canvas.Transform, "LevelsPanel", new Vector2(0.5f, 0f), new Vector2(0, 138), panelSize);
        var cards = new List<Button>();
        for (var i = 0; i < Days; i++)
        {
            // Fills row by row. Day 8 has i = 7, so column 2 and row 1, which puts its top left
            // corner at (2 * 192, 158) = (384, 158).
            var col = i % 5;
            var row = i / 5;
            cards.Add(DayCard(panel.Transform, i, new Vector2(col * (CardSize.X + 22), row * (CardSize.Y + 22))));
        }

        // A clear image with only an outline, so the card it frames stays visible; it is no
        // raycast target, so the card under it can still be clicked.
        var highlight = new SceneObject("HighlightState", canvas.Transform);
        highlight.AddComponent<UiRect>().Stretch();
        var frame = highlight.AddComponent<Image>();
        frame.Color = Color.Clear;
        frame.CornerRadius = 22f;
        frame.OutlineWidth = 5f;
        frame.OutlineColor = Theme.Amber;
        frame.RaycastTarget = false;

        var info = UiKit.Box(canvas.Transform, "InfoPanel", new Vector2(0.5f, 0f), new Vector2(-160, 458), new Vector2(720, 96));
        UiKit.Panel(info, Theme.PanelDeep, radius: 18f).RaycastTarget = false;
        var infoText = UiKit.Label(info.Transform, "InfoText", "", Theme.BodySize - 2f, TextAlign.MiddleLeft);
        infoText.SceneObject.GetComponent<UiRect>()!.Stretch(24, 10, 24, 10);

        // A locked day says why when it is pressed; the catchers lie outside the levels panel,
        // whose every button is a day.
        var notes = UiKit.Box(canvas.Transform, "Locked Days", new Vector2(0.5f, 0f), new Vector2(0, 138), panelSize);
        for (var i = 0; i < cards.Count; i++)
        {
            // The callback runs later, so it needs a copy of its own. The loop shares one i, which
            // stands at 10 after the last pass, and every note would then speak of day 11.
            var day = i + 1;
            LockedNote.Over(notes.Transform, cards[i], infoText, () => LockedDayReason(day));
        }

        var next = UiKit.Button(canvas.Transform, "NextButton", "START SHIFT \u25B6", new Vector2(0.5f, 0f), new Vector2(375, 466), new Vector2(290, 80), Theme.Go);

        var controller = new SceneObject("LevelSelection");
        var selection = controller.AddComponent<STG_LevelSelection>(s =>
        {
            s.PreviousScene = Scenes.MainMenu;
            s.NextScene = Scenes.PlayerSelection;
            s.EnableLoadingScreen = false;
            s.HighlightOffset = 7f;
            s.EnableDynamicLabels = true;
            s.EnableLevelInfo = true;
            s.LevelInfo = DayBriefs;
            s.LevelsPanel = panel;
            s.HighlightState = highlight;
            s.InfoPanel = info;
            s.InfoText = infoText;
        });
        // Wired last because both listeners are methods of the selection component, which exists
        // only from here on.
        back.OnClick.AddPersistentListener(selection.BackButton);
        next.OnClick.AddPersistentListener(selection.NextButton);
        controller.AddComponent<MenuFocus>(f => f.First = next);
    }

    /// <summary>Why day <paramref name="day"/> cannot be played yet.</summary>
    public static string LockedDayReason(int day)
    {
        // Checked before the save, because passing earlier days cannot open a day beyond the
        // playable ones.
        if (day > STGSettings.GetPlayableLevels())
        {
            return "Day " + day + " is not open in this version of the game.";
        }
        // Without a save the player counts as being on day 1.
        var reached = SaveData.Instance?.Level ?? 1;
        // Expects a day above the one reached. With day 3 reached, day 4 is told to pass day 3 to
        // open it, while day 6 gets the one-by-one text, which also names day 3 as the next to
        // pass.
        return day == reached + 1
            ? "Day " + day + " is locked: pass day " + reached + " to open it."
            : "Day " + day + " is locked: the days open one by one. Pass day " + reached + " next.";
    }

    private static Button DayCard(Transform panel, int index, Vector2 topLeft)
    {
        var card = UiKit.Box(panel, "Day " + (index + 1), Vector2.Zero, topLeft, CardSize);
        var bg = card.AddComponent<Image>();
        bg.Color = Theme.PoliceBlue;
        bg.CornerRadius = 18f;
        bg.OutlineWidth = 2f;
        bg.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        var button = card.AddComponent<Button>();
        // Locked days stay solid over the busy city; the lock says they are closed.
        button.DisabledTint = new Color(0.85f, 0.85f, 0.85f, 1f);
        // Days 1 to 9 take the digit of their number by counting up from Digit1, which relies on
        // the digit keys being consecutive in the enum. Day 10 (index 9) takes the 0 key.
        button.Shortcut = index < 9 ? Key.Digit1 + index : Key.Digit0;

        // The first label is the one the screen numbers.
        var number = UiKit.LabelAt(card.Transform, "Label", "", 56f, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(150, 70));
        number.Bold = true;
        number.Shadow = true;
        var caption = UiKit.LabelAt(card.Transform, "Caption", "DAY", Theme.SmallSize, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(150, 26));
        caption.Bold = true;
        var padlock = UiKit.Icon(card.Transform, "Lock", MenuIcons.Padlock(), new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(54, 54));
        // Reads the shortcut back from the button, so it has to come after the key is assigned.
        UiKit.LabelAt(card.Transform, "Key", "[" + KeyNames.Label(button.Shortcut) + "]", Theme.SmallSize * 0.75f, new Vector2(1f, 1f), new Vector2(-8, -4), new Vector2(50, 20), TextAlign.LowerRight, new Color(1f, 1f, 1f, 0.6f));
        card.AddComponent<LevelButtonLook>(l =>
        {
            l.Button = button;
            l.Background = bg;
            l.Lock = padlock.SceneObject;
            l.Caption = caption;
        });
        return button;
    }
}
