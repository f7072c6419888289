/*
 * Builds the banner's template for one orientation: a callback that fills the root object it is
 * handed. The callback makes the canvas and the strip, sizes the text columns from whatever the
 * icon, rating and download button leave free, and lets HouseAdKit make the shared pieces. It then
 * gathers those pieces into an OrvoAdData and gives that to an OrvoAdsBanner on the same root. The
 * close button is wired last, because its listener is a method of that view.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace OrvoWorks.Content.HouseAdViews;

/// <summary>The banner ad: a strip along the bottom edge with the icon, name, promo line, rating, download and a small close.</summary>
public static class BannerAdTemplate
{
    public static Template Build(Orientation orientation) => new("OrvoAds BannerAd (" + orientation + ")", root =>
    {
        HouseAdKit.Root(root, HouseAdKit.InlineSortOrder, keyboard: false);
        var portrait = orientation == Orientation.Portrait;
        var size = portrait ? new Vector2(700, 112) : new Vector2(780, 96);
        var strip = HouseAdKit.Card(root.Transform, "BannerAd", new Vector2(0.5f, 1f), new Vector2(0, -8), size, radius: 16f);
        strip.GetComponent<Image>()!.OutlineColor = Theme.Amber.WithAlpha(0.8f);

        // The frame adds 3 units on each side, so the framed icon stands 8 units clear of the
        // strip's top and bottom: 90 + 6 in 112 upright, 74 + 6 in 96 otherwise.
        var iconSize = size.Y - 22;
        var icon = HouseAdKit.Picture(strip.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(iconSize, iconSize));
        var textLeft = iconSize + 26;
        var downloadSize = portrait ? new Vector2(150, 52) : new Vector2(160, 56);
        // Upright the rating hangs at the strip's bottom edge, so it takes no width from the name
        // and promo line; in landscape it needs a column of its own.
        var ratingWidth = portrait ? 0f : 150f;
        // Upright this gives 700 - 116 - 150 - 0 - 36 = 398, in landscape 780 - 100 - 160 - 150 -
        // 36 = 334.
        var textWidth = size.X - textLeft - downloadSize.X - ratingWidth - 36;
        var name = HouseAdKit.Name(strip.Transform, Vector2.Zero, new Vector2(textLeft, 10), new Vector2(textWidth, 30), portrait ? 22f : 24f, TextAlign.MiddleLeft);
        var promo = HouseAdKit.Promo(strip.Transform, Vector2.Zero, new Vector2(textLeft, 42), new Vector2(textWidth, size.Y - 50), 16f, TextAlign.UpperLeft);
        (Image Fill, Text Count) rating = portrait
            ? HouseAdKit.Rating(strip.Transform, new Vector2(1f, 1f), new Vector2(-downloadSize.X - 24, -8), 80f, 56f, 13f)
            : HouseAdKit.Rating(strip.Transform, new Vector2(1f, 0.5f), new Vector2(-downloadSize.X - 24, 0), 90f, 56f, 14f);
        var download = HouseAdKit.Download(strip.Transform, new Vector2(1f, 0.5f), new Vector2(-14, 0), downloadSize);
        HouseAdKit.AdTag(strip.Transform, new Vector2(0f, 0f), new Vector2(6, 6));

        var close = UiKit.Box(strip.Transform, "BannerClose", new Vector2(1f, 0f), new Vector2(10, -10), new Vector2(28, 28));
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = Theme.Steel;
        closeImage.CornerRadius = 14f;
        closeImage.OutlineWidth = 1.5f;
        closeImage.OutlineColor = new Color(1f, 1f, 1f, 0.4f);
        var closeButton = close.AddComponent<Button>();
        UiKit.Label(close.Transform, "Glyph", "\u2715", 14f).Bold = true;

        var view = root.AddComponent<OrvoAdsBanner>(v => v.Components = new OrvoAdData
        {
            Name = name,
            PromoText = promo,
            Icon = icon,
            RateStarsFill = rating.Fill,
            RateStarsValue = rating.Count,
            DownloadBtn = download,
        });
        // The banner's own way out; the service never closes a banner by itself.
        closeButton.OnClick.AddPersistentListener(view.CloseInterstitial);
    });
}
