using System.Collections;
using Engine;
using OrvoWorks.Shared;

namespace OrvoWorks.AdWeave;

/// <summary>
/// Settles the player's privacy consent before the mediation SDK starts: asks the region
/// endpoint whether the device is in the European Economic Area, fetches the brand's privacy
/// links, and shows the consent dialogue only where consent is required and not yet given.
/// Hiding the dialogue, by whatever path, is what starts mediation.
/// </summary>
public sealed class AW_PrivacyConsent : Component
{
    /// <summary>The persistent key: 2 not decided, 1 consent given. No other value is ever written.</summary>
    public const string ConsentKey = "ConsentGiven";

    public const int ConsentUndecided = 2;
    public const int ConsentAccepted = 1;

    public const string LandscapeDialoguePath = "OrvoWorks/AdWeave/Privacy/Prefabs/Consent-Dialogue (Landscape)";
    public const string PortraitDialoguePath = "OrvoWorks/AdWeave/Privacy/Prefabs/Consent-Dialogue (Portrait)";

    public const string BrandLinksPath = "aw/fetchPrivacyURL.php";

    // Both replies are a few dozen bytes; anything far larger is not a reply worth reading, and a
    // slow region host must not hold mediation back for the engine's default 30 seconds.
    private const long MaxReplyBytes = 64 * 1024;
    private const int RegionTimeoutSeconds = 10;
    private const int BrandLinksTimeoutSeconds = 15;

    private const float DialogueTimeScale = 0.001f;

    private const string RegionErrorMessage = "Region Status : Validate EEA region status via Google service error: ";

    public SceneObject? ConsentDialogue;
    private ConsentDialogue? _consent;
    public EEARegionStatus Region;
    public string? privacyURL;
    public string? tosURL;

    // Set once the region check has ended and the dialogue exists (or could not be made). Before
    // that, showing and hiding have no effect.
    private bool _consentInitialized;
    private Routine? _brandLinksRoutine;

    /// <summary>The region check has ended and the consent decision was made.</summary>
    public bool ConsentInitialized => _consentInitialized;

    /// <summary>The brand-links request is still under way.</summary>
    public bool IsFetchingBrandURLs => _brandLinksRoutine is { IsRunning: true };

    /// <summary>The dialogue's component, once the region is known.</summary>
    public ConsentDialogue? Dialogue => _consent;

    /// <summary>Whether the dialogue is on screen.</summary>
    public bool IsDialogueShown => ConsentDialogue is { ActiveSelf: true, Alive: true };

    public void InitializePrivacy()
    {
        if (!Prefs.HasKey(ConsentKey))
        {
            Prefs.SetInt(ConsentKey, ConsentUndecided);
        }
        // Neither waits for the other; only the region check leads on to the dialogue.
        _brandLinksRoutine = StartRoutine(FetchBrandURLs());
        StartRoutine(DetectRegionViaGoogleService());
    }

    public IEnumerator FetchBrandURLs()
    {
        SharedUtils.ShowMessage_AW("Fetching brand urls for privacy and terms of service.");
        var form = new WebForm();
        form.AddField("Signature", SharedUtils.Signature ?? "");
        form.AddField("Brand", SharedUtils.Brand.ToString());
        using var request = ServiceRequest.Post(AWSettings.Instance.WebServiceURL, BrandLinksPath, form, MaxReplyBytes, BrandLinksTimeoutSeconds);
        yield return request.Send();

        if (ServiceRequest.ReplyOrLog(request, SharedUtils.ShowError_AW) is not { } text)
        {
            yield break;
        }
        if (SharedUtils.HasError_AW(text))
        {
            // An error text from the service: the links stay unset, quietly.
            yield break;
        }
        ReadBrandLinks(text);
    }

    public IEnumerator DetectRegionViaGoogleService()
    {
        using var request = WebRequest.Get(AWSettings.Instance.RegionCheckURL);
        request.TimeoutSeconds = RegionTimeoutSeconds;
        request.MaxResponseBytes = MaxReplyBytes;
        yield return request.Send();

        if (request.Result != WebResult.Success)
        {
            SharedUtils.ShowMessage_AW(RegionErrorMessage + (request.Error ?? request.Result.ToString()));
            Region = EEARegionStatus.Unknown;
        }
        else
        {
            ReadRegion(request.Text);
        }
        InitializeConsent();
    }

    public void InitializeConsent()
    {
        if (ConsentDialogue is not { Alive: true })
        {
            ConsentDialogue = CreateDialogue();
        }
        _consent = ConsentDialogue?.GetComponent<ConsentDialogue>();
        if (ConsentDialogue is not null && _consent is null)
        {
            Log.Error($"The consent dialogue '{ConsentDialogue.Name}' has no ConsentDialogue component.");
        }
        _consent?.SetConsentComponent(this);
        _consentInitialized = true;

        var required = isConsentRequired();

        // Without a dialogue to show, the player could never get past an undecided consent: the
        // run goes on as if the dialogue had been closed, so mediation still starts. A check that
        // could not tell asks nobody either: mediation starts without consent, and a later start
        // whose check answers asks then.
        if (required && Prefs.GetInt(ConsentKey, ConsentUndecided) == ConsentUndecided && _consent is not null)
        {
            ShowConsent();
        }
        else
        {
            HideConsent();
        }
    }

    /// <summary>
    /// True only inside the area. Outside it consent counts as given (the key becomes 1); a check
    /// that could not tell (offline, an unreadable reply) is no answer, so the key stays as it is.
    /// </summary>
    public bool isConsentRequired()
    {
        if (Region == EEARegionStatus.NotInEEA)
        {
            Prefs.SetInt(ConsentKey, ConsentAccepted);
        }
        return Region == EEARegionStatus.InEEA;
    }

    public void ShowConsent()
    {
        if (!_consentInitialized || ConsentDialogue is not { Alive: true })
        {
            return;
        }
        ConsentDialogue.SetActive(true);
        // Game-time waits crawl behind the dialogue; real-time ones (the interstitial interval) go on.
        Time.TimeScale = DialogueTimeScale;
        _consent?.OnShown();
    }

    public void HideConsent()
    {
        if (!_consentInitialized)
        {
            return;
        }
        if (ConsentDialogue is { Alive: true })
        {
            ConsentDialogue.SetActive(false);
        }
        Time.TimeScale = 1f;

        var adWeave = global::AdWeave.Instance;
        if (adWeave is null)
        {
            Log.Error("The consent dialogue was hidden, but there is no AdWeave instance to start mediation.");
            return;
        }
        if (!adWeave.IsInitialized)
        {
            adWeave.StartMediation();
        }
        adWeave.SetGDPRConsent();
    }

    private SceneObject? CreateDialogue()
    {
        var path = SharedUtils.GameOrientation == Orientation.Portrait ? PortraitDialoguePath : LandscapeDialoguePath;
        var template = Resources.Load<Template>(path);
        if (template is null)
        {
            Log.Error($"The consent dialogue '{path}' is missing from the resources.");
            return null;
        }
        var dialogue = template.Instantiate(parent: Transform);
        // Hidden until the decision below shows it.
        dialogue.SetActive(false);
        return dialogue;
    }

    private void ReadRegion(string text)
    {
        try
        {
            var response = IsNoObject(text) ? null : Json.FromJson<GoogleServiceResponse>(text);
            Region = response is null ? EEARegionStatus.Unknown
                : response.IsFromEEA ? EEARegionStatus.InEEA
                : EEARegionStatus.NotInEEA;
            SharedUtils.ShowMessage_AW("Region Status : " + Region);
        }
        catch (Exception ex)
        {
            // Whatever the reply is, an unreadable one only means the region is not known.
            Region = EEARegionStatus.Unknown;
            SharedUtils.ShowMessage_AW(RegionErrorMessage + ex.Message);
        }
    }

    private void ReadBrandLinks(string text)
    {
        brandURLs? links;
        try
        {
            links = IsNoObject(text) ? null : Json.FromJson<brandURLs>(text);
        }
        catch (Exception ex)
        {
            SharedUtils.ShowError_AW("Brand urls reply could not be read: " + ex.Message);
            return;
        }
        if (links is null)
        {
            SharedUtils.ShowError_AW("Brand urls reply is empty.");
            return;
        }
        privacyURL = links.PrivacyPolicy;
        tosURL = links.TOS;
        WarnIfNotOpenable("privacy policy", privacyURL);
        WarnIfNotOpenable("terms of service", tosURL);
    }

    // The links are kept as received, but a link that is not http or https is never offered:
    // the dialogue's button stays disabled and opening it is refused.
    private static void WarnIfNotOpenable(string what, string? link)
    {
        if (!string.IsNullOrWhiteSpace(link) && !Application.IsOpenableUrl(link))
        {
            Log.Warning($"The {what} link from the web service is not an http or https address and will not be opened: {link}");
        }
    }

    // An empty body or a JSON null carries no object, which is not a parse failure.
    private static bool IsNoObject(string? text) => string.IsNullOrWhiteSpace(text) || text.Trim() == "null";
}
