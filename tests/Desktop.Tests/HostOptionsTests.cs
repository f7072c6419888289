using Engine.Raylib;

namespace Desktop.Tests;

public sealed class HostOptionsTests
{
    [Theory]
    [InlineData("", null, null, null, false)]
    [InlineData("--frames 300", 300, null, null, false)]
    [InlineData("--frames=5 --screenshot=out/a.png", 5, "out/a.png", null, false)]
    [InlineData("--screenshot shot.png --data-dir /tmp/d --frames 1", 1, "shot.png", "/tmp/d", false)]
    [InlineData("--help", null, null, null, true)]
    [InlineData("-h --frames 2", 2, null, null, true)]
    public void Reads_the_options(string commandLine, int? frames, string? screenshot, string? dataDir, bool help)
    {
        var options = HostOptions.Parse(Split(commandLine), out var error);

        Assert.Null(error);
        Assert.Equal(new HostOptions { Frames = frames, Screenshot = screenshot, DataDir = dataDir, ShowHelp = help }, options);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value.")]
    [InlineData("--frames --help", "--frames needs a value.")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'.")]
    [InlineData("--frames -3", "--frames needs a whole number of at least 1, not '-3'.")]
    [InlineData("--frames 2.5", "--frames needs a whole number of at least 1, not '2.5'.")]
    [InlineData("--screenshot", "--screenshot needs a value.")]
    [InlineData("--data-dir=", "--data-dir needs a value.")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'.")]
    [InlineData("-x", "Unknown option '-x'.")]
    [InlineData("level3", "Unexpected argument 'level3'.")]
    public void Refuses_bad_command_lines_with_a_reason(string commandLine, string expected)
    {
        var options = HostOptions.Parse(Split(commandLine), out var error);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    private static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
