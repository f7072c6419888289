using MakerService.Wire;

namespace MakerService.Catalog;

/// <summary>privacy/brands.json: the legal links of each publishing brand.</summary>
public sealed record PrivacyFile
{
    public Dictionary<string, BrandUrls> Brands { get; init; } = [];
}
