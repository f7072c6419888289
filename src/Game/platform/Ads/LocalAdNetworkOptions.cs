namespace OrvoWorks.Platform.Ads;

/// <summary>How the local ad network behaves: load delays in real seconds, fill rate and its seed.</summary>
public sealed class LocalAdNetworkOptions
{
    /// <summary>From <see cref="IAdMediationSdk.Init"/> to the initialisation notification.</summary>
    public float InitSeconds = 0.5f;

    public float BannerLoadSeconds = 1f;

    public float InterstitialLoadSeconds = 1.5f;

    public float RewardedLoadSeconds = 2f;

    /// <summary>After a rewarded video found no fill, the next try starts this much later.</summary>
    public float RewardedRetrySeconds = 5f;

    /// <summary>Share of loads that find an ad (0 to 1); the rest report no fill.</summary>
    public float FillRate = 0.85f;

    /// <summary>Seed of the fill draws, so that a run can be replayed.</summary>
    public int Seed = 1207;

    /// <summary>Length of a rewarded video's countdown before the reward.</summary>
    public float RewardedVideoSeconds = 5f;

    /// <summary>Show the "Test Ad" badge; null follows the project's test-ads switch.</summary>
    public bool? TestAds;

    /// <summary>The full-screen ads: above the game and its dialogues, below the scene fader.</summary>
    public int SortOrder = 9000;

    /// <summary>
    /// The banner: above the game, but under every full-screen ad, the network's and the house
    /// interstitials (8900) alike, whichever came on screen last.
    /// </summary>
    public int BannerSortOrder = 8800;
}
