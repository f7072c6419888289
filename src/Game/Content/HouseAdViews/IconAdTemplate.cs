/*
 * Builds the small corner tile for one orientation; just the tile's offset from the corner differs
 * between the two. The callback stacks icon, name, rating and a "GET" badge on a card, then passes
 * the parts to an OrvoAdsIcon on the root. The card itself carries the Button handed over as the
 * download control.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace OrvoWorks.Content.HouseAdViews;

/// <summary>The icon ad: a tile in the top right corner, under the balances; the whole tile is its download button.</summary>
public static class IconAdTemplate
{
    /// <summary>
    /// The offsets below are fixed for this height: framed icon 10 to 112, name 114 to 138, rating
    /// from 142 to about 157, badge 164 to 188.
    /// </summary>
    public static readonly Vector2 Size = new(164, 196);

    public static Template Build(Orientation orientation) => new("OrvoAds IconAd (" + orientation + ")", root =>
    {
        HouseAdKit.Root(root, HouseAdKit.InlineSortOrder, keyboard: false);
        var position = orientation == Orientation.Portrait ? new Vector2(-20, 104) : new Vector2(-24, 98);
        var card = HouseAdKit.Card(root.Transform, "IconAd", new Vector2(1f, 0f), position, Size, radius: 20f);
        var download = card.AddComponent<Button>();
        // Above 1, so the tint brightens the dark card instead of dimming it.
        download.HighlightedTint = new Color(1.15f, 1.15f, 1.15f);

        var icon = HouseAdKit.Picture(card.Transform, "Icon", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(96, 96));
        HouseAdKit.AdTag(card.Transform, new Vector2(0f, 0f), new Vector2(8, 8));
        var name = HouseAdKit.Name(card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 114), new Vector2(154, 24), 16f, TextAlign.MiddleCenter);
        var (stars, count) = HouseAdKit.Rating(card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 142), 76f, 56f, 12f);

        var get = UiKit.Box(card.Transform, "GetBadge", new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(112, 24));
        // The badge merely looks like a button; with raycasts off, a click on its panel goes to
        // the card's Button beneath.
        UiKit.Panel(get, Theme.Go, radius: 14f, outline: false).RaycastTarget = false;
        UiKit.Label(get.Transform, "Text", "GET", 14f).Bold = true;

        root.AddComponent<OrvoAdsIcon>(v => v.Components = new IconData
        {
            Name = name,
            Icon = icon,
            RateStarsFill = stars,
            RateStarsValue = count,
            DownloadBtn = download,
        });
    });
}
