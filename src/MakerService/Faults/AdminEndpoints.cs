using System.Globalization;
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using MakerService.Endpoints;
using Microsoft.Net.Http.Headers;

namespace MakerService.Faults;

/// <summary>
/// "admin/faults" and "admin/region": the run-time switches for a demo in the window, from
/// loopback callers that name a loopback host and are not a web page. Parameters come from the query string or a URL-encoded form:
/// <c>curl -X POST "http://127.0.0.1:5080/admin/faults?endpoint=Project&amp;kind=slow&amp;delayMs=3000"</c>.
/// </summary>
internal static class AdminEndpoints
{
    /// <summary>
    /// The enum converter writes a fault's Kind by name, so a slow fault shows as "Slow" and not as
    /// 2.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = null,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
    };

    public static void Map(WebApplication app, MakerServiceOptions options)
    {
        var admin = app.MapGroup("admin").AddEndpointFilter(async (context, next) =>
            RefusalOf(context.HttpContext.Request, context.HttpContext.Connection.RemoteIpAddress) is { } refusal
                ? Results.Text(refusal, statusCode: StatusCodes.Status403Forbidden)
                : await next(context));

        admin.MapGet("faults", () => State(options));
        admin.MapDelete("faults", () =>
        {
            options.Faults.ClearAll();
            return State(options);
        });
        admin.MapPost("faults", async (HttpContext context) =>
        {
            var parameters = await ParametersAsync(context);
            if (!TryParseFault(parameters, out var fault, out var problem))
            {
                return Results.Text(problem, statusCode: StatusCodes.Status400BadRequest);
            }
            var target = parameters.GetValueOrDefault("endpoint");
            if (string.IsNullOrWhiteSpace(target) || target is "all" or "*")
            {
                options.Faults.SetAll(fault);
            }
            else if (MakerEndpoints.TryParse(target, out var endpoint))
            {
                options.Faults.Set(endpoint, fault);
            }
            else
            {
                return Results.Text($"Unknown endpoint '{target}'; one of {string.Join(", ", MakerEndpoints.All)}, a path, or all",
                    statusCode: StatusCodes.Status400BadRequest);
            }
            return State(options);
        });

        admin.MapGet("region", () => RegionState(options));
        admin.MapPost("region", async (HttpContext context) =>
        {
            var value = (await ParametersAsync(context)).GetValueOrDefault(PublicEndpoints.InConsentAreaParameter);
            if (value is "data" or null)
            {
                options.InConsentArea = null;
            }
            else if (bool.TryParse(value, out var inArea))
            {
                options.InConsentArea = inArea;
            }
            else
            {
                return Results.Text($"{PublicEndpoints.InConsentAreaParameter} must be true, false or data", statusCode: StatusCodes.Status400BadRequest);
            }
            return RegionState(options);
        });
    }

    /// <summary>
    /// Why a request may not reach the switches, or null. A loopback connection alone does not
    /// do: a web page in the player's browser connects from loopback too, directly or through a
    /// name rebound to 127.0.0.1. Such a request names a host that is not a loopback name, or
    /// carries the Origin header that browsers add; curl and tests send neither.
    /// </summary>
    internal static string? RefusalOf(HttpRequest request, IPAddress? remote)
    {
        if (remote is null || !IPAddress.IsLoopback(remote))
        {
            return "The admin endpoints answer loopback callers only";
        }
        if (!IsLoopbackName(request.Host.Host))
        {
            return "The admin endpoints answer requests for localhost, 127.0.0.1 or [::1] only";
        }
        if (request.Headers.ContainsKey(HeaderNames.Origin))
        {
            return "The admin endpoints do not answer requests from a web page";
        }
        return null;
    }

    private static bool IsLoopbackName(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host is "127.0.0.1" or "[::1]";

    private static IResult State(MakerServiceOptions options) => Results.Json(options.Faults.Snapshot(), s_options);

    private static IResult RegionState(MakerServiceOptions options) =>
        Results.Json(new { Override = options.InConsentArea }, s_options);

    private static async Task<Dictionary<string, string>> ParametersAsync(HttpContext context)
    {
        // Names match in any case, and the form is read after the query, so a form value replaces
        // a query value of the same name.
        var parameters = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in context.Request.Query)
        {
            // A name repeated in the query is joined with commas: delayMs=1&delayMs=2 gives "1,2",
            // which Number then rejects.
            parameters[key] = value.ToString();
        }
        if (await FormFields.ReadAsync(context.Request, context.RequestAborted) is { } form)
        {
            foreach (var (key, value) in form.Pairs)
            {
                parameters[key] = value;
            }
        }
        return parameters;
    }

    private static bool TryParseFault(Dictionary<string, string> parameters, out Fault fault, out string problem)
    {
        fault = new Fault();
        problem = "";
        var kindText = parameters.GetValueOrDefault("kind");
        // Accepts "status" as a short form, since the enum member is called ErrorStatus.
        if (string.Equals(kindText, "status", StringComparison.OrdinalIgnoreCase))
        {
            kindText = nameof(FaultKind.ErrorStatus);
        }
        // TryParse also accepts numbers, so IsDefined is needed to turn away a value such as 99.
        if (!Enum.TryParse<FaultKind>(kindText, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
        {
            problem = $"kind must be one of {string.Join(", ", Enum.GetNames<FaultKind>())}";
            return false;
        }
        try
        {
            // The Fault setters do the range checks: delayMs=60000 is clamped to 30000, while
            // status=700 throws and becomes the 400 text below.
            fault = kind switch
            {
                FaultKind.Slow => Fault.Slow(Number(parameters, "delayMs") ?? Fault.DefaultSlowDelayMs),
                FaultKind.ErrorStatus => Fault.Status(Number(parameters, "status") ?? StatusCodes.Status500InternalServerError),
                FaultKind.ErrorWord => Fault.ErrorWord(parameters.GetValueOrDefault("text")),
                FaultKind.Garbage => Fault.Garbage(Number(parameters, "bytes") ?? Fault.DefaultGarbageBytes),
                FaultKind.Oversized => Fault.Oversized(Number(parameters, "bytes") ?? Fault.DefaultOversizedBytes),
                _ => new Fault { Kind = kind },
            };
            // Slow has already taken its delay above; other kinds get one only if it was sent, so
            // kind=down with delayMs=2000 waits two seconds and then drops the connection.
            if (kind != FaultKind.Slow && Number(parameters, "delayMs") is { } delay)
            {
                fault = fault with { DelayMs = delay };
            }
            // Without times the fault stays until cleared; zero or less throws in the setter.
            if (Number(parameters, "times") is { } times)
            {
                fault = fault with { Times = times };
            }
            return true;
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or FormatException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Null means missing or blank, which lets the caller pick a default. Text that is no int,
    /// including one too large, throws the FormatException that TryParseFault catches.
    /// </summary>
    private static int? Number(Dictionary<string, string> parameters, string name)
    {
        if (!parameters.TryGetValue(name, out var text) || string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{name} must be a whole number");
    }
}
