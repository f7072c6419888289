using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;

namespace OrvoWorks.Stagecraft.Settings;

/// <summary>
/// The framework's project settings, authored per project and shipped among the built-in
/// resources. The running game reads it through the static operations; remote overrides change
/// it in memory only, it is never written back.
/// </summary>
[Serializable]
public class STGSettings : DataAsset
{
    private const string ResourcePathOfAsset = "OrvoWorks/Stagecraft/STGSettings";
    private const string BrandLogoFolder = "OrvoWorks/BrandLogo/";

    public enum BuildTypes
    {
        AppBundle = 0,
        APK = 1,
    }

    private static STGSettings? instance;
    private static Stage? stageOfRun;

    // Field order is the key order of the asset file.
    public string? UserSignature;
    public int ProjectID;
    public Platforms Platform = Platforms.Google;
    public Orientation ProjectOrientation = Orientation.Landscape;
    public ProjectInfo? ProjectData_Google;
    public ProjectInfo? ProjectData_Apple;
    public ProjectInfo? ProjectData_Amazon;
    public ProjectInfo? ProjectData_UDP;
    public string? AppleID;
    [NonSerialized]
    public Texture2D? Icon;
    public bool EnableAdvertisements;
    public bool EnableTestAds;
    public bool EnableCrossPromo;
    public CampaignType CampaignType = CampaignType.LocalCampaign;
    public CampaignType ReceiveUniversalAds = CampaignType.UniversalCampaign;
    public bool EnableLogs;
    public string? RateUs_Google = "Not Fetched";
    public string? RateUs_Amazon = "Not Fetched";
    public string? RateUs_Apple = "Not Fetched";
    public string? MoreGames_Google = "Not Fetched";
    public string? MoreGames_Amazon = "Not Fetched";
    public string? MoreGames_Apple = "Not Fetched";
    public SocialMediaLinks? SocialMedia_Google;
    public SocialMediaLinks? SocialMedia_Apple;
    public SocialMediaLinks? SocialMedia_Amazon;
    public string? PromoText_1;
    public string? PromoText_2;
    public string? PromoText_3;
    [NonSerialized]
    public List<Texture2D> InterstitialAds = new();
    // Resource paths of the clips.
    [NonSerialized]
    public List<string> InterstitialVideoAds = new();
    [NonSerialized]
    public List<string> VideoAds = new();
    public bool FadeTransition = true;
    public float FadeSpeed = 1.5f;
    public float DefaultTimeScale = 1.0f;
    // Not 0: game time keeps crawling while a panel is up.
    public float PauseTimeScale = 0.01f;
    public bool LockLevels = true;
    public int PlayableLevels = 10;
    public bool LockPlayers = true;
    public int TotalPlayers = 3;
    public List<AdPlacements>? AdPlacement = new();
    public GameplayAdRules GameplayAds = new();
    public string? ProjectName = "";
    public string? SVNPath = "";
    public string? BuildPath = "";
    public Stage ProjectStage = Stage.TESTING;
    public BuildTypes BuildType = BuildTypes.AppBundle;

    /// <summary>Root address (scheme, host, port, ending in "/") of the maker's web service.</summary>
    public string WebServiceURL = "http://127.0.0.1:5080/";

    /// <summary>Address fetched to tell whether the device is online; only success matters.</summary>
    public string ConnectivityCheckURL = "http://127.0.0.1:5080/connectivity";

    /// <summary>
    /// The shipped asset, loaded on first use; when it is missing or unreadable, a fresh
    /// in-memory instance with the defaults (never saved).
    /// </summary>
    public static STGSettings Instance
    {
        get
        {
            if (instance is null)
            {
                instance = Resources.Load<STGSettings>(ResourcePathOfAsset);
                if (instance is null)
                {
                    Log.Error($"Project settings asset '{ResourcePathOfAsset}' not found or unreadable; using in-memory defaults.");
                    instance = new STGSettings();
                }
                if (stageOfRun is { } stage)
                {
                    instance.ProjectStage = stage;
                }
            }
            return instance;
        }
    }

    /// <summary>
    /// The stage this run plays in whatever the shipped asset says (a developer's opt-in to
    /// TESTING, or a test's choice); null plays the asset's. Like a command-line choice it belongs
    /// to the process: it is written into the settings in memory now and whenever they load again.
    /// </summary>
    public static Stage? StageOfRun
    {
        get => stageOfRun;
        set
        {
            stageOfRun = value;
            if (value is { } stage && instance is not null)
            {
                instance.ProjectStage = stage;
            }
        }
    }

    public static int GetProjectID() => Instance.ProjectID;

    public static string? GetSignature() => Instance.UserSignature;

    public static Platforms GetPlatform() => Instance.Platform;

    public static Stage GetProjectStage() => Instance.ProjectStage;

    public static bool IsAdvertisementsEnabled() => Instance.EnableAdvertisements;

    public static bool IsCrossPromoEnabled() => Instance.EnableCrossPromo;

    public static bool EnableFadeTransition() => Instance.FadeTransition;

    public static float GetFadeSpeed() => Instance.FadeSpeed;

    public static float GetDefaultTimeScale() => Instance.DefaultTimeScale;

    public static float GetPauseTimeScale() => Instance.PauseTimeScale;

    public static bool GetLockLevels() => Instance.LockLevels;

    public static int GetPlayableLevels() => Instance.PlayableLevels;

    public static bool GetLockPlayers() => Instance.LockPlayers;

    public static int GetTotalPlayers() => Instance.TotalPlayers;

    public static void SetTotalPlayers(int PlayersCount) => Instance.TotalPlayers = PlayersCount;

    /// <summary>The identity record of the build's platform.</summary>
    public static ProjectInfo GetProjectInfo() => GetProjectInfoExplicit(Instance.Platform);

    /// <summary>
    /// The identity record of <paramref name="platform"/>. A platform outside the enumeration, or
    /// one whose record is missing (an in-memory instance has none), gives a new empty record.
    /// </summary>
    public static ProjectInfo GetProjectInfoExplicit(Platforms platform)
    {
        var settings = Instance;
        var info = platform switch
        {
            Platforms.Google => settings.ProjectData_Google,
            Platforms.Apple => settings.ProjectData_Apple,
            Platforms.Amazon => settings.ProjectData_Amazon,
            Platforms.UDP => settings.ProjectData_UDP,
            _ => null,
        };
        return info ?? new ProjectInfo();
    }

    public static string GetProjectVersionAndBundle(Platforms platform)
    {
        var info = GetProjectInfoExplicit(platform);
        return info.Version + "_" + info.BuildCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static Brands GetBrand() => GetProjectInfo().Brand;

    /// <summary>The brand's logo, named by the brand's member text; null when there is none.</summary>
    public static Texture2D? GetBrandLogo() => Resources.Load<Texture2D>(BrandLogoFolder + GetBrand());

    public static string? GetRateUsURL()
    {
        var s = Instance;
        return s.Platform switch
        {
            Platforms.Google => s.RateUs_Google,
            Platforms.Apple => s.RateUs_Apple,
            Platforms.Amazon => s.RateUs_Amazon,
            Platforms.UDP => "UPD RateUs",
            _ => null,
        };
    }

    public static string? GetMoreGamesURL()
    {
        var s = Instance;
        return s.Platform switch
        {
            Platforms.Google => s.MoreGames_Google,
            Platforms.Apple => s.MoreGames_Apple,
            Platforms.Amazon => s.MoreGames_Amazon,
            _ => null,
        };
    }

    public static string? GetFacebookURL() => GetSocialMediaLinks()?.Facebook;

    public static string? GetInstagramURL() => GetSocialMediaLinks()?.Instagram;

    public static string? GetYoutubeURL() => GetSocialMediaLinks()?.Youtube;

    /// <summary>
    /// The first placement of that name in list order, whether or not it is switched on; null
    /// when the project defines none.
    /// </summary>
    public static AdPlacements? GetPlacementByName(PlacementNames placementName)
    {
        var placements = Instance.AdPlacement;
        if (placements is null)
        {
            return null;
        }
        foreach (var placement in placements)
        {
            if (placement is not null && placement.PlacementName == placementName)
            {
                return placement;
            }
        }
        return null;
    }

    public static void OverrideProjectSettings(bool enableTestAds, bool enableAdvertismenets, bool enableCrosspromo, bool enableLogs, CampaignType campaignType, CampaignType campaignOverride)
    {
        var s = Instance;
        s.EnableTestAds = enableTestAds;
        s.EnableAdvertisements = enableAdvertismenets;
        s.EnableCrossPromo = enableCrosspromo;
        s.EnableLogs = enableLogs;
        s.CampaignType = campaignType;
        s.ReceiveUniversalAds = campaignOverride;
    }

    /// <summary>Replace the placement list entirely (also by an empty one).</summary>
    public static void OverridePlacements(List<AdPlacements> placements) =>
        Instance.AdPlacement = placements ?? new List<AdPlacements>();

    /// <summary>Copy the project's identity into the shared values and the mediation settings.</summary>
    public static void OverrideSharedData()
    {
        var s = Instance;
        var info = GetProjectInfo();
        SharedUtils.ProjectID = s.ProjectID;
        SharedUtils.Signature = s.UserSignature ?? "";
        SharedUtils.EnableLogs = s.EnableLogs;
        SharedUtils.TestAds = s.EnableTestAds;
        SharedUtils.Brand = info.Brand;
        SharedUtils.GameOrientation = s.ProjectOrientation;
        // The ad layers know no UDP store: they treat it as Google.
        SharedUtils.Platform = s.Platform == Platforms.UDP ? Platforms.Google : s.Platform;
        SharedUtils.Category = info.Category;
        // The mediation settings keep the unmapped platform: their requests name UDP as it is.
        AWSettings.SetPlatform(s.Platform);
        AWSettings.SetLogs(s.EnableLogs);
        AWSettings.SetBrand(info.Brand);
    }

    public static void ResetAdvertisementsData()
    {
        var s = Instance;
        s.Icon = null;
        s.InterstitialAds.Clear();
        s.InterstitialAds.TrimExcess();
        s.VideoAds.Clear();
        s.VideoAds.TrimExcess();
        s.InterstitialVideoAds.Clear();
        s.InterstitialVideoAds.TrimExcess();
    }

    /// <summary>Whether the project is ready for a build of its stage, and if not, why.</summary>
    public static (bool Ready, string Message) BuildPrechecks()
    {
        var s = Instance;
        var info = GetProjectInfo();
        var platform = s.Platform.ToString();
        switch (s.ProjectStage)
        {
            case Stage.PRODUCTION:
                if (s.ProjectID == -1)
                {
                    return (false, "There is no Id associated with this project. You must create this project first from STG Settings.");
                }
                if (CheckPlatformRecord(info, platform) is { } productionFault)
                {
                    return (false, productionFault);
                }
                if (string.IsNullOrEmpty(s.AppleID))
                {
                    return (false, "Project apple id is empty. You must enter a valid apple id in STG Settings.");
                }
                if (s.AdPlacement is null || s.AdPlacement.Count == 0)
                {
                    return (false, "There are no Ad Placements defined. Please create ad placements first in STG Settings.");
                }
                return (true, "");
            case Stage.TESTING:
                return CheckPlatformRecord(info, platform) is { } testingFault ? (false, testingFault) : (true, "");
            default:
                return (true, "");
        }
    }

    /// <summary>Only the developer's build step checks signatures; it tests the stored one.</summary>
    public bool ValidateSignature(string signature, out string errorMessage)
    {
        if (string.IsNullOrEmpty(signature))
        {
            errorMessage = "Please provide your user signature !";
            return false;
        }
        if (UserSignature is { Length: >= 35 and <= 55 })
        {
            errorMessage = "";
            return true;
        }
        errorMessage = "Please provide a valid user signature !";
        return false;
    }

    public void CopyGoogleSettingstoOthers()
    {
        if (ProjectData_Google is null)
        {
            return;
        }
        var g = ProjectData_Google;
        // Version and build code are per platform, so the copy starts without them.
        var copy = new ProjectInfo(g.ProjectName!, g.Brand, g.Category, g.BundleIdentifier!);
        switch (Platform)
        {
            case Platforms.Apple:
                ProjectData_Apple = copy;
                break;
            case Platforms.Amazon:
                ProjectData_Amazon = copy;
                break;
            case Platforms.UDP:
                ProjectData_UDP = copy;
                break;
        }
    }

    public void ResetAllSettings()
    {
        ProjectData_Google = new ProjectInfo("", Brands.Zunder, ProjectCategory.Action, "");
        ProjectData_Apple = new ProjectInfo("", Brands.Zunder, ProjectCategory.Action, "");
        ProjectData_Amazon = new ProjectInfo("", Brands.Zunder, ProjectCategory.Action, "");
        ProjectData_UDP = new ProjectInfo("", Brands.Zunder, ProjectCategory.Action, "");
        AppleID = null;
    }

    // A fresh process: nothing loaded and no stage chosen for the run.
    static STGSettings() => EngineRuntime.RegisterStaticReset(() =>
    {
        ResetInstance();
        stageOfRun = null;
    });

    /// <summary>Forget the loaded instance; the next access loads the asset again.</summary>
    internal static void ResetInstance() => instance = null;

    // Tests 2 to 4 of the build checks, shared by both stages.
    private static string? CheckPlatformRecord(ProjectInfo info, string platform)
    {
        if (string.IsNullOrEmpty(info.ProjectName))
        {
            return "Project name is empty. You must enter project name for " + platform + " in STG Settings.";
        }
        if (string.IsNullOrEmpty(info.Version))
        {
            return "Project version is empty. You must enter project version for " + platform + " in STG Settings.";
        }
        if (info.BuildCode == 0)
        {
            return "Project build code is 0. You must enter a valid build code for " + platform + " in STG Settings.";
        }
        return null;
    }

    private static SocialMediaLinks? GetSocialMediaLinks()
    {
        var s = Instance;
        return s.Platform switch
        {
            Platforms.Google => s.SocialMedia_Google,
            Platforms.Apple => s.SocialMedia_Apple,
            Platforms.Amazon => s.SocialMedia_Amazon,
            _ => null,
        };
    }
}
