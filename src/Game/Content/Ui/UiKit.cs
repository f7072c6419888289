using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Ui;

/// <summary>Builders for the interface pieces every screen uses, in the game's theme.</summary>
public static class UiKit
{
    public static SceneObject Canvas(string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A rectangle anchored at <paramref name="anchor"/> with its pivot there, offset by <paramref name="position"/>.</summary>
    public static SceneObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        return o;
    }

    public static SceneObject Fill(Transform parent, string name, Color color, float inset = 0f)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch(inset, inset, inset, inset);
        o.AddComponent<Image>().Color = color;
        return o;
    }

    public static Image Panel(SceneObject box, Color? color = null, float radius = 18f, bool outline = true)
    {
        var img = box.AddComponent<Image>();
        img.Color = color ?? Theme.Panel;
        img.CornerRadius = radius;
        if (outline)
        {
            img.OutlineWidth = 2f;
            img.OutlineColor = Theme.PanelEdge;
        }
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? Theme.TextLight;
        return t;
    }

    /// <summary>A themed button with a label and, when it has a shortcut, the key shown on it.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Key shortcut = Key.None)
    {
        var o = Box(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Color = color ?? Theme.PoliceBlue;
        img.CornerRadius = Theme.ButtonRadius;
        img.OutlineWidth = 2f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        var b = o.AddComponent<Button>();
        b.Shortcut = shortcut;
        var text = Label(o.Transform, "Label", label, Math.Min(size.Y * 0.42f, Theme.BodySize + 4f));
        text.Bold = true;
        if (shortcut != Key.None)
        {
            Hint(b);
        }
        return b;
    }

    /// <summary>
    /// A button that does an action of the player's: its key and pad button are the action's,
    /// now and after a rebinding, and its hint names whichever the player used last.
    /// </summary>
    public static Button Bind(Button button, GameAction action)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Shortcut = ControlBindings.Current.KeyOf(action);
        button.PadShortcut = ControlBindings.PadOf(action);
        button.SceneObject.AddComponent<BoundShortcut>(s =>
        {
            s.Button = button;
            s.Action = action;
        });
        if (button.GetComponentInChildren<ShortcutHint>(includeInactive: true) is null)
        {
            Hint(button);
        }
        return button;
    }

    /// <summary>The key hint in the button's lower right corner.</summary>
    private static void Hint(Button b)
    {
        var hint = Label(b.Transform, "Key", "[" + KeyNames.Label(b.Shortcut) + "]", Theme.SmallSize * 0.8f, TextAlign.LowerRight, new Color(1f, 1f, 1f, 0.7f));
        hint.SceneObject.GetComponent<UiRect>()!.Stretch(0f, 0f, 10f, 4f);
        hint.SceneObject.AddComponent<ShortcutHint>(h =>
        {
            h.Button = b;
            h.Label = hint;
            h.PressedBy = b.Shortcut;
        });
    }

    // ---- menu pieces ------------------------------------------------------------------

    /// <summary>A textured icon that lets clicks through to what it sits on.</summary>
    public static Image Icon(Transform parent, string name, Texture2D texture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Box(parent, name, anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Texture = texture;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A label placed in a box of its own rather than stretched over the parent.</summary>
    public static Text LabelAt(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 boxSize, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var box = Box(parent, name, anchor, position, boxSize);
        var t = box.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? Theme.TextLight;
        return t;
    }

    /// <summary>
    /// A horizontal bar: a dark track and a filling part whose fill amount is the value. Returns
    /// the filling part.
    /// </summary>
    public static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var track = Box(parent, name, anchor, position, size);
        var back = track.AddComponent<Image>();
        back.Color = Theme.BarTrack;
        back.CornerRadius = size.Y / 2f;
        back.RaycastTarget = false;
        var fillObject = new SceneObject("Fill", track.Transform);
        fillObject.AddComponent<UiRect>().Stretch(2f, 2f, 2f, 2f);
        var img = fillObject.AddComponent<Image>();
        img.Color = fill;
        img.CornerRadius = size.Y / 2f - 2f;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0f;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A pill with a coin and a gem and their amounts. The two labels are named
    /// <paramref name="coinsName"/> and <paramref name="gemsName"/>.
    /// </summary>
    public static (Text Coins, Text Gems) CurrencyBar(Transform parent, string name, Vector2 anchor, Vector2 position, string coinsName = "Coins", string gemsName = "Gems")
    {
        var bar = Box(parent, name, anchor, position, new Vector2(330, 56));
        var bg = Panel(bar, Theme.PanelDeep, radius: 28f);
        bg.RaycastTarget = false;
        Icon(bar.Transform, "Coin Icon", Menus.MenuIcons.Coin(), new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(40, 40));
        var coins = LabelAt(bar.Transform, coinsName, "0", Theme.BodySize, new Vector2(0f, 0.5f), new Vector2(58, 0), new Vector2(110, 44), TextAlign.MiddleLeft, Theme.Amber);
        coins.Bold = true;
        var divider = Box(bar.Transform, "Divider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2, 32));
        divider.AddComponent<Image>().Color = Theme.PanelEdge;
        Icon(bar.Transform, "Gem Icon", Menus.MenuIcons.Gem(), new Vector2(0.5f, 0.5f), new Vector2(32, 0), new Vector2(38, 38));
        var gems = LabelAt(bar.Transform, gemsName, "0", Theme.BodySize, new Vector2(0.5f, 0.5f), new Vector2(112, 0), new Vector2(110, 44), TextAlign.MiddleLeft, Theme.GemBlue);
        gems.Bold = true;
        return (coins, gems);
    }

    /// <summary>
    /// A dimmed sheet over the whole screen that catches every click, with a centred card of the
    /// given size. Returns the sheet; the card is its child "Card".
    /// </summary>
    public static SceneObject Modal(Transform parent, string name, Vector2 cardSize)
    {
        var sheet = Fill(parent, name, Theme.Dim);
        var card = Box(sheet.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, cardSize);
        Panel(card, Theme.Panel, radius: 24f);
        return sheet;
    }

    /// <summary>A screen's title band across the top, with its heading.</summary>
    public static Text Header(Transform parent, string title, string? subtitle = null)
    {
        var band = Box(parent, "Header", new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(520, subtitle is null ? 70 : 96));
        var bg = Panel(band, Theme.PanelDeep, radius: 22f);
        bg.RaycastTarget = false;
        var heading = LabelAt(band.Transform, "Title", title, Theme.HeadingSize, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(500, 50));
        heading.Bold = true;
        heading.Shadow = true;
        if (subtitle is not null)
        {
            LabelAt(band.Transform, "Subtitle", subtitle, Theme.SmallSize, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(500, 28), color: Theme.Amber);
        }
        return heading;
    }

    /// <summary>A round button with a glyph in it and a caption under it.</summary>
    public static Button RoundButton(Transform parent, string name, string glyph, string caption, Vector2 anchor, Vector2 position, float diameter, Color color)
    {
        var o = Box(parent, name, anchor, position, new Vector2(diameter, diameter));
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = diameter / 2f;
        img.OutlineWidth = 2f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.3f);
        var b = o.AddComponent<Button>();
        var g = Label(o.Transform, "Glyph", glyph, diameter * 0.42f);
        g.Bold = true;
        var c = LabelAt(o.Transform, "Caption", caption, Theme.SmallSize * 0.8f, new Vector2(0.5f, 1f), new Vector2(0, 26), new Vector2(diameter + 60, 22), TextAlign.UpperCenter, Theme.TextLight);
        c.Shadow = true;
        return b;
    }
}
