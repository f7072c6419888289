using MakerService.Endpoints;

namespace MakerService.Hosting;

/// <summary>
/// One request as it arrived, kept in memory for tests (which fields, in which order, how often).
/// It is never written to the log: the form holds the signature in clear.
/// </summary>
public sealed record ReceivedRequest(MakerEndpoint Endpoint, string Method, string Query, FormFields Form)
{
    public string? Field(string name) => Form[name];

    public IReadOnlyList<string> FieldNames => Form.Pairs.Select(p => p.Key).ToArray();
}
