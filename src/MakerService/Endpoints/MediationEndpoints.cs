using System.Text;
using System.Text.Json;
using MakerService.Catalog;
using MakerService.Wire;

namespace MakerService.Endpoints;

/// <summary>The mediation layer's keys and banner values.</summary>
internal static class MediationEndpoints
{
    /// <summary>
    /// Form "Signature", "ProjectId", "Platform". Plain text of two lines: the banner records, a
    /// line feed, the identifier records, each a JSON object with the list under "Data".
    /// </summary>
    /// <remarks>
    /// Banner records go out for every store the project has them for: the game keeps all of
    /// them and picks its own. Identifiers go out for every platform too, except that the game
    /// files UDP identifiers in the Amazon slot, so a caller gets either the Amazon or the UDP
    /// set — the UDP set only when it is itself a UDP build.
    /// </remarks>
    public static Reply ServerAdIds(MakerCatalog catalog, FormFields form)
    {
        if (!CallerCheck.TryProjectCaller(catalog, form, out var project, out var platform, out var error))
        {
            return Reply.Error(error);
        }
        var mediation = project.Mediation;
        if (mediation is null || (mediation.Banners.Count == 0 && mediation.AdIds.Count == 0))
        {
            return Reply.Error(ErrorTexts.NoMediationData);
        }

        var banners = mediation.Banners
            .Select(b => new BannerEntry(
                b.Platform,
                KnownValues.BannerSizes[b.BannerSize],
                KnownValues.BannerPositions[b.BannerPosition],
                b.AdTimer))
            .ToArray();

        var skipped = platform == "UDP" ? "Amazon" : "UDP";
        var ids = new List<AdIdEntry>();
        foreach (var idPlatform in KnownValues.Platforms)
        {
            if (idPlatform == skipped || !mediation.AdIds.TryGetValue(idPlatform, out var set))
            {
                continue;
            }
            foreach (var network in KnownValues.Networks)
            {
                ids.Add(new AdIdEntry(idPlatform, network, set.ValueOf(network)));
            }
        }

        var text = new StringBuilder()
            .Append(JsonSerializer.Serialize(new DataList<BannerEntry>(banners), Reply.WireOptions))
            .Append('\n')
            .Append(JsonSerializer.Serialize(new DataList<AdIdEntry>(ids), Reply.WireOptions))
            .ToString();
        return Reply.Text(text);
    }
}
