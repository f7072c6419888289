using System.Collections;
using System.Globalization;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;

/// <summary>
/// The mediation layer's remote data: before the SDK starts, the project's current keys, banner
/// values and interstitial interval are fetched from the maker's web service into the settings.
/// </summary>
public sealed partial class AdWeave
{
    private const string MediationDataPath = "aw/fetchServerAdIds.php";

    // Two short lines of records; anything near this is not a reply of ours.
    private const long MaxMediationReplyBytes = 1024 * 1024;

    /// <summary>
    /// Fetch the mediation data, write it into <see cref="AWSettings"/>, and start the SDK with
    /// whatever the settings then hold, fetched or not.
    /// </summary>
    public IEnumerator FetchMediationData()
    {
        SharedUtils.ShowMessage_AW("Fetching mediation data from server !");
        var settings = AWSettings.Instance;
        var form = new WebForm();
        form.AddField("Signature", settings.UserSignature ?? "");
        form.AddField("ProjectId", SharedUtils.ProjectID.ToString(CultureInfo.InvariantCulture));
        form.AddField("Platform", settings.Platform.ToString());

        var request = ServiceRequest.Post(settings.WebServiceURL, MediationDataPath, form, MaxMediationReplyBytes);
        yield return request.Send();
        if (ServiceRequest.ReplyOrLog(request, SharedUtils.ShowError_AW) is { } reply)
        {
            ProcessMediationReply(reply);
        }
        request.Dispose();
        InitializeMediation();
    }

    /// <summary>
    /// Check a mediation-data reply and take it over; true when the settings were updated. A reply
    /// that is an error text or not two lines of records leaves the settings as they are.
    /// </summary>
    internal bool ProcessMediationReply(string reply)
    {
        if (reply.Contains("Failed", StringComparison.Ordinal) || reply.Contains("Invalid", StringComparison.Ordinal))
        {
            SharedUtils.ShowError_AW(reply);
            return false;
        }
        if (reply.Contains("No Data", StringComparison.Ordinal))
        {
            SharedUtils.ShowError_AW("Mediation data is not available on the server for this project!");
            return false;
        }
        // A reply that is not two lines of the expected records goes the way of the other
        // failures: logged, the settings keep their values, and the SDK starts with them. The
        // log names the fault only, since a half-broken reply may still carry keys.
        if (!TryReadMediationData(reply, out var banners, out var ids, out var fault))
        {
            SharedUtils.ShowError_AW("Mediation data from server could not be read: " + fault);
            return false;
        }
        AWSettings.SetMediationDataFromServer(banners, ids);
        adTimer = AWSettings.Instance.TimerValue;
        SharedUtils.ShowMessage_AW("Mediation data fetched from server !");
        return true;
    }

    /// <summary>
    /// Line 1: {"Data":[banner records]}, line 2: {"Data":[identifier records]}. Lines after the
    /// second (a trailing line feed) are not read. Both lines must read in full before either is used.
    /// </summary>
    private static bool TryReadMediationData(string reply, out BannerData[] banners, out AdIdData[] ids, out string fault)
    {
        banners = [];
        ids = [];
        var lines = reply.Split('\n');
        if (lines.Length < 2)
        {
            fault = "the reply is not two lines";
            return false;
        }
        try
        {
            var bannerRecords = JsonHelper.FromJson<BannerData?>(lines[0]);
            var idRecords = JsonHelper.FromJson<AdIdData?>(lines[1]);
            if (bannerRecords is null || idRecords is null)
            {
                fault = "a line has no Data list";
                return false;
            }
            if (bannerRecords.Any(b => b is null) || idRecords.Any(i => i is null))
            {
                fault = "a Data list holds an empty record";
                return false;
            }
            // "NaN" and "Infinity" read as numbers here; an interval of either would never end.
            if (bannerRecords.Any(b => !float.IsFinite(b!.AdTimer)))
            {
                fault = "an interval is not a finite number";
                return false;
            }
            banners = bannerRecords!;
            ids = idRecords!;
            fault = "";
            return true;
        }
        // InvalidOperationException: a string the reader cannot decode (an escaped half surrogate).
        catch (Exception ex) when (ex is JsonFormatException or InvalidOperationException)
        {
            fault = ex.Message;
            return false;
        }
    }
}
