using System.Diagnostics;
using System.Globalization;
using Engine;
using MakerService;
using OrvoWorks.AdWeave;
using OrvoWorks.Content;
using OrvoWorks.Content.Bot;
using OrvoWorks.Content.GamePlay;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

// Plays whole shifts headless with the shift bot, as fast as the machine allows, with the ad layer,
// the house ads and the web-service stand-in on. Prints, per shift, the game time, the wall time,
// game seconds per wall second, managed memory, the process's peak working set and the number of
// live scene objects (survivors of scene changes included) once the menu is back; a soak is simply
// many shifts in a row. --census adds, on the error stream, frames and allocations per shift and
// what the runtime holds at the end of each shift and back at the menu.
var options = RunOptions.Parse(args);
var inv = CultureInfo.InvariantCulture;

var dataDir = Path.Combine(Path.GetTempPath(), "shift-run-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDir);
await using var service = await MakerServiceHost.StartAsync();

Application.PersistentDataPath = dataDir;
Log.EchoToConsole = options.Verbose;
var root = service.BaseUrl;
STGSettings.Instance.WebServiceURL = root;
STGSettings.Instance.ConnectivityCheckURL = service.Url("connectivity");
AWSettings.Instance.WebServiceURL = root;
AWSettings.Instance.RegionCheckURL = service.Url("getconfig/pubvendors");

using var host = new HeadlessHost(dataDir) { FrameSeconds = options.Frame };
GameContent.Start();
if (!Settle(host, () => SceneManager.GetActiveScene().Name == nameof(Scenes.MainMenu), 60))
{
    Console.Error.WriteLine("the game did not reach the main menu");
    return 1;
}
Settle(host, () => false, 3);

Console.WriteLine($"day {options.Day}, {options.Shifts} shift(s), frame {options.Frame.ToString("0.####", inv)} s, stand-in at {root}");
Console.WriteLine("| Shift | Duties | Outcome | Game time | Wall time | Game s / wall s | Managed memory | Peak working set | Scene objects |");
Console.WriteLine("| ---: | ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
var failures = 0;
for (var shift = 1; shift <= options.Shifts; shift++)
{
    var gm = GameManager.Instance;
    gm.SessionStartScene = Scenes.PlayerSelection;
    gm.CurrentLevel = options.Day;
    gm.CurrentPlayer = 1;
    gm.CurrentGameMode = GameMode.LevelMode;
    host.LoadScene(nameof(Scenes.GamePlay));
    host.Step();
    host.Click(GamePlayScreen.StartShiftButtonName);
    if (Task_Manager.instance is { } tm && options.Seed is { } seed)
    {
        tm.Random = new Random(seed + shift);
    }

    var parts = SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!;
    var rider = new SceneObject("Scripted Rider").AddComponent<ScriptedRider>(r =>
    {
        r.Bike = parts.Rig.Bike.Controller;
        r.Walker = parts.Rig.Walker.Motor;
        r.Controls = parts.Rig.Input;
        r.Roads = parts.City.Roads;
    });
    var bot = new SceneObject("Shift Bot").AddComponent<ShiftBot>(b =>
    {
        b.Parts = parts;
        b.Rider = rider;
    });
    host.Step();
    bot.PlayShift();

    var gameStart = Time.GameTime;
    var framesBefore = Time.FrameCount;
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var wall = Stopwatch.StartNew();
    while (!bot.Finished && bot.Trouble is null && Time.GameTime - gameStart < options.MaxShiftSeconds)
    {
        host.Step();
    }
    var wallSeconds = wall.Elapsed.TotalSeconds;
    var gameSeconds = Time.GameTime - gameStart;
    if (options.Census)
    {
        var frames = Math.Max(1, Time.FrameCount - framesBefore);
        Console.Error.WriteLine(string.Create(inv,
            $"shift {shift}: {frames} frames, {wallSeconds * 1e6 / frames:0} µs a frame, {(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames:0} bytes allocated a frame"));
        Console.Error.WriteLine($"shift {shift} at its end: {host.Runtime.TakeCensus()}");
    }
    var duties = Task_Manager.instance?.totalTasks ?? 0;
    var outcome = bot.Trouble is not null ? "trouble" : bot.Finished ? (STG_GameController.Instance?.LevelEnded == true ? "won" : "ended") : "timed out";
    if (outcome != "won")
    {
        failures++;
        Console.Error.WriteLine($"shift {shift}: {outcome} {bot.Trouble}");
        foreach (var line in bot.Journal.TakeLast(25))
        {
            Console.Error.WriteLine("  " + line);
        }
    }

    // Let the end panel come up, then go back to the menu the way the home button does.
    host.RunFor(3f);
    host.LoadScene(nameof(Scenes.MainMenu));
    Settle(host, () => false, 2);
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    var managed = GC.GetTotalMemory(forceFullCollection: true);
    var peak = Process.GetCurrentProcess().PeakWorkingSet64;
    var objects = host.Runtime.SceneObjectCount;
    Console.WriteLine(string.Create(inv,
        $"| {shift} | {duties} | {outcome} | {gameSeconds:0} s | {wallSeconds:0.00} s | {gameSeconds / wallSeconds:0} | {managed / 1048576.0:0.0} MB | {peak / 1048576.0:0} MB | {objects} |"));
    if (options.Census)
    {
        Console.Error.WriteLine($"shift {shift} back at the menu: {host.Runtime.TakeCensus()}");
    }
}

try
{
    Directory.Delete(dataDir, recursive: true);
}
catch (IOException)
{
}
return failures == 0 ? 0 : 2;

// Frames that give the request threads real time to answer.
static bool Settle(HeadlessHost host, Func<bool> condition, double realSeconds)
{
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed.TotalSeconds < realSeconds)
    {
        if (condition())
        {
            return true;
        }
        host.Step();
        Thread.Sleep(1);
    }
    return condition();
}

internal sealed record RunOptions(int Day, int Shifts, float Frame, int? Seed, float MaxShiftSeconds, bool Verbose, bool Census)
{
    public static RunOptions Parse(string[] args)
    {
        var o = new RunOptions(6, 1, 1f / 60f, 1, 3600f, false, false);
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--day" => o with { Day = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--shifts" => o with { Shifts = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--frame" => o with { Frame = float.Parse(Next(), CultureInfo.InvariantCulture) },
                "--seed" => o with { Seed = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--random" => o with { Seed = null },
                "--max-shift-seconds" => o with { MaxShiftSeconds = float.Parse(Next(), CultureInfo.InvariantCulture) },
                "--verbose" => o with { Verbose = true },
                "--census" => o with { Census = true },
                _ => throw new ArgumentException($"unknown option {args[i]}; options: --day N --shifts N --frame S --seed N --random --max-shift-seconds S --verbose --census"),
            };
        }
        return o;
    }
}
