/*
 * Drives the local ad network through the layer that StartLayer or StartLayerWithInterstitial
 * returns, then compares what is on screen with what the network recorded in Network.Calls and
 * Network.Notifications. A test that needs its own fill rate or badge setting calls UseNetwork
 * before it starts the layer. Game time is moved by hand through Host.Step, RunFor and RunUntil,
 * so a load is waited out with LoadSeconds plus a small margin before its result is read. The seed
 * test leaves the layer out and runs networks of its own.
 */
using System.Numerics;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Ads;

namespace Game.Tests.Ads;

/// <summary>The network's ads as the player meets them: drawn over the game, closed, rewarded.</summary>
public sealed class NetworkAdsTests : AdsTestBase
{
    public NetworkAdsTests()
    {
        // xUnit builds a new instance of the class for each test case, so this shared setting is
        // switched off again before each one.
        AWSettings.Instance.EnableTimer = false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_covers_the_game_until_its_close_button_is_clicked(bool testAds)
    {
        // The options go in before the layer starts, so that the interstitial it loads comes from
        // this network.
        var options = FastOptions();
        options.TestAds = testAds;
        UseNetwork(options);
        var layer = StartLayerWithInterstitial();
        var canvas = UiKit.Canvas("Game Canvas");
        var clicks = 0;
        // The button sits in the middle of the canvas, beneath the ad, and counts the clicks that
        // really arrive.
        UiKit.Button(canvas.Transform, "GameButton", "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80)).OnClick.AddListener(() => clicks++);

        Assert.True(layer.ShowInterstitial());
        Host.Step();

        var view = Find("AdNetwork Interstitial");
        Assert.NotNull(view);
        Assert.InRange(view.GetComponent<Canvas>()!.SortOrder, 1, 9_999);
        Assert.False(string.IsNullOrEmpty(Host.ReadText("Product")));
        // The badge has to be there in the test-ads case and absent in the other, so one
        // comparison covers both rows.
        Assert.Equal(testAds, Find("TestAdBadge") is not null);
        Assert.False(Host.Click("GameButton"), "the game beneath the ad takes no clicks");

        Assert.True(Host.Click("AdCloseButton"));
        Host.Step();

        Assert.Null(Find("AdNetwork Interstitial"));
        Assert.Contains("InterstitialClosed", Network.Notifications);
        Assert.True(Host.Click("GameButton"));
        // A count of one proves two things: the click made under the ad never reached the button,
        // and the click after closing reached it once.
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The house interstitial is instantiated from its template instead of being shown by the
    /// network, so its row checks the banner against an ad that the network did not draw.
    /// </summary>
    public static TheoryData<string, bool> FullScreenAds => new()
    {
        // the full-screen ad, and whether the banner comes on screen after it
        { "network interstitial", true },
        { "network interstitial", false },
        { "house interstitial", true },
        { "rewarded video", true },
    };

    [Theory]
    [MemberData(nameof(FullScreenAds))]
    public void A_full_screen_ad_is_drawn_over_the_banner_whichever_came_first(string ad, bool bannerAfter)
    {
        var layer = StartLayerWithInterstitial();
        Assert.True(Host.RunUntil(() => layer.IsRewardedVideoAvailable(), 5f));
        if (!bannerAfter)
        {
            layer.ShowBanner();
            Assert.True(Host.RunUntil(() => Network.IsBannerVisible, 5f));
        }

        // The default arm serves the house interstitial, so a new kind of network ad needs an arm
        // of its own here or it would silently test the house ad.
        var view = ad switch
        {
            "network interstitial" => Show(layer.ShowInterstitial, "AdNetwork Interstitial"),
            "rewarded video" => Show(layer.ShowRewardedVideo, "AdNetwork Rewarded Video"),
            _ => Resources.Load<Template>(global::OrvoAds.PrefabsPath + "Landscape/InterstitialAd")!.Instantiate(),
        };
        if (bannerAfter)
        {
            // The banner loads and is displayed while the full-screen ad is up.
            layer.ShowBanner();
            Assert.True(Host.RunUntil(() => Network.IsBannerVisible, 5f));
        }
        Host.Step();

        var banner = Find("AdNetwork Banner")!;
        // The draw list runs from back to front. If the banner holds entries 3 to 5 and the ad
        // starts at 6, then 5 < 6 and the ad covers the whole banner; a single banner graphic
        // after the ad's first one fails the test.
        var drawn = Host.Runtime.Ui.RebuildDrawList().Select(d => d.Graphic.SceneObject).ToList();
        var lastOfBanner = drawn.FindLastIndex(o => IsIn(o, banner));
        var firstOfAd = drawn.FindIndex(o => IsIn(o, view));
        // FindIndex and FindLastIndex give -1 when nothing matches. Without this check a banner
        // missing from the list would pass the comparison below, since -1 is less than any index
        // found.
        Assert.True(lastOfBanner >= 0 && firstOfAd >= 0);
        Assert.True(lastOfBanner < firstOfAd, "the banner is drawn over the " + ad);
    }

    private SceneObject Show(Func<bool> show, string name)
    {
        // The show call must report success first; the step then lets the view come up before it
        // is looked for by name.
        Assert.True(show());
        Host.Step();
        return Find(name)!;
    }

    /// <summary>
    /// Adapts a show call that returns nothing to the overload above by reporting success for it,
    /// so a failure shows up only when the view is not found.
    /// </summary>
    private SceneObject Show(Action show, string name) => Show(() =>
    {
        show();
        return true;
    }, name);

    private static bool IsIn(SceneObject obj, SceneObject root) => obj.Transform.IsChildOf(root.Transform);

    [Fact]
    public void A_banner_loads_on_the_first_show_is_displayed_by_a_later_one_and_hides_with_a_fresh_load()
    {
        var layer = StartLayer();
        var loaded = 0;
        global::AdWeave.OnBannerAdLoaded += () => loaded++;

        // The first show only asks for a load. Once that load is in, the banner appears without a
        // DisplayBanner call, as the list of operations at the end confirms.
        layer.ShowBanner();
        Assert.Equal(["LoadBanner"], Network.Calls.Where(IsBannerCall).Select(c => c.Operation));
        Host.RunFor(LoadSeconds + 0.1f);
        Assert.True(Logged("Yieldcraft: Banner Loaded."));
        Assert.Equal(1, loaded);
        Assert.True(Network.IsBannerVisible, "a fresh network shows its banner once loaded");

        layer.HideBanner();
        Host.Step();
        Assert.False(Network.IsBannerVisible);
        // Hiding has already asked for a new load. Waiting it out shows that a loaded banner stays
        // off screen after a hide, unlike the first one.
        Host.RunFor(LoadSeconds + 0.1f);
        Assert.False(Network.IsBannerVisible, "the reloaded banner waits for a show");

        layer.ShowBanner();
        Host.Step();
        Assert.True(Network.IsBannerVisible);
        Assert.Equal(["LoadBanner", "HideBanner", "LoadBanner", "DisplayBanner"], Network.Calls.Where(IsBannerCall).Select(c => c.Operation));
    }

    /// <summary>
    /// The expected strips fit a canvas of 1280 by 720. Position 2 touches the bottom (645 + 75 =
    /// 720, 570 + 150 = 720) and position 1 has y = 0. Narrower strips are centred: (1280 - 480) /
    /// 2 = 400 and (1280 - 450) / 2 = 415. A size of 0 is no named size and is expected to come out
    /// as SMART.
    /// </summary>
    [Theory]
    [InlineData(BannerSizes.SMART, 2, 0f, 645f, 1280f, 75f)]
    [InlineData(BannerSizes.BANNER, 1, 400f, 0f, 480f, 75f)]
    [InlineData(BannerSizes.LARGE, 2, 400f, 570f, 480f, 150f)]
    [InlineData(BannerSizes.RECTANGLE, 1, 415f, 0f, 450f, 375f)]
    [InlineData((BannerSizes)0, 1, 0f, 0f, 1280f, 75f)]
    public void The_banner_strip_has_the_asked_size_and_position(BannerSizes size, int position, float x, float y, float width, float height)
    {
        AWSettings.Instance.BannerSize = size;
        AWSettings.Instance.BannerPosition = position;
        var layer = StartLayer();

        layer.ShowBanner();
        Host.RunFor(LoadSeconds + 0.1f);

        var rect = Find("AdBanner")!.GetComponent<UiRect>()!.CanvasRect;
        Assert.Equal(new Vector4(x, y, width, height), new Vector4(rect.X, rect.Y, rect.Width, rect.Height));
        var expectedSize = size == 0 ? "SMART" : size.ToString();
        // Single also fails if the show asked for more than one load.
        Assert.Equal(new AdNetworkCall("LoadBanner", expectedSize, position == 1 ? "Top" : "Bottom"), Network.Calls.Single(c => c.Operation == "LoadBanner"));
    }

    [Fact]
    public void A_banner_without_fill_is_logged_and_the_next_show_asks_again()
    {
        // With a fill rate of 0 each load ends in "No fill", whatever the seed.
        UseNetwork(FastOptions(fillRate: 0f));
        var layer = StartLayer();

        layer.ShowBanner();
        Host.RunFor(LoadSeconds + 0.1f);
        Assert.True(Logged("Yieldcraft: Banner Failed to load: No fill"));
        Assert.Null(Find("AdBanner"));

        layer.ShowBanner();
        // One load comes from each show. The second is counted at once, without running time, so
        // it is the show itself that asks again; with nothing loaded there is nothing to display.
        Assert.Equal(2, CallCount("LoadBanner"));
        Assert.Equal(0, CallCount("DisplayBanner"));
    }

    [Fact]
    public void A_rewarded_video_counts_down_holds_while_the_application_is_paused_and_then_rewards_once()
    {
        var layer = StartLayer();
        var rewards = 0;
        global::AdWeave.OnRewardedVideoCompleted += () => rewards++;
        Assert.True(Host.RunUntil(layer.IsRewardedVideoAvailable, 5f));
        Assert.True(Logged("Yieldcraft: RewardedVideo Loaded."));

        layer.ShowRewardedVideo();
        Host.Step();
        Assert.True(Logged("Yieldcraft: Showing RewardedVideo."));
        Assert.NotNull(Find("AdNetwork Rewarded Video"));
        Assert.False(layer.IsRewardedVideoAvailable());
        Assert.StartsWith("Reward in ", Host.ReadText("Countdown"));
        Assert.False(Host.Click("AdCloseButton"), "no way out before the reward");

        Host.RunFor(2f);
        Host.Runtime.SetApplicationPaused(true);
        Host.RunFor(10f);
        Assert.Equal(0, rewards);
        Assert.Equal("Paused", Host.ReadText("Countdown"));
        Host.Runtime.SetApplicationPaused(false);
        // The video has now played for 2 s plus VideoSeconds - 2.2 s, which leaves about 0.2 s to
        // go. The ten paused seconds must not count, or the reward would come too early. The 0.4 s
        // that follow carry it about 0.2 s past the end.
        Host.RunFor(VideoSeconds - 2f - 0.2f);
        Assert.Equal(0, rewards);

        Host.RunFor(0.4f);
        Assert.Equal(1, rewards);
        Assert.True(Logged("Yieldcraft: RewardedVideo completed."));
        Assert.Equal("Reward earned!", Host.ReadText("Countdown"));
        Assert.True(Host.Click("AdCloseButton"));
        Host.Step();
        Assert.Null(Find("AdNetwork Rewarded Video"));
        // Closing the ad must not pay the reward a second time.
        Assert.Equal(1, rewards);

        // The next video loads by itself.
        Assert.True(Host.RunUntil(layer.IsRewardedVideoAvailable, 5f));
    }

    [Fact]
    public void A_rewarded_video_that_is_not_available_is_not_shown_and_the_network_tries_again()
    {
        UseNetwork(FastOptions(fillRate: 0f));
        var layer = StartLayer();
        Host.RunFor(LoadSeconds + 0.1f);
        Assert.Contains("RewardedVideoAvailabilityChanged: false", Network.Notifications);

        layer.ShowRewardedVideo();
        Host.Step();

        Assert.Equal(0, CallCount("ShowRewardedVideo"));
        Assert.Null(Find("AdNetwork Rewarded Video"));
        Host.RunFor(LoadSeconds + 0.1f);
        // The first failure was reported before the show and the second after another load time,
        // so the count of two shows that loading goes on after a refused show.
        Assert.Equal(2, Network.Notifications.Count(n => n == "RewardedVideoAvailabilityChanged: false"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_the_fill_rate_leaves_some_loads_empty()
    {
        // Plays 24 banner loads on a network of its own and returns their results in order. Being
        // static, it cannot capture the test instance and is handed the host. Each load is given
        // time to finish before the next is asked for, so that each one leaves its own
        // notification.
        static List<string> Run(HeadlessHost host, int seed)
        {
            var options = FastOptions(fillRate: 0.5f);
            options.Seed = seed;
            var network = LocalAdNetwork.Create(options);
            IAdMediationSdk sdk = network;
            sdk.Init("app-key");
            host.RunFor(InitSeconds + 0.1f);
            for (var i = 0; i < 24; i++)
            {
                sdk.LoadBanner(AdBannerSize.BANNER, AdBannerPosition.Bottom);
                host.RunFor(LoadSeconds + 0.05f);
            }
            return network.Notifications.Where(n => n.StartsWith("Banner", StringComparison.Ordinal)).ToList();
        }

        var first = Run(Host, 42);
        var again = Run(Host, 42);

        Assert.Equal(24, first.Count);
        // The lists are compared in order, so the same loads must fill and fail, not merely the
        // same number of them.
        Assert.Equal(first, again);
        Assert.Contains("BannerLoaded", first);
        Assert.Contains("BannerLoadFailed: No fill", first);
    }

    /// <summary>
    /// Keeps the network's other calls, such as those for rewarded videos, out of the expected
    /// lists of banner operations.
    /// </summary>
    private static bool IsBannerCall(AdNetworkCall call) => call.Operation.Contains("Banner", StringComparison.Ordinal);
}
