namespace MakerService.Catalog;

/// <summary>
/// The values the game sends and reads by name. The service keeps its own list rather than
/// borrowing the game's types: it stands for a server that knows nothing of the client's code.
/// Names are compared exactly, letter case included, as the game compares them.
/// </summary>
public static class KnownValues
{
    public static readonly IReadOnlyList<string> Platforms = ["Google", "Apple", "Amazon", "UDP"];

    public static readonly IReadOnlyList<string> Brands = ["Zunder", "Plexo", "Morvik", "Talven", "Quessa", "Brindo"];

    public static readonly IReadOnlyList<string> Categories =
    [
        "Action", "Adventure", "Arcade", "Board", "Card", "Casino", "Casual", "Education", "Music",
        "Puzzle", "Racing", "RolePlaying", "Simulation", "Sports", "Strategy", "Trivia", "Word",
    ];

    public static readonly IReadOnlyList<string> PlacementNames =
    [
        "MainMenu", "LevelSelection", "PlayerSelection", "LoadingScreen", "PauseScreen", "LevelComplete", "LevelFailed",
    ];

    public static readonly IReadOnlyList<string> PlacementTypes = ["Network", "CrossPromo", "Both"];

    /// <summary>Campaign kinds by name; the project record sends their numbers.</summary>
    public static readonly IReadOnlyDictionary<string, int> CampaignTypes = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["LocalCampaign"] = 0,
        ["BrandCampaign"] = 1,
        ["CategoryCampaign"] = 2,
        ["UniversalCampaign"] = 3,
    };

    /// <summary>Banner sizes by name; the mediation reply sends their numbers.</summary>
    public static readonly IReadOnlyDictionary<string, int> BannerSizes = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["LARGE"] = 1,
        ["RECTANGLE"] = 2,
        ["BANNER"] = 3,
        ["SMART"] = 4,
    };

    /// <summary>Banner positions by name; the ad SDK numbers them 1 top, 2 bottom.</summary>
    public static readonly IReadOnlyDictionary<string, int> BannerPositions = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Top"] = 1,
        ["Bottom"] = 2,
    };

    /// <summary>Only the three stores have banner records; a UDP build keeps its own values.</summary>
    public static readonly IReadOnlyList<string> BannerPlatforms = ["Google", "Apple", "Amazon"];

    /// <summary>The identifier kinds of one platform, in the order the game keeps them.</summary>
    public static readonly IReadOnlyList<string> Networks =
        ["ISKey", "AdmobAppId", "FBAppId", "GAGameKey", "GASecretKey", "FPGameId", "FPAPIKey"];

    public static bool IsPlatform(string? value) => value is not null && Platforms.Contains(value, StringComparer.Ordinal);

    public static bool IsBrand(string? value) => value is not null && Brands.Contains(value, StringComparer.Ordinal);
}
