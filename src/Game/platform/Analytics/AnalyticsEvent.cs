namespace OrvoWorks.Platform.Analytics;

/// <summary>
/// One recorded event. <see cref="Category"/> is "session", "progression" or "ad"; for a
/// progression <see cref="Action"/> is its status and <see cref="Names"/> its one or two names;
/// for an ad, <see cref="Action"/> is show or clicked, with the kind, the ad SDK and the placement.
/// </summary>
public sealed record AnalyticsEvent(
    int Sequence,
    string Category,
    string Action,
    IReadOnlyList<string> Names,
    AdKind? AdKind = null,
    string? AdSdkName = null,
    string? Placement = null);
