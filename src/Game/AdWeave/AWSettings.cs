using Engine;
using OrvoWorks.Platform.Analytics;
using OrvoWorks.Shared;

namespace OrvoWorks.AdWeave;

/// <summary>
/// The mediation layer's settings: mediation keys per store, banner size and position, the
/// interstitial interval, which house-ad kinds may run, and the log and validation switches.
/// Shipped among the built-in resources; the project settings and the web service change it
/// in memory only.
/// </summary>
[Serializable]
public class AWSettings : DataAsset
{
    // Where the editor keeps the asset.
    public const string AWSettingsPath = "Resources/OrvoWorks/AdWeave";
    public const string AWSettingsAssetName = "AWSettings";
    public const string AWSettingsAssetExtension = ".asset";

    private const string ResourcePathOfAsset = "OrvoWorks/AdWeave/AWSettings";

    private static AWSettings? instance;

    // Field order is the key order of the asset file.
    public bool EnablePlugin;
    public string? UserSignature;
    public string? BundleIdentifier;
    public Brands Brand;
    public Platforms Platform = Platforms.Google;
    public bool EnableTimer = true;
    public float TimerValue = 20f;
    public string? MEDKEY_Google;
    public string? MEDKEY_Amazon;
    public string? MEDKEY_Apple;
    public AdMobIDs? AdmobIDs_Google;
    public AdMobIDs? AdmobIDs_Amazon;
    public AdMobIDs? AdmobIDs_Apple;
    public string? Facebook_AppID;
    public GameAnalyticsIDs? GameAnalyticsIDs_Google;
    public GameAnalyticsIDs? GameAnalyticsIDs_Amazon;
    public GameAnalyticsIDs? GameAnalyticsIDs_Apple;
    public AdIds? Google_IDs;
    public AdIds? Amazon_IDs;
    public AdIds? Apple_IDs;
    public BannerData banner_Google = new();
    public BannerData banner_Apple = new();
    public BannerData banner_Amazon = new();
    public string? error;
    public List<string> SKAdNetworkIDs = new();
    public BannerSizes BannerSize = BannerSizes.SMART;
    /// <summary>The SDK's banner position: 1 top, 2 bottom.</summary>
    public int BannerPosition = 2;
    public bool enableIconAd;
    public bool enableBannerAd;
    public bool enableInterstitialAd = true;
    public bool enableIntersitialVideoAd = true;
    public bool enableVideoAd = true;
    public bool enableNativeAd = true;
    public bool enableNativeVideoAd = true;
    public bool Logs;
    public bool Validation;

    /// <summary>Root address (ending in "/") of the maker's web service, for the mediation and house-ad requests.</summary>
    public string WebServiceURL = "http://127.0.0.1:5080/";

    /// <summary>Address of the public ad-service configuration endpoint that tells the player's region.</summary>
    public string RegionCheckURL = "http://127.0.0.1:5080/getconfig/pubvendors";

    /// <summary>
    /// The shipped asset, loaded on first use; when it is missing or unreadable, a fresh
    /// in-memory instance with the defaults.
    /// </summary>
    public static AWSettings Instance
    {
        get
        {
            if (instance is null)
            {
                instance = Resources.Load<AWSettings>(ResourcePathOfAsset);
                if (instance is null)
                {
                    Log.Error($"Mediation settings asset '{ResourcePathOfAsset}' not found or unreadable; using in-memory defaults.");
                    instance = new AWSettings();
                }
            }
            return instance;
        }
    }

    public static bool IsAdTimerEnabled() => Instance.EnableTimer;

    public static float GetAdTimer() => Instance.TimerValue;

    public static bool GetValidation() => Instance.Validation;

    public static bool GetLogs() => Instance.Logs;

    public static string? GetSignature() => Instance.UserSignature;

    public static Brands GetBrand() => Instance.Brand;

    public static Platforms GetPlatform() => Instance.Platform;

    /// <summary>The mediation app key of the build's store; Amazon and UDP builds use Google's key.</summary>
    public static string? GetMediationKey()
    {
        var s = Instance;
        return s.Platform switch
        {
            Platforms.Apple => s.MEDKEY_Apple,
            Platforms.Google or Platforms.Amazon or Platforms.UDP => s.MEDKEY_Google,
            _ => "",
        };
    }

    public static string? GetMediationKey_Google() => Instance.MEDKEY_Google;

    public static string? GetMediationKey_Apple() => Instance.MEDKEY_Apple;

    public static string? GetAdmobAppID()
    {
        var s = Instance;
        return s.Platform switch
        {
            Platforms.Apple => s.AdmobIDs_Apple?.AppID,
            Platforms.Google or Platforms.Amazon => s.AdmobIDs_Google?.AppID,
            _ => "",
        };
    }

    public static string? GetFacebookKey() => Instance.Facebook_AppID;

    /// <summary>The size to request; a value outside the known sizes (a server's 0) asks for SMART.</summary>
    public static BannerSizes GetBannerSize() => Instance.BannerSize switch
    {
        BannerSizes.LARGE => BannerSizes.LARGE,
        BannerSizes.RECTANGLE => BannerSizes.RECTANGLE,
        BannerSizes.BANNER => BannerSizes.BANNER,
        _ => BannerSizes.SMART,
    };

    public static int GetBannerPosition() => Instance.BannerPosition;

    public static bool EnableIconAd() => Instance.enableIconAd;

    public static bool EnableBannerAd() => Instance.enableBannerAd;

    public static bool EnableInterstitialAd() => Instance.enableInterstitialAd;

    public static bool EnableIntersitialVideoAd() => Instance.enableIntersitialVideoAd;

    public static bool EnableVideoAd() => Instance.enableVideoAd;

    public static bool EnableNativeAd() => Instance.enableNativeAd;

    public static bool EnableNativeVideoAd() => Instance.enableNativeVideoAd;

    public static void SetBrand(Brands brand) => Instance.Brand = brand;

    public static void SetLogs(bool logs) => Instance.Logs = logs;

    public static void SetPlatform(Platforms platform) => Instance.Platform = platform;

    /// <summary>For build tooling: "testing" switches logs and validation on, "production" off.</summary>
    public static void SetBuildTimeParameters(string signature, Brands brand, Platforms platform, string buildStage)
    {
        var s = Instance;
        s.UserSignature = signature;
        s.Brand = brand;
        s.Platform = platform;
        if (buildStage == "testing")
        {
            s.Logs = true;
            s.Validation = true;
        }
        else if (buildStage == "production")
        {
            s.Logs = false;
            s.Validation = false;
        }
    }

    /// <summary>
    /// Take over the web service's banner records and identifiers. Every per-store record is
    /// rebuilt from the reply alone, so a store the reply leaves out ends with empty values.
    /// </summary>
    public static void SetMediationDataFromServer(BannerData[] bannerData, AdIdData[] adIdData)
    {
        var s = Instance;
        s.banner_Google = new BannerData();
        s.banner_Apple = new BannerData();
        s.banner_Amazon = new BannerData();
        foreach (var banner in bannerData ?? [])
        {
            switch (banner?.Platform)
            {
                case "Google":
                    s.banner_Google = banner;
                    SetAdTimer(banner.AdTimer, Platforms.Google);
                    break;
                case "Apple":
                    s.banner_Apple = banner;
                    SetAdTimer(banner.AdTimer, Platforms.Apple);
                    break;
                case "Amazon":
                    s.banner_Amazon = banner;
                    SetAdTimer(banner.AdTimer, Platforms.Amazon);
                    break;
            }
        }

        s.Google_IDs = EmptyIds();
        s.Amazon_IDs = EmptyIds();
        s.Apple_IDs = EmptyIds();
        foreach (var id in adIdData ?? [])
        {
            var target = id?.Platform switch
            {
                "Google" => s.Google_IDs,
                "Apple" => s.Apple_IDs,
                // The UDP store shares the Amazon slot.
                "Amazon" or "UDP" => s.Amazon_IDs,
                _ => null,
            };
            if (target is null)
            {
                continue;
            }
            var key = id!.AdKey ?? "";
            switch (id.Network)
            {
                case "ISKey":
                    target.ISKey = key;
                    break;
                case "AdmobAppId":
                    target.AdmobAppId = key;
                    break;
                case "FBAppId":
                    target.FBAppId = key;
                    break;
                case "GAGameKey":
                    target.GAGameKey = key;
                    break;
                case "GASecretKey":
                    target.GASecretKey = key;
                    break;
                case "FPGameId":
                    target.FPGameId = key;
                    break;
                case "FPAPIKey":
                    target.FPAPIKey = key;
                    break;
            }
        }
        SetMediationIDs();
    }

    /// <summary>Copy the per-store identifiers into the fields the mediation and analytics starts read.</summary>
    public static void SetMediationIDs()
    {
        var s = Instance;
        var google = s.Google_IDs ?? EmptyIds();
        var amazon = s.Amazon_IDs ?? EmptyIds();
        var apple = s.Apple_IDs ?? EmptyIds();

        // Written even when empty: a store without a key must not start with a stale one.
        s.MEDKEY_Google = Clean(google.ISKey);
        s.MEDKEY_Amazon = Clean(amazon.ISKey);
        s.MEDKEY_Apple = Clean(apple.ISKey);

        s.AdmobIDs_Google = new AdMobIDs(Clean(google.AdmobAppId));
        s.AdmobIDs_Amazon = new AdMobIDs(Clean(amazon.AdmobAppId));
        s.AdmobIDs_Apple = new AdMobIDs(Clean(apple.AdmobAppId));

        // One social-network app serves every store; the last store that names one wins.
        foreach (var candidate in new[] { google.FBAppId, amazon.FBAppId, apple.FBAppId })
        {
            var value = Clean(candidate);
            if (value.Length > 0)
            {
                s.Facebook_AppID = value;
            }
        }

        s.GameAnalyticsIDs_Google = new GameAnalyticsIDs(Clean(google.GAGameKey), Clean(google.GASecretKey));
        s.GameAnalyticsIDs_Amazon = new GameAnalyticsIDs(Clean(amazon.GAGameKey), Clean(amazon.GASecretKey));
        s.GameAnalyticsIDs_Apple = new GameAnalyticsIDs(Clean(apple.GAGameKey), Clean(apple.GASecretKey));

        // The analytics SDK knows two platforms: Android (the Google build) and iPhone. Amazon's
        // credentials are kept here but have no entry there.
        var analytics = AnalyticsSdk.Instance.Settings;
        analytics.RemoveAllPlatforms();
        analytics.AddPlatform(AnalyticsPlatform.Android);
        analytics.AddPlatform(AnalyticsPlatform.iPhone);
        analytics.UsePlayerSettingsBuildNumber = true;
        analytics.UpdateGameKey(0, s.GameAnalyticsIDs_Google.GameKey ?? "");
        analytics.UpdateSecretKey(0, s.GameAnalyticsIDs_Google.SecretKey ?? "");
        analytics.UpdateGameKey(1, s.GameAnalyticsIDs_Apple.GameKey ?? "");
        analytics.UpdateSecretKey(1, s.GameAnalyticsIDs_Apple.SecretKey ?? "");

        SetBannerValues();
    }

    /// <summary>
    /// Any banner record of a known store switches the interval on; only the build's own store
    /// sets its length.
    /// </summary>
    public static void SetAdTimer(float timer, Platforms platform)
    {
        var s = Instance;
        s.EnableTimer = true;
        if (s.Platform == platform)
        {
            s.TimerValue = timer;
        }
    }

    /// <summary>Banner size and position from the build's store record; a UDP build keeps its own.</summary>
    public static void SetBannerValues()
    {
        var s = Instance;
        var record = s.Platform switch
        {
            Platforms.Google => s.banner_Google,
            Platforms.Apple => s.banner_Apple,
            Platforms.Amazon => s.banner_Amazon,
            _ => null,
        };
        if (record is null)
        {
            return;
        }
        s.BannerSize = (BannerSizes)record.BannerSize;
        s.BannerPosition = record.BannerPosition;
    }

    private static AdIds EmptyIds() => new("", "", "", "", "", "", "");

    private static string Clean(string? text) => (text ?? "").Trim();

    static AWSettings() => EngineRuntime.RegisterStaticReset(ResetInstance);

    /// <summary>Forget the loaded instance; the next access loads the asset again.</summary>
    internal static void ResetInstance() => instance = null;
}
