using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.Platform.Ads;

/// <summary>One call made on the local network, as recorded for tests and the developer's ad screen.</summary>
public sealed record AdNetworkCall(string Operation, string? Key = null, string? Value = null);

/// <summary>
/// Our ad network behind the mediation interface. Banners, interstitials and rewarded videos load
/// after a short delay of real time and find an ad at a seeded fill rate, so "not loaded" happens
/// as it does with a real network; they are drawn in the window over the game. Every call and
/// every notification is recorded. Time holds while the application is paused.
/// </summary>
public sealed class LocalAdNetwork : Component, IAdMediationSdk
{
    public const string ObjectName = "LocalAdNetwork";
    public const string RewardedPlacementName = "DefaultRewardedVideo";
    private const string LogPrefix = "AdNetwork: ";

    private readonly List<AdNetworkCall> _calls = new();
    private readonly List<string> _notifications = new();
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);
    private Random _random = new(0);
    private float? _initLeft;
    private float? _bannerLeft;
    private float? _interstitialLeft;
    private float? _rewardedLeft;
    private float _rewardedVideoLeft;
    private bool _rewardGranted;
    private int _creativeIndex;
    private AdBannerSize _bannerSize = AdBannerSize.SMART;
    private AdBannerPosition _bannerPosition = AdBannerPosition.Bottom;
    private SceneObject? _bannerView;
    private SceneObject? _interstitialView;
    private RewardedVideoView? _rewardedView;

    public LocalAdNetworkOptions Options { get; set; } = new();

    public event Action? InitializationCompleted;

    public event Action? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action? InterstitialReady;

    public event Action? InterstitialClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action<AdPlacementInfo>? RewardedVideoRewarded;

    /// <summary>Every call in order. App keys appear only as a fingerprint.</summary>
    public IReadOnlyList<AdNetworkCall> Calls => _calls;

    /// <summary>Every notification sent, in order ("BannerLoadFailed: No fill", "RewardedVideoAvailabilityChanged: true").</summary>
    public IReadOnlyList<string> Notifications => _notifications;

    /// <summary>Meta data as last set, by key.</summary>
    public IReadOnlyDictionary<string, string> MetaData => _metaData;

    public bool? Consent { get; private set; }

    /// <summary>The app key the network was started with; kept in memory only, never logged.</summary>
    public string? AppKey { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsBannerLoaded { get; private set; }

    /// <summary>Whether a loaded banner is drawn; a fresh network shows banners as soon as they load.</summary>
    public bool IsBannerDisplayed { get; private set; } = true;

    public bool IsBannerVisible => _bannerView is { Alive: true, ActiveSelf: true };

    public bool IsInterstitialReady { get; private set; }

    public bool IsInterstitialShowing => _interstitialView is { Alive: true };

    public bool IsRewardedVideoReady { get; private set; }

    public bool IsRewardedVideoShowing => _rewardedView is not null;

    /// <summary>Whether to draw the "Test Ad" badge now.</summary>
    public bool ShowsTestBadge => Options.TestAds ?? SharedUtils.TestAds;

    /// <summary>Make the network on its own object, which survives scene changes.</summary>
    public static LocalAdNetwork Create(LocalAdNetworkOptions? options = null)
    {
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<LocalAdNetwork>(n => n.Options = options ?? new LocalAdNetworkOptions());
    }

    /// <summary>A short fingerprint of a key, safe to print: it cannot be turned back into the key.</summary>
    public static string Fingerprint(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "(none)";
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return "#" + Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    protected override void Awake() => _random = new Random(Options.Seed);

    // ---- the operations ----------------------------------------------------------------

    public void SetConsent(bool consent)
    {
        Record("SetConsent", null, Bool(consent));
        Consent = consent;
    }

    public void SetMetaData(string key, string value)
    {
        Record("SetMetaData", key, value);
        _metaData[key] = value;
    }

    public void ValidateIntegration()
    {
        Record("ValidateIntegration");
        Log.Info(LogPrefix + "integration check: local network VERIFIED, " + _metaData.Count.ToString(CultureInfo.InvariantCulture) + " meta-data keys, consent " + (Consent is null ? "not set" : Bool(Consent.Value)) + ".");
    }

    public void Init(string appKey)
    {
        Record("Init", null, Fingerprint(appKey));
        if (string.IsNullOrEmpty(appKey))
        {
            Log.Error(LogPrefix + "an app key is needed to start.");
            return;
        }
        if (IsInitialized || _initLeft is not null)
        {
            Log.Warning(LogPrefix + "already started; the second start is ignored.");
            return;
        }
        AppKey = appKey;
        Log.Info(LogPrefix + "starting with app key " + Fingerprint(appKey) + ".");
        _initLeft = Options.InitSeconds;
    }

    public void LoadBanner(AdBannerSize size, AdBannerPosition position)
    {
        Record("LoadBanner", size.ToString(), position.ToString());
        if (!RequireStarted("LoadBanner"))
        {
            return;
        }
        // A new banner replaces the one there is, shown or not.
        RemoveBannerView();
        IsBannerLoaded = false;
        _bannerSize = size;
        _bannerPosition = position;
        _bannerLeft = Options.BannerLoadSeconds;
    }

    public void DisplayBanner()
    {
        Record("DisplayBanner");
        IsBannerDisplayed = true;
        _bannerView?.SetActive(true);
    }

    public void HideBanner()
    {
        Record("HideBanner");
        IsBannerDisplayed = false;
        _bannerView?.SetActive(false);
    }

    public void LoadInterstitial()
    {
        Record("LoadInterstitial");
        if (!RequireStarted("LoadInterstitial"))
        {
            return;
        }
        if (IsInterstitialReady)
        {
            // Already loaded: say so again, as networks do.
            Notify("InterstitialReady", InterstitialReady);
            return;
        }
        _interstitialLeft ??= Options.InterstitialLoadSeconds;
    }

    public void ShowInterstitial()
    {
        Record("ShowInterstitial");
        if (!IsInterstitialReady || IsInterstitialShowing)
        {
            Log.Warning(LogPrefix + "no interstitial ready to show.");
            return;
        }
        IsInterstitialReady = false;
        _interstitialView = LocalAdViews.Interstitial(this, NextCreative());
    }

    public bool IsRewardedVideoAvailable()
    {
        Record("IsRewardedVideoAvailable");
        return IsRewardedVideoReady;
    }

    public void ShowRewardedVideo()
    {
        Record("ShowRewardedVideo");
        if (!IsRewardedVideoReady || IsRewardedVideoShowing)
        {
            Log.Warning(LogPrefix + "no rewarded video ready to show.");
            return;
        }
        IsRewardedVideoReady = false;
        Notify("RewardedVideoAvailabilityChanged: false", () => RewardedVideoAvailabilityChanged?.Invoke(false));
        _rewardedVideoLeft = Options.RewardedVideoSeconds;
        _rewardGranted = false;
        _rewardedView = LocalAdViews.RewardedVideo(this, NextCreative());
        _rewardedView.SetCountdown(_rewardedVideoLeft, Options.RewardedVideoSeconds, paused: IsPaused);
    }

    // Explicit: a component's own pause callback has the same name, and this network pauses only
    // when the mediation layer tells it to, as a real SDK must.
    void IAdMediationSdk.OnApplicationPause(bool isPaused)
    {
        Record("OnApplicationPause", null, Bool(isPaused));
        IsPaused = isPaused;
        if (_rewardedView is not null && !_rewardGranted)
        {
            _rewardedView.SetCountdown(_rewardedVideoLeft, Options.RewardedVideoSeconds, IsPaused);
        }
    }

    // ---- what the views call -----------------------------------------------------------

    /// <summary>The interstitial's close button (or Escape).</summary>
    public void CloseInterstitial()
    {
        if (!IsInterstitialShowing)
        {
            return;
        }
        SceneObject.Destroy(_interstitialView);
        _interstitialView = null;
        Notify("InterstitialClosed", InterstitialClosed);
    }

    /// <summary>The rewarded card's close button, offered once the reward is granted.</summary>
    public void CloseRewardedVideo()
    {
        if (_rewardedView is null || !_rewardGranted)
        {
            return;
        }
        SceneObject.Destroy(_rewardedView.Root);
        _rewardedView = null;
        _rewardedLeft = Options.RewardedLoadSeconds;
    }

    /// <summary>A click on an ad's call to action. Our advertisers have no shop to open.</summary>
    public void AdClicked(string where) => _notifications.Add("Clicked: " + where);

    // ---- the clock ---------------------------------------------------------------------

    protected override void Update()
    {
        if (IsPaused)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        if (Tick(ref _initLeft, dt))
        {
            IsInitialized = true;
            Notify("InitializationCompleted", InitializationCompleted);
            // Rewarded videos load by themselves once the network runs.
            _rewardedLeft = Options.RewardedLoadSeconds;
        }
        if (Tick(ref _bannerLeft, dt))
        {
            FinishBannerLoad();
        }
        if (Tick(ref _interstitialLeft, dt))
        {
            if (Fills())
            {
                IsInterstitialReady = true;
                Notify("InterstitialReady", InterstitialReady);
            }
            else
            {
                _notifications.Add("InterstitialNoFill");
            }
        }
        if (Tick(ref _rewardedLeft, dt))
        {
            IsRewardedVideoReady = Fills();
            var ready = IsRewardedVideoReady;
            Notify("RewardedVideoAvailabilityChanged: " + Bool(ready), () => RewardedVideoAvailabilityChanged?.Invoke(ready));
            if (!ready)
            {
                _rewardedLeft = Options.RewardedRetrySeconds;
            }
        }
        if (_rewardedView is not null && !_rewardGranted)
        {
            _rewardedVideoLeft -= dt;
            if (_rewardedVideoLeft <= 0f)
            {
                _rewardGranted = true;
                _rewardedView.ShowRewardGranted();
                var info = new AdPlacementInfo(RewardedPlacementName, "Reward", 1);
                Notify("RewardedVideoRewarded", () => RewardedVideoRewarded?.Invoke(info));
            }
            else
            {
                _rewardedView.SetCountdown(_rewardedVideoLeft, Options.RewardedVideoSeconds, paused: false);
            }
        }
    }

    private void FinishBannerLoad()
    {
        if (!Fills())
        {
            var error = new AdError(606, "No fill");
            Notify("BannerLoadFailed: " + error.Description, () => BannerLoadFailed?.Invoke(error));
            return;
        }
        IsBannerLoaded = true;
        _bannerView = LocalAdViews.Banner(this, _bannerSize, _bannerPosition, NextCreative());
        _bannerView.SetActive(IsBannerDisplayed);
        Notify("BannerLoaded", BannerLoaded);
    }

    private static bool Tick(ref float? left, float dt)
    {
        if (left is null)
        {
            return false;
        }
        left -= dt;
        if (left > 0f)
        {
            return false;
        }
        left = null;
        return true;
    }

    private bool Fills() => _random.NextDouble() < Options.FillRate;

    private AdCreative NextCreative()
    {
        var creative = AdCreative.All[_creativeIndex % AdCreative.All.Count];
        _creativeIndex++;
        return creative;
    }

    private void RemoveBannerView()
    {
        if (_bannerView is not null)
        {
            SceneObject.Destroy(_bannerView);
            _bannerView = null;
        }
    }

    private bool RequireStarted(string operation)
    {
        if (IsInitialized)
        {
            return true;
        }
        Log.Warning(LogPrefix + operation + " before the network has started; ignored.");
        return false;
    }

    private void Record(string operation, string? key = null, string? value = null) => _calls.Add(new AdNetworkCall(operation, key, value));

    private void Notify(string what, Action? raise)
    {
        _notifications.Add(what);
        try
        {
            raise?.Invoke();
        }
        catch (Exception ex)
        {
            // A faulty listener must not stop the network's clock.
            Log.Error(LogPrefix + "a listener of " + what + " failed: " + ex);
        }
    }

    private static string Bool(bool value) => value ? "true" : "false";

    protected override void OnDestroy()
    {
        InitializationCompleted = null;
        BannerLoaded = null;
        BannerLoadFailed = null;
        InterstitialReady = null;
        InterstitialClosed = null;
        RewardedVideoAvailabilityChanged = null;
        RewardedVideoRewarded = null;
    }
}
