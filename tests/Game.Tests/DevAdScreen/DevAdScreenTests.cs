/*
 * Tests the developer ad panel that F9 opens over a scene: its line for each placement, its result
 * line and its test buttons. A test first sets up the shared state the panel reads, namely
 * STGSettings, AWSettings, SaveData and an AdWeave object, then presses F9 and compares the text
 * on screen. The rotation test goes further and sends a real request through AdsManager, so that
 * the panel's forecast is held against what the ad layer does.
 */
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Content;
using OrvoWorks.Content.DevAdScreen;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.DevAdScreen;

public sealed class DevAdScreenTests : SceneTestBase
{
    /// <summary>
    /// Inactive objects are searched too, so that the panel is found while it is closed.
    /// </summary>
    private static DevAdPanel Panel => SceneObject.FindObjectOfType<DevAdPanel>(includeInactive: true)!;

    /// <summary>
    /// Gives null when the placement has no line, so a missing line fails the comparison instead of
    /// throwing here.
    /// </summary>
    private static string? Line(PlacementNames name) => SceneObject.Find("DevPlacement " + name)?.GetComponent<Text>()?.Content;

    private string? ResultLine => Host.ReadText("DevResultLine")?.Replace(DevAdPanel.ResultPrefix, "", StringComparison.Ordinal);

    private static global::AdWeave CreateAdWeave(bool initialized)
    {
        var adWeave = new SceneObject("AdWeave").AddComponent<global::AdWeave>();
        adWeave.IsInitialized = initialized;
        return adWeave;
    }

    /// <summary>
    /// Replaces the whole placement list: MainMenu gets the given type and LevelComplete stays on
    /// Network. Other placements then count as not defined.
    /// </summary>
    private void UsePlacement(PlacementTypes type, bool use = true) =>
        STGSettings.OverridePlacements([new AdPlacements(use, PlacementNames.MainMenu, type), new AdPlacements(true, PlacementNames.LevelComplete, PlacementTypes.Network)]);

    [Fact]
    public void F9_opens_and_closes_the_screen_over_any_scene_and_closed_it_draws_and_catches_nothing()
    {
        GameContent.Register(); // a second registration makes no second screen
        Assert.Single(SceneObject.FindObjectsOfType<DevAdPanel>(includeInactive: true));
        Host.LoadScene("MainMenu");
        Assert.False(Panel.IsOpen);
        Assert.DoesNotContain(Host.Runtime.Ui.RebuildDrawList(), i => i.Graphic.SceneObject.Transform.IsChildOf(Panel.Transform));

        Host.PressKey(Key.F9);
        Assert.True(Panel.IsOpen);
        Assert.Contains(Host.Runtime.Ui.RebuildDrawList(), i => i.Graphic.Name == "DevShowBanner");
        Assert.StartsWith("MainMenu: ", Line(PlacementNames.MainMenu));

        // The panel has to outlive a scene change, still open and without being opened again.
        Host.LoadScene("SplashScreen");
        Assert.True(Panel.IsOpen);

        Host.PressKey(Key.F9);
        Assert.False(Panel.IsOpen);
        // Click returns false when there is nothing to press, which shows that the closed panel
        // takes no input.
        Assert.False(Host.Click("DevShowBanner"));
    }

    [Fact]
    public void A_production_build_does_not_open_it()
    {
        STGSettings.Instance.ProjectStage = Stage.PRODUCTION;
        Host.PressKey(Key.F9);
        Assert.False(Panel.IsOpen);
    }

    /// <summary>
    /// The first text is more than a label: the test below searches it for "house ads off", "no
    /// AdWeave", "not initialised" and "counter N" to build the setup. Rewording a case can
    /// therefore change what it tests. Where the request is dropped or house ads are off, the
    /// counter is expected to stay where it is.
    /// </summary>
    public static TheoryData<string, string> PlacementCases => new()
    {
        { "ads off", "MainMenu: off, ads are off for the project" },
        { "placement off", "MainMenu: off, the placement is off" },
        { "not defined", "MainMenu: not defined in STGSettings (ShowAds returns false)" },
        { "network, no AdWeave", "MainMenu: Network -> dropped: no AdWeave object" },
        { "network, not initialised", "MainMenu: Network -> dropped: mediation not up yet (the call starts it)" },
        { "network", "MainMenu: Network -> network interstitial" },
        { "house, house ads off", "MainMenu: CrossPromo -> nothing, house ads are off for the project" },
        { "house", "MainMenu: CrossPromo -> house interstitial (network if none is ready)" },
        { "both, counter 3, house ads off", "MainMenu: Both -> network interstitial, house ads are off, counter stays 3" },
        { "both, counter 3, not initialised", "MainMenu: Both -> dropped: mediation not up yet (the call starts it), counter stays 3" },
        { "both, counter 3", "MainMenu: Both -> network interstitial (counter 3 -> 4)" },
        { "both, counter 5", "MainMenu: Both -> house interstitial (counter 5 -> 6)" },
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void The_placement_line_says_what_a_request_would_do_and_why(string setting, string expected)
    {
        SaveData.Instance = new SaveData();
        STGSettings.Instance.EnableAdvertisements = true;
        STGSettings.Instance.EnableCrossPromo = !setting.Contains("house ads off", StringComparison.Ordinal);
        if (!setting.Contains("no AdWeave", StringComparison.Ordinal))
        {
            CreateAdWeave(initialized: !setting.Contains("not initialised", StringComparison.Ordinal));
        }
        if (setting.Contains("counter", StringComparison.Ordinal))
        {
            // Takes the single digit after "counter ": "both, counter 3, house ads off" splits
            // into "3, house ads off", whose first character gives 3. A counter of two digits
            // would be cut to its first.
            SaveData.Instance.OrvoAdsConditionalCounter = int.Parse(setting.Split("counter ")[1][..1], System.Globalization.CultureInfo.InvariantCulture);
        }
        // The exact names come first and the prefixes after them; whatever is left, the "both"
        // cases, falls to the default. "ads off" has to switch advertisements off here because
        // they were switched on above.
        switch (setting)
        {
            case "ads off": UsePlacement(PlacementTypes.Network); STGSettings.Instance.EnableAdvertisements = false; break;
            case "placement off": UsePlacement(PlacementTypes.Both, use: false); break;
            case "not defined": STGSettings.OverridePlacements([]); break;
            case var s when s.StartsWith("network", StringComparison.Ordinal): UsePlacement(PlacementTypes.Network); break;
            case var s when s.StartsWith("house", StringComparison.Ordinal): UsePlacement(PlacementTypes.CrossPromo); break;
            default: UsePlacement(PlacementTypes.Both); break;
        }

        Host.PressKey(Key.F9);

        Assert.Equal(expected, Line(PlacementNames.MainMenu));
    }

    /// <summary>
    /// The cases walk the rotation at its turning points: counters 0 and 5 give a house ad, 1 and 6
    /// a network ad. 6 goes back to 1 and not to 0, so 0 occurs only before the first request.
    /// </summary>
    [Theory]
    [InlineData(0, "house interstitial (counter 0 -> 1)", 1)]
    [InlineData(5, "house interstitial (counter 5 -> 6)", 6)]
    [InlineData(6, "network interstitial (counter 6 -> 1)", 1)]
    [InlineData(1, "network interstitial (counter 1 -> 2)", 2)]
    public void The_rotation_line_is_refreshed_while_open_and_matches_what_the_request_then_does(int counter, string expected, int stored)
    {
        SaveData.Instance = new SaveData();
        STGSettings.Instance.EnableAdvertisements = true;
        STGSettings.Instance.EnableCrossPromo = true;
        UsePlacement(PlacementTypes.Both);
        CreateAdWeave(initialized: true);
        Host.PressKey(Key.F9);

        // Set after the panel is open, so the right text can only come from a refresh, for which
        // the half second leaves time.
        SaveData.Instance.OrvoAdsConditionalCounter = counter;
        Host.RunFor(0.5f);
        Assert.Equal("MainMenu: Both -> " + expected, Line(PlacementNames.MainMenu));

        // The real request must store the number the line foretold. With counter 6 the line said
        // "6 -> 1", 1 is stored, and the next forecast starts from 1.
        Assert.True(AdsManager.ShowAds(PlacementNames.MainMenu));
        Assert.Equal(stored, SaveData.Instance.OrvoAdsConditionalCounter);
        Host.RunFor(0.5f);
        Assert.Contains($"(counter {stored} -> ", Line(PlacementNames.MainMenu));
    }

    [Fact]
    public void Every_placement_has_its_own_line()
    {
        STGSettings.Instance.EnableAdvertisements = true;
        Host.PressKey(Key.F9);

        // Goes through the enum itself, so a placement added later needs a line as well.
        foreach (var name in Enum.GetValues<PlacementNames>())
        {
            Assert.StartsWith(name + ": ", Line(name));
        }
    }

    [Fact]
    public void A_button_pressed_before_mediation_is_up_says_so_and_starts_the_layer_as_a_screen_request_would()
    {
        // The last assertion reads the log, so logging is switched on before anything happens.
        SharedUtils.EnableLogs = true;
        var adWeave = CreateAdWeave(initialized: false);
        Host.PressKey(Key.F9);

        Assert.True(Host.Click("DevInterstitial"));

        Assert.Equal("Interstitial: mediation not initialised yet (its start-up was asked for)", ResultLine);
        // The consent component appearing on the AdWeave object is the sign that start-up was
        // really asked for and not only announced.
        Assert.NotNull(adWeave.GetComponent<AW_PrivacyConsent>());
        Assert.True(Log.Contains("Stagecraft: AdWeave Instance Not Initialized !"));
    }

    /// <summary>
    /// House ads are enabled and mediation is up, so the only thing missing is the house-ad
    /// service. The button must name that cause, after its own label, and the status line must
    /// agree.
    /// </summary>
    [Theory]
    [InlineData("DevHouseIcon", "House icon")]
    [InlineData("DevHouseBanner", "House banner")]
    [InlineData("DevHouseVideo", "House video")]
    [InlineData("DevHouseNative", "House native ad")]
    [InlineData("DevHouseInterstitial", "House interstitial")]
    [InlineData("DevHouseInterstitialVideo", "House interstitial video")]
    [InlineData("DevHideHouseIcon", "Hide house icon")]
    public void House_ad_buttons_report_the_house_ad_service_unavailable(string button, string what)
    {
        STGSettings.Instance.EnableCrossPromo = true;
        CreateAdWeave(initialized: true);
        Host.PressKey(Key.F9);

        Assert.True(Host.Click(button));

        Assert.Equal(what + ": unavailable, the house-ad service has not started", ResultLine);
        Assert.Equal("House ads: unavailable, the house-ad service has not started", Host.ReadText("DevHouseLine"));
    }

    [Fact]
    public void The_interstitial_button_reports_the_interval_gate()
    {
        // The button is pressed right after start-up, long before an interval of 30 can have
        // passed. Mediation is initialised, which leaves the timer as the only reason to refuse.
        AWSettings.Instance.EnableTimer = true;
        AWSettings.Instance.TimerValue = 30f;
        CreateAdWeave(initialized: true);
        Host.PressKey(Key.F9);

        Assert.True(Host.Click("DevInterstitial"));

        Assert.Equal("Interstitial: refused, the minimum interval has not passed", ResultLine);
        Assert.StartsWith("Mediation: initialised, interstitial gate closed", Host.ReadText("DevMediationLine"));
    }
}
