namespace Desktop.Tests;

/// <summary>The real executable run on past the splash screen into the main menu.</summary>
[Collection(WindowCollection.Name)]
public sealed class MainMenuSmokeTests : IDisposable
{
    // The PLAY button's green, and a point well inside the button (window pixels at 1280×720).
    private static readonly (byte R, byte G, byte B) PlayGreen = (0x2F, 0xB5, 0x6A);
    private const int PlayX = 120;
    private const int PlayY = 236;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-menu-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void After_the_splash_the_main_menu_is_on_the_screen()
    {
        Display.Require();
        var shot = Path.Combine(_dir, "main-menu.png");
        var data = Path.Combine(_dir, "data");
        // A player who already answered the reminder question: the first start's dialogue stays away.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "notifications.json"), "{ \"Permission\": \"Denied\", \"Pending\": [] }");

        // At most 60 frames a second: the splash's three real seconds and both fades are over by then.
        var result = GameExecutable.Run("--frames", "420", "--screenshot", shot, "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Stderr}");
        var image = Screenshot.Load(shot);
        var (distinct, topShare) = image.ColourSpread();
        Assert.True(distinct >= 256, $"Only {distinct} colours: the city behind the menu is missing.");
        Assert.True(topShare <= 0.6, $"One colour covers {topShare:P0} of the screen.");
        var pixel = image.At(PlayX, PlayY);
        // The keyboard focus starts on PLAY, which lightens or darkens it a little.
        Assert.True(Screenshot.Distance(pixel, PlayGreen) <= 40, $"No PLAY button at ({PlayX}, {PlayY}): the pixel there is {pixel}.");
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
