/*
 * Checks the settings files shipped with the game against the service, so that a change on one
 * side that breaks the other fails here. The JSON is read from the Resources folder beside the
 * test binaries. The address test compares it with the service's own constants, while the others
 * send shipped values to the running service from the shared fixture, or look for them in its
 * answer. Replies to the form posts are judged by ClientChecks.Rejects, not by status alone.
 */
using System.Text.Json;
using MakerService.Endpoints;

namespace MakerService.Tests;

/// <summary>The game as shipped talks to the service as shipped: addresses, project, signature, brand, bundle.</summary>
public sealed class ShippedSettingsTests : IClassFixture<ServiceFixture>
{
    private static readonly string s_resources = Path.Combine(AppContext.BaseDirectory, "Resources", "OrvoWorks");

    private readonly ServiceFixture _service;

    public ShippedSettingsTests(ServiceFixture service) => _service = service;

    /// <summary>
    /// Parses the file anew on each call. The JsonDocument is left undisposed because the returned
    /// element reads from it. Comments are skipped since the parser throws on them by default.
    /// </summary>
    private static JsonElement Settings(string relativePath) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(s_resources, relativePath)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }).RootElement;

    private static JsonElement Stagecraft => Settings(Path.Combine("Stagecraft", "STGSettings.json"));

    private static JsonElement AdWeave => Settings(Path.Combine("AdWeave", "AWSettings.json"));

    [Fact]
    public void ShippedAddresses_PointAtTheDefaultAddressAndPaths()
    {
        // Paths are appended straight after this slash, so a PathOf result with a leading slash
        // would double it.
        var root = MakerServiceOptions.DefaultUrl + "/";
        Assert.Equal(root, Stagecraft.GetProperty("WebServiceURL").GetString());
        Assert.Equal(root, AdWeave.GetProperty("WebServiceURL").GetString());
        Assert.Equal(root + MakerEndpoints.PathOf(MakerEndpoint.Connectivity), Stagecraft.GetProperty("ConnectivityCheckURL").GetString());
        Assert.Equal(root + MakerEndpoints.PathOf(MakerEndpoint.RegionCheck), AdWeave.GetProperty("RegionCheckURL").GetString());
    }

    [Theory]
    [InlineData(MakerEndpoint.Project)]
    [InlineData(MakerEndpoint.Placements)]
    [InlineData(MakerEndpoint.MediationIds)]
    public async Task ShippedIdentity_IsAcceptedOnEveryPlatform(MakerEndpoint endpoint)
    {
        // The mediation request carries the AdWeave signature; Project and Placements carry the
        // Stagecraft one.
        var signature = endpoint == MakerEndpoint.MediationIds
            ? AdWeave.GetProperty("UserSignature").GetString()
            : Stagecraft.GetProperty("UserSignature").GetString();
        // The setting must be a JSON number: GetInt32 throws on a quoted one.
        var projectId = Stagecraft.GetProperty("ProjectID").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);

        foreach (var platform in new[] { "Google", "Apple", "Amazon", "UDP" })
        {
            var (status, text) = await _service.TextAsync(endpoint, Forms.Project(endpoint, projectId, signature, platform));

            Assert.Equal(200, status);
            // A 200 can still carry a body that the client check rejects, so both are asserted.
            Assert.False(ClientChecks.Rejects(endpoint, text), $"{platform}: {text}");
        }
    }

    [Fact]
    public async Task ShippedSignatureAndBrand_GetPrivacyLinks()
    {
        var form = Forms.Privacy(AdWeave.GetProperty("UserSignature").GetString(), AdWeave.GetProperty("Brand").GetString());

        var (_, text) = await _service.TextAsync(MakerEndpoint.PrivacyUrls, form);

        Assert.False(ClientChecks.Rejects(MakerEndpoint.PrivacyUrls, text), text);
    }

    [Fact]
    public async Task ShippedBundleIdentifiers_HaveAnIntervalEntry()
    {
        var (_, text) = await _service.TextAsync(MakerEndpoint.IntervalConfig);
        using var doc = JsonDocument.Parse(text);
        var bundles = doc.RootElement.EnumerateArray().Select(e => e.GetProperty("BundleId").GetString()).ToHashSet();

        // Each platform record nests its own identifier, while AdWeave keeps a single one at the
        // top level.
        foreach (var record in new[] { "ProjectData_Google", "ProjectData_Apple", "ProjectData_Amazon", "ProjectData_UDP" })
        {
            Assert.Contains(Stagecraft.GetProperty(record).GetProperty("BundleIdentifier").GetString(), bundles);
        }
        Assert.Contains(AdWeave.GetProperty("BundleIdentifier").GetString(), bundles);
    }
}
