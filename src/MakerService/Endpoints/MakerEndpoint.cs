namespace MakerService.Endpoints;

/// <summary>The requests the service answers; fault switches are set per member.</summary>
public enum MakerEndpoint
{
    /// <summary>POST "stg/fetchproject.php".</summary>
    Project,

    /// <summary>POST "stg/fetchadplacements.php".</summary>
    Placements,

    /// <summary>POST "aw/fetchServerAdIds.php".</summary>
    MediationIds,

    /// <summary>POST "aw/fetchPrivacyURL.php".</summary>
    PrivacyUrls,

    /// <summary>GET "orvoads/adConfig".</summary>
    IntervalConfig,

    /// <summary>GET "getconfig/pubvendors".</summary>
    RegionCheck,

    /// <summary>GET "connectivity".</summary>
    Connectivity,
}

public static class MakerEndpoints
{
    public static readonly IReadOnlyList<MakerEndpoint> All = Enum.GetValues<MakerEndpoint>();

    /// <summary>The path under the service root, without a leading slash.</summary>
    public static string PathOf(MakerEndpoint endpoint) => endpoint switch
    {
        MakerEndpoint.Project => "stg/fetchproject.php",
        MakerEndpoint.Placements => "stg/fetchadplacements.php",
        MakerEndpoint.MediationIds => "aw/fetchServerAdIds.php",
        MakerEndpoint.PrivacyUrls => "aw/fetchPrivacyURL.php",
        MakerEndpoint.IntervalConfig => "orvoads/adConfig",
        MakerEndpoint.RegionCheck => "getconfig/pubvendors",
        MakerEndpoint.Connectivity => "connectivity",
        _ => throw new ArgumentOutOfRangeException(nameof(endpoint), endpoint, null),
    };

    public static bool IsPost(MakerEndpoint endpoint) =>
        endpoint is MakerEndpoint.Project or MakerEndpoint.Placements or MakerEndpoint.MediationIds or MakerEndpoint.PrivacyUrls;

    /// <summary>Accepts a member name in any letter case or the endpoint's path.</summary>
    public static bool TryParse(string? text, out MakerEndpoint endpoint)
    {
        endpoint = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        var trimmed = text.Trim().TrimStart('/');
        foreach (var candidate in All)
        {
            if (string.Equals(candidate.ToString(), trimmed, StringComparison.OrdinalIgnoreCase)
                || string.Equals(PathOf(candidate), trimmed, StringComparison.Ordinal))
            {
                endpoint = candidate;
                return true;
            }
        }
        return false;
    }
}
