namespace MakerService.HouseAds;

/// <summary>One promoted game: its store pages, its promotional sentences and its creative files.</summary>
public sealed record PromotedGame
{
    public int ProjectId { get; init; }

    public string Name { get; init; } = "";

    /// <summary>The stores it is promoted on: a caller on another store is not shown it.</summary>
    public List<string> Platforms { get; init; } = [];

    /// <summary>The store page a tap opens, per platform.</summary>
    public Dictionary<string, string> StoreLinks { get; init; } = [];

    public List<string> PromoMessages { get; init; } = [];

    /// <summary>In the order in which the game rotates them within one kind.</summary>
    public List<CreativeEntry> Creatives { get; init; } = [];

    public bool IsPublishedOn(string platform) => Platforms.Contains(platform, StringComparer.Ordinal);
}
