using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Level;

/// <summary>
/// The advertising the game ships with leaves play alone: nothing full-screen on the menus, on
/// pause, between duties or after a minute of free play, no banner over the gameplay screen, and
/// one interstitial after the end-of-day card, at most one every three minutes.
/// </summary>
public sealed class ShippedAdRhythmTests : LevelTestBase
{
    [Fact]
    public void Play_shows_no_full_screen_ad_or_banner_and_the_end_of_the_day_shows_one()
    {
        Assert.Equal(180f, AWSettings.Instance.TimerValue);
        StartLayerWithInterstitial();
        // A banner the menus put up before the shift comes down with the gameplay screen.
        AdsManager.ShowBanner(PlacementNames.MainMenu);
        Assert.True(Host.RunUntil(() => Network.IsBannerVisible, 5f), "no menu banner to start from");
        var gc = Play(2);
        Host.FrameSeconds = 1f / 30f;
        Host.RunFor(1f);
        Assert.False(Network.IsBannerVisible);

        gc.PauseGame();
        Host.RunFor(2f);
        Assert.False(Network.IsBannerVisible);
        gc.ResumeGame();
        gc.TaskComplete();
        Host.RunFor(6f);
        gc.TaskFail();
        Host.RunFor(6f);
        // Well past the minute of free play that announces an advertisement in the framework's flow.
        Host.RunFor(70f);
        Assert.False(Shown(gc.AdsLoadPanel));
        Assert.Equal(0, CallCount("ShowInterstitial"));
        Assert.False(Network.IsBannerVisible);

        // The first interstitial of a run waits for three minutes of it, as between two interstitials.
        Host.RunFor(100f);
        Assert.Equal(0, CallCount("ShowInterstitial"));
        GM.ObjectiveComplete();
        RunToEnd();
        Host.RunFor(2f);
        Assert.Equal(1, CallCount("ShowInterstitial"));
    }

    [Theory]
    [InlineData(PlacementNames.MainMenu, false)]
    [InlineData(PlacementNames.LevelSelection, false)]
    [InlineData(PlacementNames.PlayerSelection, false)]
    [InlineData(PlacementNames.LoadingScreen, false)]
    [InlineData(PlacementNames.PauseScreen, false)]
    [InlineData(PlacementNames.LevelComplete, true)]
    [InlineData(PlacementNames.LevelFailed, true)]
    public void Only_the_end_of_a_level_is_a_placement_that_shows_ads(PlacementNames placement, bool on)
    {
        Assert.Equal(on, STGSettings.GetPlacementByName(placement)!.Use);
        var rules = STGSettings.Instance.GameplayAds;
        Assert.False(rules.BetweenDuties || rules.TimedGameplayAd || rules.BannerInGameplay);
    }
}
