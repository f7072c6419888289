namespace OrvoWorks.AdWeave;

/// <summary>
/// The interval-ad rhythm of one application, as kept in the web service's configuration file:
/// a normal interval per store and a second one that takes over after a number of interstitials.
/// </summary>
[Serializable]
public class AdConfig
{
    public string? BundleId;

    /// <summary>Seconds between interval ads on the Google and Amazon stores.</summary>
    public float GoogleInterval;

    /// <summary>Seconds between interval ads on the Apple store.</summary>
    public float AppleInterval;

    /// <summary>Closed network interstitials after which the threshold intervals apply.</summary>
    public int ImpressionThreshold;

    public float GoogleInterval_Threshold;

    public float AppleInterval_Threshold;
}
