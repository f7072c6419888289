namespace OrvoWorks.Platform.Ads;

/// <summary>
/// The ad-mediation SDK as the mediation layer uses it: consent and meta data, start-up,
/// banners, interstitials, rewarded videos and the application's pause state, and the
/// notifications it sends back. Notifications are raised on the engine's main thread.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>The user's consent to personalised advertising.</summary>
    void SetConsent(bool consent);

    /// <summary>A meta-data key for the networks behind the SDK (privacy and age flags).</summary>
    void SetMetaData(string key, string value);

    /// <summary>Check the integration of the networks and write a report to the log.</summary>
    void ValidateIntegration();

    /// <summary>Start the SDK with the project's app key; <see cref="InitializationCompleted"/> follows.</summary>
    void Init(string appKey);

    void LoadBanner(AdBannerSize size, AdBannerPosition position);

    void DisplayBanner();

    void HideBanner();

    void LoadInterstitial();

    void ShowInterstitial();

    /// <summary>An interstitial covers the screen now.</summary>
    bool IsInterstitialShowing { get; }

    /// <summary>A rewarded video covers the screen now.</summary>
    bool IsRewardedVideoShowing { get; }

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    void OnApplicationPause(bool isPaused);

    event Action? InitializationCompleted;

    event Action? BannerLoaded;

    event Action<AdError>? BannerLoadFailed;

    event Action? InterstitialReady;

    event Action? InterstitialClosed;

    event Action<bool>? RewardedVideoAvailabilityChanged;

    event Action<AdPlacementInfo>? RewardedVideoRewarded;
}

/// <summary>Banner sizes the SDK serves.</summary>
public enum AdBannerSize
{
    LARGE = 1,
    RECTANGLE = 2,
    BANNER = 3,
    SMART = 4,
}

/// <summary>Where the SDK puts the banner; the values are the SDK's own.</summary>
public enum AdBannerPosition
{
    Top = 1,
    Bottom = 2,
}

/// <summary>Why a load failed.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => Description + " (code " + Code + ")";
}

/// <summary>The placement a rewarded video was shown for, and its reward.</summary>
public sealed record AdPlacementInfo(string PlacementName, string RewardName, int RewardAmount);
