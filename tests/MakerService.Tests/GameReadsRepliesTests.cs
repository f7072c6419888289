using Engine;
using MakerService.Endpoints;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Settings;

namespace MakerService.Tests;

/// <summary>The game's own JSON reader takes every good reply into the game's own records.</summary>
public sealed class GameReadsRepliesTests : IClassFixture<ServiceFixture>
{
    private readonly ServiceFixture _service;

    public GameReadsRepliesTests(ServiceFixture service) => _service = service;

    private async Task<string> Text(MakerEndpoint endpoint) => (await _service.TextAsync(endpoint)).Text;

    [Fact]
    public async Task ProjectRecord()
    {
        var record = Json.FromJson<STG_Initializer.STGVariables>(await Text(MakerEndpoint.Project));

        Assert.Equal((true, 1, 3), (record.ShowCrossPromo, record.CampaignType, record.CampaignOverride));
    }

    [Fact]
    public async Task Placements()
    {
        var placements = JsonHelper.FromJson<AdPlacementsServer>(await Text(MakerEndpoint.Placements))!;

        Assert.Equal(7, placements.Length);
        // A placement with Use 0 is still sent as an entry; the service does not leave it out.
        Assert.Contains(placements, p => p.Placement == "LoadingScreen" && p.Use == 0);
    }

    [Fact]
    public async Task MediationData()
    {
        var lines = (await Text(MakerEndpoint.MediationIds)).Split('\n');
        var banners = JsonHelper.FromJson<BannerData>(lines[0])!;
        var ids = JsonHelper.FromJson<AdIdData>(lines[1])!;

        Assert.Equal(200f, banners.Single(b => b.Platform == "Google").AdTimer);
        Assert.Equal("srv-medkey-google-1001-a41c", ids.Single(i => i.Platform == "Google" && i.Network == "ISKey").AdKey);
    }

    [Fact]
    public async Task PrivacyRegionAndIntervalConfig()
    {
        var links = Json.FromJson<brandURLs>(await Text(MakerEndpoint.PrivacyUrls));
        var region = Json.FromJson<GoogleServiceResponse>(await Text(MakerEndpoint.RegionCheck));
        // The engine's reader takes objects only; the game wraps the bare array the way its lists come.
        var config = JsonHelper.FromJson<AdConfig>("{\"Data\":" + await Text(MakerEndpoint.IntervalConfig) + "}")!;

        Assert.StartsWith("https://", links.PrivacyPolicy);
        Assert.True(region.IsFromEEA);
        Assert.Equal(3, config.First(c => c.BundleId == "com.zunder.trafficpolicerider").ImpressionThreshold);
    }
}
