namespace MakerService.Catalog;

/// <summary>region/pubvendors.json: what the region check answers when nothing overrides it.</summary>
public sealed record RegionFile
{
    /// <summary>Whether callers count as being in the area that requires consent.</summary>
    public bool InConsentArea { get; init; } = true;
}
