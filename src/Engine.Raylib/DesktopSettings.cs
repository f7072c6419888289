namespace Engine.Raylib;

/// <summary>
/// The desktop host's own settings, kept in the data folder beside the save: how the player left
/// the window. The game's save knows nothing of them, so its format and digest stay as they are.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop.json";

    /// <summary>The window's size when it is not fullscreen.</summary>
    public int WindowWidth = WindowSize.Default.Width;

    public int WindowHeight = WindowSize.Default.Height;

    /// <summary>Borderless fullscreen on the window's monitor.</summary>
    public bool Fullscreen;

    /// <summary>Wait for the monitor's refresh before showing a frame.</summary>
    public bool VSync;

    /// <summary>The most frames a second the player chose (0 for no cap), or <see cref="AsTheGameAsks"/>.</summary>
    public int FrameCap = AsTheGameAsks;

    /// <summary>No choice of the player's yet: the window keeps the frame rate the game asks for.</summary>
    public const int AsTheGameAsks = -1;

    public WindowSize Windowed => new(WindowWidth, WindowHeight);

    /// <summary>
    /// The settings in <paramref name="path"/>; the defaults when there is no such file yet, and
    /// also, after one warning, when it cannot be read or holds what no window can be.
    /// </summary>
    public static DesktopSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            return new DesktopSettings();
        }
        try
        {
            var settings = Json.FromJson<DesktopSettings>(File.ReadAllText(path));
            if (!settings.Windowed.IsWithinLimits || settings.FrameCap < AsTheGameAsks)
            {
                Log.Warning($"The window settings in {path} ask for a {settings.Windowed} window at a frame cap of {settings.FrameCap}; using the defaults.");
                return new DesktopSettings();
            }
            return settings;
        }
        catch (Exception ex) when (ex is JsonFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window settings in {path} could not be read ({ex.Message}); using the defaults.");
            return new DesktopSettings();
        }
    }

    /// <summary>Write the settings whole, so a crash leaves the old file or the new one.</summary>
    public bool Save(string path)
    {
        try
        {
            AtomicFile.WriteAllText(path, Json.ToJson(this, pretty: true));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the window settings to {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// The window to open: the command line over what is stored. A size asked for on the command
    /// line means a window of that size, unless fullscreen is asked for too.
    /// </summary>
    public (WindowSize Windowed, bool Fullscreen) WindowFor(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var fullscreen = options.Fullscreen || (options.WindowSize is null && Fullscreen);
        return (options.WindowSize ?? Windowed, fullscreen);
    }

    public DesktopSettings With(WindowSize windowed, bool fullscreen)
    {
        var copy = (DesktopSettings)MemberwiseClone();
        copy.WindowWidth = windowed.Width;
        copy.WindowHeight = windowed.Height;
        copy.Fullscreen = fullscreen;
        return copy;
    }

    /// <summary>These settings with the display mode the player chose in the game.</summary>
    public DesktopSettings With(DisplayMode mode)
    {
        var copy = With(new WindowSize(mode.Window.Width, mode.Window.Height), mode.Fullscreen);
        copy.VSync = mode.VSync;
        copy.FrameCap = Math.Max(Display.Unlimited, mode.FrameCap);
        return copy;
    }
}
