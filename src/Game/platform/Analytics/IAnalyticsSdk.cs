namespace OrvoWorks.Platform.Analytics;

/// <summary>
/// The analytics SDK as the game uses it: its settings (platforms and their keys), start-up, and
/// progression and ad events. Events sent before the start are dropped.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>The platform list and per-platform keys; set before <see cref="Initialize"/>.</summary>
    AnalyticsSettings Settings { get; }

    bool IsInitialized { get; }

    /// <summary>Start with the keys of the platform entry for <paramref name="platform"/>.</summary>
    void Initialize(AnalyticsPlatform platform);

    void AddProgressionEvent(ProgressionStatus status, string progression01);

    void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02);

    /// <summary>An ad shown or clicked: its kind, the SDK that served it and the placement.</summary>
    void AddAdEvent(AdAction action, AdKind kind, string adSdkName, string placement);
}

/// <summary>The platforms the SDK keeps keys for.</summary>
public enum AnalyticsPlatform
{
    Android,
    iPhone,
}

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum AdAction
{
    Show,
    Clicked,
}

public enum AdKind
{
    Banner,
    Interstitial,
    OfferWall,
    Video,
}
