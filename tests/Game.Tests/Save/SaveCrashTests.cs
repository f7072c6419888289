/*
 * Repeats one cycle: start the SaveLoop tool as a separate process on the test's data folder, let
 * it save for a few random milliseconds, kill it, then read the result twice, once as plain JSON
 * and once through the game's own LoadProgress. Both readings must agree and match a record the
 * loop writes. RunAndKillAsync returns only when the process has exited, so the reads do not race
 * with a writer. The test does not empty the folder between cycles, so temporary files can pile up
 * and each load has to cope with them.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using OrvoWorks.Stagecraft;
using SaveLoop;
using Xunit.Abstractions;

namespace Game.Tests.Save;

/// <summary>
/// Kills a process that saves without pause, at random moments, and checks that what it leaves is
/// always one whole record that loads: never a torn or half-renamed file that the tamper check
/// would throw away with the player's progress.
/// </summary>
[Collection("GameState")]
public class SaveCrashTests : GameTestBase
{
    /// <summary>
    /// Must stay in step with the wording the game logs; otherwise the check that it is absent
    /// would pass without proving anything.
    /// </summary>
    private const string ModificationWarning = "Save file modification detected, Resetting your progress !";
    private const int Kills = 25;
    /// <summary>
    /// Applies separately to the wait for readiness and to the wait for exit after the kill.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);

    private static string SaveLoopDll => Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll");

    private readonly ITestOutputHelper _output;

    public SaveCrashTests(ITestOutputHelper output)
    {
        _output = output;
    }

    private string SavePath => Path.Combine(DataFolder, "SavedGame.json");

    [Fact]
    public async Task A_save_loop_killed_at_any_moment_leaves_a_whole_record_that_loads()
    {
        Assert.True(File.Exists(SaveLoopDll), $"The save loop tool is not beside the tests at {SaveLoopDll}; build the solution.");
        // The seed appears in every failure message, so the same delays can be generated again,
        // though the exact moment of a kill still depends on scheduling.
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var loaded = new HashSet<int>();

        for (var kill = 1; kill <= Kills; kill++)
        {
            var at = $"kill {kill} of {Kills} (seed {seed})";
            // The upper bound of Next is exclusive, so the loop runs 5 to 80 ms, counted from its
            // ready signal.
            await RunAndKillAsync(TimeSpan.FromMilliseconds(random.Next(5, 81)), at);

            // Read before LoadProgress runs, so the file is judged exactly as the kill left it.
            var fileCoins = CoinsInSaveFile(at);
            Assert.True(fileCoins >= LoopRecords.FirstCoins, $"{at}: the file holds {fileCoins} coins, not a record of the loop.");

            // What the game does at start, on whatever the kill left behind, temporary files included.
            Log.Clear();
            // A fresh object keeps the values of the previous cycle from passing for loaded ones.
            SaveData.Instance = new SaveData();
            STG_SaveSystem.LoadProgress();
            Assert.False(Log.Contains(ModificationWarning), $"{at}: the save was thrown away as modified.");
            var record = SaveData.Instance;
            Assert.True(record.Coins >= LoopRecords.FirstCoins, $"{at}: loaded {record.Coins} coins, not a record of the loop.");
            // Looks at the record as a whole: a plausible coin count beside a level or players
            // from another save gives no number.
            var number = LoopRecords.NumberOf(record);
            Assert.True(number is not null, $"{at}: loaded a record the loop never wrote (coins {record.Coins}, level {record.Level}, {record.PlayersData.Count} players).");
            Assert.Equal(fileCoins, record.Coins);
            loaded.Add(number.Value);
        }

        // One is taken off for the save file itself. The figure is only reported; leftovers do not
        // fail the test.
        var leftovers = Directory.GetFiles(DataFolder).Length - 1;
        _output.WriteLine($"{Kills} kills (seed {seed}): {loaded.Count} distinct records loaded, {leftovers} temporary files left behind.");

        // The kills fell on different moments of the loop, not always before its first save.
        Assert.True(loaded.Count > 1, $"Every kill left record {string.Join(", ", loaded)}.");
    }

    private int CoinsInSaveFile(string at)
    {
        Assert.True(File.Exists(SavePath), $"{at}: there is no save file.");
        var text = File.ReadAllText(SavePath);
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.GetProperty("Coins").GetInt32();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Torn text, a missing Coins, a value of the wrong kind and a number that does not fit
            // an int all end here. Assert.Fail itself throws, so the line after it is not reached.
            Assert.Fail($"{at}: the save file is not a whole record ({ex.Message}): \"{text}\"");
            throw;
        }
    }

    private async Task RunAndKillAsync(TimeSpan runFor, string at)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Order matters: the host takes the first argument as the program to run and passes the
        // rest on to it.
        start.ArgumentList.Add(SaveLoopDll);
        start.ArgumentList.Add(DataFolder);

        // Either the "ready" line or an early exit completes this, and the Try methods let the
        // first one win; the exit caused by the kill then changes nothing. Continuations run
        // asynchronously so that the test does not resume on the thread raising the event.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        using var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "ready")
            {
                ready.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };
        // Without this, a tool that crashes on start would be noticed only after the full wait.
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("the save loop exited before it was ready"));

        Assert.True(process.Start(), $"{at}: the save loop did not start.");
        try
        {
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                await ready.Task.WaitAsync(s_wait);
            }
            catch (Exception ex) when (ex is TimeoutException or InvalidOperationException)
            {
                Assert.Fail($"{at}: the save loop was not ready ({ex.Message}). Its errors: {errors}");
            }
            await Task.Delay(runFor);
            // A loop that ended by itself was not interrupted while saving, so the cycle would
            // prove nothing.
            Assert.False(process.HasExited, $"{at}: the save loop stopped by itself. Its errors: {errors}");
        }
        finally
        {
            // Also reached when an assertion above fails, so no loop is left writing to the
            // folder.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            using var timeout = new CancellationTokenSource(s_wait);
            try
            {
                // Kill only requests the end; the files may be read once the process has really
                // exited.
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail($"{at}: the save loop did not exit within {s_wait.TotalSeconds} s of the kill.");
            }
        }
    }

    // The host that runs these tests, so the tool runs on the same runtime.
    private static string DotnetHost()
    {
        // Tried in order: the host named by the environment, if that file exists; this process, if
        // it is dotnet itself and not a test runner's own executable; and last the bare name,
        // found through the search path.
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }
        return "dotnet";
    }
}
