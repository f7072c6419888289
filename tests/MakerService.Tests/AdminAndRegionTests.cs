/*
 * Exercises the service's run-time switches over HTTP and checks their effect on the endpoints the
 * game calls. Settings go in through the admin paths or straight into the host's Faults and
 * Options, and come out as a changed answer, as listed JSON or through Peek. All tests here share
 * one running service from the fixture, so the constructor clears faults and the region option
 * before each of them. Both good and refused settings are covered.
 */
using System.Text.Json;
using MakerService.Endpoints;
using MakerService.Faults;

namespace MakerService.Tests;

/// <summary>The run-time switches a window demo uses: "admin/faults", "admin/region" and the region overrides.</summary>
public sealed class AdminAndRegionTests : IClassFixture<ServiceFixture>
{
    private readonly ServiceFixture _service;

    /// <summary>
    /// xUnit builds a new instance for each test case while the fixture lives on, so a fault left
    /// by one case would otherwise spoil the next.
    /// </summary>
    public AdminAndRegionTests(ServiceFixture service)
    {
        _service = service;
        _service.Host.Faults.ClearAll();
        _service.Host.Options.InConsentArea = null;
    }

    private Task<HttpResponseMessage> Admin(HttpMethod method, string pathAndQuery) =>
        _service.Client.SendAsync(new HttpRequestMessage(method, _service.Host.Url(pathAndQuery)));

    /// <summary>
    /// An endpoint can be given by name or by path, and letter case does not matter. Leaving it
    /// out, or giving "all", reaches endpoints that were not named. Without a text, a status
    /// answers with its reason phrase and an error word with the default one.
    /// </summary>
    [Theory]
    [InlineData("endpoint=Placements&kind=status&status=503", MakerEndpoint.Placements, 503, "Service Unavailable")]
    [InlineData("endpoint=stg/fetchadplacements.php&kind=ErrorStatus&status=502", MakerEndpoint.Placements, 502, "Bad Gateway")]
    [InlineData("endpoint=mediationids&kind=errorword&text=No%20Data", MakerEndpoint.MediationIds, 200, "No Data")]
    [InlineData("kind=errorword", MakerEndpoint.RegionCheck, 200, ErrorTexts.FaultErrorWord)]
    [InlineData("endpoint=all&kind=status&status=500", MakerEndpoint.Connectivity, 500, "Internal Server Error")]
    public async Task PostFaults_SwitchesTheEndpoint(string query, MakerEndpoint target, int status, string text)
    {
        using var set = await Admin(HttpMethod.Post, "admin/faults?" + query);
        Assert.Equal(200, (int)set.StatusCode);

        Assert.Equal((status, text), await _service.TextAsync(target));
    }

    [Fact]
    public async Task PostFaults_TakesAFormToo()
    {
        using var set = await _service.Client.PostAsync(_service.Host.Url("admin/faults"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["endpoint"] = "Project",
            ["kind"] = "slow",
            ["delayMs"] = "1500",
            ["times"] = "3",
        }));

        Assert.Equal(200, (int)set.StatusCode);
        // The same settings sent as form fields must give a fault equal to one built in code,
        // including the count of 3, which Slow alone does not set.
        Assert.Equal(Fault.Slow(1500) with { Times = 3 }, _service.Host.Faults.Peek(MakerEndpoint.Project));
    }

    [Fact]
    public async Task GetAndDeleteFaults_ShowAndClearTheSettings()
    {
        // One fault belongs to a single endpoint and the other to all, so the answer must show
        // them separately.
        _service.Host.Faults.Set(MakerEndpoint.PrivacyUrls, Fault.Garbage());
        _service.Host.Faults.SetAll(Fault.Slow(100));

        using (var shown = await Admin(HttpMethod.Get, "admin/faults"))
        {
            using var state = JsonDocument.Parse(await shown.Content.ReadAsStringAsync());
            Assert.Equal("Slow", state.RootElement.GetProperty("Global").GetProperty("Kind").GetString());
            // Single fails if the global fault were also listed under the other endpoints.
            var own = Assert.Single(state.RootElement.GetProperty("Endpoints").EnumerateObject());
            Assert.Equal(("PrivacyUrls", "Garbage"), (own.Name, own.Value.GetProperty("Kind").GetString()));
        }

        using var cleared = await Admin(HttpMethod.Delete, "admin/faults");
        Assert.Equal(200, (int)cleared.StatusCode);
        Assert.Null(_service.Host.Faults.Peek(MakerEndpoint.PrivacyUrls));
    }

    [Fact]
    public async Task AdminEndpoints_AreNotSubjectToTheFaults()
    {
        // Even with everything down the admin path must answer, or a fault could not be looked up
        // or lifted over HTTP.
        _service.Host.Faults.SetAll(Fault.Down());

        using var response = await Admin(HttpMethod.Get, "admin/faults");

        Assert.Equal(200, (int)response.StatusCode);
    }

    /// <summary>
    /// Each query has one bad part: an unknown kind, an unknown endpoint, a status that is no
    /// error, a delay that is not a number, and a count of zero.
    /// </summary>
    [Theory]
    [InlineData("kind=melt")]
    [InlineData("endpoint=Nowhere&kind=down")]
    [InlineData("kind=status&status=200")]
    [InlineData("kind=slow&delayMs=soon")]
    [InlineData("kind=down&times=0")]
    public async Task PostFaults_RefusesBadSettings(string query)
    {
        using var response = await Admin(HttpMethod.Post, "admin/faults?" + query);

        Assert.Equal(400, (int)response.StatusCode);
        // A refused request must leave nothing behind; a fault stored before the check failed
        // would show up here.
        Assert.Null(_service.Host.Faults.Peek(MakerEndpoint.Project));
    }

    // (data says in the area) options override, admin override, query → answer
    [Theory]
    [InlineData(null, null, "", true)]
    [InlineData(false, null, "", false)]
    [InlineData(null, "false", "", false)]
    [InlineData(false, "data", "", true)]
    [InlineData(false, null, "?inConsentArea=true", true)]
    [InlineData(null, null, "?inConsentArea=false", false)]
    public async Task RegionCheck_AnswersTheOverrideInForce(bool? option, string? admin, string query, bool expected)
    {
        // The option is set first and the admin call comes after it, so the later one decides:
        // option false followed by admin "data" goes back to the data's answer, true. A query
        // value beats the option for its own request, as in false with ?inConsentArea=true.
        _service.Host.Options.InConsentArea = option;
        if (admin is not null)
        {
            using var set = await Admin(HttpMethod.Post, "admin/region?inConsentArea=" + admin);
            Assert.Equal(200, (int)set.StatusCode);
        }

        var (status, text) = await _service.TextAsync(MakerEndpoint.RegionCheck, query: query);

        Assert.Equal(200, status);
        using var doc = JsonDocument.Parse(text);
        // The shape is checked before the value, so a renamed or mistyped field fails with a clear
        // cause.
        JsonShape.AssertObject(doc.RootElement, ("is_request_in_eea_or_unknown", JsonShape.Bool));
        Assert.Equal(expected, doc.RootElement.GetProperty("is_request_in_eea_or_unknown").GetBoolean());
    }

    [Fact]
    public async Task RegionCheck_RefusesAQueryValueThatIsNotABoolean()
    {
        // A value that cannot be read is refused with 400 instead of quietly falling back to the
        // data's answer.
        var (status, _) = await _service.TextAsync(MakerEndpoint.RegionCheck, query: "?inConsentArea=maybe");

        Assert.Equal(400, status);
    }
}
