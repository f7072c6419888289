using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Ads;

/// <summary>
/// Mediation tests: the game manager's objects in a headless run, the local ad network with
/// short, known delays and a full fill, and the layer's logs switched on.
/// </summary>
public abstract class AdsTestBase : SceneTestBase
{
    public const float InitSeconds = 0.5f;
    public const float LoadSeconds = 1f;
    public const float VideoSeconds = 5f;

    private LocalAdNetwork? _network;

    protected AdsTestBase()
    {
        // Requests made by the start-up go nowhere: nothing listens on the discard port.
        AWSettings.Instance.WebServiceURL = "http://127.0.0.1:9/";
        AWSettings.Instance.RegionCheckURL = "http://127.0.0.1:9/getconfig/pubvendors";
    }

    protected LocalAdNetwork Network => _network ?? throw new InvalidOperationException("no network yet: call UseNetwork");

    protected static global::AdWeave Layer => global::AdWeave.Instance ?? throw new InvalidOperationException("no AdWeave");

    protected static LocalAdNetworkOptions FastOptions(float fillRate = 1f) => new()
    {
        InitSeconds = InitSeconds,
        BannerLoadSeconds = LoadSeconds,
        InterstitialLoadSeconds = LoadSeconds,
        RewardedLoadSeconds = LoadSeconds,
        RewardedRetrySeconds = LoadSeconds,
        RewardedVideoSeconds = VideoSeconds,
        FillRate = fillRate,
        TestAds = true,
    };

    /// <summary>Put a local network with these options in as the build's SDK.</summary>
    protected LocalAdNetwork UseNetwork(LocalAdNetworkOptions? options = null)
    {
        _network = LocalAdNetwork.Create(options ?? FastOptions());
        AdMediationSdk.Instance = _network;
        return _network;
    }

    /// <summary>The game manager with its objects and the save loaded, as a screen has them.</summary>
    protected global::AdWeave CreateLayer()
    {
        if (_network is null)
        {
            UseNetwork();
        }
        GameManager.Instance.InitializeGame();
        SharedUtils.EnableLogs = true;
        Host.Step();
        return Layer;
    }

    /// <summary>Create the layer and start the SDK straight away, skipping consent and the data fetch.</summary>
    protected global::AdWeave StartLayer()
    {
        var layer = CreateLayer();
        layer.InitializeMediation();
        Assert.True(Host.RunUntil(() => layer.IsInitialized, 5f), "the SDK did not report its start");
        return layer;
    }

    /// <summary>Start the layer and wait until its first interstitial has loaded.</summary>
    protected global::AdWeave StartLayerWithInterstitial()
    {
        var layer = StartLayer();
        Assert.True(Host.RunUntil(() => Network.IsInterstitialReady, 5f), "no interstitial loaded");
        return layer;
    }

    /// <summary>
    /// Step frames until the condition holds, giving web requests real time to answer; the bound
    /// only keeps a broken test from hanging.
    /// </summary>
    protected bool StepUntilAnswered(Func<bool> condition, double maxRealSeconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxRealSeconds)
        {
            if (condition())
            {
                return true;
            }
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    protected static void Placements(params AdPlacements[] placements) => STGSettings.OverridePlacements(placements.ToList());

    protected static void ProjectSwitches(bool ads = true, bool crossPromo = true)
    {
        STGSettings.Instance.EnableAdvertisements = ads;
        STGSettings.Instance.EnableCrossPromo = crossPromo;
    }

    protected int CallCount(string operation) => Network.Calls.Count(c => c.Operation == operation);

    protected static int LogCount(string line) => Log.Entries.Count(e => e.Message.EndsWith(line, StringComparison.Ordinal));

    protected static bool Logged(string line) => LogCount(line) > 0;

    protected static SceneObject? Find(string name) => SceneObject.Find(name);
}
