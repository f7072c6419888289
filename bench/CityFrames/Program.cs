using System.Globalization;
using Engine;
using Engine.Raylib;
using OrvoWorks.Content;
using OrvoWorks.Content.City;

namespace CityFrames;

/// <summary>
/// Frame times of the city sandbox in the window host, riding through the city with the scripted
/// rider, with full traffic and with traffic off. Run under a display (Xvfb on a server):
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/CityFrames</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = 900;
        var warmup = 120;
        var modes = new List<bool> { true, false };
        string? shot = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--traffic":
                    modes = args[++i] switch
                    {
                        "on" => [true],
                        "off" => [false],
                        _ => [true, false],
                    };
                    break;
                case "--screenshot":
                    shot = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("Usage: CityFrames [--frames N] [--warmup N] [--traffic on|off|both] [--screenshot FILE]");
                    return 2;
            }
        }

        Log.EchoToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), "city-frames-" + Guid.NewGuid().ToString("N"));
        Console.WriteLine($"City sandbox, {frames} frames after {warmup} warm-up frames, 1280x720, quality level {QualitySettings.Level}.");
        Console.WriteLine("| Traffic | Cars | Pedestrians | Median frame | 95th percentile | Mean | Frames a second (median) | Processor time a frame |");
        Console.WriteLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var traffic in modes)
        {
            RideDirector? director = null;
            try
            {
                RaylibHost.Run(new HostOptions { Frames = frames + warmup, DataDir = data, Screenshot = shot }, () =>
                {
                    GameContent.Register();
                    SceneManager.ActiveSceneChanged += (_, scene) =>
                    {
                        if (scene.Name == CitySandboxScene.Name)
                        {
                            director = new SceneObject("Ride Director").AddComponent<RideDirector>(d =>
                            {
                                d.Traffic = traffic;
                                d.WarmupFrames = warmup;
                            });
                        }
                    };
                    SceneManager.LoadScene(CitySandboxScene.Name);
                });
            }
            catch (WindowUnavailableException ex)
            {
                Console.Error.WriteLine(ex.Message);
                return 1;
            }
            if (director is null || director.FrameSeconds.Count == 0)
            {
                Console.Error.WriteLine("The sandbox did not run.");
                return 1;
            }
            var sorted = director.FrameSeconds.Select(s => s * 1000.0).Order().ToArray();
            var median = sorted[sorted.Length / 2];
            var p95 = sorted[(int)(sorted.Length * 0.95)];
            var mean = sorted.Average();
            Console.WriteLine(FormattableString.Invariant(
                $"| {(traffic ? "full" : "off")} | {director.CarsAtEnd} | {director.PedestriansAtEnd} | {median:0.00} ms | {p95:0.00} ms | {mean:0.00} ms | {1000.0 / median:0} | {director.CpuMsPerFrame:0} ms |"));
        }
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
