using Engine;
using Game.Tests.RemoteData;
using OrvoWorks.AdWeave;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Level;

/// <summary>
/// Interval ads in the gameplay scene: their rhythm comes from the web service's entry for the
/// game, and the pause-screen placement decides whether they show anything.
/// </summary>
public sealed class IntervalAdSceneTests : LevelTestBase
{
    private const string Bundle = "com.zunder.trafficpolicerider";
    private const string ShowingLine = "Stagecraft: Showing Interval Ad !";

    private readonly ScriptedWebService _service = new();
    private readonly string _identifier = Application.Identifier;

    public IntervalAdSceneTests()
    {
        Application.Identifier = Bundle;
        // 40 s from the server against the scene's three minutes: a tick within the first
        // minute can only come from the server's entry.
        _service.On("orvoads/adConfig",
            "[{\"BundleId\":\"" + Bundle + "\",\"GoogleInterval\":40,\"AppleInterval\":40,\"ImpressionThreshold\":3,"
            + "\"GoogleInterval_Threshold\":60,\"AppleInterval_Threshold\":60}]");
        AWSettings.Instance.WebServiceURL = _service.Root;
        // The shipped three minutes between interstitials would hide the rhythm under test.
        AWSettings.Instance.TimerValue = 20f;
    }

    private static IntervalAd SceneIntervalAd() =>
        Find(GamePlayScene.IntervalAdName)?.GetComponent<IntervalAd>() ?? throw new InvalidOperationException("the gameplay scene has no interval ad");

    private static SceneObject Loader => SceneIntervalAd().AdLoader ?? throw new InvalidOperationException("the interval ad has no loading card");

    /// <summary>Play day 2 with only the pause-screen placement defined, until the server's rhythm is in.</summary>
    private IntervalAd PlayWithPauseScreen(bool use)
    {
        Placements(new AdPlacements(use, PlacementNames.PauseScreen, PlacementTypes.Network));
        Play(2);
        // The level's own timed advertisement is not what is under test.
        GM.CalculateAdTime = false;
        var ad = SceneIntervalAd();
        Assert.True(StepUntilAnswered(() => ad.remoteConfig is not null), "the interval configuration did not arrive");
        Assert.Equal(40f, ad.adInterval);
        return ad;
    }

    /// <summary>Run <paramref name="seconds"/>, closing each interstitial after a second on screen; the overlay's frames are counted.</summary>
    private (int Shown, int LoaderFrames) Watch(float seconds)
    {
        var loader = Loader;
        var shown = 0;
        var loaderFrames = 0;
        var onScreen = 0f;
        var end = Time.RealTime + seconds;
        while (Time.RealTime < end)
        {
            Host.Step();
            if (loader.ActiveInHierarchy)
            {
                loaderFrames++;
            }
            if (!Network.IsInterstitialShowing)
            {
                onScreen = 0f;
                continue;
            }
            if (onScreen == 0f)
            {
                shown++;
            }
            onScreen += Time.UnscaledDeltaTime;
            if (onScreen >= 1f)
            {
                Network.CloseInterstitial();
            }
        }
        return (shown, loaderFrames);
    }

    [Fact]
    public void With_the_pause_screen_placement_on_the_server_rhythm_shows_interstitials_behind_the_loading_card()
    {
        PlayWithPauseScreen(use: true);
        var pause = Find(GamePlayScreen.PauseButtonName)!;

        var (shown, loaderFrames) = Watch(38f);
        Assert.Equal(0, shown);
        Assert.Equal(0, loaderFrames);

        // The loading card and no pause button for the two seconds before the interstitial.
        Assert.True(Host.RunUntil(() => Loader.ActiveInHierarchy, 5f));
        Assert.False(pause.ActiveSelf);
        Assert.True(Host.RunUntil(() => Network.IsInterstitialShowing, 3f));
        Assert.True(pause.ActiveSelf);

        (shown, _) = Watch(100f);
        // The one on screen and at least one more tick's: the rhythm runs on.
        Assert.True(shown >= 2, "interstitials shown: " + shown);
        Assert.True(AdRequests(PlacementNames.PauseScreen) >= 2);
        // Each card went with its interstitial.
        Assert.False(Loader.ActiveInHierarchy && !Network.IsInterstitialShowing);
    }

    [Fact]
    public void With_the_pause_screen_placement_off_the_ticks_stay_quiet()
    {
        PlayWithPauseScreen(use: false);
        Assert.True(Host.RunUntil(() => Network.IsInterstitialReady, 5f));

        var (shown, loaderFrames) = Watch(130f);

        // Ticks came and went, and nothing of them reached the screen.
        Assert.True(LogCount(ShowingLine) >= 3, "ticks: " + LogCount(ShowingLine));
        Assert.Equal(0, shown);
        Assert.Equal(0, loaderFrames);
        Assert.Equal(0, CallCount("ShowInterstitial"));
        Assert.True(Find(GamePlayScreen.PauseButtonName)!.ActiveSelf);
    }

    public override void Dispose()
    {
        base.Dispose();
        _service.Dispose();
        Application.Identifier = _identifier;
    }
}
