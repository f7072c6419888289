/*
 * Runs the consent flow against the in-process web service, from the region check and brand links
 * to the accepted dialogue and the start of mediation. The base class has already pointed both
 * addresses at its loopback server, so the test redirects them before it starts consent and
 * finally checks that the loopback server received nothing.
 */
using Engine;
using MakerService;
using OrvoWorks.AdWeave;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Privacy;

/// <summary>Consent against the stand-in of the maker's web service, started in-process.</summary>
public sealed class ConsentMakerServiceTests : ConsentTestBase
{
    private readonly MakerServiceHost _maker = MakerServiceHost.Start();

    [Fact]
    public void In_the_area_the_service_links_open_from_the_dialogue_and_accepting_starts_mediation_with_consent()
    {
        STGSettings.OverrideSharedData(); // the shipped project's signature and brand
        AWSettings.Instance.WebServiceURL = _maker.BaseUrl;
        AWSettings.Instance.RegionCheckURL = _maker.Url(RegionPath);
        // Makes the service report a player inside the area; otherwise no dialogue would appear to
        // click in.
        _maker.Options.InConsentArea = true;

        var consent = StartConsentAndWaitForRegion();
        // The links come in a reply of their own, which the end of the region check does not
        // guarantee.
        Assert.True(StepUntil(() => !consent.IsFetchingBrandURLs));

        Assert.Equal(EEARegionStatus.InEEA, consent.Region);
        Assert.True(consent.IsDialogueShown);
        Assert.Equal("https://legal.zunder-games.example/privacy-policy", consent.privacyURL);
        Assert.Equal("https://legal.zunder-games.example/terms-of-service", consent.tosURL);
        Run.Step();
        Assert.True(Run.Click("PrivacyPolicyButton"));
        Assert.Equal(["https://legal.zunder-games.example/privacy-policy"], Run.OpenedUrls);

        Assert.True(Run.Click("AcceptButton"));
        Assert.Equal(1, StoredKeyOnDisk());
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logged("Yieldcraft: Initializing Mediation!"));
        Assert.True(AdWeave.ConsentGiven);
        Assert.Empty(Server.Requests); // everything went to the service, nothing to the loopback stand-in
    }

    public override void Dispose()
    {
        _maker.Dispose();
        base.Dispose();
    }
}
