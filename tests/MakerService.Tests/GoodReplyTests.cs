/*
 * Checks the healthy replies of the service at the level of raw JSON: exact keys, their order,
 * value kinds and ranges. Each test sends a form from Forms or the fixture's default request,
 * passes the text through ClientChecks where the game looks for error words, then parses it and
 * hands the elements to the JsonShape helpers. The tests share one host and only read from it,
 * apart from the requests it records.
 */
using System.Text.Json;
using MakerService.Endpoints;
using static MakerService.Tests.JsonShape;

namespace MakerService.Tests;

/// <summary>
/// Where GameReadsRepliesTests shows that the game's reader gets the right values, these tests also
/// fail on an added, missing or reordered key, which a lenient reader could pass over.
/// </summary>
public sealed class GoodReplyTests : IClassFixture<ServiceFixture>
{
    private readonly ServiceFixture _service;

    public GoodReplyTests(ServiceFixture service) => _service = service;

    [Theory]
    [InlineData("Google", true)]
    [InlineData("Apple", true)]
    [InlineData("Amazon", false)]
    [InlineData("UDP", true)]
    public async Task ProjectRecord_IsThePlatformsSwitchObject(string platform, bool showCrossPromo)
    {
        var (status, text) = await _service.TextAsync(MakerEndpoint.Project, Forms.Project(MakerEndpoint.Project, platform: platform));

        Assert.Equal(200, status);
        // A status of 200 proves little, because refusals can also come with 200; the text must be
        // free of the words the game takes for an error.
        Assert.False(ClientChecks.Rejects(MakerEndpoint.Project, text), text);
        using var doc = JsonDocument.Parse(text);
        var record = doc.RootElement;
        // Keys must match in number and order, so a new key in the reply fails here. Bool accepts
        // true as well as false.
        AssertObject(record, ("TestAds", Bool), ("ShowAds", Bool), ("ShowCrossPromo", Bool), ("EnableLog", Bool),
            ("CampaignType", Number), ("CampaignOverride", Number));
        Assert.Equal(showCrossPromo, record.GetProperty("ShowCrossPromo").GetBoolean());
        foreach (var campaign in new[] { "CampaignType", "CampaignOverride" })
        {
            // Both bounds are included, and GetInt32 throws on a fraction such as 1.5, so only 0,
            // 1, 2 and 3 pass.
            Assert.InRange(record.GetProperty(campaign).GetInt32(), 0, 3);
        }
    }

    [Fact]
    public async Task Placements_CoverEveryPlacementNameOnce()
    {
        var (status, text) = await _service.TextAsync(MakerEndpoint.Placements);

        Assert.Equal(200, status);
        Assert.False(ClientChecks.Rejects(MakerEndpoint.Placements, text), text);
        // The reason the placement fetch skips "failed": a good list names LevelFailed.
        Assert.True(ClientChecks.Rejects(MakerEndpoint.Project, text));
        using var doc = JsonDocument.Parse(text);
        var names = new List<string>();
        foreach (var placement in DataArray(doc.RootElement))
        {
            AssertObject(placement, ("Placement", Text), ("PlacementType", Text), ("Use", Number));
            Assert.Contains(placement.GetProperty("PlacementType").GetString(), new[] { "Network", "CrossPromo", "Both" });
            // The Number kind alone would let 1.5 through; this requires a value that fits a
            // 32-bit integer.
            Assert.True(IsWholeNumber(placement.GetProperty("Use")));
            names.Add(placement.GetProperty("Placement").GetString()!);
        }
        string[] all = ["MainMenu", "LevelSelection", "PlayerSelection", "LoadingScreen", "PauseScreen", "LevelComplete", "LevelFailed"];
        // Both sides are sorted, so the service may send any order, but a missing, extra or
        // repeated name still fails.
        Assert.Equal(all.Order(), names.Order());
    }

    [Fact]
    public async Task Placements_OfAProjectWithoutAnyAreAnEmptyList()
    {
        var (_, text) = await _service.TextAsync(MakerEndpoint.Placements,
            Forms.Project(MakerEndpoint.Placements, projectId: "1003", signature: Forms.RallySignature));

        using var doc = JsonDocument.Parse(text);
        // DataArray still demands an object with the single key "Data", so an empty list is not
        // the same as an empty text or a bare [].
        Assert.Empty(DataArray(doc.RootElement));
    }

    // Amazon and UDP builds file their identifiers in one slot, so each gets only its own set.
    [Theory]
    [InlineData("Google", new[] { "Google", "Apple", "Amazon" })]
    [InlineData("Apple", new[] { "Google", "Apple", "Amazon" })]
    [InlineData("Amazon", new[] { "Google", "Apple", "Amazon" })]
    [InlineData("UDP", new[] { "Google", "Apple", "UDP" })]
    public async Task MediationData_IsTwoLinesOfBannerAndIdentifierRecords(string platform, string[] idPlatforms)
    {
        var (status, text) = await _service.TextAsync(MakerEndpoint.MediationIds, Forms.Project(MakerEndpoint.MediationIds, platform: platform));

        Assert.Equal(200, status);
        Assert.False(ClientChecks.Rejects(MakerEndpoint.MediationIds, text), text);
        var lines = text.Split('\n');
        // Exactly one line break is allowed; a trailing one would make a third, empty element and
        // fail here.
        Assert.Equal(2, lines.Length);

        using var banners = JsonDocument.Parse(lines[0]);
        var bannerPlatforms = new List<string>();
        foreach (var banner in DataArray(banners.RootElement))
        {
            AssertObject(banner, ("Platform", Text), ("BannerSize", Number), ("BannerPosition", Number), ("AdTimer", Number));
            bannerPlatforms.Add(banner.GetProperty("Platform").GetString()!);
            Assert.InRange(banner.GetProperty("BannerSize").GetInt32(), 1, 4);
            Assert.InRange(banner.GetProperty("BannerPosition").GetInt32(), 1, 2);
            // Read as a floating-point number, so a fraction of a second is allowed, but zero is
            // not.
            Assert.True(banner.GetProperty("AdTimer").GetSingle() > 0);
        }
        // The banner list is the same for each of the four platforms tested, order included; only
        // the identifier list below depends on the platform in the request.
        Assert.Equal(["Google", "Apple", "Amazon"], bannerPlatforms);

        using var ids = JsonDocument.Parse(lines[1]);
        var records = new List<(string Platform, string Network, string Key)>();
        foreach (var id in DataArray(ids.RootElement))
        {
            AssertObject(id, ("Platform", Text), ("Network", Text), ("AdKey", Text));
            records.Add((id.GetProperty("Platform").GetString()!, id.GetProperty("Network").GetString()!, id.GetProperty("AdKey").GetString()!));
        }
        string[] networks = ["ISKey", "AdmobAppId", "FBAppId", "GAGameKey", "GASecretKey", "FPGameId", "FPAPIKey"];
        // The expected list holds each platform with all seven networks before the next platform
        // starts: for Google that is 3 x 7 = 21 pairs, from Google/ISKey to Amazon/FPAPIKey. Order
        // and repeats count.
        Assert.Equal(idPlatforms.SelectMany(p => networks.Select(n => (p, n))), records.Select(r => (r.Platform, r.Network)));
        // Only the ISKey entries must have a value; the other networks may come with a blank key.
        Assert.All(records.Where(r => r.Network == "ISKey"), r => Assert.False(string.IsNullOrWhiteSpace(r.Key)));
    }

    [Theory]
    [InlineData(Forms.PoliceSignature, "Zunder")]
    [InlineData(Forms.BusSignature, "Plexo")]
    [InlineData(Forms.RallySignature, "Morvik")]
    public async Task PrivacyUrls_AreTheBrandsHttpsLinks(string signature, string brand)
    {
        var (status, text) = await _service.TextAsync(MakerEndpoint.PrivacyUrls, Forms.Privacy(signature, brand));

        Assert.Equal(200, status);
        Assert.False(ClientChecks.Rejects(MakerEndpoint.PrivacyUrls, text), text);
        using var doc = JsonDocument.Parse(text);
        AssertObject(doc.RootElement, ("PrivacyPolicy", Text), ("TOS", Text));
        // The Uri constructor throws on a relative or malformed address, so each link has to be
        // absolute before its scheme is compared.
        var policy = new Uri(doc.RootElement.GetProperty("PrivacyPolicy").GetString()!);
        var terms = new Uri(doc.RootElement.GetProperty("TOS").GetString()!);
        Assert.All(new[] { policy, terms }, link => Assert.Equal("https", link.Scheme));
        Assert.NotEqual(policy, terms);
    }

    [Fact]
    public async Task IntervalConfig_IsAnArrayOfAdConfigEntries()
    {
        var (status, text) = await _service.TextAsync(MakerEndpoint.IntervalConfig);

        Assert.Equal(200, status);
        using var doc = JsonDocument.Parse(text);
        // Here the array is the root itself, without the "Data" object the lists above are wrapped
        // in.
        Assert.Equal(JsonValueKind.Array, doc.RootElement.ValueKind);
        var bundles = new List<string>();
        foreach (var entry in doc.RootElement.EnumerateArray())
        {
            AssertObject(entry, ("BundleId", Text), ("GoogleInterval", Number), ("AppleInterval", Number),
                ("ImpressionThreshold", Number), ("GoogleInterval_Threshold", Number), ("AppleInterval_Threshold", Number));
            // Only the threshold has to be whole; the intervals are checked as numbers and may
            // have fractions.
            Assert.True(IsWholeNumber(entry.GetProperty("ImpressionThreshold")));
            bundles.Add(entry.GetProperty("BundleId").GetString()!);
        }
        // Each BundleId may occur once, so a lookup by bundle cannot depend on the order of the
        // entries.
        Assert.Equal(bundles.Distinct().Count(), bundles.Count);
        Assert.Contains("com.zunder.trafficpolicerider", bundles);
    }

    [Theory]
    [InlineData("GET")]
    [InlineData("HEAD")]
    public async Task Connectivity_AnswersNoContent(string method)
    {
        // The request is built by hand because the method varies between the rows.
        using var response = await _service.Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), _service.Host.Url("connectivity")));

        Assert.Equal(204, (int)response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Requests_AreKeptWithTheirFieldsInOrder()
    {
        // The UDP platform marks this request among those that other tests have left in the shared
        // host's list.
        var form = Forms.Project(MakerEndpoint.Project, platform: "UDP");
        // The underscore is a real variable here, so the reply is disposed at the end of the test.
        // Awaiting it first means the service has handled the request before the list is read.
        using var _ = await _service.SendAsync(MakerEndpoint.Project, form);

        var received = _service.Host.Received.Of(MakerEndpoint.Project).Last(r => r.Field("Platform") == "UDP");
        // The names are compared in the order they were sent, so the service must not sort them or
        // keep them in an unordered set.
        Assert.Equal(["ProjectId", "Signature", "Version", "Platform"], received.FieldNames);
        Assert.Equal("POST", received.Method);
    }
}
