using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the engine without a window, on a manual clock, for tests, bots and benchmarks. Nothing
/// is drawn or heard, but every component, routine, trigger and UI element works as in a window.
/// </summary>
public sealed class HeadlessHost : IHostPlatform, IDisposable
{
    private readonly List<string> _openedUrls = new();
    private readonly string? _ownedDataDir;
    private readonly HeadlessDisplay _display;

    public HeadlessHost(string? persistentDataPath = null, int screenWidth = 1280, int screenHeight = 720)
    {
        if (persistentDataPath is null)
        {
            _ownedDataDir = Path.Combine(Path.GetTempPath(), "engine-headless-" + Guid.NewGuid().ToString("N"));
            persistentDataPath = _ownedDataDir;
        }
        Directory.CreateDirectory(persistentDataPath);
        Runtime = new EngineRuntime(this, persistentDataPath)
        {
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        };
        _display = new HeadlessDisplay(this);
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Seconds of one frame when stepping without an argument (60 frames a second).</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>
    /// Seconds of this host's real time after which a web request's reply is seen, and not before;
    /// a frame that reaches that point waits for a reply that has not come in. Null (the default):
    /// replies are seen in the first frame after they arrive, on the machine's clock. Set it to
    /// replay a run frame for frame from its seed and frame step, whatever the machine's speed.
    /// </summary>
    public double? ReplyDelaySeconds
    {
        get => Runtime.Replies.Delay;
        set => Runtime.Replies.Delay = value;
    }

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Nothing is drawn headless; a test may pretend otherwise to run picture-only work.</summary>
    public bool RendersFrames { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The last text the game put on the clipboard, or null.</summary>
    public string? ClipboardText { get; private set; }

    public InputState Input => Runtime.Input;

    /// <summary>The monitor the headless window stands on: fullscreen takes its size, and the sizes offered fit it.</summary>
    public DisplaySize Monitor { get; set; } = new(1920, 1080);

    /// <summary>Every display mode the game asked for, in order.</summary>
    public IReadOnlyList<DisplayMode> DisplayRequests => _display.Requests;

    IDisplayHost IHostPlatform.Display => _display;

    public string PersistentDataPath => Application.PersistentDataPath;

    void IHostPlatform.OpenUrl(string url) => _openedUrls.Add(url);

    void IHostPlatform.Quit() => QuitRequested = true;

    bool IHostPlatform.SetClipboardText(string text)
    {
        ClipboardText = text;
        return true;
    }

    /// <summary>
    /// Carries out display requests as a window would: the screen takes the window's size, or the
    /// monitor's in fullscreen.
    /// </summary>
    private sealed class HeadlessDisplay(HeadlessHost host) : IDisplayHost
    {
        private DisplayMode? _mode;

        public List<DisplayMode> Requests { get; } = new();

        public DisplayMode Mode => _mode ?? new DisplayMode(
            new DisplaySize(host.Runtime.ScreenWidth, host.Runtime.ScreenHeight),
            Fullscreen: false,
            VSync: false,
            FrameCap: Display.AskedFrameRate);

        public IReadOnlyList<DisplaySize> Sizes => Display.SizesFor(host.Monitor, Mode.Window);

        public void Request(DisplayMode mode)
        {
            Requests.Add(mode);
            _mode = mode;
            var screen = mode.Fullscreen ? host.Monitor : mode.Window;
            host.Runtime.ScreenWidth = screen.Width;
            host.Runtime.ScreenHeight = screen.Height;
        }
    }

    /// <summary>Run one frame.</summary>
    public void Step(float? seconds = null) => Runtime.Tick(seconds ?? FrameSeconds);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Run frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Run frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Load a scene and run the frame that activates it.</summary>
    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step();
    }

    /// <summary>Press a key for one frame (down this frame, up the next).</summary>
    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void HoldKey(Key key, bool held) => Input.SetKey(key, held);

    private PadState _pad;

    /// <summary>
    /// The gamepad as this host's device reads now (raw, before the dead zones), as a window host
    /// reads a real one every frame. Disconnected until a test plugs one in.
    /// </summary>
    public PadState Pad
    {
        get => _pad;
        set
        {
            _pad = value;
            Input.SetPad(value);
        }
    }

    /// <summary>Plug a pad in (with nothing held) or pull it out.</summary>
    public void ConnectPad(bool connected = true) => Pad = connected ? _pad with { Connected = true } : default;

    /// <summary>Hold a pad button down or let it go (a pad is plugged in first if there is none).</summary>
    public void HoldPadButton(PadButton button, bool held)
    {
        var pad = _pad with { Connected = true };
        pad.SetButton(button, held);
        Pad = pad;
    }

    /// <summary>Press a pad button for one frame (down this frame, up the next).</summary>
    public void PressPadButton(PadButton button)
    {
        HoldPadButton(button, true);
        Step();
        HoldPadButton(button, false);
        Step();
    }

    /// <summary>Tilt the left stick (raw: the dead zone still applies) and hold it there.</summary>
    public void SetLeftStick(Vector2 raw) => Pad = _pad with { Connected = true, LeftStick = raw };

    /// <summary>Hold the triggers at these raw travels (0 to 1).</summary>
    public void SetTriggers(float left, float right) => Pad = _pad with { Connected = true, LeftTrigger = left, RightTrigger = right };

    /// <summary>What this host keeps of the player's control bindings (a desktop keeps it in its settings file).</summary>
    public string? StoredControls { get; set; }

    string? IHostPlatform.LoadControls() => StoredControls;

    bool IHostPlatform.SaveControls(string json)
    {
        StoredControls = json;
        return true;
    }

    /// <summary>Click at a point in window pixels: press, then release on the next frame.</summary>
    public void ClickAt(Vector2 screenPoint)
    {
        Input.PointerPosition = screenPoint;
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMouseButton(0, false);
        Step();
    }

    /// <summary>
    /// Click the topmost active button (or other control) of that name the way a player would: at
    /// its centre, through the same hit test. False when there is none or something covers it.
    /// </summary>
    public bool Click(string controlName)
    {
        var ui = Runtime.Ui;
        foreach (var item in ui.RebuildDrawList().Reverse())
        {
            if (item.Graphic.GetComponent<Selectable>() is { } b && b.Name == controlName)
            {
                var canvasPoint = item.Rect.Center;
                if (ui.HitTest(canvasPoint) != b)
                {
                    return false;
                }
                ClickAt(canvasPoint * ui.Scale);
                return true;
            }
        }
        return false;
    }

    /// <summary>The text of the first active text element on an object of that name, or null.</summary>
    public string? ReadText(string objectName)
    {
        var obj = SceneObject.Find(objectName);
        return obj?.GetComponentInChildren<Text>()?.Content;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedDataDir is not null)
        {
            try
            {
                Directory.Delete(_ownedDataDir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
