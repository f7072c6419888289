/*
 * Feeds damaged input to the parsers for saves, settings, ad replies and project lists, and a
 * damaged GIF to the creative file checks. A refusal has to be a normal result: false, null or a
 * reset save, with the previous settings left as they were. The tests change static state such as
 * the application identifier, the log echo and the current save. The constructor therefore sets up
 * the identifier and echo for each case, and Dispose puts them back.
 */
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.Fuzz;

/// <summary>
/// Inputs the fuzz targets found that got an exception out of a parser, kept as cases. A JSON
/// text may escape half of a surrogate pair ("\uD800"), in a value or in a key; such a text is
/// valid JSON to the tokenizer, but its strings cannot be read, and the reader threw
/// InvalidOperationException past every parser's guard: a start-up with such a save file
/// stopped, and such a reply ended the request's routine.
/// </summary>
[Collection("GameState")]
public sealed class FuzzFindingsTests : SceneTestBase
{
    /// <summary>
    /// Looked for in the log twice by the save case: it must appear after the damaged file is
    /// loaded and be absent after the rewritten one is.
    /// </summary>
    private const string ModificationWarning = "Save file modification detected, Resetting your progress !";

    /// <summary>
    /// Field initialisers run before any constructor body, so this holds the identifier from before
    /// the test value replaces it.
    /// </summary>
    private readonly string _identifier = Application.Identifier;

    public FuzzFindingsTests()
    {
        Log.EchoToConsole = false;
        // Equals the bundle id in the second interval case, so that record does match this
        // application and only its damaged key gives a reason to refuse it.
        Application.Identifier = "com.zunder.trafficpolicerider";
    }

    /// <summary>
    /// The doubled backslash puts the escape itself into the JSON text, not the character. Damage
    /// sits in values and in keys, with high halves (D800 to DBFF) and low halves (DC00 to DFFF).
    /// The mediation input is two JSON documents split by a newline, and each is damaged in turn.
    /// In the project list, D800 is followed by an escaped "A", which is no low half, so the pair
    /// stays broken.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "save", "{\"Level\":3,\"Coins\":10,\"hashOfSaveData\":\"\\uD800\"}" },
        { "save", "{\"MusicVol\\uDFFFume\":0.5,\"Level\":1}" },
        { "project", "{\"ShowAds\":false,\"\\uDFFF\":1}" },
        { "project", "{\"ShowCross\\uD800Promo\":true}" },
        { "placements", "{\"Data\":[{\"Placement\":\"MainMenu\\uD800\",\"PlacementType\":\"Both\",\"Use\":1}]}" },
        { "placements", "{\"Data\":[{\"Placement\":\"MainMenu\",\"PlacementType\":\"Both\",\"Use\":1,\"\\uDC00\":0}]}" },
        { "mediation", "{\"Data\":[]}\n{\"Data\":[{\"Platform\":\"Google\",\"Network\":\"ISKey\",\"AdKey\":\"k\\uD800\"}]}" },
        { "mediation", "{\"Data\":[{\"Platform\":\"Google\",\"Ad\\uDFFFTimer\":5}]}\n{\"Data\":[]}" },
        { "interval", "[{\"BundleId\":\"com.zunder.trafficpolicerider\\uD800\",\"GoogleInterval\":5}]" },
        { "interval", "[{\"BundleId\":\"com.zunder.trafficpolicerider\",\"GoogleInter\\uDFFFval\":5}]" },
        { "project list", "{\"Data\":[{\"Id\":1002}]}\n{\"Data\":[{\"Project\":1002,\"PromoMessage\":\"\\uD800\\u0041\"}]}" },
        { "creative links", "{\"Data\":[{\"Name\":\"\\uDBFF\",\"Project\":1002,\"AdType\":1,\"FileLink\":\"1002/icon.png\"}]}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_with_an_escaped_half_surrogate_is_refused_like_any_unreadable_input(string parser, string input)
    {
        // Each branch checks the refusal and also that nothing from the input was kept.
        switch (parser)
        {
            case "save":
                // A player with progress whose file was damaged: the start goes on with a fresh, valid record.
                var path = Path.Combine(DataFolder, "SavedGame.json");
                File.WriteAllText(path, input);
                // A fresh record in memory, so the values checked below result from the load and
                // not from an earlier test.
                SaveData.Instance = new SaveData();
                STG_SaveSystem.LoadProgress();
                Assert.True(Log.Contains(ModificationWarning));
                // The first save case holds level 3 and 10 coins, so 1 and 0 show that nothing
                // readable was carried over from the damaged file.
                Assert.Equal((1, 0), (SaveData.Instance!.Level, SaveData.Instance.Coins));
                SaveData.Instance = new SaveData();
                // Without this the warning from the first load would still be in the log and the
                // last check would fail.
                Log.Clear();
                STG_SaveSystem.LoadProgress();
                Assert.False(Log.Contains(ModificationWarning), "the record written after the reset does not load");
                break;

            case "project":
                // Compares the settings as JSON to catch a half-applied reply: in the first
                // project case a readable ShowAds comes before the damaged key.
                var before = Json.ToJson(STGSettings.Instance);
                Assert.False(STG_Initializer.ProcessProjectReply(input));
                Assert.Equal(before, Json.ToJson(STGSettings.Instance));
                break;

            case "placements":
                var shipped = STGSettings.Instance.AdPlacement;
                Assert.False(STG_Initializer.ProcessPlacementsReply(input));
                Assert.Same(shipped, STGSettings.Instance.AdPlacement);
                break;

            case "mediation":
                // The first access creates the mediation object whose Instance is used below.
                _ = GameManager.Instance;
                var settings = Json.ToJson(AWSettings.Instance);
                Assert.False(global::AdWeave.Instance!.ProcessMediationReply(input));
                Assert.Equal(settings, Json.ToJson(AWSettings.Instance));
                break;

            case "interval":
                STGSettings.Instance.EnableAdvertisements = false;
                // The interval of 30 differs from the 5 in the replies. The same object must still
                // be in place afterwards, not merely an equal one.
                var editor = new AdConfig { BundleId = Application.Identifier, GoogleInterval = 30f };
                var ad = new SceneObject("IntervalAd").AddComponent<IntervalAd>(c => c.defaultConfig = editor);
                Assert.False(ad.ProcessConfigReply(input));
                Assert.Same(editor, ad.defaultConfig);
                break;

            case "project list":
                // The first document lists project 1002 and is readable, yet the ids must come
                // back empty because the second one is damaged. A refusal also has to give a
                // reason.
                Assert.False(global::OrvoAds.TryReadProjectList(input, out var ids, out _, out var fault));
                Assert.Empty(ids);
                Assert.NotEmpty(fault);
                break;

            case "creative links":
                Assert.False(global::OrvoAds.TryReadCreativeLinks(input, out var urls, out var linksFault));
                Assert.Empty(urls);
                Assert.NotEmpty(linksFault);
                break;

            default:
                // A mistyped parser label in the case list fails here instead of passing without a
                // check.
                throw new ArgumentOutOfRangeException(nameof(parser), parser, null);
        }
    }

    /// <summary>
    /// A creative GIF (a mutation of a good one, found by the house-ad property test) whose frame
    /// structure reads whole but whose picture data does not decode: it was judged complete, kept
    /// in the cache, and then gave no picture.
    /// </summary>
    private const string GifThatDoesNotDecode =
        "R0lGODlhAwAIAPcAAP8AAAD/AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAACH/C05FVFNDQVBFMi4wAwEAAAAh+QQACgAAACwAAAAACAAIAAAISwABAAAA"
        + "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAACAgAh+QQA"
        + "CgAAACwAAAAACAAIAAAISwADBAgQIECAAAECBAgQIECAAAECBAgQIECAAAECBAgQIECAAAECBAgQIECAAAECBAgQIECAAAECBAgQ"
        + "IECAAAECBAgQIECAAAECAgA7";

    [Fact]
    public void A_gif_whose_picture_data_does_not_decode_is_not_a_complete_creative()
    {
        var bytes = Convert.FromBase64String(GifThatDoesNotDecode);
        // Decoding reports failure as null, not as an exception. The completeness check must agree
        // with it, so a file that gives no picture is not accepted as whole.
        Assert.Null(OrvoWorks.OrvoAds.CreativeFile.DecodeImage(bytes, "found"));
        Assert.False(OrvoWorks.OrvoAds.CreativeFile.IsComplete(bytes, out var problem));
        Assert.Equal("The GIF file is truncated or damaged", problem);
    }

    public override void Dispose()
    {
        // The base clean-up runs first, while the test identifier is still set; the saved value is
        // put back last.
        base.Dispose();
        Log.EchoToConsole = true;
        Application.Identifier = _identifier;
    }
}
