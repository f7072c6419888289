using Engine;

namespace OrvoWorks.OrvoAds;

/// <summary>The interface elements of the icon view, bound in its template.</summary>
[Serializable]
public sealed class IconData
{
    public Text? Name;
    public RawImage? Icon;

    /// <summary>Five stars, filled horizontally to the rating.</summary>
    public Image? RateStarsFill;

    /// <summary>The review count beside the stars.</summary>
    public Text? RateStarsValue;

    public Button? DownloadBtn;
}
