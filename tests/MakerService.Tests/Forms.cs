using MakerService.Endpoints;

namespace MakerService.Tests;

/// <summary>The projects of the shipped data folder and the forms the game sends for them.</summary>
public static class Forms
{
    public const string PoliceSignature = "zk4Q7mT2pX9vL1sR8nW3cY6bH0dF5gJaEuKiOoPq";
    public const string BusSignature = "frC822goe8lCZpKLImGqxnYR9LH3iaY3gLZQrsGC";
    public const string RallySignature = "GC46vXkMs3rwC7HDx1rRydN1AcdScvEb1kGXDynV";

    /// <summary>The project form in the game's field order; a null value leaves the field out.</summary>
    public static KeyValuePair<string, string>[] Project(MakerEndpoint endpoint, string? projectId = "1001",
        string? signature = PoliceSignature, string? platform = "Google")
    {
        (string, string?)[] fields = endpoint switch
        {
            MakerEndpoint.Project => [("ProjectId", projectId), ("Signature", signature), ("Version", "1.0.0"), ("Platform", platform)],
            MakerEndpoint.Placements => [("ProjectId", projectId), ("Signature", signature), ("Platform", platform)],
            MakerEndpoint.MediationIds => [("Signature", signature), ("ProjectId", projectId), ("Platform", platform)],
            _ => throw new ArgumentOutOfRangeException(nameof(endpoint), endpoint, "not a project request"),
        };
        return Pairs(fields);
    }

    public static KeyValuePair<string, string>[] Privacy(string? signature = PoliceSignature, string? brand = "Zunder") =>
        Pairs([("Signature", signature), ("Brand", brand)]);

    /// <summary>A request the service answers with data.</summary>
    public static KeyValuePair<string, string>[] Good(MakerEndpoint endpoint) =>
        endpoint == MakerEndpoint.PrivacyUrls ? Privacy() : MakerEndpoints.IsPost(endpoint) ? Project(endpoint) : [];

    private static KeyValuePair<string, string>[] Pairs((string Name, string? Value)[] fields) =>
        fields.Where(f => f.Value is not null).Select(f => KeyValuePair.Create(f.Name, f.Value!)).ToArray();
}
