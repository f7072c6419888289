namespace OrvoWorks.OrvoAds;

/// <summary>One creative file of a promoted project, from the ad-URL reply.</summary>
[Serializable]
public sealed class CrossPromoURL
{
    /// <summary>Display name of the promoted game.</summary>
    public string? Name;

    public int Project;

    /// <summary>File kind: 1 icon image, 2 interstitial image, 4 video, 7 interstitial video.</summary>
    public int AdType;

    /// <summary>"project id/file name": the path under the ads base URL and under the cache folder.</summary>
    public string? FileLink;

    /// <summary>The store page a tap on the ad opens.</summary>
    public string? DownloadLink;
}
