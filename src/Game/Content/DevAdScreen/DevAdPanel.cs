using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace OrvoWorks.Content.DevAdScreen;

/// <summary>
/// The developer's ad screen: F9 opens and closes it over any scene. Its buttons show and hide
/// every kind of network and house ad through the placement door and the mediation layer, and
/// it keeps one line per placement of what a request there would do right now, and why.
/// Closed, it only listens for the key.
/// </summary>
public sealed class DevAdPanel : Component
{
    public const Key ToggleKey = Key.F9;

    public const string ResultPrefix = "Last action: ";

    private const float RefreshSeconds = 0.25f;

    // Set by the builder.
    public SceneObject? Window;
    public Text[] PlacementLines = [];
    public Text? MediationLine;
    public Text? ConsentLine;
    public Text? HouseLine;
    public Text? ResultLine;

    private float _sinceRefresh;

    public bool IsOpen => Window is { ActiveSelf: true };

    public void Toggle()
    {
        if (Window is null)
        {
            return;
        }
        if (!IsOpen && STGSettings.GetProjectStage() != Stage.TESTING)
        {
            // A developer's tool: a production build does not open it.
            return;
        }
        Window.SetActive(!IsOpen);
        if (IsOpen)
        {
            Refresh();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            Toggle();
        }
        if (!IsOpen)
        {
            return;
        }
        // Real time: the consent dialogue or a pause slows game time almost to a stop.
        _sinceRefresh += Time.UnscaledDeltaTime;
        if (_sinceRefresh >= RefreshSeconds)
        {
            Refresh();
        }
    }

    /// <summary>Read everything the lines show again.</summary>
    public void Refresh()
    {
        _sinceRefresh = 0f;
        var names = Enum.GetValues<PlacementNames>();
        for (var i = 0; i < PlacementLines.Length && i < names.Length; i++)
        {
            PlacementLines[i].Content = PlacementPreview.Describe(names[i]);
        }
        var adWeave = global::AdWeave.Instance;
        if (MediationLine is not null)
        {
            MediationLine.Content = adWeave is not { Alive: true }
                ? "Mediation: no AdWeave object"
                : $"Mediation: {(adWeave.IsInitialized ? "initialised" : "not initialised")}, interstitial gate {(global::AdWeave.CanShowAd() ? "open" : "closed")}, {adWeave.ImpressionCount} closed this run";
        }
        if (ConsentLine is not null)
        {
            var key = Prefs.HasKey(AW_PrivacyConsent.ConsentKey) ? Prefs.GetInt(AW_PrivacyConsent.ConsentKey).ToString(System.Globalization.CultureInfo.InvariantCulture) : "unset";
            ConsentLine.Content = adWeave is not { Alive: true }
                ? $"Consent: key \"ConsentGiven\" = {key}"
                : $"Consent: key \"ConsentGiven\" = {key}, the layer counts it as {(adWeave.ConsentGiven ? "given" : "not given")}";
        }
        if (HouseLine is not null)
        {
            HouseLine.Content = !STGSettings.IsCrossPromoEnabled() ? "House ads: off for the project"
                : adWeave is { Alive: true, IsCrosspromoInitialized: true } ? "House ads: service ready"
                : "House ads: unavailable, the house-ad service has not started";
        }
    }

    // ---- network ads ------------------------------------------------------------------

    public void ShowNetworkBanner()
    {
        if (Ready("Banner") is not { } adWeave)
        {
            return;
        }
        if (adWeave.IsBannerAvailable())
        {
            AdsManager.ShowBanner(PlacementNames.MainMenu);
            Report("Banner: shown");
        }
        else
        {
            Report("Banner: not loaded yet, a load was requested; press again in a moment");
        }
    }

    public void HideNetworkBanner()
    {
        if (Ready("Hide banner") is null)
        {
            return;
        }
        AdsManager.HideBanner();
        Report("Banner: hidden, a fresh one is loading");
    }

    public void ShowInterstitial()
    {
        if (Ready("Interstitial") is not { } adWeave)
        {
            return;
        }
        var gateOpen = global::AdWeave.CanShowAd();
        Report(adWeave.ShowInterstitial() ? "Interstitial: shown"
            : !gateOpen ? "Interstitial: refused, the minimum interval has not passed"
            : "Interstitial: not loaded yet, a load was requested; press again in a moment");
    }

    public void ShowRewardedVideo()
    {
        if (Ready("Rewarded video") is not { } adWeave)
        {
            return;
        }
        if (adWeave.IsRewardedVideoAvailable())
        {
            adWeave.ShowRewardedVideo();
            Report("Rewarded video: shown");
        }
        else
        {
            Report("Rewarded video: none available yet");
        }
    }

    public void ShowConsent()
    {
        var adWeave = global::AdWeave.Instance;
        if (adWeave is not { Alive: true })
        {
            Report("Consent dialogue: no AdWeave object");
            return;
        }
        adWeave.ShowConsentDialogue();
        Report(adWeave.GetComponent<AW_PrivacyConsent>() is { IsDialogueShown: true }
            ? "Consent dialogue: shown"
            : "Consent dialogue: not there yet, consent has not been settled");
    }

    // ---- house ads --------------------------------------------------------------------

    public void ShowHouseIcon() => House("House icon", _ => AdsManager.ShowCrosspromoIcon(), "requested");

    public void HideHouseIcon() => House("Hide house icon", _ => AdsManager.HideCrosspromoIcon(), "removed");

    public void ShowHouseVideo() => House("House video", _ => AdsManager.ShowCrosspromoVideo(), "requested");

    public void HideHouseVideo() => House("Hide house video", _ => AdsManager.HideCrosspromoVideo(), "removed");

    public void ShowHouseBanner() => House("House banner", a => a.ShowCrosspromoBanner(), "requested");

    public void HideHouseBanner() => House("Hide house banner", a => a.HideCrosspromoBanner(), "removed");

    public void ShowHouseNative() => House("House native ad", _ => AdsManager.ShowCrosspromoNativeAd(), "requested");

    // The placement door's hide does nothing by design; the demo removes it through the layer.
    public void HideHouseNative() => House("Hide house native ad", a => a.HideCrosspromoNativeAd(), "removed");

    public void ShowHouseInterstitial() => HouseFullScreen("House interstitial", a => a.ShowCrosspromoInterstitial());

    public void ShowHouseInterstitialVideo() => HouseFullScreen("House interstitial video", a => a.ShowCrosspromoInterstitialVideo());

    private void House(string what, Action<global::AdWeave> call, string done)
    {
        if (HouseReady(what) is not { } adWeave)
        {
            return;
        }
        call(adWeave);
        Report($"{what}: {done}");
    }

    private void HouseFullScreen(string what, Func<global::AdWeave, bool> call)
    {
        if (HouseReady(what) is not { } adWeave)
        {
            return;
        }
        var gateOpen = global::AdWeave.CanShowAd();
        Report(call(adWeave) ? $"{what}: shown"
            : !gateOpen ? $"{what}: refused, the minimum interval has not passed"
            : $"{what}: none ready");
    }

    private global::AdWeave? HouseReady(string what)
    {
        if (Ready(what) is not { } adWeave)
        {
            return null;
        }
        if (!STGSettings.IsCrossPromoEnabled())
        {
            Report($"{what}: unavailable, house ads are off for the project");
            return null;
        }
        if (!adWeave.IsCrossPromoInitialized())
        {
            Report($"{what}: unavailable, the house-ad service has not started");
            return null;
        }
        return adWeave;
    }

    // Through the placement door's own gate, so that an early press starts the layer just as a
    // screen's request would.
    private global::AdWeave? Ready(string what)
    {
        if (!AdsManager.IsAWAvailable())
        {
            Report($"{what}: no AdWeave object");
            return null;
        }
        if (!AdsManager.IsAWInitialized())
        {
            Report($"{what}: mediation not initialised yet (its start-up was asked for)");
            return null;
        }
        return global::AdWeave.Instance;
    }

    private void Report(string text)
    {
        if (ResultLine is not null)
        {
            ResultLine.Content = ResultPrefix + text;
        }
        Refresh();
    }
}
