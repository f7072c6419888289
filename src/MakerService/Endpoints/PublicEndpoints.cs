using MakerService.Catalog;
using MakerService.Wire;

namespace MakerService.Endpoints;

/// <summary>The answers that need no caller identity: interval configuration, region, connectivity.</summary>
internal static class PublicEndpoints
{
    /// <summary>The query parameter tests use to pick the region answer per request.</summary>
    public const string InConsentAreaParameter = "inConsentArea";

    /// <summary>GET: the whole list, every application's entry; the game picks its own by bundle id.</summary>
    public static Reply IntervalConfig(MakerCatalog catalog) => Reply.Json(catalog.IntervalConfig);

    /// <summary>
    /// GET: whether the caller counts as being in the consent area. The query parameter wins, then
    /// the run-time override of the options, then the data file.
    /// </summary>
    public static Reply Region(MakerCatalog catalog, MakerServiceOptions options, IQueryCollection query)
    {
        var inArea = options.InConsentArea ?? catalog.InConsentArea;
        if (query.TryGetValue(InConsentAreaParameter, out var values))
        {
            if (!bool.TryParse(values.ToString(), out var fromQuery))
            {
                return new Reply(StatusCodes.Status400BadRequest, Reply.TextType,
                    System.Text.Encoding.UTF8.GetBytes($"{InConsentAreaParameter} must be true or false"), "bad query");
            }
            inArea = fromQuery;
        }
        return Reply.Json(new RegionStatus(inArea));
    }

    /// <summary>GET: online means a reply at all; 204 as the well-known probes send.</summary>
    public static Reply Connectivity() => Reply.NoContent();
}
