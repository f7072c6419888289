/*
 * Runs the ad views in a headless host and checks on which second their close buttons, countdowns,
 * loaders and replay buttons change. The constructor sets a one second interval, and the
 * interstitial tests first wait it out through StartWithGateOpen, while the native video tests
 * begin without that wait. Clips become ready at a moment the tests do not control, so
 * StepUntilAnswered steps until playback or the loader reaches the wanted state, and Host.RunFor
 * then advances by a known time. Durations are chosen just before and just after a limit, so a
 * changed wait in a view means changed numbers here.
 */
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace Game.Tests.OrvoAds;

/// <summary>The views' own clocks: the close countdowns, the video timer, the end, the replay and the close.</summary>
public sealed class ViewTimerTests : HouseAdsTestBase
{
    public ViewTimerTests()
    {
        // The interval gate on, short, so that a close can be seen to restart it.
        AWSettings.Instance.EnableTimer = true;
        // With one second here, a run of 1.1 s is enough to open the gate, and a check right after
        // a close still finds it shut.
        AWSettings.Instance.TimerValue = 1f;
    }

    /// <summary>
    /// Runs 1.1 s against the 1 s interval and asserts that the gate is open, so a later refusal in
    /// the same test can only come from what the test did since.
    /// </summary>
    private global::OrvoAds StartWithGateOpen()
    {
        var orvo = StartHouseAds();
        Host.RunFor(1.1f);
        Assert.True(global::AdWeave.CanShowAd());
        return orvo;
    }

    [Fact]
    public void The_interstitial_close_fills_over_five_real_seconds_and_only_then_answers()
    {
        var orvo = StartWithGateOpen();
        // At a hundredth of normal speed a countdown on scaled time would need 500 seconds to
        // reach five. The fill reaching 0.4 about two seconds in therefore shows that the view
        // counts unscaled time.
        Time.TimeScale = 0.01f;
        Assert.True(orvo.ShowInterstitialAd());
        var view = orvo.interstitialAdPrefab!;
        var close = view.Components.CloseBtn!;

        Assert.True(close.SceneObject.ActiveInHierarchy);
        // The expected 0.4 is 2.0 / 5; the extra 0.05 s carries the run past the two second mark.
        Host.RunFor(2.05f);
        Assert.Equal(0.4f, view.Components.CloseFill!.FillAmount, 3);
        // This brings the total to 4.95 s, just short of the five, so the click must be turned
        // down. The next 0.1 s makes it 5.05 s and the button answers.
        Host.RunFor(2.9f);
        Assert.False(close.Interactable);
        Assert.False(Host.Click("CloseButton"));
        Host.RunFor(0.1f);
        Assert.True(close.Interactable);
        Assert.Equal(1f, view.Components.CloseFill.FillAmount);

        Assert.True(Host.Click("CloseButton"));
        // A frame runs before the checks, so the test does not demand that the view is gone within
        // the click itself.
        Host.Step();

        Assert.False(view.Alive);
        Assert.False(global::AdWeave.CanShowAd());
        Assert.False(orvo.ShowInterstitialAd());
        // The refusal is matched as fixed text: its 30 does not follow the one second interval set
        // in the constructor.
        Assert.True(Logged("Yieldcraft: Cannot show interstitial before 30 seconds !"));
    }

    [Fact]
    public void The_interstitial_video_closes_only_five_seconds_into_playback_however_long_it_prepares()
    {
        var orvo = StartWithGateOpen();
        Assert.True(orvo.ShowInterstitialVideoAd());
        var view = orvo.interstitialVideoAdPrefab!;
        var player = view.player!;
        // Preparation is held before any frame runs, so playback cannot begin during the wait
        // below.
        player.HoldPreparation = true;
        var close = view.Components.CloseBtn!;

        // Twelve seconds is more than twice the close wait. The button stays hidden and CloseTimer
        // stays at -1, its value while the countdown has not begun; it becomes 0 once playback
        // starts.
        Host.RunFor(12f);
        Assert.True(view.LoaderPanel!.ActiveInHierarchy);
        Assert.False(close.SceneObject.ActiveInHierarchy);
        Assert.Equal(-1f, view.CloseTimer);

        player.HoldPreparation = false;
        Assert.True(StepUntilAnswered(() => player.IsPlaying));
        Assert.False(view.LoaderPanel.ActiveInHierarchy);
        Assert.Equal(0f, view.CloseTimer);
        Assert.Equal(player.Length, view.videoMaxTimer);

        Host.RunFor(4.9f);
        Assert.False(close.SceneObject.ActiveInHierarchy);
        // The fill is kept so that the last assertion can compare with it: here it shrinks as
        // playback goes on, whereas on the picture interstitial it grows.
        var fill = view.Components.CloseFill!.FillAmount;
        Assert.InRange(fill, 0.2f, 0.8f);
        Assert.Equal(view.videoTimer.ToString("0", System.Globalization.CultureInfo.InvariantCulture), view.VideoTimer!.Content);
        // After 4.9 s the counter may have dropped by 3.9 to 5.0 seconds, which leaves room for it
        // to lag by up to a second. A 10 s clip would have to read between 5.0 and 6.1, and the
        // label shows that value without decimals.
        Assert.InRange(view.videoTimer, view.videoMaxTimer - 5.0, view.videoMaxTimer - 3.9);
        Host.RunFor(0.2f);
        Assert.True(close.SceneObject.ActiveInHierarchy);
        Assert.True(close.Interactable);
        Assert.True(view.Components.CloseFill.FillAmount < fill);
    }

    [Fact]
    public void At_the_end_the_still_picture_and_the_replay_show_and_a_replay_brings_the_video_back()
    {
        var orvo = StartWithGateOpen();
        Assert.True(orvo.ShowInterstitialVideoAd());
        var view = orvo.interstitialVideoAdPrefab!;
        var player = view.player!;
        // The still picture is taken from the service before playback, so the later checks compare
        // references and not merely similar images.
        var still = orvo.interstitialAdImage;
        Assert.True(StepUntilAnswered(() => player.IsPlaying));
        Assert.Same(player.TargetTexture, view.InterstitialVideoTex);

        // The margin of 1.1 s past the clip's length gives the view time to notice the end and
        // swap its pictures.
        Host.RunFor((float)player.Length + 1.1f);

        Assert.False(player.IsPlaying);
        Assert.True(view.ReplayButton!.ActiveInHierarchy);
        Assert.False(view.VideoTimer!.SceneObject.ActiveInHierarchy);
        Assert.Same(still, view.Components.AdImage!.Texture);
        Assert.Same(still, view.Components.AdBG!.Texture);

        Assert.True(Host.Click("ReplayButton"));

        // The test steps no frame of its own between the click and these checks, so the replay has
        // to restore the video, its counter and both textures by the time Click returns.
        Assert.True(player.IsPlaying);
        Assert.False(view.ReplayButton.ActiveInHierarchy);
        Assert.True(view.VideoTimer.SceneObject.ActiveInHierarchy);
        Assert.Same(view.InterstitialVideoTex, view.Components.AdImage.Texture);
        Assert.Same(view.InterstitialVideoTex, view.Components.AdBG.Texture);
        // A replay also starts the close countdown again from 0.
        Assert.Equal(0f, view.CloseTimer);
        Host.RunFor((float)player.Length + 1.1f);
        Assert.True(view.ReplayButton.ActiveInHierarchy);
        Assert.Same(still, view.Components.AdImage.Texture);
    }

    [Fact]
    public void Closing_the_interstitial_video_restarts_the_interval_and_releases_the_render_texture()
    {
        var orvo = StartWithGateOpen();
        Assert.True(orvo.ShowInterstitialVideoAd());
        var view = orvo.interstitialVideoAdPrefab!;
        var player = view.player!;
        Assert.True(StepUntilAnswered(() => player.IsPlaying));
        Host.RunFor(5.1f);
        // The texture is fetched while the player still has it, because the view is gone after the
        // close. Finding a non-zero byte first gives the later all-zero check its meaning: the
        // close has to have cleared the pixels.
        var target = player.TargetTexture!;
        Assert.Contains(target.Pixels, b => b != 0);

        Assert.True(Host.Click("CloseButton"));
        Host.Step();

        Assert.False(view.Alive);
        Assert.All(target.Pixels, b => Assert.Equal(0, b));
        Assert.False(global::AdWeave.CanShowAd());
        Assert.Null(orvo.interstitialAdImage);
        // The close restarted the one second interval, so 1.1 s later the gate is open again.
        Host.RunFor(1.1f);
        Assert.True(global::AdWeave.CanShowAd());
    }

    [Fact]
    public void A_video_shorter_than_the_wait_still_gets_its_close_button()
    {
        var orvo = StartWithGateOpen();
        var project = orvo.adData[orvo.InterstitialVideoAds[orvo.currentInterstitialVideo]];
        var link = project.interstitialVideoLink[project.interstitialVideoCounter];
        // Replaces the cached clip of the project whose turn is next, which has to happen before
        // the show reads it. Two frames of 100 hundredths of a second each give the 2.0 s asserted
        // below.
        File.WriteAllBytes(CachePath(link), GifWriter.Solid(8, 8, 100, new Color(1, 0, 0), new Color(0, 0, 1)));
        Assert.True(orvo.ShowInterstitialVideoAd());
        var view = orvo.interstitialVideoAdPrefab!;
        Assert.True(StepUntilAnswered(() => view.player!.IsPlaying));
        Assert.Equal(2.0, view.videoMaxTimer, 3);

        // The clip ended at 2 s, so the replay button is already up, yet the close countdown has
        // to run on to five seconds without playback to drive it.
        Host.RunFor(4.9f);
        Assert.False(view.Components.CloseBtn!.SceneObject.ActiveInHierarchy);
        Assert.True(view.ReplayButton!.ActiveInHierarchy);
        Host.RunFor(0.2f);

        Assert.True(view.Components.CloseBtn.SceneObject.ActiveInHierarchy);
        Assert.True(Host.Click("CloseButton"));
    }

    [Fact]
    public void A_video_that_will_not_play_leaves_the_still_picture_and_a_way_out()
    {
        var orvo = StartWithGateOpen();
        var project = orvo.adData[orvo.InterstitialVideoAds[orvo.currentInterstitialVideo]];
        var link = project.interstitialVideoLink[project.interstitialVideoCounter];
        var good = File.ReadAllBytes(CachePath(link));
        // Still a GIF in its blocks, but not one its pictures can be decoded from.
        var broken = good.ToArray();
        // Flips bits in every seventh byte from a third of the way in and stops before the last
        // two bytes, so the start and the very end of the file stay as they were.
        for (var i = good.Length / 3; i < good.Length - 2; i += 7)
        {
            broken[i] ^= 0x5A;
        }
        File.WriteAllBytes(CachePath(link), broken);

        Assert.True(orvo.ShowInterstitialVideoAd());
        var view = orvo.interstitialVideoAdPrefab!;
        // Waits for the loader to go and not for IsPlaying, which this clip is not expected to
        // reach.
        Assert.True(StepUntilAnswered(() => !view.LoaderPanel!.ActiveInHierarchy));

        // The way out is checked as soon as the loader has gone, with no five second run before
        // it.
        Assert.True(view.Components.CloseBtn!.SceneObject.ActiveInHierarchy);
        Assert.True(view.Components.CloseBtn.Interactable);
        Assert.Same(orvo.interstitialAdImage, view.Components.AdImage!.Texture);
        Assert.True(Host.Click("CloseButton"));
    }

    [Fact]
    public void The_native_video_hides_its_loader_once_prepared_and_plays_once()
    {
        var orvo = StartHouseAds();
        Assert.True(orvo.ShowNativeVideoAd());
        var view = orvo.nativeVideoAdPrefab!;
        Assert.True(view.LoaderPanel!.ActiveInHierarchy);

        Assert.True(StepUntilAnswered(() => view.player!.IsPlaying));
        Assert.False(view.LoaderPanel.ActiveInHierarchy);
        Host.RunFor((float)view.player!.Length + 0.5f);

        Assert.False(view.player.IsPlaying);
        // The position rests at the clip's length half a second after the end, which a looping
        // player would have left.
        Assert.Equal(view.player.Length, view.player.Time);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reused_native_video_view_plays_the_same_video_again_when_shown_again(bool afterItEnded)
    {
        // One project with one video: every show of the kind names the very same file.
        OnlyKinds(AdTypes.NATIVEVIDEO);
        Cache("1002/icon.png");
        Cache("1002/video.gif");
        var orvo = NewService();
        orvo.Configure([1002], [], [Entry(1002, 1, "1002/icon.png"), Entry(1002, 4, "1002/video.gif")]);
        Assert.True(orvo.ShowNativeVideoAd());
        var view = orvo.nativeVideoAdPrefab!;
        var player = view.player!;
        Assert.True(StepUntilAnswered(() => player.IsPlaying));
        // The two cases leave the player in different states: stopped at its full length, or still
        // running half a second in.
        Host.RunFor(afterItEnded ? (float)player.Length + 0.5f : 0.5f);
        Assert.Equal(!afterItEnded, player.IsPlaying);

        Assert.True(orvo.ShowNativeVideoAd());

        Assert.Same(view, orvo.nativeVideoAdPrefab);
        Assert.True(view.LoaderPanel!.ActiveInHierarchy);
        Assert.True(StepUntilAnswered(() => !view.LoaderPanel.ActiveInHierarchy), "the loader stayed on screen");
        Assert.True(player.IsPlaying);
        // A limit of 0.1 s tells a fresh start from a resumed one, which would be at 0.5 s or more
        // in either case.
        Assert.True(player.Time < 0.1, $"the video went on at {player.Time} s instead of starting over");
        Host.RunFor((float)player.Length + 0.5f);
        Assert.False(player.IsPlaying);
        Assert.Equal(player.Length, player.Time);
    }
}
