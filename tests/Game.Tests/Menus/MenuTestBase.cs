using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Content.Framework;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Platform.Native;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Menus;

/// <summary>
/// Menu tests: the game's scenes in a headless run, with a save file written beforehand when a
/// test needs one, the web service out of reach, and helpers to click through the screens and
/// read what they show and what they saved.
/// </summary>
public abstract class MenuTestBase : SceneTestBase
{
    protected MenuTestBase()
    {
        // Nothing listens on the discard port: the ad layer's start-up requests fail at once.
        AWSettings.Instance.WebServiceURL = "http://127.0.0.1:9/";
        AWSettings.Instance.RegionCheckURL = "http://127.0.0.1:9/getconfig/pubvendors";
        STGSettings.Instance.WebServiceURL = "http://127.0.0.1:9/";
        STGSettings.Instance.ConnectivityCheckURL = "http://127.0.0.1:9/connectivity";
        // A quick background load keeps the loading screen's runs short; tests that time it set their own.
        SceneManager.BackgroundLoadSeconds = 0.2f;
    }

    protected static GameManager Manager => GameManager.Instance;

    protected static string ActiveScene => SceneManager.GetActiveScene().Name;

    protected string SavePath => Path.Combine(DataFolder, "SavedGame.json");

    /// <summary>Write a valid save file as an earlier run would have left it; the run starts without a record.</summary>
    protected void WriteSave(int level = 1, int coins = 0, int gems = 0, params bool[] players)
    {
        SaveData.Instance = new SaveData { Level = level, Coins = coins, Gems = gems };
        SaveData.Instance.PlayersData.AddRange(players.Select(p => new PlayerData(p)));
        STG_SaveSystem.SaveProgress();
        SaveData.Instance = null;
    }

    /// <summary>The save file as it is on disk now.</summary>
    protected SaveData ReadSave()
    {
        Assert.True(File.Exists(SavePath), "no save file");
        return Json.FromJson<SaveData>(File.ReadAllText(SavePath))!;
    }

    /// <summary>Load a scene and run a few frames so that its first updates have happened.</summary>
    protected void Open(string scene)
    {
        Host.LoadScene(scene);
        Host.Step(3);
        Assert.Equal(scene, ActiveScene);
    }

    /// <summary>Run until the named scene is the active one and the fade has cleared from it.</summary>
    protected void ArriveAt(string scene, float maxSeconds = 5f)
    {
        Assert.True(Host.RunUntil(() => ActiveScene == scene, maxSeconds), $"still in {ActiveScene}, expected {scene}");
        Host.RunFor(OrvoWorks.Content.FaderOverlay.FadeSeconds + 0.1f);
    }

    /// <summary>Click a control by its name; the test fails when it is not there or cannot be clicked.</summary>
    protected void Click(string control) => Assert.True(Host.Click(control), $"could not click '{control}' in {ActiveScene}");

    protected static T Find<T>() where T : class => SceneObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    protected static SceneObject FindObject(string name) =>
        SceneObject.FindObjectsOfType<Component>(includeInactive: true).Select(c => c.SceneObject).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException("no object " + name);

    protected static bool IsShown(string name) => FindObject(name).ActiveInHierarchy;

    protected static string TextOf(string name) => FindObject(name).GetComponentInChildren<Text>(includeInactive: true)!.Content;

    /// <summary>The sound controller as the first scene brings it, with its clips, players and mixer.</summary>
    protected static STG_SFXController AddSoundController() => FrameworkObjects.BuildSoundController();

    /// <summary>Alerts the native kit has shown in this run, oldest first.</summary>
    protected static IReadOnlyList<AlertDialog> Alerts => NativeServices.Local?.AlertHistory ?? [];

    protected static AlertDialog? OpenAlert => NativeServices.Local?.CurrentAlert;

    /// <summary>Scene loads the fader has been asked for and not yet carried out.</summary>
    protected static int PendingFades => global::FadeSystem.Instance?.OnSceneLoaded?.GetInvocationList().Length ?? 0;

    /// <summary>Start the ad layer with the local network right away (no consent, no data fetch), logs on.</summary>
    protected void StartAdLayer()
    {
        AdMediationSdk.Instance = LocalAdNetwork.Create(new LocalAdNetworkOptions { InitSeconds = 0.1f, FillRate = 0f, TestAds = true });
        GameManager.Instance.InitializeGame();
        SharedUtils.EnableLogs = true;
        Host.Step();
        global::AdWeave.Instance!.InitializeMediation();
        Assert.True(Host.RunUntil(() => global::AdWeave.Instance!.IsInitialized, 5f), "the ad SDK did not start");
    }

    private const string Prefix = "Stagecraft: ";

    /// <summary>Ad requests that got through to the layer, in order, as the dispatch logs them.</summary>
    protected static List<string> AdRequests() =>
        Log.Entries.Select(e => e.Message)
            .Where(m => m.Contains("Called ---------->", StringComparison.Ordinal))
            .Select(m => m.StartsWith(Prefix, StringComparison.Ordinal) ? m[Prefix.Length..] : m)
            .ToList();
}
