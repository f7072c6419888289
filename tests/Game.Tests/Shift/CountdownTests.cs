/*
 * Runs the shift's countdown frame by frame and compares its text, colour and events with the time
 * left. Both tests set timeValue before switching the timer's object on, then advance it through
 * Host. The text shows whole seconds rounded down, so a value is already one lower after the first
 * frame.
 */
using Engine;

namespace Game.Tests.Shift;

public sealed class CountdownTests : ShiftTestBase
{
    [Fact]
    public void Set_to_11_it_shows_10_in_yellow_turns_red_under_10_and_ends_once_when_it_drops_below_zero()
    {
        Start(2);
        var timerObject = TM.timer!;
        var timer = timerObject.GetComponent<global::Timer>()!;
        var text = timer.timerText!;
        int starts = 0, ends = 0;
        timer.OnTimerStart.AddListener(() => starts++);
        timer.OnTimerEnd.AddListener(() => ends++);
        timer.timeValue = 11f;
        timerObject.SetActive(true);
        Host.Step();
        Assert.Equal("00:10", text.Content);
        Assert.Equal(global::Timer.Yellow, text.Color);

        var endFrame = -1;
        var sawZero = false;
        // The cap of 720 frames makes a countdown that never ends fail below instead of looping
        // forever.
        for (var frame = 1; frame < 60 * 12 && endFrame < 0; frame++)
        {
            var before = timer.timeValue;
            Host.Step();
            if (timer.timeValue < 10f)
            {
                Assert.Equal(global::Timer.Red, text.Color);
            }
            if (timer.timeValue is >= 0f and < 1f)
            {
                Assert.Equal("00:00", text.Content);
                sawZero = true;
            }
            if (ends > 0)
            {
                endFrame = frame;
                // The end may fire only in the frame that uses up the remaining time, so the value
                // before that frame must be less than about one frame.
                Assert.True(before >= 0f && before - Host.FrameSeconds < 0.01f, "the end fired before the countdown dropped below zero");
            }
        }
        Assert.True(sawZero);
        Assert.True(endFrame > 0, "the end event never fired");
        // Further frames must neither fire the end again nor move the value off zero.
        Host.Step(30);
        Assert.Equal(1, ends);
        Assert.Equal("00:00", text.Content);
        Assert.Equal(0f, timer.timeValue);

        // Hidden, it stands still; shown again, it does not start over.
        timer.timeValue = 5f;
        timerObject.SetActive(false);
        Host.Step(30);
        Assert.Equal(5f, timer.timeValue);
        timerObject.SetActive(true);
        Host.Step();
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Set_to_26_it_shows_25_and_keeps_its_colour_until_under_15()
    {
        Start(2);
        var timerObject = TM.timer!;
        var timer = timerObject.GetComponent<global::Timer>()!;
        var text = timer.timerText!;
        // Taken before the timer runs, to compare with later.
        var colour = text.Color;
        timer.timeValue = 26f;
        timerObject.SetActive(true);
        Host.Step();
        Assert.Equal("00:25", text.Content);
        Assert.Equal(colour, text.Color);
        // The two waits stop on either side of 15 seconds, at about 15.2 and 14.9, to pin the
        // colour change between them.
        Host.RunUntil(() => timer.timeValue < 15.2f, 15f);
        Assert.Equal(colour, text.Color);
        Host.RunUntil(() => timer.timeValue < 14.9f, 2f);
        Assert.Equal(global::Timer.Yellow, text.Color);
        Assert.Equal("00:14", text.Content);
    }
}
