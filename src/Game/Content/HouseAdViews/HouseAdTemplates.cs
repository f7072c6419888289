/*
 * Registers a factory for each house-ad view under a path made from its orientation and kind, 14
 * in all. Register must run before anything loads those paths. The factories call the template
 * builders, with the still and video versions of the interstitial and native ads sharing one
 * builder each.
 */
using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.Content.HouseAdViews;

/// <summary>The seven house-ad view templates, for both orientations, at the paths the service loads them from.</summary>
public static class HouseAdTemplates
{
    /// <summary>
    /// Register spells these names out again, so a new or renamed kind has to change in both
    /// places.
    /// </summary>
    public static readonly IReadOnlyList<string> Kinds =
        ["IconAd", "BannerAd", "InterstitialAd", "InterstitialVideoAd", "NativeAd", "NativeVideoAd", "VideoAd"];

    /// <summary>
    /// Ends in, for example, "Portrait/BannerAd"; the orientation follows the prefix with no
    /// separator added.
    /// </summary>
    public static string PathOf(Orientation orientation, string kind) => global::OrvoAds.PrefabsPath + orientation + "/" + kind;

    public static void Register()
    {
        foreach (var orientation in new[] { Orientation.Landscape, Orientation.Portrait })
        {
            var o = orientation;
            Resources.Register(PathOf(o, "IconAd"), () => IconAdTemplate.Build(o));
            Resources.Register(PathOf(o, "BannerAd"), () => BannerAdTemplate.Build(o));
            Resources.Register(PathOf(o, "InterstitialAd"), () => InterstitialAdTemplate.Build(o, video: false));
            Resources.Register(PathOf(o, "InterstitialVideoAd"), () => InterstitialAdTemplate.Build(o, video: true));
            Resources.Register(PathOf(o, "NativeAd"), () => NativeAdTemplate.Build(o, video: false));
            Resources.Register(PathOf(o, "NativeVideoAd"), () => NativeAdTemplate.Build(o, video: true));
            Resources.Register(PathOf(o, "VideoAd"), () => VideoAdTemplate.Build(o));
        }
    }
}
