namespace MakerService.HouseAds;

/// <summary>The requests of the house-ad service; their fault switches are set per member.</summary>
public enum HouseAdEndpoint
{
    /// <summary>POST "utilities/fetchBaseURLs.php".</summary>
    BaseUrls,

    /// <summary>POST "orvoads/scripts/fetchcpproject.php".</summary>
    Projects,

    /// <summary>POST "orvoads/scripts/fetchcpadurl.php".</summary>
    AdUrls,

    /// <summary>GET "orvoads/ads/&lt;project&gt;/&lt;file&gt;".</summary>
    Creative,
}

public static class HouseAdEndpoints
{
    public static readonly IReadOnlyList<HouseAdEndpoint> All = Enum.GetValues<HouseAdEndpoint>();

    /// <summary>The path under the service root, without a leading slash (the creatives' folder for <see cref="HouseAdEndpoint.Creative"/>).</summary>
    public static string PathOf(HouseAdEndpoint endpoint) => endpoint switch
    {
        HouseAdEndpoint.BaseUrls => "utilities/fetchBaseURLs.php",
        HouseAdEndpoint.Projects => "orvoads/scripts/fetchcpproject.php",
        HouseAdEndpoint.AdUrls => "orvoads/scripts/fetchcpadurl.php",
        HouseAdEndpoint.Creative => "orvoads/ads/",
        _ => throw new ArgumentOutOfRangeException(nameof(endpoint), endpoint, null),
    };

    public static bool IsPost(HouseAdEndpoint endpoint) => endpoint != HouseAdEndpoint.Creative;
}
