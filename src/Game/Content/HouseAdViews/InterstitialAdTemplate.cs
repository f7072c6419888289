/*
 * Builds the full-screen ad for one orientation, as a still or a video version. Both share the
 * same layers, made from back to front: backdrop, darkened picture, shade, card and close control.
 * The parts are collected in one OrvoAdData; the still version hands it to an OrvoAdsInterstitial
 * and returns there. The video version goes on to add a player, its render texture, a timer, a
 * replay button and a loader, and gives them to an OrvoAdsInterstitialVideo.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace OrvoWorks.Content.HouseAdViews;

/// <summary>
/// The two full-screen house ads over a darkened copy of their picture: the big picture (or the
/// video) beside the icon, name, promo line, rating and download button, and the close ring in
/// the top right corner. Both fit a screen 720 units high, whichever way it is turned.
/// </summary>
public static class InterstitialAdTemplate
{
    public static Template Build(Orientation orientation, bool video) =>
        new("OrvoAds " + (video ? "InterstitialVideoAd" : "InterstitialAd") + " (" + orientation + ")", root =>
    {
        // Keyboard navigation is on here, unlike in the inline ads, since this view takes over the
        // screen; the close button also answers to Escape.
        HouseAdKit.Root(root, HouseAdKit.FullScreenSortOrder, keyboard: true);
        var portrait = orientation == Orientation.Portrait;

        // Catches every click that misses the ad, so the screen behind stays out of reach.
        var backdrop = UiKit.Fill(root.Transform, "Backdrop", Theme.Night);
        backdrop.GetComponent<Image>()!.RaycastTarget = true;
        var bgObject = new SceneObject("AdBG", root.Transform);
        bgObject.AddComponent<UiRect>().Stretch();
        var adBG = bgObject.AddComponent<RawImage>();
        // The tint multiplies the picture down to about a third of its brightness, and the shade
        // above darkens it further, so the card stands out.
        adBG.Color = new Color(0.3f, 0.32f, 0.38f, 1f);
        adBG.RaycastTarget = false;
        UiKit.Fill(root.Transform, "Shade", Theme.Night.WithAlpha(0.55f)).GetComponent<Image>()!.RaycastTarget = false;

        // Upright, 690 of the 720 units leave 15 above and below. In landscape the card is moved
        // down 20, so it spans 100 to 660.
        var cardSize = portrait ? new Vector2(660, 690) : new Vector2(1140, 560);
        var card = UiKit.Box(root.Transform, "Card", new Vector2(0.5f, 0.5f), portrait ? Vector2.Zero : new Vector2(0, 20), cardSize);
        UiKit.Panel(card, Theme.Panel.WithAlpha(0.97f), radius: 28f);
        HouseAdKit.AdTag(card.Transform, Vector2.Zero, new Vector2(18, 14));

        // Both sizes keep close to the 16:9 of HouseAdKit.VideoSize (480 by 270), so the video is
        // not visibly stretched; change them together.
        var pictureSize = portrait ? new Vector2(616, 346) : new Vector2(736, 414);
        var picturePosition = portrait ? new Vector2(0, 46) : new Vector2(24, 48);
        var pictureAnchor = portrait ? new Vector2(0.5f, 0f) : Vector2.Zero;
        var adImage = HouseAdKit.Picture(card.Transform, "AdImage", pictureAnchor, picturePosition, pictureSize, frame: 4f);
        // The raw image's own transform, inside the frame: what the video version hangs here
        // covers the picture but leaves the border showing.
        var slot = adImage.SceneObject.Transform;

        // The column beside the picture (below it when upright).
        var columnAnchor = portrait ? new Vector2(0.5f, 0f) : new Vector2(1f, 0f);
        // Follows from the picture plus its frame of 4 a side. Upright it ends at 46 + 346 + 8 =
        // 400, so the column starts at 404. In landscape it ends at 24 + 736 + 8 = 768, and the
        // column's left edge is 1140 - 24 - 340 = 776.
        var columnPosition = portrait ? new Vector2(0, 404) : new Vector2(-24, 48);
        var columnSize = portrait ? new Vector2(616, 270) : new Vector2(340, 470);
        var column = UiKit.Box(card.Transform, "Details", columnAnchor, columnPosition, columnSize);

        // Declared ahead of the branches because each one places the same five parts its own way,
        // and the component data below needs them whichever ran.
        RawImage icon;
        Text name;
        Text promo;
        (Image Fill, Text Count) rating;
        Button download;
        if (portrait)
        {
            icon = HouseAdKit.Picture(column.Transform, "Icon", Vector2.Zero, Vector2.Zero, new Vector2(96, 96));
            name = HouseAdKit.Name(column.Transform, Vector2.Zero, new Vector2(114, 4), new Vector2(500, 40), Theme.HeadingSize - 8f, TextAlign.MiddleLeft);
            rating = HouseAdKit.Rating(column.Transform, Vector2.Zero, new Vector2(114, 56), 120f, 80f, 18f);
            promo = HouseAdKit.Promo(column.Transform, Vector2.Zero, new Vector2(0, 112), new Vector2(616, 70), Theme.BodySize - 4f, TextAlign.UpperLeft);
            download = HouseAdKit.Download(column.Transform, new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(420, 74));
        }
        else
        {
            icon = HouseAdKit.Picture(column.Transform, "Icon", new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(132, 132));
            name = HouseAdKit.Name(column.Transform, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(340, 48), Theme.HeadingSize - 6f, TextAlign.MiddleCenter);
            rating = HouseAdKit.Rating(column.Transform, new Vector2(0.5f, 0f), new Vector2(0, 206), 130f, 84f, 18f);
            promo = HouseAdKit.Promo(column.Transform, new Vector2(0.5f, 0f), new Vector2(0, 248), new Vector2(330, 110), Theme.BodySize - 4f, TextAlign.UpperCenter);
            download = HouseAdKit.Download(column.Transform, new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(320, 78));
        }
        var tagline = UiKit.LabelAt(card.Transform, "Attribution", "More games from the makers of Traffic Police Rider", Theme.SmallSize - 4f,
            new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(700, 24), color: Theme.TextMuted);
        // Upright there is no room: the line would span 656 to 680 on the card, across the
        // download button, which ends at 670.
        tagline.SceneObject.SetActive(!portrait);

        // Hung on the root rather than the card, so it keeps to the screen's corner whatever the
        // card's size, and made after the card so it draws above it.
        var (close, ring) = HouseAdKit.Close(root.Transform, new Vector2(1f, 0f), portrait ? new Vector2(-12, 8) : new Vector2(-22, 18));
        var components = new OrvoAdData
        {
            Name = name,
            PromoText = promo,
            Icon = icon,
            AdBG = adBG,
            AdImage = adImage,
            RateStarsFill = rating.Fill,
            RateStarsValue = rating.Count,
            CloseBtn = close,
            CloseFill = ring,
            DownloadBtn = download,
        };

        if (!video)
        {
            root.AddComponent<OrvoAdsInterstitial>(v => v.Components = components);
            return;
        }

        // The video plays into one render texture, shown both in the slot and, darkened, behind the card.
        var (_, target) = HouseAdKit.Player(root);
        // AdImage and AdBG are the same parts the still version uses; pointing both at the target
        // lets one player feed the two pictures.
        adImage.Texture = target;
        adBG.Texture = target;

        // The seconds left, on a pill of their own: hiding the label hides the pill with it.
        var timerPill = UiKit.Box(slot, "VideoTimer", new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(64, 34));
        UiKit.Panel(timerPill, Theme.Night.WithAlpha(0.8f), radius: 17f, outline: false).RaycastTarget = false;
        var timer = timerPill.AddComponent<Text>();
        timer.FontSize = Theme.SmallSize;
        timer.Color = Theme.Amber;
        timer.Bold = true;

        var replay = UiKit.RoundButton(slot, "ReplayButton", "\u25B6", "REPLAY", new Vector2(0.5f, 0.5f), new Vector2(0, -14), 104f, Theme.PoliceBlue);
        replay.GetComponentInChildren<Text>()!.FontSize = 46f;
        // Made after the timer and the replay button, so while it shows it lies over both.
        var loader = HouseAdKit.Loader(slot, "Loading video\u2026", 72f);

        var view = root.AddComponent<OrvoAdsInterstitialVideo>(v =>
        {
            v.Components = components;
            v.LoaderPanel = loader;
            v.ReplayButton = replay.SceneObject;
            v.VideoTimer = timer;
        });
        // Has to follow AddComponent, as the listener is a method of the view it returns.
        replay.OnClick.AddPersistentListener(view.ReplayVideo);
    });
}
