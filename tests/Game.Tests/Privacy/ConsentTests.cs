/*
 * Runs the consent flow against a loopback server and checks what each start leaves behind: the
 * stored key, the dialogue, the time scale and whether mediation began. A test sets the server's
 * replies and shared settings first, because starting consent sends the requests, then waits for
 * the region decision and inspects the result. The base class answers from inside the area unless
 * told otherwise, so a test that sets no region reply meets the dialogue. Frames and clicks go
 * through Run and not Host, since Restart puts a new host in place.
 */
using System.Numerics;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Content.Ui;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Shared;

namespace Game.Tests.Privacy;

/// <summary>
/// In the stored key 1 stands for consent and 2 for none so far. Checks through StoredKeyOnDisk
/// drop the loaded prefs and read them again, so they prove that the value was saved and not only
/// set in memory.
/// </summary>
public sealed class ConsentTests : ConsentTestBase
{
    [Fact]
    public void First_start_outside_the_area_stores_1_shows_no_dialogue_and_starts_mediation_with_consent()
    {
        // The reply has to be replaced before the start, which sends the region request.
        Server.Answer(RegionPath, OutsideArea);

        StartConsent();
        Assert.Equal(2, StoredKey); // set at once, before either reply

        var consent = WaitForRegion();
        Assert.Equal(EEARegionStatus.NotInEEA, consent.Region);
        Assert.True(Logged("Yieldcraft: Region Status : NotInEEA"));
        Assert.Equal(1, StoredKeyOnDisk());
        // The dialogue object is created even when nobody is asked; only its being shown depends
        // on the region.
        Assert.NotNull(consent.ConsentDialogue);
        Assert.False(consent.IsDialogueShown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logged("Yieldcraft: Initializing Mediation!"));
        Assert.True(AdWeave.ConsentGiven);
    }

    [Fact]
    public void First_start_inside_the_area_holds_the_game_behind_the_dialogue_until_the_player_accepts()
    {
        var consent = StartConsentAndWaitForRegion();

        Assert.Equal(EEARegionStatus.InEEA, consent.Region);
        Assert.True(Logged("Yieldcraft: Region Status : InEEA"));
        Assert.Equal(2, StoredKeyOnDisk());
        Assert.True(consent.IsDialogueShown);
        // The game is slowed to a thousandth of its speed rather than stopped, and mediation is
        // held back until the player answers.
        Assert.Equal(0.001f, Time.TimeScale);
        Assert.False(Logged("Initializing Mediation!"));
        // The object is named after the last segment of its resource path, here "Consent-Dialogue
        // (Landscape)".
        Assert.Equal(AW_PrivacyConsent.LandscapeDialoguePath.Split('/')[^1], consent.ConsentDialogue!.Name);

        Assert.True(Run.Click("AcceptButton"));

        Assert.Equal(1, StoredKeyOnDisk());
        Assert.False(consent.IsDialogueShown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logged("Yieldcraft: Initializing Mediation!"));
        Assert.True(AdWeave.ConsentGiven);
    }

    public static TheoryData<string, int, bool> Answers => new()
    {
        // how the player answers, the stored key after it, the layer's consent flag
        { "click Accept", 1, true },
        { "key Enter", 1, true },
        { "click Close", 2, false },
        { "key Escape", 2, false },
    };

    /// <summary>
    /// Each of the four answers ends the wait in the same way: the dialogue goes, time runs at 1
    /// again and mediation starts. Only the key and the consent flag differ, so refusing does not
    /// keep mediation from starting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void The_dialogue_answers_to_its_buttons_and_their_keys(string answer, int storedKey, bool consentGiven)
    {
        var consent = StartConsentAndWaitForRegion();
        Assert.True(consent.IsDialogueShown);

        // There is no default case: a new row whose text matches none of these would press nothing
        // and fail at the next assertion, with the dialogue still open.
        switch (answer)
        {
            case "click Accept": Assert.True(Run.Click("AcceptButton")); break;
            case "click Close": Assert.True(Run.Click("CloseButton")); break;
            case "key Enter": Run.PressKey(Key.Enter); break;
            case "key Escape": Run.PressKey(Key.Escape); break;
        }

        Assert.False(consent.IsDialogueShown);
        Assert.Equal(storedKey, StoredKeyOnDisk());
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logged("Yieldcraft: Initializing Mediation!"));
        Assert.Equal(consentGiven, AdWeave.ConsentGiven);
    }

    [Fact]
    public void Enter_presses_the_button_the_keyboard_is_on_rather_than_accepting()
    {
        var consent = StartConsentAndWaitForRegion();
        // Puts the keyboard on the close button and lets a frame pass before the key. Enter would
        // otherwise accept and store 1, so the 2 below shows that the selected button took the
        // key.
        Run.Runtime.Ui.Selected = consent.Dialogue!.CloseButton;
        Run.Step();

        Run.PressKey(Key.Enter);

        Assert.False(consent.IsDialogueShown);
        Assert.Equal(2, StoredKeyOnDisk());
    }

    /// <summary>
    /// Goes through three starts on one data folder with the server answering from inside the area
    /// each time. The first leaves 2 and so the second asks again; the second leaves 1 and so the
    /// third does not. Each start needs its own consent object, because Restart resets the statics.
    /// </summary>
    [Fact]
    public void Closing_without_accepting_asks_again_on_the_next_start_and_accepting_then_is_remembered()
    {
        StartConsentAndWaitForRegion();
        Assert.True(Run.Click("CloseButton"));
        Assert.Equal(2, StoredKeyOnDisk());

        Restart();
        var second = StartConsentAndWaitForRegion();
        Assert.True(second.IsDialogueShown);
        Assert.True(Run.Click("AcceptButton"));
        Assert.Equal(1, StoredKeyOnDisk());

        Restart();
        var third = StartConsentAndWaitForRegion();
        Assert.False(third.IsDialogueShown);
        Assert.Equal(1, StoredKeyOnDisk());
        Assert.True(AdWeave.ConsentGiven);
    }

    /// <summary>
    /// The key is 2 after an undecided first start because the start itself writes it before any
    /// reply. The "{}" row ends at 1 because a reply without the field reads as false, which counts
    /// as outside the area; an empty reply decides nothing.
    /// </summary>
    public static TheoryData<int?, string, int, bool> StoredKeys => new()
    {
        // key before the start, region reply, key after the check, dialogue shown
        { null, InArea, 2, true },
        { 2, InArea, 2, true },
        { 1, InArea, 1, false }, // accepted earlier, or counted as consenting outside the area
        { null, OutsideArea, 1, false },
        { 2, OutsideArea, 1, false },
        { 1, OutsideArea, 1, false },
        { 2, "{}", 1, false },
        // A check that tells nothing (an empty reply) leaves the key as it was and asks nobody.
        { null, "", 2, false },
        { 2, "", 2, false },
        { 1, "", 1, false },
    };

    [Theory]
    [MemberData(nameof(StoredKeys))]
    public void The_stored_key_and_the_region_decide_the_dialogue_on_a_start(int? before, string region, int after, bool shown)
    {
        // A null row skips this block and so starts with no key stored at all, which is not the
        // same as starting with 2.
        if (before is { } value)
        {
            Prefs.SetInt("ConsentGiven", value);
            Restart(); // read back from the file, as a new process would
        }
        Server.Answer(RegionPath, region);

        var consent = StartConsentAndWaitForRegion();

        Assert.Equal(after, StoredKeyOnDisk());
        Assert.Equal(shown, consent.IsDialogueShown);
        // Mediation starts at once exactly when nobody is asked. A dialogue on screen has to be
        // answered first.
        Assert.Equal(!shown, Logged("Initializing Mediation!"));
    }

    [Fact]
    public void The_brand_links_are_asked_for_with_the_projects_signature_and_brand_and_open_from_the_dialogue()
    {
        // Signature and brand are sent with the request, so they have to be set before consent
        // starts.
        SharedUtils.Signature = "sig-123";
        SharedUtils.Brand = Brands.Talven;
        var consent = StartConsentAndWaitForRegion();
        // The links come from a request of their own, which may still be running when the region
        // is decided, so it is waited for separately.
        Assert.True(StepUntil(() => !consent.IsFetchingBrandURLs));

        // Requires exactly one such request. The server records paths with a leading slash, which
        // the constant does not have.
        var request = Assert.Single(Server.Requests, r => r.Path == "/" + BrandLinksPath);
        Assert.Equal("POST", request.Method);
        Assert.Equal("sig-123", request.Form["Signature"]);
        Assert.Equal("Talven", request.Form["Brand"]);
        Assert.True(Logged("Yieldcraft: Fetching brand urls for privacy and terms of service."));
        Assert.Equal(PrivacyLink, consent.privacyURL);
        Assert.Equal(TermsLink, consent.tosURL);

        // Lets a frame pass between the arrival of the links and the clicks, as a link button does
        // not answer while its link is unset.
        Run.Step();
        Assert.True(Run.Click("PrivacyPolicyButton"));
        Assert.True(Run.Click("TermsOfServiceButton"));
        Assert.Equal([PrivacyLink, TermsLink], Run.OpenedUrls);
        Assert.True(consent.IsDialogueShown); // reading the links does not answer the dialogue
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/privacy")]
    [InlineData("intent://open#Intent;end")]
    [InlineData("/relative/privacy")]
    public void A_link_that_is_not_http_or_https_is_never_opened(string badLink)
    {
        // Only the privacy link is bad and the terms link stays good, which shows that each link
        // is judged by itself and that one refusal does not disable the other.
        Server.Answer(BrandLinksPath, $"{{\"PrivacyPolicy\":\"{badLink}\",\"TOS\":\"{TermsLink}\"}}");
        var consent = StartConsentAndWaitForRegion();
        Assert.True(StepUntil(() => !consent.IsFetchingBrandURLs));
        Run.Step();

        Assert.True(Log.Contains("privacy policy link from the web service is not an http or https address", LogLevel.Warning));
        Assert.False(consent.Dialogue!.PrivacyPolicyButton!.Interactable);
        Assert.False(Run.Click("PrivacyPolicyButton"));
        // The button is already disabled, so this call goes round it to reach the second check,
        // the one made at the moment of opening. Both have to hold on their own.
        consent.Dialogue.OpenPrivacyURL(); // even when called directly
        Assert.True(Log.Contains("Refused to open a link that is not http or https", LogLevel.Warning));
        Assert.True(Run.Click("TermsOfServiceButton"));
        Assert.Equal([TermsLink], Run.OpenedUrls);
    }

    /// <summary>
    /// Each row gives the body, the status, the expected region and the start of the logged
    /// message. Unreadable text, a wrong type or a 500 gives Unknown with an error text, even when
    /// the 500 carries a valid body. An empty or null reply gives Unknown without one, and an
    /// object lacking the field counts as outside the area. Extra fields do no harm.
    /// </summary>
    public static TheoryData<string, int, EEARegionStatus, string> BadRegionReplies => new()
    {
        { "", 200, EEARegionStatus.Unknown, "Region Status : Unknown" },
        { "null", 200, EEARegionStatus.Unknown, "Region Status : Unknown" },
        { "{\"is_request_in_eea_or_unknown\":", 200, EEARegionStatus.Unknown, "Region Status : Validate EEA region status via Google service error: " },
        { "<html>blocked</html>", 200, EEARegionStatus.Unknown, "Region Status : Validate EEA region status via Google service error: " },
        { "[true]", 200, EEARegionStatus.Unknown, "Region Status : Validate EEA region status via Google service error: " },
        { "{\"is_request_in_eea_or_unknown\":\"yes\"}", 200, EEARegionStatus.Unknown, "Region Status : Validate EEA region status via Google service error: " },
        { "{\"is_request_in_eea_or_unknown\":true}", 500, EEARegionStatus.Unknown, "Region Status : Validate EEA region status via Google service error: HTTP/1.1 500" },
        { "HUGE", 200, EEARegionStatus.Unknown, "Region Status : Validate EEA region status via Google service error: Response body is larger" },
        { "{\"something_else\":1}", 200, EEARegionStatus.NotInEEA, "Region Status : NotInEEA" },
        { "{\"is_request_in_eea_or_unknown\":true,\"vendors\":[1,2,3]}", 200, EEARegionStatus.InEEA, "Region Status : InEEA" },
    };

    [Theory]
    [MemberData(nameof(BadRegionReplies))]
    public void Region_replies_of_any_shape_end_in_a_decision(string body, int status, EEARegionStatus region, string message)
    {
        // "HUGE" is a marker in the table, swapped here for a body of 1,048,576 bytes so that the
        // row stays readable and the response size limit is hit.
        Server.Answer(RegionPath, body == "HUGE" ? new LoopbackReply(200, new byte[1024 * 1024]) : LoopbackReply.Text(body, status));

        var consent = StartConsentAndWaitForRegion();

        Assert.Equal(region, consent.Region);
        Assert.True(Logged("Yieldcraft: " + message), string.Join("\n", Log.Entries.Select(e => e.Message)));
        // Only an answer from outside the area counts as consent.
        Assert.Equal(region == EEARegionStatus.NotInEEA ? 1 : 2, StoredKeyOnDisk());
        // Unknown shares the key 2 with InEEA but does not ask the player: the dialogue is for a
        // confirmed answer from the area.
        Assert.Equal(region == EEARegionStatus.InEEA, consent.IsDialogueShown);
        // A bad reply is an expected outcome, so it must not be logged at error level.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_unreachable_region_host_is_no_consent_mediation_starts_without_it_and_a_later_answer_from_the_area_asks()
    {
        using var closed = new LoopbackServer();
        var deadAddress = closed.Root + RegionPath;
        // Opening a server and closing it again yields a loopback address where nothing should be
        // listening, so the connection fails without leaving the machine. The using statement
        // disposes it once more at the end, which Dispose has to tolerate.
        closed.Dispose();
        AWSettings.Instance.RegionCheckURL = deadAddress;

        var consent = StartConsentAndWaitForRegion();

        Assert.Equal(EEARegionStatus.Unknown, consent.Region);
        Assert.True(Logged("Yieldcraft: Region Status : Validate EEA region status via Google service error: "));
        Assert.Equal(2, StoredKeyOnDisk());
        Assert.False(consent.IsDialogueShown);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logged("Yieldcraft: Initializing Mediation!"));
        Assert.False(AdWeave.ConsentGiven);
        // The log line about mediation comes before the SDK has its settings, so the test steps on
        // until the metadata is there.
        Assert.True(StepUntil(() => AdMediationSdk.Local?.MetaData.ContainsKey("do_not_sell") == true), "the SDK was not configured");
        // Without consent the two settings point opposite ways: do_not_sell is "true" while
        // SetConsent is called with "false".
        Assert.Equal("true", AdMediationSdk.Local!.MetaData["do_not_sell"]);
        Assert.Contains(new AdNetworkCall("SetConsent", null, "false"), AdMediationSdk.Local.Calls);

        // The next start reaches the region host, which answers from inside the area.
        Restart();
        // Restart ran the base class's configuration again, which put the live server's address
        // back in place of the dead one. It also cleared the log, so the missing mediation line
        // below speaks of this start alone.
        var second = StartConsentAndWaitForRegion();
        Assert.Equal(EEARegionStatus.InEEA, second.Region);
        Assert.True(second.IsDialogueShown);
        Assert.False(Logged("Yieldcraft: Initializing Mediation!"));
        Assert.True(Run.Click("AcceptButton"));
        Assert.Equal(1, StoredKeyOnDisk());
        Assert.True(AdWeave.ConsentGiven);
    }

    /// <summary>
    /// Two plain sentences are passed over silently while other text that is not JSON is reported,
    /// so those replies are told apart from broken ones. A field of the wrong type spoils the whole
    /// reply.
    /// </summary>
    public static TheoryData<string, int, string?> BadBrandReplies => new()
    {
        // reply, status, the error logged (null: ignored without a line)
        { "", 200, "Yieldcraft: Brand urls reply is empty." },
        { "not json at all", 200, "Yieldcraft: Brand urls reply could not be read: " },
        { "{\"PrivacyPolicy\":5,\"TOS\":true}", 200, "Yieldcraft: Brand urls reply could not be read: " },
        { "[\"https://example.com\"]", 200, "Yieldcraft: Brand urls reply could not be read: " },
        { "Signature Invalid", 200, null },
        { "Sorry, no brand of that name", 200, null },
        { "{\"PrivacyPolicy\":\"https://example.com/p\"}", 503, "Yieldcraft: HTTP/1.1 503" },
        { "HUGE", 200, "Yieldcraft: Response body is larger" },
    };

    [Theory]
    [MemberData(nameof(BadBrandReplies))]
    public void Brand_link_replies_of_any_shape_leave_the_links_unset_and_consent_unaffected(string body, int status, string? error)
    {
        Server.Answer(BrandLinksPath, body == "HUGE" ? new LoopbackReply(200, new byte[1024 * 1024]) : LoopbackReply.Text(body, status));

        var consent = StartConsentAndWaitForRegion();
        Assert.True(StepUntil(() => !consent.IsFetchingBrandURLs));

        Assert.Null(consent.privacyURL);
        Assert.Null(consent.tosURL);
        if (error is not null)
        {
            Assert.True(Logged(error), string.Join("\n", Log.Entries.Select(e => e.Message)));
        }
        else
        {
            // The comparison is case-sensitive on purpose of the match: the usual "Fetching brand
            // urls" line has a small b and is not caught by it.
            Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Brand urls", StringComparison.Ordinal));
        }
        // The links are optional to the dialogue: it still shows and can be accepted, with its
        // link buttons out of use.
        Assert.True(consent.IsDialogueShown);
        Assert.False(consent.Dialogue!.PrivacyPolicyButton!.Interactable);
        Assert.False(Run.Click("TermsOfServiceButton"));
        Assert.True(Run.Click("AcceptButton"));
        Assert.Equal(1, StoredKeyOnDisk());
    }

    [Fact]
    public void A_portrait_game_loads_the_portrait_dialogue()
    {
        // Set before the start, since the orientation decides which dialogue resource is loaded.
        SharedUtils.GameOrientation = Orientation.Portrait;

        var consent = StartConsentAndWaitForRegion();

        Assert.Equal("Consent-Dialogue (Portrait)", consent.ConsentDialogue!.Name);
        Assert.True(consent.IsDialogueShown);
        Assert.True(Run.Click("AcceptButton"));
    }

    [Fact]
    public void The_dialogue_covers_and_blocks_the_screen_behind_it_and_stays_across_a_scene_change()
    {
        var screen = UiKit.Canvas("Game Screen", sortOrder: 5000);
        var pressed = 0;
        UiKit.Button(screen.Transform, "GameButton", "Play", new Vector2(0f, 0f), new Vector2(20, 20), new Vector2(200, 60))
            .OnClick.AddListener(() => pressed++);
        // The screen has to outlive the scene change. Otherwise the second refused click could
        // mean that the button no longer exists and not that the dialogue covers it.
        SceneObject.DontDestroyOnLoad(screen);
        Run.Step();

        var consent = StartConsentAndWaitForRegion();
        Assert.False(Run.Click("GameButton"));

        Run.LoadScene("MainMenu");
        Assert.True(consent.IsDialogueShown);
        Assert.False(Run.Click("GameButton"));
        Assert.Equal(0, pressed);

        Assert.True(Run.Click("AcceptButton"));
        // The same button answers once the dialogue is gone, which shows that the earlier clicks
        // were blocked and did not fail for another reason.
        Assert.True(Run.Click("GameButton"));
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Showing_or_hiding_before_the_region_is_known_has_no_effect_and_the_privacy_button_reopens_it_later()
    {
        Server.Answer(RegionPath, OutsideArea);
        StartConsent();
        // Both calls fall between the start and the region decision. Neither may slow the game or
        // start mediation, which would otherwise begin before the region is known.
        AdWeave.ShowConsentDialogue();
        AdWeave.HideConsentDialogue();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Logged("Initializing Mediation!"));

        var consent = WaitForRegion();
        Assert.False(consent.IsDialogueShown);
        Assert.True(Logged("Initializing Mediation!"));

        // The key is already 1 here, so the dialogue opens on request whatever is stored, and it
        // slows the game again until it is answered.
        AdWeave.ShowConsentDialogue();
        Assert.True(consent.IsDialogueShown);
        Assert.Equal(0.001f, Time.TimeScale);
        Run.Step();
        Assert.True(Run.Click("AcceptButton"));
        Assert.Equal(1, StoredKeyOnDisk());
        Assert.True(AdWeave.ConsentGiven);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_missing_dialogue_resource_is_reported_and_mediation_still_starts()
    {
        // Replaces the dialogue's factory with one that yields null, before the start asks for it.
        Resources.Register(AW_PrivacyConsent.LandscapeDialoguePath, () => null);

        var consent = StartConsentAndWaitForRegion();

        Assert.True(Log.Contains("The consent dialogue 'OrvoWorks/AdWeave/Privacy/Prefabs/Consent-Dialogue (Landscape)' is missing", LogLevel.Error));
        Assert.Null(consent.ConsentDialogue);
        Assert.Equal(2, StoredKeyOnDisk());
        // The player is inside the area but cannot be asked, so the game must not be held for an
        // answer that cannot come. Time stays at 1 and mediation starts without consent, with the
        // key left at 2 so that a later start can ask.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Logged("Initializing Mediation!"));
        Assert.False(AdWeave.ConsentGiven);
    }
}
