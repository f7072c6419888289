/*
 * Opens the game window twice on one data directory to check that a display mode asked for by a
 * scene takes effect, is written to the settings file and is used by the next start. Each run
 * loads a scene with one Requester, which sends the request at a set frame and reports the mode on
 * each update. Results come back through callbacks that fill lists in the test, and through a
 * screenshot whose dimensions give the window's size. The second run must follow the first: it
 * requests nothing, so the mode can reach it only through the stored data.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The game's display requests carried out by the window and kept for the next start.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayModeWindowTests : IDisposable
{
    private const string SceneName = "Test: Display Request";
    private const int RequestFrame = 10;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "display-mode-" + Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void A_requested_size_and_frame_cap_are_applied_stored_and_opened_with_next_time()
    {
        Display.Require();
        var asked = new DisplayMode(new DisplaySize(1024, 576), Fullscreen: false, VSync: false, FrameCap: 30);
        var frames = new List<FrameTiming>();
        var seen = new List<DisplayMode>();
        IReadOnlyList<DisplaySize> offered = [];
        var shot = Path.Combine(_dir, "asked.png");

        Run(shot, frames: 70, frames.Add, () =>
        {
            // The full name is needed because a bare Display here means this namespace's own
            // helper class.
            offered = Engine.Display.Sizes;
            Engine.Display.Request(asked);
        }, seen.Add);

        // The cap makes the window wait for its frames: a busy machine only lengthens them, so
        // a mean under a thirtieth of a second means the cap was not applied.
        var capped = frames.Where(f => f.Frame > RequestFrame + 10).ToList();
        var mean = capped.Average(f => f.Total.TotalSeconds);
        // The bound is 0.9 / 30 = 0.03 s, a tenth below the 33.3 ms of an exact cap, which leaves
        // room for timer jitter; frames at 60 a second, 16.7 ms each, would still fail.
        Assert.True(mean >= 0.9 / 30, $"Frames took {mean * 1000:0.0} ms on average at a cap of 30 a second.");
        Assert.Equal((1024, 576), Size(shot));
        // The virtual display is 1280x720: what fits it, the window's own size among them.
        Assert.Equal([new DisplaySize(1024, 576), new DisplaySize(1280, 720)], offered);
        Assert.Equal(asked, seen[^1]);
        var stored = File.ReadAllText(Path.Combine(Data, DesktopSettings.FileName));
        Assert.Contains("\"WindowWidth\": 1024", stored);
        Assert.Contains("\"FrameCap\": 30", stored);

        // Without this, the last entry could be left over from the first run and satisfy the check
        // below.
        seen.Clear();
        var again = Path.Combine(_dir, "again.png");
        Run(again, frames: 3, _ => { }, null, seen.Add);

        Assert.Equal((1024, 576), Size(again));
        Assert.Equal(asked, seen[^1]);
    }

    private void Run(string shot, int frames, Action<FrameTiming> timings, Action? request, Action<DisplayMode> seen)
    {
        RaylibHost.Run(new HostOptions
        {
            Audio = false,
            Frames = frames,
            Screenshot = shot,
            DataDir = Data,
            FixedDeltaTime = 1f / 60f,
            FrameTimings = timings,
        }, () =>
        {
            SceneManager.Register(SceneName, _ => new SceneObject("Requester").AddComponent<Requester>(r =>
            {
                r.Request = request;
                r.Seen = seen;
            }));
            SceneManager.LoadScene(SceneName);
        });
    }

    private static (int, int) Size(string shot)
    {
        var image = Screenshot.Load(shot);
        return (image.Width, image.Height);
    }

    private sealed class Requester : Component
    {
        public Action? Request;
        public Action<DisplayMode>? Seen;

        protected override void Update()
        {
            if (Time.FrameCount == RequestFrame)
            {
                Request?.Invoke();
            }
            Seen?.Invoke(Engine.Display.Mode);
        }
    }

    public void Dispose()
    {
        try
        {
            // The directory is missing when the test failed before anything was written, for
            // example for want of a display.
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
