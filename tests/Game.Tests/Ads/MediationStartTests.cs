/*
 * Follows InitializeMediation from the settings to the SDK: which app key it takes, what it sends
 * before Init, and what happens when it is called with an empty key or twice. The local network
 * records its calls in order, so most checks read that list. The SDK answers only after
 * InitSeconds of host time; until then the layer is not initialized, although the calls made
 * before Init are already recorded.
 */
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Shared;

namespace Game.Tests.Ads;

public sealed class MediationStartTests : AdsTestBase
{
    /// <summary>
    /// The order matters: the expected call list is built from this array and compared entry by
    /// entry. Only do_not_sell varies with consent; the other keys are expected as "false".
    /// </summary>
    private static readonly string[] MetaDataKeys =
    [
        "do_not_sell", "is_deviceid_optout", "is_child_directed", "AdColony_COPPA",
        "AppLovin_AgeRestrictedUser", "AdMob_TFCD", "AdMob_TFUA", "UnityAds_coppa",
    ];

    /// <summary>
    /// Amazon and UDP builds both use the Google key, so "key-amazon" is set below but expected
    /// nowhere.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Google, "key-google")]
    [InlineData(Platforms.Amazon, "key-google")]
    [InlineData(Platforms.UDP, "key-google")]
    [InlineData(Platforms.Apple, "key-apple")]
    public void The_app_key_is_chosen_by_the_build_platform(Platforms platform, string expected)
    {
        var layer = CreateLayer();
        var s = AWSettings.Instance;
        // The settings change after the layer exists and still count, because the key is picked
        // when InitializeMediation runs.
        s.Platform = platform;
        s.MEDKEY_Google = "key-google";
        s.MEDKEY_Amazon = "key-amazon";
        s.MEDKEY_Apple = "key-apple";

        layer.InitializeMediation();
        Host.RunFor(InitSeconds + 0.1f);

        Assert.Equal(expected, Network.AppKey);
        Assert.True(layer.IsInitialized);
        Assert.True(Logged("Yieldcraft: SDK Initialized."));
    }

    [Fact]
    public void An_empty_key_aborts_the_sdk_start_but_analytics_still_starts()
    {
        var layer = CreateLayer();
        AWSettings.Instance.MEDKEY_Google = "";
        var raised = 0;
        global::AdWeave.OnMediationInitialized += () => raised++;

        layer.InitializeMediation();
        // Long enough for a start to have been answered, so the absence of calls and events below
        // means that none was made.
        Host.RunFor(3f);

        Assert.True(Logged("Yieldcraft: Mediation key is empty. Aborting initialization !"));
        // The key is checked before anything is sent, so even consent and metadata stay away from
        // the network.
        Assert.Empty(Network.Calls);
        Assert.False(layer.IsInitialized);
        Assert.Equal(0, raised);
        Assert.True(Logged("Yieldcraft: Initializing Additional Networks !"));
        Assert.NotNull(layer.GetComponent<AW_GameAnalytics>());
    }

    /// <summary>
    /// A stored 1 means consent; 2 and no stored value both mean none. The do_not_sell text is the
    /// opposite in each row.
    /// </summary>
    [Theory]
    [InlineData(1, true, "false")]
    [InlineData(2, false, "true")]
    [InlineData(null, false, "true")]
    public void Consent_reaches_the_sdk_as_its_flag_and_the_do_not_sell_key_before_the_start(int? storedKey, bool consent, string doNotSell)
    {
        // With null nothing is written, which leaves the preference missing as on a first run.
        if (storedKey is { } k)
        {
            Prefs.SetInt("ConsentGiven", k);
        }
        AWSettings.Instance.Validation = true;
        var layer = CreateLayer();

        layer.InitializeMediation();

        Assert.Equal(consent, layer.ConsentGiven);
        // One consent call, eight metadata keys and one validation make ten entries, so Init has
        // to be the eleventh call, at index 10. A value sent later than that would miss the start.
        var expected = new List<AdNetworkCall> { new("SetConsent", null, consent ? "true" : "false") };
        expected.AddRange(MetaDataKeys.Select(key => new AdNetworkCall("SetMetaData", key, key == "do_not_sell" ? doNotSell : "false")));
        expected.Add(new("ValidateIntegration"));
        Assert.Equal(expected, Network.Calls.Take(expected.Count));
        Assert.Equal("Init", Network.Calls[expected.Count].Operation);
    }

    [Fact]
    public void After_the_user_accepts_the_next_start_sends_consent()
    {
        Prefs.SetInt("ConsentGiven", 2);
        var layer = CreateLayer();
        layer.InitializeMediation();
        Assert.Equal("true", Network.MetaData["do_not_sell"]);

        // The stored answer is read again at each start, so the second call must replace what the
        // first one sent.
        Prefs.SetInt("ConsentGiven", 1);
        layer.InitializeMediation();

        Assert.Equal("false", Network.MetaData["do_not_sell"]);
        Assert.True(Network.Consent);
    }

    [Fact]
    public void A_second_start_before_the_sdk_answers_reports_the_start_once()
    {
        var layer = CreateLayer();
        var raised = 0;
        global::AdWeave.OnMediationInitialized += () => raised++;

        // No host time passes between the two calls, so the second arrives while the first is
        // still unanswered. Both must end in a single set of event handlers, or the start would be
        // reported and an interstitial requested twice.
        layer.InitializeMediation();
        layer.InitializeMediation();
        Host.RunFor(3f);

        Assert.Equal(1, raised);
        Assert.Equal(1, LogCount("SDK Initialized."));
        // One interstitial request from the start, not one per subscription.
        Assert.Equal(1, CallCount("LoadInterstitial"));
        Assert.Single(layer.SceneObject.GetComponents<AW_GameAnalytics>());
    }

    [Fact]
    public void The_application_pause_reaches_the_sdk_only_once_it_has_started()
    {
        var layer = CreateLayer();
        // Before the start neither the pause nor the resume is passed on. They are not kept for
        // later either: the Single below finds just the pause sent after Init was answered.
        Host.Runtime.SetApplicationPaused(true);
        Host.Runtime.SetApplicationPaused(false);
        Assert.Equal(0, CallCount("OnApplicationPause"));

        layer.InitializeMediation();
        Host.RunFor(InitSeconds + 0.1f);
        Host.Runtime.SetApplicationPaused(true);

        Assert.Equal("true", Network.Calls.Single(c => c.Operation == "OnApplicationPause").Value);
        Assert.True(Network.IsPaused);
    }

    [Fact]
    public void A_second_mediation_object_destroys_itself()
    {
        var layer = CreateLayer();

        var second = new SceneObject("AdWeave (scene copy)");
        second.AddComponent<global::AdWeave>();
        // The extra object is gone after this step, and Instance still points at the first layer.
        Host.Step();

        Assert.Same(layer, global::AdWeave.Instance);
        Assert.True(second.IsDestroyed);
    }
}
