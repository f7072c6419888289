/*
 * Checks the wait between interstitials through the static CanShowAd, the layer's show methods and
 * the local network. Each test sets the interval in the shared AWSettings first and only then
 * starts a layer, because the wait begins when the layer wakes. From there the tests advance the
 * headless host to just before and just after the expected moment and compare what the gate
 * answers. With the timer off, the same path shows what a close and a failed load do on their own.
 */
using Engine;
using OrvoWorks.AdWeave;

namespace Game.Tests.Ads;

/// <summary>The minimum interval between interstitials: real seconds, closed at start and after every close.</summary>
public sealed class IntervalGateTests : AdsTestBase
{
    /// <summary>
    /// The text says 30 seconds whatever TimerValue holds; the tests below meet it with intervals
    /// of 7 and 3 seconds.
    /// </summary>
    private const string Refusal = "Yieldcraft: Cannot show interstitial before 30 seconds !";

    public enum CloseBy
    {
        Button,
        Escape,
        HouseAdClosed,
    }

    [Fact]
    public void The_gate_is_closed_for_the_first_interval_of_the_run_in_real_seconds()
    {
        // Both settings have to be in place before the layer wakes, since its first interval runs
        // from that moment.
        AWSettings.Instance.EnableTimer = true;
        AWSettings.Instance.TimerValue = 7f;
        // The interval starts when the layer wakes, at real time 0 of this run.
        var layer = StartLayerWithInterstitial();
        // The consent dialogue slows the game to a near stop; the interval must not stretch with it.
        Time.TimeScale = 0.001f;
        var gameTime = Time.GameTime;

        Assert.False(layer.ShowInterstitial());
        Assert.True(Logged(Refusal), "the fixed refusal text, whatever the interval");
        // Starting the layer has already used some real time, so it is subtracted: the run ends at
        // real time 6.7, 0.3 seconds before the gate opens. The next run ends at 7.1, just past
        // it.
        Host.RunFor(6.7f - Time.RealTime);
        Assert.False(global::AdWeave.CanShowAd());

        Host.RunFor(7.1f - Time.RealTime);
        Assert.True(global::AdWeave.CanShowAd());
        Assert.True(layer.ShowInterstitial());
        Assert.True(Network.IsInterstitialShowing);
        // At a scale of 0.001 the few real seconds waited add less than 0.01 to the game time, so
        // an interval counted in game time would still be closed here.
        Assert.True(Time.GameTime - gameTime < 0.1f, "game time barely moved: the wait counted real time");
    }

    /// <summary>
    /// The three ways to close must all start the interval anew. The house case shows no network
    /// ad, so it calls ResetAdTimer directly and skips the impression check.
    /// </summary>
    [Theory]
    [InlineData(CloseBy.Button)]
    [InlineData(CloseBy.Escape)]
    [InlineData(CloseBy.HouseAdClosed)]
    public void Closing_an_interstitial_restarts_the_interval(CloseBy closeBy)
    {
        AWSettings.Instance.EnableTimer = true;
        AWSettings.Instance.TimerValue = 3f;
        var layer = StartLayerWithInterstitial();
        // The start interval of 3 seconds has to pass first, or the show below would be refused; 5
        // seconds is only the upper limit of the wait.
        Assert.True(Host.RunUntil(global::AdWeave.CanShowAd, 5f));
        if (closeBy == CloseBy.HouseAdClosed)
        {
            // What a house interstitial's view calls when it closes; the network is not involved.
            layer.ResetAdTimer();
        }
        else
        {
            Assert.True(layer.ShowInterstitial());
            Host.Step();
            if (closeBy == CloseBy.Button)
            {
                Assert.True(Host.Click("AdCloseButton"));
            }
            else
            {
                Host.PressKey(Key.Escape);
            }
            Assert.Equal(1, layer.ImpressionCount);
        }
        Assert.False(Network.IsInterstitialShowing);
        Assert.False(global::AdWeave.CanShowAd());
        Time.TimeScale = 0.001f;

        // Reaches 2.8 of the 3 seconds. An interstitial is ready by now, so a refusal can only
        // come from the interval and not from a missing ad.
        Host.RunFor(2.8f);
        Assert.True(Network.IsInterstitialReady, "the next interstitial has loaded meanwhile");
        // Emptied so that the refusal found below must come from the show that follows.
        Log.Clear();
        Assert.False(layer.ShowInterstitial());
        Assert.True(Logged(Refusal));
        Assert.False(layer.ShowCrosspromoInterstitial(), "house interstitials wait as well");

        // 2.8 + 0.4 = 3.2 seconds since the close, just past the interval.
        Host.RunFor(0.4f);
        Assert.True(global::AdWeave.CanShowAd());
        Assert.True(layer.ShowInterstitial());
    }

    [Fact]
    public void A_close_counts_an_impression_asks_for_the_next_interstitial_and_tells_the_subscribers()
    {
        AWSettings.Instance.EnableTimer = false;
        var layer = StartLayerWithInterstitial();
        var closed = 0;
        global::AdWeave.OnInterstitialAdClosed += () => closed++;
        // The start has already asked for an interstitial, so the close is measured as one call
        // more than this count.
        var loadsBefore = CallCount("LoadInterstitial");

        Assert.True(layer.ShowInterstitial());
        Host.Step();
        Assert.True(Host.Click("AdCloseButton"));

        Assert.Equal(1, layer.ImpressionCount);
        Assert.Equal(1, closed);
        Assert.Equal(loadsBefore + 1, CallCount("LoadInterstitial"));
    }

    [Fact]
    public void With_the_interval_off_the_gate_stays_open_after_a_close()
    {
        AWSettings.Instance.EnableTimer = false;
        var layer = CreateLayer();
        // With the timer off the gate is open as soon as the layer exists, before mediation has
        // started.
        Assert.True(global::AdWeave.CanShowAd());
        layer.InitializeMediation();
        Assert.True(Host.RunUntil(() => Network.IsInterstitialReady, 5f));

        Assert.True(layer.ShowInterstitial());
        Host.Step();
        Assert.True(Host.Click("AdCloseButton"));
        Assert.True(global::AdWeave.CanShowAd());

        // The close used up the loaded interstitial; the second show has to wait for the next
        // load, though not for any interval.
        Assert.True(Host.RunUntil(() => Network.IsInterstitialReady, 5f));
        Assert.True(layer.ShowInterstitial());
    }

    [Fact]
    public void An_interstitial_not_loaded_yet_is_asked_for_and_reported_false()
    {
        AWSettings.Instance.EnableTimer = false;
        // At a fill rate of 0 no load brings an ad, so the layer never has an interstitial to
        // show.
        UseNetwork(FastOptions(fillRate: 0f));
        var layer = StartLayer();
        Host.RunFor(LoadSeconds + 0.1f);
        var loads = CallCount("LoadInterstitial");

        Assert.False(layer.ShowInterstitial());
        Assert.False(layer.IsInterstitialAvailable());

        // The failed show and the availability query together add two load requests, while no show
        // call reaches the network.
        Assert.Equal(loads + 2, CallCount("LoadInterstitial"));
        Assert.Equal(0, CallCount("ShowInterstitial"));
    }
}
