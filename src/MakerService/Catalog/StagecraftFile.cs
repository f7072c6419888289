namespace MakerService.Catalog;

/// <summary>stagecraft/&lt;id&gt;.json: the framework's project record per platform and the placement list.</summary>
public sealed record StagecraftFile
{
    /// <summary>One record per published platform, keyed by platform name.</summary>
    public Dictionary<string, ProjectRecordData> Records { get; init; } = [];

    /// <summary>The same list is served to every platform; an empty list is a valid answer.</summary>
    public List<PlacementData> Placements { get; init; } = [];
}

/// <summary>The switches as the data file writes them: campaigns by name, sent as numbers.</summary>
public sealed record ProjectRecordData
{
    public bool TestAds { get; init; }

    public bool ShowAds { get; init; } = true;

    public bool ShowCrossPromo { get; init; }

    public bool EnableLog { get; init; }

    public string CampaignType { get; init; } = "LocalCampaign";

    public string CampaignOverride { get; init; } = "LocalCampaign";
}

public sealed record PlacementData
{
    public string Placement { get; init; } = "";

    public string PlacementType { get; init; } = "";

    public int Use { get; init; } = 1;
}
