/*
 * Answers the four house-ad requests: the store's root, the projects to promote, their creative
 * links and the creative files. Map loads the catalogue once, while the service is built, and
 * binds it into the routes; the handlers only compute a Reply and do not write the response
 * themselves. Form requests enter through Post, creative requests come straight from their route,
 * and both end in RunAsync. That method records the request first, then lets a waiting fault or
 * the handler's reply answer it, and logs last, when the status is known. Requests share the
 * loaded catalogue and the switches attached to the options object.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using MakerService.Catalog;
using MakerService.Endpoints;
using MakerService.Faults;
using MakerService.Hosting;
using MakerService.Wire;

namespace MakerService.HouseAds;

/// <summary>
/// The house-ad service's requests: the creative store's root, the projects to promote with
/// their messages, the creative files of those projects, and the files themselves. Each request
/// is noted, meets its fault switch or is answered, and gets one log line without secrets.
/// </summary>
internal static class HouseAdEndpointsMap
{
    public const string InvalidUrlType = "Invalid UrlType";
    public const string InvalidCategory = "Invalid category";
    public const string InvalidCount = "Invalid Count";

    /// <summary>The most projects one ad-URL request may name.</summary>
    public const int MaxCount = 1000;

    public static void Map(WebApplication app, MakerServiceOptions options, MakerCatalog catalog, ILogger logger)
    {
        // An inconsistent catalogue throws here and so stops the service from being built. Without
        // a catalogue.json the catalogue is empty and the routes still exist: Projects then has
        // nothing to promote and creative links get 404.
        var houseAds = HouseAdCatalog.Load(options.DataPath);
        // The switches are looked up by the options instance, so a test that calls HouseAds() on
        // the same options or on its host sets and reads the very object these routes use.
        var switches = options.HouseAds();

        Post(app, switches, logger, HouseAdEndpoint.BaseUrls, (form, context) => BaseUrls(catalog, form, context.Request));
        Post(app, switches, logger, HouseAdEndpoint.Projects, (form, _) => Projects(catalog, houseAds, form));
        Post(app, switches, logger, HouseAdEndpoint.AdUrls, (form, _) => AdUrls(catalog, houseAds, form));
        // The catch-all keeps the slash, so a GET of orvoads/ads/7/icon.png arrives as the link
        // "7/icon.png", the same form as the catalogue's keys. The null form marks a request that
        // carries no fields.
        app.MapMethods(HouseAdEndpoints.PathOf(HouseAdEndpoint.Creative) + "{**link}", [HttpMethods.Get, HttpMethods.Head],
            (HttpContext context) => RunAsync(switches, logger, HouseAdEndpoint.Creative, context, null,
                () => CreativeFile(houseAds, context.Request.RouteValues["link"] as string)));
    }

    /// <summary>Form "Signature", "UrlType" = "OrvoAds". Plain text: the root of the creative store, as the caller reached this service.</summary>
    public static Reply BaseUrls(MakerCatalog catalog, FormFields form, HttpRequest request)
    {
        var signature = form["Signature"];
        if (string.IsNullOrEmpty(signature) || catalog.FindProjectBySignature(signature) is null)
        {
            return Reply.Error(ErrorTexts.InvalidSignature);
        }
        if (form["UrlType"] != "OrvoAds")
        {
            return Reply.Error(InvalidUrlType);
        }
        // The root ends in a slash because the paths from PathOf have no leading one and can be
        // appended directly.
        return Reply.Text($"{request.Scheme}://{request.Host}{request.PathBase}/");
    }

    /// <summary>
    /// Form "ProjectId", "Signature", "Platform", "Brand", "Category". Two lines: the projects to
    /// promote ({"Data":[{"Id":…}]}), a line feed, their messages ({"Data":[{"Project":…,"PromoMessage":…}]}).
    /// </summary>
    public static Reply Projects(MakerCatalog catalog, HouseAdCatalog houseAds, FormFields form)
    {
        if (!CallerCheck.TryProjectCaller(catalog, form, out var project, out var platform, out var error))
        {
            return Reply.Error(error);
        }
        var brand = form["Brand"];
        if (!KnownValues.IsBrand(brand))
        {
            return Reply.Error(ErrorTexts.InvalidBrand);
        }
        // A known brand is not enough: it must be the calling project's own, compared with case.
        if (!string.Equals(project.Identity.Brand, brand, StringComparison.Ordinal))
        {
            return Reply.Error(ErrorTexts.BrandMismatch);
        }
        if (!KnownValues.Categories.Contains(form["Category"] ?? "", StringComparer.Ordinal))
        {
            return Reply.Error(InvalidCategory);
        }
        // The query is lazy and its result is used three times below, so it is run once into an
        // array.
        var games = houseAds.PromotedTo(project.Id, platform).ToArray();
        if (games.Length == 0)
        {
            // This phrase replaces both JSON lines. CheckServedText refuses catalogue texts that
            // contain it, so a promoted game's name, link or message cannot be taken for it.
            return Reply.Text(HouseAdCatalog.NothingToPromote);
        }
        var ids = games.Select(g => new PromotedIdEntry(g.ProjectId)).ToArray();
        // One entry per message, not per game: a game with two messages has one id in the first
        // list and two entries here, and a game without messages appears only in the first list.
        var messages = games.SelectMany(g => g.PromoMessages.Select(m => new PromoTextEntry(g.ProjectId, m))).ToArray();
        var text = new StringBuilder()
            .Append(JsonSerializer.Serialize(new DataList<PromotedIdEntry>(ids), Reply.WireOptions))
            .Append('\n')
            .Append(JsonSerializer.Serialize(new DataList<PromoTextEntry>(messages), Reply.WireOptions))
            .ToString();
        return Reply.Text(text);
    }

    /// <summary>
    /// Form "ProjectId1" … "ProjectIdN", "Signature", "Platform", "Count" = N. One list of the
    /// creative files of the named projects on that platform; projects it does not promote there
    /// have none.
    /// </summary>
    public static Reply AdUrls(MakerCatalog catalog, HouseAdCatalog houseAds, FormFields form)
    {
        var signature = form["Signature"];
        if (string.IsNullOrEmpty(signature) || catalog.FindProjectBySignature(signature) is null)
        {
            return Reply.Error(ErrorTexts.InvalidSignature);
        }
        var platform = form["Platform"];
        if (!KnownValues.IsPlatform(platform))
        {
            return Reply.Error(ErrorTexts.InvalidPlatform);
        }
        // NumberStyles.None takes digits alone, so a missing field, "-1" and " 5" are refused. "0"
        // passes and yields an empty list; 1000 passes and 1001 does not, which bounds the loop
        // below.
        if (!int.TryParse(form["Count"], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count > MaxCount)
        {
            return Reply.Error(InvalidCount);
        }
        var entries = new List<CrossPromoUrlEntry>();
        for (var i = 1; i <= count; i++)
        {
            // With Count = 2 the fields read are ProjectId1 and ProjectId2. One that is missing or
            // not a number fails the whole request and drops the entries gathered so far. A
            // negative number parses but matches no game, since catalogue ids are positive, and is
            // skipped below.
            if (!int.TryParse(form["ProjectId" + i.ToString(CultureInfo.InvariantCulture)], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                return Reply.Error(ErrorTexts.InvalidProjectId);
            }
            if (houseAds.Find(id) is not { } game || !game.IsPublishedOn(platform!))
            {
                continue;
            }
            // This lookup cannot miss: CheckGame demands a store link for each platform a game is
            // promoted on.
            var store = game.StoreLinks[platform!];
            entries.AddRange(game.Creatives.Select(c => new CrossPromoUrlEntry(game.Name, game.ProjectId, c.AdType, HouseAdCatalog.LinkOf(game, c), store)));
        }
        return Reply.Json(new DataList<CrossPromoUrlEntry>(entries));
    }

    /// <summary>GET of a creative by its link; any other path is not found.</summary>
    public static Reply CreativeFile(HouseAdCatalog houseAds, string? link)
    {
        // The link must equal a key exactly, case included: if "7/icon.png" is loaded,
        // "7/Icon.png" gets 404. The bytes were read at load, so a file changed on disk later is
        // not picked up by a running service.
        if (link is not null && houseAds.FindCreative(link) is { } creative)
        {
            return new Reply(StatusCodes.Status200OK, creative.ContentType, creative.Bytes, "ok");
        }
        return new Reply(StatusCodes.Status404NotFound, Reply.TextType, Encoding.UTF8.GetBytes("Not Found"), "not found");
    }

    private static void Post(WebApplication app, HouseAdSwitches switches, ILogger logger, HouseAdEndpoint endpoint, Func<FormFields, HttpContext, Reply> answer) =>
        app.MapPost(HouseAdEndpoints.PathOf(endpoint), async (HttpContext context) =>
        {
            var form = await FormFields.ReadAsync(context.Request, context.RequestAborted);
            // An unreadable form is recorded as empty but still goes through RunAsync, so the
            // error reply is logged and can be replaced by a fault like any other. The lambda
            // tests the original variable to tell a null form from an empty one.
            await RunAsync(switches, logger, endpoint, context, form ?? FormFields.Empty,
                () => form is null ? Reply.Error(ErrorTexts.InvalidRequest) : answer(form, context));
        });

    private static async Task RunAsync(HouseAdSwitches switches, ILogger logger, HouseAdEndpoint endpoint, HttpContext context, FormFields? form, Func<Reply> normal)
    {
        var path = context.Request.Path.Value ?? "";
        // Recorded before the fault is taken, so a request that meets a fault still shows up in
        // Received.
        switches.Add(new HouseAdRequest(endpoint, context.Request.Method, path, form ?? FormFields.Empty));
        string outcome;
        if (switches.Take(endpoint) is { } fault)
        {
            // The handler is passed uncalled, which leaves it to the responder whether the normal
            // reply is computed.
            outcome = await FaultResponder.RespondAsync(context, fault, normal);
        }
        else
        {
            var reply = normal();
            await FaultResponder.WriteAsync(context, reply, 0);
            outcome = reply.Outcome;
        }
        // PathOf gives only the folder for creatives, so their line logs the requested path
        // instead.
        ServiceLog.Request(logger, context.Request.Method,
            endpoint == HouseAdEndpoint.Creative ? path.TrimStart('/') : HouseAdEndpoints.PathOf(endpoint),
            DescribeCaller(form), context.Response.StatusCode, outcome);
    }

    // Only what names the caller, and the signature as a fingerprint.
    private static string DescribeCaller(FormFields? form)
    {
        // The log template puts the caller directly after the path, hence an empty text or one
        // with a leading space.
        if (form is null || form.Pairs.Count == 0)
        {
            return "";
        }
        var parts = new List<string>();
        // A value is logged only if it parses or is a known platform, so arbitrary text in these
        // fields stays out of the log. ProjectId=12 with Count=abc gives " ProjectId=12
        // Signature=" and the fingerprint.
        if (form["ProjectId"] is { } id && int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            parts.Add("ProjectId=" + id);
        }
        if (form["Platform"] is { } platform && KnownValues.IsPlatform(platform))
        {
            parts.Add("Platform=" + platform);
        }
        if (form["Count"] is { } count && int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            parts.Add("Count=" + count);
        }
        parts.Add("Signature=" + SignatureCheck.Fingerprint(form["Signature"]));
        return " " + string.Join(' ', parts);
    }
}
