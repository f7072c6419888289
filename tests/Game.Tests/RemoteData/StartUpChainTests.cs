/*
 * Runs the game's whole start sequence over HTTP against a local MakerServiceHost and checks what
 * reaches the settings, the mediation layer and the SDK. The constructor starts the host, points
 * both settings assets at it and installs a local ad network, so this must be done before a test
 * calls GameContent.Start. RunUntilReal then steps frames until the chain has finished, and the
 * assertions compare the resulting values and the number of requests the host received. Faults set
 * on the host before the start show what happens when one endpoint is down.
 */
using System.Diagnostics;
using Engine;
using MakerService;
using MakerService.Endpoints;
using MakerService.Faults;
using OrvoWorks.AdWeave;
using OrvoWorks.Content;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.RemoteData;

/// <summary>
/// A real start against the web service's stand-in: the splash scene's initializer fetches the
/// project record and placements, starts the mediation layer, which settles consent, fetches its
/// remote data and starts the SDK with the server's key.
/// </summary>
public sealed class StartUpChainTests : SceneTestBase
{
    /// <summary>
    /// A limit for a start that hangs; a passing run leaves the loop as soon as its condition
    /// holds.
    /// </summary>
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(30);

    private readonly MakerServiceHost _service;
    /// <summary>
    /// Read before any test changes it, so that Dispose can put it back for later tests in the same
    /// process.
    /// </summary>
    private readonly string _identifier = Application.Identifier;

    public StartUpChainTests()
    {
        Log.EchoToConsole = false;
        _service = MakerServiceHost.Start(new MakerServiceOptions { InConsentArea = false });
        var root = _service.BaseUrl;
        STGSettings.Instance.WebServiceURL = root;
        STGSettings.Instance.ConnectivityCheckURL = _service.Url("connectivity");
        AWSettings.Instance.WebServiceURL = root;
        AWSettings.Instance.RegionCheckURL = _service.Url("getconfig/pubvendors");
        // FillRate is a share of requests, and 1 means each load brings an ad, which the wait for
        // a ready interstitial in the last test relies on.
        AdMediationSdk.Instance = LocalAdNetwork.Create(new LocalAdNetworkOptions { FillRate = 1f });
    }

    /// <summary>Run ordinary frames, giving the request threads wall-clock time, until the condition holds.</summary>
    private bool RunUntilReal(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < s_limit)
        {
            if (condition())
            {
                return true;
            }
            // An ordinary frame moves the game clock too, so timed steps of the start go on while
            // the requests run. The short sleep leaves the request threads time to work.
            Host.Step();
            Thread.Sleep(1);
        }
        // One last look, in case the final frame before the limit fulfilled the condition.
        return condition();
    }

    [Fact]
    public void From_the_splash_scene_the_server_configuration_reaches_the_settings_and_the_sdk_starts_with_the_server_key()
    {
        GameContent.Start();
        // Arguments are evaluated in order, so the joined log covers the whole wait and shows how
        // far a failed start came.
        Assert.True(RunUntilReal(() => global::AdWeave.Instance is { IsInitialized: true }), string.Join("\n", Log.Entries.Select(e => e.Message)));

        // The project record and the placements of the service, not the shipped ones.
        var stg = STGSettings.Instance;
        Assert.Equal(CampaignType.BrandCampaign, stg.CampaignType);
        Assert.Equal(CampaignType.UniversalCampaign, stg.ReceiveUniversalAds);
        Assert.Equal(PlacementTypes.Both, STGSettings.GetPlacementByName(PlacementNames.LevelFailed)!.PlacementType);
        Assert.Equal(PlacementTypes.Both, STGSettings.GetPlacementByName(PlacementNames.PauseScreen)!.PlacementType);

        // The mediation data of the service.
        var aw = AWSettings.Instance;
        Assert.Equal("srv-medkey-google-1001-a41c", aw.MEDKEY_Google);
        Assert.Equal(200f, aw.TimerValue);
        Assert.Equal(BannerSizes.BANNER, aw.BannerSize);
        // The layer has to carry the server's 200 as well as the settings; with the shipped data
        // it is 180, as the next test shows.
        Assert.Equal(200f, global::AdWeave.Instance!.AdTimer);
        Assert.Equal("srv-medkey-google-1001-a41c", AdMediationSdk.Local!.AppKey);

        Assert.Equal(1, _service.Received.Count(MakerEndpoint.Project));
        Assert.Equal(1, _service.Received.Count(MakerEndpoint.Placements));
        Assert.Equal(1, _service.Received.Count(MakerEndpoint.MediationIds));
        // The key and the secret must not appear in the log at any level. Searching for the front
        // part also catches a line that holds only a shortened value.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("srv-medkey-google", StringComparison.Ordinal) || e.Message.Contains("srv-ga-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_mediation_data_down_the_sdk_starts_with_the_shipped_key()
    {
        // Only this endpoint fails. The campaign type asserted below still comes from the server,
        // so one failed step does not undo the project record.
        _service.Faults.Set(MakerEndpoint.MediationIds, Fault.Down());
        GameContent.Start();
        Assert.True(RunUntilReal(() => global::AdWeave.Instance is { IsInitialized: true }), string.Join("\n", Log.Entries.Select(e => e.Message)));

        Assert.Equal(CampaignType.BrandCampaign, STGSettings.Instance.CampaignType);
        Assert.Equal("medkey-google-7f3a91c2", AdMediationSdk.Local!.AppKey);
        Assert.Equal(180f, global::AdWeave.Instance!.AdTimer);
    }

    [Theory]
    [InlineData("with its trailing slash")]
    [InlineData("without its trailing slash")]
    public void Every_request_of_the_start_finds_its_service_from_a_root_written(string how)
    {
        // The space in "with " matters: "without" also begins with "with", but not with "with "
        // and its space.
        var root = how.StartsWith("with ", StringComparison.Ordinal) ? _service.BaseUrl : _service.BaseUrl.TrimEnd('/');
        STGSettings.Instance.WebServiceURL = root;
        AWSettings.Instance.WebServiceURL = root;
        // The interval configuration is matched by bundle identifier, so the application has to
        // bear the one the service has an entry for.
        Application.Identifier = "com.zunder.trafficpolicerider";
        GameContent.Start();
        var intervalObject = new SceneObject("IntervalAd");
        // The start moves on from the splash scene, and the object must outlive that change to
        // receive its configuration.
        SceneObject.DontDestroyOnLoad(intervalObject);
        var interval = intervalObject.AddComponent<IntervalAd>(a => a.defaultConfig = new AdConfig());

        // The project record, the placements, the mediation data, the brand links, the interval
        // configuration, the house-ad catalogue and a creative file of it.
        Assert.True(RunUntilReal(() =>
            global::AdWeave.Instance is { IsInitialized: true, IsCrosspromoInitialized: true, _OrvoAds.isInterstitialAdReady: true } layer
            && layer.Privacy?.privacyURL is not null
            && interval.remoteConfig is not null), string.Join("\n", Log.Entries.Select(e => e.Message)));
        foreach (var endpoint in new[] { MakerEndpoint.Project, MakerEndpoint.Placements, MakerEndpoint.MediationIds, MakerEndpoint.PrivacyUrls, MakerEndpoint.IntervalConfig })
        {
            // Exactly one request each: a wrongly joined address would leave a count at zero, and
            // a repeated fetch would raise it.
            Assert.Equal(1, _service.Received.Count(endpoint));
        }
        Assert.Equal(CampaignType.BrandCampaign, STGSettings.Instance.CampaignType);
    }

    public override void Dispose()
    {
        base.Dispose();
        _service.Dispose();
        Application.Identifier = _identifier;
        Log.EchoToConsole = true;
    }
}
