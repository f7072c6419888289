using Engine;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

/// <summary>A house ad that sits in a screen's layout: picture, icon, name, promo line, rating and download button.</summary>
public sealed class OrvoAdsNative : Component
{
    public OrvoAdData Components = new();

    /// <summary>The ad's own rectangle, moved by the positioned fill.</summary>
    public UiRect? NativeObject;

    public string appURL = string.Empty;
    public string appName = string.Empty;

    private OrvoAds? _orvoAds;

    public void CreateAd(OrvoAds orvoAds, string name, string promo, string url)
    {
        _orvoAds = orvoAds;
        appURL = url;
        appName = name;
        OrvoViewParts.SetTexture(Components.Icon, orvoAds.nativeIcon);
        OrvoViewParts.SetTexture(Components.AdImage, orvoAds.nativeAdImage);
        OrvoViewParts.SetText(Components.Name, name);
        OrvoViewParts.SetPromo(Components.PromoText, promo);
        OrvoViewParts.SetAppRating(Components.RateStarsFill, Components.RateStarsValue);
        OrvoViewParts.Bind(Components.DownloadBtn, OpenURL);
        OrvoViewParts.ReportDisplay(AdTypes.NATIVE, appName);
    }

    /// <summary>Fill, then put the ad's centre at (<paramref name="PosX"/>, <paramref name="PosY"/>) in canvas units from the top left.</summary>
    public void CreateAdWithPosition(OrvoAds orvoAds, float PosX, float PosY, string name, string promo, string url)
    {
        _orvoAds = orvoAds;
        CreateAd(orvoAds, name, promo, url);
        NativeObject ??= SceneObject.GetComponentInChildren<UiRect>();
        OrvoViewParts.MoveTo(NativeObject, PosX, PosY);
    }

    public void OpenURL() => OrvoViewParts.OpenStore(AdTypes.NATIVE, appURL, appName);
}
