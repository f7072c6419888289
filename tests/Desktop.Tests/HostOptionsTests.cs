/*
 * Checks how command lines become HostOptions: which values are read, which defaults stay, and the
 * exact message for each refusal. Parse reports failure by returning null options with an error
 * text, and success by a null error, so the tests look at both sides. Rows are written as one
 * string and cut into arguments by Split. One test skips Parse and hands a bad time step straight
 * to the window host.
 */
using Engine.Raylib;

namespace Desktop.Tests;

public sealed class HostOptionsTests
{
    /// <summary>
    /// Both `--name value` and `--name=value` are read, in whatever order they come. Help does not
    /// cut parsing short: `-h --frames 2` still gives Frames = 2.
    /// </summary>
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
        // The whole object is compared by value, so a row also fails when an option it does not
        // mention moves away from its default.
        Assert.Equal(new HostOptions { Frames = frames, Screenshot = screenshot, DataDir = dataDir, ShowHelp = help }, options);
    }

    [Theory]
    [InlineData("--fixed-step 0.02", 0.02f, false)]
    [InlineData("--fixed-step=0.0166667 --frames 3", 0.0166667f, false)]
    [InlineData("--msaa", null, true)]
    [InlineData("--msaa --fixed-step 1", 1f, true)]
    public void Reads_the_clock_and_multisampling_options(string commandLine, float? step, bool msaa)
    {
        var options = HostOptions.Parse(Split(commandLine), out var error);

        Assert.Null(error);
        Assert.Equal(step, options!.FixedDeltaTime);
        Assert.Equal(msaa, options.Msaa);
    }

    /// <summary>
    /// An upper-case X separates the numbers as well, and 320x180 is the smallest size accepted.
    /// `--fullscreen` alone leaves the window size null instead of filling one in.
    /// </summary>
    [Theory]
    [InlineData("--size 1920x1080", 1920, 1080, false)]
    [InlineData("--size=2560X1080 --fullscreen", 2560, 1080, true)]
    [InlineData("--fullscreen --frames 3", null, null, true)]
    [InlineData("--size 320x180", 320, 180, false)]
    [InlineData("", null, null, false)]
    public void Reads_the_window_size_and_fullscreen_options(string commandLine, int? width, int? height, bool fullscreen)
    {
        var options = HostOptions.Parse(Split(commandLine), out var error);

        Assert.Null(error);
        // A row gives both numbers or neither, so the height is read only when there is a width.
        Assert.Equal(width is null ? null : new WindowSize(width.Value, height!.Value), options!.WindowSize);
        Assert.Equal(fullscreen, options.Fullscreen);
    }

    [Theory]
    [InlineData("", false, null)]
    [InlineData("--testing", true, null)]
    [InlineData("--frames 2 --testing", true, null)]
    [InlineData("--testing=yes", false, "--testing takes no value.")]
    public void Testing_opts_in_to_the_developers_build(string commandLine, bool testing, string? expectedError)
    {
        var options = HostOptions.Parse(Split(commandLine), out var error);

        Assert.Equal(expectedError, error);
        // A refused line has null options, which count here as not testing: `--testing=yes` gives
        // the error and false, so a malformed flag never turns the mode on.
        Assert.Equal(testing, options?.Testing ?? false);
        Assert.Contains("--testing", HostOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void By_default_the_window_runs_on_real_time_without_multisampling()
    {
        var options = HostOptions.Parse([], out _)!;

        Assert.Null(options.FixedDeltaTime);
        Assert.False(options.Msaa);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_that_is_not_a_positive_time_is_refused_before_a_window_opens(float step)
    {
        // Options built in code do not pass through Parse, so the host has to check the step
        // itself. NaN is the easy one to miss: it fails every ordered comparison, so a test such
        // as `step <= 0` would let it through. Frames = 1 keeps the run short if a step were
        // accepted.
        var run = () => RaylibHost.Run(new HostOptions { FixedDeltaTime = step, Frames = 1 }, () => { });

        Assert.Throws<ArgumentOutOfRangeException>(run);
    }

    /// <summary>
    /// A following option is not swallowed as a value: `--frames --help` reports a missing value. A
    /// negative number is taken as one, so `--frames -3` is refused for its range and quoted in the
    /// message. Numbers are read literally, with a point for decimals: neither `1/60` nor `0,02`
    /// passes. A size must be exactly two numbers within the limits, so `1280x720x2` fails for its
    /// form and `20000x1080` for its width.
    /// </summary>
    [Theory]
    [InlineData("--fixed-step", "--fixed-step needs a value.")]
    [InlineData("--fixed-step 0", "--fixed-step needs a number of seconds above 0 and at most 1, not '0'.")]
    [InlineData("--fixed-step -0.5", "--fixed-step needs a number of seconds above 0 and at most 1, not '-0.5'.")]
    [InlineData("--fixed-step 1.5", "--fixed-step needs a number of seconds above 0 and at most 1, not '1.5'.")]
    [InlineData("--fixed-step 1/60", "--fixed-step needs a number of seconds above 0 and at most 1, not '1/60'.")]
    [InlineData("--fixed-step=0,02", "--fixed-step needs a number of seconds above 0 and at most 1, not '0,02'.")]
    [InlineData("--msaa=4", "--msaa takes no value.")]
    [InlineData("--frames", "--frames needs a value.")]
    [InlineData("--frames --help", "--frames needs a value.")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'.")]
    [InlineData("--frames -3", "--frames needs a whole number of at least 1, not '-3'.")]
    [InlineData("--frames 2.5", "--frames needs a whole number of at least 1, not '2.5'.")]
    [InlineData("--screenshot", "--screenshot needs a value.")]
    [InlineData("--data-dir=", "--data-dir needs a value.")]
    [InlineData("--fullscreen=yes", "--fullscreen takes no value.")]
    [InlineData("--size", "--size needs a value.")]
    [InlineData("--size 1920", "--size needs WIDTHxHEIGHT in pixels, from 320x180 to 16384x16384, not '1920'.")]
    [InlineData("--size 1920x", "--size needs WIDTHxHEIGHT in pixels, from 320x180 to 16384x16384, not '1920x'.")]
    [InlineData("--size x1080", "--size needs WIDTHxHEIGHT in pixels, from 320x180 to 16384x16384, not 'x1080'.")]
    [InlineData("--size 1920*1080", "--size needs WIDTHxHEIGHT in pixels, from 320x180 to 16384x16384, not '1920*1080'.")]
    [InlineData("--size 100x100", "--size needs WIDTHxHEIGHT in pixels, from 320x180 to 16384x16384, not '100x100'.")]
    [InlineData("--size 20000x1080", "--size needs WIDTHxHEIGHT in pixels, from 320x180 to 16384x16384, not '20000x1080'.")]
    [InlineData("--size -1280x720", "--size needs WIDTHxHEIGHT in pixels, from 320x180 to 16384x16384, not '-1280x720'.")]
    [InlineData("--size 1280x720x2", "--size needs WIDTHxHEIGHT in pixels, from 320x180 to 16384x16384, not '1280x720x2'.")]
    [InlineData("--windowed", "Unknown option '--windowed'.")]
    [InlineData("-x", "Unknown option '-x'.")]
    [InlineData("level3", "Unexpected argument 'level3'.")]
    public void Refuses_bad_command_lines_with_a_reason(string commandLine, string expected)
    {
        var options = HostOptions.Parse(Split(commandLine), out var error);

        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments instead of one empty argument. There is no
    /// quoting, so a row cannot hold a value with a space in it.
    /// </summary>
    private static string[] Split(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
