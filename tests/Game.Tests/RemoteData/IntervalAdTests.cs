/*
 * Runs an IntervalAd component against a scripted web service and a local ad network, and checks
 * which configuration it takes, when it ticks and how the overlay follows the interstitial. The
 * constructor fills the shared settings and installs the network; each test then scripts the reply
 * at ConfigPath, starts the mediation if it needs loaded ads, and calls Place. Settle waits for
 * the reply in frames of zero length, so the interval has not moved when Host.RunFor begins to
 * advance the clock. A tick is recognised by ShowingLine in the log, which appears whether or not
 * an ad follows.
 */
using System.Globalization;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.RemoteData;

/// <summary>Interval ads: the configuration file, the rhythm on the manual clock, the overlay and the threshold.</summary>
public sealed class IntervalAdTests : RemoteDataTestBase
{
    private const string ConfigPath = "orvoads/adConfig";
    private const string Bundle = "com.zunder.trafficpolicerider";
    private const string ShowingLine = "Stagecraft: Showing Interval Ad !";
    /// <summary>
    /// Compared with the log letter for letter, so the spelling here has to stay equal to the
    /// logged text.
    /// </summary>
    private const string NoConfigLine = "Stagecraft: No Config Exists. Using defaullt.";

    private readonly LocalAdNetwork _network;
    private readonly SceneObject _closeButton;
    private readonly SceneObject _loader;

    public IntervalAdTests()
    {
        _closeButton = new SceneObject("CloseBtn");
        _loader = new SceneObject("AdLoader");
        Application.Identifier = Bundle;
        // The layer's own interval is not what is under test here: its gate stays open.
        AWSettings.Instance.EnableTimer = false;
        // The interval ad asks for the PauseScreen placement, so this one enabled entry lets its
        // ticks through. Tests that need it switched off, or served by a house ad, replace the
        // whole list.
        STGSettings.Instance.AdPlacement = [new AdPlacements(true, PlacementNames.PauseScreen, PlacementTypes.Network)];
        STGSettings.OverrideSharedData();
        // Start and load together take 0.6 s, far less than the 10 s interval most tests use, so
        // with the mediation started an interstitial is ready by the first tick.
        _network = LocalAdNetwork.Create(new LocalAdNetworkOptions { FillRate = 1f, InitSeconds = 0.1f, InterstitialLoadSeconds = 0.5f });
        AdMediationSdk.Instance = _network;
        // The value is thrown away: the access itself is what counts, and it comes after the
        // settings and the network are in place.
        _ = GameManager.Instance;
    }

    /// <summary>The configuration the scene gives: 30 s, 12 s after three interstitials (Apple 35 / 14).</summary>
    private static AdConfig EditorConfig() => new()
    {
        BundleId = Bundle,
        GoogleInterval = 30f,
        AppleInterval = 35f,
        ImpressionThreshold = 3,
        GoogleInterval_Threshold = 12f,
        AppleInterval_Threshold = 14f,
    };

    /// <summary>
    /// Builds one JSON object of the server's array. The invariant culture keeps the decimal sign a
    /// point on any machine. The default threshold intervals, 4 and 5, differ from the 12 and 14 of
    /// EditorConfig, so an assertion can tell which source was used.
    /// </summary>
    private static string Entry(string bundle, float google, float apple, int threshold = 3, float googleAfter = 4f, float appleAfter = 5f) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"BundleId\":\"{bundle}\",\"GoogleInterval\":{google},\"AppleInterval\":{apple},\"ImpressionThreshold\":{threshold},")
        + string.Create(CultureInfo.InvariantCulture, $"\"GoogleInterval_Threshold\":{googleAfter},\"AppleInterval_Threshold\":{appleAfter}}}");

    /// <summary>
    /// Creates the component with the overlay objects of this test. Pass a configuration to keep a
    /// reference to it, as a test needs when it checks that the very same object is still in use.
    /// </summary>
    private IntervalAd Place(AdConfig? config = null)
    {
        var editor = config ?? EditorConfig();
        return new SceneObject("IntervalAd").AddComponent<IntervalAd>(c =>
        {
            c.defaultConfig = editor;
            c.CloseBtn = _closeButton;
            c.AdLoader = _loader;
        });
    }

    /// <summary>
    /// Looked up at each use, so it follows the current instance. The global:: prefix picks the
    /// type that has no namespace, not the OrvoWorks.AdWeave namespace.
    /// </summary>
    private static global::AdWeave Layer => global::AdWeave.Instance!;

    /// <summary>Start the mediation SDK and wait until it reports its start.</summary>
    private void StartMediation()
    {
        // This advances the manual clock, so tests call it before Place; otherwise the start of
        // the SDK would eat into the first interval they measure.
        Layer.InitializeMediation();
        Assert.True(Host.RunUntil(() => Layer.IsInitialized, 5f));
    }

    /// <summary>
    /// Each row holds the store, the interval expected from an entry with 40 for Google and 50 for
    /// Apple, and the threshold interval expected from the defaults of Entry.
    /// </summary>
    public static TheoryData<Platforms, float, float> StoreIntervals => new()
    {
        { Platforms.Google, 40f, 4f },
        { Platforms.Amazon, 40f, 4f },
        { Platforms.Apple, 50f, 5f },
        // The shared values report a UDP build as Google.
        { Platforms.UDP, 40f, 4f },
    };

    [Theory]
    [MemberData(nameof(StoreIntervals))]
    public void The_server_entry_of_this_application_is_used_with_the_intervals_of_the_store(Platforms store, float interval, float afterThreshold)
    {
        STGSettings.Instance.Platform = store;
        // The constructor already ran this for the earlier platform; it has to run again for the
        // shared values to follow the new one.
        STGSettings.OverrideSharedData();
        // The foreign entry stands first and a second match stands last, so taking the first entry
        // blindly would give 1 and taking the last match would give 7.
        Service.On(ConfigPath, "[" + Entry("com.other.game", 1f, 2f) + "," + Entry(Bundle, 40f, 50f) + "," + Entry(Bundle, 7f, 8f) + "]");

        var ad = Place();
        Assert.True(Settle(() => ad.remoteConfig is not null));
        // The entry taken from the server also replaces the scene's configuration, so both fields
        // point to one object.
        Assert.Same(ad.remoteConfig, ad.defaultConfig);
        // Of two entries for this application, the first one counts.
        Assert.Equal(40f, ad.remoteConfig!.GoogleInterval);
        Assert.Equal(interval, ad.adInterval);
        Assert.Equal(afterThreshold, ad.GetThresholdValue());
        // Single also fails on a second request, so the configuration is fetched exactly once.
        Assert.Equal("GET", Service.Received.Single(r => r.Path == ConfigPath).Method);
        Assert.False(_loader.ActiveSelf);
    }

    /// <summary>
    /// Pairs a reply with the log fragment that shows how it was turned down: a readable array
    /// without a match gives NoConfigLine, the others an error. The row with a second "Data" list
    /// would be valid only if pasted into a surrounding object, so its refusal shows that the reply
    /// is parsed by itself. The last row is valid JSON behind 5 MiB of spaces, so nothing but its
    /// size can refuse it.
    /// </summary>
    public static TheoryData<ScriptedReply, string> ReplyWithoutAnEntry => new()
    {
        // The bundle identifier must match exactly, letter case included.
        { ScriptedReply.Ok("[" + Entry("com.Zunder.TrafficPoliceRider", 40f, 50f) + "]"), NoConfigLine },
        { ScriptedReply.Ok("[]"), NoConfigLine },
        { ScriptedReply.Ok("[null]"), NoConfigLine },
        { ScriptedReply.Ok("{\"Data\":[" + Entry(Bundle, 40f, 50f) + "]}"), "could not be read" },
        { ScriptedReply.Ok("[" + Entry(Bundle, 40f, 50f) + "], \"Data\": [" + Entry(Bundle, 1f, 1f) + "]"), "could not be read" },
        { ScriptedReply.Ok("[" + Entry(Bundle, 40f, 50f)), "could not be read" },
        { ScriptedReply.Ok(""), "could not be read" },
        { ScriptedReply.Ok("<html>oops</html>"), "could not be read" },
        { ScriptedReply.Ok("[{\"BundleId\":\"" + Bundle + "\",\"GoogleInterval\":\"NaN\"}]"), "not a finite number" },
        { ScriptedReply.Ok("[{\"BundleId\":\"" + Bundle + "\",\"GoogleInterval\":\"soon\"}]"), "could not be read" },
        { ScriptedReply.WithStatus(404), "HTTP/1.1 404" },
        { ScriptedReply.Ok(new string(' ', 5 * 1024 * 1024) + "[]"), "size cap" },
    };

    [Theory]
    [MemberData(nameof(ReplyWithoutAnEntry))]
    public void Without_a_usable_server_entry_the_scene_configuration_runs_the_ticks(ScriptedReply reply, string logged)
    {
        Service.On(ConfigPath, reply);
        var editor = EditorConfig();
        var ad = Place(editor);
        Assert.True(Settle(() => Logged(logged)));
        // The log line can come before the interval is set, hence a second wait. 30 is the scene's
        // GoogleInterval.
        Assert.True(Settle(() => ad.adInterval == 30f));
        Assert.Null(ad.remoteConfig);
        Assert.Same(editor, ad.defaultConfig);
        // The scene's object keeps its own value; nothing from the refused reply was copied into
        // it.
        Assert.Equal(30f, editor.GoogleInterval);

        // Ticking also after a failed request, on the scene's interval.
        Host.RunFor(29.8f);
        Assert.False(Logged(ShowingLine));
        // The clock goes from 29.8 s to 30.2 s, which leaves 0.2 s on either side of the 30 s tick
        // for the length of a frame.
        Host.RunFor(0.4f);
        Assert.True(Logged(ShowingLine));
    }

    [Fact]
    public void A_refused_configuration_request_also_leads_to_ticks()
    {
        // With the server gone and the settings on a closed address, the connection itself fails
        // instead of bringing an error reply. The base class disposes the service again at the
        // end, so a second Dispose has to be harmless.
        Service.Dispose();
        PointSettingsAt(ScriptedWebService.ClosedAddress());
        var ad = Place();
        Assert.True(Settle(() => Logged("Stagecraft: Cannot connect")));
        Assert.Equal(30f, ad.adInterval);
        Host.RunFor(30.2f);
        Assert.True(Logged(ShowingLine));
    }

    [Fact]
    public void With_advertising_off_nothing_is_fetched_and_the_overlay_is_hidden()
    {
        STGSettings.Instance.EnableAdvertisements = false;
        // Switched on by hand, so that finding it off below proves the component hid it.
        _loader.SetActive(true);
        // An interval of 1 s would give ticks within the 10 s below if this entry were fetched
        // after all.
        Service.On(ConfigPath, "[" + Entry(Bundle, 1f, 1f) + "]");
        var ad = Place();
        Host.Step();
        // A request already under way gets time to arrive before the count of zero is checked.
        Drain();
        Host.RunFor(10f);
        Assert.False(_loader.ActiveSelf);
        Assert.Equal(0, Service.CountOf(ConfigPath));
        Assert.Equal(0f, ad.adInterval);
        Assert.False(Logged(ShowingLine));
    }

    [Fact]
    public void An_interstitial_not_loaded_at_a_tick_shows_no_overlay_asks_for_a_load_and_the_next_tick_follows_one_game_second_later()
    {
        // The SDK is not started, so nothing ever loads.
        Service.On(ConfigPath, "[" + Entry(Bundle, 10f, 10f) + "]");
        var ad = Place();
        Assert.True(Settle(() => ad.remoteConfig is not null));
        // Half speed: the interval is real time, the extra second is game time.
        Time.TimeScale = 0.5f;

        Host.RunFor(9.9f);
        Assert.Equal(0, LogCount(ShowingLine));
        Host.RunFor(0.2f);
        Assert.Equal(1, LogCount(ShowingLine));
        Assert.True(Logged("Yieldcraft: Requesting Interstitial."));
        Assert.False(_loader.ActiveSelf);

        // 10 real seconds plus 1 game second (2 real seconds at half speed) after the first.
        Host.RunFor(11.7f);
        // The clock stands at 21.8 s here. The first tick came at 10 s and the second is due at 10
        // + 10 + 2 = 22 s, which the next 0.4 s passes.
        Assert.Equal(1, LogCount(ShowingLine));
        Host.RunFor(0.4f);
        Assert.Equal(2, LogCount(ShowingLine));
        Assert.False(_loader.ActiveSelf);
        Assert.Equal(0, _network.Calls.Count(c => c.Operation == "ShowInterstitial"));
    }

    [Fact]
    public void The_overlay_covers_two_seconds_before_the_interstitial_and_goes_when_it_is_closed()
    {
        Service.On(ConfigPath, "[" + Entry(Bundle, 10f, 10f) + "]");
        StartMediation();
        var ad = Place();
        Assert.True(Settle(() => ad.remoteConfig is not null));
        // Switched on first, so that the checks below see it hidden with the overlay and brought
        // back with the ad.
        _closeButton.SetActive(true);
        // Half speed: the two seconds of the overlay are game seconds, four real ones.
        Time.TimeScale = 0.5f;

        Host.RunFor(10.1f);
        Assert.True(Logged(ShowingLine));
        Assert.True(_loader.ActiveSelf);
        Assert.False(_closeButton.ActiveSelf);
        Assert.False(_network.IsInterstitialShowing);

        // The tick is at 10 s and the ad is due four real seconds later, at 14 s. This run ends at
        // 13.8 s and the next one at 14.2 s.
        Host.RunFor(3.7f);
        Assert.True(_loader.ActiveSelf);
        Assert.False(_network.IsInterstitialShowing);
        Host.RunFor(0.4f);
        Assert.True(_network.IsInterstitialShowing);
        Assert.True(_closeButton.ActiveSelf);
        Assert.True(_loader.ActiveSelf);

        // The overlay waits for the close however long the player looks at the ad.
        Host.RunFor(20f);
        Assert.True(_loader.ActiveSelf);
        _network.CloseInterstitial();
        Host.Step();
        Assert.False(_loader.ActiveSelf);
        Assert.Equal(1, Layer.ImpressionCount);
    }

    [Fact]
    public void After_the_fourth_closed_interstitial_with_a_threshold_of_three_the_threshold_interval_takes_over()
    {
        Service.On(ConfigPath, "[" + Entry(Bundle, 10f, 10f, threshold: 3, googleAfter: 4f) + "]");
        StartMediation();
        var ad = Place();
        Assert.True(Settle(() => ad.remoteConfig is not null));

        var shownAt = new List<double>();
        void OnLog(LogEntry e)
        {
            if (e.Message == ShowingLine)
            {
                shownAt.Add(Time.RealTime);
            }
        }
        // The log is shared by the whole process, so the handler has to come off again in the
        // finally block even when the run throws.
        Log.MessageLogged += OnLog;
        try
        {
            // The player closes every interstitial at once.
            Host.RunUntil(() =>
            {
                // Evaluated on each frame, so an interstitial is closed on the first frame it is
                // seen and the player's viewing time adds nothing to the gaps.
                if (_network.IsInterstitialShowing)
                {
                    _network.CloseInterstitial();
                }
                // Seven ticks give the six gaps compared below.
                return shownAt.Count == 7;
            }, 120f);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        // A tick with an interstitial lasts its wait plus 3 game seconds. The count is read right
        // after each request, so the fourth close is first seen by the fifth tick, which sets the
        // threshold interval for the waits from the sixth tick on.
        var gaps = shownAt.Zip(shownAt.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        // Rounding removes errors of a frame's size. Four gaps are 10 + 3 = 13 and the last two
        // are 4 + 3 = 7. The change needs a count above the threshold: 3 closed ads are not
        // enough, 4 are.
        Assert.Equal([13.0, 13.0, 13.0, 13.0, 7.0, 7.0], gaps);
        Assert.Equal(4f, ad.adInterval);
        Assert.True(Layer.ImpressionCount >= 6);
    }

    [Fact]
    public void A_tick_whose_placement_is_off_puts_up_no_overlay_and_asks_for_nothing()
    {
        STGSettings.Instance.AdPlacement = [new AdPlacements(false, PlacementNames.PauseScreen, PlacementTypes.Network)];
        Service.On(ConfigPath, "[" + Entry(Bundle, 10f, 10f) + "]");
        StartMediation();
        var ad = Place();
        Assert.True(Settle(() => ad.remoteConfig is not null));
        // An interstitial is ready before the first tick, so its absence later comes from the
        // placement being off and not from a missing load.
        Assert.True(Host.RunUntil(() => _network.IsInterstitialReady, 5f));

        var loaderFrames = 0;
        Host.RunUntil(() =>
        {
            // Counted on each frame, because an overlay that came and went between two ticks would
            // escape a check at the end.
            loaderFrames += _loader.ActiveSelf ? 1 : 0;
            return LogCount(ShowingLine) == 3;
        }, 60f);

        Assert.Equal(3, LogCount(ShowingLine));
        Assert.Equal(0, loaderFrames);
        Assert.True(_closeButton.ActiveSelf);
        Assert.Equal(0, _network.Calls.Count(c => c.Operation == "ShowInterstitial"));
    }

    [Fact]
    public void An_interval_request_that_brings_up_nothing_takes_the_overlay_down_at_once()
    {
        // A house-ad placement in a project whose house ads are off: the request is dropped.
        STGSettings.Instance.AdPlacement = [new AdPlacements(true, PlacementNames.PauseScreen, PlacementTypes.CrossPromo)];
        STGSettings.Instance.EnableCrossPromo = false;
        Service.On(ConfigPath, "[" + Entry(Bundle, 10f, 10f) + "]");
        StartMediation();
        var ad = Place();
        Assert.True(Settle(() => ad.remoteConfig is not null));

        // The tick at 10 s puts the overlay up for two seconds. At 11 s it is still there; at 12.1
        // s the request has brought nothing, and with no close to wait for the overlay is already
        // gone.
        Host.RunFor(11f);
        Assert.True(_loader.ActiveSelf);
        Host.RunFor(1.1f);
        Assert.Equal(1, LogCount(ShowingLine));
        Assert.False(_network.IsInterstitialShowing);
        Assert.False(_loader.ActiveSelf);
        Assert.True(_closeButton.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_interval_ad_no_longer_listens_to_closed_interstitials()
    {
        Service.On(ConfigPath, "[" + Entry(Bundle, 10f, 10f) + "]");
        StartMediation();
        var ad = Place();
        Assert.True(Settle(() => ad.remoteConfig is not null));
        // 10 s of interval and 2 s of overlay end at 12 s, so the ad is on screen and its close is
        // still outstanding when the component is destroyed.
        Host.RunFor(12.2f);
        Assert.True(_network.IsInterstitialShowing);

        SceneObject.Destroy(ad.SceneObject);
        Host.Step();
        // Put up by hand after the component is gone: a handler still subscribed would hide it
        // when the ad closes.
        _loader.SetActive(true);
        _network.CloseInterstitial();
        Host.Step();
        Assert.True(_loader.ActiveSelf);
    }
}
