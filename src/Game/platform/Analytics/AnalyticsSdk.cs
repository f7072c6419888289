using Engine;

namespace OrvoWorks.Platform.Analytics;

/// <summary>
/// Where the game finds the analytics SDK (our JSON-lines recorder unless a host or test put in
/// another), and the SDK's own object template among the built-in resources.
/// </summary>
public static class AnalyticsSdk
{
    /// <summary>Resource path of the SDK's object template.</summary>
    public const string TemplatePath = "Platform/Analytics/AnalyticsObject";

    private static IAnalyticsSdk? s_instance;

    public static IAnalyticsSdk Instance
    {
        get => s_instance ??= new JsonLinesAnalytics();
        set => s_instance = value;
    }

    /// <summary>The JSON-lines recorder when it is the SDK in use, for tests.</summary>
    public static JsonLinesAnalytics? Local => s_instance as JsonLinesAnalytics;

    /// <summary>Make the SDK's object template loadable by path.</summary>
    public static void RegisterResources() =>
        Resources.Register(TemplatePath, () => new Template("Analytics", root => root.AddComponent<AnalyticsObject>()));

    static AnalyticsSdk() => EngineRuntime.RegisterStaticReset(Reset);

    /// <summary>Forget the SDK and close its file (between test runs).</summary>
    internal static void Reset()
    {
        (s_instance as IDisposable)?.Dispose();
        s_instance = null;
    }
}
