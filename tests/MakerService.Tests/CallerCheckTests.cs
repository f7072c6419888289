/*
 * Sends faulty requests to the game-facing endpoints and checks both the error text and that the
 * game would notice it. A refusal still has status 200, so the text is all that tells an error
 * from data. Each answer is therefore also passed to ClientChecks.Rejects, which stands for the
 * game's own test at that endpoint. Project requests are checked by id, signature and platform,
 * and privacy requests by signature and brand. A last test runs the error constants themselves
 * through the same checks.
 */
using System.Text;
using MakerService.Endpoints;

namespace MakerService.Tests;

/// <summary>Requests the service must refuse, with the text the game recognises as an error.</summary>
public sealed class CallerCheckTests : IClassFixture<ServiceFixture>
{
    /// <summary>
    /// These three take the same form fields and so share one table of cases; the privacy endpoint
    /// takes a brand instead and has its own test.
    /// </summary>
    private static readonly MakerEndpoint[] s_projectEndpoints = [MakerEndpoint.Project, MakerEndpoint.Placements, MakerEndpoint.MediationIds];

    private readonly ServiceFixture _service;

    public CallerCheckTests(ServiceFixture service) => _service = service;

    // (case, project id, signature, platform, expected text); null leaves the field out.
    private static readonly (string Case, string? ProjectId, string? Signature, string? Platform, string Expected)[] s_projectCases =
    [
        ("wrong signature", "1001", "zk4Q7mT2pX9vL1sR8nW3cY6bH0dF5gJaEuKiOoPQ", "Google", ErrorTexts.InvalidSignature),
        ("another project's signature", "1001", Forms.BusSignature, "Google", ErrorTexts.InvalidSignature),
        ("no signature", "1001", null, "Google", ErrorTexts.InvalidSignature),
        ("unknown project", "9999", Forms.PoliceSignature, "Google", ErrorTexts.ProjectNotFound),
        ("unassigned project", "-1", Forms.PoliceSignature, "Google", ErrorTexts.ProjectNotFound),
        ("project id not a number", "1001a", Forms.PoliceSignature, "Google", ErrorTexts.InvalidProjectId),
        ("no project id", null, Forms.PoliceSignature, "Google", ErrorTexts.InvalidProjectId),
        ("unknown platform", "1001", Forms.PoliceSignature, "Windows", ErrorTexts.InvalidPlatform),
        ("platform in the wrong letter case", "1001", Forms.PoliceSignature, "google", ErrorTexts.InvalidPlatform),
        ("no platform", "1001", Forms.PoliceSignature, null, ErrorTexts.InvalidPlatform),
        ("platform the project is not on", "1002", Forms.BusSignature, "Amazon", ErrorTexts.PlatformMismatch),
    ];

    /// <summary>
    /// Crosses the three endpoints with the eleven cases into 33 test rows, so a new case in the
    /// table is tried on all three without further work.
    /// </summary>
    public static TheoryData<MakerEndpoint, string, string?, string?, string?, string> ProjectCases()
    {
        var data = new TheoryData<MakerEndpoint, string, string?, string?, string?, string>();
        foreach (var endpoint in s_projectEndpoints)
        {
            foreach (var c in s_projectCases)
            {
                data.Add(endpoint, c.Case, c.ProjectId, c.Signature, c.Platform, c.Expected);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ProjectCases))]
    public async Task ProjectRequest_IsRefusedWithAnErrorTheGameCatches(
        MakerEndpoint endpoint, string @case, string? projectId, string? signature, string? platform, string expected)
    {
        // A null field is left out of the form altogether, which is a different request from one
        // with an empty value.
        var (status, text) = await _service.TextAsync(endpoint, Forms.Project(endpoint, projectId, signature, platform));

        // The status is asserted with True and not Equal so that the failure message can carry the
        // name of the case.
        Assert.True(status == 200, @case);
        Assert.Equal(expected, text);
        // The right text is not enough: if the game's check let it through, the game would parse
        // an error message as data.
        Assert.True(ClientChecks.Rejects(endpoint, text), $"{endpoint} would take '{text}' for data");
    }

    /// <summary>
    /// The brand cases carry a valid signature, so the brand is the one thing that can be refused.
    /// The signature cases carry a valid brand for the same reason. A brand that exists but belongs
    /// to another project has its own text, apart from an unknown one.
    /// </summary>
    [Theory]
    [InlineData("wrong signature", "not-a-signature", "Zunder", ErrorTexts.InvalidSignature)]
    [InlineData("no signature", null, "Zunder", ErrorTexts.InvalidSignature)]
    [InlineData("unknown brand", Forms.PoliceSignature, "Acme", ErrorTexts.InvalidBrand)]
    [InlineData("brand in the wrong letter case", Forms.PoliceSignature, "zunder", ErrorTexts.InvalidBrand)]
    [InlineData("no brand", Forms.PoliceSignature, null, ErrorTexts.InvalidBrand)]
    [InlineData("another project's brand", Forms.PoliceSignature, "Plexo", ErrorTexts.BrandMismatch)]
    public async Task PrivacyRequest_IsRefusedWithAnErrorTheGameCatches(string @case, string? signature, string? brand, string expected)
    {
        var (status, text) = await _service.TextAsync(MakerEndpoint.PrivacyUrls, Forms.Privacy(signature, brand));

        Assert.True(status == 200, @case);
        Assert.Equal(expected, text);
        Assert.True(ClientChecks.Rejects(MakerEndpoint.PrivacyUrls, text));
    }

    [Fact]
    public async Task MediationData_OfAProjectWithoutAnyIsNoData()
    {
        // The project and its signature are valid here, but its catalog entry has no mediation
        // data, so this is an answer about content and not a refused caller.
        var (_, text) = await _service.TextAsync(MakerEndpoint.MediationIds,
            Forms.Project(MakerEndpoint.MediationIds, projectId: "1003", signature: Forms.RallySignature));

        Assert.Equal(ErrorTexts.NoMediationData, text);
    }

    [Theory]
    [InlineData(MakerEndpoint.Project)]
    [InlineData(MakerEndpoint.Placements)]
    [InlineData(MakerEndpoint.MediationIds)]
    [InlineData(MakerEndpoint.PrivacyUrls)]
    public async Task ABodyThatIsNotAForm_IsAnInvalidRequest(MakerEndpoint endpoint)
    {
        // The values are all good ones and just the encoding is wrong, so the refusal can come
        // from nothing but the body's format.
        var json = "{\"ProjectId\":1001,\"Signature\":\"" + Forms.PoliceSignature + "\",\"Platform\":\"Google\",\"Brand\":\"Zunder\"}";
        using var response = await _service.Client.PostAsync(_service.Host.Url(MakerEndpoints.PathOf(endpoint)),
            new StringContent(json, Encoding.UTF8, "application/json"));

        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(ErrorTexts.InvalidRequest, text);
        Assert.True(ClientChecks.Rejects(endpoint, text));
    }

    /// <summary>
    /// Reads the string constants of ErrorTexts by reflection, so a newly added text is covered
    /// without touching this test. NoMediationData is filtered out and is checked in its own test
    /// above.
    /// </summary>
    [Fact]
    public void EveryErrorText_IsCaughtByEveryClientCheck()
    {
        // A text one check misses would be read as data by that fetch; this keeps new texts honest.
        var texts = typeof(ErrorTexts).GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(t => t != ErrorTexts.NoMediationData);
        foreach (var text in texts)
        {
            // Each text is tried at all four endpoints, even those that do not send it today,
            // because a text may later be used at another one.
            foreach (var endpoint in new[] { MakerEndpoint.Project, MakerEndpoint.Placements, MakerEndpoint.MediationIds, MakerEndpoint.PrivacyUrls })
            {
                Assert.True(ClientChecks.Rejects(endpoint, text), $"{endpoint} would take '{text}' for data");
            }
        }
    }
}
