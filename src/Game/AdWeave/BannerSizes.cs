namespace OrvoWorks.AdWeave;

/// <summary>Banner sizes of the mediation layer; the same values the ad-mediation SDK takes. No member 0.</summary>
public enum BannerSizes
{
    LARGE = 1,
    RECTANGLE = 2,
    BANNER = 3,
    SMART = 4,
}
