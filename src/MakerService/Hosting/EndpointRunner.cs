using MakerService.Catalog;
using MakerService.Endpoints;
using MakerService.Faults;

namespace MakerService.Hosting;

/// <summary>
/// The path every service request takes: read the form, note the request, meet the endpoint's
/// fault switch or answer, write one log line. The log line names the caller by project,
/// platform and a fingerprint of the signature; form values other than these never reach it.
/// </summary>
internal sealed class EndpointRunner
{
    private readonly MakerServiceOptions _options;
    private readonly ILogger _logger;

    public EndpointRunner(MakerServiceOptions options, ILogger logger)
    {
        _options = options;
        _logger = logger;
    }

    public RequestDelegate Handle(MakerEndpoint endpoint, Func<ReceivedRequest, HttpContext, Reply> answer) =>
        context => RunAsync(endpoint, answer, context);

    private async Task RunAsync(MakerEndpoint endpoint, Func<ReceivedRequest, HttpContext, Reply> answer, HttpContext context)
    {
        FormFields? form = FormFields.Empty;
        if (HttpMethods.IsPost(context.Request.Method))
        {
            form = await FormFields.ReadAsync(context.Request, context.RequestAborted);
        }
        var request = new ReceivedRequest(endpoint, context.Request.Method, context.Request.QueryString.Value ?? "", form ?? FormFields.Empty);
        _options.Received.Add(request);

        Reply Normal() => form is null ? Reply.Error(ErrorTexts.InvalidRequest) : answer(request, context);

        string outcome;
        var fault = _options.Faults.Take(endpoint);
        if (fault is null)
        {
            var reply = Normal();
            await FaultResponder.WriteAsync(context, reply, 0);
            outcome = reply.Outcome;
        }
        else
        {
            outcome = await FaultResponder.RespondAsync(context, fault, Normal);
        }

        ServiceLog.Request(_logger, context.Request.Method, MakerEndpoints.PathOf(endpoint), DescribeCaller(request.Form),
            context.Response.StatusCode, outcome);
    }

    // Only what identifies the caller. A value is written only when it is a well-formed value of
    // its field, otherwise as a fingerprint: a client that mixes up its fields must not get a
    // signature into the log that way.
    private static string DescribeCaller(FormFields form)
    {
        if (form.Pairs.Count == 0)
        {
            return "";
        }
        var parts = new List<string>();
        AddField(parts, form, "ProjectId", v => int.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _));
        AddField(parts, form, "Platform", KnownValues.IsPlatform);
        AddField(parts, form, "Brand", KnownValues.IsBrand);
        AddField(parts, form, "Version", IsVersionLike);
        parts.Add("Signature=" + SignatureCheck.Fingerprint(form["Signature"]));
        return " " + string.Join(' ', parts);
    }

    private static void AddField(List<string> parts, FormFields form, string name, Func<string, bool> isPlain)
    {
        if (form[name] is { } value)
        {
            parts.Add($"{name}={(isPlain(value) ? value : SignatureCheck.Fingerprint(value))}");
        }
    }

    private static bool IsVersionLike(string value) =>
        value.Length is > 0 and <= 20 && char.IsAsciiDigit(value[0]) && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '+');
}
