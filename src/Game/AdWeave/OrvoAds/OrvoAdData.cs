using Engine;

namespace OrvoWorks.OrvoAds;

/// <summary>The interface elements of a banner, interstitial, native or interstitial-video view, bound in its template.</summary>
[Serializable]
public sealed class OrvoAdData
{
    public Text? Name;
    public Text? PromoText;
    public RawImage? Icon;

    /// <summary>The picture behind the ad.</summary>
    public RawImage? AdBG;

    /// <summary>The ad's main picture, or the video's render texture.</summary>
    public RawImage? AdImage;

    public Image? RateStarsFill;
    public Text? RateStarsValue;
    public Button? CloseBtn;

    /// <summary>The ring round the close button that shows the countdown.</summary>
    public Image? CloseFill;

    public Button? DownloadBtn;
}
