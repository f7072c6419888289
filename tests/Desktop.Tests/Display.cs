namespace Desktop.Tests;

internal static class Display
{
    /// <summary>Fails the test with a clear reason when no X display is there to open a window on.</summary>
    public static void Require()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("No display: DISPLAY is not set. Run the window tests under a display, e.g. `bash test.sh` (it starts Xvfb).");
        }
    }
}
