using System.Collections;
using System.Globalization;
using Engine;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

/// <summary>
/// Fetches the project record and the ad placements from the maker's web service once per run,
/// after the device is online, and writes them over the shipped project settings in memory. Once
/// the project record is in, it starts the mediation layer. Placed in the first scene; survives
/// scene changes and does nothing more after its one pass.
/// </summary>
public sealed class STG_Initializer : Component
{
    private const string ProjectPath = "stg/fetchproject.php";
    private const string PlacementsPath = "stg/fetchadplacements.php";
    private const float RetrySeconds = 60f;

    // Both records are a few hundred bytes; anything near this is not a reply of ours.
    private const long MaxReplyBytes = 1024 * 1024;

    /// <summary>The project reply. Keys the reply leaves out keep these defaults.</summary>
    [Serializable]
    public class STGVariables
    {
        public bool TestAds;
        public bool ShowAds = true;
        public bool ShowCrossPromo;
        public bool EnableLog;
        public int CampaignType;
        public int CampaignOverride;
    }

    private static string ProjectIdText => STGSettings.GetProjectID().ToString(CultureInfo.InvariantCulture);

    // The member text as it is: a UDP build names UDP here, although the shared values say Google.
    private static string PlatformText => STGSettings.GetPlatform().ToString();

    protected override void Start()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        STGSettings.OverrideSharedData();
        StartRoutine(CheckInternetConnection(0f));
    }

    private IEnumerator CheckInternetConnection(float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        bool online;
        using (var probe = WebRequest.Get(STGSettings.Instance.ConnectivityCheckURL))
        {
            yield return probe.Send();
            // Any failure counts, an error status too: the probe's site answers plainly when we are online.
            online = probe.Result == WebResult.Success;
        }
        if (!online)
        {
            SharedUtils.ShowMessage_STG("Could not connect to server. Please check your internet connection. Trying again after 1 minute.");
            StartRoutine(CheckInternetConnection(RetrySeconds));
            yield break;
        }
        SharedUtils.ShowMessage_STG("Internet connection is available. Initializing the framework !");
        StartRoutine(FetchProjectData());
    }

    private IEnumerator FetchProjectData()
    {
        if (STGSettings.GetProjectID() == -1)
        {
            SharedUtils.ShowError_STG("Project Id hasn't been assigned. Please sync this project !");
            yield break;
        }
        var form = new WebForm();
        form.AddField("ProjectId", ProjectIdText);
        form.AddField("Signature", STGSettings.GetSignature() ?? "");
        form.AddField("Version", Application.Version);
        form.AddField("Platform", PlatformText);

        string? reply;
        using (var request = ServiceRequest.Post(STGSettings.Instance.WebServiceURL, ProjectPath, form, MaxReplyBytes))
        {
            yield return request.Send();
            reply = ServiceRequest.ReplyOrLog(request, SharedUtils.ShowError_STG);
        }
        if (reply is not null && ProcessProjectReply(reply))
        {
            StartRoutine(FetchAdPlacements());
            StartMediationLayer();
        }
    }

    /// <summary>
    /// Checks and applies a project reply; true when the record was taken over. A reply that is
    /// an error text or not a readable record leaves every setting as it was.
    /// </summary>
    internal static bool ProcessProjectReply(string reply)
    {
        if (SharedUtils.HasError_STG(reply, false))
        {
            SharedUtils.ShowError_STG("Project record not synced to server for Project ID: " + ProjectIdText + " - Platform: " + PlatformText);
            return false;
        }
        STGVariables record;
        try
        {
            record = Json.FromJson<STGVariables>(reply);
        }
        // InvalidOperationException: a string the reader cannot decode (an escaped half surrogate).
        catch (Exception ex) when (ex is JsonFormatException or InvalidOperationException)
        {
            SharedUtils.ShowError_STG("Project record from server could not be read for Project ID: " + ProjectIdText + " - Platform: " + PlatformText + " - " + ex.Message);
            return false;
        }
        STGSettings.OverrideProjectSettings(record.TestAds, record.ShowAds, record.ShowCrossPromo, record.EnableLog,
            (CampaignType)record.CampaignType, (CampaignType)record.CampaignOverride);
        SharedUtils.ShowMessage_STG("Project record fetched from server for Project ID: " + ProjectIdText + " - Platform: " + PlatformText);
        STGSettings.OverrideSharedData();
        return true;
    }

    private static IEnumerator FetchAdPlacements()
    {
        if (STGSettings.GetProjectID() == -1)
        {
            SharedUtils.ShowError_STG("Project Id hasn't been assigned. Please sync this project !");
            yield break;
        }
        var form = new WebForm();
        form.AddField("ProjectId", ProjectIdText);
        form.AddField("Signature", STGSettings.GetSignature() ?? "");
        form.AddField("Platform", PlatformText);

        string? reply;
        using (var request = ServiceRequest.Post(STGSettings.Instance.WebServiceURL, PlacementsPath, form, MaxReplyBytes))
        {
            yield return request.Send();
            reply = ServiceRequest.ReplyOrLog(request, SharedUtils.ShowError_STG);
        }
        if (reply is not null)
        {
            ProcessPlacementsReply(reply);
        }
    }

    /// <summary>
    /// Checks and applies a placements reply; true when the list was replaced. One unreadable
    /// element spoils the whole reply: the shipped list then stays as it is.
    /// </summary>
    internal static bool ProcessPlacementsReply(string reply)
    {
        // "failed" is skipped: the placement LevelFailed is in every good reply.
        if (SharedUtils.HasError_STG(reply, true))
        {
            SharedUtils.ShowError_STG("Project ad placements were not synced to server for Project ID: " + ProjectIdText + " - Platform: " + PlatformText);
            return false;
        }
        AdPlacementsServer?[]? records;
        try
        {
            records = JsonHelper.FromJson<AdPlacementsServer?>(reply);
        }
        catch (Exception ex) when (ex is JsonFormatException or InvalidOperationException)
        {
            SharedUtils.ShowError_STG("Project ad placements from server could not be read for Project ID: " + ProjectIdText + " - Platform: " + PlatformText + " - " + ex.Message);
            return false;
        }
        if (records is null)
        {
            SharedUtils.ShowError_STG("Project ad placements reply has no Data list for Project ID: " + ProjectIdText + " - Platform: " + PlatformText);
            return false;
        }

        var placements = new List<AdPlacements>(records.Length);
        foreach (var record in records)
        {
            if (record is null || !TryMember(record.Placement, out PlacementNames name) || !TryMember(record.PlacementType, out PlacementTypes type))
            {
                SharedUtils.ShowError_STG("Project ad placements reply names an unknown placement or placement type (\"" + record?.Placement + "\", \""
                    + record?.PlacementType + "\") for Project ID: " + ProjectIdText + " - Platform: " + PlatformText);
                return false;
            }
            placements.Add(new AdPlacements(record.Use != 0, name, type));
        }
        STGSettings.OverridePlacements(placements);
        SharedUtils.ShowMessage_STG("Project ad placements fetched from server for Project ID: " + ProjectIdText + " - Platform: " + PlatformText);
        return true;
    }

    // Exact member names only: Enum.TryParse would also take numbers, comma lists and padding.
    private static bool TryMember<T>(string? text, out T value) where T : struct, Enum
    {
        foreach (var member in Enum.GetValues<T>())
        {
            if (member.ToString() == text)
            {
                value = member;
                return true;
            }
        }
        value = default;
        return false;
    }

    // The game manager creates the mediation layer's object at start; without it there is
    // nothing to start, which is a fault of the scene set-up rather than of the reply.
    private static void StartMediationLayer()
    {
        if (AdWeave.Instance is { } adWeave)
        {
            adWeave.Initialize();
        }
        else
        {
            Log.Warning("STG_Initializer: no AdWeave instance to initialize.");
        }
    }
}
