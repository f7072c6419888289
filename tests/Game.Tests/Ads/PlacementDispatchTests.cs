/*
 * Tests how AdsManager turns a placement name into an ad request: it looks up the placement's
 * record, obeys the project switches, then asks for a house ad, a network ad, or first one and
 * then the other. House requests are seen as a rise in the layer's CrossPromoInterstitialRequests,
 * network shows as recorded calls. No house ad is ready in these tests, so a house request ends in
 * the network interstitial. Placements of type Both also read and write a counter in the saved
 * game, which decides whose turn it is.
 */
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Ads;

/// <summary>
/// The expected log texts and the counter's values are part of the behaviour held fixed here.
/// </summary>
public sealed class PlacementDispatchTests : AdsTestBase
{
    /// <summary>
    /// What a request leads to. HouseThenNetwork means that a house ad was asked for and, as none
    /// was ready, the network interstitial was shown in its place.
    /// </summary>
    public enum Outcome
    {
        Nothing,
        Network,
        HouseThenNetwork,
    }

    /// <summary>
    /// The line is also expected in the house rows below, because those requests end at the
    /// network.
    /// </summary>
    private const string NetworkLine = "Show Advertisement Called ----------> Placement Name : MainMenu";

    public PlacementDispatchTests()
    {
        // The interval is not what these tests are about.
        AWSettings.Instance.EnableTimer = false;
    }

    /// <summary>
    /// Only a missing record returns false; a request stopped by a switch still returns true. A
    /// CrossPromo placement shows nothing when house ads are off, while a Both placement goes to
    /// the network. The Both row with house ads on relies on the counter of a new save, 0, which is
    /// a house turn.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true, PlacementTypes.Network, false, "Placement not defined for MainMenu in STGSettings !", Outcome.Nothing)]
    [InlineData(true, false, true, true, PlacementTypes.Network, true, "Ads are turned off for this Project !", Outcome.Nothing)]
    [InlineData(true, true, true, false, PlacementTypes.Network, true, "Ads are turned off for this Placement !", Outcome.Nothing)]
    [InlineData(true, true, true, true, PlacementTypes.Network, true, NetworkLine, Outcome.Network)]
    [InlineData(true, true, true, true, PlacementTypes.CrossPromo, true, NetworkLine, Outcome.HouseThenNetwork)]
    [InlineData(true, true, false, true, PlacementTypes.CrossPromo, true, null, Outcome.Nothing)]
    [InlineData(true, true, true, true, PlacementTypes.Both, true, NetworkLine, Outcome.HouseThenNetwork)]
    [InlineData(true, true, false, true, PlacementTypes.Both, true, NetworkLine, Outcome.Network)]
    public void A_placement_request_follows_the_project_switches_and_the_placement_record(
        bool defined, bool adsOn, bool crossPromoOn, bool use, PlacementTypes type, bool expectedResult, string? expectedLine, Outcome expected)
    {
        var layer = StartLayerWithInterstitial();
        // "Not defined" means a list holding a record for another name, so the lookup runs over a
        // filled list and finds no match.
        Placements(defined
            ? [new AdPlacements(use, PlacementNames.MainMenu, type)]
            : [new AdPlacements(true, PlacementNames.LevelSelection, PlacementTypes.Network)]);
        ProjectSwitches(adsOn, crossPromoOn);
        // House requests are compared with this starting value and not with zero.
        var houseBefore = layer.CrossPromoInterstitialRequests;

        var result = AdsManager.ShowAds(PlacementNames.MainMenu);
        Host.Step();

        Assert.Equal(expectedResult, result);
        if (expectedLine is not null)
        {
            Assert.True(Logged(expectedLine), "missing log line: " + expectedLine);
        }
        var networkShown = CallCount("ShowInterstitial") == 1;
        // The network interstitial is shown for both outcomes other than Nothing; the house
        // counter below tells the two apart.
        Assert.Equal(expected != Outcome.Nothing, networkShown);
        Assert.Equal(networkShown, Network.IsInterstitialShowing);
        Assert.Equal(expected == Outcome.HouseThenNetwork, layer.CrossPromoInterstitialRequests > houseBefore);
        // Falling back to the network interstitial leaves the banner alone.
        Assert.Equal(0, CallCount("HideBanner"));
        Assert.False(Logged("Hide Banner Called ---------->"));
    }

    [Fact]
    public void A_name_with_two_records_uses_the_first_one_in_the_list()
    {
        StartLayerWithInterstitial();
        ProjectSwitches();
        // The first record is switched off and the second is on. If the lookup went on to a usable
        // record, an interstitial would be shown.
        Placements(
            new AdPlacements(false, PlacementNames.LevelFailed, PlacementTypes.Network),
            new AdPlacements(true, PlacementNames.LevelFailed, PlacementTypes.Network));

        Assert.True(AdsManager.ShowAds(PlacementNames.LevelFailed));
        Host.Step();

        Assert.True(Logged("Ads are turned off for this Placement !"));
        Assert.Equal(0, CallCount("ShowInterstitial"));
    }

    /// <summary>
    /// House ads have their turn at 0 and 5. The counter goes up by one, except that 6 is followed
    /// by 1, so 0 occurs only before the first request of a new save.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(5, true, 6)]
    [InlineData(6, false, 1)]
    [InlineData(1, false, 2)]
    public void The_rotation_of_a_both_placement_picks_by_the_saved_counter_and_saves_the_next_one(int counter, bool house, int stored)
    {
        var layer = StartLayerWithInterstitial();
        ProjectSwitches();
        Placements(new AdPlacements(true, PlacementNames.LevelComplete, PlacementTypes.Both));
        // Set on the loaded save after the layer has started and before the request, which both
        // reads it and moves it on.
        SaveData.Instance!.OrvoAdsConditionalCounter = counter;
        var houseBefore = layer.CrossPromoInterstitialRequests;

        AdsManager.ShowAds(PlacementNames.LevelComplete);

        Assert.Equal(house, layer.CrossPromoInterstitialRequests > houseBefore);
        Assert.Equal(stored, SaveData.Instance.OrvoAdsConditionalCounter);
        // Read back from the file, because the new counter has to be written by the request itself
        // and not only held in memory.
        var onDisk = Json.FromJson<SaveData>(File.ReadAllText(Path.Combine(DataFolder, "SavedGame.json")));
        Assert.Equal(stored, onDisk.OrvoAdsConditionalCounter);
        // Without a house ad ready, the network interstitial stands in either way.
        Assert.Equal(1, CallCount("ShowInterstitial"));
    }

    [Fact]
    public void From_a_new_save_one_request_in_six_goes_to_house_ads()
    {
        var layer = StartLayer();
        ProjectSwitches();
        Placements(new AdPlacements(true, PlacementNames.LevelComplete, PlacementTypes.Both));
        Assert.Equal(0, SaveData.Instance!.OrvoAdsConditionalCounter);

        var houseSteps = new List<int>();
        // The counter runs 0, 1, 2, 3, 4, 5, 6, then 1 to 6 again. The value 5 comes at steps 5
        // and 11, and the starting 0 adds step 0, so the first gap is five steps and later ones
        // are six.
        for (var step = 0; step < 13; step++)
        {
            var before = layer.CrossPromoInterstitialRequests;
            AdsManager.ShowAds(PlacementNames.LevelComplete);
            if (layer.CrossPromoInterstitialRequests > before)
            {
                houseSteps.Add(step);
            }
        }

        Assert.Equal([0, 5, 11], houseSteps);
    }

    [Fact]
    public void A_both_placement_with_house_ads_off_shows_the_network_and_leaves_the_counter()
    {
        StartLayerWithInterstitial();
        ProjectSwitches(crossPromo: false);
        Placements(new AdPlacements(true, PlacementNames.LevelComplete, PlacementTypes.Both));
        // Changed in memory only. A request that took part in the rotation would move it to 4 and
        // write the file.
        SaveData.Instance!.OrvoAdsConditionalCounter = 3;
        var saveFile = Path.Combine(DataFolder, "SavedGame.json");
        // Null stands for no file, so the comparison after the request also fails if a save file
        // is newly created.
        var saved = File.Exists(saveFile) ? File.ReadAllText(saveFile) : null;

        AdsManager.ShowAds(PlacementNames.LevelComplete);

        Assert.Equal(3, SaveData.Instance.OrvoAdsConditionalCounter);
        Assert.Equal(saved, File.Exists(saveFile) ? File.ReadAllText(saveFile) : null);
        Assert.Equal(1, CallCount("ShowInterstitial"));
    }

    [Fact]
    public void House_icon_video_and_native_requests_ask_nothing_of_the_network_and_respect_the_project_switch()
    {
        StartLayer();
        ProjectSwitches(crossPromo: true);
        // The start has already made calls to the network, so the requests below are checked by an
        // unchanged total.
        var before = Network.Calls.Count;

        AdsManager.ShowCrosspromoIcon();
        AdsManager.ShowCrosspromoVideo();
        AdsManager.HideCrosspromoIcon();
        AdsManager.HideCrosspromoVideo();
        AdsManager.ShowCrosspromoNativeAd();
        AdsManager.HideCrosspromoNativeAd();

        Assert.True(Logged("Show Crosspromo Icon Called ---------->"));
        Assert.True(Logged("Show Crosspromo Video Called ---------->"));
        Assert.True(Logged("Hide Crosspromo Icon Called ---------->"));
        Assert.True(Logged("Hide Crosspromo Video Called ---------->"));
        Assert.True(Logged("Show Crosspromo NativeAd Called ---------->"));
        Assert.Equal(before, Network.Calls.Count);

        // The lines from the first half would otherwise still match after the switch is turned
        // off.
        Log.Clear();
        ProjectSwitches(crossPromo: false);
        AdsManager.ShowCrosspromoIcon();
        AdsManager.ShowCrosspromoNativeAd();
        Assert.False(Logged("Show Crosspromo Icon Called ---------->"));
        Assert.False(Logged("Show Crosspromo NativeAd Called ---------->"));
    }

    [Fact]
    public void Banner_requests_go_through_to_the_layer_with_the_placement_printed()
    {
        // Neither switches nor placement records are set up by this test; the banner requests are
        // still expected to reach the network.
        StartLayer();

        AdsManager.ShowBanner(PlacementNames.LoadingScreen);
        AdsManager.HideBanner();

        Assert.True(Logged("Stagecraft: Show Banner Called ----------> Placement Name : LoadingScreen"));
        Assert.True(Logged("Stagecraft: Hide Banner Called ---------->"));
        // One show and one hide make three calls, because hiding a banner also asks for the next
        // one.
        Assert.Equal(["LoadBanner", "HideBanner", "LoadBanner"], Network.Calls.Where(c => c.Operation.Contains("Banner")).Select(c => c.Operation));
    }
}
