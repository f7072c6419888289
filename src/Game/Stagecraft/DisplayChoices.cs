using Engine;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// The display controls of the settings panel: window or fullscreen, the window's size, vertical
/// sync and the frame cap. They show the window as it is when the panel loads its values; the
/// window changes on Save only, since a window that resized or went fullscreen under the pointer
/// would move the panel away from the player's hand. Discard shows the window's values again.
/// The host keeps what was saved for the next start.
/// </summary>
public sealed class DisplayChoices : Component
{
    /// <summary>The window-mode list's entries, in order: index 1 is fullscreen.</summary>
    public static readonly string[] ModeNames = ["Window", "Fullscreen"];

    public Dropdown? ModeDropdown;
    public Dropdown? ResolutionDropdown;
    public Button? VSyncButton;
    public Dropdown? FrameCapDropdown;

    /// <summary>The vertical-sync switch's value, saved or not.</summary>
    public bool VSync;

    private readonly List<DisplaySize> _sizes = new();
    private readonly List<int> _frameCaps = new();

    /// <summary>What the controls say now.</summary>
    public DisplayMode Chosen
    {
        get
        {
            var now = Display.Mode;
            return new DisplayMode(
                Pick(_sizes, ResolutionDropdown, now.Window),
                ModeDropdown is null ? now.Fullscreen : ModeDropdown.Value == 1,
                VSync,
                Pick(_frameCaps, FrameCapDropdown, now.FrameCap));
        }
    }

    /// <summary>Put the window's mode on the controls, with the sizes its monitor offers now.</summary>
    public void Load()
    {
        var mode = Display.Mode;
        _sizes.Clear();
        _sizes.AddRange(Display.Sizes);
        if (!_sizes.Contains(mode.Window))
        {
            _sizes.Add(mode.Window);
        }
        _frameCaps.Clear();
        _frameCaps.AddRange(Display.FrameCaps);
        if (!_frameCaps.Contains(mode.FrameCap))
        {
            _frameCaps.Insert(_frameCaps.Count - 1, mode.FrameCap); // the game's own rate, before Unlimited
        }
        Fill(ModeDropdown, ModeNames, mode.Fullscreen ? 1 : 0);
        Fill(ResolutionDropdown, _sizes.Select(s => s.ToString()), _sizes.IndexOf(mode.Window));
        Fill(FrameCapDropdown, _frameCaps.Select(Display.FrameCapName), _frameCaps.IndexOf(mode.FrameCap));
        VSync = mode.VSync;
    }

    public void ToggleVSync() => VSync = !VSync;

    /// <summary>Ask the host for the chosen mode when it differs from the window's.</summary>
    public void Apply()
    {
        var chosen = Chosen;
        if (Display.IsAvailable && chosen != Display.Mode)
        {
            Display.Request(chosen);
        }
    }

    private static T Pick<T>(List<T> values, Dropdown? dropdown, T fallback) =>
        dropdown is not null && dropdown.Value >= 0 && dropdown.Value < values.Count ? values[dropdown.Value] : fallback;

    private static void Fill(Dropdown? dropdown, IEnumerable<string> options, int value)
    {
        if (dropdown is null)
        {
            return;
        }
        dropdown.Options.Clear();
        dropdown.Options.AddRange(options);
        dropdown.SetValueWithoutNotify(Math.Max(0, value));
        dropdown.RefreshShownValue();
    }
}
