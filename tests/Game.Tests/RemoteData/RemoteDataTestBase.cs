using System.Diagnostics;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.RemoteData;

/// <summary>
/// A scene test whose web service is a scripted loopback server: both settings assets point at
/// it, the connectivity probe included, so nothing leaves the machine.
/// </summary>
public abstract class RemoteDataTestBase : SceneTestBase
{
    // Only a guard against a hung test; no assertion depends on how long anything takes.
    private static readonly TimeSpan s_settleLimit = TimeSpan.FromSeconds(20);

    private readonly string _version = Application.Version;
    private readonly string _identifier = Application.Identifier;

    protected RemoteDataTestBase()
    {
        Service = new ScriptedWebService();
        PointSettingsAt(Service.Root);
        Service.On("connectivity", "ok");
        Log.EchoToConsole = false;
    }

    protected ScriptedWebService Service { get; }

    protected static void PointSettingsAt(string root)
    {
        STGSettings.Instance.WebServiceURL = root;
        STGSettings.Instance.ConnectivityCheckURL = root + "connectivity";
        AWSettings.Instance.WebServiceURL = root;
        AWSettings.Instance.RegionCheckURL = root + "getconfig/pubvendors";
    }

    /// <summary>
    /// Run frames that take no game or real time until <paramref name="condition"/> holds, giving
    /// the request threads the wall-clock time they need. The manual clock does not move.
    /// </summary>
    protected bool Settle(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < s_settleLimit)
        {
            if (condition())
            {
                return true;
            }
            Host.Step(0f);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Run zero-time frames for a short while so that any request already under way lands.</summary>
    protected void Drain(int milliseconds = 300)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Host.Step(0f);
            Thread.Sleep(2);
        }
    }

    protected static bool Logged(string fragment) => Log.Contains(fragment);

    protected static int LogCount(string fragment) => Log.Entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public override void Dispose()
    {
        base.Dispose();
        Service.Dispose();
        Log.EchoToConsole = true;
        Application.Version = _version;
        Application.Identifier = _identifier;
    }
}
