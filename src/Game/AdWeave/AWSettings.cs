using Engine;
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

    /// <summary>Forget the loaded instance; the next access loads the asset again.</summary>
    internal static void ResetInstance() => instance = null;
}
