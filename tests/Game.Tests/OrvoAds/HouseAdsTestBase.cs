using Engine;
using Game.Tests.Ads;
using MakerService;
using MakerService.HouseAds;
using OrvoWorks.AdWeave;
using OrvoWorks.OrvoAds;
using OrvoWorks.Platform.Analytics;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.OrvoAds;

/// <summary>
/// House-ad tests against the stand-in of the maker's web service, started in-process: the
/// shipped project's identity, every house-ad kind switched on, the interval gate open, and a
/// cache clock the test sets.
/// </summary>
public abstract class HouseAdsTestBase : AdsTestBase
{
    /// <summary>The promoted projects of the shipped catalogue, in its order; 1006 has no videos.</summary>
    public static readonly int[] Promoted = [1002, 1003, 1004, 1005, 1006];

    protected HouseAdsTestBase()
    {
        Maker = MakerServiceHost.Start();
        STGSettings.OverrideSharedData();
        var settings = AWSettings.Instance;
        settings.WebServiceURL = Maker.BaseUrl;
        settings.RegionCheckURL = Maker.Url("getconfig/pubvendors");
        settings.EnableTimer = false;
        settings.enableIconAd = settings.enableBannerAd = settings.enableInterstitialAd = settings.enableIntersitialVideoAd = true;
        settings.enableVideoAd = settings.enableNativeAd = settings.enableNativeVideoAd = true;
        SharedUtils.EnableLogs = true;
    }

    protected MakerServiceHost Maker { get; }

    protected HouseAdSwitches HouseAdServer => Maker.HouseAds();

    /// <summary>What the service's cache clock says; files are as old as this minus their creation time.</summary>
    protected DateTime Now { get; set; } = DateTime.UtcNow;

    protected int CreativeGets => HouseAdServer.Count(HouseAdEndpoint.Creative);

    protected IReadOnlyList<string> CreativesFetched => HouseAdServer.Of(HouseAdEndpoint.Creative).Select(r => r.Path.TrimStart('/')).ToArray();

    /// <summary>
    /// The mediation layer with its SDK, analytics and house ads started at once (consent and the
    /// data fetch skipped); the house-ad service gets the test's clock and a seeded draw before
    /// its first reply can arrive.
    /// </summary>
    protected global::OrvoAds StartHouseAds(int seed = 7, bool waitForAllKinds = true)
    {
        var layer = CreateLayer();
        layer.InitializeMediation();
        var orvo = layer._OrvoAds ?? throw new InvalidOperationException("the mediation start added no house-ad service");
        orvo.Draws = new Random(seed);
        orvo.UtcNow = () => Now;
        Assert.True(StepUntilAnswered(() => layer.IsInitialized && layer.IsCrosspromoInitialized), "the house-ad service did not get its catalogue");
        if (waitForAllKinds)
        {
            WaitForAllKinds(orvo);
        }
        return orvo;
    }

    /// <summary>A service of its own on a new object, not started: for tests that hand it replies directly.</summary>
    protected global::OrvoAds NewService(int seed = 7)
    {
        var orvo = new SceneObject("House Ads").AddComponent<global::OrvoAds>();
        orvo.CacheAdPrefabs();
        orvo.Draws = new Random(seed);
        orvo.UtcNow = () => Now;
        return orvo;
    }

    protected void WaitForAllKinds(global::OrvoAds orvo) =>
        Assert.True(StepUntilAnswered(() => AllReady(orvo) && orvo.requestIndex == -1), "not every house-ad kind became ready: " + Readiness(orvo));

    /// <summary>Only these house-ad kinds switched on (a switched-on kind with no project would restart the service).</summary>
    protected static void OnlyKinds(params AdTypes[] kinds)
    {
        var s = AWSettings.Instance;
        s.enableIconAd = kinds.Contains(AdTypes.ICON);
        s.enableBannerAd = kinds.Contains(AdTypes.BANNER);
        s.enableInterstitialAd = kinds.Contains(AdTypes.INTERSTITIAL);
        s.enableIntersitialVideoAd = kinds.Contains(AdTypes.INTERSTITIALVIDEO);
        s.enableVideoAd = kinds.Contains(AdTypes.VIDEO);
        s.enableNativeAd = kinds.Contains(AdTypes.NATIVE);
        s.enableNativeVideoAd = kinds.Contains(AdTypes.NATIVEVIDEO);
    }

    /// <summary>Frames over half a second of real time, for replies that must not lead anywhere to arrive.</summary>
    protected void Settle() => StepUntilAnswered(() => false, 0.5);

    protected static bool AllReady(global::OrvoAds o) =>
        o.isIconAdReady && o.isBannerAdReady && o.isInterstitialAdReady && o.isInterstitialVideoAdReady
        && o.isVideoAdReady && o.isNativeAdReady && o.isNativeVideoAdReady;

    protected static string Readiness(global::OrvoAds o) =>
        $"icon {o.isIconAdReady}, banner {o.isBannerAdReady}, interstitial {o.isInterstitialAdReady}, interstitial video {o.isInterstitialVideoAdReady}, " +
        $"video {o.isVideoAdReady}, native {o.isNativeAdReady}, native video {o.isNativeVideoAdReady}";

    /// <summary>The ad events the analytics SDK recorded: action, the house-ad kind and the game's name.</summary>
    protected static List<(string Action, string Sdk, string? Game)> AdEvents() =>
        (AnalyticsSdk.Local?.Events ?? [])
            .Where(e => e.Category == "ad")
            .Select(e => (e.Action, e.AdSdkName ?? "", e.Placement))
            .ToList();

    protected string CachePath(string link) => Path.Combine(DataFolder, link);

    /// <summary>The cache file of a creative of the shipped catalogue, as the service shipped it.</summary>
    protected static byte[] Shipped(string link) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Data", "orvoads", "ads", link));

    /// <summary>Put a shipped creative into the cache as if it had been downloaded.</summary>
    protected void Cache(string link, byte[]? bytes = null)
    {
        var path = CachePath(link);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes ?? Shipped(link));
    }

    /// <summary>The catalogue as the ad-URL reply gives it, for a service fed directly.</summary>
    protected static CrossPromoURL Entry(int project, int adType, string? link, string name = "Game", string download = "https://store.example/game") =>
        new() { Project = project, AdType = adType, FileLink = link, Name = name, DownloadLink = download };

    public override void Dispose()
    {
        Maker.Dispose();
        base.Dispose();
    }
}
