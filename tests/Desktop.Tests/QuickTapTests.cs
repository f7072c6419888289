using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>
/// Clicks that the window gets from the display: one whose press and release reach it within one
/// frame (a quick tap on a touchpad) and one held over a few frames are each one click.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuickTapTests : IDisposable
{
    private const int MoveFrame = 3;
    private const int TapFrame = 8;
    private const int HoldFrame = 14;
    private const int LetGoFrame = 18;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quick-tap-" + Guid.NewGuid().ToString("N"));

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

    [Fact]
    public void A_tap_within_one_frame_and_a_held_press_are_one_click_each()
    {
        Display.Require();
        using var pointer = FakePointer.Open();
        var clicks = new List<int>();
        TapProbe? probe = null;

        RaylibHost.Run(new HostOptions { Audio = false, Frames = 26, DataDir = _dir, FixedDeltaTime = 1f / 60f }, () =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var panel = new SceneObject("Whole Window", canvas.Transform);
            panel.AddComponent<UiRect>().Stretch();
            panel.AddComponent<Image>();
            var button = panel.AddComponent<Button>();
            probe = new SceneObject("Tap Probe").AddComponent<TapProbe>(p => p.Pointer = pointer);
            button.OnClick.AddListener(() => clicks.Add(probe.Frame));
        });

        // Each click is read at the start of the frame after the poll that got it, before the
        // probe counts that frame: the tap's and the letting go's frame numbers.
        Assert.Equal([TapFrame, LetGoFrame], clicks);
    }

    /// <summary>Drives the display's pointer from inside the frames, between two event polls.</summary>
    public sealed class TapProbe : Component
    {
        public FakePointer? Pointer;

        public int Frame { get; private set; }

        protected override void Update()
        {
            Frame++;
            var centre = Raylib_cs.Raylib.GetWindowPosition() + new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()) / 2;
            switch (Frame)
            {
                case MoveFrame:
                    Pointer!.MoveTo((int)centre.X, (int)centre.Y);
                    break;
                case TapFrame:
                    // Both reach the window before its next poll: raylib alone sees neither.
                    Pointer!.Button(press: true, release: true);
                    break;
                case HoldFrame:
                    Pointer!.Button(press: true, release: false);
                    break;
                case LetGoFrame:
                    Pointer!.Button(press: false, release: true);
                    break;
            }
        }
    }

    /// <summary>The X test extension: pointer events as if from the device, delivered before the call returns.</summary>
    public sealed class FakePointer : IDisposable
    {
        private readonly nint _display;

        private FakePointer(nint display) => _display = display;

        public static FakePointer Open()
        {
            var display = XOpenDisplay(null);
            Assert.True(display != 0, "The display does not answer.");
            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                Assert.Fail("The display has no XTEST extension to fake the pointer with.");
            }
            return new FakePointer(display);
        }

        public void MoveTo(int x, int y)
        {
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XSync(_display, 0);
        }

        public void Button(bool press, bool release)
        {
            if (press)
            {
                XTestFakeButtonEvent(_display, 1, 1, 0);
            }
            if (release)
            {
                XTestFakeButtonEvent(_display, 1, 0, 0);
            }
            XSync(_display, 0);
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(string? name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XSync(nint display, int discard);

        [DllImport("libXtst.so.6")]
        private static extern int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    }
}
