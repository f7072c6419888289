/*
 * Checks when routines and delayed calls resume, by starting them on a small Runner component and
 * advancing a headless host by frames or seconds. Most waits go through WaitThen, which yields one
 * object and then runs a callback that notes the time or sets a flag. Time scale and frame length
 * are set per test, and the expected moments are worked out from them.
 */
using System.Collections;

namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameSeconds = 0.01f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tick is reached by its name through InvokeRepeating. Calls counts it, and also serves as the
    /// condition that the nested routine waits for.
    /// </summary>
    private sealed class Runner : Component
    {
        public int Calls;

        public void Tick() => Calls++;
    }

    /// <summary>
    /// Takes any object, so the same helper can wait on an instruction or on another running
    /// routine. The callback runs at the moment the wait lets go.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// A game wait of 1 s takes 1 / scale real seconds, so 0.01 gives 100. A real wait stays at 1 s
    /// whatever the scale.
    /// </summary>
    public static TheoryData<string, float, float> Waits => new()
    {
        // wait kind, time scale, real seconds until it resumes
        { "game", 1f, 1f },
        { "game", 0.5f, 2f },
        { "game", 0.01f, 100f },
        { "real", 0.5f, 1f },
        { "real", 0.01f, 1f },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Game_second_waits_stretch_with_the_time_scale_and_real_ones_do_not(string kind, float scale, float expectedReal)
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        Time.TimeScale = scale;
        // The frame cap would clip 0.01 s frames at any scale, so game time is exactly scale × real.
        object wait = kind == "game" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);
        float? resumedAt = null;
        // The callback stores the clock's reading, not a difference, so the routine is started
        // before any frame has run.
        runner.StartRoutine(WaitThen(wait, () => resumedAt = Time.RealTime));
        // The bound lies well past the expected time (201 for the 100 s row), so a wait that fails
        // to resume ends in the assertion below.
        _host.RunUntil(() => resumedAt is not null, expectedReal * 2 + 1);
        Assert.NotNull(resumedAt);
        // The wait may be noticed up to two frames of 0.01 s late. The 0.001 on the early side is
        // for rounding.
        Assert.InRange(resumedAt!.Value, expectedReal - 0.001f, expectedReal + 0.02f);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_nested_routines_finish_first()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add("outer after inner");
            yield return new WaitUntil(() => runner.Calls > 0);
            log.Add("condition met");
        }
        var routine = runner.StartRoutine(Outer());
        // No step has run yet: starting the outer routine carried it into the inner one, up to
        // that one's first yield.
        Assert.Equal(["outer start", "inner start"], log);
        // One step ends the inner routine and takes the outer one on to its next yield in the same
        // frame.
        _host.Step();
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner"], log);
        _host.Step(3);
        Assert.True(routine.IsRunning);
        runner.Calls = 1;
        _host.Step();
        Assert.Equal("condition met", log[^1]);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Yielding_a_routine_waits_for_its_end()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        var done = false;
        var child = runner.StartRoutine(WaitThen(new WaitForSeconds(0.5f), () => { }));
        runner.StartRoutine(WaitThen(child, () => done = true));
        // After 0.4 s the child still has 0.1 s to wait. The next 0.2 s brings the total to 0.6,
        // past its 0.5.
        _host.RunFor(0.4f);
        Assert.False(done);
        _host.RunFor(0.2f);
        Assert.True(done);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        var obj = new SceneObject("r");
        var runner = obj.AddComponent<Runner>();
        var ticks = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r = runner.StartRoutine(Loop());
        runner.Enabled = false;
        _host.Step(3);
        // One tick came from the start itself and three from the steps, all of those with the
        // component disabled.
        Assert.Equal(4, ticks);
        obj.SetActive(false);
        _host.Step(3);
        Assert.False(r.IsRunning);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_at_their_points()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        _host.FrameSeconds = 0.005f; // a fixed step (0.02 s) every fourth frame
        var eof = -1;
        var fixedAt = -1f;
        runner.StartRoutine(WaitThen(WaitForEndOfFrame.Instance, () => eof = Time.FrameCount));
        runner.StartRoutine(WaitThen(WaitForFixedUpdate.Instance, () => fixedAt = Time.GameTime));
        // The end-of-frame wait lets go within the very first frame, while 0.005 s is too short
        // for a fixed step, so fixedAt keeps its -1.
        _host.Step();
        Assert.Equal(1, eof);
        Assert.Equal(-1f, fixedAt);
        _host.Step(3);
        Assert.Equal(0.02f, fixedAt, 3);
    }

    [Fact]
    public void Repeating_calls_follow_game_time_and_stop_when_cancelled()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        runner.InvokeRepeating(nameof(Runner.Tick), 1f, 1f);
        _host.RunFor(0.95f);
        Assert.Equal(0, runner.Calls);
        // The total is now 4.05 s, so the calls due at 1, 2, 3 and 4 s have come.
        _host.RunFor(3.1f);
        Assert.Equal(4, runner.Calls);
        Assert.True(runner.IsInvoking(nameof(Runner.Tick)));

        Time.TimeScale = 0.5f;
        // At half speed 2.01 s adds 1.005 s of game time. That makes 5.055 and brings the fifth
        // call.
        _host.RunFor(2.01f);
        Assert.Equal(5, runner.Calls);

        runner.CancelInvoke();
        // 5 real seconds are 2.5 game seconds here, enough for two more calls had the repeat gone
        // on.
        _host.RunFor(5f);
        Assert.Equal(5, runner.Calls);
        Assert.False(runner.IsInvoking(nameof(Runner.Tick)));
    }

    [Fact]
    public void Invoking_a_missing_method_logs_an_error_and_calls_nothing()
    {
        var runner = new SceneObject("r").AddComponent<Runner>();
        // Emptied first, so that the error found below comes from this Invoke.
        Log.Clear();
        runner.Invoke("NoSuchMethod", 0f);
        Assert.True(Log.Contains("NoSuchMethod", LogLevel.Error));
        Assert.False(runner.IsInvoking());
    }
}
