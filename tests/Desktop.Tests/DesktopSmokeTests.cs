/*
 * Starts the built game as a separate process and judges it from outside: by exit code, console
 * output, screenshot size and colours, and the files left in its data folder. Each test passes a
 * data folder below its own temporary directory, so runs share settings only where a test reuses
 * the folder on purpose. Tests that open a window call Display.Require first, while those
 * expecting a refusal with code 2 do not. The --frames option makes the game end by itself.
 */
namespace Desktop.Tests;

/// <summary>The real executable, started from the command line.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-smoke-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Runs_frames_and_saves_a_screenshot_that_is_not_blank()
    {
        Display.Require();
        var shot = Path.Combine(_dir, "shots", "last.png"); // the folder does not exist yet
        var data = Path.Combine(_dir, "data");

        var result = GameExecutable.Run("--frames", "120", "--screenshot", shot, "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Stderr}");
        var image = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var (distinct, topShare) = image.ColourSpread();
        // Two measures of blankness: enough distinct colours, and no single colour over nearly the
        // whole picture. A plain background with a little text could pass one and fail the other.
        Assert.True(distinct >= 64, $"Only {distinct} colours on the screen: it looks blank.");
        Assert.True(topShare <= 0.95, $"One colour covers {topShare:P0} of the screen: it looks blank.");
        Assert.True(Directory.Exists(data), "The data folder given on the command line was not used.");
    }

    /// <summary>
    /// A mistyped --data-dir must not make the game write into a folder of the player's own. The
    /// test holds both a file and a subfolder, and checks afterwards that nothing was added or
    /// removed.
    /// </summary>
    [Fact]
    public void A_data_folder_that_holds_someone_elses_files_is_refused_with_code_2()
    {
        var data = Path.Combine(_dir, "Documents");
        Directory.CreateDirectory(Path.Combine(data, "2024"));
        File.WriteAllText(Path.Combine(data, "notes.txt"), "mine");

        var result = GameExecutable.Run("--frames", "1", "--data-dir", data);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("The data folder '" + data + "' already holds other files", result.Stderr);
        Assert.Equal(new[] { Path.Combine(data, "notes.txt") }, Directory.GetFiles(data));
        Assert.Equal(new[] { Path.Combine(data, "2024") }, Directory.GetDirectories(data));
    }

    [Fact]
    public void The_text_is_drawn_with_the_bundled_font()
    {
        Display.Require();

        var result = GameExecutable.Run("--frames", "2", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Stderr}");
        // Both streams are searched, so the test does not depend on which one the log line goes
        // to.
        Assert.Contains("font DejaVu Sans (bundled)", result.Stdout + result.Stderr);
    }

    [Fact]
    public void The_window_opens_as_the_player_left_it_unless_the_command_line_says_otherwise()
    {
        Display.Require();
        var data = Path.Combine(_dir, "data");
        // Numbers the screenshots, so a run that saved none cannot pass by reading the picture of
        // the run before.
        var n = 0;
        (int, int) Open(params string[] args)
        {
            var shot = Path.Combine(_dir, $"shot-{n++}.png");
            var result = GameExecutable.Run(["--frames", "2", "--screenshot", shot, "--data-dir", data, .. args]);
            Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Stderr}");
            var image = Screenshot.Load(shot);
            return (image.Width, image.Height);
        }

        // The virtual display is 1280x720: fullscreen fills it.
        Assert.Equal((1024, 600), Open("--size", "1024x600"));
        // No size is given, so 1024x600 can only come from the file the first run wrote.
        Assert.Equal((1024, 600), Open());
        Assert.Equal((1280, 720), Open("--fullscreen"));
        // Fullscreen is remembered too, though this run does not ask for it.
        Assert.Equal((1280, 720), Open());
        var stored = File.ReadAllText(Path.Combine(data, "desktop.json"));
        // While fullscreen the picture is 1280x720, but the file must keep 1024 as the window to
        // come back to.
        Assert.Contains("\"WindowWidth\": 1024", stored);
        Assert.Contains("\"Fullscreen\": true", stored);
        // A size on the command line ends the stored fullscreen, and the run after it shows that
        // this was saved as well.
        Assert.Equal((900, 500), Open("--size", "900x500"));
        Assert.Equal((900, 500), Open());
        // Window settings belong in desktop.json and must not leak into the game's save. The read
        // also fails if no save was written.
        Assert.False(File.ReadAllText(Path.Combine(data, "SavedGame.json")).Contains("Fullscreen", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_window_settings_file_opens_the_default_window_with_one_warning()
    {
        Display.Require();
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The width is readable before the text breaks off, yet it must not be used: the run has
        // to open at 1280x720, not 1024.
        File.WriteAllText(Path.Combine(data, "desktop.json"), "{ \"WindowWidth\": 1024, oops");
        var shot = Path.Combine(_dir, "broken.png");

        var result = GameExecutable.Run("--frames", "2", "--screenshot", shot, "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Stderr}");
        var image = Screenshot.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Counts the output lines that name the file, so any other message mentioning desktop.json
        // in this run would break the single-warning check.
        var warnings = (result.Stdout + result.Stderr).Split('\n').Where(l => l.Contains("desktop.json", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains("using the defaults", warnings[0]);
        // The next start finds a sound file again.
        Assert.Contains("\"WindowWidth\": 1280", File.ReadAllText(Path.Combine(data, "desktop.json")));
    }

    /// <summary>
    /// In the first row the keys are known and no warning may appear. In the second "Banana" names
    /// no key, which costs one warning about the bindings and nothing else.
    /// </summary>
    [Theory]
    [InlineData("{\"Throttle\": [\"I\"], \"GetOn\": [\"G\"]}", false)]
    [InlineData("{\"Throttle\": [\"Banana\"]}", true)]
    public void The_keys_in_the_settings_file_outlive_a_run_and_broken_ones_give_the_defaults_with_one_warning(string controls, bool broken)
    {
        Display.Require();
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, "desktop.json");
        File.WriteAllText(file, "{ \"WindowWidth\": 1024, \"WindowHeight\": 600, \"Controls\": " + controls + " }");
        var shot = Path.Combine(_dir, "keys.png");

        var result = GameExecutable.Run("--frames", "2", "--screenshot", shot, "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Stderr}");
        // Nothing else is lost: the window opens as the file says either way.
        var image = Screenshot.Load(shot);
        Assert.Equal((1024, 600), (image.Width, image.Height));
        var warnings = (result.Stdout + result.Stderr).Split('\n').Where(l => l.Contains("control bindings", StringComparison.Ordinal)).ToList();
        Assert.Equal(broken ? 1 : 0, warnings.Count);
        // The file as a whole is sound, so bad keys must not be reported as a broken settings
        // file, which would also reset the window.
        Assert.DoesNotContain((result.Stdout + result.Stderr).Split('\n'), l => l.Contains("desktop.json", StringComparison.Ordinal) && l.Contains("using the defaults", StringComparison.Ordinal));
        // The close's write keeps the keys as they were, for the next run (or for mending).
        var stored = File.ReadAllText(file);
        Assert.Contains("\"Controls\": {", stored);
        // The unusable "Banana" has to be written back as well, not replaced by the default keys,
        // or the player would lose the line to correct.
        Assert.Contains(broken ? "\"Banana\"" : "\"G\"", stored);
        Assert.Contains("\"WindowWidth\": 1024", stored);
    }

    /// <summary>
    /// The rows cover an unknown option, an option without its value, a value of the wrong type and
    /// an argument that belongs to no option. Each must name its cause and print the usage text on
    /// the error stream.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames needs a whole number")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    public void Bad_command_lines_exit_with_code_2_and_say_why(string commandLine, string message)
    {
        var result = GameExecutable.Run(commandLine.Split(' '));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Stderr);
        Assert.Contains("Usage:", result.Stderr);
    }

    /// <summary>
    /// The bad command-line runs create nothing under _dir, so a missing folder is expected here.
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
