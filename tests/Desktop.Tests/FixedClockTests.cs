/*
 * Runs the window host for 12 frames on a fixed step and checks what those frames recorded.
 * FixedClockRun does the run in its constructor: ClockProbe writes the time values and the step
 * count into it, and the host adds its frame timings. xUnit builds this class fixture before the
 * tests and shares it between them, so they read one finished run and must not change it.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>One window run on a fixed clock of 0.05 s a frame, with what its frames reported.</summary>
public sealed class FixedClockRun : IDisposable
{
    /// <summary>
    /// Step and Frames together give 12 × 0.05 = 0.6 s of game time. The expected 30 fixed steps
    /// follow from that, so change them together.
    /// </summary>
    public const float Step = 0.05f;
    public const int Frames = 12;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fixed-clock-" + Guid.NewGuid().ToString("N"));

    public FixedClockRun()
    {
        Display.Require();
        // The tests read the results right after construction, so they rely on Run returning when
        // the frames are done. Timings.Add can be passed here because property initialisers run
        // before the constructor body.
        RaylibHost.Run(new HostOptions
        {
            Audio = false,
            Frames = Frames,
            DataDir = _dir,
            FixedDeltaTime = Step,
            FrameTimings = Timings.Add,
        }, () =>
        {
            var camera = new SceneObject("Camera");
            camera.Transform.Position = new Vector3(0f, 0f, -6f);
            camera.AddComponent<Camera>();
            for (var i = 0; i < 3; i++)
            {
                var cube = new SceneObject("Cube " + i);
                // Puts the cubes at x = -2, 0 and 2, so unit cubes leave gaps and all stay in the
                // camera's view, as the instance count needs.
                cube.Transform.Position = new Vector3(i * 2f - 2f, 0f, 0f);
                cube.AddComponent<ShapeRenderer>();
            }
            new SceneObject("Clock Probe").AddComponent<ClockProbe>(p => p.Run = this);
        });
    }

    public List<(float Delta, float Unscaled)> Deltas { get; } = new();

    public int FixedSteps { get; set; }

    public float GameTimeAtEnd { get; set; }

    public List<FrameTiming> Timings { get; } = new();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    public sealed class ClockProbe : Component
    {
        /// <summary>
        /// Must be set before the first Update or FixedUpdate, which use it without a null check.
        /// </summary>
        public FixedClockRun? Run;

        protected override void Update()
        {
            Run!.Deltas.Add((Time.DeltaTime, Time.UnscaledDeltaTime));
            // Overwritten on every update, so the last frame's value remains.
            Run.GameTimeAtEnd = Time.GameTime;
        }

        protected override void FixedUpdate() => Run!.FixedSteps++;
    }
}

[Collection(WindowCollection.Name)]
public sealed class FixedClockTests : IClassFixture<FixedClockRun>
{
    private readonly FixedClockRun _run;

    public FixedClockTests(FixedClockRun run)
    {
        _run = run;
    }

    [Fact]
    public void Every_frame_advances_game_and_real_time_by_the_step_whatever_the_wall_clock_says()
    {
        // The window draws far faster than 20 frames a second, so real frame times would differ.
        Assert.Equal(FixedClockRun.Frames, _run.Deltas.Count);
        Assert.All(_run.Deltas, d => Assert.Equal((FixedClockRun.Step, FixedClockRun.Step), d));
        // Compared to four decimals because adding 0.05f twelve times gathers rounding error,
        // while the single deltas above must match exactly.
        Assert.Equal(FixedClockRun.Frames * FixedClockRun.Step, _run.GameTimeAtEnd, 4);
    }

    [Fact]
    public void Physics_takes_the_same_number_of_fixed_steps_on_every_run()
    {
        // 0.6 s of game time in steps of 0.02 s.
        Assert.Equal(30, _run.FixedSteps);
    }

    [Fact]
    public void Each_frame_reports_its_parts_and_what_the_scene_drew()
    {
        Assert.Equal(Enumerable.Range(1, FixedClockRun.Frames), _run.Timings.Select(t => t.Frame));
        Assert.All(_run.Timings, t =>
        {
            // Three unit cubes: three instances of twelve triangles, in one draw call.
            Assert.Equal((1, 3, 36L), (t.DrawCalls, t.Instances, t.Triangles));
            Assert.True(t.Scene > TimeSpan.Zero && t.Present > TimeSpan.Zero, $"frame {t.Frame}: scene {t.Scene}, present {t.Present}");
        });
    }
}
