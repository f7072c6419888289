/*
 * Works the settings panel's display page with clicks and keys, and compares what it shows with
 * the window state that the headless host holds. Choices made on the page stay pending:
 * DisplayRequests must be empty until Save, which sends the whole mode as one request.
 * LoadSoundAndSettings has to run before OpenDisplayPage, because it loads the scene that builds
 * the panel. Controls are then found by their scene object names each time they are read, so the
 * helpers hold no references from one opening to the next.
 */
using Engine;
using OrvoWorks.Content.Framework;

namespace Game.Tests.Sound;

/// <summary>The settings panel's display page, driving the host's display service.</summary>
public sealed class DisplaySettingsTests : FrameworkSceneTestBase
{
    /// <summary>
    /// The mode a fresh run starts with. Display.Mode must still equal it after Discard or Escape,
    /// so a changed default has to be changed here too.
    /// </summary>
    private static readonly DisplayMode AsOpened = new(new DisplaySize(1280, 720), Fullscreen: false, VSync: false, FrameCap: 60);

    /// <summary>
    /// The panel opens on its general page, so the Display tab must be clicked after each opening.
    /// </summary>
    private void OpenDisplayPage()
    {
        Settings.OpenSettings(false);
        Run.Step();
        Assert.True(Run.Click(SettingsPanelBuilder.DisplayTabName));
        Run.Step();
    }

    private static Dropdown DropdownNamed(string name) => SceneObject.Find(name)!.GetComponent<Dropdown>()!;

    private static string? Caption(string name) => DropdownNamed(name).CaptionText?.Content;

    /// <summary>
    /// The list is opened first, then the item is clicked by a name made of its index and its text.
    /// With the sizes 1024x576, 1280x720, 1600x900 and 1920x1080, choosing 1600x900 clicks "Item 2:
    /// 1600x900".
    /// </summary>
    private void Choose(string dropdown, string option)
    {
        Assert.True(Run.Click(dropdown), $"{dropdown} is not there to click");
        var index = DropdownNamed(dropdown).Options.IndexOf(option);
        Assert.True(index >= 0, $"{dropdown} does not offer {option}");
        Assert.True(Run.Click($"Item {index}: {option}"), $"{option} is not there to click");
    }

    /// <summary>
    /// Gives null when the button or its text is missing, so the comparison fails with a readable
    /// message instead of an exception.
    /// </summary>
    private static string? VSyncText => SceneObject.Find(SettingsPanelBuilder.VSyncButtonName)?.GetComponentInChildren<Text>()?.Content;

    [Theory]
    [InlineData(1920, 1080, 1280, 720, new[] { "1024x576", "1280x720", "1600x900", "1920x1080" })]
    [InlineData(2560, 1440, 1280, 720, new[] { "1024x576", "1280x720", "1600x900", "1920x1080", "2560x1440" })]
    // A window the player dragged to a size of its own is offered too, and nothing bigger than the monitor.
    [InlineData(1600, 900, 1100, 650, new[] { "1024x576", "1100x650", "1280x720", "1600x900" })]
    public void The_display_page_shows_the_window_as_it_is_with_the_sizes_that_fit_the_monitor(int monitorWidth, int monitorHeight, int width, int height, string[] sizes)
    {
        // Monitor and window are set before the scene is loaded, so the panel never sees other
        // sizes.
        Run.Monitor = new DisplaySize(monitorWidth, monitorHeight);
        Run.Runtime.ScreenWidth = width;
        Run.Runtime.ScreenHeight = height;
        LoadSoundAndSettings();

        OpenDisplayPage();

        Assert.False(Settings.MusicSlider!.SceneObject.ActiveInHierarchy);
        Assert.True(DropdownNamed(SettingsPanelBuilder.ResolutionDropdownName).SceneObject.ActiveInHierarchy);
        Assert.Equal("Window", Caption(SettingsPanelBuilder.WindowModeDropdownName));
        Assert.Equal($"{width}x{height}", Caption(SettingsPanelBuilder.ResolutionDropdownName));
        // Order matters in this comparison: a window of 1100x650 must stand between 1024x576 and
        // 1280x720, not at the end of the list.
        Assert.Equal(sizes, DropdownNamed(SettingsPanelBuilder.ResolutionDropdownName).Options);
        Assert.Equal("Off", VSyncText);
        Assert.Equal("60 fps", Caption(SettingsPanelBuilder.FrameCapDropdownName));
        Assert.Equal(["30 fps", "60 fps", "120 fps", "Unlimited"], DropdownNamed(SettingsPanelBuilder.FrameCapDropdownName).Options);
    }

    /// <summary>
    /// The ways to leave the panel; Escape is held to the same result as Discard.
    /// </summary>
    public enum Closing
    {
        Save,
        Discard,
        Escape,
    }

    [Theory]
    [InlineData(Closing.Save)]
    [InlineData(Closing.Discard)]
    [InlineData(Closing.Escape)]
    public void Save_asks_the_host_for_the_chosen_mode_and_discard_leaves_the_window_as_it_was(Closing closing)
    {
        LoadSoundAndSettings();
        OpenDisplayPage();

        Choose(SettingsPanelBuilder.WindowModeDropdownName, "Fullscreen");
        Choose(SettingsPanelBuilder.ResolutionDropdownName, "1600x900");
        Assert.True(Run.Click(SettingsPanelBuilder.VSyncButtonName));
        Choose(SettingsPanelBuilder.FrameCapDropdownName, "30 fps");
        Run.Step();
        Assert.Equal("On", VSyncText);
        // Nothing changes under the pointer before Save.
        Assert.Empty(Run.DisplayRequests);
        Assert.Equal((1280, 720), (Run.Runtime.ScreenWidth, Run.Runtime.ScreenHeight));

        switch (closing)
        {
            case Closing.Save:
                Assert.True(Run.Click(SettingsPanelBuilder.SaveButtonName));
                break;
            case Closing.Discard:
                Assert.True(Run.Click(SettingsPanelBuilder.DiscardButtonName));
                break;
            default:
                Run.PressKey(Key.Escape);
                break;
        }
        Assert.False(Settings.SettingsPanel!.ActiveSelf);

        // Repeats the four choices clicked above, so the two must be changed together.
        var chosen = new DisplayMode(new DisplaySize(1600, 900), Fullscreen: true, VSync: true, FrameCap: 30);
        var expected = closing == Closing.Save ? chosen : AsOpened;
        // Save must send exactly one request, not one for each changed control; the other two ways
        // send none.
        Assert.Equal(closing == Closing.Save ? new[] { chosen } : [], Run.DisplayRequests);
        Assert.Equal(expected, Display.Mode);
        // Fullscreen covers the monitor; a window keeps its size.
        Assert.Equal(closing == Closing.Save ? (1920, 1080) : (1280, 720), (Run.Runtime.ScreenWidth, Run.Runtime.ScreenHeight));

        // Opened again to show that the page reads the mode in force: choices that were discarded
        // must not linger on the controls.
        OpenDisplayPage();
        Assert.Equal(expected.Fullscreen ? "Fullscreen" : "Window", Caption(SettingsPanelBuilder.WindowModeDropdownName));
        // This is the chosen window size, not the screen's: after Save it reads 1600x900 although
        // fullscreen covers 1920x1080.
        Assert.Equal(expected.Window.ToString(), Caption(SettingsPanelBuilder.ResolutionDropdownName));
        Assert.Equal(expected.VSync ? "On" : "Off", VSyncText);
        Assert.Equal(Display.FrameCapName(expected.FrameCap), Caption(SettingsPanelBuilder.FrameCapDropdownName));
    }

    [Fact]
    public void Saving_the_other_settings_leaves_the_window_alone_and_the_panel_opens_on_its_first_page()
    {
        LoadSoundAndSettings();
        OpenDisplayPage();
        Assert.True(Run.Click(SettingsPanelBuilder.GeneralTabName));
        Run.Step();
        Assert.True(Settings.MusicSlider!.SceneObject.ActiveInHierarchy);
        ClickAcross(SettingsPanelBuilder.MusicSliderName, 0.5f);
        // Back to the display page before saving, for two reasons: Save is pressed there with
        // nothing changed, which must send no request, and the panel closes on a page that is not
        // its first.
        Assert.True(Run.Click(SettingsPanelBuilder.DisplayTabName));
        Assert.True(Run.Click(SettingsPanelBuilder.SaveButtonName));

        Assert.Empty(Run.DisplayRequests);
        // Two decimals, because a mouse click lands only close to the middle of the slider.
        Assert.Equal(0.5f, OrvoWorks.Stagecraft.SaveData.Instance!.MusicVolume, 2);

        Settings.OpenSettings(false);
        Run.Step();
        Assert.True(Settings.MusicSlider.SceneObject.ActiveInHierarchy);
        Assert.False(Settings.DisplayControls!.ResolutionDropdown!.SceneObject.ActiveInHierarchy);
        // The keyboard focus must start on the first page as well, not on a control of the hidden
        // one.
        Assert.Same(Settings.MusicSlider, Run.Runtime.Ui.Selected);
    }
}
