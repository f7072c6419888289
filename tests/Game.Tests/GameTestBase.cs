using Engine;

namespace Game.Tests;

/// <summary>
/// Base of the game tests: every test starts from the statics of a fresh process, an empty data
/// folder of its own, an empty log and the shipped resources.
/// </summary>
[Collection("GameState")]
public abstract class GameTestBase : IDisposable
{
    /// <summary>The built-in resources as shipped (the game project copies them beside the tests).</summary>
    protected static readonly string ShippedResources = Path.Combine(AppContext.BaseDirectory, "Resources");

    protected GameTestBase()
    {
        EngineRuntime.ResetStatics();
        DataFolder = Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Resources.Reset();
        Resources.RootFolder = ShippedResources;
        Prefs.Reset();
        Log.Clear();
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
