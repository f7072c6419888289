using System.Collections;
using System.Globalization;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Shared;

/// <summary>
/// The mediation layer's single persistent object. Has consent settled, fetches its keys,
/// drives the ad-mediation SDK (banners, interstitials with a minimum interval in real seconds,
/// rewarded videos), starts analytics and fronts the house-ad service. A later duplicate destroys
/// itself.
/// </summary>
public sealed partial class AdWeave : Component
{
    public delegate void OnMediationInitialize();

    public delegate void OnBannerAdLoad();

    public delegate void OnInterstitialAdClose();

    public delegate void OnRewardedVideoComplete();

    // The text is the layer's own and stays fixed whatever the configured interval is.
    private const string IntervalRefusal = "Cannot show interstitial before 30 seconds !";

    private static readonly SingleInstance<AdWeave> s_single = new();

    public static AdWeave? Instance => s_single.Current;

    public static event OnMediationInitialize? OnMediationInitialized;

    public static event OnBannerAdLoad? OnBannerAdLoaded;

    public static event OnInterstitialAdClose? OnInterstitialAdClosed;

    public static event OnRewardedVideoComplete? OnRewardedVideoCompleted;

    public bool IsInitialized;
    public bool IsCrosspromoInitialized;
    public bool ConsentGiven;
    public int ImpressionCount;
    private bool isBannerLoaded;
    private bool isInterstitialLoaded;
    private bool isRewardedVideoAvailable;
    private string? MED_KEY;
    private float adTimer;
    private bool canShowAd;
    private AW_PrivacyConsent? _Privacy;

    /// <summary>The house-ad service, once the cross-promotion start has added it.</summary>
    public OrvoAds? _OrvoAds;

    private AW_GameAnalytics? _GameAnalytics;

    // The SDK in use once mediation has been initialised.
    private IAdMediationSdk? _sdk;

    /// <summary>The consent component, once <see cref="Initialize"/> has added it.</summary>
    internal AW_PrivacyConsent? Privacy => _Privacy;

    /// <summary>The analytics component, once mediation has started it.</summary>
    internal AW_GameAnalytics? GameAnalytics => _GameAnalytics;

    /// <summary>The minimum interval between interstitials, in real seconds.</summary>
    internal float AdTimer => adTimer;

    /// <summary>
    /// An interstitial of either kind that this layer put on screen has not been closed yet.
    /// Every close, network or house, resets the interval, which clears it.
    /// </summary>
    public bool IsInterstitialOnScreen { get; private set; }

    /// <summary>The last rewarded-video availability the SDK reported.</summary>
    internal bool RewardedVideoAvailabilityReported => isRewardedVideoAvailable;

    protected override void Awake()
    {
        if (!s_single.Claim(this))
        {
            return;
        }
        adTimer = AWSettings.Instance.TimerValue;
        if (AWSettings.IsAdTimerEnabled())
        {
            // The gate is closed for the first interval of every run.
            canShowAd = false;
            StartRoutine(AdTimerRoutine());
        }
        else
        {
            canShowAd = true;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        s_single.Release(this);
        UnsubscribeSdk();
    }

    // ---- start-up ----------------------------------------------------------------------

    /// <summary>Start consent and, once its dialogue is hidden, mediation. Does nothing the second time.</summary>
    public void Initialize()
    {
        if (GetComponent<AW_PrivacyConsent>() is not null)
        {
            return;
        }
        _Privacy = SceneObject.AddComponent<AW_PrivacyConsent>();
        _Privacy.InitializePrivacy();
    }

    /// <summary>Fetch the mediation data; the fetch ends in <see cref="InitializeMediation"/> whatever its outcome.</summary>
    public void StartMediation()
    {
        SharedUtils.ShowMessage_AW("Initializing Mediation!");
        StartRoutine(FetchMediationData());
    }

    /// <summary>Consent as the persistent key holds it now: given only for 1.</summary>
    public void SetGDPRConsent() => ConsentGiven = Prefs.GetInt(AW_PrivacyConsent.ConsentKey, 0) == AW_PrivacyConsent.ConsentAccepted;

    /// <summary>Configure and start the SDK with the platform's key, then analytics and house ads.</summary>
    internal void InitializeMediation()
    {
        Time.TimeScale = 1f;
        var platform = AWSettings.Instance.Platform;
        switch (platform)
        {
            case Platforms.Google:
            case Platforms.Amazon:
            case Platforms.UDP:
                MED_KEY = AWSettings.Instance.MEDKEY_Google;
                break;
            case Platforms.Apple:
                MED_KEY = AWSettings.Instance.MEDKEY_Apple;
                break;
        }

        if (string.IsNullOrEmpty(MED_KEY))
        {
            IsInitialized = false;
            SharedUtils.ShowError_AW("Mediation key is empty. Aborting initialization !");
        }
        else
        {
            ConfigureAndStartSdk(MED_KEY);
        }

        SharedUtils.ShowMessage_AW("Initializing Additional Networks !");
        StartAnalytics();
        StartCrossPromotion();
    }

    private void ConfigureAndStartSdk(string appKey)
    {
        var sdk = AdMediationSdk.Instance;
        // A second start (consent hidden again before the SDK answered) must not double the handlers.
        UnsubscribeSdk();
        _sdk = sdk;
        SetGDPRConsent();
        sdk.InitializationCompleted += OnSdkInitialized;
        sdk.SetConsent(ConsentGiven);
        sdk.SetMetaData("do_not_sell", ConsentGiven ? "false" : "true");
        sdk.SetMetaData("is_deviceid_optout", "false");
        sdk.SetMetaData("is_child_directed", "false");
        sdk.SetMetaData("AdColony_COPPA", "false");
        sdk.SetMetaData("AppLovin_AgeRestrictedUser", "false");
        sdk.SetMetaData("AdMob_TFCD", "false");
        sdk.SetMetaData("AdMob_TFUA", "false");
        sdk.SetMetaData("UnityAds_coppa", "false");
        if (AWSettings.GetValidation())
        {
            sdk.ValidateIntegration();
        }

        sdk.Init(appKey);
        sdk.BannerLoaded += OnSdkBannerLoaded;
        sdk.BannerLoadFailed += OnSdkBannerLoadFailed;
        sdk.InterstitialReady += OnSdkInterstitialReady;
        sdk.InterstitialClosed += OnSdkInterstitialClosed;
        sdk.RewardedVideoAvailabilityChanged += OnSdkRewardedVideoAvailabilityChanged;
        sdk.RewardedVideoRewarded += OnSdkRewardedVideoRewarded;
    }

    private void UnsubscribeSdk()
    {
        if (_sdk is null)
        {
            return;
        }
        _sdk.InitializationCompleted -= OnSdkInitialized;
        _sdk.BannerLoaded -= OnSdkBannerLoaded;
        _sdk.BannerLoadFailed -= OnSdkBannerLoadFailed;
        _sdk.InterstitialReady -= OnSdkInterstitialReady;
        _sdk.InterstitialClosed -= OnSdkInterstitialClosed;
        _sdk.RewardedVideoAvailabilityChanged -= OnSdkRewardedVideoAvailabilityChanged;
        _sdk.RewardedVideoRewarded -= OnSdkRewardedVideoRewarded;
    }

    private void StartAnalytics()
    {
        SharedUtils.ShowMessage_AW("Initializing Analytics !");
        if (GetComponent<AW_GameAnalytics>() is not null)
        {
            return;
        }
        _GameAnalytics = SceneObject.AddComponent<AW_GameAnalytics>();
        _GameAnalytics.InitializeAnalytics();
    }

    private void StartCrossPromotion()
    {
        if (GetComponent<OrvoAds>() is not null)
        {
            return;
        }
        SharedUtils.ShowMessage_AW("Initializing Crosspromo!");
        _OrvoAds = SceneObject.AddComponent<OrvoAds>();
        OrvoAds.OnAdsInitialized += OnCrosspromoInitialized;
        _OrvoAds.Initialize();
    }

    private void OnCrosspromoInitialized()
    {
        OrvoAds.OnAdsInitialized -= OnCrosspromoInitialized;
        IsCrosspromoInitialized = true;
    }

    // Starts the SDK without the data fetch; nothing in this game calls it.
    private void LoadConsentView() => InitializeMediation();

    // ---- SDK notifications -------------------------------------------------------------

    private void OnSdkInitialized()
    {
        SharedUtils.ShowMessage_AW("SDK Initialized.");
        IsInitialized = true;
        OnMediationInitialized?.Invoke();
        RequestInterstitial();
    }

    private void OnSdkBannerLoaded()
    {
        SharedUtils.ShowMessage_AW("Banner Loaded.");
        isBannerLoaded = true;
        OnBannerAdLoaded?.Invoke();
    }

    private void OnSdkBannerLoadFailed(AdError error) => SharedUtils.ShowMessage_AW("Banner Failed to load: " + error.Description);

    private void OnSdkInterstitialReady()
    {
        SharedUtils.ShowMessage_AW("Interstitial Loaded.");
        isInterstitialLoaded = true;
    }

    private void OnSdkInterstitialClosed()
    {
        ImpressionCount++;
        ResetAdTimer();
        RequestInterstitial();
        OnInterstitialAdClosed?.Invoke();
    }

    private void OnSdkRewardedVideoAvailabilityChanged(bool available)
    {
        isRewardedVideoAvailable = available;
        SharedUtils.ShowMessage_AW("RewardedVideo Loaded.");
    }

    private void OnSdkRewardedVideoRewarded(AdPlacementInfo placement)
    {
        SharedUtils.ShowMessage_AW("RewardedVideo completed.");
        OnRewardedVideoCompleted?.Invoke();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (IsInitialized)
        {
            Sdk.OnApplicationPause(paused);
        }
    }

    // The SDK this layer talks to: the one it was started with, or the build's own before that.
    private IAdMediationSdk Sdk => _sdk ?? AdMediationSdk.Instance;

    // ---- banner ------------------------------------------------------------------------

    public void RequestBanner()
    {
        isBannerLoaded = false;
        SharedUtils.ShowMessage_AW("Requesting Banner.");
        Sdk.LoadBanner(ToSdkSize(AWSettings.GetBannerSize()), AWSettings.GetBannerPosition() == (int)AdBannerPosition.Top ? AdBannerPosition.Top : AdBannerPosition.Bottom);
    }

    /// <summary>Display the loaded banner; with none loaded, only ask for one.</summary>
    public void ShowBanner()
    {
        if (isBannerLoaded)
        {
            SharedUtils.ShowMessage_AW("Showing Banner.");
            Sdk.DisplayBanner();
        }
        else
        {
            RequestBanner();
        }
    }

    /// <summary>Hide the banner and have a fresh one load for the next <see cref="ShowBanner"/>.</summary>
    public void HideBanner()
    {
        SharedUtils.ShowMessage_AW("Destroying Banner.");
        Sdk.HideBanner();
        RequestBanner();
    }

    public bool IsBannerAvailable()
    {
        if (isBannerLoaded)
        {
            return true;
        }
        RequestBanner();
        return false;
    }

    private static AdBannerSize ToSdkSize(BannerSizes size) => size switch
    {
        BannerSizes.LARGE => AdBannerSize.LARGE,
        BannerSizes.RECTANGLE => AdBannerSize.RECTANGLE,
        BannerSizes.BANNER => AdBannerSize.BANNER,
        _ => AdBannerSize.SMART,
    };

    // ---- interstitial and the interval gate ---------------------------------------------

    /// <summary>Show the loaded interstitial if the interval allows; with none loaded, ask for one.</summary>
    public bool ShowInterstitial()
    {
        if (!canShowAd)
        {
            SharedUtils.ShowMessage_AW(IntervalRefusal);
            return false;
        }
        if (isInterstitialLoaded)
        {
            SharedUtils.ShowMessage_AW("Showing Interstitial.");
            Sdk.ShowInterstitial();
            isInterstitialLoaded = false;
            IsInterstitialOnScreen = true;
            return true;
        }
        RequestInterstitial();
        return false;
    }

    public void RequestInterstitial()
    {
        SharedUtils.ShowMessage_AW("Requesting Interstitial.");
        Sdk.LoadInterstitial();
    }

    public bool IsInterstitialAvailable()
    {
        if (isInterstitialLoaded)
        {
            return true;
        }
        RequestInterstitial();
        return false;
    }

    /// <summary>A full-screen advertisement of either kind (network or house) covers the game now.</summary>
    public bool IsFullScreenAdShowing =>
        IsInitialized && (Sdk.IsInterstitialShowing || Sdk.IsRewardedVideoShowing)
        || global::OrvoAdsInterstitial.Live.Any(v => v.Alive) || global::OrvoAdsInterstitialVideo.Live.Any(v => v.Alive);

    /// <summary>The interval gate: whether an interstitial of either kind may be shown now.</summary>
    public static bool CanShowAd() => Instance is { } adWeave && adWeave.canShowAd;

    /// <summary>Close the gate for a new interval; called when any interstitial closes.</summary>
    public void ResetAdTimer()
    {
        IsInterstitialOnScreen = false;
        if (!AWSettings.IsAdTimerEnabled())
        {
            // With the interval switched off there is nothing to wait for: the gate stays open.
            // Closing it here would keep every interstitial away for the rest of the run.
            canShowAd = true;
            return;
        }
        canShowAd = false;
        StartRoutine(AdTimerRoutine());
    }

    // Each reset starts its own wait and none is stopped: the first to finish reopens the gate.
    private IEnumerator AdTimerRoutine()
    {
        var seconds = adTimer;
        yield return new WaitForSecondsRealtime(seconds);
        canShowAd = true;
    }

    // ---- rewarded video ----------------------------------------------------------------

    public bool IsRewardedVideoAvailable() => Sdk.IsRewardedVideoAvailable();

    /// <summary>Show a rewarded video if one is ready; the reward comes through <see cref="OnRewardedVideoCompleted"/>.</summary>
    public void ShowRewardedVideo()
    {
        if (IsRewardedVideoAvailable())
        {
            SharedUtils.ShowMessage_AW("Showing RewardedVideo.");
            Sdk.ShowRewardedVideo();
        }
    }

    // ---- consent dialogue --------------------------------------------------------------

    public void ShowConsentDialogue() => _Privacy?.ShowConsent();

    public void HideConsentDialogue() => _Privacy?.HideConsent();

    // ---- house ads ----------------------------------------------------------------------
    // Everything goes to the house-ad service. A show asks first whether the service has its
    // catalogue (and, for the interstitials, the interval and, for four kinds, the kind's
    // readiness); a house interstitial obeys the same interval gate as a network one.

    /// <summary>Whether the house-ad service runs and has its catalogue; when it does not yet, it is nudged to start.</summary>
    public bool IsCrossPromoInitialized()
    {
        if (_OrvoAds is { Alive: true } orvoAds)
        {
            if (IsCrosspromoInitialized)
            {
                return true;
            }
            orvoAds.Initialize();
        }
        return false;
    }

    public void ShowCrosspromoIcon()
    {
        if (IsCrossPromoInitialized())
        {
            _OrvoAds!.ShowIconAd();
        }
    }

    public void ShowCrosspromoBanner()
    {
        if (IsCrossPromoInitialized())
        {
            _OrvoAds!.ShowBannerAd();
        }
    }

    public void ShowCrosspromoVideo()
    {
        if (IsCrossPromoInitialized())
        {
            _OrvoAds!.ShowVideoAd();
        }
    }

    public void ShowCrosspromoVideoWithPosition(float PosX, float PosY)
    {
        if (IsCrossPromoInitialized())
        {
            _OrvoAds!.ShowVideoWithPosition(PosX, PosY);
        }
    }

    /// <summary>House interstitials asked for in this run, shown or not (the developer's ad screen shows it).</summary>
    internal int CrossPromoInterstitialRequests { get; private set; }

    /// <summary>A static house interstitial; true when the service was asked to show one.</summary>
    public bool ShowCrosspromoInterstitial()
    {
        CrossPromoInterstitialRequests++;
        if (!IsCrossPromoInitialized() || !PassesCrossPromoInterval() || !_OrvoAds!.isInterstitialAdReady)
        {
            return false;
        }
        // The service may still fail to put it up (a cache file gone); only one it showed is on screen.
        if (_OrvoAds.ShowInterstitialAd())
        {
            IsInterstitialOnScreen = true;
        }
        return true;
    }

    /// <summary>A house video interstitial; true when the service was asked to show one.</summary>
    public bool ShowCrosspromoInterstitialVideo()
    {
        CrossPromoInterstitialRequests++;
        if (!IsCrossPromoInitialized() || !PassesCrossPromoInterval() || !_OrvoAds!.isInterstitialVideoAdReady)
        {
            return false;
        }
        if (_OrvoAds.ShowInterstitialVideoAd())
        {
            IsInterstitialOnScreen = true;
        }
        return true;
    }

    public bool ShowCrosspromoNativeAd()
    {
        if (!IsCrossPromoInitialized() || !_OrvoAds!.isNativeAdReady)
        {
            return false;
        }
        _OrvoAds.ShowNativeAd();
        return true;
    }

    public bool ShowCrosspromoNativeVideoAd()
    {
        if (!IsCrossPromoInitialized() || !_OrvoAds!.isNativeVideoAdReady)
        {
            return false;
        }
        _OrvoAds.ShowNativeVideoAd();
        return true;
    }

    public bool ShowCrosspromoNativeAdWithPosition(float PosX, float PosY)
    {
        if (!IsCrossPromoInitialized() || !_OrvoAds!.isNativeAdReady)
        {
            return false;
        }
        _OrvoAds.ShowNativeAdWithPosition(PosX, PosY);
        return true;
    }

    /// <summary>With a native video ready, the static native ad is shown at the position: the service places only that kind.</summary>
    public bool ShowCrosspromoNativeVideoAdWithPosition(float PosX, float PosY)
    {
        if (!IsCrossPromoInitialized() || !_OrvoAds!.isNativeVideoAdReady)
        {
            return false;
        }
        _OrvoAds.ShowNativeAdWithPosition(PosX, PosY);
        return true;
    }

    public void HideCrosspromoIcon() => DestroyCrossPromo(AdTypes.ICON);

    public void HideCrosspromoBanner() => DestroyCrossPromo(AdTypes.BANNER);

    public void HideCrosspromoVideo() => DestroyCrossPromo(AdTypes.VIDEO);

    public void HideCrosspromoNativeAd() => DestroyCrossPromo(AdTypes.NATIVE);

    public void HideCrosspromoNativeVideoAd() => DestroyCrossPromo(AdTypes.NATIVEVIDEO);

    /// <summary>Remove the house ad of that kind.</summary>
    public void DestroyCrossPromo(AdTypes adtype) => _OrvoAds?.DestroyAd(adtype);

    private bool PassesCrossPromoInterval()
    {
        if (canShowAd)
        {
            return true;
        }
        SharedUtils.ShowMessage_AW("Cannot show crosspromo interstitial before 30 seconds !");
        return false;
    }

    // ---- analytics forwarding ----------------------------------------------------------

    public void SceneLoadEvent(string LevelName) => _GameAnalytics?.SceneLoadEvent(LevelName);

    public void SceneLoadEvent(string LevelName, int LevelIndex) => _GameAnalytics?.SceneLoadEvent(LevelName, LevelIndex);

    public void LevelStartEvent(int LevelIndex) => _GameAnalytics?.LevelStartEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));

    public void LevelFailedEvent(int LevelIndex) => _GameAnalytics?.LevelFailedEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));

    public void LevelWinEvent(int LevelIndex) => _GameAnalytics?.LevelWinEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));

    public void CrossPromoAdDisplayed(AdTypes adType, string ApplicationName) => _GameAnalytics?.CrossPromoAdDisplayed(adType, ApplicationName);

    public void CrossPromoAdClicked(AdTypes adType, string ApplicationName) => _GameAnalytics?.CrossPromoAdClicked(adType, ApplicationName);

    static AdWeave() => EngineRuntime.RegisterStaticReset(ResetEvents);

    /// <summary>Back to the state of a fresh process (between test runs).</summary>
    private static void ResetEvents()
    {
        OnMediationInitialized = null;
        OnBannerAdLoaded = null;
        OnInterstitialAdClosed = null;
        OnRewardedVideoCompleted = null;
    }
}
