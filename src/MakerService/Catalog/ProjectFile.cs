namespace MakerService.Catalog;

/// <summary>
/// projects/&lt;id&gt;.json: a project as the back office registers it. The signature is the
/// developer's secret for the project; every project request must carry it.
/// </summary>
public sealed record ProjectFile
{
    public int ProjectId { get; init; }

    public string Signature { get; init; } = "";

    public string Name { get; init; } = "";

    public string Brand { get; init; } = "";

    public string Category { get; init; } = "";

    public string BundleIdentifier { get; init; } = "";

    /// <summary>The stores the project is published on; requests for any other platform are refused.</summary>
    public List<string> Platforms { get; init; } = [];
}
