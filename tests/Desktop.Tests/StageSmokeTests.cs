/*
 * Launches the game executable against a fresh data folder, lets it run 420 frames and judges the
 * main menu from the screenshot it leaves behind. The theory runs twice, with and without
 * --testing, and one pixel inside the pill decides each case. The temporary folder has a unique
 * name for each test instance and Dispose removes it.
 */
namespace Desktop.Tests;

/// <summary>The real executable as a player starts it, and with the developer's opt-in.</summary>
[Collection(WindowCollection.Name)]
public sealed class StageSmokeTests : IDisposable
{
    // The RESET pill's red, and a point inside it (window pixels at 1280×720).
    private static readonly (byte R, byte G, byte B) ResetRed = (0xE0, 0x32, 0x3C);
    private const int ResetX = 700;
    private const int ResetY = 591;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-stage-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_developers_build_offers_RESET_on_the_main_menu(bool testing)
    {
        Display.Require();
        var shot = Path.Combine(_dir, "menu.png");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "notifications.json"), "{ \"Permission\": \"Denied\", \"Pending\": [] }");
        string[] args = ["--frames", "420", "--screenshot", shot, "--data-dir", data];

        var result = GameExecutable.Run(testing ? [.. args, "--testing"] : args);

        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}.\n{result.Stderr}");
        var pixel = Screenshot.Load(shot).At(ResetX, ResetY);
        // The comparison binds before the equality, so a red pixel (distance 40 or less) is
        // demanded with the flag and forbidden without it.
        Assert.True(testing == Screenshot.Distance(pixel, ResetRed) <= 40,
            $"RESET should {(testing ? "" : "not ")}be at ({ResetX}, {ResetY}): the pixel there is {pixel}.");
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
