/*
 * Pins how the window, display and control settings are saved, read back, merged with the command
 * line and replaced by defaults when the file is broken. Most tests write a file or save a
 * DesktopSettings under a folder of their own, load it again and compare the result, then count
 * the warnings logged about that path. The With methods return the settings to use next, so the
 * tests chain them before Save. The command-line and key-press tests need no file: they call
 * WindowFor and IsFullscreenToggle directly.
 */
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>The desktop host's settings file: the window as the player left it.</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-settings-" + Guid.NewGuid().ToString("N"));

    private string SettingsPath => Path.Combine(_dir, DesktopSettings.FileName);

    [Fact]
    public void No_file_yet_gives_the_default_window_without_a_warning()
    {
        // Nothing has created _dir yet, so Load meets a missing folder as well as a missing file,
        // and neither may count as a fault.
        var settings = DesktopSettings.Load(SettingsPath);

        Assert.Equal((WindowSize.Default, false), (settings.Windowed, settings.Fullscreen));
        Assert.Empty(WarningsAbout(SettingsPath));
    }

    [Fact]
    public void Saved_settings_read_back_and_the_write_leaves_no_temporary_file()
    {
        var saved = new DesktopSettings().With(new WindowSize(1920, 1080), fullscreen: true);

        // The test does not create the folder, so a true result also shows that Save makes it.
        Assert.True(saved.Save(SettingsPath));
        var read = DesktopSettings.Load(SettingsPath);

        Assert.Equal((new WindowSize(1920, 1080), true), (read.Windowed, read.Fullscreen));
        // Lists the whole folder, so a temporary file left beside the settings would fail here as
        // a second entry.
        Assert.Equal([DesktopSettings.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Contains("\"WindowWidth\": 1920", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// The rows cover text that does not parse, JSON of the wrong shape or type, and well-formed
    /// numbers out of range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{ \"WindowWidth\": 1920, ")]
    [InlineData("[1920, 1080]")]
    [InlineData("{ \"WindowWidth\": \"wide\", \"WindowHeight\": 1080 }")]
    [InlineData("{ \"WindowWidth\": 1920, \"Fullscreen\": \"yes\" }")]
    [InlineData("{ \"WindowWidth\": 1e12 }")]
    [InlineData("{ \"WindowWidth\": 10, \"WindowHeight\": 10 }")]
    [InlineData("{ \"WindowWidth\": 0, \"WindowHeight\": -720, \"Fullscreen\": true }")]
    [InlineData("{ \"WindowWidth\": 99999, \"WindowHeight\": 1080 }")]
    [InlineData("{ \"FrameCap\": -30 }")]
    [InlineData("{ \"VSync\": 1 }")]
    public void A_broken_file_gives_the_defaults_with_one_warning(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SettingsPath, text);

        var settings = DesktopSettings.Load(SettingsPath);

        // One bad field discards the good ones beside it. The row with size 0 by -720 and
        // Fullscreen true must still give false, and the row with width 1920 and Fullscreen "yes"
        // must still give the default width.
        Assert.Equal((WindowSize.Default, false), (settings.Windowed, settings.Fullscreen));
        Assert.Single(WarningsAbout(SettingsPath));
    }

    [Fact]
    public void The_display_mode_chosen_in_the_game_survives_a_restart()
    {
        // The values differ from the defaults a sparse file gives (no sync, the game's own frame
        // rate), so a field lost on the way to disk shows up.
        var chosen = new DisplayMode(new DisplaySize(1600, 900), Fullscreen: true, VSync: true, FrameCap: 30);

        Assert.True(new DesktopSettings().With(chosen).Save(SettingsPath));
        var read = DesktopSettings.Load(SettingsPath);

        Assert.Equal((new WindowSize(1600, 900), true, true, 30), (read.Windowed, read.Fullscreen, read.VSync, read.FrameCap));
        // Kept across the window's own write at closing.
        var closed = read.With(new WindowSize(1600, 900), fullscreen: false);
        // The window's With takes only size and fullscreen, so sync and frame cap have to be
        // carried over from the settings it is called on.
        Assert.Equal((true, 30), (closed.VSync, closed.FrameCap));
        // Unlimited has to pass through With unchanged, as a cap of its own and not as a number to
        // correct.
        Assert.Equal(Engine.Display.Unlimited, new DesktopSettings().With(chosen with { FrameCap = Engine.Display.Unlimited }).FrameCap);
    }

    [Fact]
    public void A_file_that_names_only_some_settings_keeps_the_defaults_for_the_rest()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SettingsPath, "{ \"Fullscreen\": true }");

        var settings = DesktopSettings.Load(SettingsPath);

        Assert.Equal((WindowSize.Default, true), (settings.Windowed, settings.Fullscreen));
        // A file from before the display settings: no sync, and the frame rate the game asks for.
        Assert.Equal((false, DesktopSettings.AsTheGameAsks), (settings.VSync, settings.FrameCap));
        Assert.Empty(WarningsAbout(SettingsPath));
    }

    /// <summary>
    /// The stored window is 1024x768 in each row, so an expected 1024x768 means the stored size was
    /// kept and 1920x1080 means the command line won.
    /// </summary>
    public static TheoryData<string, bool, string, bool> CommandLines => new()
    {
        // stored window, stored fullscreen, command line, expected window and fullscreen
        { "", false, "1024x768", false },
        { "", true, "1024x768", true },
        { "--fullscreen", false, "1024x768", true },
        { "--size 1920x1080", false, "1920x1080", false },
        // A size asked for is a window of that size, whatever was stored...
        { "--size 1920x1080", true, "1920x1080", false },
        // ...unless fullscreen is asked for too: the size is then the window to come back to.
        { "--size 1920x1080 --fullscreen", false, "1920x1080", true },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void The_command_line_overrides_the_stored_window(string commandLine, bool storedFullscreen, string expectedSize, bool expectedFullscreen)
    {
        var stored = new DesktopSettings().With(new WindowSize(1024, 768), storedFullscreen);
        // Split into separate arguments as a shell would pass them: "--size 1920x1080" becomes
        // two. The rows must stay valid command lines, as the result is used without a null check.
        var options = HostOptions.Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), out _)!;

        var (windowed, fullscreen) = stored.WindowFor(options);

        Assert.Equal((WindowSize.Parse(expectedSize), expectedFullscreen), (windowed, fullscreen));
    }

    /// <summary>
    /// The toggle needs F11 alone, or either Enter key together with either Alt. Enter alone or
    /// with Control must not switch.
    /// </summary>
    [Theory]
    [InlineData("F11", "", true)]
    [InlineData("Enter", "LeftAlt", true)]
    [InlineData("Enter", "RightAlt", true)]
    [InlineData("KpEnter", "LeftAlt", true)]
    [InlineData("Enter", "", false)]
    [InlineData("Enter", "LeftControl", false)]
    [InlineData("F10", "", false)]
    [InlineData("", "LeftAlt", false)]
    public void F11_and_Alt_Enter_switch_fullscreen(string pressed, string held, bool toggles)
    {
        bool Pressed(Raylib_cs.KeyboardKey k) => k.ToString() == pressed;
        // A key pressed in this frame is also down, so Down includes Pressed. For Enter with
        // LeftAlt, Pressed is true for Enter only and Down is true for both.
        bool Down(Raylib_cs.KeyboardKey k) => k.ToString() == held || Pressed(k);

        Assert.Equal(toggles, RaylibHost.IsFullscreenToggle(Pressed, Down));
    }

    private const string Bindings = "{\"Throttle\": [\"I\"], \"Siren\": [\"Q\"]}";

    [Fact]
    public void The_control_bindings_are_kept_as_given_beside_the_window_and_read_back()
    {
        var saved = new DesktopSettings().With(new WindowSize(1600, 900), fullscreen: false).WithControls(Bindings);

        Assert.True(saved.Save(SettingsPath));
        var read = DesktopSettings.Load(SettingsPath);

        Assert.Equal(new WindowSize(1600, 900), read.Windowed);
        // The bindings come back as compact JSON. Dropping the spaces gives the expected text only
        // because no key or action name in Bindings contains one.
        Assert.Equal(Bindings.Replace(" ", ""), read.Controls);
        // In the file as JSON of their own, for a player to read and edit.
        Assert.Contains("\"Controls\": {", File.ReadAllText(SettingsPath));
        Assert.Empty(WarningsAbout(SettingsPath));
        // A later window write keeps them.
        read.With(new WindowSize(1280, 720), fullscreen: true).Save(SettingsPath);
        // Compared with what was read, not with Bindings, so a second round trip must not change
        // the text again.
        Assert.Equal(read.Controls, DesktopSettings.Load(SettingsPath).Controls);
    }

    /// <summary>
    /// The two halves of the file fail separately: the first two rows break the window and keep the
    /// bindings, the last two keep the window whatever the bindings hold.
    /// </summary>
    [Theory]
    [InlineData("{ \"WindowWidth\": \"wide\", \"Controls\": {\"Throttle\": [\"I\"]} }", true)]
    [InlineData("{ \"WindowWidth\": 10, \"WindowHeight\": 10, \"Controls\": {\"Throttle\": [\"I\"]} }", true)]
    [InlineData("{ \"WindowWidth\": 1600, \"WindowHeight\": 900, \"Controls\": 5 }", false)]
    [InlineData("{ \"WindowWidth\": 1600, \"WindowHeight\": 900, \"Controls\": [\"junk\"] }", false)]
    public void Broken_window_fields_keep_the_bindings_and_broken_bindings_keep_the_window(string text, bool windowBroken)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SettingsPath, text);

        var settings = DesktopSettings.Load(SettingsPath);

        if (windowBroken)
        {
            Assert.Equal(WindowSize.Default, settings.Windowed);
            // Kept even though the window fell back to its default, so a player's keys survive a
            // mistake in the size.
            Assert.Equal("{\"Throttle\":[\"I\"]}", settings.Controls);
            Assert.Single(WarningsAbout(SettingsPath));
        }
        else
        {
            // The host does not judge the bindings: the game reads them and falls back itself.
            Assert.Equal(new WindowSize(1600, 900), settings.Windowed);
            // 5 and ["junk"] are valid JSON, so they are kept and cause no warning here.
            Assert.NotNull(settings.Controls);
            Assert.Empty(WarningsAbout(SettingsPath));
        }
    }

    [Fact]
    public void Bindings_that_are_not_json_are_not_written_into_the_file()
    {
        // The exception comes from WithControls itself, before there is anything to save.
        // ThrowsAny also accepts types derived from JsonException, which the JSON reader throws
        // for malformed text.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => new DesktopSettings().WithControls("{ not json"));
    }

    /// <summary>
    /// The log is shared with other tests. Matching on the full path, which holds this instance's
    /// GUID, keeps their warnings out of the count.
    /// </summary>
    private static List<LogEntry> WarningsAbout(string path) =>
        Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Tests that never touch the disk leave no folder behind, so a missing one is no error.
    /// </summary>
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
}
