/*
 * Drives the house-ad service through its show and destroy calls and checks what comes out: the
 * views in the scene, the textures they hold, the log lines, the opened links and the recorded ad
 * events. Show, Views and ReportedAs translate a kind into the service call, the view class and
 * the reported name, so that one theory can run the same life cycle for seven kinds. Showing uses
 * up a prepared ad and the next one arrives over later frames, so tests wait on the ready flags
 * between shows. Views are counted after a stepped frame, because a destroy is checked only once
 * that frame has run.
 */
using System.Numerics;
using Engine;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace Game.Tests.OrvoAds;

/// <summary>Each kind's show and removal through the service, the views they fill, and the reports that reach analytics.</summary>
public sealed class DisplayTests : HouseAdsTestBase
{
    /// <summary>
    /// A kind added here also needs its own arm in Show and Views: their default arms treat an
    /// unlisted kind as native video.
    /// </summary>
    public static TheoryData<AdTypes> Kinds() =>
    [
        AdTypes.ICON, AdTypes.BANNER, AdTypes.INTERSTITIAL, AdTypes.INTERSTITIALVIDEO, AdTypes.VIDEO, AdTypes.NATIVE, AdTypes.NATIVEVIDEO,
    ];

    /// <summary>
    /// Reduces seven differently shaped calls to one answer. Icon, banner and video are judged by
    /// their prefab field after the call, so for them true means that a view exists, not that this
    /// call created it; the other kinds pass on the service's own result.
    /// </summary>
    private static bool Show(global::OrvoAds orvo, AdTypes kind)
    {
        switch (kind)
        {
            case AdTypes.ICON:
                orvo.ShowIconAd();
                return orvo.iconAdPrefab is not null;
            case AdTypes.BANNER:
                orvo.ShowBannerAd();
                return orvo.bannerAdPrefab is not null;
            case AdTypes.INTERSTITIAL:
                return orvo.ShowInterstitialAd();
            case AdTypes.INTERSTITIALVIDEO:
                return orvo.ShowInterstitialVideoAd();
            case AdTypes.VIDEO:
                orvo.ShowVideoAd();
                return orvo.videoPrefab is not null;
            case AdTypes.NATIVE:
                return orvo.ShowNativeAd();
            default:
                return orvo.ShowNativeVideoAd();
        }
    }

    /// <summary>
    /// Searches the scene by component type instead of reading the service's fields, so a duplicate
    /// or a leftover view that the service no longer points to is still counted.
    /// </summary>
    private static List<Component> Views(AdTypes kind) => kind switch
    {
        AdTypes.ICON => SceneObject.FindObjectsOfType<OrvoAdsIcon>().Cast<Component>().ToList(),
        AdTypes.BANNER => SceneObject.FindObjectsOfType<OrvoAdsBanner>().Cast<Component>().ToList(),
        AdTypes.INTERSTITIAL => SceneObject.FindObjectsOfType<OrvoAdsInterstitial>().Cast<Component>().ToList(),
        AdTypes.INTERSTITIALVIDEO => SceneObject.FindObjectsOfType<OrvoAdsInterstitialVideo>().Cast<Component>().ToList(),
        AdTypes.VIDEO => SceneObject.FindObjectsOfType<OrvoAdsVideo>().Cast<Component>().ToList(),
        AdTypes.NATIVE => SceneObject.FindObjectsOfType<OrvoAdsNative>().Cast<Component>().ToList(),
        _ => SceneObject.FindObjectsOfType<OrvoAdsNativeVideo>().Cast<Component>().ToList(),
    };

    /// <summary>The kind a view reports with: the native video reports as a native ad.</summary>
    private static string ReportedAs(AdTypes kind) => "orvoad" + (kind == AdTypes.NATIVEVIDEO ? AdTypes.NATIVE : kind).ToString().ToLowerInvariant();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_show_fills_one_view_reports_it_and_prepares_the_next_ad_and_destroy_takes_it_all_away(AdTypes kind)
    {
        var orvo = StartHouseAds();

        Assert.True(Show(orvo, kind), kind + " was not shown");
        Host.Step();

        // The reference is kept so that the same object can be checked for being dead after the
        // destroy.
        var view = Assert.Single(Views(kind));
        var shown = Assert.Single(AdEvents(), e => e.Action == "Show");
        Assert.Equal(ReportedAs(kind), shown.Sdk);
        // Which project is shown depends on the seeded shuffle, so the name only has to belong to
        // some catalogue entry.
        Assert.Contains(shown.Game, orvo.adData.Select(d => d.name));
        // The log names the kind in capitals, the event in lower case with a prefix: a native
        // video gives [NATIVE] here and orvoadnative above.
        Assert.True(Logged($"Yieldcraft: GameAnalytics: OrvoAds [{(kind == AdTypes.NATIVEVIDEO ? AdTypes.NATIVE : kind)}] : Displayed -> Application Name : {shown.Game} Platform: Google"));
        // The fill check comes after the next ad is ready on purpose: it then also demands that
        // preparing an ad leaves the textures of the one on screen in the service's fields.
        Assert.True(StepUntilAnswered(() => AllReady(orvo)), "the next ad of the kind was not prepared: " + Readiness(orvo));
        AssertFilled(orvo, kind, view);

        orvo.DestroyAd(kind);
        Host.Step();

        Assert.Empty(Views(kind));
        Assert.False(view.Alive);
        // The ?? passes on whichever texture is still set, so both fields must be null: with the
        // icon cleared but the picture kept, the picture comes back and the assertion fails. The
        // plain video has no texture field to check here and yields null.
        Assert.Null(kind switch
        {
            AdTypes.ICON => orvo.icon,
            AdTypes.BANNER => orvo.bannerIcon,
            AdTypes.INTERSTITIAL or AdTypes.INTERSTITIALVIDEO => orvo.interstitialIcon ?? orvo.interstitialAdImage,
            AdTypes.NATIVE or AdTypes.NATIVEVIDEO => orvo.nativeIcon ?? orvo.nativeAdImage,
            _ => null,
        });
    }

    /// <summary>
    /// Compares by reference, not by pixels: the view must hold the very texture the service keeps,
    /// so a copy or a stale texture of an earlier ad fails. The view's runtime type picks the
    /// checks.
    /// </summary>
    private static void AssertFilled(global::OrvoAds orvo, AdTypes kind, Component view)
    {
        switch (view)
        {
            case OrvoAdsIcon icon:
                Assert.Same(orvo.icon, icon.Components.Icon!.Texture);
                Assert.Equal(icon.appName, icon.Components.Name!.Content);
                break;
            case OrvoAdsBanner banner:
                Assert.Same(orvo.bannerIcon, banner.Components.Icon!.Texture);
                Assert.False(string.IsNullOrEmpty(banner.Components.PromoText!.Content));
                break;
            case OrvoAdsInterstitial interstitial:
                // One downloaded picture serves both the image and the background behind it.
                Assert.Same(orvo.interstitialAdImage, interstitial.Components.AdImage!.Texture);
                Assert.Same(orvo.interstitialAdImage, interstitial.Components.AdBG!.Texture);
                Assert.Same(orvo.interstitialIcon, interstitial.Components.Icon!.Texture);
                break;
            case OrvoAdsInterstitialVideo video:
                Assert.Same(orvo.interstitialIcon, video.Components.Icon!.Texture);
                // The picture area shows what the player renders, so its texture is the player's
                // target and not a downloaded image.
                Assert.Same(video.player!.TargetTexture, video.Components.AdImage!.Texture);
                break;
            case OrvoAdsNative native:
                Assert.Same(orvo.nativeAdImage, native.Components.AdImage!.Texture);
                break;
            case OrvoAdsNativeVideo nativeVideo:
                Assert.Same(orvo.nativeIcon, nativeVideo.Components.Icon!.Texture);
                break;
            case OrvoAdsVideo video:
                Assert.Equal(video.appName, video.AppName!.Content);
                Assert.EndsWith(".gif", video.player!.Url, StringComparison.Ordinal);
                break;
        }
        Assert.NotEqual(AdTypes.REWARDED, kind);
    }

    /// <summary>
    /// Interstitials are not reused the way the icon view is: each show adds a view, and a single
    /// destroy by kind has to find them all.
    /// </summary>
    [Fact]
    public void Two_interstitials_in_a_row_leave_two_views_and_destroy_removes_both()
    {
        var orvo = StartHouseAds();

        Assert.True(orvo.ShowInterstitialAd());
        // The first show took the prepared ad, and the second is required to return true, so the
        // next one must be ready first.
        Assert.True(StepUntilAnswered(() => orvo.isInterstitialAdReady));
        Assert.True(orvo.ShowInterstitialAd());
        Host.Step();
        Assert.Equal(2, Views(AdTypes.INTERSTITIAL).Count);

        orvo.DestroyAd(AdTypes.INTERSTITIAL);
        Host.Step();

        Assert.Empty(Views(AdTypes.INTERSTITIAL));
    }

    [Fact]
    public void Each_interstitial_of_a_project_shows_its_next_picture_and_wraps_round()
    {
        var orvo = StartHouseAds();
        // InterstitialAds holds indexes into adData in shuffled order, and currentInterstitial is
        // a position in that list, so the project is reached in two steps.
        var project = orvo.adData[orvo.InterstitialAds[orvo.currentInterstitial]];
        // The three rounds below rely on this number: with two pictures the third show must come
        // back to the first, whichever picture the counter starts on.
        Assert.Equal(2, project.interstitialFileLink.Length);
        var shown = new List<string>();

        for (var i = 0; i < 3; i++)
        {
            Assert.True(StepUntilAnswered(() => orvo.isInterstitialAdReady));
            // Read before the show, because the counter points to another picture by the next
            // round.
            var link = project.interstitialFileLink[project.interstitialFileCounter];
            Assert.True(orvo.ShowInterstitialAd());
            // The cached file is decoded again and compared by pixels, which ties the texture on
            // screen to the link the counter named.
            Assert.Equal(CreativeFile.DecodeImage(File.ReadAllBytes(CachePath(link)), "x")!.Pixels, orvo.interstitialAdImage!.Pixels);
            shown.Add(link);
        }

        Assert.NotEqual(shown[0], shown[1]);
        Assert.Equal(shown[0], shown[2]);
        // The project stays: only its creatives rotate.
        Assert.Same(project, orvo.adData[orvo.InterstitialAds[orvo.currentInterstitial]]);
    }

    /// <summary>
    /// Refilling must not stack up click handlers: after four shows of one view, a press that ran a
    /// handler per show would open four links instead of one.
    /// </summary>
    [Fact]
    public void A_second_icon_show_refills_the_same_view_and_one_press_opens_the_store_once()
    {
        var orvo = StartHouseAds();
        orvo.ShowIconAd();
        var view = orvo.iconAdPrefab!;
        var firstTexture = orvo.icon;

        // Three refills on top of the first show make the four Show events expected below; each
        // refill counts as a show of its own although the view stays.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(StepUntilAnswered(() => orvo.isIconAdReady));
            orvo.ShowIconAd();
        }
        Host.Step();

        Assert.Same(view, orvo.iconAdPrefab);
        Assert.Single(Views(AdTypes.ICON));
        Assert.NotSame(firstTexture, orvo.icon);
        Assert.Equal(4, AdEvents().Count(e => e.Action == "Show"));
        Assert.True(Host.Click("IconAd"));
        // Compared with a list of one, so a second opening of the same address fails as well.
        Assert.Equal([view.appURL], Host.OpenedUrls);
        var click = Assert.Single(AdEvents(), e => e.Action == "Clicked");
        Assert.Equal(("orvoadicon", view.appName), (click.Sdk, click.Game));
    }

    [Fact]
    public void An_icon_left_on_screen_reports_again_every_twelve_seconds_of_game_time_and_not_while_time_stands_still()
    {
        var orvo = StartHouseAds();
        orvo.ShowIconAd();

        // The checks sit 0.2 seconds either side of the mark. At 11.8 seconds there is only the
        // first report, at 12.2 the second has come, and at 24.2 the third.
        Host.RunFor(11.8f);
        Assert.Single(AdEvents());
        Host.RunFor(0.4f);
        Assert.Equal(2, AdEvents().Count);
        Host.RunFor(12f);
        Assert.Equal(3, AdEvents().Count);

        // At normal speed these 40 seconds would run from 24.2 to 64.2 and pass the marks at 36,
        // 48 and 60, so an unchanged count shows that the interval follows scaled time.
        Time.TimeScale = 0f;
        Host.RunFor(40f);
        Assert.Equal(3, AdEvents().Count);
    }

    [Fact]
    public void The_download_buttons_open_the_store_page_and_report_the_click_with_the_views_kind()
    {
        var orvo = StartHouseAds();
        Assert.True(orvo.ShowNativeVideoAd());
        Host.Step();
        var view = Assert.IsType<OrvoAdsNativeVideo>(Assert.Single(Views(AdTypes.NATIVEVIDEO)));

        Assert.True(Host.Click("DownloadButton"));

        Assert.Equal([view.appURL], Host.OpenedUrls);
        Assert.StartsWith("https://play.store.example/", view.appURL, StringComparison.Ordinal);
        var click = Assert.Single(AdEvents(), e => e.Action == "Clicked");
        // The press goes out under the native name although the view is a native video, matching
        // how its show is reported.
        Assert.Equal(("orvoadnative", view.appName), (click.Sdk, click.Game));
        Assert.True(Logged($"Yieldcraft: GameAnalytics: OrvoAds [NATIVE] : Clicked -> Application Name : {view.appName} Platform: Google"));
    }

    /// <summary>
    /// Each link uses something other than an http or https address. The press has two effects that
    /// are checked apart: the opening is refused with a warning, the Clicked event is still
    /// recorded.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://store#Intent;end")]
    [InlineData("")]
    public void A_store_link_that_is_not_http_is_never_opened_but_the_press_is_still_reported(string link)
    {
        // The catalogue below holds a single icon entry, so the other kinds have to be off before
        // the service is configured.
        OnlyKinds(AdTypes.ICON);
        StartLayerWithoutHouseAds();
        // With the icon file already in the cache, the show can follow Configure directly, with no
        // download to wait for.
        Cache("1002/icon.png");
        var orvo = NewService();
        orvo.Configure([1002], [], [Entry(1002, 1, "1002/icon.png", "City Bus Driver", link)]);
        orvo.ShowIconAd();
        Host.Step();

        Assert.True(Host.Click("IconAd"));

        Assert.Empty(Host.OpenedUrls);
        Assert.True(Log.Contains("Refused to open a link that is not http or https", LogLevel.Warning));
        Assert.Single(AdEvents(), e => e.Action == "Clicked");
    }

    // The layer and its analytics, with the house-ad start it makes sent nowhere.
    private void StartLayerWithoutHouseAds()
    {
        var root = OrvoWorks.AdWeave.AWSettings.Instance.WebServiceURL;
        OrvoWorks.AdWeave.AWSettings.Instance.WebServiceURL = "http://127.0.0.1:9/";
        StartLayer();
        OrvoWorks.AdWeave.AWSettings.Instance.WebServiceURL = root;
        // No base-URL reply fills this in here, so it is set by hand to the value the full request
        // chain would give: the root followed by the creatives folder.
        OrvoURLs.AD_BASE = root + "orvoads/ads/";
    }

    /// <summary>The whole service started with every creative download held back a while, so no kind is ready yet.</summary>
    private global::OrvoAds StartWithSlowDownloads()
    {
        // The fault has to be in place before the start, as the prefetch follows the catalogue. It
        // touches creatives only, so the catalogue requests are answered as usual.
        HouseAdServer.Set(MakerService.HouseAds.HouseAdEndpoint.Creative, MakerService.Faults.Fault.Slow(800));
        var orvo = StartHouseAds(waitForAllKinds: false);
        // A precondition for the callers: if the video were already there, their show would
        // succeed at once and nothing would be left waiting.
        Assert.False(orvo.isVideoAdReady);
        return orvo;
    }

    /// <summary>
    /// Each early call logs its own line, but both share one pending show, so two log lines lead to
    /// one view and one Show event.
    /// </summary>
    [Fact]
    public void A_video_shown_before_it_is_ready_comes_once_when_it_is_and_two_calls_leave_one_wait()
    {
        var orvo = StartWithSlowDownloads();

        orvo.ShowVideoAd();
        orvo.ShowVideoAd();
        Assert.Equal(2, LogCount("Yieldcraft: Video Ad not ready yet!"));
        Assert.Null(orvo.videoPrefab);

        Assert.True(StepUntilAnswered(() => orvo.videoPrefab is not null, 30));
        // Gives a second pending show time to surface; without the pause the count of one could be
        // taken before it appeared.
        Settle();
        Assert.Single(Views(AdTypes.VIDEO));
        Assert.Single(AdEvents(), e => e.Action == "Show");
    }

    [Theory]
    [InlineData("MainMenu", true)]
    [InlineData("LevelSelection", false)]
    [InlineData("GamePlay", false)]
    public void A_waiting_video_stays_on_the_main_menu_and_is_dropped_on_the_way_to_any_other_scene(string scene, bool shown)
    {
        // Registers a scene of one empty object under the name, so the load is a real scene change
        // without the game's own contents.
        SceneManager.Register(scene, _ => new SceneObject("Empty " + scene));
        var orvo = StartWithSlowDownloads();
        orvo.ShowVideoAd();

        Host.LoadScene(scene);
        // The flag has to come true in all three cases: the scene change drops the waiting show,
        // not the download behind it.
        Assert.True(StepUntilAnswered(() => orvo.isVideoAdReady, 30));
        Host.Step();

        // The pattern treats a missing view and a destroyed one alike as not shown.
        Assert.Equal(shown, orvo.videoPrefab is { Alive: true });
    }

    /// <summary>
    /// Destroying the kind cancels the pending show but not the preparation: the video still
    /// becomes ready, and no view may follow from it.
    /// </summary>
    [Fact]
    public void Destroying_the_video_kind_drops_a_waiting_show()
    {
        var orvo = StartWithSlowDownloads();
        orvo.ShowVideoAd();

        orvo.DestroyAd(AdTypes.VIDEO);

        Assert.True(StepUntilAnswered(() => orvo.isVideoAdReady, 30));
        Host.Step();
        Assert.Null(orvo.videoPrefab);
    }

    /// <summary>
    /// Runs two halves. First a placed video plays to its end and its successor must stay at the
    /// same point; then a placed show is made while no video is ready, and the view that comes
    /// later must not use the point.
    /// </summary>
    [Fact]
    public void A_placed_video_keeps_its_place_for_the_next_videos_and_a_waiting_placed_show_comes_at_the_default_place()
    {
        var orvo = StartHouseAds();
        orvo.ShowVideoWithPosition(300f, 200f);
        var view = orvo.videoPrefab!;
        var rect = view.VideoObject!;
        Assert.Equal(new Vector2(300, 200), Center(rect));

        // The next video must be prepared before the current one ends, and the player must be
        // running, or the time stepped below would not carry it past its end.
        Assert.True(StepUntilAnswered(() => orvo.isVideoAdReady));
        Assert.True(StepUntilAnswered(() => view.player!.IsPlaying));
        // Past the end of the video: the view asks for the next one, at its place.
        Host.RunFor((float)view.player!.Length + 0.2f);
        // The second Show event is the sign that the successor has started, and only then is the
        // place compared again.
        Assert.True(StepUntilAnswered(() => AdEvents().Count(e => e.Action == "Show") == 2));
        Assert.True(view.withPosition);
        Assert.Equal(new Vector2(300, 200), Center(rect));

        orvo.DestroyAd(AdTypes.VIDEO);
        Host.Step();
        // Clears the cached videos so that the next request has to download and leaves a gap in
        // which a show must wait. All listed projects are covered, as the one that is next depends
        // on the shuffle; files that were never fetched are skipped.
        foreach (var link in orvo.VideoAds.Select(i => orvo.adData[i].videoFileLink[0]))
        {
            if (File.Exists(CachePath(link)))
            {
                File.Delete(CachePath(link));
            }
        }
        // A successor was already prepared above, so the flag is lowered by hand before a new
        // request is made. The show that follows then meets a service that is not ready.
        orvo.isVideoAdReady = false;
        orvo.RequestVideoAd();
        orvo.ShowVideoWithPosition(300f, 200f);
        Assert.True(StepUntilAnswered(() => orvo.videoPrefab is { Alive: true }));
        // Taken from the new view, since the earlier rectangle belonged to the destroyed one.
        var home = orvo.videoPrefab!.VideoObject!;
        Assert.NotEqual(new Vector2(300, 200), Center(home));
        Assert.False(orvo.videoPrefab.withPosition);
    }

    [Fact]
    public void A_placed_native_ad_sits_at_the_given_point()
    {
        var orvo = StartHouseAds();

        Assert.True(orvo.ShowNativeAdWithPosition(400f, 500f));
        Host.Step();

        var view = Assert.IsType<OrvoAdsNative>(Assert.Single(Views(AdTypes.NATIVE)));
        // The point is checked twice, as the centre after layout and as the raw transform position
        // with a depth of zero.
        Assert.Equal(new Vector2(400, 500), Center(view.NativeObject!));
        Assert.Equal(new Vector3(400, 500, 0), view.NativeObject!.Transform.Position);
    }

    /// <summary>
    /// The layer's method names a native video, yet the view that must appear is the placed native
    /// ad, so both kinds are counted to tell the two apart.
    /// </summary>
    [Fact]
    public void The_mediation_layer_forwards_the_native_video_show_at_a_position_to_the_placed_native_ad()
    {
        StartHouseAds();
        var layer = global::AdWeave.Instance!;

        Assert.True(layer.ShowCrosspromoNativeVideoAdWithPosition(640f, 360f));
        Host.Step();

        Assert.Single(Views(AdTypes.NATIVE));
        Assert.Empty(Views(AdTypes.NATIVEVIDEO));
    }

    [Fact]
    public void A_kind_switched_off_shows_nothing_and_says_so()
    {
        var orvo = StartHouseAds();
        // Switched off only after all kinds became ready, so the refusal comes from the setting
        // read at show time and not from a missing ad.
        OrvoWorks.AdWeave.AWSettings.Instance.enableBannerAd = false;
        OrvoWorks.AdWeave.AWSettings.Instance.enableNativeAd = false;

        orvo.ShowBannerAd();
        Assert.False(orvo.ShowNativeAd());

        Assert.True(Logged("Yieldcraft: Banner Ad either not enabled or not ready!"));
        Assert.True(Logged("Yieldcraft: Native Ad either not enabled or not ready!"));
        Assert.Empty(Views(AdTypes.BANNER));
        Assert.Empty(Views(AdTypes.NATIVE));
    }

    /// <summary>
    /// Asks the UI layout for the final rectangle, so the tests compare where the view ends up on
    /// screen and not only the position it was given.
    /// </summary>
    private Vector2 Center(UiRect rect) => Host.Runtime.Ui.LayoutOf(rect.SceneObject).Rect.Center;

    [Theory]
    [InlineData(true, typeof(OrvoAdsInterstitialVideo))]
    [InlineData(false, typeof(OrvoAdsInterstitial))]
    public void A_cross_promotion_placement_shows_the_house_video_interstitial_before_the_picture_one(bool videoOn, Type expected)
    {
        EveryPlacementOn();
        // Set before the start, because the switch also decides whether a video interstitial is
        // fetched at all.
        OrvoWorks.AdWeave.AWSettings.Instance.enableIntersitialVideoAd = videoOn;
        ProjectSwitches(ads: true, crossPromo: true);
        // The wait for all kinds is skipped, since with the video interstitial off that kind never
        // becomes ready and the wait would fail. The next line waits for just what the case needs.
        var orvo = StartHouseAds(waitForAllKinds: false);
        Assert.True(StepUntilAnswered(() => orvo.isInterstitialAdReady && (!videoOn || orvo.isInterstitialVideoAdReady)));

        Assert.True(OrvoWorks.AdWeave.AdsManager.ShowAds(PlacementNames.PlayerSelection));
        Host.Step();

        // Both classes are gathered into one list, so the single match proves that the other
        // interstitial was not shown alongside.
        var views = SceneObject.FindObjectsOfType<OrvoAdsInterstitial>().Cast<Component>()
            .Concat(SceneObject.FindObjectsOfType<OrvoAdsInterstitialVideo>()).ToList();
        Assert.IsType(expected, Assert.Single(views));
        // No ShowInterstitial call may be recorded: the house ad alone serves the placement.
        Assert.Equal(0, CallCount("ShowInterstitial"));
    }
}
