/*
 * Covers what happens to AdsManager requests before the ad layer can serve them, and how consent
 * decides when mediation starts. A loopback server plays the web services: the constructor points
 * the settings at it, and each test chooses the region answer. Requests that come too early are
 * dropped with a warning and set off the start-up, which runs from the region check through
 * consent to the SDK's Init. Waits that depend on the server use StepUntilAnswered, while plain
 * timing uses Host.RunFor.
 */
using Engine;
using Game.Tests.Privacy;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Ads;

/// <summary>The gate in front of every forwarded request, and the start-up it falls back to.</summary>
public sealed class MediationGateTests : AdsTestBase
{
    private const string RegionPath = "getconfig/pubvendors";
    private const string FetchPath = "aw/fetchServerAdIds.php";

    /// <summary>
    /// A new server for each test, as xUnit builds a new instance of the class per test; request
    /// counts therefore start at zero.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public MediationGateTests()
    {
        _server.Answer("aw/fetchPrivacyURL.php", "{\"PrivacyPolicy\":\"https://example.com/p\",\"TOS\":\"https://example.com/t\"}");
        AWSettings.Instance.WebServiceURL = _server.Root;
        // Root and path are joined as they are, so Root has to end with the slash.
        AWSettings.Instance.RegionCheckURL = _server.Root + RegionPath;
    }

    public override void Dispose()
    {
        // The server belongs to this class and is closed before the base class takes down the
        // rest.
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Without_the_mediation_object_requests_are_dropped_with_a_warning()
    {
        SharedUtils.EnableLogs = true;
        // No layer is created in this test, so the three requests below have nothing to be
        // forwarded to.
        ProjectSwitches();
        Placements(new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Network));

        // True although nothing is shown: the result tells that the placement has a record, not
        // that an ad appeared.
        Assert.True(AdsManager.ShowAds(PlacementNames.MainMenu));
        AdsManager.ShowBanner(PlacementNames.MainMenu);
        AdsManager.LevelStartEvent(1);

        Assert.Equal(3, LogCount("Stagecraft: AdWeave Instance Not Available !"));
        Assert.False(Logged("Show Advertisement Called ----------> Placement Name : MainMenu"));
    }

    [Fact]
    public void Early_requests_are_dropped_and_start_consent_and_mediation_once()
    {
        _server.Answer(RegionPath, "{\"is_request_in_eea_or_unknown\":false}");
        UseNetwork();
        var layer = CreateLayer();
        ProjectSwitches();
        Placements(new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Network));

        // Three rounds of three requests give the nine warnings counted below. The repeats show
        // that start-up is entered once and not once per request.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(AdsManager.ShowAds(PlacementNames.MainMenu));
            AdsManager.ShowBanner(PlacementNames.MainMenu);
            AdsManager.SceneLoadEvent("MainMenu");
        }

        Assert.Equal(9, LogCount("Stagecraft: AdWeave Instance Not Initialized !"));
        Assert.Single(layer.SceneObject.GetComponents<AW_PrivacyConsent>());
        Assert.True(StepUntilAnswered(() => layer.IsInitialized), "the layer did not start");
        // Gives the loads begun by the start time to finish, so a second start or a late replay of
        // a dropped request would show up in the counts.
        Host.RunFor(LoadSeconds + 0.1f);

        // Consent outside the area, the data fetch (404 here) and the SDK start, each once.
        Assert.Single(_server.Requests, r => r.Path.EndsWith(RegionPath, StringComparison.Ordinal));
        Assert.Single(_server.Requests, r => r.Path.EndsWith(FetchPath, StringComparison.Ordinal));
        Assert.Equal(1, LogCount("Yieldcraft: Initializing Mediation!"));
        Assert.Equal(1, CallCount("Init"));
        Assert.True(layer.ConsentGiven);
        Assert.Equal("true", Network.Calls.First(c => c.Operation == "SetConsent").Value);
        // Nothing of the dropped requests reached the network.
        Assert.Equal(0, CallCount("ShowInterstitial"));
        Assert.Equal(0, CallCount("LoadBanner"));
        Assert.NotNull(layer.GetComponent<AW_GameAnalytics>());

        // The nine earlier warnings would otherwise match the check below.
        Log.Clear();
        AdsManager.ShowBanner(PlacementNames.MainMenu);
        Assert.False(Logged("AdWeave Instance Not Initialized !"));
        Assert.Equal(1, CallCount("LoadBanner"));
    }

    [Fact]
    public void Inside_the_area_mediation_waits_for_the_dialogue_and_accepting_starts_it_with_consent()
    {
        // This answer puts the player inside the consent area, so the dialogue must come before
        // anything is sent to the SDK.
        _server.Answer(RegionPath, "{\"is_request_in_eea_or_unknown\":true}");
        UseNetwork();
        var layer = CreateLayer();
        layer.Initialize();
        Assert.True(StepUntilAnswered(() => layer.Privacy!.IsDialogueShown), "no consent dialogue");

        // Game time nearly stops behind the dialogue; the SDK is not started meanwhile.
        Host.RunFor(2f);
        // Not even the consent flag or the metadata may reach the network before the player has
        // answered.
        Assert.Empty(Network.Calls);
        Assert.False(layer.IsInitialized);

        Assert.True(Host.Click("AcceptButton"));
        Assert.True(StepUntilAnswered(() => layer.IsInitialized), "the layer did not start after accepting");

        Assert.Equal(1f, Time.TimeScale);
        Assert.True(layer.ConsentGiven);
        // The key is the opposite of consent: accepting gives "false" here and true for the
        // consent flag.
        Assert.Equal("false", Network.MetaData["do_not_sell"]);
        Assert.True(Network.Consent);
    }
}
