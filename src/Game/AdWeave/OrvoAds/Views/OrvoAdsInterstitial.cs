/*
 * Fills a full-screen ad from the service's textures and the caller's texts, then counts real
 * seconds until it may be closed. CreateAd does the filling, locks the close button and starts the
 * StartTimer routine, which unlocks it. CloseInterstitial then removes the view. Being enabled,
 * not being filled, is what puts a view in the static Live set.
 */
using System.Collections;
using Engine;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

/// <summary>
/// The full-screen house picture ad. Its close button shows from the start but answers only once
/// its ring has filled, 5 seconds of real time later.
/// </summary>
public sealed class OrvoAdsInterstitial : Component
{
    /// <summary>The views on screen now: while one is, the game holds its clocks.</summary>
    internal static readonly HashSet<OrvoAdsInterstitial> Live = new();

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    public const float CloseAfterSeconds = 5f;

    public OrvoAdData Components = new();
    public float Timer;
    public bool adStarted;
    public string appURL = string.Empty;
    public string appName = string.Empty;

    private OrvoAds? _orvoAds;
    private Routine? _timer;

    public void CreateAd(string name, string promo, string url, OrvoAds orvoAds)
    {
        _orvoAds = orvoAds;
        appURL = url;
        appName = name;
        OrvoViewParts.SetTexture(Components.Icon, orvoAds.interstitialIcon);
        OrvoViewParts.SetTexture(Components.AdBG, orvoAds.interstitialAdImage);
        OrvoViewParts.SetTexture(Components.AdImage, orvoAds.interstitialAdImage);
        OrvoViewParts.SetText(Components.Name, name);
        OrvoViewParts.SetPromo(Components.PromoText, promo);
        if (Components.CloseBtn is { } close)
        {
            close.SceneObject.SetActive(true);
            // Locked again on each fill, since a view filled before may still have the button
            // enabled from its last countdown.
            close.Interactable = false;
        }
        Timer = 0f;
        if (Components.CloseFill is { } fill)
        {
            fill.FillAmount = 0f;
        }
        OrvoViewParts.SetAppRating(Components.RateStarsFill, Components.RateStarsValue);
        OrvoViewParts.Bind(Components.DownloadBtn, OpenURL);
        OrvoViewParts.Bind(Components.CloseBtn, CloseInterstitial);
        OrvoViewParts.ReportDisplay(AdTypes.INTERSTITIAL, appName);
        // Must be set before the routine starts: its loop tests this flag first, and a false value
        // would leave the close button locked.
        adStarted = true;
        // An earlier countdown left running would also add to Timer and unlock the button too
        // soon.
        StopRoutine(_timer);
        _timer = StartRoutine(StartTimer());
    }

    public void OpenURL() => OrvoViewParts.OpenStore(AdTypes.INTERSTITIAL, appURL, appName);

    /// <summary>Close the ad: the interval between interstitials starts again, and the service takes the view away.</summary>
    public void CloseInterstitial()
    {
        global::AdWeave.Instance?.ResetAdTimer();
        // With no live service to take the view away, it destroys its own scene object, so the ad
        // still closes.
        if (_orvoAds is { Alive: true } service)
        {
            service.DestroyAd(AdTypes.INTERSTITIAL);
        }
        else
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    private IEnumerator StartTimer()
    {
        while (adStarted)
        {
            // Real time, because a wait in game time would stall while the clocks are held.
            yield return new WaitForSecondsRealtime(1f);
            Timer += 1f;
            if (Components.CloseFill is { } fill)
            {
                // The ring moves in steps of a fifth: after two ticks, 2 / 5 gives 0.4.
                fill.FillAmount = Timer / CloseAfterSeconds;
            }
            if (Timer >= CloseAfterSeconds)
            {
                if (Components.CloseFill is { } full)
                {
                    full.FillAmount = 1f;
                }
                if (Components.CloseBtn is { } close)
                {
                    close.Interactable = true;
                }
                // Ends the loop at its next test, so no tick follows the fifth.
                adStarted = false;
            }
        }
    }
}
