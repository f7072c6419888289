/*
 * Builds the scene objects for an alert, a store-review prompt and a passing banner. Alert and
 * StoreReview start from ModalRoot, put a Card on it, place text and buttons at computed offsets,
 * and end by adding ModalKeys so that Enter and Escape reach the right buttons. The alert sizes
 * its card from EstimateLines before any text exists, while the review card has a fixed height. No
 * state is kept between calls: the caller gets a new root, and button presses leave through
 * callbacks.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Platform.Native;

/// <summary>
/// The look of the kit's dialogues: a dimmed backdrop that catches every click, and a card in the
/// game's theme. Alerts size their card to their text; buttons are named by their labels.
/// </summary>
internal static class NativeDialogViews
{
    private const float CardWidth = 620f;
    private const float Inner = 540f;
    private const float TitleSize = 32f;
    private const float MessageSize = 24f;
    private const float ButtonHeight = 58f;
    private const float Gap = 16f;

    /// <summary>
    /// Anchor y runs from 0 at the top to 1 at the bottom, so offsets from TopCentre are positive
    /// and those from BottomCentre negative to stay inside the card.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    public static readonly Color Backdrop = new(0.01f, 0.02f, 0.05f, 0.64f);

    /// <summary>The alert's view; <paramref name="press"/> is called with the button pressed.</summary>
    public static SceneObject Alert(Transform parent, AlertDialog dialog, Action<AlertButton> press, out Button? defaultButton)
    {
        var root = ModalRoot(parent, "Alert");
        // Three buttons in a row would get only (540 - 32) / 3 = 169 units each, so more than two
        // are stacked at full width.
        var stacked = dialog.Style == AlertDialogStyle.ActionSheet || dialog.Buttons.Count > 2;
        // The empty check is needed because EstimateLines returns 1 even for an empty string,
        // which would reserve room for a title that is not drawn.
        var titleLines = string.IsNullOrEmpty(dialog.Title) ? 0 : EstimateLines(dialog.Title, TitleSize, Inner, bold: true);
        var messageLines = string.IsNullOrEmpty(dialog.Message) ? 0 : EstimateLines(dialog.Message, MessageSize, Inner, bold: false);
        var titleHeight = titleLines * TitleSize * 1.2f;
        var messageHeight = messageLines * MessageSize * 1.2f;
        var rows = stacked ? dialog.Buttons.Count : 1;
        var buttonsHeight = rows * ButtonHeight + (rows - 1) * 12f;
        // Must match the steps y takes below plus the button block. One line each of title and
        // message with two buttons gives 34 + 38.4 + 26 + 28.8 + 30 + 58 + 30 = 245.2.
        var height = 34f + titleHeight + 26f + messageHeight + 30f + buttonsHeight + 30f;

        var card = Card(root, height);
        var y = 34f;
        if (titleLines > 0)
        {
            var title = TextBox(card, "Title", dialog.Title, y, titleHeight, TitleSize, TextAlign.UpperCenter, Theme.TextLight);
            title.Bold = true;
            y += titleHeight;
        }
        var rule = UiKit.Box(card.Transform, "TitleRule", TopCentre, new Vector2(0, y + 10f), new Vector2(90, 4));
        rule.AddComponent<Image>().Color = Theme.Amber;
        y += 26f;
        if (messageLines > 0)
        {
            TextBox(card, "Message", dialog.Message, y, messageHeight, MessageSize, TextAlign.UpperCenter, Theme.TextMuted);
        }

        // The cancel button comes first in a row (on the left) and last in a stack (at the bottom), as players expect.
        var others = dialog.Buttons.Where(b => !b.IsCancel);
        var cancels = dialog.Buttons.Where(b => b.IsCancel);
        var ordered = (stacked ? others.Concat(cancels) : cancels.Concat(others)).ToList();
        defaultButton = null;
        Button? cancel = null;
        // Two buttons in a row get (540 - 16) / 2 = 262 each; Math.Max keeps the divisor above
        // zero when there are no buttons.
        var width = stacked ? Inner : (Inner - (ordered.Count - 1) * Gap) / Math.Max(1, ordered.Count);
        for (var i = 0; i < ordered.Count; i++)
        {
            var b = ordered[i];
            var isDefault = b == dialog.DefaultButton;
            var isEscape = b == dialog.EscapeButton;
            // Stacked offsets count up from the bottom, so three buttons sit at -170, -100 and
            // -30. In a row they are measured from the card's middle, so two buttons sit at -139
            // and 139.
            var position = stacked
                ? new Vector2(0, -30f - (ordered.Count - 1 - i) * (ButtonHeight + 12f))
                : new Vector2(-Inner / 2f + width / 2f + i * (width + Gap), -30f);
            var color = isDefault ? Theme.PoliceBlue : b.IsCancel ? Theme.PanelEdge : Theme.Navy;
            // A button that is both default and escape gets the Enter hint, yet both keys press
            // it, because the two checks below are independent.
            var hint = isDefault ? Key.Enter : isEscape ? Key.Escape : Key.None;
            var button = UiKit.Button(card.Transform, b.Label, b.Label, BottomCentre, position, new Vector2(width, ButtonHeight), color, hint);
            button.Shortcut = Key.None; // the modal's key holders press it, so nothing beneath can
            button.OnClick.AddPersistentListener(() => press(b));
            if (isDefault)
            {
                defaultButton = button;
            }
            if (isEscape)
            {
                cancel = button;
            }
        }
        // A lambda cannot capture an out parameter, so the value goes through a local.
        var enter = defaultButton;
        root.AddComponent<ModalKeys>(k =>
        {
            k.DefaultButton = enter;
            k.CancelButton = cancel;
        });
        return root;
    }

    /// <summary>The store-review prompt: five stars, Not Now and Submit.</summary>
    public static SceneObject StoreReview(Transform parent, LocalNativeServices kit, out Button firstStar)
    {
        var root = ModalRoot(parent, "Store Review");
        var card = Card(root, 360f);
        var title = TextBox(card, "Title", "Enjoying " + Application.ProductName + "?", 34f, 42f, TitleSize, TextAlign.UpperCenter, Theme.TextLight);
        title.Bold = true;
        var rule = UiKit.Box(card.Transform, "TitleRule", TopCentre, new Vector2(0, 86f), new Vector2(90, 4));
        rule.AddComponent<Image>().Color = Theme.Amber;
        TextBox(card, "Message", "Tap a star to rate it on the store.", 102f, 32f, MessageSize, TextAlign.UpperCenter, Theme.TextMuted);

        var prompt = root.AddComponent<StoreReviewPrompt>();
        prompt.Kit = kit;
        var stars = new Button[5];
        var labels = new Text[5];
        for (var i = 0; i < 5; i++)
        {
            // The for loop shares one i between all its passes, so the click handler needs this
            // copy to keep its own star's number.
            var rating = i + 1;
            // The offsets are -168, -84, 0, 84 and 168, which centres the row. The label starts
            // empty because Rate writes the star characters.
            var star = UiKit.Button(card.Transform, "Star " + rating, "", TopCentre, new Vector2((i - 2) * 84f, 150f), new Vector2(72, 72), Theme.Navy);
            var label = star.SceneObject.GetComponentInChildren<Text>()!;
            label.FontSize = 46f;
            label.Color = Theme.Amber;
            star.OnClick.AddPersistentListener(() => prompt.Rate(rating));
            stars[i] = star;
            labels[i] = label;
        }
        var notNow = UiKit.Button(card.Transform, "Not Now", "Not Now", BottomCentre, new Vector2(-(Inner / 4f + Gap / 2f) + 10f, -30f), new Vector2(250, ButtonHeight), Theme.PanelEdge, Key.Escape);
        var submit = UiKit.Button(card.Transform, "Submit", "Submit", BottomCentre, new Vector2(Inner / 4f + Gap / 2f - 10f, -30f), new Vector2(250, ButtonHeight), Theme.Go, Key.Enter);
        notNow.Shortcut = Key.None;
        submit.Shortcut = Key.None;
        notNow.OnClick.AddPersistentListener(prompt.NotNow);
        submit.OnClick.AddPersistentListener(prompt.Submit);
        prompt.Stars = labels;
        prompt.SubmitButton = submit;
        // Must come after Stars and SubmitButton are set: Rate clamps to Stars.Length and updates
        // the button, so this draws five hollow stars and disables Submit until one is chosen.
        prompt.Rate(0);
        root.AddComponent<ModalKeys>(k =>
        {
            k.DefaultButton = submit;
            k.CancelButton = notNow;
        });
        firstStar = stars[0];
        return root;
    }

    /// <summary>A passing note at the top of the screen that lets clicks through.</summary>
    public static SceneObject Banner(Transform parent, string title, string body)
    {
        var root = new SceneObject("Notification Banner", parent);
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<ControlGroup>().BlocksInput = false;
        root.AddComponent<UiOverlay>(); // above a dialogue that comes up after it
        var card = UiKit.Box(root.Transform, "Card", TopCentre, new Vector2(0, 24f), new Vector2(660, 104));
        UiKit.Panel(card, Theme.Navy.WithAlpha(0.97f), radius: 18f);
        var stripe = UiKit.Box(card.Transform, "Stripe", new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(6, 68));
        UiKit.Panel(stripe, Theme.Amber, radius: 3f, outline: false);
        var t = UiKit.Label(card.Transform, "Title", title, Theme.BodySize, TextAlign.UpperLeft, Theme.TextLight);
        t.Bold = true;
        t.SceneObject.GetComponent<UiRect>()!.Stretch(36, 16, 24, 0);
        var b = UiKit.Label(card.Transform, "Body", body, Theme.SmallSize, TextAlign.UpperLeft, Theme.TextMuted);
        b.SceneObject.GetComponent<UiRect>()!.Stretch(36, 52, 24, 8);
        return root;
    }

    /// <summary>Lines a text will take at a size in a width; generous, so the card never clips it.</summary>
    internal static int EstimateLines(string text, float size, float width, bool bold)
    {
        // Takes a character as half the font size wide, 0.58 of it in bold: in a width of 540, a
        // message at 24 fits 45 characters a line and a bold title at 32 fits 29. Math.Max
        // prevents a zero divisor below when the width is under one character.
        var perLine = Math.Max(1, (int)(width / (size * (bold ? 0.58f : 0.5f))));
        var lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            // A blank paragraph still counts as one line, and 46 characters at 45 a line round up
            // to 2. Without the cast, integer division would drop the remainder before Ceiling.
            lines += Math.Max(1, (int)Math.Ceiling(paragraph.Trim().Length / (double)perLine));
        }
        return lines;
    }

    private static SceneObject ModalRoot(Transform parent, string name)
    {
        var root = new SceneObject(name, parent);
        root.AddComponent<UiRect>().Stretch();
        // Catches every click that misses the card, so nothing behind the dialogue can be operated.
        UiKit.Fill(root.Transform, "Backdrop", Backdrop);
        return root;
    }

    private static SceneObject Card(SceneObject root, float height)
    {
        var card = UiKit.Box(root.Transform, "Card", Centre, Vector2.Zero, new Vector2(CardWidth, height));
        UiKit.Panel(card, radius: 22f);
        return card;
    }

    /// <summary>
    /// The box does not grow with its text, so the caller must pass a height that fits; top is
    /// measured down from the card's upper edge.
    /// </summary>
    private static Text TextBox(SceneObject card, string name, string text, float top, float height, float size, TextAlign align, Color color)
    {
        var box = UiKit.Box(card.Transform, name, TopCentre, new Vector2(0, top), new Vector2(Inner, height));
        return UiKit.Label(box.Transform, "Text", text, size, align, color);
    }
}
