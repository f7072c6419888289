using Engine;
using MakerService.Faults;
using MakerService.HouseAds;
using OrvoWorks.AdWeave;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace Game.Tests.OrvoAds;

/// <summary>The three catalogue requests against the stand-in, the catalogue they build, and how each failure ends the start.</summary>
public sealed class FetchChainTests : HouseAdsTestBase
{
    /// <summary>
    /// Single on each endpoint also proves that no request was repeated. Field names are compared
    /// as lists, so their order in the form counts too.
    /// </summary>
    [Fact]
    public void The_whole_chain_sends_its_forms_in_order_and_builds_one_entry_per_promoted_project()
    {
        var orvo = StartHouseAds();

        var baseUrls = Assert.Single(HouseAdServer.Of(HouseAdEndpoint.BaseUrls));
        Assert.Equal(["Signature", "UrlType"], baseUrls.FieldNames);
        Assert.Equal("OrvoAds", baseUrls.Field("UrlType"));
        var projects = Assert.Single(HouseAdServer.Of(HouseAdEndpoint.Projects));
        Assert.Equal(["ProjectId", "Signature", "Platform", "Brand", "Category"], projects.FieldNames);
        Assert.Equal(("1001", "Google", "Zunder", "Simulation"), (projects.Field("ProjectId"), projects.Field("Platform"), projects.Field("Brand"), projects.Field("Category")));
        var adUrls = Assert.Single(HouseAdServer.Of(HouseAdEndpoint.AdUrls));
        // The form grows with the project list: five promoted projects give ProjectId1 to
        // ProjectId5 and a Count of 5, numbered in the order of the project reply.
        Assert.Equal(["ProjectId1", "ProjectId2", "ProjectId3", "ProjectId4", "ProjectId5", "Signature", "Platform", "Count"], adUrls.FieldNames);
        Assert.Equal(["1002", "1003", "1004", "1005", "1006", "5"], new[] { "ProjectId1", "ProjectId2", "ProjectId3", "ProjectId4", "ProjectId5", "Count" }.Select(adUrls.Field));
        Assert.Equal(SharedUtils.Signature, adUrls.Field("Signature"));

        Assert.Equal(Maker.BaseUrl + "orvoads/ads/", OrvoURLs.AD_BASE);
        Assert.Equal(Promoted, orvo.projects);
        // Entries must keep the order of the project list, because the lists of each kind refer to
        // them by index.
        Assert.Equal(Promoted, orvo.adData.Select(d => d.project));
        var bus = orvo.adData[0];
        Assert.Equal("City Bus Driver", bus.name);
        Assert.Equal("1002/icon.png", bus.iconFileLink);
        Assert.Equal(["1002/interstitial-1.png", "1002/interstitial-2.jpg"], bus.interstitialFileLink);
        Assert.Equal(["1002/video.gif"], bus.videoFileLink);
        Assert.Equal(["1002/interstitial-video.gif"], bus.interstitialVideoLink);
        Assert.Equal("https://play.store.example/apps/details?id=com.plexo.citybusdriver", bus.downloadLink);
        Assert.Equal(2, bus.promoMessage!.Length);
        // The last entry is project 1006, which has no videos: its list is empty, not null, so
        // callers can read its length.
        Assert.Empty(orvo.adData[4].videoFileLink);
        Assert.True(Logged("Yieldcraft: Initializing Crosspromo!"));
    }

    /// <summary>
    /// The lists hold indexes into adData, not project ids, and are sorted here because their order
    /// is random. Indexes 0 to 4 cover all projects; the video lists end at 3, since the project at
    /// index 4 has no video.
    /// </summary>
    [Fact]
    public void Each_kind_lists_the_projects_that_have_its_files_and_native_video_shares_the_video_list()
    {
        var orvo = StartHouseAds(seed: 3);
        var all = Enumerable.Range(0, 5).ToArray();
        var withVideo = Enumerable.Range(0, 4).ToArray();

        Assert.Equal(all, orvo.IconAds.Order());
        Assert.Equal(all, orvo.BannerAds.Order());
        Assert.Equal(all, orvo.InterstitialAds.Order());
        Assert.Equal(all, orvo.NativeAds.Order());
        Assert.Equal(withVideo, orvo.InterstitialVideoAds.Order());
        Assert.Equal(withVideo, orvo.VideoAds.Order());
        // One list object serves both kinds, so they also share one shuffled order.
        Assert.Same(orvo.VideoAds, orvo.NativeVideoAds);
    }

    [Fact]
    public void The_lists_are_shuffled_from_one_draw_each_with_its_own_seed()
    {
        const int seed = 11;
        var orvo = StartHouseAds(seed);
        // Repeats the service's own draw: the same seed and range give the same number from 0 to
        // 9. It holds only while this is the first number the service takes from its generator.
        var r = new Random(seed).Next(0, 10);

        // Starts from the indexes in rising order, as the service must before shuffling, and seeds
        // each list with the draw plus its own offset. A draw of 4, for example, would give seeds
        // 5 to 10 for the six lists.
        List<int> Expected(int count, int offset)
        {
            var list = Enumerable.Range(0, count).ToList();
            OrvoUtils.Shuffle(list, r + offset);
            return list;
        }

        Assert.Equal(Expected(5, 1), orvo.IconAds);
        Assert.Equal(Expected(5, 2), orvo.BannerAds);
        Assert.Equal(Expected(5, 3), orvo.InterstitialAds);
        Assert.Equal(Expected(4, 4), orvo.InterstitialVideoAds);
        Assert.Equal(Expected(4, 5), orvo.VideoAds);
        Assert.Equal(Expected(5, 6), orvo.NativeAds);
        // Preparing the first ads must not move any position; a single counter off zero changes
        // the sum.
        Assert.Equal(0, orvo.currentIcon + orvo.currentBanner + orvo.currentInterstitial + orvo.currentNative + orvo.currentInterstitialVideo + orvo.currentNativeVideo);
    }

    [Fact]
    public void The_prefetch_downloads_exactly_the_files_of_each_kinds_current_ad_into_the_project_folders()
    {
        var orvo = StartHouseAds();

        // Follows a position in a kind's list to the index stored there, then to the project, then
        // to the link.
        string Link(List<int> list, int position, Func<AdData, string> pick) => pick(orvo.adData[list[position]]);
        // A set, because several kinds may pick the same project and so need the same file, such
        // as its icon.
        var expected = new HashSet<string>
        {
            Link(orvo.IconAds, 0, d => d.iconFileLink!),
            Link(orvo.BannerAds, 0, d => d.iconFileLink!),
            Link(orvo.InterstitialAds, 0, d => d.interstitialFileLink[d.interstitialFileCounter]),
            Link(orvo.InterstitialAds, 0, d => d.iconFileLink!),
            Link(orvo.NativeAds, 0, d => d.interstitialFileLink[d.interstitialFileCounter]),
            Link(orvo.NativeAds, 0, d => d.iconFileLink!),
            Link(orvo.InterstitialVideoAds, 0, d => d.interstitialVideoLink[0]),
            Link(orvo.InterstitialVideoAds, 0, d => d.interstitialFileLink[d.interstitialFileCounter]),
            Link(orvo.InterstitialVideoAds, 0, d => d.iconFileLink!),
            Link(orvo.VideoAds, 0, d => d.videoFileLink[0]),
            Link(orvo.VideoAds, 0, d => d.iconFileLink!),
        };

        // Sorted lists are compared for equality, so a missing file and an extra one both fail.
        // Repeated fetches of one file are folded together first.
        Assert.Equal(expected.Select(l => "orvoads/ads/" + l).Order(), CreativesFetched.Distinct().Order());
        foreach (var link in expected)
        {
            Assert.Equal(Shipped(link), File.ReadAllBytes(CachePath(link)));
        }
        // Once all kinds are ready, the start request must be cleared and the queue of kinds
        // drained.
        Assert.False(orvo.InitRequest);
        Assert.Empty(orvo.RequestQueues);
    }

    [Fact]
    public void Switched_off_kinds_are_not_prefetched()
    {
        var settings = AWSettings.Instance;
        // The plain video kind is the one left on, as the base class switches on every kind.
        settings.enableIconAd = settings.enableBannerAd = settings.enableInterstitialAd = settings.enableNativeAd = settings.enableNativeVideoAd = false;
        settings.enableIntersitialVideoAd = false;

        var orvo = StartHouseAds(waitForAllKinds: false);

        Assert.True(StepUntilAnswered(() => orvo.isVideoAdReady));
        var video = orvo.adData[orvo.VideoAds[0]].videoFileLink[0];
        // Repeats are not folded here: exactly one download is allowed. It also shows that a plain
        // video needs no icon file.
        Assert.Equal(["orvoads/ads/" + video], CreativesFetched);
        Assert.False(orvo.isIconAdReady || orvo.isInterstitialAdReady || orvo.isNativeVideoAdReady);
    }

    /// <summary>
    /// In each row the last request is the failing endpoint itself, which is the rule under test.
    /// The error text is matched as a beginning, and a null skips the log check. An error status on
    /// the base-URL request is absent because it does not end the start; it has its own test.
    /// </summary>
    public static TheoryData<string, HouseAdEndpoint, Fault, string?, HouseAdEndpoint?> Failures() => new()
    {
        // what, endpoint, fault, the error line logged (null: none), the last request sent
        { "no base URL", HouseAdEndpoint.BaseUrls, Fault.Down(), "Yieldcraft: Failed to fetch URL: ", HouseAdEndpoint.BaseUrls },
        { "project list refused", HouseAdEndpoint.Projects, Fault.ErrorWord(), null, HouseAdEndpoint.Projects },
        { "project list status", HouseAdEndpoint.Projects, Fault.Status(503), "Yieldcraft: HTTP/1.1 503 Service Unavailable", HouseAdEndpoint.Projects },
        { "nothing to promote", HouseAdEndpoint.Projects, Fault.ErrorWord("No Promo Message Synced"), null, HouseAdEndpoint.Projects },
        { "project list garbage", HouseAdEndpoint.Projects, Fault.Garbage(300), null, HouseAdEndpoint.Projects },
        { "ad URLs refused", HouseAdEndpoint.AdUrls, Fault.ErrorWord("Invalid signature"), "Yieldcraft: Invalid signature", HouseAdEndpoint.AdUrls },
        { "ad URLs dropped", HouseAdEndpoint.AdUrls, Fault.Down(), "Yieldcraft: ", HouseAdEndpoint.AdUrls },
        { "ad URLs garbage", HouseAdEndpoint.AdUrls, Fault.Garbage(500), "Yieldcraft: The creative list could not be read", HouseAdEndpoint.AdUrls },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_catalogue_step_ends_the_start_there_without_readiness(string what, HouseAdEndpoint endpoint, Fault fault, string? errorLine, HouseAdEndpoint? last)
    {
        HouseAdServer.Set(endpoint, fault);
        // The layer is started by hand, since StartHouseAds insists on a catalogue that never
        // comes here.
        var layer = CreateLayer();
        layer.InitializeMediation();
        var orvo = layer._OrvoAds!;

        // Waits for the request to arrive, not for its reply, so the pause after it is what lets a
        // wrong follow-up request show itself.
        Assert.True(StepUntilAnswered(() => HouseAdServer.Count(endpoint) == 1), what);
        // Time for the reply and for any step that should not follow it.
        Settle();

        Assert.Equal(last, HouseAdServer.Received.Last().Endpoint);
        Assert.False(layer.IsCrosspromoInitialized, what);
        Assert.False(orvo.isInitialized, what);
        Assert.Empty(orvo.adData);
        Assert.Equal(0, CreativeGets);
        if (errorLine is not null)
        {
            Assert.True(Log.Entries.Any(e => e.Message.StartsWith(errorLine, StringComparison.Ordinal)), what + ": no line starting " + errorLine);
        }
        Assert.False(layer.IsCrossPromoInitialized());
        Assert.False(layer.ShowCrosspromoInterstitial());
    }

    [Fact]
    public void An_error_status_of_the_base_URL_request_still_becomes_the_ads_base()
    {
        HouseAdServer.Set(HouseAdEndpoint.BaseUrls, Fault.Status(500));

        // The helper itself asserts that the catalogue arrives, so the start must survive this
        // status. Waiting for all kinds has to be off, as no creative can be fetched.
        var orvo = StartHouseAds(waitForAllKinds: false);

        // Joined like any root written without its trailing slash.
        Assert.Equal("Internal Server Error/orvoads/ads/", OrvoURLs.AD_BASE);
        // Every download then goes to that address and fails: nothing becomes ready.
        StepUntilAnswered(() => Logged("Ads download Failed.Invalid URL: \"Internal Server Error/orvoads/ads/" + orvo.adData[orvo.IconAds[0]].iconFileLink + "\" is not an absolute http or https address"), 5);
        Assert.False(orvo.isIconAdReady);
        Assert.Equal(0, CreativeGets);
    }

    [Fact]
    public void Without_a_project_id_no_project_list_is_asked_for()
    {
        var layer = CreateLayer();
        // Set after the layer is created and before mediation starts, so the service meets the
        // missing id on its way to the second request. The base-URL request has gone out by then,
        // hence one and zero below.
        SharedUtils.ProjectID = -1;
        layer.InitializeMediation();

        Assert.True(StepUntilAnswered(() => Logged("Yieldcraft: Project Id Not Created. Sync Project First")));
        Assert.Equal(1, HouseAdServer.Count(HouseAdEndpoint.BaseUrls));
        Assert.Equal(0, HouseAdServer.Count(HouseAdEndpoint.Projects));
    }

    [Fact]
    public void A_project_list_of_no_projects_still_asks_for_ad_urls_with_count_zero_and_warns()
    {
        var orvo = NewService();

        // Enters the chain at its third request with empty lists, so no earlier reply is needed.
        orvo.StartRoutine(orvo.ConfigureBaseAds([], []));

        Assert.True(StepUntilAnswered(() => Logged("Yieldcraft: No Ids Fetched. Please check the server")));
        var request = Assert.Single(HouseAdServer.Of(HouseAdEndpoint.AdUrls));
        // With no projects the numbered fields disappear altogether and only the fixed three
        // remain.
        Assert.Equal(["Signature", "Platform", "Count"], request.FieldNames);
        Assert.Equal("0", request.Field("Count"));
        // An empty catalogue still counts as a finished start, but no kind may be queued for it.
        Assert.True(orvo.isInitialized);
        Assert.Empty(orvo.RequestQueues);
    }

    [Fact]
    public void Initialize_starts_the_service_once()
    {
        var orvo = StartHouseAds(waitForAllKinds: false);

        orvo.Initialize();
        orvo.Initialize();
        global::AdWeave.Instance!.IsCrossPromoInitialized();
        Settle();

        Assert.Equal(1, HouseAdServer.Count(HouseAdEndpoint.BaseUrls));
        Assert.Equal(1, HouseAdServer.Count(HouseAdEndpoint.AdUrls));
    }
}
