using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's display mode: its size, borderless fullscreen, vertical sync and frame cap. Starts
/// as desktop.json and the command line say, follows the player's keys (F11, Alt+Enter) and the
/// game's requests, and keeps every change in desktop.json for the next start.
/// </summary>
internal sealed class WindowDisplay : IDisplayHost
{
    private readonly string _settingsPath;
    private DesktopSettings _stored;
    private DisplayMode? _pending;
    private int _appliedFps = int.MinValue;

    // The window's size the last time it was not fullscreen: what the settings keep.
    private WindowSize _windowed;

    public WindowDisplay(string settingsPath, DesktopSettings stored, WindowSize windowed)
    {
        _settingsPath = settingsPath;
        _stored = stored;
        _windowed = windowed;
    }

    public static bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    public DisplayMode Mode => _pending ?? new DisplayMode(ToDisplay(_windowed), IsFullscreen, _stored.VSync, FrameCap);

    public IReadOnlyList<DisplaySize> Sizes
    {
        get
        {
            var monitor = GetCurrentMonitor();
            return Display.SizesFor(new DisplaySize(GetMonitorWidth(monitor), GetMonitorHeight(monitor)), ToDisplay(_windowed));
        }
    }

    /// <summary>The player's cap, else the game's ask.</summary>
    private int FrameCap => _stored.FrameCap == DesktopSettings.AsTheGameAsks ? Display.AskedFrameRate : _stored.FrameCap;

    public void Request(DisplayMode mode)
    {
        var size = new WindowSize(mode.Window.Width, mode.Window.Height);
        if (!size.IsWithinLimits || mode.FrameCap < Display.Unlimited)
        {
            Log.Warning($"No window can be {mode.Window} at a frame cap of {mode.FrameCap}; the display stays as it is.");
            return;
        }
        // Carried out at the start of the next frame, outside the drawing of this one.
        _pending = mode;
    }

    /// <summary>Right after the window opened: the stored sync, then fullscreen if asked for.</summary>
    public void Open(bool fullscreen)
    {
        ApplyVSync(_stored.VSync);
        if (fullscreen)
        {
            ToggleBorderlessWindowed();
        }
    }

    /// <summary>
    /// Before a frame: carry out a request, switch fullscreen on the keys for it, note the window's
    /// size and set the frame cap. True when the keys switched fullscreen (their Enter is not the game's).
    /// </summary>
    public bool BeginFrame()
    {
        if (_pending is { } mode)
        {
            _pending = null;
            Apply(mode);
        }
        var switched = RaylibHost.IsFullscreenToggle(k => IsKeyPressed(k), k => IsKeyDown(k));
        if (switched)
        {
            SetFullscreen(!IsFullscreen);
        }
        RememberWindowedSize();
        var fps = FrameCap;
        if (fps != _appliedFps)
        {
            SetTargetFPS(fps);
            _appliedFps = fps;
        }
        return switched;
    }

    /// <summary>Keep the window as it is now; written at every close, which also mends a file that could not be read.</summary>
    public void Save() => _stored.With(_windowed, IsFullscreen).Save(_settingsPath);

    /// <summary>The player's control bindings as the file keeps them, or null.</summary>
    public string? Controls => _stored.Controls;

    /// <summary>Written at once, not at the close: bindings just made survive a crash too.</summary>
    public bool SaveControls(string json)
    {
        try
        {
            _stored = _stored.WithControls(json);
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Warning("The control bindings to keep are not JSON: " + ex.Message);
            return false;
        }
        return _stored.Save(_settingsPath);
    }

    private void Apply(DisplayMode mode)
    {
        var size = new WindowSize(mode.Window.Width, mode.Window.Height);
        _windowed = size;
        if (mode.Fullscreen != IsFullscreen)
        {
            SetFullscreen(mode.Fullscreen);
        }
        else if (!mode.Fullscreen)
        {
            Resize(size);
        }
        ApplyVSync(mode.VSync);
        _stored = _stored.With(mode);
        _stored.Save(_settingsPath);
        Log.Info($"Display: {(mode.Fullscreen ? "fullscreen" : "window")} {size}, vsync {(mode.VSync ? "on" : "off")}, frame cap {Display.FrameCapName(mode.FrameCap)}.");
    }

    private void SetFullscreen(bool fullscreen)
    {
        if (fullscreen)
        {
            // The window's size first: leaving fullscreen comes back to it.
            Resize(_windowed);
            ToggleBorderlessWindowed();
        }
        else
        {
            ToggleBorderlessWindowed();
            Resize(_windowed);
        }
    }

    /// <summary>The window at <paramref name="size"/>, in the middle of its monitor.</summary>
    private static void Resize(WindowSize size)
    {
        if (GetScreenWidth() == size.Width && GetScreenHeight() == size.Height)
        {
            return;
        }
        SetWindowSize(size.Width, size.Height);
        var monitor = GetCurrentMonitor();
        SetWindowPosition(Math.Max(0, (GetMonitorWidth(monitor) - size.Width) / 2), Math.Max(0, (GetMonitorHeight(monitor) - size.Height) / 2));
    }

    private static void ApplyVSync(bool on)
    {
        if (on)
        {
            SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Note the window's size while it is a window, to open it so next time.</summary>
    private void RememberWindowedSize()
    {
        if (IsFullscreen || IsWindowMinimized())
        {
            return;
        }
        var size = new WindowSize(GetScreenWidth(), GetScreenHeight());
        if (size.IsWithinLimits)
        {
            _windowed = size;
        }
    }

    private static DisplaySize ToDisplay(WindowSize size) => new(size.Width, size.Height);
}
