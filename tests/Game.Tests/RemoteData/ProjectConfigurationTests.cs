/*
 * Checks how replies from a web service change the STGSettings singleton, in two ways. One group
 * hands reply texts straight to the static parsers of STG_Initializer and compares the settings
 * afterwards. The other scripts the loopback service, starts the component and runs frames with
 * Settle until a log line or a request count shows that a step is done. There the chain is the
 * probe, the project record, then the placements and the mediation layer side by side. The
 * constructor sets known switches before each test, and s_untouched repeats them for the cases
 * where nothing may change.
 */
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.RemoteData;

/// <summary>The remote project record and placements: requests, replies, and what they change.</summary>
public sealed class ProjectConfigurationTests : RemoteDataTestBase
{
    private const string ProjectPath = "stg/fetchproject.php";
    private const string PlacementsPath = "stg/fetchadplacements.php";

    /// <summary>
    /// Both entries are valid and one is switched off with Use 0, so a taken-over list is
    /// recognised by its count of two.
    /// </summary>
    private const string GoodPlacements =
        """{"Data":[{"Placement":"MainMenu","PlacementType":"Network","Use":1},{"Placement":"LevelFailed","PlacementType":"Both","Use":0}]}""";

    /// <summary>
    /// The base constructor has already pointed the settings at the scripted server when this runs.
    /// OverrideSharedData comes after the last assignment so that it sees the complete set of
    /// switches.
    /// </summary>
    public ProjectConfigurationTests()
    {
        var s = STGSettings.Instance;
        // Every switch the opposite of what a bare record would give, so a change shows.
        s.EnableTestAds = true;
        // Off here because a record without ShowAds turns advertising on; starting from true would
        // hide that change.
        s.EnableAdvertisements = false;
        s.EnableCrossPromo = true;
        s.EnableLogs = true;
        s.CampaignType = CampaignType.BrandCampaign;
        s.ReceiveUniversalAds = CampaignType.CategoryCampaign;
        STGSettings.OverrideSharedData();
    }

    /// <summary>
    /// The tuple is compared by position, so its order must stay the same as in s_untouched and in
    /// the tuple built from the theory parameters.
    /// </summary>
    private static (bool TestAds, bool Ads, bool CrossPromo, bool Logs, CampaignType Campaign, CampaignType Override) Switches()
    {
        var s = STGSettings.Instance;
        return (s.EnableTestAds, s.EnableAdvertisements, s.EnableCrossPromo, s.EnableLogs, s.CampaignType, s.ReceiveUniversalAds);
    }

    /// <summary>
    /// Must mirror the values assigned in the constructor. If one of them changes alone, the tests
    /// for rejected replies fail although nothing was overridden.
    /// </summary>
    private static readonly (bool, bool, bool, bool, CampaignType, CampaignType) s_untouched =
        (true, false, true, true, CampaignType.BrandCampaign, CampaignType.CategoryCampaign);

    /// <summary>
    /// Reaches GameManager before the component exists, because tests that call this go on to use
    /// AdWeave.Instance without a null check. Script the service first: the requests go out as soon
    /// as frames are run.
    /// </summary>
    private STG_Initializer StartInitializer()
    {
        _ = GameManager.Instance;
        var obj = new SceneObject("STG_Initializer");
        return obj.AddComponent<STG_Initializer>();
    }

    /// <summary>
    /// The campaign numbers map to the enum by value: 3 is UniversalCampaign, 1 is BrandCampaign
    /// and a missing key is 0, LocalCampaign. The last row shows that 2.0 counts as the whole
    /// number 2 and that an unknown key is skipped whatever is nested in it.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, CampaignType, CampaignType> ProjectReplies => new()
    {
        // A full record is taken over as it is.
        { """{"TestAds":false,"ShowAds":true,"ShowCrossPromo":false,"EnableLog":true,"CampaignType":3,"CampaignOverride":1}""",
            false, true, false, true, CampaignType.UniversalCampaign, CampaignType.BrandCampaign },
        // Missing keys take the record's defaults: above all, advertising switches on without ShowAds.
        { """{"EnableLog":true}""", false, true, false, true, CampaignType.LocalCampaign, CampaignType.LocalCampaign },
        { "{}", false, true, false, false, CampaignType.LocalCampaign, CampaignType.LocalCampaign },
        { """{"ShowAds":false,"Unknown":[1,2,{"x":null}],"CampaignType":2.0}""",
            false, false, false, false, CampaignType.CategoryCampaign, CampaignType.LocalCampaign },
    };

    [Theory]
    [MemberData(nameof(ProjectReplies))]
    public void A_readable_project_record_overrides_the_switches_and_missing_keys_take_the_defaults(
        string reply, bool testAds, bool ads, bool crossPromo, bool logs, CampaignType campaign, CampaignType campaignOverride)
    {
        // The parser is called directly and answers at once, so no frame has to run before the
        // settings are read.
        Assert.True(STG_Initializer.ProcessProjectReply(reply));
        Assert.Equal((testAds, ads, crossPromo, logs, campaign, campaignOverride), Switches());
        // The new switches reach the shared values at once.
        Assert.Equal(logs, SharedUtils.EnableLogs);
        Assert.Equal(testAds, SharedUtils.TestAds);
        Assert.True(Logged("Stagecraft: Project record fetched from server for Project ID: 1001 - Platform: Google"));
    }

    /// <summary>
    /// The first two rows are valid records, yet an error word anywhere in the text, in any letter
    /// case, rejects them. The others fail as JSON or by type: a string for a boolean, a cut-off
    /// object, a list as root. 4294967296 is 2 to the power of 32, which would turn into 0 if it
    /// were cut down to 32 bits instead of being refused.
    /// </summary>
    [Theory]
    [InlineData("""{"ShowAds":true,"Note":"failed"}""", "not synced")]
    [InlineData("""{"ShowAds":true,"Note":"FAILED"}""", "not synced")]
    [InlineData("Project Failed", "not synced")]
    [InlineData("Sorry, signature mismatch", "not synced")]
    [InlineData("", "could not be read")]
    [InlineData("<html>502 Bad Gateway</html>", "could not be read")]
    [InlineData("""{"ShowAds":"yes"}""", "could not be read")]
    [InlineData("""{"ShowAds":true""", "could not be read")]
    [InlineData("""[{"ShowAds":true}]""", "could not be read")]
    [InlineData("""{"CampaignType":4294967296}""", "could not be read")]
    public void A_project_reply_that_is_an_error_text_or_not_a_record_changes_nothing(string reply, string logFragment)
    {
        Assert.False(STG_Initializer.ProcessProjectReply(reply));
        Assert.Equal(s_untouched, Switches());
        Assert.True(Logged(logFragment));
        Assert.False(Logged("Project record fetched"));
    }

    /// <summary>
    /// Each expected tuple holds the on flag, the name and the type. Any Use other than 0 means on,
    /// which the rows show with 2 and -1.
    /// </summary>
    public static TheoryData<string, (bool, PlacementNames, PlacementTypes)[]> GoodPlacementReplies => new()
    {
        // LevelFailed carries the word "failed", which does not count in this reply; Use 2 is on.
        { """{"Data":[{"Placement":"LevelFailed","PlacementType":"CrossPromo","Use":2},{"Placement":"MainMenu","PlacementType":"Both","Use":0}]}""",
            [(true, PlacementNames.LevelFailed, PlacementTypes.CrossPromo), (false, PlacementNames.MainMenu, PlacementTypes.Both)] },
        // Reply order and duplicates are kept as they come.
        { """{"Data":[{"Placement":"PauseScreen","PlacementType":"Network","Use":-1},{"Placement":"PauseScreen","PlacementType":"Both","Use":1}]}""",
            [(true, PlacementNames.PauseScreen, PlacementTypes.Network), (true, PlacementNames.PauseScreen, PlacementTypes.Both)] },
        // An empty list empties the project's placements.
        { """{"Data":[]}""", [] },
    };

    [Theory]
    [MemberData(nameof(GoodPlacementReplies))]
    public void A_placements_reply_replaces_the_whole_list_in_reply_order(string reply, (bool, PlacementNames, PlacementTypes)[] expected)
    {
        Assert.True(STG_Initializer.ProcessPlacementsReply(reply));
        // Compares two sequences element by element, so a changed order, a dropped duplicate or a
        // leftover shipped entry fails the test.
        Assert.Equal(expected, STGSettings.Instance.AdPlacement!.Select(p => (p.Use, p.PlacementName, p.PlacementType)));
        Assert.True(Logged("Project ad placements fetched from server for Project ID: 1001 - Platform: Google"));
    }

    /// <summary>
    /// Several rows are texts that a plain Enum.Parse would let through: the number "0", the comma
    /// list "MainMenu, LevelFailed" and the name with a leading space. The parser must match names
    /// exactly, letter case included. Use must be a number, so true is refused as well.
    /// </summary>
    [Theory]
    // One bad name spoils the whole reply, also after good elements.
    [InlineData("""{"Data":[{"Placement":"MainMenu","PlacementType":"Network","Use":1},{"Placement":"Shop","PlacementType":"Network","Use":1}]}""")]
    [InlineData("""{"Data":[{"Placement":"mainmenu","PlacementType":"Network","Use":1}]}""")]
    [InlineData("""{"Data":[{"Placement":"MainMenu","PlacementType":"network","Use":1}]}""")]
    [InlineData("""{"Data":[{"Placement":"0","PlacementType":"Network","Use":1}]}""")]
    [InlineData("""{"Data":[{"Placement":"MainMenu, LevelFailed","PlacementType":"Network","Use":1}]}""")]
    [InlineData("""{"Data":[{"Placement":" MainMenu","PlacementType":"Network","Use":1}]}""")]
    [InlineData("""{"Data":[{"PlacementType":"Network","Use":1}]}""")]
    [InlineData("""{"Data":[null]}""")]
    [InlineData("""{"Data":[{"Placement":"MainMenu","PlacementType":"Network","Use":true}]}""")]
    [InlineData("""{"Data":{"Placement":"MainMenu"}}""")]
    [InlineData("""{"Items":[]}""")]
    [InlineData("""{"Data":null}""")]
    [InlineData("Invalid signature")]
    [InlineData("sorry")]
    [InlineData("")]
    [InlineData("Data")]
    public void A_placements_reply_with_any_fault_keeps_the_shipped_list(string reply)
    {
        // Both the reference and a copy of the values are kept: the reference shows whether the
        // list was swapped, the copy whether its entries were edited in place.
        var shipped = STGSettings.Instance.AdPlacement!;
        var before = shipped.Select(p => (p.Use, p.PlacementName, p.PlacementType)).ToArray();
        Assert.False(STG_Initializer.ProcessPlacementsReply(reply));
        Assert.Same(shipped, STGSettings.Instance.AdPlacement);
        Assert.Equal(before, shipped.Select(p => (p.Use, p.PlacementName, p.PlacementType)));
        Assert.False(Logged("Project ad placements fetched"));
        // The success line begins with the same words, so this proves a failure line only together
        // with the check above that no success was logged.
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("Stagecraft: Project ad placements", StringComparison.Ordinal));
    }

    [Fact]
    public void Online_the_project_record_then_the_placements_are_fetched_with_their_form_fields()
    {
        // A store other than Google is chosen so that the value sent in the forms can be told
        // apart from the one that SharedUtils reports at the end.
        STGSettings.Instance.Platform = Platforms.UDP;
        Application.Version = "2.4.1";
        Service.On(ProjectPath, """{"ShowAds":true,"EnableLog":true}""").On(PlacementsPath, GoodPlacements);

        StartInitializer();
        Assert.True(Settle(() => Logged("Project ad placements fetched")));

        // Keeps the probe and the stg requests, so that paths of the mediation layer such as
        // getconfig/pubvendors do not enter the order check.
        var paths = Service.Received.Select(r => r.Path).Where(p => p == "connectivity" || p.StartsWith("stg/", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["connectivity", ProjectPath, PlacementsPath], paths);
        Assert.Equal("GET", Service.Received[0].Method);
        var project = Service.Received[1];
        Assert.Equal("POST", project.Method);
        // The form is compared as a list, so the order of the fields counts too. Version belongs
        // to this request and is absent from the placements form below.
        Assert.Equal(
            [new("ProjectId", "1001"), new("Signature", "zk4Q7mT2pX9vL1sR8nW3cY6bH0dF5gJaEuKiOoPq"), new("Version", "2.4.1"), new("Platform", "UDP")],
            project.Form);
        Assert.Equal(
            [new("ProjectId", "1001"), new("Signature", "zk4Q7mT2pX9vL1sR8nW3cY6bH0dF5gJaEuKiOoPq"), new KeyValuePair<string, string>("Platform", "UDP")],
            Service.Received[2].Form);
        // The ad layers see Google, the requests name the store as it is.
        Assert.Equal(Platforms.Google, SharedUtils.Platform);
        Assert.True(Logged("Project record fetched from server for Project ID: 1001 - Platform: UDP"));
        Assert.Equal(2, STGSettings.Instance.AdPlacement!.Count);
        Assert.True(STGSettings.IsAdvertisementsEnabled());
    }

    [Fact]
    public void The_mediation_layer_is_started_once_after_the_project_record_without_waiting_for_the_placements()
    {
        // The placements never answer within the test: the start must not wait for them.
        Service.On(ProjectPath, """{"ShowAds":true,"EnableLog":true}""").On(PlacementsPath, ScriptedReply.Dropped());
        StartInitializer();
        // The consent component on the AdWeave object is the visible sign that the mediation layer
        // has been started.
        Assert.True(Settle(() => global::AdWeave.Instance!.GetComponent<AW_PrivacyConsent>() is not null));
        Assert.True(Logged("Project record fetched"));
        Assert.True(Settle(() => Service.CountOf("getconfig/pubvendors") == 1));
        // Two minutes of game time give a second start or a repeated request the chance to happen;
        // Drain then lets it reach the service before the counts are read.
        Host.RunFor(120f);
        Drain();
        Assert.Single(global::AdWeave.Instance!.SceneObject.GetComponents<AW_PrivacyConsent>());
        Assert.Equal(1, Service.CountOf("getconfig/pubvendors"));
        Assert.Equal(1, Service.CountOf(ProjectPath));
    }

    /// <summary>
    /// Covers both ways to be rejected: an error word in the text, and a text that is no readable
    /// record. In the last row the number 1 does not pass for a boolean.
    /// </summary>
    [Theory]
    [InlineData("Project Failed")]
    [InlineData("failed")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("""{"ShowAds":1}""")]
    public void A_rejected_project_reply_starts_neither_the_placements_nor_the_mediation_layer(string reply)
    {
        Service.On(ProjectPath, reply).On(PlacementsPath, GoodPlacements);
        StartInitializer();
        // Waits for the log line as well as the request, since the request is counted before its
        // reply has been processed and the checks below would otherwise prove nothing.
        Assert.True(Settle(() => Service.CountOf(ProjectPath) == 1 && Log.Entries.Any(e => e.Message.Contains("Project record", StringComparison.Ordinal))));
        Host.RunFor(120f);
        Drain();
        Assert.Null(global::AdWeave.Instance!.GetComponent<AW_PrivacyConsent>());
        Assert.Equal(0, Service.CountOf(PlacementsPath));
        Assert.Equal(0, Service.CountOf("getconfig/pubvendors"));
        Assert.Equal(s_untouched, Switches());
    }

    [Fact]
    public void The_component_survives_scene_changes()
    {
        // The rejected reply ends the chain at the project record, so no further request is under
        // way while the scenes change.
        Service.On(ProjectPath, "sorry");
        var initializer = StartInitializer();
        Host.Step();
        SceneManager.Register("RemoteDataOther", _ => { });
        Host.LoadScene("RemoteDataOther");
        Assert.True(initializer.Alive);
    }

    [Fact]
    public void Without_a_project_id_nothing_is_requested_beyond_the_probe()
    {
        // -1 marks a project that has no id yet.
        STGSettings.Instance.ProjectID = -1;
        StartInitializer();
        Assert.True(Settle(() => Logged("Project Id hasn't been assigned. Please sync this project !")));
        Drain();
        // Compares all received paths without a filter, so a request from the mediation layer
        // would fail this too.
        Assert.Equal(["connectivity"], Service.Received.Select(r => r.Path));
    }

    /// <summary>
    /// The body sent with status 500 is a valid record on purpose: the status alone must keep it
    /// from being applied. The last reply is also valid JSON, but its padding of 2 * 1024 * 1024
    /// characters takes it past the cap.
    /// </summary>
    public static TheoryData<ScriptedReply, string> FailedProjectRequests => new()
    {
        { ScriptedReply.WithStatus(500, """{"ShowAds":true}"""), "HTTP/1.1 500" },
        { ScriptedReply.WithStatus(404), "HTTP/1.1 404" },
        { ScriptedReply.Dropped(), "Connection" },
        // Past the size cap: the reply is refused before it is read.
        { ScriptedReply.Ok("{\"ShowAds\":true,\"Pad\":\"" + new string('x', 2 * 1024 * 1024) + "\"}"), "size cap" },
    };

    [Theory]
    [MemberData(nameof(FailedProjectRequests))]
    public void A_failed_project_request_is_logged_with_its_error_and_nothing_follows(ScriptedReply reply, string errorFragment)
    {
        Service.On(ProjectPath, reply).On(PlacementsPath, GoodPlacements);
        var placements = STGSettings.Instance.AdPlacement;
        StartInitializer();
        // The error must stand in a line with the framework's own prefix. Letter case is ignored
        // because the wording of a connection error comes from the platform.
        Assert.True(Settle(() => Log.Entries.Any(e => e.Message.StartsWith("Stagecraft: ", StringComparison.Ordinal) && e.Message.Contains(errorFragment, StringComparison.OrdinalIgnoreCase))));
        Drain();
        Assert.Equal(0, Service.CountOf(PlacementsPath));
        Assert.Null(global::AdWeave.Instance!.GetComponent<AW_PrivacyConsent>());
        Assert.Equal(s_untouched, Switches());
        Assert.Same(placements, STGSettings.Instance.AdPlacement);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_the_probe_is_repeated_every_60_real_seconds_and_nothing_else_is_fetched(bool refused)
    {
        // Offline is either a refused connection or an error status from the probe's address.
        var online = STGSettings.Instance.ConnectivityCheckURL;
        if (refused)
        {
            // Nothing listens at this address, so the service counts no probe until the real
            // address is put back.
            STGSettings.Instance.ConnectivityCheckURL = ScriptedWebService.ClosedAddress() + "connectivity";
        }
        else
        {
            var down = ScriptedReply.WithStatus(503, "down");
            // The replies are used up one per probe: two failures, then success. With the refused
            // connection the same course comes from switching the address.
            Service.On("connectivity", down, down, ScriptedReply.Ok("ok"));
        }
        Service.On(ProjectPath, """{"ShowAds":true,"EnableLog":true}""").On(PlacementsPath, GoodPlacements);
        const string offlineLine = "Stagecraft: Could not connect to server. Please check your internet connection. Trying again after 1 minute.";

        StartInitializer();
        Assert.True(Settle(() => LogCount(offlineLine) == 1));
        // The wait counts real time: a crawling game clock does not stretch it.
        Time.TimeScale = 0.01f;
        // Half a second short of the 60 seconds, so a second probe here would be too early. The
        // step of one second further down carries the clock to 60.5 and past the end of the wait.
        Host.RunFor(59.5f);
        Drain();
        Assert.Equal(1, LogCount(offlineLine));
        Assert.Equal(refused ? 0 : 1, Service.CountOf("connectivity"));

        Host.RunFor(1f);
        Assert.True(Settle(() => LogCount(offlineLine) == 2));
        Assert.Equal(refused ? 0 : 2, Service.CountOf("connectivity"));
        Assert.Equal(0, Service.CountOf(ProjectPath));

        // Put back while the wait is running: the next probe must read the setting again instead
        // of keeping the address it started with.
        STGSettings.Instance.ConnectivityCheckURL = online;
        Host.RunFor(59.5f);
        Drain();
        Assert.Equal(refused ? 0 : 2, Service.CountOf("connectivity"));
        Host.RunFor(1f);
        Assert.True(Settle(() => Logged("Project ad placements fetched")));
        Assert.True(Logged("Stagecraft: Internet connection is available. Initializing the framework !"));
        Assert.Equal(2, LogCount(offlineLine));
        // With the refused connection only the last probe reached the service; otherwise the two
        // failures and the success add up to 3.
        Assert.Equal(refused ? 1 : 3, Service.CountOf("connectivity"));
        Assert.Equal(1, Service.CountOf(ProjectPath));
        Assert.True(STGSettings.IsAdvertisementsEnabled());
    }

    [Fact]
    public void A_failed_placements_request_keeps_the_shipped_placements_and_is_not_retried()
    {
        Service.On(ProjectPath, """{"ShowAds":true,"EnableLog":true}""").On(PlacementsPath, ScriptedReply.WithStatus(500, "boom"));
        var placements = STGSettings.Instance.AdPlacement;
        StartInitializer();
        Assert.True(Settle(() => Logged("HTTP/1.1 500")));
        // Twice the 60 seconds after which an offline probe is repeated, so a retry on that rhythm
        // would show in the count.
        Host.RunFor(120f);
        Drain();
        Assert.Equal(1, Service.CountOf(PlacementsPath));
        Assert.Same(placements, STGSettings.Instance.AdPlacement);
        // The project record was applied before the placements failed, and its ShowAds must stay
        // in force.
        Assert.True(STGSettings.IsAdvertisementsEnabled());
    }
}
