using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Raylib;

/// <summary>
/// The desktop host's own settings, kept in the data folder beside the save: how the player left
/// the window, and the game's control bindings. The game's save knows nothing of them, so its
/// format and digest stay as they are.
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

    /// <summary>Key of the control bindings in the file.</summary>
    public const string ControlsKey = "Controls";

    /// <summary>
    /// The game's control bindings as the JSON value it gave (the host does not read them), or
    /// null. Kept in the file under <see cref="ControlsKey"/>, apart from the window's fields, so
    /// that a broken window entry does not lose the bindings, nor broken bindings the window.
    /// </summary>
    public string? Controls { get; private set; }

    private static readonly JsonSerializerOptions s_pretty = new() { WriteIndented = true, IndentSize = 4, NewLine = "\n" };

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
        string? controls = null;
        try
        {
            var text = File.ReadAllText(path);
            (text, controls) = SplitControls(text);
            var settings = Json.FromJson<DesktopSettings>(text);
            settings.Controls = controls;
            if (!settings.Windowed.IsWithinLimits || settings.FrameCap < AsTheGameAsks)
            {
                Log.Warning($"The window settings in {path} ask for a {settings.Windowed} window at a frame cap of {settings.FrameCap}; using the defaults.");
                return new DesktopSettings { Controls = controls };
            }
            return settings;
        }
        catch (Exception ex) when (ex is JsonFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window settings in {path} could not be read ({ex.Message}); using the defaults.");
            return new DesktopSettings { Controls = controls };
        }
    }

    /// <summary>The file's text without its bindings, and the bindings' JSON value apart; the text as it was when it is no JSON object.</summary>
    private static (string Window, string? Controls) SplitControls(string text)
    {
        JsonObject root;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj)
            {
                return (text, null);
            }
            root = obj;
        }
        catch (JsonException)
        {
            return (text, null); // the window's reader says what is wrong with it
        }
        if (!root.TryGetPropertyValue(ControlsKey, out var node))
        {
            return (text, null);
        }
        root.Remove(ControlsKey);
        return (root.ToJsonString(), node?.ToJsonString());
    }

    /// <summary>Write the settings whole, so a crash leaves the old file or the new one.</summary>
    public bool Save(string path)
    {
        try
        {
            AtomicFile.WriteAllText(path, ToText());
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

    private string ToText()
    {
        var text = Json.ToJson(this, pretty: true);
        if (Controls is null)
        {
            return text;
        }
        var root = JsonNode.Parse(text)!.AsObject();
        root[ControlsKey] = JsonNode.Parse(Controls);
        return root.ToJsonString(s_pretty);
    }

    /// <summary>A copy that keeps <paramref name="controls"/> (JSON) as the game's control bindings.</summary>
    public DesktopSettings WithControls(string controls)
    {
        ArgumentNullException.ThrowIfNull(controls);
        // Only JSON goes into the file, or the file would no longer read back.
        using (JsonDocument.Parse(controls))
        {
        }
        var copy = (DesktopSettings)MemberwiseClone();
        copy.Controls = controls;
        return copy;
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
