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
        Assert.True(distinct >= 64, $"Only {distinct} colours on the screen: it looks blank.");
        Assert.True(topShare <= 0.95, $"One colour covers {topShare:P0} of the screen: it looks blank.");
        Assert.True(Directory.Exists(data), "The data folder given on the command line was not used.");
    }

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
