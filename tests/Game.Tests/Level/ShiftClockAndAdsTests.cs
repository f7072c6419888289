/*
 * Checks the two timers that run during a shift: the clock on the screen and the count towards the
 * next advertisement. Host advances time in fixed frames, and one second of play is one minute on
 * the clock. Most tests set up placements and the ad layer before Play, because the level starts
 * with them in place. They then compare clock texts, or the number of ad requests against a count
 * taken earlier, across pauses, briefs, duties and the end of the level.
 */
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Controllers;

namespace Game.Tests.Level;

public sealed class ShiftClockAndAdsTests : LevelTestBase
{
    [Fact]
    public void A_level_shows_its_length_until_the_shift_clock_takes_over()
    {
        GM.InitializeGame();
        var text = new SceneObject("TimerText").AddComponent<Text>();
        var gc = new SceneObject("GameController") { Tag = "GameController" }.AddComponent<STG_GameController>(c =>
        {
            c.Levels = [new LevelData { Minutes = 1, Seconds = 5, EnableTimer = true, Objectives = [new ObjectivesInfo { Instruction = "x" }] }];
            c.Interface = new GamePlayUI { TimerText = text };
        });
        // 1 x 60 + 5 seconds, available as soon as the component is added, before any frame has
        // run.
        Assert.Equal(65, gc.LevelTime);
        Assert.Equal("01:05", text.Content);
        Assert.Equal((1, 5), (gc.minutes, gc.seconds));

        // The first frame replaces the level length with the time of day at the start of the
        // shift.
        Host.Step();
        Assert.Equal("08:00", text.Content);
    }

    [Fact]
    public void The_shift_clock_counts_the_time_of_day_runs_into_overtime_and_stops_with_the_level()
    {
        var gc = Play(2);
        // The timed advertisement's announcement would hold the clock for five seconds.
        GM.CalculateAdTime = false;
        var text = gc.Interface.TimerText!;
        var normal = text.Color;
        Host.FrameSeconds = 0.1f;

        // Half a frame more than ten seconds, so that rounding in the summed frames cannot leave
        // the clock a minute short.
        Host.RunFor(10.05f);
        Assert.Equal("08:10", text.Content);
        Assert.Equal((8, 10), (gc.minutes, gc.seconds));

        // Day 2 is an 8-minute shift: 08:00 to 16:00, then overtime.
        Host.RunFor(470f);
        // 10.05 + 470 seconds make 480 whole minutes after 08:00. The closing minute itself still
        // has the normal colour.
        Assert.Equal("16:00", text.Content);
        Assert.Equal(normal, text.Color);
        Host.RunFor(1f);
        // Past the end the clock counts the overtime, not the time of day.
        Assert.Equal("+0:01", text.Content);
        Assert.Equal(gc.OvertimeColor, text.Color);
        Assert.True(gc.Overtime);

        // Thirty more seconds of level time are half an hour more of shift.
        gc.IncreaseTime();
        // The shift now ends at 16:30. About 482 seconds have been played, so the clock leaves
        // overtime and shows the time of day again.
        Host.RunFor(1f);
        Assert.Equal("16:02", text.Content);
        Assert.Equal(normal, text.Color);
        Host.RunFor(30f);
        // About 512 seconds played against a shift of 510 leaves two minutes of overtime.
        Assert.Equal("+0:02", text.Content);
        Assert.Equal(gc.OvertimeColor, text.Color);

        // Hours of overtime never wrap past midnight.
        Host.RunFor(600f);
        // 1112 - 510 = 602 minutes, shown as ten hours and two minutes.
        Assert.Equal("+10:02", text.Content);

        Host.PressKey(ShiftDebugKeys.CompleteKey);
        // Read right after the win, before the end panels come, so the clock has to stop with the
        // level and not with its panel.
        var atEnd = text.Content;
        Host.RunFor(10f);
        Assert.Equal(atEnd, text.Content);
    }

    [Fact]
    public void The_shift_clock_stands_still_under_a_brief_the_pause_and_an_advertisement()
    {
        NetworkPlacements();
        // An interstitial at once, not after the shipped three minutes.
        AWSettings.Instance.TimerValue = 20f;
        // The 20 seconds have passed by the time the interstitial is asked for below: 5.05 + 20 +
        // 2 = 27.05.
        StartLayerWithInterstitial();
        var gc = Play(2);
        GM.CalculateAdTime = false;
        // The scene's interval ads would bring interstitials of their own on the pause placement.
        Find(GamePlayScene.IntervalAdName)!.SetActive(false);
        var text = gc.Interface.TimerText!;
        Host.FrameSeconds = 0.1f;
        Host.RunFor(5.05f);
        Assert.Equal("08:05", text.Content);

        // A brief: the game runs on under it, the clock does not.
        gc.ShowLevelBrief();
        // Far longer than the steps around it, so a clock running under the brief could not go
        // unnoticed.
        Host.RunFor(20f);
        Assert.Equal("08:05", text.Content);
        gc.HideLevelBrief();
        Host.RunFor(2f);
        Assert.Equal("08:07", text.Content);

        // A full-screen advertisement over the running game.
        Assert.True(global::AdWeave.Instance!.ShowInterstitial());
        Assert.True(global::AdWeave.Instance.IsFullScreenAdShowing);
        Host.RunFor(10f);
        Assert.Equal("08:07", text.Content);
        // The advertisement stays up until it is closed, and the clock may move only after that.
        Assert.True(Host.Click(OrvoWorks.Platform.Ads.LocalAdViews.CloseButtonName));
        Assert.False(global::AdWeave.Instance.IsFullScreenAdShowing);
        Host.RunFor(1f);
        Assert.Equal("08:08", text.Content);

        // The pause screen: not even at the pause time scale's crawl.
        gc.PauseGame();
        // Long enough for even a crawl at the pause time scale to add up to a visible change.
        Host.RunFor(300f);
        Assert.Equal("08:08", text.Content);
        gc.ResumeGame();
        // An interstitial may have come up around the pause. Left open, it would hold the clock
        // and the last check would fail.
        if (global::AdWeave.Instance.IsFullScreenAdShowing)
        {
            Assert.True(Host.Click(OrvoWorks.Platform.Ads.LocalAdViews.CloseButtonName));
        }
        Host.RunFor(3f);
        Assert.Equal("08:11", text.Content);
    }

    [Fact]
    public void After_a_minute_of_free_play_an_announced_advertisement_follows_five_real_seconds_later()
    {
        NetworkPlacements();
        StartLayerWithInterstitial();
        var gc = Play(2);
        Host.FrameSeconds = 1f / 30f;

        // One second short of the minute; the announcement then has to come within the next two.
        Host.RunFor(59f);
        Assert.False(Shown(gc.AdsLoadPanel));
        Assert.True(Host.RunUntil(() => Shown(gc.AdsLoadPanel), 2f), "no announcement after a minute");
        Assert.Equal(PauseScale, Time.TimeScale);
        Assert.False(GM.CalculateAdTime);
        Assert.Equal(0, GM.AdTimerValue);
        // Counted only now, so that requests made earlier do not matter and the checks below look
        // at the difference.
        var before = AdRequests(PlacementNames.LevelComplete);

        // The wait runs in real time although the time scale is down: 4.8 seconds are still too
        // few, and 0.4 more pass the five.
        Host.RunFor(4.8f);
        Assert.True(Shown(gc.AdsLoadPanel));
        Assert.Equal(before, AdRequests(PlacementNames.LevelComplete));
        Host.RunFor(0.4f);
        Assert.False(Shown(gc.AdsLoadPanel));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(before + 1, AdRequests(PlacementNames.LevelComplete));

        // It stays off until a duty re-arms it.
        Host.RunFor(70f);
        // Seventy seconds would be enough for another announcement if the count were still
        // running.
        Assert.Equal(0, GM.AdTimerValue);
        Assert.False(Shown(gc.AdsLoadPanel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_that_ends_during_the_announcement_ends_at_its_normal_pace(bool lost)
    {
        NetworkPlacements();
        StartLayerWithInterstitial();
        var gc = Play(2);
        Host.FrameSeconds = 1f / 30f;
        Assert.True(Host.RunUntil(() => Shown(gc.AdsLoadPanel), 62f), "no announcement after a minute");
        // One second into the five of the announcement, so the level ends while it is still
        // waiting to show its advertisement.
        Host.RunFor(1f);
        var requests = AdRequests(PlacementNames.LevelComplete);

        if (lost)
        {
            GM.GameLoose(0);
        }
        else
        {
            GM.ObjectiveComplete();
        }
        var panel = lost ? gc.Interface.LevelFailed : gc.Interface.LevelComplete;
        // Checked without a frame in between: ending the level itself must take the announcement
        // down and restore the time scale.
        Assert.False(Shown(gc.AdsLoadPanel));
        Assert.Equal(1f, Time.TimeScale);
        // The end delay of 1.5 game seconds, not a hundred times that.
        Assert.True(Host.RunUntil(() => Shown(panel), 3f), "the end panel did not come at the level's pace");
        RunToEnd();
        // The announced advertisement gave way to the end screen's own.
        Host.RunFor(6f);
        // Six seconds are enough for the announced advertisement to have fired. A win makes one
        // request on this placement, its end screen's own; a loss makes none here.
        Assert.Equal(requests + (lost ? 0 : 1), AdRequests(PlacementNames.LevelComplete));
    }

    [Fact]
    public void Without_a_loaded_interstitial_the_full_minute_asks_for_one_and_counts_again()
    {
        NetworkPlacements();
        // With a fill rate of 0 no load succeeds, so no interstitial is ready when the minute is
        // up. The network has to be in place before the layer starts.
        UseNetwork(FastOptions(fillRate: 0f));
        StartLayer();
        var gc = Play(2);
        Host.FrameSeconds = 1f / 30f;
        var loads = CallCount("LoadInterstitial");

        Host.RunFor(61f);
        Assert.False(Shown(gc.AdsLoadPanel));
        Assert.True(GM.CalculateAdTime);
        // The count has started again after 60 and stands near 1; the range allows for frame
        // rounding.
        Assert.InRange(GM.AdTimerValue, 0, 2);
        Assert.True(CallCount("LoadInterstitial") > loads);
    }

    [Fact]
    public void A_running_duty_holds_the_count_at_zero_and_pausing_stops_it()
    {
        EveryPlacementOn();
        StartLayerWithInterstitial();
        var gc = Play(2);
        Host.FrameSeconds = 1f / 30f;
        GM.InGame_ = true;
        // Switched off first, so that finding it on again below shows that the running duty
        // re-arms the count.
        GM.CalculateAdTime = false;
        Host.RunFor(70f);
        Assert.Equal(0, GM.AdTimerValue);
        Assert.True(GM.CalculateAdTime);
        Assert.False(Shown(gc.AdsLoadPanel));

        GM.InGame_ = false;
        // Half a second past the tenth tick, so the count is surely 10 and not yet 11.
        Host.RunFor(10.5f);
        Assert.Equal(10, GM.AdTimerValue);
        gc.PauseGame();
        Host.RunFor(20f);
        Assert.Equal(10, GM.AdTimerValue);
    }

    [Fact]
    public void Between_duty_advertisements_come_one_at_a_time_within_their_guard()
    {
        EveryPlacementOn();
        NetworkPlacements();
        var gc = Play(2);
        GM.InGame_ = true;
        // A value other than zero, so that the reset by TaskComplete can be seen.
        GM.AdTimerValue = 12;

        gc.TaskComplete();
        Assert.False(GM.InGame_);
        Assert.False(GM.CalculateAdTime);
        Assert.Equal(0, GM.AdTimerValue);
        Assert.True(gc.ShowTaskAd);
        Host.RunFor(0.3f);
        Assert.Equal(1, AdRequests(PlacementNames.LevelComplete));

        // Within the 5.2 seconds: dropped, but the duty flag is still cleared.
        GM.InGame_ = true;
        gc.TaskComplete();
        gc.TaskFail();
        Assert.False(GM.InGame_);
        // 0.3 + 4.6 = 4.9 seconds since the first advertisement, still inside the guard. The two
        // calls made meanwhile left no request, so they were dropped and not queued.
        Host.RunFor(4.6f);
        Assert.Equal(1, AdRequests(PlacementNames.LevelComplete));
        Assert.Equal(0, AdRequests(PlacementNames.LevelFailed));
        Assert.True(gc.ShowTaskAd);

        // Brings the total to 5.4 seconds, past the guard, and the next duty may ask again.
        Host.RunFor(0.5f);
        Assert.False(gc.ShowTaskAd);
        gc.TaskFail();
        Host.RunFor(0.3f);
        Assert.Equal(1, AdRequests(PlacementNames.LevelFailed));
    }
}
