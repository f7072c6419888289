using MakerService.Catalog;
using MakerService.Wire;

namespace MakerService.Endpoints;

/// <summary>The framework's remote configuration: the project record and the placement list.</summary>
internal static class StagecraftEndpoints
{
    /// <summary>
    /// Form "ProjectId", "Signature", "Version", "Platform". "Version" only reaches the log: the
    /// back office keeps one record per platform, not per build.
    /// </summary>
    public static Reply ProjectRecord(MakerCatalog catalog, FormFields form)
    {
        if (!CallerCheck.TryProjectCaller(catalog, form, out var project, out var platform, out var error))
        {
            return Reply.Error(error);
        }
        var record = project.Stagecraft.Records[platform];
        return Reply.Json(new ProjectRecord(
            record.TestAds,
            record.ShowAds,
            record.ShowCrossPromo,
            record.EnableLog,
            KnownValues.CampaignTypes[record.CampaignType],
            KnownValues.CampaignTypes[record.CampaignOverride]));
    }

    /// <summary>Form "ProjectId", "Signature", "Platform"; the reply wraps the list under "Data".</summary>
    public static Reply Placements(MakerCatalog catalog, FormFields form)
    {
        if (!CallerCheck.TryProjectCaller(catalog, form, out var project, out _, out var error))
        {
            return Reply.Error(error);
        }
        var list = project.Stagecraft.Placements
            .Select(p => new PlacementEntry(p.Placement, p.PlacementType, p.Use))
            .ToArray();
        return Reply.Json(new DataList<PlacementEntry>(list));
    }
}
