using System.Globalization;

namespace Engine;

/// <summary>A size in pixels of a window or a monitor.</summary>
public readonly record struct DisplaySize(int Width, int Height)
{
    public int Area => Width * Height;

    public bool FitsIn(DisplaySize outer) => Width <= outer.Width && Height <= outer.Height;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

/// <summary>
/// How the game is shown: the window's size (kept while fullscreen, for coming back to it),
/// borderless fullscreen or not, vertical sync, and the most frames a second.
/// </summary>
public readonly record struct DisplayMode(DisplaySize Window, bool Fullscreen, bool VSync, int FrameCap);

/// <summary>What a host with a window lets the game see and change of it.</summary>
public interface IDisplayHost
{
    /// <summary>The mode now, a request not yet carried out included.</summary>
    DisplayMode Mode { get; }

    /// <summary>The window sizes to offer: common ones that fit the monitor, and the window's own.</summary>
    IReadOnlyList<DisplaySize> Sizes { get; }

    /// <summary>Change the window to <paramref name="mode"/> and keep it for the next start.</summary>
    void Request(DisplayMode mode);
}

/// <summary>The window's display settings, through the host; a host without a window offers none.</summary>
public static class Display
{
    /// <summary>A frame cap that caps nothing.</summary>
    public const int Unlimited = 0;

    /// <summary>The frame caps a player chooses from.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, Unlimited];

    /// <summary>Window sizes of the usual monitors, 16:9, smallest first.</summary>
    public static IReadOnlyList<DisplaySize> CommonSizes { get; } =
        [new(1024, 576), new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160)];

    /// <summary>Whether the host has a window whose mode can be changed.</summary>
    public static bool IsAvailable => HostDisplay is not null;

    /// <summary>The mode now; without a window, the screen as it is, in no fullscreen and with no sync.</summary>
    public static DisplayMode Mode => HostDisplay?.Mode
        ?? new DisplayMode(new DisplaySize(Screen.Width, Screen.Height), false, false, AskedFrameRate);

    /// <summary>The frame rate the game asks for (<see cref="Application.TargetFrameRate"/>), else 60: what a host caps at until the player chooses.</summary>
    public static int AskedFrameRate => Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;

    public static IReadOnlyList<DisplaySize> Sizes => HostDisplay?.Sizes ?? [Mode.Window];

    /// <summary>Ask the host for <paramref name="mode"/>; false (with a warning) when it has no window to change.</summary>
    public static bool Request(DisplayMode mode)
    {
        if (HostDisplay is not { } display)
        {
            Log.Warning("This host has no window whose display mode can be changed.");
            return false;
        }
        display.Request(mode);
        return true;
    }

    /// <summary>The common sizes that fit <paramref name="monitor"/>, with <paramref name="current"/> among them, smallest first.</summary>
    public static IReadOnlyList<DisplaySize> SizesFor(DisplaySize monitor, DisplaySize current)
    {
        var sizes = CommonSizes.Where(s => s.FitsIn(monitor)).ToList();
        if (!sizes.Contains(current))
        {
            sizes.Add(current);
        }
        return sizes.OrderBy(s => s.Area).ThenBy(s => s.Width).ToList();
    }

    /// <summary>"60 fps", or "Unlimited".</summary>
    public static string FrameCapName(int cap) =>
        cap <= Unlimited ? "Unlimited" : string.Create(CultureInfo.InvariantCulture, $"{cap} fps");

    private static IDisplayHost? HostDisplay => EngineRuntime.Require().Host.Display;
}
