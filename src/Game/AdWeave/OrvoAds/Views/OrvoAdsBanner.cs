using Engine;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

/// <summary>A house banner strip: icon, name, promo line, rating and download button.</summary>
public sealed class OrvoAdsBanner : Component
{
    public OrvoAdData Components = new();
    public string appURL = string.Empty;
    public string appName = string.Empty;

    public void CreateAd(Texture2D? adIcon, string name, string promo, string url)
    {
        appURL = url;
        appName = name;
        OrvoViewParts.SetTexture(Components.Icon, adIcon);
        OrvoViewParts.SetText(Components.Name, name);
        OrvoViewParts.SetPromo(Components.PromoText, promo);
        OrvoViewParts.SetAppRating(Components.RateStarsFill, Components.RateStarsValue);
        OrvoViewParts.Bind(Components.DownloadBtn, OpenURL);
        OrvoViewParts.ReportDisplay(AdTypes.BANNER, appName);
    }

    public void OpenURL() => OrvoViewParts.OpenStore(AdTypes.BANNER, appURL, appName);

    /// <summary>Take the banner away (its own close control); the service never calls it.</summary>
    public void CloseInterstitial() => SceneObject.Destroy(SceneObject);
}
