using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;

namespace OrvoWorks.OrvoAds;

/// <summary>The address prefix of every creative file.</summary>
public static class OrvoURLs
{
    private const string AdsFolder = "orvoads/ads/";

    private static string? s_adBase;

    /// <summary>
    /// The ads base: the web service root followed by "orvoads/ads/" until the base-URL reply
    /// replaces it with the creative store's root. The root is read on first use, so that the
    /// settings in force then (a test's, the server's) apply.
    /// </summary>
    public static string AD_BASE
    {
        get => s_adBase ??= Below(AWSettings.Instance.WebServiceURL);
        set => s_adBase = value;
    }

    /// <summary>The ads base below a root address (the reply is not trimmed), with or without its trailing slash.</summary>
    public static string Below(string root) => WebAddress.Join(root, AdsFolder);

    static OrvoURLs() => EngineRuntime.RegisterStaticReset(Reset);

    internal static void Reset() => s_adBase = null;
}
