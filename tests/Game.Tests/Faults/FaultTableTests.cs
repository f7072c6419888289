using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using MakerService;
using MakerService.Endpoints;
using MakerService.Faults;
using MakerService.HouseAds;
using OrvoWorks.AdWeave;
using OrvoWorks.Content;
using OrvoWorks.OrvoAds;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Faults;

/// <summary>
/// Every request the game sends to the maker's web service, against every fault of the service:
/// a real start from the splash screen with that one fault switched on. The game must reach the
/// main menu, keep the player's save whole, log the failure with its line, and end in the state
/// the row names. Slow replies wait for nothing but the request time-outs the game has.
/// </summary>
[Collection("GameState")]
public sealed class FaultTableTests : SceneTestBase
{
    private const string Bundle = "com.zunder.trafficpolicerider";
    private const string ModificationWarning = "Save file modification detected, Resetting your progress !";
    private const string ShippedMediationKey = "medkey-google-7f3a91c2";
    private const string ServerMediationKey = "srv-medkey-google-1001-a41c";
    private const string ServerPrivacyLink = "https://legal.zunder-games.example/privacy-policy";
    private const string ProjectTaken = "Stagecraft: Project record fetched from server for Project ID: 1001 - Platform: Google";
    private const string PlacementsTaken = "Stagecraft: Project ad placements fetched from server for Project ID: 1001 - Platform: Google";

    // A slow reply that comes within the request's time-out, and one past the short time-out
    // the house-ad service lets a caller set.
    private const int SlowMs = 400;
    private const int ShortTimeoutSeconds = 1;
    private const int PastShortTimeoutMs = 2500;

    // Larger than the biggest size cap of any request (a creative's, 16 MiB).
    private const int OversizedBytes = 17 * 1024 * 1024;

    // Only a guard against a hung case; no assertion depends on how long anything takes.
    private static readonly TimeSpan s_guard = TimeSpan.FromSeconds(25);

    private static readonly string[] s_connectionErrors =
    [
        "Cannot connect to destination host",
        "Connection closed before a response was received",
        "Connection lost while receiving the response",
    ];

    // The engine's own lines for an exception that got out of a routine or a component.
    private static readonly Regex s_escapedException = new(@"^(Routine of \w+ on '.*' failed: |\w+ on '.*' failed: )", RegexOptions.Singleline);

    private static readonly SaveData s_seed = new(4, 321, 7, [new PlayerData(true), new PlayerData(true), new PlayerData(false)], 2, 1);

    private readonly MakerServiceHost _maker;
    private readonly string _identifier = Application.Identifier;
    private string? _signature;
    private bool _shortTimeouts;
    private IntervalAd? _intervalAd;

    public FaultTableTests()
    {
        Log.EchoToConsole = false;
        // A service of its own: a request still under way from the case before must not count here.
        _maker = MakerServiceHost.Start(new MakerServiceOptions { InConsentArea = false });
        Application.Identifier = Bundle;
        AdMediationSdk.Instance = LocalAdNetwork.Create(new LocalAdNetworkOptions { FillRate = 1f, InitSeconds = 0.1f });
    }

    public static TheoryData<RemoteRequest, ServiceFault> Cases()
    {
        var data = new TheoryData<RemoteRequest, ServiceFault>();
        foreach (var request in Enum.GetValues<RemoteRequest>())
        {
            foreach (var fault in Enum.GetValues<ServiceFault>())
            {
                data.Add(request, fault);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_faulty_service_leaves_the_game_playable_the_save_whole_and_the_failure_logged(RemoteRequest request, ServiceFault fault)
    {
        var row = FaultTable.Rows.Single(r => r.Request == request && r.Fault == fault);
        SeedSave();
        PointSettingsAtTheService();
        _maker.Options.InConsentArea = request == RemoteRequest.RegionCheck;
        SwitchOnHouseAdKinds(HouseAdEndpointOf(request) is not null);
        SwitchOn(row);
        _shortTimeouts = UsesShortTimeout(row);

        GameContent.Start();
        Run(() => AtMainMenu, "the main menu was not reached", frameSeconds: 0.1f);
        Settle(row);

        Assert.True(AtMainMenu, Describe("the game left the main menu"));
        Assert.True(RequestsReceived(request) > 0, Describe($"the faulty {request} request never reached the service"));
        if (row.LogLine is not null)
        {
            Assert.True(Logged(row.LogLine), Describe($"the line \"{row.LogLine}\" was not logged"));
        }
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error && s_escapedException.IsMatch(e.Message));
        CheckOutcome(row);
        CheckSaveIsWholeAndUnchanged();
    }

    // ---- set-up ------------------------------------------------------------------------

    /// <summary>A player with progress: whatever the service does, this must survive.</summary>
    private static void SeedSave()
    {
        SaveData.Instance = new SaveData(s_seed.Level, s_seed.Coins, s_seed.Gems, s_seed.PlayersData.Select(p => new PlayerData(p.isUnlocked)).ToList(),
            s_seed.OrvoAdsCounter, s_seed.OrvoAdsConditionalCounter);
        STG_SaveSystem.SaveProgress();
        SaveData.Instance = null;
    }

    private void PointSettingsAtTheService()
    {
        var root = _maker.BaseUrl;
        STGSettings.Instance.WebServiceURL = root;
        STGSettings.Instance.ConnectivityCheckURL = _maker.Url(MakerEndpoints.PathOf(MakerEndpoint.Connectivity));
        AWSettings.Instance.WebServiceURL = root;
        AWSettings.Instance.RegionCheckURL = _maker.Url(MakerEndpoints.PathOf(MakerEndpoint.RegionCheck));
        _signature = STGSettings.Instance.UserSignature;
    }

    /// <summary>
    /// The house-ad kinds on only where house ads are under test: elsewhere their downloads and
    /// picture checks are just time.
    /// </summary>
    private static void SwitchOnHouseAdKinds(bool on)
    {
        var s = AWSettings.Instance;
        s.enableIconAd = s.enableBannerAd = s.enableInterstitialAd = s.enableIntersitialVideoAd = on;
        s.enableVideoAd = s.enableNativeAd = s.enableNativeVideoAd = on;
    }

    private static bool UsesShortTimeout(FaultRow row) =>
        row.Fault == ServiceFault.Slow && row.Request is RemoteRequest.HouseAdProjectList or RemoteRequest.HouseAdCreativeLinks or RemoteRequest.HouseAdDownload;

    private static Fault FaultOf(FaultRow row) => row.Fault switch
    {
        ServiceFault.Down => Fault.Down(),
        ServiceFault.Slow => Fault.Slow(UsesShortTimeout(row) ? PastShortTimeoutMs : SlowMs),
        ServiceFault.ErrorStatus => Fault.Status(503),
        ServiceFault.ErrorWord => Fault.ErrorWord(),
        ServiceFault.Garbage => Fault.Garbage(),
        ServiceFault.Oversized => Fault.Oversized(OversizedBytes),
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    private void SwitchOn(FaultRow row)
    {
        var fault = FaultOf(row);
        if (HouseAdEndpointOf(row.Request) is { } houseAd)
        {
            _maker.HouseAds().Set(houseAd, fault);
        }
        else
        {
            _maker.Faults.Set(MakerEndpointOf(row.Request), fault);
        }
    }

    private static MakerEndpoint MakerEndpointOf(RemoteRequest request) => request switch
    {
        RemoteRequest.ConnectivityProbe => MakerEndpoint.Connectivity,
        RemoteRequest.ProjectRecord => MakerEndpoint.Project,
        RemoteRequest.AdPlacements => MakerEndpoint.Placements,
        RemoteRequest.MediationData => MakerEndpoint.MediationIds,
        RemoteRequest.RegionCheck => MakerEndpoint.RegionCheck,
        RemoteRequest.BrandLinks => MakerEndpoint.PrivacyUrls,
        RemoteRequest.IntervalConfig => MakerEndpoint.IntervalConfig,
        _ => throw new ArgumentOutOfRangeException(nameof(request)),
    };

    private static HouseAdEndpoint? HouseAdEndpointOf(RemoteRequest request) => request switch
    {
        RemoteRequest.HouseAdBaseUrl => HouseAdEndpoint.BaseUrls,
        RemoteRequest.HouseAdProjectList => HouseAdEndpoint.Projects,
        RemoteRequest.HouseAdCreativeLinks => HouseAdEndpoint.AdUrls,
        RemoteRequest.HouseAdDownload => HouseAdEndpoint.Creative,
        _ => null,
    };

    private int RequestsReceived(RemoteRequest request) => HouseAdEndpointOf(request) is { } houseAd
        ? _maker.HouseAds().Count(houseAd)
        : _maker.Received.Count(MakerEndpointOf(request));

    // ---- running -----------------------------------------------------------------------

    private static bool AtMainMenu => SceneManager.GetActiveScene().Name == "MainMenu";

    private static global::AdWeave Layer => global::AdWeave.Instance ?? throw new InvalidOperationException("there is no mediation layer");

    private static global::OrvoAds? HouseAds => global::AdWeave.Instance?._OrvoAds;

    /// <summary>
    /// Frames of the game's clock with wall-clock time between them for the request threads,
    /// until the condition holds. Before each frame the house-ad service, once there, gets the
    /// short time-outs when the case asks for them: its requests after the first are made in
    /// later frames, so they all see them.
    /// </summary>
    private void Run(Func<bool> condition, string what, float frameSeconds = 1f / 30f)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > s_guard)
            {
                Assert.Fail(Describe(what));
            }
            if (_shortTimeouts && HouseAds is { } houseAds)
            {
                houseAds.CatalogueTimeoutSeconds = ShortTimeoutSeconds;
                houseAds.DownloadTimeoutSeconds = ShortTimeoutSeconds;
            }
            Host.Step(frameSeconds);
            Thread.Sleep(1);
        }
    }

    /// <summary>Frames for a short while, for a reply that must lead nowhere to have landed and been dropped.</summary>
    private void Drain(int milliseconds = 250)
    {
        var watch = Stopwatch.StartNew();
        Run(() => watch.ElapsedMilliseconds >= milliseconds, "draining");
    }

    /// <summary>Runs until the faulty request has been answered and the game has done what it does with it.</summary>
    private void Settle(FaultRow row)
    {
        Func<bool> logged = row.LogLine is null ? () => true : () => Logged(row.LogLine);
        switch (row.Request)
        {
            case RemoteRequest.ConnectivityProbe when row.Outcome == Outcome.RetriedInAMinute:
                Run(logged, "the probe's failure was not logged");
                // The retry waits a minute of real time; the manual clock passes it in big frames.
                Run(() => _maker.Received.Count(MakerEndpoint.Connectivity) >= 2, "the probe was not retried", frameSeconds: 1f);
                break;
            case RemoteRequest.ConnectivityProbe:
            case RemoteRequest.ProjectRecord when row.Outcome == Outcome.TakenLate:
                // A screen's ad request may start the layer before the record is in: wait for both replies.
                Run(() => logged() && Logged(ProjectTaken) && Logged(PlacementsTaken) && Layer.IsInitialized, "the project record and placements were not taken");
                break;
            case RemoteRequest.AdPlacements:
            case RemoteRequest.MediationData:
                Run(() => logged() && Layer.IsInitialized, "the mediation layer did not start");
                break;
            case RemoteRequest.ProjectRecord:
                Run(logged, "the project record's failure was not logged");
                Drain();
                break;
            case RemoteRequest.RegionCheck when row.Outcome == Outcome.TakenLate:
                Run(() => logged() && Layer.Privacy is { IsDialogueShown: true }, "the consent dialogue was not shown");
                break;
            case RemoteRequest.RegionCheck:
                Run(() => logged() && Layer.IsInitialized, "the mediation layer did not start");
                break;
            case RemoteRequest.BrandLinks:
                Run(() => logged() && _maker.Received.Count(MakerEndpoint.PrivacyUrls) > 0 && Layer.Privacy is { IsFetchingBrandURLs: false } && Layer.IsInitialized,
                    "the brand links were not settled");
                break;
            case RemoteRequest.IntervalConfig:
                Run(() => global::AdWeave.Instance is { IsInitialized: true }, "the mediation layer did not start");
                _intervalAd = PlaceIntervalAd();
                Run(() => logged() && _intervalAd.adInterval > 0f, "the interval configuration was not settled");
                break;
            case RemoteRequest.HouseAdBaseUrl when row.Outcome == Outcome.TakenLate:
                Run(() => HouseAds is { isIconAdReady: true }, "the house icon ad did not become ready");
                break;
            case RemoteRequest.HouseAdProjectList when row.Outcome == Outcome.DroppedQuietly:
                Run(() => _maker.HouseAds().Count(HouseAdEndpoint.Projects) > 0, "the project list was not asked for");
                Drain();
                break;
            case RemoteRequest.HouseAdBaseUrl:
            case RemoteRequest.HouseAdProjectList:
            case RemoteRequest.HouseAdCreativeLinks:
            case RemoteRequest.HouseAdDownload:
                Run(logged, "the house-ad failure was not logged");
                Drain();
                break;
        }
    }

    // ---- outcomes ----------------------------------------------------------------------

    /// <summary>The interval configuration of a scene: 30 seconds, and 12 after three interstitials.</summary>
    private static IntervalAd PlaceIntervalAd() =>
        new SceneObject("IntervalAd").AddComponent<IntervalAd>(c => c.defaultConfig = new AdConfig
        {
            BundleId = Bundle,
            GoogleInterval = 30f,
            AppleInterval = 35f,
            ImpressionThreshold = 3,
            GoogleInterval_Threshold = 12f,
            AppleInterval_Threshold = 14f,
        });

    private void CheckOutcome(FaultRow row)
    {
        var taken = row.Outcome == Outcome.TakenLate;
        switch (row.Request)
        {
            case RemoteRequest.ConnectivityProbe:
                var online = row.Outcome == Outcome.CountsAsOnline;
                Assert.Equal(online, _maker.Received.Count(MakerEndpoint.Project) > 0);
                Assert.Equal(online ? CampaignType.BrandCampaign : CampaignType.LocalCampaign, STGSettings.Instance.CampaignType);
                break;

            case RemoteRequest.ProjectRecord:
                // A refused record is not retried, and the placements are never asked for.
                Assert.Equal(1, _maker.Received.Count(MakerEndpoint.Project));
                Assert.Equal(taken ? 1 : 0, _maker.Received.Count(MakerEndpoint.Placements));
                Assert.Equal(taken ? CampaignType.BrandCampaign : CampaignType.LocalCampaign, STGSettings.Instance.CampaignType);
                CheckPlacements(fromServer: taken);
                break;

            case RemoteRequest.AdPlacements:
                // The record came in, so the layer started; the placements are the server's or the shipped ones, whole.
                Assert.Equal(CampaignType.BrandCampaign, STGSettings.Instance.CampaignType);
                CheckPlacements(fromServer: taken);
                break;

            case RemoteRequest.MediationData:
                // The SDK starts in every case, with the server's key or the shipped one.
                Assert.True(AdMediationSdk.Local!.AppKey == (taken ? ServerMediationKey : ShippedMediationKey), Describe("the SDK started with the wrong key"));
                Assert.Equal(taken ? 200f : 180f, Layer.AdTimer);
                break;

            case RemoteRequest.RegionCheck when taken:
                // In the area: the dialogue waits for the player; closing it lets mediation start without consent.
                Assert.Equal(AW_PrivacyConsent.ConsentUndecided, Prefs.GetInt(AW_PrivacyConsent.ConsentKey, 0));
                Assert.Equal(EEARegionStatus.InEEA, Layer.Privacy!.Region);
                Layer.Privacy.Dialogue!.CloseConsentDialogue();
                Run(() => Layer.IsInitialized, "closing the consent dialogue did not start mediation");
                Assert.False(Layer.ConsentGiven);
                Assert.Equal(1f, Time.TimeScale);
                break;

            case RemoteRequest.RegionCheck:
                // Not known is no consent: the key stays undecided, no dialogue, mediation started without it.
                Assert.Equal(EEARegionStatus.Unknown, Layer.Privacy!.Region);
                Assert.Equal(AW_PrivacyConsent.ConsentUndecided, Prefs.GetInt(AW_PrivacyConsent.ConsentKey, 0));
                Assert.False(Layer.Privacy.IsDialogueShown);
                Assert.True(Layer.IsInitialized);
                Assert.False(Layer.ConsentGiven);
                break;

            case RemoteRequest.BrandLinks:
                Assert.Equal(taken ? ServerPrivacyLink : null, Layer.Privacy!.privacyURL);
                if (row.Outcome == Outcome.DroppedQuietly)
                {
                    Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("Yieldcraft: Brand urls", StringComparison.Ordinal));
                }
                // Consent is not held up by the links.
                Assert.True(Layer.IsInitialized);
                break;

            case RemoteRequest.IntervalConfig:
                var ad = _intervalAd!;
                Assert.Equal(taken ? 45f : 30f, ad.adInterval);
                Assert.Equal(taken, ad.remoteConfig is not null);
                // The rhythm runs on the configuration in force.
                Run(() => Logged("Stagecraft: Showing Interval Ad !"), "no interval tick came", frameSeconds: 1f);
                break;

            case RemoteRequest.HouseAdBaseUrl:
            case RemoteRequest.HouseAdProjectList:
            case RemoteRequest.HouseAdCreativeLinks:
            case RemoteRequest.HouseAdDownload:
                CheckHouseAds(row);
                break;
        }
    }

    private static void CheckPlacements(bool fromServer)
    {
        // The server's list differs from the shipped one in these two placements.
        var pause = STGSettings.GetPlacementByName(PlacementNames.PauseScreen)!;
        var failed = STGSettings.GetPlacementByName(PlacementNames.LevelFailed)!;
        Assert.Equal(fromServer ? PlacementTypes.Both : PlacementTypes.CrossPromo, pause.PlacementType);
        Assert.Equal(fromServer ? PlacementTypes.Both : PlacementTypes.Network, failed.PlacementType);
        Assert.Equal(7, STGSettings.Instance.AdPlacement!.Count);
    }

    private void CheckHouseAds(FaultRow row)
    {
        var houseAds = HouseAds ?? throw new InvalidOperationException("the house-ad service was not started");
        var switches = _maker.HouseAds();
        var catalogued = row.Request == RemoteRequest.HouseAdDownload || row.Outcome is Outcome.BecomesTheBase or Outcome.TakenLate;
        Assert.Equal(catalogued, Layer.IsCrosspromoInitialized);
        Assert.Equal(row.Request != RemoteRequest.HouseAdBaseUrl || row.Outcome != Outcome.Refused, switches.Count(HouseAdEndpoint.Projects) > 0);
        Assert.Equal(catalogued || row.Request == RemoteRequest.HouseAdCreativeLinks, switches.Count(HouseAdEndpoint.AdUrls) > 0);

        if (row.Outcome == Outcome.TakenLate)
        {
            Assert.Equal(_maker.BaseUrl + "orvoads/ads/", OrvoURLs.AD_BASE);
            return;
        }
        if (row.Outcome == Outcome.BecomesTheBase)
        {
            Assert.EndsWith("orvoads/ads/", OrvoURLs.AD_BASE);
            Assert.False(OrvoURLs.AD_BASE.StartsWith("http", StringComparison.Ordinal), "the base is not the service's address");
        }
        // Only a faulty download reaches the creatives: from a broken base nothing can be fetched.
        Assert.Equal(row.Request == RemoteRequest.HouseAdDownload, switches.Count(HouseAdEndpoint.Creative) > 0);

        // Nothing is ready, nothing half-written lies in the cache, and a screen asking for a house ad gets none.
        Assert.False(houseAds.isIconAdReady || houseAds.isBannerAdReady || houseAds.isInterstitialAdReady || houseAds.isInterstitialVideoAdReady
            || houseAds.isVideoAdReady || houseAds.isNativeAdReady || houseAds.isNativeVideoAdReady, "a house-ad kind is ready");
        Assert.Empty(Directory.GetDirectories(DataFolder).Where(d => int.TryParse(Path.GetFileName(d), out _)).SelectMany(d => Directory.GetFiles(d)));
        AdsManager.ShowAds(PlacementNames.PlayerSelection);
        Host.Step();
        Assert.Empty(SceneObject.FindObjectsOfType<OrvoAdsInterstitial>());
    }

    private void CheckSaveIsWholeAndUnchanged()
    {
        // What the next start finds: the same progress, not a reset.
        Log.Clear();
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();
        Assert.False(Log.Contains(ModificationWarning), "the save was thrown away as modified");
        var record = SaveData.Instance;
        Assert.Equal((s_seed.Level, s_seed.Coins, s_seed.Gems), (record.Level, record.Coins, record.Gems));
        Assert.Equal(s_seed.PlayersData.Select(p => p.isUnlocked), record.PlayersData.Select(p => p.isUnlocked));
    }

    // ---- log ---------------------------------------------------------------------------

    private static bool Logged(string expected) => Log.Entries.Any(e => Matches(e.Message, expected));

    private static bool Matches(string message, string expected)
    {
        var placeholder = expected.IndexOf(FaultTable.ConnectionError, StringComparison.Ordinal);
        if (placeholder >= 0)
        {
            var prefix = expected[..placeholder];
            return message.StartsWith(prefix, StringComparison.Ordinal)
                && s_connectionErrors.Any(text => message.AsSpan(prefix.Length).StartsWith(text, StringComparison.Ordinal));
        }
        if (expected.EndsWith(FaultTable.Ellipsis, StringComparison.Ordinal))
        {
            return message.StartsWith(expected[..^FaultTable.Ellipsis.Length], StringComparison.Ordinal);
        }
        return message == expected;
    }

    /// <summary>The failure with the game's log, the project signature masked.</summary>
    private string Describe(string what)
    {
        var lines = Log.Entries.Select(e => $"{e.Level}: {e.Message}");
        var text = string.Join("\n", lines);
        if (!string.IsNullOrEmpty(_signature))
        {
            text = text.Replace(_signature, "<signature>", StringComparison.Ordinal);
        }
        return $"{what} (scene {SceneManager.GetActiveScene().Name}). Log:\n{text}";
    }

    public override void Dispose()
    {
        base.Dispose();
        _maker.Dispose();
        Log.EchoToConsole = true;
        Application.Identifier = _identifier;
    }
}
