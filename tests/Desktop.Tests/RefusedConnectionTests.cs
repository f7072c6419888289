namespace Desktop.Tests;

/// <summary>
/// A display under load now and then turns a new connection away. The game waits a moment and
/// connects again, and opens its window on a connection that answered, never crashing on one
/// that was refused.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RefusedConnectionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "refused-connection-" + Guid.NewGuid().ToString("N"));

    [Theory]
    // One connection answers, the very next is turned away: a check made on a connection of its
    // own passes, and the window library's own is refused right after it.
    [InlineData(new[] { 2 }, 1)]
    // The display refuses twice in a row before it answers.
    [InlineData(new[] { 1, 2 }, 3)]
    public void The_window_opens_on_a_display_that_turns_connections_away_for_a_moment(int[] refused, int connections)
    {
        Display.Require();
        using var display = RefusingDisplay.Open(_dir, refused);
        var shot = Path.Combine(_dir, "shot.png");
        var start = GameExecutable.StartInfo("--frames", "2", "--size", "640x360", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        start.Environment["DISPLAY"] = display.Name;
        if (display.AuthorityFile is { } authority)
        {
            start.Environment["XAUTHORITY"] = authority;
        }

        var result = GameExecutable.Run(start, GameExecutable.Timeout);

        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Stderr}");
        var image = Screenshot.Load(shot);
        Assert.Equal((640, 360), (image.Width, image.Height));
        Assert.True(display.Connections >= connections, $"Only {display.Connections} connections reached the display.");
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
