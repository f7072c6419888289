using Engine;
using OrvoWorks.Content;
using OrvoWorks.Shared;

namespace Game.Tests.Fuzz;

/// <summary>
/// A fresh game for one fuzz target, usable from a test and from the long-running fuzz program
/// alike: the statics of a new process, a data folder of its own, the shipped resources, and a
/// headless engine when the parser lives on a component. The game's own log lines are off (they
/// would cost more than the parsing); a target that checks a line turns them back on.
/// </summary>
public sealed class FuzzWorld : IDisposable
{
    private readonly bool _echo;

    private FuzzWorld(bool withEngine)
    {
        _echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        EngineRuntime.ResetStatics();
        DataFolder = Path.Combine(Path.GetTempPath(), "game-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Resources.Reset();
        Resources.RootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
        Prefs.Reset();
        Log.Clear();
        if (withEngine)
        {
            Host = new HeadlessHost(DataFolder);
            GameContent.Register();
        }
        SharedUtils.EnableLogs = false;
    }

    public string DataFolder { get; }

    public HeadlessHost? Host { get; }

    public static FuzzWorld Open(bool withEngine = false) => new(withEngine);

    public void Dispose()
    {
        Host?.Dispose();
        EngineRuntime.ResetStatics();
        Log.Clear();
        Log.EchoToConsole = _echo;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
