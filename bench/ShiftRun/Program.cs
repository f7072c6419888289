using System.Diagnostics;
using System.Globalization;
using Engine;
using MakerService;
using OrvoWorks.AdWeave;
using OrvoWorks.Automation;
using OrvoWorks.Content;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;
using OrvoWorks.Stagecraft.Generic;
using OrvoWorks.Stagecraft.Settings;

// Plays whole shifts headless with the shift bot, as fast as the machine allows, with the ad layer,
// the house ads and the web-service stand-in on. Prints, per shift, the game time, the wall time,
// game seconds per wall second, managed memory, the process's peak working set and the number of
// live scene objects (survivors of scene changes included) once the menu is back; a soak is simply
// many shifts in a row. The first shifts (--warmup) are played and left out of the table, so that
// compiling the game's code does not count. --census adds, on the error stream, frames and
// allocations per shift and what the runtime holds at the end of each shift and back at the menu.
// --trace writes a hash of the scene every few frames, so that two builds can be shown to play the
// same game frame for frame.
RunOptions options;
try
{
    options = RunOptions.Parse(args);
}
catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(RunOptions.Usage);
    return 64;
}
if (options.Help)
{
    Console.WriteLine(RunOptions.Usage);
    return 0;
}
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

// Replies are seen a fixed spell of the host's clock after they were asked for (a few frames,
// longer than the stand-in usually takes), so that a seed and a frame step play the same shift
// on any machine, busy or not.
const double ReplyDelaySeconds = 0.1;
using var host = new HeadlessHost(dataDir) { FrameSeconds = options.Frame, ReplyDelaySeconds = ReplyDelaySeconds };
using var trace = options.Trace is { } tracePath ? new StreamWriter(tracePath) : null;
GameContent.Start();
if (!Settle(host, () => SceneManager.GetActiveScene().Name == nameof(Scenes.MainMenu), 60))
{
    Console.Error.WriteLine("the game did not reach the main menu");
    return 1;
}
Settle(host, () => false, 3);

Console.WriteLine($"day {options.Day}, {options.Shifts} shift(s) after {options.Warmup} warm-up shift(s) left out, frame {options.Frame.ToString("0.####", inv)} s, stand-in at {root}");
for (var warm = 1; warm <= options.Warmup; warm++)
{
    var w = PlayShift(warm, "warm-up " + warm.ToString(inv));
    if (w is null)
    {
        return 1;
    }
    Console.WriteLine(string.Create(inv,
        $"warm-up {warm}: {w.Duties} duties, {w.Outcome}, {w.GameSeconds:0} s of game time in {w.WallSeconds:0.00} s, {w.GameSeconds / w.WallSeconds:0} game s / wall s"));
}

Console.WriteLine("| Shift | Duties | Outcome | Game time | Wall time | Game s / wall s | Managed memory | Peak working set | Scene objects |");
Console.WriteLine("| ---: | ---: | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
var failures = 0;
var results = new List<ShiftResult>();
for (var shift = 1; shift <= options.Shifts; shift++)
{
    var r = PlayShift(shift, "shift " + shift.ToString(inv));
    if (r is null)
    {
        return 1;
    }
    results.Add(r);
    if (r.Outcome != "won")
    {
        failures++;
    }
    Console.WriteLine(string.Create(inv,
        $"| {shift} | {r.Duties} | {r.Outcome} | {r.GameSeconds:0} s | {r.WallSeconds:0.00} s | {r.GameSeconds / r.WallSeconds:0} | {r.ManagedBytes / 1048576.0:0.0} MB | {r.PeakWorkingSet / 1048576.0:0} MB | {r.SceneObjects} |"));
}
if (results.Count > 0)
{
    var rates = results.Select(r => r.GameSeconds / r.WallSeconds).ToList();
    var wonRates = results.Where(r => r.Outcome == "won").Select(r => r.GameSeconds / r.WallSeconds).ToList();
    var total = results.Sum(r => r.GameSeconds) / results.Sum(r => r.WallSeconds);
    Console.WriteLine(string.Create(inv,
        $"game s / wall s: {rates.Min():0} – {rates.Max():0} a shift, {total:0} over all {results.Count}; won shifts {wonRates.Count} of {results.Count}{(wonRates.Count > 0 ? $" ({wonRates.Min():0} – {wonRates.Max():0})" : "")}; peak working set {results[^1].PeakWorkingSet / 1048576.0:0} MB"));
}

try
{
    Directory.Delete(dataDir, recursive: true);
}
catch (IOException)
{
}
return failures == 0 ? 0 : 2;

// One shift from the menu and back to it. Warm-up shift N plays the draw of measured shift N.
ShiftResult? PlayShift(int number, string label)
{
    if (BotShift.Begin(host, options.Day, options.Seed is { } seed ? seed + number : null, out var error) is not { } bot)
    {
        Console.Error.WriteLine($"{label}: {error}");
        return null;
    }

    var gameStart = Time.GameTime;
    var framesBefore = Time.FrameCount;
    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    trace?.WriteLine(string.Create(inv, $"{label} starts at frame {Time.FrameCount} game {Time.GameTime:R}"));
    var cpuBefore = ThreadClock.Seconds();
    var wall = Stopwatch.StartNew();
    // Frames are counted too: a game whose clock stood still would otherwise be played for ever.
    var frameLimit = (long)Math.Ceiling(options.MaxShiftSeconds / options.Frame) * 4;
    while (!bot.Finished && bot.Trouble is null && Time.GameTime - gameStart < options.MaxShiftSeconds
        && Time.FrameCount - framesBefore < frameLimit)
    {
        host.Step();
        if (trace is not null && (Time.FrameCount - framesBefore) % options.TraceEvery == 0)
        {
            wall.Stop();
            trace.WriteLine(string.Create(inv, $"{label} frame {Time.FrameCount - framesBefore} game {Time.GameTime - gameStart:R} pose {PoseHash.OfActiveScene():x16}"));
            wall.Start();
        }
    }
    var wallSeconds = wall.Elapsed.TotalSeconds;
    var cpuSeconds = ThreadClock.Seconds() - cpuBefore;
    var gameSeconds = Time.GameTime - gameStart;
    if (options.Census)
    {
        var frames = Math.Max(1, Time.FrameCount - framesBefore);
        Console.Error.WriteLine(string.Create(inv,
            $"{label}: {frames} frames, {wallSeconds * 1e6 / frames:0} µs a frame{(cpuSeconds is { } cpu ? $" ({cpu * 1e6 / frames:0} µs of the main thread's processor time)" : "")}, {(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames:0} bytes allocated a frame"));
        Console.Error.WriteLine($"{label} at its end: {host.Runtime.TakeCensus()}");
    }
    var duties = Task_Manager.instance?.totalTasks ?? 0;
    var outcome = bot.Trouble is not null ? "trouble" : bot.Finished ? (STG_GameController.Instance?.LevelEnded == true ? "won" : "ended") : "timed out";
    if (outcome != "won")
    {
        Console.Error.WriteLine($"{label}: {outcome} {bot.Trouble}");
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
    if (options.Census)
    {
        Console.Error.WriteLine($"{label} back at the menu: {host.Runtime.TakeCensus()}");
    }
    return new ShiftResult(duties, outcome, gameSeconds, wallSeconds, managed, peak, objects);
}

// Frames of the host's clock until the condition holds, at most that many seconds of it. The
// replies of the stand-in come in on that clock too, so this needs no pause for them.
static bool Settle(HeadlessHost host, Func<bool> condition, double seconds)
{
    var frames = (int)Math.Ceiling(seconds / host.FrameSeconds);
    for (var i = 0; i < frames && !condition(); i++)
    {
        host.Step();
    }
    return condition();
}

internal sealed record ShiftResult(int Duties, string Outcome, double GameSeconds, double WallSeconds, long ManagedBytes, long PeakWorkingSet, int SceneObjects);

internal sealed record RunOptions(int Day, int Shifts, int Warmup, float Frame, int? Seed, float MaxShiftSeconds, bool Verbose, bool Census, bool Help, string? Trace = null, int TraceEvery = 60)
{
    public const string Usage = """
        ShiftRun: whole shifts played headless by the shift bot.
          --day N                the day played (one of the level table), and the saved level counter the duties are drawn by (6)
          --shifts N             measured shifts, one row each (1)
          --warmup N             shifts played first and left out of the table (1)
          --frame S              game seconds of one headless frame (0.01667); physics steps 0.02 s
          --seed N               seed of the duty draw; shift K draws with N + K (1)
          --random               an unseeded draw
          --max-shift-seconds S  game seconds after which a shift counts as timed out (3600; also after
                                 four times the frames those would take, should the game's clock stand still)
          --verbose              the game's log on the console
          --census               frames, allocations and the runtime's census per shift, on the error stream
          --trace FILE           every N frames of a shift, a hash of the active scene's poses into FILE (to compare two builds)
          --trace-every N        frames between two lines of the trace (60)
          --help                 this text
        Exit code: 0 all measured shifts won, 2 one of them did not, 1 the game did not start or played another day, 64 bad options.
        """;

    public static RunOptions Parse(string[] args)
    {
        var o = new RunOptions(6, 1, 1, 1f / 60f, 1, 3600f, false, false, false);
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--day" => o with { Day = DayOfTable(int.Parse(Next(), CultureInfo.InvariantCulture)) },
                "--shifts" => o with { Shifts = Positive(int.Parse(Next(), CultureInfo.InvariantCulture), "--shifts") },
                "--warmup" => o with { Warmup = NotNegative(int.Parse(Next(), CultureInfo.InvariantCulture), "--warmup") },
                "--frame" => o with { Frame = Seconds(float.Parse(Next(), CultureInfo.InvariantCulture), "--frame") },
                "--seed" => o with { Seed = int.Parse(Next(), CultureInfo.InvariantCulture) },
                "--random" => o with { Seed = null },
                "--max-shift-seconds" => o with { MaxShiftSeconds = Seconds(float.Parse(Next(), CultureInfo.InvariantCulture), "--max-shift-seconds") },
                "--verbose" => o with { Verbose = true },
                "--census" => o with { Census = true },
                "--trace" => o with { Trace = Next() },
                "--trace-every" => o with { TraceEvery = Positive(int.Parse(Next(), CultureInfo.InvariantCulture), "--trace-every") },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }

    /// <summary>A day the level table holds: the gameplay scene plays its first level for any other.</summary>
    private static int DayOfTable(int day) =>
        day >= 1 && day <= LevelTable.Days.Count ? day : throw new ArgumentException($"--day must be 1 to {LevelTable.Days.Count}, the days of the level table");

    private static int Positive(int value, string name) =>
        value > 0 ? value : throw new ArgumentException($"{name} must be at least 1");

    private static float Seconds(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentException($"{name} must be a number of seconds above 0");

    private static int NotNegative(int value, string name) =>
        value >= 0 ? value : throw new ArgumentException($"{name} must not be negative");
}
