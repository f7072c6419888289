/*
 * Starts the desktop game from the command line. Main parses the arguments, answers a help
 * request, checks any given data folder, sets the product identity and then hands the host a
 * callback that starts the game content. Exit code 2 means refused arguments or folder, 1 an
 * unavailable window, 0 help shown or a normal end.
 */
using Engine;
using Engine.Raylib;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        // Handled before the folder check, so help prints with code 0 even when the given folder
        // would be refused.
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        // The game writes into the folder and its cache clears folders there: not into someone's documents.
        if (options.DataDir is { } dataDir && !OrvoWorks.Stagecraft.GameDataFolder.CanUse(dataDir, [DesktopSettings.FileName], out var refusal))
        {
            Console.Error.WriteLine(refusal);
            return 2;
        }

        Application.ProductName = "Traffic Police Rider";
        Application.CompanyName = "Zunder";
        Application.Version = "1.0.0";
        Application.Identifier = "com.zunder.trafficpolicerider";

        try
        {
            // A player's build plays the shipped settings' stage; --testing opts in to the developer's.
            var stage = options.Testing ? OrvoWorks.Stagecraft.Settings.Stage.TESTING : (OrvoWorks.Stagecraft.Settings.Stage?)null;
            RaylibHost.Run(options with { IconPng = Icon() }, () => OrvoWorks.Content.GameContent.Start(stage));
        }
        catch (WindowUnavailableException ex)
        {
            // Other exception types are not caught here and leave Main.
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        return 0;
    }

    private static byte[]? Icon()
    {
        using var stream = typeof(Program).Assembly.GetManifestResourceStream("icon.png");
        // Null when no resource has exactly this name; the options then carry no icon.
        if (stream is null)
        {
            return null;
        }
        var bytes = new byte[stream.Length];
        // A single Read may return fewer bytes than asked; this fills the array or throws.
        stream.ReadExactly(bytes);
        return bytes;
    }
}
