using System.Numerics;
using Engine;
using OrvoWorks.Content.Menus;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Content.HouseAdViews;

/// <summary>The pieces the seven house-ad views share, in the game's theme.</summary>
internal static class HouseAdKit
{
    /// <summary>Views inside a screen's layout: over the menus, under the store, the settings and every full-screen ad.</summary>
    public const int InlineSortOrder = 450;

    /// <summary>The house interstitials: over every screen, the developer's ad screen (8500) and the network's banner (8800), under the network's full-screen ads (9000).</summary>
    public const int FullScreenSortOrder = 8900;

    /// <summary>The size of the render texture every video view plays into (the creatives' own size).</summary>
    public static readonly Vector2 VideoSize = new(480, 270);

    public static readonly Color Ink = Theme.TextLight;

    /// <summary>The root of a view: a canvas of its own, so the view draws over the screen that asked for it.</summary>
    public static Canvas Root(SceneObject root, int sortOrder, bool keyboard)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.KeyboardNavigation = keyboard;
        return canvas;
    }

    public static SceneObject Card(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius = 20f)
    {
        var card = UiKit.Box(parent, name, anchor, position, size);
        UiKit.Panel(card, Theme.PanelDeep, radius);
        return card;
    }

    /// <summary>A framed picture slot; the raw image inside is what the view fills.</summary>
    public static RawImage Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float frame = 3f)
    {
        var box = UiKit.Box(parent, name + " Frame", anchor, position, size + new Vector2(frame * 2, frame * 2));
        var back = box.AddComponent<Image>();
        back.Color = Theme.Night;
        back.CornerRadius = 8f;
        back.OutlineWidth = 2f;
        back.OutlineColor = Theme.PanelEdge;
        back.RaycastTarget = false;
        var o = new SceneObject(name, box.Transform);
        o.AddComponent<UiRect>().Stretch(frame, frame, frame, frame);
        var raw = o.AddComponent<RawImage>();
        raw.Color = Color.White;
        raw.RaycastTarget = false;
        return raw;
    }

    /// <summary>The "AD" tag every house ad wears, as every ad must.</summary>
    public static void AdTag(Transform parent, Vector2 anchor, Vector2 position)
    {
        var tag = UiKit.Box(parent, "AdTag", anchor, position, new Vector2(38, 22));
        UiKit.Panel(tag, Theme.Amber, radius: 6f, outline: false).RaycastTarget = false;
        UiKit.Label(tag.Transform, "Text", "AD", 15f, color: Theme.Night).Bold = true;
    }

    /// <summary>Five stars, a gold row over a dim one, and the review count beside them. Returns the fill and the count.</summary>
    public static (Image Fill, Text Count) Rating(Transform parent, Vector2 anchor, Vector2 position, float starsWidth, float countWidth, float fontSize)
    {
        var height = starsWidth / 5f;
        var row = UiKit.Box(parent, "Rating", anchor, position, new Vector2(starsWidth + 6 + countWidth, height));
        var track = UiKit.Box(row.Transform, "RateStarsTrack", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(starsWidth, height));
        var trackImage = track.AddComponent<Image>();
        trackImage.Texture = HouseAdArt.Stars(filled: false);
        trackImage.RaycastTarget = false;
        var fill = new SceneObject("RateStarsFill", track.Transform);
        fill.AddComponent<UiRect>().Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Texture = HouseAdArt.Stars(filled: true);
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0.9f;
        fillImage.RaycastTarget = false;
        var count = UiKit.LabelAt(row.Transform, "RateStarsValue", "(10.0K)", fontSize, new Vector2(0f, 0.5f), new Vector2(starsWidth + 6, 0), new Vector2(countWidth, height + 6), TextAlign.MiddleLeft, Theme.TextMuted);
        return (fillImage, count);
    }

    /// <summary>The green call to action that opens the store page.</summary>
    public static Button Download(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string label = "DOWNLOAD")
    {
        var b = UiKit.Button(parent, "DownloadButton", label, anchor, position, size, Theme.Go);
        b.GetComponentInChildren<Text>()!.Shadow = true;
        return b;
    }

    /// <summary>
    /// The close control of a full-screen ad: a ring that shows the countdown (the fill) behind a
    /// round button. The ring is a sibling, so it shows while the button is hidden.
    /// </summary>
    public static (Button Close, Image Ring) Close(Transform parent, Vector2 anchor, Vector2 position)
    {
        var ringBox = UiKit.Box(parent, "CloseRing", anchor, position, new Vector2(84, 84));
        var track = ringBox.AddComponent<Image>();
        track.Color = Theme.BarTrack.WithAlpha(0.85f);
        track.CornerRadius = 42f;
        track.RaycastTarget = false;
        var ringObject = new SceneObject("CloseFill", ringBox.Transform);
        ringObject.AddComponent<UiRect>().Stretch();
        var ring = ringObject.AddComponent<Image>();
        ring.Color = Theme.Amber;
        ring.CornerRadius = 42f;
        ring.FillMethod = FillMethod.Radial;
        ring.FillAmount = 0f;
        ring.RaycastTarget = false;
        var hole = new SceneObject("Hole", ringBox.Transform);
        hole.AddComponent<UiRect>().Stretch(7, 7, 7, 7);
        var holeImage = hole.AddComponent<Image>();
        holeImage.Color = Theme.Night;
        holeImage.CornerRadius = 35f;
        holeImage.RaycastTarget = false;

        var close = UiKit.Box(ringBox.Transform, "CloseButton", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(62, 62));
        var img = close.AddComponent<Image>();
        img.Color = Theme.PoliceRed;
        img.CornerRadius = 31f;
        img.OutlineWidth = 2f;
        img.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        var button = close.AddComponent<Button>();
        button.Shortcut = Key.Escape;
        UiKit.Label(close.Transform, "Glyph", "\u2715", 30f).Bold = true;
        return (button, ring);
    }

    /// <summary>Shown over a video slot while its video prepares: a spinning ring and a caption.</summary>
    public static SceneObject Loader(Transform parent, string caption, float ringSize)
    {
        var panel = UiKit.Fill(parent, "LoaderPanel", Theme.Night.WithAlpha(0.9f));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var icon = UiKit.Box(panel.Transform, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(0, caption.Length > 0 ? -14 : 0), new Vector2(ringSize, ringSize));
        var track = icon.AddComponent<Image>();
        track.Color = Theme.BarTrack;
        track.CornerRadius = ringSize / 2f;
        track.RaycastTarget = false;
        var ring = new SceneObject("Ring", icon.Transform);
        ring.AddComponent<UiRect>().Stretch();
        var ringImage = ring.AddComponent<Image>();
        ringImage.Color = Theme.PoliceBlue;
        ringImage.CornerRadius = ringSize / 2f;
        ringImage.RaycastTarget = false;
        ring.AddComponent<Spinner>();
        var hole = new SceneObject("Hole", icon.Transform);
        var inset = Math.Max(4f, ringSize * 0.14f);
        hole.AddComponent<UiRect>().Stretch(inset, inset, inset, inset);
        var holeImage = hole.AddComponent<Image>();
        holeImage.Color = Theme.Night;
        holeImage.CornerRadius = ringSize / 2f - inset;
        holeImage.RaycastTarget = false;
        if (caption.Length > 0)
        {
            UiKit.LabelAt(panel.Transform, "Caption", caption, Theme.SmallSize, new Vector2(0.5f, 0.5f), new Vector2(0, ringSize / 2f + 6), new Vector2(300, 30), color: Theme.TextMuted);
        }
        return panel;
    }

    /// <summary>A render texture for a video view, and the player on the view's root that draws into it.</summary>
    public static (VideoPlayer Player, Texture2D Target) Player(SceneObject root)
    {
        var target = new Texture2D((int)VideoSize.X, (int)VideoSize.Y, "House Video");
        var player = root.AddComponent<VideoPlayer>(p => p.TargetTexture = target);
        return (player, target);
    }

    public static Text Name(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlign align)
    {
        var t = UiKit.LabelAt(parent, "Name", "", fontSize, anchor, position, size, align);
        t.Bold = true;
        t.Shadow = true;
        return t;
    }

    public static Text Promo(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlign align) =>
        UiKit.LabelAt(parent, "PromoText", "", fontSize, anchor, position, size, align, Theme.TextMuted);
}
