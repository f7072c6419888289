using Engine;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests;

/// <summary>
/// Base of the game tests: every test starts from the statics of a fresh process, an empty data
/// folder of its own, an empty log and the shipped resources, in the developer's stage (TESTING,
/// whatever the shipped settings say: the tests drive the debug keys and panels). A test of the
/// player's build chooses PRODUCTION itself.
/// </summary>
[Collection("GameState")]
public abstract class GameTestBase : IDisposable
{
    /// <summary>The built-in resources as shipped (the game project copies them beside the tests).</summary>
    protected static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "Resources");

    protected GameTestBase()
    {
        EngineRuntime.ResetStatics();
        STGSettings.StageOfRun = Stage.TESTING;
        DataFolder = Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Resources.Reset();
        Resources.RootFolder = ShippedResources;
        Prefs.Reset();
        Log.Clear();
    }

    /// <summary>
    /// The framework's whole advertising flow, for the tests of that flow: every placement of the
    /// shipped list switched on with its kind, and the gameplay screen's own advertisements (after
    /// each duty, after a minute of free play, the banner over play) on. The shipped settings
    /// leave play free of them.
    /// </summary>
    protected static void EveryPlacementOn()
    {
        var settings = STGSettings.Instance;
        foreach (var placement in settings.AdPlacement!)
        {
            placement.Use = true;
        }
        settings.GameplayAds = new GameplayAdRules();
    }

    /// <summary>This test's persistent data folder.</summary>
    protected string DataFolder { get; }

    /// <summary>A fresh, empty folder to use as the resource root instead of the shipped one.</summary>
    protected string UseEmptyResourceRoot()
    {
        var root = Path.Combine(DataFolder, "resources-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Resources.RootFolder = root;
        return root;
    }

    public virtual void Dispose()
    {
        EngineRuntime.ResetStatics();
        Resources.RootFolder = ShippedResources;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder does not fail a test.
        }
        GC.SuppressFinalize(this);
    }
}
