namespace MakerService.HouseAds;

/// <summary>One creative file of a promoted game: its file kind and its name in the game's folder under ads/.</summary>
public sealed record CreativeEntry
{
    /// <summary>1 icon, 2 interstitial picture, 4 video, 7 interstitial video.</summary>
    public int AdType { get; init; }

    public string File { get; init; } = "";
}
