using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs the engine in a native window for players: feeds it the keyboard, the mouse, the gamepad
/// and real time, draws the scene and the interface, and plays its sound. The counterpart of
/// <see cref="HeadlessHost"/>; game code cannot tell the two apart.
/// </summary>
public sealed class RaylibHost : IHostPlatform
{
    private const float FirstFrameSeconds = 1f / 60f;

    private static readonly MouseButton[] s_mouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    // Indexed by raylib key code (the highest is below 400).
    private static readonly bool[] s_keyPressedInPoll = new bool[512];

    private readonly HostOptions _options;
    private bool _quitRequested;
    private bool _wasFocused;
    private WindowDisplay? _display;

    private RaylibHost(HostOptions options)
    {
        _options = options;
    }

    /// <summary>
    /// Open the window, create the runtime, let <paramref name="startup"/> register the scenes and
    /// load the first, and run frames until the window closes, the game quits or the frame limit
    /// is reached. Throws <see cref="WindowUnavailableException"/> when no window can be opened.
    /// </summary>
    public static void Run(HostOptions options, Action startup)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(startup);
        if (options.FixedDeltaTime is { } step && !(float.IsFinite(step) && step > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(options), step, "The fixed step must be a positive number of seconds.");
        }
        new RaylibHost(options).RunWindow(startup);
    }

    private void RunWindow(Action startup)
    {
        var screenshot = _options.Screenshot is null ? null : Path.GetFullPath(_options.Screenshot);
        WindowSystem.Start();
        // The runtime first: it settles the data folder, where the window's settings are kept.
        using var runtime = new EngineRuntime(this, _options.DataDir);
        var settingsPath = Path.Combine(Application.PersistentDataPath, DesktopSettings.FileName);
        var stored = DesktopSettings.Load(settingsPath);
        var (windowed, fullscreen) = stored.WindowFor(_options);
        var display = new WindowDisplay(settingsPath, stored, windowed);

        SetTraceLogLevel(TraceLogLevel.Warning);
        // Vertical sync, when the player wants it, is switched on once the window is open.
        SetConfigFlags(ConfigFlags.ResizableWindow | (_options.Msaa ? ConfigFlags.Msaa4xHint : 0));
        InitWindow(windowed.Width, windowed.Height, Application.ProductName);
        if (!IsWindowReady())
        {
            throw new WindowUnavailableException("Could not open a window: the display offers no OpenGL window.");
        }
        try
        {
            SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            if (!StickyMouseButtons.Enable(WindowHandle()))
            {
                Log.Info("Mouse buttons are read once a frame here: a click shorter than a frame may be missed.");
            }
            SetWindowMinSize(WindowSize.Min.Width, WindowSize.Min.Height);
            SetIcon(_options.IconPng);
            display.Open(fullscreen);
            _display = display;
            RunFrames(runtime, startup, screenshot);
            display.Save();
        }
        finally
        {
            _display = null;
            StickyMouseButtons.Disable();
            CloseWindow();
        }
    }

    private static unsafe nint WindowHandle() => (nint)GetWindowHandle();

    private static void SetIcon(byte[]? png)
    {
        if (png is null)
        {
            return;
        }
        var image = LoadImageFromMemory(".png", png);
        if (image.Width == 0)
        {
            Log.Warning("The window icon is not a PNG image raylib can read; the window keeps the default icon.");
            return;
        }
        // X11 takes the icon as 32-bit RGBA.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    /// <summary>F11, or Alt with Enter: the keys desktop games switch fullscreen with.</summary>
    internal static bool IsFullscreenToggle(Func<KeyboardKey, bool> pressed, Func<KeyboardKey, bool> down) =>
        pressed(KeyboardKey.F11)
        || ((pressed(KeyboardKey.Enter) || pressed(KeyboardKey.KpEnter)) && (down(KeyboardKey.LeftAlt) || down(KeyboardKey.RightAlt)));

    private void RunFrames(EngineRuntime runtime, Action startup, string? screenshot)
    {
        using var audio = new AudioOutput(_options.Audio);
        using var ui = new UiRenderer();
        using var scene = new SceneRenderer(ui.Textures);
        var monitor = GetCurrentMonitor();
        var shown = WindowDisplay.IsFullscreen ? $"fullscreen {GetMonitorWidth(monitor)}x{GetMonitorHeight(monitor)}" : $"{GetScreenWidth()}x{GetScreenHeight()}";
        Log.Info($"Window open: {shown}, font {ui.Text.FontName ?? "built-in pixel font"}.");
        UpdateScreenSize(runtime);
        startup();

        var frame = 0;
        var observe = _options.FrameTimings;
        Action? finish = observe is not null && _options.FinishPhases ? GlCalls.Finish : null;
        while (!WindowShouldClose())
        {
            var start = Stopwatch.GetTimestamp();
            // The switch's own Enter is not the game's.
            var switched = _display!.BeginFrame();
            UpdateScreenSize(runtime);
            UpdateFocus(runtime);
            ReadInput(runtime.Input, ignoreEnter: switched, _options.PadSource);
            runtime.Tick(FrameSeconds(frame));
            frame++;
            var last = _quitRequested || frame >= _options.Frames;
            var updated = Stopwatch.GetTimestamp();

            ui.UploadTextures(runtime);
            BeginDrawing();
            scene.Draw(runtime, runtime.ScreenWidth, runtime.ScreenHeight);
            finish?.Invoke();
            var sceneDrawn = Stopwatch.GetTimestamp();
            ui.Draw(runtime);
            finish?.Invoke();
            var uiDrawn = Stopwatch.GetTimestamp();
            if (last && screenshot is not null)
            {
                SaveScreenshot(screenshot);
            }
            EndDrawing();
            ui.EndFrame();
            audio.Sync(runtime.Audio);
            if (observe is not null)
            {
                observe(new FrameTiming(
                    frame,
                    Stopwatch.GetElapsedTime(start, updated),
                    Stopwatch.GetElapsedTime(updated, sceneDrawn),
                    Stopwatch.GetElapsedTime(sceneDrawn, uiDrawn),
                    Stopwatch.GetElapsedTime(uiDrawn),
                    scene.DrawCalls,
                    scene.DrawnInstances,
                    scene.DrawnTriangles));
            }

            if (last)
            {
                break;
            }
        }
    }

    /// <summary>The time this frame advances the game by: the fixed step if there is one, else the wall clock's.</summary>
    private float FrameSeconds(int frame) =>
        _options.FixedDeltaTime ?? (frame == 0 ? FirstFrameSeconds : GetFrameTime());

    private static void UpdateScreenSize(EngineRuntime runtime)
    {
        runtime.ScreenWidth = Math.Max(1, GetScreenWidth());
        runtime.ScreenHeight = Math.Max(1, GetScreenHeight());
    }

    /// <summary>
    /// Pause when the window loses the focus it had. A window that never had focus (a virtual
    /// display without a window manager) is not treated as paused.
    /// </summary>
    private void UpdateFocus(EngineRuntime runtime)
    {
        var focused = IsWindowFocused();
        if (focused)
        {
            _wasFocused = true;
        }
        if (_wasFocused)
        {
            runtime.SetApplicationPaused(!focused);
        }
    }

    private static void ReadInput(InputState input, bool ignoreEnter, Func<PadState>? padSource)
    {
        // The keys that went down during the last event poll, even those already up again.
        Array.Clear(s_keyPressedInPoll);
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if ((uint)code < (uint)s_keyPressedInPoll.Length)
            {
                s_keyPressedInPoll[code] = true;
            }
        }
        foreach (var (key, code) in KeyMap.Pairs)
        {
            if (ignoreEnter && key == Key.Enter)
            {
                continue;
            }
            InputFeed.Key(input, key, IsKeyDown(code), IsKeyReleased(code), s_keyPressedInPoll[(int)code]);
        }
        for (var i = 0; i < s_mouseButtons.Length; i++)
        {
            // Asked every frame for every button: the asking clears a press already seen.
            var pressedSinceLastFrame = StickyMouseButtons.PressedSinceLastAsked((int)s_mouseButtons[i]);
            InputFeed.MouseButton(input, i, IsMouseButtonDown(s_mouseButtons[i]), IsMouseButtonReleased(s_mouseButtons[i]), pressedSinceLastFrame);
        }
        input.PointerPosition = GetMousePosition();
        input.ScrollDelta = GetMouseWheelMove();
        input.SetPad(padSource is null ? PadFeed.Read() : padSource());
    }

    private static void SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        Rlgl.DrawRenderBatchActive(); // what is still batched must reach the frame first
        var image = LoadImageFromScreen();
        try
        {
            if (!ExportImage(image, path))
            {
                Log.Warning("Could not save the screenshot to " + path);
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    void IHostPlatform.Quit() => _quitRequested = true;

    IDisplayHost? IHostPlatform.Display => _display;

    string? IHostPlatform.LoadControls() => _display?.Controls;

    bool IHostPlatform.SaveControls(string json) => _display?.SaveControls(json) ?? false;

    void IHostPlatform.OpenUrl(string url) => OpenUrl(url);

    bool IHostPlatform.SetClipboardText(string text)
    {
        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }

    /// <summary>Hand a link to the system's URL handler, as one argument and never through a shell.</summary>
    internal static void OpenUrl(string url)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "explorer.exe";
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                Log.Warning($"Could not open the link {url}: {start.FileName} did not start.");
            }
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open the link {url}: {ex.Message}");
        }
    }
}

/// <summary>No window could be opened: there is no display, or it offers no OpenGL.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
