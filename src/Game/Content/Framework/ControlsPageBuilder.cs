/*
 * Builds the Controls page as a hidden child of the settings panel and wires it to a ControlsPage
 * component, which does the work once the player opens it. Build makes the opening button first,
 * then the card, headers and rows, and last the component, because that takes references to
 * everything before it. Row returns the widgets of one action as a record, and ControlsPage later
 * writes the key and pad names into them. The page sits beside the settings card, not inside it,
 * so Open can hide the card without hiding the page.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Platform.Native;

namespace OrvoWorks.Content.Framework;

/// <summary>
/// The Controls page of the settings panel as the designers laid it out: a card over the
/// settings card with the actions in two columns (caption, keys, pad control), a line for what
/// happened, "Restore defaults" and "Back"; and the button on the settings card that opens it.
/// </summary>
public static class ControlsPageBuilder
{
    public const string PageName = "ControlsPage";
    public const string OpenButtonName = "ControlsButton";
    public const string BackButtonName = "ControlsBackButton";
    public const string RestoreButtonName = "RestoreDefaultsButton";
    public const string MessageName = "ControlsMessage";

    /// <summary>The name of an action's keys button on the page.</summary>
    public static string KeyButtonName(GameAction action) => "Keys " + action;

    /// <summary>
    /// An anchor y of 0 is the top edge and 1 the bottom, and offsets grow downwards, so things
    /// hung from the bottom edge take a negative y.
    /// </summary>
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>
    /// Cells are 40 high, so 46 leaves a gap of 6 between rows.
    /// </summary>
    private const float RowHeight = 46f;
    private const float FirstRow = 132f;

    public static ControlsPage Build(SceneObject panel, SceneObject settingsCard, ModalKeys settingsKeys)
    {
        var open = UiKit.Button(settingsCard.Transform, OpenButtonName, "CONTROLS", new Vector2(1f, 0f), new Vector2(-24, 26), new Vector2(170, 48), Theme.PoliceBlue);

        var page = UiKit.Box(panel.Transform, PageName, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1060, 680));
        var rect = page.GetComponent<UiRect>()!;
        rect.Place(rect.AnchorMin, rect.AnchoredPosition, rect.Size, new Vector2(0.5f, 0.5f));
        // Opaque: the pause screen under the settings panel would show through the rows.
        UiKit.Panel(page, Theme.Panel.WithAlpha(1f), radius: 24f);
        UiKit.LabelAt(page.Transform, "Title", "Controls", Theme.HeadingSize, TopCentre, new Vector2(0, 22), new Vector2(600, 56)).Bold = true;
        var rule = UiKit.Box(page.Transform, "TitleRule", TopCentre, new Vector2(0, 82), new Vector2(120, 4));
        rule.AddComponent<Image>().Color = Theme.Amber;

        var rows = new List<ControlsPage.Row>();
        // Rounds up, so an odd count puts the extra action in the left column: 13 actions give 7
        // on the left and 6 on the right.
        var perColumn = (ActionInfo.All.Count + 1) / 2;
        for (var column = 0; column < 2; column++)
        {
            // x is the mark that cell offsets are measured from. Cells reach from x - 240 to x +
            // 245, so the left column spans -502 to -17 and the right 22 to 507, inside the page's
            // half width of 530.
            var x = column == 0 ? -262f : 262f;
            Header(page, x, FirstRow - 34f);
            // The second test ends the right column early when the count is odd: with 13 actions,
            // column 1 stops at i = 6, where the index would be 13.
            for (var i = 0; i < perColumn && column * perColumn + i < ActionInfo.All.Count; i++)
            {
                rows.Add(Row(page, ActionInfo.All[column * perColumn + i], x, FirstRow + i * RowHeight));
            }
        }

        var message = UiKit.LabelAt(page.Transform, MessageName, ControlsPage.Hint, Theme.SmallSize, BottomCentre, new Vector2(0, -96), new Vector2(960, 30), color: Theme.Amber);
        var restore = UiKit.Button(page.Transform, RestoreButtonName, "Restore defaults", BottomCentre, new Vector2(-150, -24), new Vector2(260, 58), Theme.PanelEdge);
        // Escape can mean Back here because ControlsPage.Open suspends the settings panel's own
        // key holder, and Close resumes it.
        var back = UiKit.Button(page.Transform, BackButtonName, "Back", BottomCentre, new Vector2(150, -24), new Vector2(260, 58), Theme.Go, Key.Escape);
        // Laid out from their centres, as the settings card's buttons are.
        foreach (var b in new[] { restore, back })
        {
            var r = b.GetComponent<UiRect>()!;
            r.Place(r.AnchorMin, r.AnchoredPosition, r.Size, new Vector2(0.5f, 1f));
        }

        // Rows has to be filled by the time Awake runs, since Awake is where each key button gets
        // its click listener; a row added later would not respond.
        var controls = page.AddComponent<ControlsPage>(p =>
        {
            p.Rows = rows;
            p.SettingsCard = settingsCard;
            p.SettingsKeys = settingsKeys;
            p.OpenButton = open;
            p.Message = message;
        });
        open.OnClick.AddPersistentListener(controls.Open);
        back.OnClick.AddPersistentListener(controls.Close);
        restore.OnClick.AddPersistentListener(controls.RestoreDefaults);
        // The settings card is still active at this point, so ControlsPage.OnDisable does not go
        // on to call Close.
        page.SetActive(false);
        return controls;
    }

    private static void Header(SceneObject page, float x, float y)
    {
        // The dx and width values repeat those of the cells in Row; change them together or the
        // headings drift off their columns.
        foreach (var (name, text, dx, width, align) in new[]
        {
            ("Action Header", "ACTION", -140f, 200f, TextAlign.MiddleLeft),
            ("Keys Header", "KEYS", 60f, 170f, TextAlign.MiddleCenter),
            ("Pad Header", "PAD", 190f, 110f, TextAlign.MiddleCenter),
        })
        {
            var label = UiKit.LabelAt(page.Transform, name, text, Theme.SmallSize * 0.8f, TopCentre, new Vector2(x + dx, y), new Vector2(width, 24), align, Theme.TextMuted);
            label.Bold = true;
            var r = label.SceneObject.GetComponent<UiRect>()!;
            r.Place(r.AnchorMin, r.AnchoredPosition, r.Size, new Vector2(0.5f, 0f));
        }
    }

    private static ControlsPage.Row Row(SceneObject page, ActionInfo info, float x, float y)
    {
        var caption = UiKit.LabelAt(page.Transform, info.Action + " Caption", info.Caption, Theme.SmallSize, TopCentre, new Vector2(x - 140, y), new Vector2(200, 40), TextAlign.MiddleLeft);
        // A fixed action gets the locked colour and a dead button, and ControlsPage.Listen checks
        // Rebindable again before it waits for a key. The empty caption is filled by
        // ControlsPage.Refresh.
        var keys = UiKit.Button(page.Transform, KeyButtonName(info.Action), "", TopCentre, new Vector2(x + 60, y), new Vector2(170, 40), info.Rebindable ? Theme.Navy : Theme.Locked);
        keys.Interactable = info.Rebindable;
        // Relies on UiKit.Button making a Text child even for an empty caption; without one the
        // next line would throw.
        var keyText = keys.GetComponentInChildren<Text>(includeInactive: true)!;
        keyText.FontSize = Theme.SmallSize;
        var pad = UiKit.LabelAt(page.Transform, info.Action + " Pad", "", Theme.SmallSize * 0.9f, TopCentre, new Vector2(x + 190, y), new Vector2(110, 40), color: Theme.TextMuted);
        // Each cell is placed by its top centre, so a row's cells line up on their column marks.
        foreach (var box in new[] { caption.SceneObject, keys.SceneObject, pad.SceneObject })
        {
            var r = box.GetComponent<UiRect>()!;
            r.Place(r.AnchorMin, r.AnchoredPosition, r.Size, new Vector2(0.5f, 0f));
        }
        return new ControlsPage.Row { Action = info.Action, KeyButton = keys, KeyText = keyText, PadText = pad };
    }
}
