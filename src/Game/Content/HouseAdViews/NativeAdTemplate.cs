using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace OrvoWorks.Content.HouseAdViews;

/// <summary>
/// The native ads: a card that sits low in a screen's layout, the picture (or the video) on the
/// left, the icon, name, promo line, rating and download button beside it.
/// </summary>
public static class NativeAdTemplate
{
    public static readonly Vector2 LandscapeSize = new(700, 112);
    public static readonly Vector2 PortraitSize = new(680, 112);

    public static Template Build(Orientation orientation, bool video) =>
        new("OrvoAds " + (video ? "NativeVideoAd" : "NativeAd") + " (" + orientation + ")", root =>
    {
        HouseAdKit.Root(root, HouseAdKit.InlineSortOrder, keyboard: false);
        var portrait = orientation == Orientation.Portrait;
        var size = portrait ? PortraitSize : LandscapeSize;
        // A strip low on the screen, clear of a loading screen's bar and tip.
        var card = HouseAdKit.Card(root.Transform, video ? "NativeVideoAd" : "NativeAd", new Vector2(0.5f, 1f), new Vector2(0, portrait ? -24 : -10), size, radius: 16f);
        var cardRect = card.GetComponent<UiRect>()!;

        var pictureSize = new Vector2(171, 96);
        var adImage = HouseAdKit.Picture(card.Transform, "AdImage", new Vector2(0f, 0.5f), new Vector2(8, 0), pictureSize);
        var left = pictureSize.X + 26;
        var icon = HouseAdKit.Picture(card.Transform, "Icon", Vector2.Zero, new Vector2(left, 9), new Vector2(44, 44));
        var textLeft = left + 56;
        var downloadSize = new Vector2(140, 46);
        var name = HouseAdKit.Name(card.Transform, Vector2.Zero, new Vector2(textLeft, 6), new Vector2(size.X - textLeft - 60, 28), 20f, TextAlign.MiddleLeft);
        var rating = HouseAdKit.Rating(card.Transform, Vector2.Zero, new Vector2(textLeft, 36), 80f, 56f, 13f);
        var promo = HouseAdKit.Promo(card.Transform, Vector2.Zero, new Vector2(left, 60), new Vector2(size.X - left - downloadSize.X - 24, 46), 15f, TextAlign.UpperLeft);
        var download = HouseAdKit.Download(card.Transform, new Vector2(1f, 1f), new Vector2(-12, -12), downloadSize);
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
        adImage.Texture = target;
        // Behind the picture, so a card whose video will not play still shows a deliberate slot.
        var frame = adImage.SceneObject.Transform.Parent!;
        var placeholder = UiKit.Label(frame, "Placeholder", "\u25B6", 36f, color: Theme.PanelEdge);
        placeholder.SceneObject.Transform.SetAsFirstSibling();
        var loader = HouseAdKit.Loader(adImage.SceneObject.Transform, "", 36f);
        root.AddComponent<OrvoAdsNativeVideo>(v =>
        {
            v.Components = components;
            v.NativeObject = cardRect;
            v.LoaderPanel = loader;
        });
    });
}
