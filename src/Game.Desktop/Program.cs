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
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        Application.ProductName = "Traffic Police Rider";
        Application.CompanyName = "Zunder";
        Application.Version = "1.0.0";
        Application.Identifier = "com.zunder.trafficpolicerider";

        try
        {
            // A player's build plays the shipped settings' stage; --testing opts in to the developer's.
            RaylibHost.Run(options, () => OrvoWorks.Content.GameContent.Start(options.Testing ? OrvoWorks.Stagecraft.Settings.Stage.TESTING : null));
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        return 0;
    }
}
