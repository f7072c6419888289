namespace MakerService.Catalog;

/// <summary>
/// mediation/&lt;id&gt;.json: banner values per store and ad identifiers per platform. A project
/// without this file has no mediation data, and the service says "No Data".
/// </summary>
public sealed record MediationFile
{
    public List<BannerData> Banners { get; init; } = [];

    /// <summary>The seven identifiers of each platform, keyed by platform name.</summary>
    public Dictionary<string, AdIdSet> AdIds { get; init; } = [];
}

/// <summary>Banner values as the data file writes them: size and position by name, sent as numbers.</summary>
public sealed record BannerData
{
    public string Platform { get; init; } = "";

    public string BannerSize { get; init; } = "SMART";

    public string BannerPosition { get; init; } = "Bottom";

    /// <summary>Interstitial interval in seconds.</summary>
    public float AdTimer { get; init; }
}

/// <summary>All identifiers of one platform; an empty text means the network is not used there.</summary>
public sealed record AdIdSet
{
    public string ISKey { get; init; } = "";

    public string AdmobAppId { get; init; } = "";

    public string FBAppId { get; init; } = "";

    public string GAGameKey { get; init; } = "";

    public string GASecretKey { get; init; } = "";

    public string FPGameId { get; init; } = "";

    public string FPAPIKey { get; init; } = "";

    public string ValueOf(string network) => network switch
    {
        "ISKey" => ISKey,
        "AdmobAppId" => AdmobAppId,
        "FBAppId" => FBAppId,
        "GAGameKey" => GAGameKey,
        "GASecretKey" => GASecretKey,
        "FPGameId" => FPGameId,
        "FPAPIKey" => FPAPIKey,
        _ => throw new ArgumentOutOfRangeException(nameof(network), network, "not an identifier kind"),
    };
}
