namespace MakerService.Wire;

/// <summary>The project record: the framework's switches for one project on one platform.</summary>
public sealed record ProjectRecord(
    bool TestAds,
    bool ShowAds,
    bool ShowCrossPromo,
    bool EnableLog,
    int CampaignType,
    int CampaignOverride);

/// <summary>One ad placement; <c>Use</c> is a number (0 off, anything else on), as the back office stores it.</summary>
public sealed record PlacementEntry(string Placement, string PlacementType, int Use);
