/*
 * Builds the native ad card as a template whose callback fills the root object when it is run.
 * Both variants share one layout: the card, then its picture, texts, rating and button, gathered
 * in one OrvoAdData. The still ad then gets its view component and stops there, while the video ad
 * goes on to add a player, a placeholder and a loader before its own view component.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace OrvoWorks.Content.OrvoAds;

/// <summary>
/// The native ads: a card that sits low in a screen's layout, the picture (or the video) on the
/// left, the icon, name, promo line, rating and download button beside it.
/// </summary>
public static class NativeAdTemplate
{
    public static readonly Vector2 LandscapeSize = new(700, 150);
    public static readonly Vector2 PortraitSize = new(680, 150);

    public static Template Build(Orientation orientation, bool video) =>
        new("OrvoAds " + (video ? "NativeVideoAd" : "NativeAd") + " (" + orientation + ")", root =>
    {
        HouseAdKit.Root(root, HouseAdKit.InlineSortOrder, keyboard: false);
        var portrait = orientation == Orientation.Portrait;
        var size = portrait ? PortraitSize : LandscapeSize;
        // Anchored at the bottom centre, so the negative y lifts the card off the screen's lower
        // edge.
        var card = HouseAdKit.Card(root.Transform, video ? "NativeVideoAd" : "NativeAd", new Vector2(0.5f, 1f), new Vector2(0, portrait ? -24 : -16), size, radius: 18f);
        var cardRect = card.GetComponent<UiRect>()!;

        var pictureSize = new Vector2(224, 126);
        var adImage = HouseAdKit.Picture(card.Transform, "AdImage", new Vector2(0f, 0.5f), new Vector2(12, 0), pictureSize);
        // The picture ends at 12 + 224 = 236, so 254 leaves an 18-unit gap before the icon and
        // promo column.
        var left = pictureSize.X + 30;
        var icon = HouseAdKit.Picture(card.Transform, "Icon", Vector2.Zero, new Vector2(left, 14), new Vector2(58, 58));
        var textLeft = left + 70;
        var downloadSize = new Vector2(150, 52);
        var name = HouseAdKit.Name(card.Transform, Vector2.Zero, new Vector2(textLeft, 12), new Vector2(size.X - textLeft - 16, 30), 22f, TextAlign.MiddleLeft);
        var rating = HouseAdKit.Rating(card.Transform, Vector2.Zero, new Vector2(textLeft, 48), 90f, 60f, 14f);
        // Width stops short of the download button: in landscape 700 - 254 - 150 - 30 = 266, so
        // the text ends at 520 and the button starts at 536. Changing downloadSize moves both.
        var promo = HouseAdKit.Promo(card.Transform, Vector2.Zero, new Vector2(left, 82), new Vector2(size.X - left - downloadSize.X - 30, 58), 16f, TextAlign.UpperLeft);
        var download = HouseAdKit.Download(card.Transform, new Vector2(1f, 1f), new Vector2(-14, -14), downloadSize);
        HouseAdKit.AdTag(card.Transform, new Vector2(1f, 0f), new Vector2(-10, 10));

        var components = new OrvoAdData
        {
            Name = name,
            PromoText = promo,
            Icon = icon,
            AdImage = adImage,
            RateStarsFill = rating.Fill,
            RateStarsValue = rating.Count,
            DownloadBtn = download,
        };
        // Everything below this branch is only for video.
        if (!video)
        {
            root.AddComponent<OrvoAdsNative>(v =>
            {
                v.Components = components;
                v.NativeObject = cardRect;
            });
            return;
        }
        var (_, target) = HouseAdKit.Player(root);
        // The player's output replaces the still picture in the same image that components already
        // holds.
        adImage.Texture = target;
        // Behind the picture, so a card whose video will not play still shows a deliberate slot.
        var frame = adImage.SceneObject.Transform.Parent!;
        var placeholder = UiKit.Label(frame, "Placeholder", "\u25B6", 44f, color: Theme.PanelEdge);
        placeholder.SceneObject.Transform.SetAsFirstSibling();
        // Child of the picture, so it follows the picture's place.
        var loader = HouseAdKit.Loader(adImage.SceneObject.Transform, "", 44f);
        root.AddComponent<OrvoAdsNativeVideo>(v =>
        {
            v.Components = components;
            v.NativeObject = cardRect;
            v.LoaderPanel = loader;
        });
    });
}
