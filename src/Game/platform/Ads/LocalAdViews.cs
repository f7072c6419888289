/*
 * Builds the object trees for the ad network's three formats and, for the rewarded video, returns
 * a view through which the countdown and the reward are shown. Each builder starts a canvas of its
 * own, adds panels, texts and product art through the shared helpers, and wires its buttons back
 * to the network. Nothing is remembered between calls: a second call builds a second tree, and
 * taking one down is left to the holder of the returned root. Y grows downwards and sizes are
 * fixed numbers, so moving one part can make it collide with its neighbours. Later parts cover
 * earlier ones, which fixes the order of the calls.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Platform.Ads;

/// <summary>
/// The local network's ads as interface trees over the game: a full-screen interstitial, a
/// banner strip and a rewarded-video card. Each lives under the network's own object, so an ad on
/// screen outlasts a scene change as a real one does. The names are public: automation finds an
/// ad on screen and its close button by them, as a player sees them.
/// </summary>
public static class LocalAdViews
{
    public const string InterstitialName = "AdNetwork Interstitial";
    public const string BannerName = "AdNetwork Banner";
    public const string RewardedName = "AdNetwork Rewarded Video";
    /// <summary>
    /// Used by both the interstitial and the rewarded video, so a search by this name should start
    /// at the wanted ad's root.
    /// </summary>
    public const string CloseButtonName = "AdCloseButton";
    /// <summary>
    /// Names the strip inside the banner's root, which carries the click handler; the root itself
    /// has just the canvas.
    /// </summary>
    public const string BannerButtonName = "AdBanner";
    public const string CallToActionName = "AdCallToAction";
    public const string TestBadgeName = "TestAdBadge";

    /// <summary>
    /// The buttons merely report to the network; nothing here hides or removes the tree when they
    /// are pressed.
    /// </summary>
    internal static SceneObject Interstitial(LocalAdNetwork network, AdCreative ad)
    {
        var root = Root(network, InterstitialName, network.Options.SortOrder);
        UiKit.Fill(root.Transform, "Backdrop", Theme.Night.WithAlpha(0.94f));

        var card = UiKit.Box(root.Transform, "AdCreative", Center, new Vector2(0, 26), new Vector2(1040, 580));
        UiKit.Panel(card, ad.Background, radius: 28f);
        // The last argument must match the hero's centre on the next line, or the glow no longer
        // sits behind the product.
        Decorations(card.Transform, ad, new Vector2(1040, 580), new Vector2(-270, 10));
        Hero(card.Transform, ad, new Vector2(-270, 10), 1f);

        // The box is centred at x 230 and 520 wide, so its text starts at 230 - 260 = -30, just
        // right of the glow, which ends at -270 + 230 = -40.
        var title = TextAt(card.Transform, "Product", ad.Product, new Vector2(230, -150), new Vector2(520, 90), Theme.TitleSize * 0.9f, ad.Ink);
        title.Bold = true;
        title.Shadow = true;
        TextAt(card.Transform, "Tagline", ad.Tagline, new Vector2(230, -50), new Vector2(520, 80), Theme.HeadingSize * 0.8f, ad.Ink.WithAlpha(0.9f));
        var price = UiKit.Box(card.Transform, "Sticker", Center, new Vector2(420, 40), new Vector2(120, 120));
        UiKit.Panel(price, Theme.PoliceRed, radius: 60f, outline: false);
        UiKit.Label(price.Transform, "Text", "NEW!", Theme.BodySize).Bold = true;
        var cta = UiKit.Button(card.Transform, CallToActionName, ad.CallToAction, Center, new Vector2(230, 160), new Vector2(360, 84), ad.Accent);
        // Relies on the button having created a Text child; without one this line throws while the
        // ad is being built.
        cta.GetComponentInChildren<Text>()!.Color = Theme.Night;
        cta.OnClick.AddPersistentListener(() => network.AdClicked("interstitial " + ad.Product));

        // The card's lower edge is at 26 + 290 = 316 and this 30-high line starts at 340 - 15 =
        // 325, which leaves 9 units between them.
        TextAt(root.Transform, "Attribution", "Advertisement  |  Local Ad Network", new Vector2(0, 340), new Vector2(700, 30), Theme.SmallSize, Theme.TextMuted);

        TestBadge(network, root.Transform, new Vector2(0f, 0f), new Vector2(28, 24), new Vector2(150, 44));
        // Hangs on the root's top right corner and not on the card, opposite the test badge at the
        // top left.
        var close = UiKit.Button(root.Transform, CloseButtonName, "CLOSE", new Vector2(1f, 0f), new Vector2(-28, 24), new Vector2(170, 56), Theme.PoliceRed, Key.Escape);
        close.OnClick.AddPersistentListener(network.CloseInterstitial);
        return root;
    }

    /// <summary>
    /// The position picks the screen edge, the size picks both the dimensions and one of two
    /// layouts: art above text for RECTANGLE, icon beside text for the others.
    /// </summary>
    internal static SceneObject Banner(LocalAdNetwork network, AdBannerSize size, AdBannerPosition position, AdCreative ad)
    {
        var root = Root(network, BannerName, network.Options.BannerSortOrder);
        var top = position == AdBannerPosition.Top;
        // Serves as the vertical anchor and pivot alike: 0 is the top of the screen and 1 the
        // bottom, so the strip grows inwards from its edge. A position other than Top counts as
        // bottom.
        var edge = top ? 0f : 1f;
        var strip = new SceneObject(BannerButtonName, root.Transform);
        var rect = strip.AddComponent<UiRect>();
        // SMART has no case of its own and gets the default height of 75.
        var height = size switch
        {
            AdBannerSize.LARGE => 150f,
            AdBannerSize.RECTANGLE => 375f,
            _ => 75f,
        };
        if (size == AdBannerSize.SMART)
        {
            // Smart banners take the whole width of the screen.
            rect.AnchorMin = new Vector2(0f, edge);
            rect.AnchorMax = new Vector2(1f, edge);
            rect.Pivot = new Vector2(0.5f, edge);
            // The offsets are measured from the anchored edge. At the top the strip runs from 0 to
            // 75; at the bottom it runs from -75 to 0, because y grows downwards and a positive
            // offset would leave the screen.
            rect.OffsetMin = new Vector2(0f, top ? 0f : -height);
            rect.OffsetMax = new Vector2(0f, top ? height : 0f);
        }
        else
        {
            // LARGE shares the 480 width and differs in height alone, giving 480 x 150; RECTANGLE
            // is 450 x 375.
            var width = size == AdBannerSize.RECTANGLE ? 450f : 480f;
            rect.Place(new Vector2(0.5f, edge), Vector2.Zero, new Vector2(width, height));
        }
        var bg = strip.AddComponent<Image>();
        bg.Color = ad.Background;
        bg.OutlineWidth = 2f;
        bg.OutlineColor = ad.Accent;
        // The button sits on the strip itself, so the whole banner is the click area.
        strip.AddComponent<Button>().OnClick.AddPersistentListener(() => network.AdClicked("banner " + ad.Product));

        if (size == AdBannerSize.RECTANGLE)
        {
            // At scale 0.55 the bottle ends at -50 + 185 * 0.55, about 52, clear of the product
            // name, whose box starts at 110 - 22 = 88.
            Hero(strip.Transform, ad, new Vector2(0, -50), 0.55f);
            var name = TextAt(strip.Transform, "Product", ad.Product, new Vector2(0, 110), new Vector2(420, 44), Theme.HeadingSize * 0.8f, ad.Ink);
            name.Bold = true;
            TextAt(strip.Transform, "Line", ad.Tagline, new Vector2(0, 152), new Vector2(420, 34), Theme.SmallSize, ad.Ink.WithAlpha(0.85f));
        }
        else
        {
            // A square 10 units short of the strip's top and bottom: 55 wide on a 75 strip, 130 on
            // a LARGE one. The radius of half its side makes it a circle.
            var icon = UiKit.Box(strip.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(height - 20, height - 20));
            UiKit.Panel(icon, ad.Accent, radius: (height - 20) / 2f, outline: false);
            // Takes the first character, so the product name must not be empty; the range would
            // throw on an empty string.
            UiKit.Label(icon.Transform, "Initial", ad.Product[..1], (height - 20) * 0.55f, color: Theme.Night).Bold = true;
            // The left inset of height + 6 starts the text 12 units after the icon, which ends at
            // 14 + (height - 20). The right inset of 124 leaves 8 units before the badge, which
            // takes 110 + 6.
            var textBox = new SceneObject("Line", strip.Transform);
            // Clear of the "Ad" tag and the test badge on the right.
            textBox.AddComponent<UiRect>().Stretch(height + 6, 4, 124, 4);
            // LARGE has room for product and tagline on two lines; the lower strips show the
            // creative's single banner line, smaller but bold.
            var line = UiKit.Label(textBox.Transform, "Text", size == AdBannerSize.LARGE ? ad.Product + "\n" + ad.Tagline : ad.BannerLine,
                size == AdBannerSize.LARGE ? Theme.BodySize : Theme.SmallSize, TextAlign.MiddleLeft, ad.Ink);
            line.Bold = size != AdBannerSize.LARGE;
        }
        var tag = UiKit.Box(strip.Transform, "AdTag", new Vector2(1f, 0f), new Vector2(-6, 6), new Vector2(40, 24));
        UiKit.Panel(tag, Theme.Amber, radius: 6f, outline: false);
        UiKit.Label(tag.Transform, "Text", "Ad", Theme.SmallSize * 0.8f, color: Theme.Night).Bold = true;
        // In the RECTANGLE a badge at the lower right would cover the tagline box, so it goes to
        // the top left. In the strips it goes below the tag: at height 75 the tag ends at 30 and
        // the badge starts at 75 - 6 - 26 = 43.
        if (size == AdBannerSize.RECTANGLE)
        {
            TestBadge(network, strip.Transform, new Vector2(0f, 0f), new Vector2(6, 6), new Vector2(110, 26));
        }
        else
        {
            TestBadge(network, strip.Transform, new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(110, 26));
        }
        return root;
    }

    /// <summary>
    /// The tree is built in its starting state, with an empty bar, no countdown text and no close
    /// button; the returned view's methods change it from there.
    /// </summary>
    internal static RewardedVideoView RewardedVideo(LocalAdNetwork network, AdCreative ad)
    {
        var root = Root(network, RewardedName, network.Options.SortOrder);
        UiKit.Fill(root.Transform, "Backdrop", Color.FromHex("#05080DF5"));

        var card = UiKit.Box(root.Transform, "Card", Center, Vector2.Zero, new Vector2(1000, 620));
        UiKit.Panel(card);
        var header = TextAt(card.Transform, "Header", "REWARDED VIDEO", new Vector2(0, -272), new Vector2(900, 40), Theme.BodySize, Theme.Amber);
        header.Bold = true;

        var screen = UiKit.Box(card.Transform, "Video", Center, new Vector2(0, -30), new Vector2(920, 400));
        UiKit.Panel(screen, ad.Background, radius: 16f, outline: false);
        Decorations(screen.Transform, ad, new Vector2(920, 400), new Vector2(-240, 0));
        Hero(screen.Transform, ad, new Vector2(-240, 0), 0.8f);
        var title = TextAt(screen.Transform, "Product", ad.Product, new Vector2(200, -40), new Vector2(480, 80), Theme.HeadingSize * 1.2f, ad.Ink);
        title.Bold = true;
        title.Shadow = true;
        TextAt(screen.Transform, "Tagline", ad.Tagline, new Vector2(200, 40), new Vector2(480, 60), Theme.BodySize, ad.Ink.WithAlpha(0.9f));

        // Fits between its neighbours: the video ends at -30 + 200 = 170, this track spans 190 to
        // 206, and the countdown row starts at 254 - 25 = 229.
        var track = UiKit.Box(card.Transform, "Progress", Center, new Vector2(0, 198), new Vector2(920, 16));
        UiKit.Panel(track, Theme.Navy, radius: 8f, outline: false);
        var fillObj = new SceneObject("Fill", track.Transform);
        fillObj.AddComponent<UiRect>().Stretch();
        var fill = fillObj.AddComponent<Image>();
        fill.Color = Theme.Amber;
        fill.CornerRadius = 8f;
        // Filling cuts the image by FillAmount and leaves its rectangle at the full track size, so
        // progress needs no layout change.
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var status = TextAt(card.Transform, "Countdown", "", new Vector2(-120, 254), new Vector2(640, 50), Theme.BodySize, Theme.TextLight);
        var close = UiKit.Button(card.Transform, CloseButtonName, "CLOSE", Center, new Vector2(360, 254), new Vector2(170, 56), Theme.PoliceRed, Key.Escape);
        close.OnClick.AddPersistentListener(network.CloseRewardedVideo);
        // Stays inactive until ShowRewardGranted, so the card offers no close button while the
        // reward is still pending.
        close.SceneObject.SetActive(false);

        TestBadge(network, root.Transform, new Vector2(0f, 0f), new Vector2(28, 24), new Vector2(150, 44));
        return new RewardedVideoView(root, fill, status, close.SceneObject);
    }

    private static readonly Vector2 Center = new(0.5f, 0.5f);

    private static SceneObject Root(LocalAdNetwork network, string name, int sortOrder)
    {
        // Parenting to the network's transform ties the ad's lifetime to that object.
        var root = new SceneObject(name, network.Transform);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        return root;
    }

    private static Text TextAt(Transform parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        // Centred lines sit on the middle axis; the rest start at their box's left edge.
        var box = UiKit.Box(parent, name, Center, position, size);
        // The comparison is exact: moving a centred text off x 0 by any amount also turns it
        // left-aligned.
        return UiKit.Label(box.Transform, "Text", content, fontSize, position.X == 0 ? TextAlign.MiddleCenter : TextAlign.MiddleLeft, color);
    }

    private static void TestBadge(LocalAdNetwork network, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Read once while the ad is built; a later change of the switch leaves an ad already on
        // screen as it is. When off, no object of this name exists.
        if (!network.ShowsTestBadge)
        {
            return;
        }
        var badge = UiKit.Box(parent, TestBadgeName, anchor, position, size);
        UiKit.Panel(badge, Theme.Amber, radius: size.Y / 2f, outline: false);
        // The text shrinks with the badge: the 26-high one on banners allows at most 15.6.
        UiKit.Label(badge.Transform, "Text", "Test Ad", Math.Min(Theme.BodySize, size.Y * 0.6f), color: Theme.Night).Bold = true;
    }

    // Soft circles behind the product, as a designer's backdrop would have; all inside the area.
    private static void Decorations(Transform parent, AdCreative ad, Vector2 area, Vector2 heroCenter)
    {
        // Keeps 20 units free above and below a glow centred vertically: a 580-high area gives the
        // full 460, a 400-high one gives 360.
        var glow = Math.Min(460f, area.Y - 40f);
        Shape(parent, "Glow", heroCenter, new Vector2(glow, glow), ad.Accent.WithAlpha(0.16f), glow / 2f);
        var half = area / 2f;
        Shape(parent, "Dot", new Vector2(half.X - 140f, -half.Y + 80f), new Vector2(110, 110), ad.Accent.WithAlpha(0.22f), 55f);
        Shape(parent, "Dot", new Vector2(-half.X + 50f, half.Y - 50f), new Vector2(60, 60), ad.Ink.WithAlpha(0.12f), 30f);
    }

    /// <summary>The product, drawn from plain shapes around <paramref name="center"/>.</summary>
    private static void Hero(Transform parent, AdCreative ad, Vector2 center, float k)
    {
        var dark = Theme.Night;
        // Scale k multiplies offsets, sizes and radii but not the centre, so proportions hold: at
        // 0.55 the bottle's body is 93.5 x 159.5, placed 22 below the centre. A hero without a
        // case draws nothing.
        switch (ad.Hero)
        {
            case AdHero.Bottle:
                Shape(parent, "Cap", center + new Vector2(0, -185) * k, new Vector2(84, 34) * k, ad.Accent, 8f * k);
                Shape(parent, "Neck", center + new Vector2(0, -135) * k, new Vector2(64, 76) * k, Color.FromHex("#9FE3C1"), 10f * k);
                Shape(parent, "Body", center + new Vector2(0, 40) * k, new Vector2(170, 290) * k, Color.FromHex("#7ED6A8"), 40f * k);
                Shape(parent, "Label", center + new Vector2(0, 40) * k, new Vector2(170, 96) * k, ad.Accent, 0f);
                Word(parent, center + new Vector2(0, 40) * k, "FIZZ", 34f * k, dark);
                Shape(parent, "Shine", center + new Vector2(-50, 40) * k, new Vector2(18, 220) * k, Color.White.WithAlpha(0.35f), 9f * k);
                break;
            case AdHero.Car:
                Shape(parent, "Cabin", center + new Vector2(-10, -30) * k, new Vector2(200, 90) * k, ad.Accent, 30f * k);
                Shape(parent, "Window", center + new Vector2(-10, -30) * k, new Vector2(160, 56) * k, Color.FromHex("#CFEFF7"), 18f * k);
                // Same colour as the cabin and overlapping it by 15 units, so the two read as one
                // shape.
                Shape(parent, "Body", center + new Vector2(0, 50) * k, new Vector2(340, 100) * k, ad.Accent, 34f * k);
                Shape(parent, "Stripe", center + new Vector2(0, 50) * k, new Vector2(340, 16) * k, Color.White.WithAlpha(0.8f), 0f);
                foreach (var x in new[] { -105f, 105f })
                {
                    Shape(parent, "Wheel", center + new Vector2(x, 105) * k, new Vector2(84, 84) * k, dark, 42f * k);
                    Shape(parent, "Hub", center + new Vector2(x, 105) * k, new Vector2(34, 34) * k, Theme.TextMuted, 17f * k);
                }
                foreach (var (x, y) in new[] { (-150f, -140f), (120f, -170f), (160f, -110f) })
                {
                    Shape(parent, "Bubble", center + new Vector2(x, y) * k, new Vector2(40, 40) * k, Color.White.WithAlpha(0.55f), 20f * k);
                }
                break;
            case AdHero.Cup:
                foreach (var x in new[] { -45f, 0f, 45f })
                {
                    Shape(parent, "Steam", center + new Vector2(x, -170) * k, new Vector2(16, 80) * k, Color.White.WithAlpha(0.4f), 8f * k);
                }
                // A clear fill with a thick outline makes a ring. It comes before the cup, whose
                // right edge at 115 hides the ring's left part, which starts at 63.
                var handle = Shape(parent, "Handle", center + new Vector2(118, 10) * k, new Vector2(110, 110) * k, Color.Clear, 55f * k);
                handle.OutlineWidth = 18f * k;
                handle.OutlineColor = ad.Accent;
                Shape(parent, "Cup", center + new Vector2(0, 10) * k, new Vector2(230, 230) * k, ad.Accent, 34f * k);
                Shape(parent, "Coffee", center + new Vector2(0, -92) * k, new Vector2(200, 22) * k, Color.FromHex("#5A3620"), 11f * k);
                Word(parent, center + new Vector2(0, 20) * k, "OWL", 44f * k, Color.FromHex("#3A2417"));
                Shape(parent, "Saucer", center + new Vector2(0, 140) * k, new Vector2(330, 30) * k, ad.Ink, 15f * k);
                break;
        }
    }

    private static Image Shape(Transform parent, string name, Vector2 center, Vector2 size, Color color, float radius)
    {
        var o = UiKit.Box(parent, name, Center, center, size);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        // Keeps the art out of pointer hits, so it cannot take a click meant for the button
        // beneath it.
        img.RaycastTarget = false;
        return img;
    }

    private static void Word(Transform parent, Vector2 center, string word, float size, Color color)
    {
        // Allows one full font size per letter: "OWL" at 44 gets a box 132 wide and 61.6 high.
        var o = UiKit.Box(parent, "Word", Center, center, new Vector2(size * word.Length, size * 1.4f));
        UiKit.Label(o.Transform, "Text", word, size, color: color).Bold = true;
    }
}

/// <summary>The rewarded-video card's moving parts.</summary>
internal sealed class RewardedVideoView
{
    private readonly Image _progress;
    private readonly Text _status;
    private readonly SceneObject _close;

    public RewardedVideoView(SceneObject root, Image progress, Text status, SceneObject close)
    {
        Root = root;
        _progress = progress;
        _status = status;
        _close = close;
    }

    public SceneObject Root { get; }

    /// <summary>
    /// Call it whenever the remaining time or the pause state changes; it keeps no time itself.
    /// After ShowRewardGranted it would overwrite the full bar and the reward text.
    /// </summary>
    public void SetCountdown(float secondsLeft, float total, bool paused)
    {
        // With 3.2 of 5 seconds left the bar is at 1 - 0.64 = 0.36. A total of zero or less counts
        // as finished and avoids the division; clamping covers time left outside the range from 0
        // to total.
        _progress.FillAmount = total <= 0f ? 1f : Math.Clamp(1f - secondsLeft / total, 0f, 1f);
        // Rounds up, so 3.2 shows as 4 and "0 s" appears just when no time is left; negative rests
        // count as 0.
        var whole = (int)MathF.Ceiling(Math.Max(0f, secondsLeft));
        _status.Content = paused ? "Paused" : "Reward in " + whole.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>
    /// Sets the bar to full itself, so the end state does not depend on a last countdown call
    /// having reached zero.
    /// </summary>
    public void ShowRewardGranted()
    {
        _progress.FillAmount = 1f;
        _status.Content = "Reward earned!";
        _status.Color = Theme.Go;
        _close.SetActive(true);
    }
}
