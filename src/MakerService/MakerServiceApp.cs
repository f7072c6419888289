/*
 * Builds the web application that answers the game's requests, but does not start it. Build loads
 * the catalogue, sets addresses, logging and lifetime on the builder, and only then creates the
 * app, since those settings must be in place by that point. RefuseUnreadableBodies is wrapped
 * around the routes added after it. MapPost and MapGet send their handlers through one
 * EndpointRunner, while the house-ad routes bring their own recording and logging.
 */
using MakerService.Catalog;
using MakerService.Endpoints;
using MakerService.Faults;
using MakerService.Hosting;

namespace MakerService;

/// <summary>Builds the stand-in of the maker's web service: the game's requests answered from the data folder.</summary>
public static class MakerServiceApp
{
    public const string LogCategory = "MakerService";

    /// <param name="args">Command-line arguments ("--urls" is honoured when <see cref="MakerServiceOptions.Urls"/> is null).</param>
    /// <exception cref="InvalidDataException">The data folder is missing or inconsistent.</exception>
    public static WebApplication Build(MakerServiceOptions options, string[]? args = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Loaded before the builder exists, so a bad data folder throws before any server is set
        // up.
        var catalog = MakerCatalog.Load(options.DataPath);

        // The content root is the program's own folder, so it does not depend on the directory the
        // process is started from.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Only null falls through to the configuration, which includes the command line. A blank
        // Urls option therefore skips "--urls" and ends at DefaultUrl.
        var urls = options.Urls ?? builder.Configuration["urls"];
        builder.WebHost.UseUrls(string.IsNullOrWhiteSpace(urls) ? MakerServiceOptions.DefaultUrl : urls);

        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        });
        // The framework's own per-request lines add nothing to ours.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // Runs after the defaults above so that it can override them: MakerServiceHost clears the
        // console provider here to silence the log.
        options.ConfigureLogging?.Invoke(builder.Logging);

        if (!options.OwnsProcessSignals)
        {
            // A single service resolves to its last registration, so this one replaces the default
            // lifetime, which would listen for Ctrl+C. MakerServiceHost turns the option off
            // because the signals belong to the program around it.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        var runner = new EndpointRunner(options, logger);
        app.Use((context, next) => RefuseUnreadableBodies(context, next, logger));

        MapPost(app, runner, MakerEndpoint.Project, form => StagecraftEndpoints.ProjectRecord(catalog, form));
        MapPost(app, runner, MakerEndpoint.Placements, form => StagecraftEndpoints.Placements(catalog, form));
        MapPost(app, runner, MakerEndpoint.MediationIds, form => MediationEndpoints.ServerAdIds(catalog, form));
        MapPost(app, runner, MakerEndpoint.PrivacyUrls, form => PrivacyEndpoints.PrivacyUrls(catalog, form));
        MapGet(app, runner, MakerEndpoint.IntervalConfig, (_, _) => PublicEndpoints.IntervalConfig(catalog));
        MapGet(app, runner, MakerEndpoint.RegionCheck, (_, context) => PublicEndpoints.Region(catalog, options, context.Request.Query));
        MapGet(app, runner, MakerEndpoint.Connectivity, (_, _) => PublicEndpoints.Connectivity());
        HouseAds.HouseAdEndpointsMap.Map(app, options, catalog, logger);

        if (options.EnableAdmin)
        {
            AdminEndpoints.Map(app, options);
        }

        // Written before the caller starts the app, so this line does not mean that the port is
        // bound.
        ServiceLog.Serving(logger, catalog.Projects.Count, options.DataPath);
        return app;
    }

    // A body that is too large or malformed (a broken chunk) ends any endpoint that reads it:
    // the caller gets the status with a plain reason and the log one line, not a stack trace.
    private static async Task RefuseUnreadableBodies(HttpContext context, RequestDelegate next, ILogger logger)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException ex)
        {
            // A 413 keeps the framework's message as it is; any other status, such as 400, gets
            // the InvalidRequest text in front. Other exception types are not caught here.
            var reason = ex.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? ex.Message
                : $"{ErrorTexts.InvalidRequest}: the body could not be read ({ex.Message})";
            ServiceLog.Refused(logger, context.Request.Method, context.Request.Path.Value ?? "", ex.StatusCode, reason);
            // Once the response has started its status can no longer change and Clear would throw.
            // Aborting the connection keeps the caller from taking a partial reply for a complete
            // one.
            if (context.Response.HasStarted)
            {
                context.Abort();
                return;
            }
            // Drops headers and text a handler may have set before the body failed, so they do not
            // mix with the refusal.
            context.Response.Clear();
            context.Response.StatusCode = ex.StatusCode;
            context.Response.ContentType = Reply.TextType;
            await context.Response.WriteAsync(reason, CancellationToken.None);
        }
    }

    private static void MapPost(WebApplication app, EndpointRunner runner, MakerEndpoint endpoint, Func<FormFields, Reply> answer) =>
        app.MapPost(MakerEndpoints.PathOf(endpoint), runner.Handle(endpoint, (request, _) => answer(request.Form)));

    /// <summary>
    /// HEAD has to be listed, because a route mapped for GET alone answers it with 405.
    /// </summary>
    private static void MapGet(WebApplication app, EndpointRunner runner, MakerEndpoint endpoint, Func<ReceivedRequest, HttpContext, Reply> answer) =>
        app.MapMethods(MakerEndpoints.PathOf(endpoint), [HttpMethods.Get, HttpMethods.Head], runner.Handle(endpoint, answer));
}
