using System.Diagnostics;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Content;
using OrvoWorks.Shared;

namespace Game.Tests.Privacy;

/// <summary>
/// Consent tests: a loopback server stands in for the region endpoint and the maker's web
/// service, and the game runs headless with the mediation layer's object in place.
/// </summary>
public abstract class ConsentTestBase : SceneTestBase
{
    public const string RegionPath = "getconfig/pubvendors";
    public const string BrandLinksPath = "aw/fetchPrivacyURL.php";

    public const string InArea = "{\"is_request_in_eea_or_unknown\":true}";
    public const string OutsideArea = "{\"is_request_in_eea_or_unknown\":false}";
    public const string PrivacyLink = "https://example.com/zunder/privacy";
    public const string TermsLink = "https://example.com/zunder/terms";

    private readonly List<HeadlessHost> _restartedHosts = new();

    protected ConsentTestBase()
    {
        Server = new LoopbackServer();
        Server.Answer(RegionPath, InArea);
        Server.Answer(BrandLinksPath, $"{{\"PrivacyPolicy\":\"{PrivacyLink}\",\"TOS\":\"{TermsLink}\"}}");
        Configure();
    }

    protected LoopbackServer Server { get; }

    /// <summary>The host of the current run (a restart replaces it).</summary>
    protected HeadlessHost Run => _restartedHosts.Count > 0 ? _restartedHosts[^1] : Host;

    protected global::AdWeave AdWeave => global::AdWeave.Instance ?? throw new InvalidOperationException("no AdWeave");

    protected AW_PrivacyConsent Consent => AdWeave.GetComponent<AW_PrivacyConsent>() ?? throw new InvalidOperationException("consent not started");

    protected static int? StoredKey => Prefs.HasKey("ConsentGiven") ? Prefs.GetInt("ConsentGiven") : null;

    /// <summary>The stored key as a fresh process would read it from the file.</summary>
    protected int? StoredKeyOnDisk()
    {
        Prefs.Reset();
        return StoredKey;
    }

    /// <summary>Create the mediation layer's object and start consent, as the remote configuration does.</summary>
    protected void StartConsent()
    {
        if (global::AdWeave.Instance is null)
        {
            new SceneObject("AdWeave").AddComponent<global::AdWeave>();
        }
        AdWeave.Initialize();
    }

    /// <summary>Start consent and run until the region check has been decided.</summary>
    protected AW_PrivacyConsent StartConsentAndWaitForRegion()
    {
        StartConsent();
        return WaitForRegion();
    }

    /// <summary>Run until the region check of the started consent has been decided.</summary>
    protected AW_PrivacyConsent WaitForRegion()
    {
        Assert.True(StepUntil(() => Consent.ConsentInitialized), "the region check did not end");
        return Consent;
    }

    /// <summary>A new process on the same data folder: fresh statics, prefs read again from disk.</summary>
    protected void Restart()
    {
        EngineRuntime.ResetStatics();
        Prefs.Reset();
        Log.Clear();
        _restartedHosts.Add(new HeadlessHost(DataFolder));
        GameContent.Register();
        Configure();
    }

    /// <summary>
    /// Step frames until the condition holds, giving the request threads real time to answer; the
    /// bound only keeps a broken test from hanging.
    /// </summary>
    protected bool StepUntil(Func<bool> condition, double maxRealSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxRealSeconds)
        {
            if (condition())
            {
                return true;
            }
            Run.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    protected static bool Logged(string fragment) => Log.Contains(fragment);

    public override void Dispose()
    {
        foreach (var h in _restartedHosts)
        {
            h.Dispose();
        }
        Server.Dispose();
        base.Dispose();
    }

    private void Configure()
    {
        SharedUtils.EnableLogs = true;
        AWSettings.Instance.WebServiceURL = Server.Root;
        AWSettings.Instance.RegionCheckURL = Server.Root + RegionPath;
    }
}
