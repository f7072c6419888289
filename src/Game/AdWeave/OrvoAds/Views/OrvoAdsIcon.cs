using System.Collections;
using Engine;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

/// <summary>
/// A small house-ad tile: the promoted game's icon, name, rating and a download button. It asks
/// the service for the next icon every <see cref="IconTime"/> seconds of game time, which refills it.
/// </summary>
public sealed class OrvoAdsIcon : Component
{
    public IconData Components = new();

    /// <summary>Seconds of game time an icon stays before the next one.</summary>
    public float IconTime = 12f;

    public string appURL = string.Empty;
    public string appName = string.Empty;

    private OrvoAds? _orvoAds;
    private Routine? _timer;

    public void CreateAd(OrvoAds orvoAds, string name, string url)
    {
        _orvoAds = orvoAds;
        appURL = url;
        appName = name;
        OrvoViewParts.SetTexture(Components.Icon, orvoAds.icon);
        OrvoViewParts.SetText(Components.Name, name);
        OrvoViewParts.SetAppRating(Components.RateStarsFill, Components.RateStarsValue);
        OrvoViewParts.Bind(Components.DownloadBtn, OpenURL);
        OrvoViewParts.ReportDisplay(AdTypes.ICON, appName);
        StopRoutine(_timer);
        _timer = StartRoutine(IconTimer());
    }

    public void OpenURL() => OrvoViewParts.OpenStore(AdTypes.ICON, appURL, appName);

    private IEnumerator IconTimer()
    {
        yield return new WaitForSeconds(IconTime);
        _orvoAds?.ShowIconAd();
    }
}
