/*
 * Checks what the mediation layer does with its remote data, at two levels. Some tests hand a
 * reply text straight to ProcessMediationReply; others run FetchMediationData against the scripted
 * service and follow it into the start of mediation and analytics. A good reply is two lines, each
 * a JSON object with a Data array: banner records first, then identifier records. Banner, Id and
 * Reply build such texts, and the results are read from the shared AWSettings instance, which the
 * constructor puts into a known state.
 */
using System.Globalization;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Ads;
using OrvoWorks.Platform.Analytics;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.RemoteData;

/// <summary>The mediation layer's remote data: the fetch, the reply's checks, and what lands in the settings.</summary>
public sealed class MediationDataTests : RemoteDataTestBase
{
    private const string MediationPath = "aw/fetchServerAdIds.php";

    public MediationDataTests()
    {
        var s = AWSettings.Instance;
        // The timer starts switched off and at 20 seconds, so a test can see a reply switch it on,
        // and an interval still at 20 was not taken from the server.
        s.EnableTimer = false;
        s.TimerValue = 20f;
        STGSettings.OverrideSharedData();
        _ = GameManager.Instance;
    }

    private static global::AdWeave Layer => global::AdWeave.Instance!;

    /// <summary>
    /// The timer is written in the invariant culture, since a decimal comma would break the JSON.
    /// </summary>
    internal static string Banner(string platform, int size, int position, float timer) =>
        "{\"Platform\":\"" + platform + "\",\"BannerSize\":" + size + ",\"BannerPosition\":" + position + ",\"AdTimer\":" + timer.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>
    /// The values go in unescaped, so a caller writes any JSON escape itself: "\\t" in C# reaches
    /// the reader as the JSON escape for a tab.
    /// </summary>
    internal static string Id(string platform, string network, string key) =>
        "{\"Platform\":\"" + platform + "\",\"Network\":\"" + network + "\",\"AdKey\":\"" + key + "\"}";

    /// <summary>
    /// The line feed between the two objects is part of the format, and the same two objects
    /// without it are refused below. An empty list gives {"Data":[]}, which is valid.
    /// </summary>
    internal static string Reply(IEnumerable<string> banners, IEnumerable<string> ids) =>
        "{\"Data\":[" + string.Join(",", banners) + "]}\n{\"Data\":[" + string.Join(",", ids) + "]}";

    /// <summary>
    /// The whole settings object as text, so one comparison covers every serialized value.
    /// </summary>
    private static string Snapshot() => Json.ToJson(AWSettings.Instance);

    [Theory]
    [InlineData(Platforms.Google, 45f, 1, 1)]
    [InlineData(Platforms.Apple, 60f, 2, 2)]
    // No Amazon record: the interval keeps its length, the banner values come from the empty record.
    [InlineData(Platforms.Amazon, 20f, 0, 0)]
    // A UDP build takes neither interval nor banner values from the server.
    [InlineData(Platforms.UDP, 20f, 4, 2)]
    public void Banner_records_set_the_interval_and_banner_of_the_build_platform_and_switch_the_interval_on(
        Platforms build, float interval, int bannerSize, int bannerPosition)
    {
        // Set before the reply is processed, because the build platform decides which record
        // supplies the interval and the banner.
        AWSettings.SetPlatform(build);
        // No row builds for Windows, so an interval of 99 would mean a record was applied to the
        // wrong platform.
        var reply = Reply([Banner("Google", 1, 1, 45f), Banner("Apple", 2, 2, 60f), Banner("Windows", 3, 1, 99f)], [Id("Google", "ISKey", "k")]);

        Assert.True(Layer.ProcessMediationReply(reply));

        var s = AWSettings.Instance;
        // Switched on in all four rows, even where the interval itself stays at 20.
        Assert.True(s.EnableTimer);
        Assert.Equal(interval, s.TimerValue);
        Assert.Equal(interval, Layer.AdTimer);
        Assert.Equal(bannerSize, (int)s.BannerSize);
        Assert.Equal(bannerPosition, s.BannerPosition);
        // The records of Google and Apple are kept whichever platform is built. Amazon sent none,
        // so its record is empty and its Platform null.
        Assert.Equal(45f, s.banner_Google.AdTimer);
        Assert.Equal(60f, s.banner_Apple.AdTimer);
        Assert.Null(s.banner_Amazon.Platform);
        Assert.True(Logged("Yieldcraft: Mediation data fetched from server !"));
    }

    [Fact]
    public void A_later_banner_record_of_a_platform_replaces_the_earlier_one()
    {
        Assert.True(Layer.ProcessMediationReply(Reply([Banner("Google", 1, 1, 45f), Banner("Google", 3, 2, 30f)], [])));
        // The interval comes from the second record, 30 and not 45, and its size 3 reads back as
        // BANNER.
        Assert.Equal(30f, AWSettings.Instance.TimerValue);
        Assert.Equal(BannerSizes.BANNER, AWSettings.Instance.BannerSize);
    }

    [Fact]
    public void Identifier_records_land_in_their_platform_trimmed_and_UDP_shares_the_Amazon_slot()
    {
        // The order of records matters here. UDP follows Amazon for ISKey and so wins their shared
        // slot, while the analytics pair of that slot is filled by one record from each. The last
        // three records name an unknown network, an unused platform and "google" in lower case.
        // They do not fail the reply, and "lower-med" does not replace "g-med", so platform names
        // match by exact case.
        var reply = Reply([], [
            Id("Google", "ISKey", "  g-med \\t"), Id("Apple", "ISKey", "a-med"), Id("Amazon", "ISKey", "amazon-med"), Id("UDP", "ISKey", "udp-med"),
            Id("Google", "AdmobAppId", "g-admob"), Id("Apple", "AdmobAppId", " a-admob"),
            Id("Google", "FBAppId", "fb-g"), Id("Apple", "FBAppId", "fb-a"),
            Id("Google", "GAGameKey", "g-ga"), Id("Google", "GASecretKey", "g-sec"),
            Id("Apple", "GAGameKey", "a-ga"), Id("Apple", "GASecretKey", "a-sec"),
            Id("Amazon", "GAGameKey", "z-ga"), Id("UDP", "GASecretKey", "z-sec"),
            Id("Google", "FPGameId", "fp-g"), Id("Google", "FPAPIKey", "fp-api"),
            Id("Google", "UnknownNetwork", "x"), Id("Windows", "ISKey", "w-med"), Id("google", "ISKey", "lower-med"),
        ]);

        Assert.True(Layer.ProcessMediationReply(reply));

        var s = AWSettings.Instance;
        Assert.Equal("g-med", s.MEDKEY_Google);
        Assert.Equal("a-med", s.MEDKEY_Apple);
        Assert.Equal("udp-med", s.MEDKEY_Amazon);
        Assert.Equal("udp-med", s.Amazon_IDs!.ISKey);
        // No Amazon record for this network was sent, which gives an empty text and not null.
        Assert.Equal(("g-admob", "", "a-admob"), (s.AdmobIDs_Google!.AppID, s.AdmobIDs_Amazon!.AppID, s.AdmobIDs_Apple!.AppID));
        // One field holds this id for both platforms; after the records "fb-g" and "fb-a" it holds
        // "fb-a".
        Assert.Equal("fb-a", s.Facebook_AppID);
        Assert.Equal(("g-ga", "g-sec"), (s.GameAnalyticsIDs_Google!.GameKey, s.GameAnalyticsIDs_Google.SecretKey));
        Assert.Equal(("a-ga", "a-sec"), (s.GameAnalyticsIDs_Apple!.GameKey, s.GameAnalyticsIDs_Apple.SecretKey));
        Assert.Equal(("z-ga", "z-sec"), (s.GameAnalyticsIDs_Amazon!.GameKey, s.GameAnalyticsIDs_Amazon.SecretKey));
        Assert.Equal(("fp-g", "fp-api"), (s.Google_IDs!.FPGameId, s.Google_IDs.FPAPIKey));

        // The analytics SDK gets Android from Google and iPhone from Apple; Amazon has no entry.
        var analytics = AnalyticsSdk.Instance.Settings;
        // The order of this list gives the index used below: 0 for Android, 1 for iPhone.
        Assert.Equal([AnalyticsPlatform.Android, AnalyticsPlatform.iPhone], analytics.Platforms);
        Assert.True(analytics.UsePlayerSettingsBuildNumber);
        Assert.Equal(("g-ga", "g-sec"), (analytics.GetGameKey(0), analytics.GetSecretKey(0)));
        Assert.Equal(("a-ga", "a-sec"), (analytics.GetGameKey(1), analytics.GetSecretKey(1)));
    }

    [Fact]
    public void A_reply_without_the_build_platform_empties_its_key_but_keeps_a_social_id_nobody_sent()
    {
        var socialId = AWSettings.Instance.Facebook_AppID;
        // The id must hold something beforehand, or the comparison at the end would prove nothing.
        Assert.False(string.IsNullOrEmpty(socialId));
        Assert.True(Layer.ProcessMediationReply(Reply([Banner("Apple", 1, 1, 10f)], [Id("Apple", "ISKey", "a-med")])));
        var s = AWSettings.Instance;
        // A key the reply leaves out is emptied, so an old key does not survive a successful
        // reply. The social id is the exception.
        Assert.Equal("", s.MEDKEY_Google);
        Assert.Equal("", s.MEDKEY_Amazon);
        Assert.Equal(("", ""), (s.GameAnalyticsIDs_Google!.GameKey, s.GameAnalyticsIDs_Google.SecretKey));
        Assert.Equal(socialId, s.Facebook_AppID);
    }

    /// <summary>
    /// The first five rows hold an error word, which counts wherever it stands: "Invalid" inside an
    /// AdKey refuses a well-formed reply, and "No Data" does so after two good objects. The
    /// remaining rows fail while being read: a missing line or separator, a Data array that is
    /// absent or null, a null record, or a value of the wrong type, such as the timer as the text
    /// "45", a size of 1.5 or a key given as the number 7.
    /// </summary>
    [Theory]
    [InlineData("Invalid Signature", "Yieldcraft: Invalid Signature")]
    [InlineData("Project Failed to load", "Yieldcraft: Project Failed to load")]
    [InlineData("{\"Data\":[]}\n{\"Data\":[{\"Platform\":\"Google\",\"Network\":\"ISKey\",\"AdKey\":\"Invalid\"}]}", "Yieldcraft: {\"Data\":[]}")]
    [InlineData("No Data", "Yieldcraft: Mediation data is not available on the server for this project!")]
    [InlineData("{\"Data\":[]}\n{\"Data\":[]} No Data", "Yieldcraft: Mediation data is not available on the server for this project!")]
    // The error words count in this exact case only; in other cases the reply is read, and fails.
    [InlineData("invalid signature", "could not be read")]
    [InlineData("", "could not be read")]
    [InlineData("{\"Data\":[]}", "could not be read")]
    [InlineData("{\"Data\":[]}{\"Data\":[]}", "could not be read")]
    [InlineData("\n", "could not be read")]
    [InlineData("{\"Data\":[]}\nnot json", "could not be read")]
    [InlineData("{\"Items\":[]}\n{\"Data\":[]}", "could not be read")]
    [InlineData("{\"Data\":[]}\n{\"Data\":null}", "could not be read")]
    [InlineData("{\"Data\":[null]}\n{\"Data\":[]}", "could not be read")]
    [InlineData("{\"Data\":[{\"Platform\":\"Google\",\"AdTimer\":\"NaN\"}]}\n{\"Data\":[]}", "could not be read")]
    [InlineData("{\"Data\":[{\"Platform\":\"Google\",\"AdTimer\":\"45\"}]}\n{\"Data\":[]}", "could not be read")]
    [InlineData("{\"Data\":[{\"Platform\":\"Google\",\"BannerSize\":1.5}]}\n{\"Data\":[]}", "could not be read")]
    [InlineData("{\"Data\":[]}\n{\"Data\":[{\"Platform\":\"Google\",\"Network\":\"ISKey\",\"AdKey\":7}]}", "could not be read")]
    [InlineData("[]\n[]", "could not be read")]
    public void A_reply_that_is_an_error_text_or_not_two_lines_of_records_leaves_the_settings_untouched(string reply, string logged)
    {
        var before = Snapshot();
        // The layer's timer is compared on its own, because the snapshot covers the settings
        // object only.
        var timer = Layer.AdTimer;
        Assert.False(Layer.ProcessMediationReply(reply));
        Assert.Equal(before, Snapshot());
        Assert.Equal(timer, Layer.AdTimer);
        Assert.True(Logged(logged));
        Assert.False(Logged("Mediation data fetched"));
    }

    [Fact]
    public void The_error_words_in_another_letter_case_do_not_spoil_a_good_reply()
    {
        // The key itself contains the error words in lower case and must arrive unchanged.
        Assert.True(Layer.ProcessMediationReply(Reply([Banner("Google", 1, 1, 45f)], [Id("Google", "ISKey", "failed-invalid-no data")])));
        Assert.Equal("failed-invalid-no data", AWSettings.Instance.MEDKEY_Google);
    }

    [Fact]
    public void A_trailing_line_feed_or_carriage_returns_do_not_spoil_a_good_reply()
    {
        // The records hold no line feed of their own, so the replacement touches only the
        // separator. The reply then has a carriage return after both objects and an empty line at
        // the end.
        var reply = Reply([Banner("Google", 2, 1, 33f)], [Id("Google", "ISKey", "srv-key")]).Replace("\n", "\r\n") + "\r\n";
        Assert.True(Layer.ProcessMediationReply(reply));
        Assert.Equal("srv-key", AWSettings.Instance.MEDKEY_Google);
        Assert.Equal(33f, AWSettings.Instance.TimerValue);
    }

    /// <summary>
    /// Each row gives the reply, the key the SDK must then start with, and whether the fetch counts
    /// as successful. The failing rows cover a status, a dropped connection, an error word,
    /// unreadable text and an oversized body, and all expect the key the settings held before.
    /// </summary>
    public static TheoryData<ScriptedReply, string, bool> FetchOutcomes => new()
    {
        { ScriptedReply.Ok(Reply([Banner("Google", 1, 1, 45f)], [Id("Google", "ISKey", "srv-google-key"), Id("Google", "GASecretKey", "srv-ga-secret")])), "srv-google-key", true },
        { ScriptedReply.WithStatus(500, "boom"), "medkey-google-7f3a91c2", false },
        { ScriptedReply.Dropped(), "medkey-google-7f3a91c2", false },
        { ScriptedReply.Ok("Invalid project"), "medkey-google-7f3a91c2", false },
        { ScriptedReply.Ok("<html>maintenance</html>"), "medkey-google-7f3a91c2", false },
        { ScriptedReply.Ok(new string('x', 2 * 1024 * 1024)), "medkey-google-7f3a91c2", false },
    };

    [Theory]
    [MemberData(nameof(FetchOutcomes))]
    public void The_fetch_always_ends_in_the_mediation_start_with_whatever_key_the_settings_hold(ScriptedReply reply, string expectedKey, bool fetched)
    {
        // Put in place before the routine starts, because the key is later read from this network.
        AdMediationSdk.Instance = LocalAdNetwork.Create(new LocalAdNetworkOptions { FillRate = 1f });
        Service.On(MediationPath, reply);

        Layer.StartRoutine(Layer.FetchMediationData());
        // The fetch runs as a routine, so the test waits for a log line that comes after the
        // mediation start, on success and on failure alike.
        Assert.True(Settle(() => Logged("Yieldcraft: Initializing Additional Networks !")));

        Assert.Equal(expectedKey, AdMediationSdk.Local!.AppKey);
        Assert.Equal(fetched, Logged("Yieldcraft: Mediation data fetched from server !"));
        Assert.True(Logged("Yieldcraft: Fetching mediation data from server !"));
        // 45 comes from the served banner record, 20 from the constructor.
        Assert.Equal(fetched ? 45f : 20f, Layer.AdTimer);
        // Exactly one request in every row, so a failed fetch is not repeated.
        var request = Assert.Single(Service.Received, r => r.Path == MediationPath);
        Assert.Equal("POST", request.Method);
        Assert.Equal([new("Signature", "zk4Q7mT2pX9vL1sR8nW3cY6bH0dF5gJaEuKiOoPq"), new("ProjectId", "1001"), new KeyValuePair<string, string>("Platform", "Google")], request.Form);
        // Keys and secrets reach the SDK, never the log.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("srv-google-key", StringComparison.Ordinal) || e.Message.Contains("srv-ga-secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fetched_reply_without_the_build_platform_aborts_the_mediation_start_and_analytics_still_starts()
    {
        // The reply below carries a key for Apple only. The fetch therefore succeeds but leaves
        // the slot UDP shares with Amazon empty, and it is this empty key that stops the mediation
        // start.
        AWSettings.SetPlatform(Platforms.UDP);
        Service.On(MediationPath, Reply([Banner("Apple", 1, 1, 10f)], [Id("Apple", "ISKey", "a-med")]));

        Layer.StartRoutine(Layer.FetchMediationData());
        Assert.True(Settle(() => Logged("Yieldcraft: Initializing Analytics !")));

        // The request names the build platform itself, although interval ads treat UDP as Google.
        Assert.Equal("UDP", Service.Received.Single(r => r.Path == MediationPath).Field("Platform"));
        Assert.True(Logged("Yieldcraft: Mediation key is empty. Aborting initialization !"));
        Assert.False(Layer.IsInitialized);
        // The analytics component exists although mediation never started, so the one does not
        // wait for the other.
        Assert.NotNull(Layer.GetComponent<AW_GameAnalytics>());
    }
}
