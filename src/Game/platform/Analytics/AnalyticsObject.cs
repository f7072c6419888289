using Engine;

namespace OrvoWorks.Platform.Analytics;

/// <summary>
/// The analytics SDK's presence in the scene: it marks the session's pauses and resumes, which
/// only a scene object hears about.
/// </summary>
public sealed class AnalyticsObject : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        if (AnalyticsSdk.Instance is JsonLinesAnalytics recorder)
        {
            recorder.AddSessionEvent(paused ? "pause" : "resume");
        }
    }
}
