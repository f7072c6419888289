using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;
using OrvoWorks.Shared;

namespace OrvoWorks.Content.HouseAdViews;

/// <summary>The video ad: a framed video on the right of the screen with the game's name and a button to its store page.</summary>
public static class VideoAdTemplate
{
    public static readonly Vector2 Size = new(352, 252);

    public static Template Build(Orientation orientation) => new("OrvoAds VideoAd (" + orientation + ")", root =>
    {
        HouseAdKit.Root(root, HouseAdKit.InlineSortOrder, keyboard: false);
        var portrait = orientation == Orientation.Portrait;
        var card = HouseAdKit.Card(root.Transform, "VideoAd", portrait ? new Vector2(0.5f, 1f) : new Vector2(1f, 0f),
            portrait ? new Vector2(0, -190) : new Vector2(-24, 304), Size, radius: 18f);
        var cardRect = card.GetComponent<UiRect>()!;

        // The store button comes first among the view's buttons: the view binds the first one it finds.
        HouseAdKit.Download(card.Transform, new Vector2(1f, 1f), new Vector2(-10, -8), new Vector2(130, 40), "GET IT");
        var (_, target) = HouseAdKit.Player(root);
        var video = HouseAdKit.Picture(card.Transform, "Video", new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(336, 189));
        video.Texture = target;
        HouseAdKit.AdTag(video.SceneObject.Transform, new Vector2(1f, 0f), new Vector2(-8, 8));
        var name = HouseAdKit.Name(card.Transform, new Vector2(0f, 1f), new Vector2(14, -8), new Vector2(Size.X - 164, 40), 19f, TextAlign.MiddleLeft);

        root.AddComponent<OrvoAdsVideo>(v =>
        {
            v.AppName = name;
            v.VideoObject = cardRect;
        });
    });
}
