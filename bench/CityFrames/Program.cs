/*
 * Measures frame times of the game in a real window and prints them as table rows. Main turns the
 * arguments into host options and hands them to Sandbox or Gameplay. Both go through Measure,
 * which runs the window host with a startup callback that loads a scene and, once that scene is
 * active, adds a director object to drive it. Gameplay then passes the snapshot its director took
 * to BareLoop, so its ratios compare the same view drawn two ways. The exit code is 0 after a full
 * run, 1 when a window or scene did not come up as needed, and 2 for bad arguments.
 */
using System.Globalization;
using Engine;
using Engine.Raylib;
using OrvoWorks.Content;
using OrvoWorks.Content.City;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;

namespace CityFrames;

/// <summary>
/// Frame times of the window host, under a display (Xvfb on a server). Two runs:
/// <list type="bullet">
/// <item><c>sandbox</c> (the default): the city sandbox, riding through the city with the
/// scripted rider, with full traffic and with traffic off.</item>
/// <item><c>gameplay</c>: the gameplay scene with full traffic and a duty in progress, then the
/// same view drawn by a bare Raylib-cs loop, and the ratio of the two.</item>
/// </list>
/// </summary>
public static class Program
{
    private const string Usage = """
        Usage: CityFrames [sandbox|gameplay] [options]
          --frames N          measured frames (default 900 for sandbox, 600 for gameplay)
          --warmup N          frames before measuring (default 120)
          --traffic on|off|both   sandbox only (default both)
          --fixed-step S      game time per frame in seconds (gameplay default 1/60; sandbox: real time)
          --split             time the parts of a frame, waiting for the GPU after each
          --msaa              open the window with 4x multisampling
          --size WxH          window size in pixels (default 1280x720; the display must be as large)
          --screenshot FILE   save the last frame of the (last) game run
        """;

    public static int Main(string[] args)
    {
        var mode = "sandbox";
        // Stays null until the whole command line is read, because the default depends on the mode
        // and the mode may come after other options: 900 frames for sandbox, 600 for gameplay.
        int? frames = null;
        var warmup = 120;
        var modes = new List<bool> { true, false };
        string? shot = null;
        float? fixedStep = null;
        var split = false;
        var msaa = false;
        var size = WindowSize.Default;
        try
        {
            // Options with a value advance i themselves through ++i. When the value is missing,
            // the index runs past the array and the catch below answers with the usage text. A
            // repeated option overwrites the earlier one.
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "sandbox" or "gameplay":
                        mode = args[i];
                        break;
                    case "--frames":
                        frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--warmup":
                        warmup = int.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--traffic":
                        // Any word other than on or off, not just both, selects the two runs, with
                        // traffic first.
                        modes = args[++i] switch
                        {
                            "on" => [true],
                            "off" => [false],
                            _ => [true, false],
                        };
                        break;
                    case "--fixed-step":
                        fixedStep = float.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--split":
                        split = true;
                        break;
                    case "--msaa":
                        msaa = true;
                        break;
                    case "--size":
                        // Parse gives null for text it cannot read; throwing FormatException sends
                        // that down the same path as a malformed number, to the usage text and
                        // exit code 2.
                        size = WindowSize.Parse(args[++i]) ?? throw new FormatException("--size needs WIDTHxHEIGHT");
                        break;
                    case "--screenshot":
                        shot = args[++i];
                        break;
                    default:
                        Console.Error.WriteLine(Usage);
                        return 2;
                }
            }
        }
        catch (Exception ex) when (ex is FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        Log.EchoToConsole = false;
        // A new GUID in the name gives each process its own data folder, so saves from an earlier
        // run cannot change what is measured.
        var data = Path.Combine(Path.GetTempPath(), "city-frames-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Audio = false, DataDir = data, Screenshot = shot, Msaa = msaa, FinishPhases = split, WindowSize = size };
        try
        {
            // Without --fixed-step the two modes differ: gameplay advances 1/60 s of game time a
            // frame however long the frame took, while sandbox passes null and runs in real time.
            return mode == "gameplay"
                ? Gameplay(options with { FixedDeltaTime = fixedStep ?? 1f / 60f }, warmup, frames ?? 600)
                : Sandbox(options with { FixedDeltaTime = fixedStep }, warmup, frames ?? 900, modes);
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        finally
        {
            try
            {
                // A folder that was never created raises DirectoryNotFoundException, which is an
                // IOException, so the catch below covers it and the exit code stands.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
                // Nothing was saved, or it is gone already.
            }
        }
    }

    private static int Sandbox(HostOptions options, int warmup, int frames, List<bool> modes)
    {
        Console.WriteLine(FormattableString.Invariant(
            $"City sandbox, {frames} frames after {warmup} warm-up frames, {options.WindowSize}, {(options.Msaa ? "4x multisampling" : "no multisampling")}, game time {(options.FixedDeltaTime is { } s ? $"{s:0.#####} s a frame" : "real")}."));
        Console.WriteLine(FrameStats.Header);
        var parts = new List<string>();
        foreach (var traffic in modes)
        {
            // Declared inside the loop so that each run's callbacks capture their own variable. It
            // stays null if the sandbox scene never becomes active, which the check after Measure
            // relies on.
            RideDirector? director = null;
            var stats = Measure(options, warmup, frames, () =>
            {
                GameContent.Register();
                // Subscribed before LoadScene so that the change to the sandbox is not missed; the
                // name test ignores other scenes.
                SceneManager.ActiveSceneChanged += (_, scene) =>
                {
                    if (scene.Name == CitySandboxScene.Name)
                    {
                        director = new SceneObject("Ride Director").AddComponent<RideDirector>(d => d.Traffic = traffic);
                    }
                };
                SceneManager.LoadScene(CitySandboxScene.Name);
            }, () => director?.Cars ?? 0, out var cars);
            if (director is null || stats.Count == 0)
            {
                Console.Error.WriteLine("The sandbox did not run.");
                return 1;
            }
            var name = traffic ? $"traffic full ({cars} cars, {director.Pedestrians} pedestrians)" : "traffic off";
            Console.WriteLine(stats.Row(name));
            // Held back until the loop ends, since a line of text between two rows would break the
            // table.
            parts.Add($"{name}: {stats.Parts()}");
        }
        Console.WriteLine();
        Console.WriteLine(options.FinishPhases ? "Parts of a frame, waiting for the GPU after each:" : "Parts of a frame (the GPU's work lands mostly in presenting; --split waits for it after each part):");
        parts.ForEach(Console.WriteLine);
        return 0;
    }

    private static int Gameplay(HostOptions options, int warmup, int frames)
    {
        Console.WriteLine(FormattableString.Invariant(
            $"Gameplay scene (day 2) with a duty in progress, then a bare Raylib-cs loop drawing the same view; {frames} frames after {warmup} warm-up frames each, {options.WindowSize}, game time {options.FixedDeltaTime:0.#####} s a frame."));
        GameplayDirector? director = null;
        var game = Measure(options, warmup, frames, () =>
        {
            GameContent.Register();
            var gm = GameManager.Instance;
            gm.SessionStartScene = Scenes.PlayerSelection;
            gm.CurrentLevel = 2; // the first day has the tutorial on top
            gm.CurrentPlayer = 1;
            gm.CurrentGameMode = GameMode.LevelMode;
            SceneManager.ActiveSceneChanged += (_, scene) =>
            {
                if (scene.Name == nameof(Scenes.GamePlay))
                {
                    // Counted in the director's own updates, 120 + 600 = 720 by default. If it
                    // gets fewer than that, Snapshot stays null and the check after Measure
                    // returns 1.
                    director = new SceneObject("Gameplay Director").AddComponent<GameplayDirector>(d => d.SnapshotFrame = warmup + frames);
                }
            };
            SceneManager.LoadScene(nameof(Scenes.GamePlay));
        }, () => SceneObject.FindObjectOfType<OrvoWorks.Platform.Gameplay.TrafficSystem>()?.Cars.Count ?? 0, out var cars);
        if (director?.Snapshot is not { } snapshot || game.Count == 0)
        {
            Console.Error.WriteLine("The gameplay scene did not run to its last frame.");
            return 1;
        }
        // Checked apart from the snapshot, because a run can reach its last frame with no duty
        // spawned, and its row would then claim a load that was not there.
        if (!director.DutySpawned)
        {
            Console.Error.WriteLine("No duty was put in progress.");
            return 1;
        }
        var size = options.WindowSize ?? WindowSize.Default;
        // Runs after the game's host has returned, with the same window size and frame counts.
        // Both bare runs filter the same snapshot in the same way, so the second discards its
        // count of drawn shapes; only the draw calls differ.
        var perShape = BareLoop.Run(snapshot, size, warmup, frames, instanced: false, out var drawn, out var perShapeCalls);
        var instanced = BareLoop.Run(snapshot, size, warmup, frames, instanced: true, out _, out var instancedCalls);

        Console.WriteLine(FrameStats.Header);
        Console.WriteLine(game.Row($"game: gameplay scene, {cars} cars, duty \"{director.DutyName}\""));
        Console.WriteLine(perShape.Row($"bare loop, DrawMesh a shape: {drawn} of {snapshot.Shapes.Count} shapes, {perShapeCalls} draw calls"));
        Console.WriteLine(instanced.Row($"bare loop, instanced: {drawn} shapes, {instancedCalls} draw calls"));
        Console.WriteLine();
        // Above 1 means the game's median frame takes longer: 6 ms against 2 ms prints 3.00.
        Console.WriteLine(FormattableString.Invariant($"Game / bare loop, DrawMesh a shape (median frame): {game.Median / perShape.Median:0.00}"));
        Console.WriteLine(FormattableString.Invariant($"Game / bare loop, instanced (median frame): {game.Median / instanced.Median:0.00}"));
        Console.WriteLine((options.FinishPhases ? "game, waiting for the GPU after each part: " : "game, the GPU's work landing mostly in presenting: ") + game.Parts());
        return 0;
    }

    /// <summary>Runs the window host for warm-up plus measured frames and collects the measured ones.</summary>
    private static FrameStats Measure(HostOptions options, int warmup, int frames, Action startup, Func<int> carsNow, out int cars)
    {
        var stats = new FrameStats();
        // A lambda cannot capture an out parameter, so the count goes through this local. It stays
        // 0 if the run ends before its last frame.
        var lastCars = 0;
        RaylibHost.Run(options with
        {
            Frames = warmup + frames,
            FrameTimings = t =>
            {
                // Begin falls on the last warm-up frame, so its processor time baseline excludes
                // the warm-up. With 120 and 900, frame 120 begins and frames 121 to 1020 are
                // added, which makes exactly 900.
                if (t.Frame == warmup)
                {
                    stats.Begin();
                }
                else if (t.Frame > warmup)
                {
                    stats.Add(t.Total.TotalMilliseconds, t);
                    if (t.Frame == warmup + frames)
                    {
                        // Read inside the last frame's callback, while the host is still running
                        // and the scene can still be asked.
                        lastCars = carsNow();
                    }
                }
            },
        }, startup);
        cars = lastCars;
        return stats;
    }
}
