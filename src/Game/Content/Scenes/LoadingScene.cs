/*
 * Builds the loading screen in code and hands its widgets to the two components that run it. Build
 * lays out backdrop, captions, bar and ring on one canvas, then makes a controller object: its
 * STG_LoadingScreen receives the bar, the bar's fill, the ring and the requested type, and its
 * LoadingCaption receives the three empty labels and the tips. The widgets are made first because
 * the controller's set-up refers to them. Nothing here loads a scene or moves the bar.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Menus;
using OrvoWorks.Content.Ui;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content;

/// <summary>
/// The loading screen between the menus and gameplay: where the player is heading, a driving
/// tip, and the progress bar (or, in the icon kind, a spinning ring).
/// </summary>
public static class LoadingScene
{
    /// <summary>
    /// LoadingCaption is given this same array, not a copy made here. The readonly keyword fixes
    /// the reference only, so a change to an element would be seen by both.
    /// </summary>
    public static readonly string[] Tips =
    [
        "Tip: park the bike before you walk up to a car.",
        "Tip: complete at least half of a shift's duties to pass the day.",
        "Tip: cone off an accident before you fine the drivers.",
        "Tip: keep close behind a fleeing car to fill the catch bar.",
        "Tip: coins from your shifts buy new riders in the garage.",
    ];

    public static void Build(Scene scene) => Build(scene, STG_LoadingScreen.LoadingTypes.Bar);

    /// <summary>
    /// Both the bar and the ring are built whichever type is asked for. The type is only passed on
    /// to STG_LoadingScreen together with both objects.
    /// </summary>
    public static void Build(Scene scene, STG_LoadingScreen.LoadingTypes loadingType)
    {
        var canvas = UiKit.Canvas("Loading Canvas");
        UiKit.Fill(canvas.Transform, "Backdrop", Theme.Night);
        var glow = UiKit.Box(canvas.Transform, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(900, 380));
        // Decoration has RaycastTarget off so that it does not catch pointer input.
        UiKit.Panel(glow, new Color(0.12f, 0.2f, 0.34f, 0.35f), radius: 40f).RaycastTarget = false;
        // The red and blue of the light bar along the top and bottom edges.
        Strip(canvas.Transform, "Top Red", new Vector2(0f, 0f), Theme.PoliceRed);
        Strip(canvas.Transform, "Top Blue", new Vector2(0.5f, 0f), Theme.PoliceBlue);
        Strip(canvas.Transform, "Bottom Blue", new Vector2(0f, 1f), Theme.PoliceBlue);
        Strip(canvas.Transform, "Bottom Red", new Vector2(0.5f, 1f), Theme.PoliceRed);

        UiKit.Icon(canvas.Transform, "Badge", MenuIcons.Badge(), new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(110, 110));
        var title = UiKit.LabelAt(canvas.Transform, "LoadingTitle", "", Theme.TitleSize, new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(900, 80));
        title.Bold = true;
        title.Shadow = true;
        var subtitle = UiKit.LabelAt(canvas.Transform, "LoadingSubtitle", "", Theme.BodySize, new Vector2(0.5f, 0.5f), new Vector2(0, -34), new Vector2(900, 40), color: Theme.Amber);

        var bar = UiKit.Box(canvas.Transform, "LoadingBar", new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(760, 70));
        var fill = UiKit.Bar(bar.Transform, "Track", new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(760, 30), Theme.Go);
        var percent = UiKit.LabelAt(bar.Transform, "Percent", "0%", Theme.SmallSize, new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(200, 30), color: Theme.TextMuted);
        // The percentage text is tied to the same fill image that STG_LoadingScreen receives
        // below, so the number and the bar have one source.
        bar.AddComponent<BarValueLabel>(l =>
        {
            l.Bar = fill;
            l.Value = percent;
            l.Suffix = "%";
        });

        var icon = UiKit.Box(canvas.Transform, "LoadingIcon", new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(84, 84));
        var ringTrack = icon.AddComponent<Image>();
        ringTrack.Color = Theme.BarTrack;
        // A radius of half the 84-unit box turns the square into a circle.
        ringTrack.CornerRadius = 42f;
        ringTrack.RaycastTarget = false;
        var ring = new SceneObject("Ring", icon.Transform);
        ring.AddComponent<UiRect>().Stretch();
        var ringImage = ring.AddComponent<Image>();
        ringImage.Color = Theme.Go;
        ringImage.CornerRadius = 42f;
        ringImage.RaycastTarget = false;
        ring.AddComponent<Spinner>();
        var hole = new SceneObject("Hole", icon.Transform);
        // An inset of 12 on each side leaves 84 - 24 = 60 units, so the radius of 30 below makes a
        // circle again. Added after the ring and coloured like the backdrop, it leaves a 12-unit
        // band visible.
        hole.AddComponent<UiRect>().Stretch(12, 12, 12, 12);
        var holeImage = hole.AddComponent<Image>();
        holeImage.Color = Theme.Night;
        holeImage.CornerRadius = 30f;
        holeImage.RaycastTarget = false;

        var tip = UiKit.LabelAt(canvas.Transform, "Tip", "", Theme.BodySize - 2f, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(1000, 40), color: Theme.TextLight);

        var controller = new SceneObject("LoadingScreen");
        controller.AddComponent<STG_LoadingScreen>(s =>
        {
            s.DelayTime = 3f;
            s.LoadingType = loadingType;
            s.LoadingBar = bar;
            s.LoadingBarFill = fill;
            s.LoadingIcon = icon;
        });
        controller.AddComponent<LoadingCaption>(c =>
        {
            c.Title = title;
            c.Subtitle = subtitle;
            c.Tip = tip;
            c.Tips = Tips;
        });
    }

    /// <summary>
    /// Makes a bar 8 units thick across half the parent's width, starting at the anchor. An X of 0
    /// gives the left half and 0.5 the right.
    /// </summary>
    private static void Strip(Transform parent, string name, Vector2 anchor, Color color)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = new Vector2(anchor.X + 0.5f, anchor.Y);
        // Y runs downwards, so the bar must grow into the screen from either edge: offsets 0 to 8
        // at the top (Y = 0), and -8 to 0 at the bottom (Y = 1).
        rect.OffsetMin = new Vector2(0, anchor.Y > 0.5f ? -8f : 0f);
        rect.OffsetMax = new Vector2(0, anchor.Y > 0.5f ? 0f : 8f);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
    }
}
