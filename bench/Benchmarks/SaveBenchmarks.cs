/*
 * Times one save and one load against a throwaway folder under the temp directory. Setup redirects
 * Application.PersistentDataPath there, saves a filled record and checks that it reads back, so
 * LoadProgress has a file before either benchmark runs. The record passes through the static
 * SaveData.Instance, as the save and load calls take no arguments.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using OrvoWorks.Stagecraft;

namespace Benchmarks;

/// <summary>Writing and reading the save file of a player some way into the game.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SaveBenchmarks
{
    private string _dataFolder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _dataFolder = Path.Combine(Path.GetTempPath(), "save-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Application.PersistentDataPath = _dataFolder;
        SaveData.Instance = TypicalRecord();
        STG_SaveSystem.SaveProgress();

        // The load benchmark must measure a good load, not the reset of a rejected file.
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();
        // These numbers mirror TypicalRecord, so change both together; a blank record left by a
        // failed load does not match and stops the run.
        if (SaveData.Instance is not { Level: 7, Coins: 12_450, PlayersData.Count: 3 })
        {
            throw new InvalidOperationException("The save file written in set-up did not load back.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void SaveProgress() => STG_SaveSystem.SaveProgress();

    [Benchmark]
    public SaveData? LoadProgress()
    {
        // Starting blank keeps the previous iteration's record out of the result; this allocation
        // is part of the measured cost.
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();
        return SaveData.Instance;
    }

    private static SaveData TypicalRecord() =>
        new(level: 7, coins: 12_450, gems: 35, [new PlayerData(true), new PlayerData(true), new PlayerData(false)], orvoAdsCounter: 4, orvoAdsConditionalCounter: 2)
        {
            MusicVolume = 0.8f,
            SFXVolume = 0.6f,
            GraphicsQuality = 1,
        };
}
