using System.Collections;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

/// <summary>
/// Shows network interstitials at a fixed rhythm while its scene is open, through the placement
/// PauseScreen. The rhythm comes from the web service's configuration file (one entry per
/// application) or, failing that, from the configuration set in the scene. A loading overlay
/// covers the two seconds before each interval interstitial.
/// </summary>
public sealed class IntervalAd : Component
{
    private const string ConfigPath = "orvoads/adConfig";

    // Interval interstitials come through this placement, so its record decides whether they show.
    private const PlacementNames Placement = PlacementNames.PauseScreen;

    // One entry per application of the maker; a few thousand fit with room to spare.
    private const long MaxConfigBytes = 4 * 1024 * 1024;

    /// <summary>The entry found on the server, if any.</summary>
    public AdConfig? remoteConfig;

    /// <summary>Where the configuration file is fetched; left empty, it becomes the maker's web service at "orvoads/adConfig".</summary>
    public string configURL = "";

    /// <summary>The configuration in use: the scene's, replaced by the server's entry when one matches.</summary>
    public AdConfig? defaultConfig;

    /// <summary>Close button hidden while the overlay is up.</summary>
    public SceneObject? CloseBtn;

    /// <summary>The loading overlay shown before an interval interstitial.</summary>
    public SceneObject? AdLoader;

    /// <summary>Current interval in seconds.</summary>
    public float adInterval;

    protected override void Awake()
    {
        // The service's address is a setting, so the default is made when the component wakes.
        if (string.IsNullOrEmpty(configURL))
        {
            configURL = WebAddress.Join(AWSettings.Instance.WebServiceURL, ConfigPath);
        }
    }

    protected override void OnEnable()
    {
        AdLoader?.SetActive(false);
        if (STGSettings.IsAdvertisementsEnabled())
        {
            StartRoutine(FetchConfig());
        }
    }

    protected override void OnDisable()
    {
        // The routines end with the object; a handler left on the layer's static event would
        // outlive it.
        global::AdWeave.OnInterstitialAdClosed -= OffAdd;
    }

    /// <summary>Fetch the configuration file and choose this application's entry, then start ticking.</summary>
    public IEnumerator FetchConfig()
    {
        string? reply;
        using (var request = WebRequest.Get(configURL))
        {
            request.MaxResponseBytes = MaxConfigBytes;
            yield return request.Send();
            reply = ServiceRequest.ReplyOrLog(request, SharedUtils.ShowError_STG);
        }
        if (reply is not null)
        {
            ProcessConfigReply(reply);
        }
        adInterval = GetDefaultValue();
        // Also after a failed request: interval ads then run on the scene's configuration, as
        // they do when the server has no entry for this application.
        StartRoutine(AdBehaviour());
    }

    /// <summary>
    /// Take this application's entry from a configuration reply; true when one was found. An
    /// unreadable reply is treated as one without an entry.
    /// </summary>
    internal bool ProcessConfigReply(string reply)
    {
        AdConfig?[]? entries = null;
        if (IsSingleArray(reply))
        {
            try
            {
                // The file is a bare list; wrapped, it reads like every other list reply.
                entries = JsonHelper.FromJson<AdConfig?>("{\"Data\":" + reply + "}");
            }
            // InvalidOperationException: a string the reader cannot decode (an escaped half surrogate).
            catch (Exception ex) when (ex is JsonFormatException or InvalidOperationException)
            {
                SharedUtils.ShowError_STG("Interval ad configuration could not be read: " + ex.Message);
            }
        }
        else
        {
            SharedUtils.ShowError_STG("Interval ad configuration could not be read: the reply is not a list.");
        }

        var bundleId = Application.Identifier;
        var entry = entries?.FirstOrDefault(e => e is not null && e.BundleId == bundleId);
        if (entry is not null && !IsUsable(entry))
        {
            SharedUtils.ShowError_STG("Interval ad configuration for " + bundleId + " has an interval that is not a finite number.");
            entry = null;
        }
        if (entry is null)
        {
            SharedUtils.ShowError_STG("No Config Exists. Using defaullt.");
            return false;
        }
        remoteConfig = entry;
        defaultConfig = entry;
        return true;
    }

    /// <summary>
    /// One interval: wait, then show an interstitial behind the overlay if one is loaded. A tick
    /// whose placement would show nothing (switched off, advertising off) or that falls inside
    /// the layer's minimum interval stays quiet: no overlay, since nothing would come to take it
    /// away.
    /// </summary>
    public IEnumerator AdBehaviour()
    {
        Log.Info(GameManager.Instance.CurrentGameState.ToString());
        yield return new WaitForSecondsRealtime(adInterval);
        SharedUtils.ShowMessage_STG("Showing Interval Ad !");
        var adWeave = global::AdWeave.Instance;
        if (adWeave is null || !AdsManager.IsPlacementOn(Placement) || !global::AdWeave.CanShowAd() || !adWeave.IsInterstitialAvailable())
        {
            yield return new WaitForSeconds(1f);
        }
        else
        {
            global::AdWeave.OnInterstitialAdClosed += OffAdd;
            CloseBtn?.SetActive(false);
            AdLoader?.SetActive(true);
            yield return new WaitForSeconds(2f);
            CloseBtn?.SetActive(true);
            AdsManager.ShowAds(Placement);
            // A house interstitial's close raises no network event, and a refused request none at
            // all: the overlay goes with whatever came up, or at once when nothing did.
            StartRoutine(HideLoaderWhenClosed(adWeave));
            if (global::AdWeave.Instance is { } layer && layer.ImpressionCount > (defaultConfig?.ImpressionThreshold ?? 0))
            {
                adInterval = GetThresholdValue();
            }
            yield return new WaitForSeconds(1f);
        }
        StartRoutine(AdBehaviour());
    }

    private IEnumerator HideLoaderWhenClosed(global::AdWeave adWeave)
    {
        yield return new WaitWhile(() => adWeave.Alive && adWeave.IsInterstitialOnScreen);
        OffAdd();
    }

    /// <summary>An interstitial was closed: the overlay goes.</summary>
    public void OffAdd()
    {
        global::AdWeave.OnInterstitialAdClosed -= OffAdd;
        AdLoader?.SetActive(false);
    }

    /// <summary>The normal interval of the current store; Google and Amazon share one.</summary>
    public float GetDefaultValue()
    {
        var config = defaultConfig ?? new AdConfig();
        return IsGoogleStore ? config.GoogleInterval : config.AppleInterval;
    }

    /// <summary>The interval of the current store once the impression threshold is passed.</summary>
    public float GetThresholdValue()
    {
        var config = defaultConfig ?? new AdConfig();
        return IsGoogleStore ? config.GoogleInterval_Threshold : config.AppleInterval_Threshold;
    }

    // A UDP build reports Google in the shared values.
    private static bool IsGoogleStore => SharedUtils.Platform is Platforms.Google or Platforms.Amazon;

    // "NaN" and "Infinity" read as numbers; a wait of either would never end.
    private static bool IsUsable(AdConfig entry) =>
        float.IsFinite(entry.GoogleInterval) && float.IsFinite(entry.AppleInterval)
        && float.IsFinite(entry.GoogleInterval_Threshold) && float.IsFinite(entry.AppleInterval_Threshold);

    /// <summary>
    /// Whether the text is one array and nothing after it, so that wrapping it as a field value
    /// cannot smuggle in further fields. Brackets inside strings do not count.
    /// </summary>
    private static bool IsSingleArray(string text)
    {
        var start = 0;
        while (start < text.Length && char.IsWhiteSpace(text[start]))
        {
            start++;
        }
        if (start == text.Length || text[start] != '[')
        {
            return false;
        }
        var depth = 0;
        var inString = false;
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (inString)
            {
                if (c == '\\')
                {
                    i++;
                }
                else if (c == '"')
                {
                    inString = false;
                }
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '[' or '{':
                    depth++;
                    break;
                case ']' or '}':
                    depth--;
                    if (depth == 0)
                    {
                        return text.AsSpan(i + 1).IsWhiteSpace();
                    }
                    break;
            }
        }
        return false;
    }
}
