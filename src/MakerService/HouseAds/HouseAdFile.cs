namespace MakerService.HouseAds;

/// <summary>orvoads/catalogue.json: the maker's games that house ads promote, in promotion order.</summary>
public sealed record HouseAdFile
{
    public List<PromotedGame> Games { get; init; } = [];
}
