/*
 * Feeds generated replies to the parsers of the project record, the placements, the mediation data
 * and the interval configuration. For each, a generator of good replies goes through Replies,
 * which mixes in broken, random, deeply nested and huge texts. A Read method then works out from
 * the same text what the parser should have done, with null meaning that it must refuse and change
 * nothing. The parsers write to shared singletons and scene components, so each sample first puts
 * the state back, and sampling runs on one thread.
 */
using System.Globalization;
using System.Text.Json;
using CsCheck;
using Engine;
using Game.Tests.Fuzz;
using OrvoWorks.AdWeave;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;

namespace Game.Tests.RemoteData;

/// <summary>
/// Every reply parser against random text and against good replies broken in random ways: no
/// exception gets out, and the settings end either exactly as an independent reading of the reply
/// says, or untouched. The independent reading is System.Text.Json's, with the rules of each reply.
/// </summary>
public sealed class ReplyParserPropertyTests : RemoteDataTestBase
{
    /// <summary>
    /// The number of samples per property; the huge replies make up about one in sixteen of them.
    /// </summary>
    private const int Iterations = 1500;
    /// <summary>
    /// Set as the application's identifier in the interval test, where the entry with exactly this
    /// BundleId is the one to be taken.
    /// </summary>
    private const string Bundle = "com.zunder.trafficpolicerider";

    public ReplyParserPropertyTests()
    {
        // Thousands of error lines are expected; keeping them costs time only.
        SharedUtils.EnableLogs = false;
    }

    // ---- mutation of good replies ----------------------------------------------------------

    private const string Alphabet = "{}[]\":,.-+eE0123456789 tfnrualsTFNxyzDIGAU\\\n\r\tu\u00e9\u2028\uD800";

    /// <summary>
    /// Fragments that sit on the edges of the reply rules: error words, structure characters, names
    /// the parsers know, and values of the wrong type. 2147483648 is one more than an int can hold,
    /// and 1e400 is beyond the range of a double.
    /// </summary>
    private static readonly string[] s_tokens =
    [
        "\"Data\"", "null", "\"NaN\"", "1e400", "-0", "2.5", "true", "false", "[", "]", "{", "}", ",", ":", "\"\"",
        "failed", "Failed", "Invalid", "invalid", "No Data", "Sorry", "mismatch", "\n", "\r\n", "\"Google\"", "\"UDP\"",
        "\"ISKey\"", "\"LevelFailed\"", "\\\"", "\\u0041", "2147483648", "\"Infinity\"", Bundle, "COM.ZUNDER",
    ];

    /// <summary>
    /// At reaches far beyond the length of a usual reply, while Span stays small, so that an edit
    /// damages a reply locally and much of it can remain readable.
    /// </summary>
    private static readonly Gen<(int Kind, int At, int Span, char Char)> s_mutation =
        Gen.Select(Gen.Int[0, 7], Gen.Int[0, 100_000], Gen.Int[1, 12], Gen.Char[Alphabet]);

    /// <summary>Kind 6 inserts one of the reply tokens; an edit that does not fit where it lands is skipped.</summary>
    private static string? Token((int Kind, int At, int Span, char Char) step) => step.Kind == 6 ? s_tokens[step.Span % s_tokens.Length] : null;

    /// <summary>Good replies, the same broken a few times, random text, deep nesting, and now and then a huge one.</summary>
    private static Gen<string> Replies(Gen<string> good, Gen<string> huge, Func<int, string> deep) => Gen.Frequency<string>(
        (3, good),
        (8, FuzzInputs.Mutations(good, s_mutation, maxSteps: 4, Token)),
        (2, Gen.Char[Alphabet].Array[0, 60].Select(chars => new string(chars))),
        (1, Gen.String),
        (1, Gen.Int[58, 70].Select(deep)),
        (1, huge));

    /// <summary>
    /// The invariant culture keeps the decimal point a point, which JSON needs, and "R" gives text
    /// that reads back to the same float. Expected and Actual compare floats through it as well.
    /// </summary>
    private static string Num(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// A null becomes the bare JSON word null, while text is quoted and escaped, so tabs in a
    /// generated key still give valid JSON.
    /// </summary>
    private static string Str(string? value) => value is null ? "null" : JsonSerializer.Serialize(value);

    /// <summary>
    /// Only the keys are quoted here; each value must already be JSON text, made by Str, Num or a
    /// literal.
    /// </summary>
    private static string Obj(IEnumerable<(string Key, string Value)> fields) => "{" + string.Join(",", fields.Select(f => Str(f.Key) + ":" + f.Value)) + "}";

    /// <summary>Each candidate field present four times in five, in the order given.</summary>
    private static Gen<(string Key, string Value)[]> Fields(params (string Key, Gen<string> Value)[] candidates)
    {
        // Starts from a generator of the empty list and wraps it once per candidate, so the
        // finished generator draws the fields in the order given.
        var fields = Gen.Const(Array.Empty<(string, string)>());
        foreach (var (key, value) in candidates)
        {
            // keep is one of 0 to 4 and only 0 drops the field. The list is copied, not extended,
            // so a drawn array is not changed by later steps.
            fields = Gen.Select(fields, Gen.Int[0, 4], value, (list, keep, v) => keep > 0 ? [.. list, (key, v)] : list);
        }
        return fields;
    }

    // ---- the independent reading -----------------------------------------------------------

    private static JsonDocument? Parse(string text, int maxDepth = 64)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth });
        }
        catch (Exception)
        {
            // Catches every kind of exception because bad syntax is not the only cause: a lone
            // surrogate such as U+D800 from the alphabet fails earlier, when the text is turned
            // into UTF-8.
            return null;
        }
    }

    /// <summary>
    /// Accepts a number by its value, not its spelling: 2.0 and -0 are whole and pass, while 2.5
    /// has a fraction, 2147483648 is above int.MaxValue and 1e400 does not fit a decimal.
    /// </summary>
    private static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDecimal(out var d) || d != decimal.Truncate(d) || d < int.MinValue || d > int.MaxValue)
        {
            return false;
        }
        value = (int)d;
        return true;
    }

    /// <summary>
    /// A JSON null is a valid text and gives null; a number, boolean, list or object is refused.
    /// </summary>
    private static bool TryText(JsonElement e, out string? value)
    {
        value = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        return e.ValueKind is JsonValueKind.String or JsonValueKind.Null;
    }

    /// <summary>A float as the engine reads it: a number in the float range, or one of the words of the non-finite values.</summary>
    private static bool TryFloat(JsonElement e, out float value)
    {
        value = 0;
        if (e.ValueKind == JsonValueKind.String)
        {
            value = e.GetString() switch { "NaN" => float.NaN, "Infinity" => float.PositiveInfinity, "-Infinity" => float.NegativeInfinity, _ => 0f };
            // A word that is not one of the three leaves the finite 0 and is refused. The three
            // words are accepted here as values; the callers refuse non-finite results later, once
            // they know whether the value matters.
            return !float.IsFinite(value);
        }
        // Both widths are checked because a number can fit a double and still overflow a float:
        // 1e39 is refused here, although it is a finite double.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || !float.IsFinite((float)d))
        {
            return false;
        }
        value = (float)d;
        return true;
    }

    /// <summary>
    /// The Data list of a {"Data":[...]} line with each element read by <paramref name="read"/>;
    /// null when any of it is wrong or the list holds an empty element.
    /// </summary>
    private static List<T>? DataList<T>(string line, Func<JsonElement, T?> read) where T : class
    {
        // The document is released on return, so read must copy what it needs out of an element
        // instead of keeping the JsonElement.
        using var doc = Parse(line);
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        // Stays null when there is no Data key at all, which ends in the same refusal as a Data of
        // null.
        List<T?>? result = null;
        foreach (var p in doc.RootElement.EnumerateObject().Where(p => p.Name == "Data"))
        {
            // Every occurrence is read and must be readable; the last one counts.
            if (p.Value.ValueKind == JsonValueKind.Null)
            {
                // A later null cancels an earlier list: {"Data":[],"Data":null} is refused, while
                // the reverse order is accepted as an empty list.
                result = null;
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            result = new List<T?>();
            foreach (var item in p.Value.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Null)
                {
                    // Not refused yet, because a later Data key may replace this list. Only the
                    // empty elements of the last list count, and they are checked at the end.
                    result.Add(null);
                    continue;
                }
                // An unreadable element refuses the whole line at once, even if a later Data key
                // would have replaced the list it is in.
                if (item.ValueKind != JsonValueKind.Object || read(item) is not { } record)
                {
                    return null;
                }
                result.Add(record);
            }
        }
        return result is null || result.Any(r => r is null) ? null : result.Select(r => r!).ToList();
    }

    // ---- project record ---------------------------------------------------------------------

    private sealed record ProjectModel(bool TestAds, bool ShowAds, bool ShowCrossPromo, bool EnableLog, int CampaignType, int CampaignOverride);

    /// <summary>
    /// Mirrors the rules of the project reply. Returns null for a reply that must change nothing,
    /// otherwise a model with all six values filled in.
    /// </summary>
    private static ProjectModel? ReadProject(string text)
    {
        var lower = text.ToLowerInvariant();
        // The words are looked for in the raw text before any parsing, so a valid record is
        // refused too when one of them stands in a key or a value.
        if (new[] { "failed", "sorry", "invalid", "mismatch" }.Any(lower.Contains))
        {
            return null;
        }
        using var doc = Parse(text);
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        // The values for missing keys; ShowAds is the one that starts as true.
        var m = new ProjectModel(false, true, false, false, 0, 0);
        // A repeated key is read each time: every occurrence must have the right type, and the
        // last one decides.
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var isBool = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False;
            var b = p.Value.ValueKind == JsonValueKind.True;
            switch (p.Name)
            {
                // Must come before the four cases below: it removes the non-boolean values, so
                // that b, which is false for anything but true, can be trusted there.
                case "TestAds" or "ShowAds" or "ShowCrossPromo" or "EnableLog" when !isBool:
                    return null;
                case "TestAds": m = m with { TestAds = b }; break;
                case "ShowAds": m = m with { ShowAds = b }; break;
                case "ShowCrossPromo": m = m with { ShowCrossPromo = b }; break;
                case "EnableLog": m = m with { EnableLog = b }; break;
                case "CampaignType" or "CampaignOverride":
                    // Any whole number in the int range is taken, even one without a name in the
                    // enum, so a campaign of 7 is expected to arrive as 7.
                    if (!TryInt(p.Value, out var v))
                    {
                        return null;
                    }
                    m = p.Name == "CampaignType" ? m with { CampaignType = v } : m with { CampaignOverride = v };
                    break;
            }
        }
        return m;
    }

    private static readonly Gen<string> s_bool = Gen.OneOf<string>("true", "false");

    /// <summary>
    /// The fields are shuffled, so the parser cannot lean on their order. Comment is a key it does
    /// not know and must skip, whether it holds a text, a nested list or a number.
    /// </summary>
    private static readonly Gen<string> s_goodProject =
        Fields(("TestAds", s_bool), ("ShowAds", s_bool), ("ShowCrossPromo", s_bool), ("EnableLog", s_bool),
                ("CampaignType", Gen.Int[0, 3].Select(i => i.ToString(CultureInfo.InvariantCulture))),
                ("CampaignOverride", Gen.Int[0, 3].Select(i => i.ToString(CultureInfo.InvariantCulture))),
                ("Comment", Gen.OneOf<string>("\"synced\"", "[1,{\"a\":null}]", "12")))
            .SelectMany(fields => Gen.Shuffle(fields)).Select(fields => Obj(fields));

    [Fact]
    public void The_project_record_parser_overrides_exactly_what_the_reply_says_or_nothing()
    {
        // Padding of 300,000 characters around a readable record, which must still be accepted
        // with ShowAds off.
        var huge = Gen.Const(() => "{\"ShowAds\":false,\"Pad\":\"" + new string('p', 300_000) + "\"}");
        Replies(s_goodProject, huge, n => new string('[', n) + new string(']', n)).Sample(reply =>
        {
            // The settings object is shared by all samples, so the switches are set again each
            // time; otherwise an accepted reply would leak into the check of the next refused one.
            var s = STGSettings.Instance;
            (s.EnableTestAds, s.EnableAdvertisements, s.EnableCrossPromo, s.EnableLogs, s.CampaignType, s.ReceiveUniversalAds) =
                (true, false, true, false, CampaignType.BrandCampaign, CampaignType.CategoryCampaign);

            var accepted = STG_Initializer.ProcessProjectReply(reply);

            var expected = ReadProject(reply);
            // The campaigns are compared as numbers, since a reply may carry one that the enum has
            // no name for.
            var actual = (s.EnableTestAds, s.EnableAdvertisements, s.EnableCrossPromo, s.EnableLogs, (int)s.CampaignType, (int)s.ReceiveUniversalAds);
            Assert.Equal(expected is not null, accepted);
            // For a refused reply the starting values must still be there; 1 and 2 are the numbers
            // of BrandCampaign and CategoryCampaign.
            Assert.Equal(
                expected is null ? (true, false, true, false, 1, 2) : (expected.TestAds, expected.ShowAds, expected.ShowCrossPromo, expected.EnableLog, expected.CampaignType, expected.CampaignOverride),
                actual);
            // An accepted record with EnableLog true has switched logging on for the shared layer,
            // which would collect lines for the rest of the run.
            SharedUtils.EnableLogs = false;
        }, iter: Iterations, threads: 1);
    }

    // ---- placements -------------------------------------------------------------------------

    private static List<(bool, PlacementNames, PlacementTypes)>? ReadPlacements(string text)
    {
        var lower = text.ToLowerInvariant();
        // "failed" is missing from this list on purpose: the valid placement name LevelFailed
        // contains it.
        if (new[] { "sorry", "invalid", "mismatch" }.Any(lower.Contains))
        {
            return null;
        }
        var records = DataList(text, e =>
        {
            // A missing Use counts as 0, which is off. A missing name or type stays null and is
            // refused further down, because no enum name equals null.
            string? placement = null, type = null;
            var use = 0;
            foreach (var p in e.EnumerateObject())
            {
                var ok = p.Name switch
                {
                    "Placement" => TryText(p.Value, out placement),
                    "PlacementType" => TryText(p.Value, out type),
                    "Use" => TryInt(p.Value, out use),
                    _ => true,
                };
                if (!ok)
                {
                    return null;
                }
            }
            // A Tuple rather than a value tuple, because DataList needs a reference type to let
            // null stand for an unreadable element.
            return new Tuple<string?, string?, int>(placement, type, use);
        });
        if (records is null)
        {
            return null;
        }
        var result = new List<(bool, PlacementNames, PlacementTypes)>();
        foreach (var (placement, type, use) in records)
        {
            // Compares with the declared names exactly. Parsing first would also accept "0" or
            // "MainMenu, LevelFailed"; after this check Enum.Parse gets nothing but declared
            // names.
            if (!Enum.GetNames<PlacementNames>().Contains(placement) || !Enum.GetNames<PlacementTypes>().Contains(type))
            {
                return null;
            }
            result.Add((use != 0, Enum.Parse<PlacementNames>(placement!), Enum.Parse<PlacementTypes>(type!)));
        }
        return result;
    }

    /// <summary>
    /// About one name in thirteen is unknown, and fields can be missing, so even unbroken replies
    /// include ones that a single bad record must spoil. The filter drops records that are empty or
    /// hold only a Placement or only a PlacementType.
    /// </summary>
    private static readonly Gen<string> s_placementRecord =
        Fields(("Placement", Gen.Frequency<string>(
                    (12, Gen.OneOf<string>("MainMenu", "LevelSelection", "PlayerSelection", "LoadingScreen", "PauseScreen", "LevelComplete", "LevelFailed")),
                    (1, Gen.OneOf<string>("Shop", "mainmenu"))).Select(Str)),
                ("PlacementType", Gen.Frequency<string>((12, Gen.OneOf<string>("Network", "CrossPromo", "Both")), (1, Gen.Const("House"))).Select(Str)),
                ("Use", Gen.Int[-2, 3].Select(i => i.ToString(CultureInfo.InvariantCulture))))
            .Where(f => f.Length >= 2 || f.Any(x => x.Item1 == "Use"))
            .Select(fields => Obj(fields));

    /// <summary>
    /// Zero records give {"Data":[]}, which is a good reply and empties the list.
    /// </summary>
    private static readonly Gen<string> s_goodPlacements = s_placementRecord.Array[0, 8].Select(items => "{\"Data\":[" + string.Join(",", items) + "]}");

    [Fact]
    public void The_placements_parser_replaces_the_list_exactly_as_the_reply_says_or_keeps_it()
    {
        var huge = Gen.Const(() => "{\"Data\":[" + string.Join(",", Enumerable.Repeat("{\"Placement\":\"LevelFailed\",\"PlacementType\":\"Both\",\"Use\":1}", 5_000)) + "]}");
        // With n from 58 to 70 the nesting passes the reader's limit of 64 levels. Such a reply is
        // refused on either side of the limit, as a list is no record, but it must not let an
        // exception out.
        Replies(s_goodPlacements, huge, n => "{\"Data\":" + new string('[', n) + new string(']', n) + "}").Sample(reply =>
        {
            // A new list for each sample, so the reference check shows a replacement and the value
            // checks show an edit or an added entry.
            var shipped = new List<AdPlacements> { new(true, PlacementNames.MainMenu, PlacementTypes.Network) };
            STGSettings.Instance.AdPlacement = shipped;

            var accepted = STG_Initializer.ProcessPlacementsReply(reply);

            var expected = ReadPlacements(reply);
            Assert.Equal(expected is not null, accepted);
            if (expected is null)
            {
                Assert.Same(shipped, STGSettings.Instance.AdPlacement);
                Assert.Equal((true, PlacementNames.MainMenu, PlacementTypes.Network), (shipped[0].Use, shipped[0].PlacementName, shipped[0].PlacementType));
                Assert.Single(shipped);
            }
            else
            {
                Assert.Equal(expected, STGSettings.Instance.AdPlacement!.Select(p => (p.Use, p.PlacementName, p.PlacementType)));
            }
        }, iter: Iterations, threads: 1);
    }

    // ---- mediation data ---------------------------------------------------------------------

    private sealed record BannerModel(string? Platform, int Size, int Position, float Timer);

    /// <summary>
    /// Key keeps the text just as the reply has it, null included; trimming and the change from
    /// null to empty happen in Expected.
    /// </summary>
    private sealed record IdModel(string? Platform, string? Network, string? Key);

    /// <summary>
    /// The reply is two lines of JSON, first the banners, then the network ids, and both must be
    /// readable for either to count.
    /// </summary>
    private static (List<BannerModel>, List<IdModel>)? ReadMediation(string text)
    {
        // Unlike in the project and placements replies, these words are matched with their letter
        // case, so "failed" in small letters does not refuse the reply by itself.
        if (text.Contains("Failed", StringComparison.Ordinal) || text.Contains("Invalid", StringComparison.Ordinal) || text.Contains("No Data", StringComparison.Ordinal))
        {
            return null;
        }
        // Only the line feed splits. With "\r\n" the carriage return stays at the end of the line,
        // where JSON reads it as white space. Anything after the second line is ignored.
        var lines = text.Split('\n');
        if (lines.Length < 2)
        {
            return null;
        }
        var banners = DataList(lines[0], e =>
        {
            string? platform = null;
            int size = 0, position = 0;
            var timer = 0f;
            foreach (var p in e.EnumerateObject())
            {
                var ok = p.Name switch
                {
                    "Platform" => TryText(p.Value, out platform),
                    "BannerSize" => TryInt(p.Value, out size),
                    "BannerPosition" => TryInt(p.Value, out position),
                    "AdTimer" => TryFloat(p.Value, out timer),
                    _ => true,
                };
                if (!ok)
                {
                    return null;
                }
            }
            return new BannerModel(platform, size, position, timer);
        });
        var ids = DataList(lines[1], e =>
        {
            string? platform = null, network = null, key = null;
            foreach (var p in e.EnumerateObject())
            {
                var ok = p.Name switch
                {
                    "Platform" => TryText(p.Value, out platform),
                    "Network" => TryText(p.Value, out network),
                    "AdKey" => TryText(p.Value, out key),
                    _ => true,
                };
                if (!ok)
                {
                    return null;
                }
            }
            return new IdModel(platform, network, key);
        });
        // TryFloat lets "NaN" and the infinities through as values, so they are refused here, for
        // any banner and not just for that of the current build.
        if (banners is null || ids is null || banners.Any(b => !float.IsFinite(b.Timer)))
        {
            return null;
        }
        return (banners, ids);
    }

    /// <summary>What the settings hold after a reply is taken over, by the rules of the mediation data.</summary>
    private static string[] Expected(Platforms build, AWSettings before, List<BannerModel> banners, List<IdModel> ids)
    {
        // Keyed by platform, so the last banner of a platform replaces the earlier ones.
        var store = new Dictionary<string, BannerModel>();
        var enable = before.EnableTimer;
        var timer = before.TimerValue;
        foreach (var b in banners.Where(b => b.Platform is "Google" or "Apple" or "Amazon"))
        {
            store[b.Platform!] = b;
            // Any banner of the three stores switches the timer on, but its value is taken only
            // from the banner of the current build. With a Google build and one Apple banner, the
            // timer goes on and keeps its old value.
            enable = true;
            if (b.Platform == build.ToString())
            {
                timer = b.Timer;
            }
        }
        // Every slot starts empty, so an id that the reply does not mention is expected to come
        // out as an empty text and not to keep its earlier value.
        var slots = new Dictionary<string, Dictionary<string, string>> { ["Google"] = new(), ["Apple"] = new(), ["Amazon"] = new() };
        string[] networks = ["ISKey", "AdmobAppId", "FBAppId", "GAGameKey", "GASecretKey", "FPGameId", "FPAPIKey"];
        foreach (var id in ids)
        {
            // UDP and Amazon share one slot, so whichever of their ids comes later in the reply
            // wins. Other platform texts, "google" among them, are ignored.
            var slot = id.Platform switch { "Google" => "Google", "Apple" => "Apple", "Amazon" or "UDP" => "Amazon", _ => null };
            if (slot is not null && networks.Contains(id.Network))
            {
                slots[slot][id.Network!] = id.Key ?? "";
            }
        }
        string Get(string slot, string network) => (slots[slot].GetValueOrDefault(network) ?? "").Trim();
        // There is one Facebook id for all stores. The slots are gone through in the order Google,
        // Amazon, Apple and the last one that is not blank wins; if all are blank, the earlier id
        // stays.
        var facebook = before.Facebook_AppID;
        foreach (var slot in new[] { "Google", "Amazon", "Apple" })
        {
            if (Get(slot, "FBAppId").Length > 0)
            {
                facebook = Get(slot, "FBAppId");
            }
        }
        // A UDP build keeps its banner size and position, hence null. For the other builds a
        // missing banner means zeros, not the earlier values.
        var banner = build switch
        {
            Platforms.UDP => null,
            _ => store.GetValueOrDefault(build.ToString()) ?? new BannerModel(null, 0, 0, 0),
        };
        // The order must match Actual entry for entry. The timer stands here twice because both
        // the settings and the mediation layer hold it.
        return
        [
            Get("Google", "ISKey"), Get("Amazon", "ISKey"), Get("Apple", "ISKey"),
            Get("Google", "AdmobAppId"), Get("Amazon", "AdmobAppId"), Get("Apple", "AdmobAppId"),
            facebook ?? "(null)",
            Get("Google", "GAGameKey"), Get("Google", "GASecretKey"), Get("Apple", "GAGameKey"), Get("Apple", "GASecretKey"),
            Get("Amazon", "GAGameKey"), Get("Amazon", "GASecretKey"),
            enable.ToString(), Num(timer), Num(timer),
            (banner?.Size ?? (int)before.BannerSize).ToString(CultureInfo.InvariantCulture),
            (banner?.Position ?? before.BannerPosition).ToString(CultureInfo.InvariantCulture),
        ];
    }

    private static string[] Actual(AWSettings s, global::AdWeave layer) =>
    [
        s.MEDKEY_Google!, s.MEDKEY_Amazon!, s.MEDKEY_Apple!,
        s.AdmobIDs_Google!.AppID!, s.AdmobIDs_Amazon!.AppID!, s.AdmobIDs_Apple!.AppID!,
        s.Facebook_AppID ?? "(null)",
        s.GameAnalyticsIDs_Google!.GameKey!, s.GameAnalyticsIDs_Google.SecretKey!, s.GameAnalyticsIDs_Apple!.GameKey!, s.GameAnalyticsIDs_Apple.SecretKey!,
        s.GameAnalyticsIDs_Amazon!.GameKey!, s.GameAnalyticsIDs_Amazon.SecretKey!,
        s.EnableTimer.ToString(), Num(s.TimerValue), Num(layer.AdTimer),
        ((int)s.BannerSize).ToString(CultureInfo.InvariantCulture),
        s.BannerPosition.ToString(CultureInfo.InvariantCulture),
    ];

    /// <summary>
    /// Windows and the small-letter google are there to be ignored without spoiling the reply.
    /// </summary>
    private static readonly Gen<string> s_platformText = Gen.OneOf<string>("Google", "Apple", "Amazon", "UDP", "Windows", "google");

    private static readonly Gen<string> s_bannerRecord =
        Fields(("Platform", s_platformText.Select(Str)), ("BannerSize", Gen.Int[0, 5].Select(i => i.ToString(CultureInfo.InvariantCulture))),
                ("BannerPosition", Gen.Int[0, 3].Select(i => i.ToString(CultureInfo.InvariantCulture))),
                ("AdTimer", Gen.Int[0, 2000].Select(i => Num(i / 10f))))
            .Select(fields => Obj(fields));

    /// <summary>
    /// Blanks and tabs can stand at the ends or make up the whole key, which tests the trimming and
    /// the rule that a blank key counts as empty.
    /// </summary>
    private static readonly Gen<string> s_keyText = Gen.Char[" abcXYZ0123456789-\t"].Array[0, 12].Select(c => new string(c));

    private static readonly Gen<string> s_idRecord =
        Fields(("Platform", s_platformText.Select(Str)),
                ("Network", Gen.OneOf<string>("ISKey", "AdmobAppId", "FBAppId", "GAGameKey", "GASecretKey", "FPGameId", "FPAPIKey", "Other").Select(Str)),
                ("AdKey", s_keyText.Select(Str)))
            .Select(fields => Obj(fields));

    /// <summary>
    /// Varies the line ending and adds up to two line feeds at the end, none of which may change
    /// the outcome.
    /// </summary>
    private static readonly Gen<string> s_goodMediation =
        Gen.Select(s_bannerRecord.Array[0, 5], s_idRecord.Array[0, 14], Gen.OneOf<string>("\n", "\r\n"), Gen.OneOf<string>("", "\n", "\n\n"),
            (b, i, nl, tail) => "{\"Data\":[" + string.Join(",", b) + "]}" + nl + "{\"Data\":[" + string.Join(",", i) + "]}" + tail);

    [Fact]
    public void The_mediation_data_parser_sets_exactly_what_the_reply_says_or_leaves_the_settings_untouched()
    {
        // GameManager is reached first because the next line relies on the AdWeave instance being
        // there.
        _ = GameManager.Instance;
        var layer = global::AdWeave.Instance!;
        var pristine = Json.ToJson(AWSettings.Instance);
        var huge = Gen.Const(() => "{\"Data\":[]}\n{\"Data\":[" + string.Join(",", Enumerable.Repeat("{\"Platform\":\"Google\",\"Network\":\"ISKey\",\"AdKey\":\"k\"}", 5_000)) + "]}");
        // The second number is turned into a Platforms value, so each reply is judged for a
        // randomly drawn build.
        var gen = Gen.Select(Replies(s_goodMediation, huge, n => "{\"Data\":" + new string('[', n) + new string(']', n) + "}\n{\"Data\":[]}"), Gen.Int[0, 3]);
        gen.Sample((reply, platform) =>
        {
            // Puts back all settings from the snapshot before the platform is set, because an
            // accepted reply of an earlier sample has overwritten them.
            Json.FromJsonOverwrite(pristine, AWSettings.Instance);
            var build = (Platforms)platform;
            AWSettings.SetPlatform(build);
            AWSettings.Instance.EnableTimer = false;
            AWSettings.SetMediationIDs();
            // Taken after SetPlatform and SetMediationIDs, so that a difference found later comes
            // from the parser alone. The text serves the comparison for refused replies, and the
            // object made from it gives Expected the old values after the live settings have
            // changed.
            var before = Json.ToJson(AWSettings.Instance);
            var beforeSettings = Json.FromJson<AWSettings>(before);
            // The layer keeps its own timer outside the settings, so the snapshot does not cover
            // it.
            var timerBefore = layer.AdTimer;

            var accepted = layer.ProcessMediationReply(reply);

            var expected = ReadMediation(reply);
            Assert.Equal(expected is not null, accepted);
            if (expected is null)
            {
                Assert.Equal(before, Json.ToJson(AWSettings.Instance));
                Assert.Equal(timerBefore, layer.AdTimer);
            }
            else
            {
                Assert.Equal(Expected(build, beforeSettings, expected.Value.Item1, expected.Value.Item2), Actual(AWSettings.Instance, layer));
            }
        }, iter: Iterations, threads: 1);
    }

    // ---- interval configuration -------------------------------------------------------------

    private static readonly string[] s_configFloats = ["GoogleInterval", "AppleInterval", "GoogleInterval_Threshold", "AppleInterval_Threshold"];

    /// <summary>This application's usable entry, or null when the scene's configuration is to stay.</summary>
    private static AdConfig? ReadConfig(string text)
    {
        // The parser reads the list one level down, inside a wrapper.
        using var doc = Parse(text, maxDepth: 63);
        // The root must be a list here, not an object with a Data key as in the placements and
        // mediation replies.
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            return null;
        }
        var entries = new List<AdConfig?>();
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Null)
            {
                // An empty element is tolerated and skipped in the search below, while any other
                // element that is no object refuses the whole reply.
                entries.Add(null);
                continue;
            }
            if (item.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            // Keys missing from the entry leave the values that a new AdConfig starts with.
            var c = new AdConfig();
            foreach (var p in item.EnumerateObject())
            {
                var ok = true;
                if (p.Name == "BundleId")
                {
                    ok = TryText(p.Value, out c.BundleId);
                }
                else if (p.Name == "ImpressionThreshold")
                {
                    ok = TryInt(p.Value, out c.ImpressionThreshold);
                }
                else if (s_configFloats.Contains(p.Name))
                {
                    ok = TryFloat(p.Value, out var f);
                    // Works because the JSON keys are the names of public fields of AdConfig;
                    // renaming a field makes GetField return null here. A value that failed to
                    // read is stored too, but the entry is then refused.
                    typeof(AdConfig).GetField(p.Name)!.SetValue(c, f);
                }
                if (!ok)
                {
                    return null;
                }
            }
            entries.Add(c);
        }
        // The first entry with exactly this identifier decides. If one of its floats is not finite
        // the result is null, and a later entry with the same identifier is not tried.
        var entry = entries.FirstOrDefault(e => e is not null && e.BundleId == Bundle);
        return entry is not null && s_configFloats.All(n => float.IsFinite((float)typeof(AdConfig).GetField(n)!.GetValue(entry)!)) ? entry : null;
    }

    /// <summary>
    /// The second identifier differs from the application's own in letter case alone, so it shows
    /// that the comparison is exact.
    /// </summary>
    private static readonly Gen<string> s_configEntry =
        Fields(("BundleId", Gen.OneOf<string>(Bundle, "com.zunder.TrafficPoliceRider", "com.other.game").Select(Str)),
                ("GoogleInterval", Gen.Int[0, 900].Select(i => Num(i / 10f))), ("AppleInterval", Gen.Int[0, 900].Select(i => Num(i / 10f))),
                ("ImpressionThreshold", Gen.Int[0, 6].Select(i => i.ToString(CultureInfo.InvariantCulture))),
                ("GoogleInterval_Threshold", Gen.Int[0, 900].Select(i => Num(i / 10f))), ("AppleInterval_Threshold", Gen.Int[0, 900].Select(i => Num(i / 10f))))
            .Select(fields => Obj(fields));

    private static readonly Gen<string> s_goodConfig = s_configEntry.Array[0, 5].Select(e => "[" + string.Join(",", e) + "]");

    /// <summary>
    /// Turns all serialised fields into one text, so two configurations are equal when their texts
    /// are.
    /// </summary>
    private static string Describe(AdConfig c) => Json.ToJson(c);

    [Fact]
    public void The_interval_configuration_parser_takes_this_applications_entry_or_keeps_the_scene_configuration()
    {
        // The base class puts the earlier identifier back when the test is disposed.
        Application.Identifier = Bundle;
        // With advertising off the component fetches nothing by itself.
        STGSettings.Instance.EnableAdvertisements = false;
        var ad = new SceneObject("IntervalAd").AddComponent<IntervalAd>();
        // The application's entry comes after 5,000 others, so the parser has to read to the end
        // of the list to find it.
        var huge = Gen.Const(() => "[" + string.Join(",", Enumerable.Repeat("{\"BundleId\":\"com.other.game\",\"GoogleInterval\":1}", 5_000)) + ",{\"BundleId\":\"" + Bundle + "\",\"GoogleInterval\":7}]");
        Replies(s_goodConfig, huge, n => new string('[', n) + new string(']', n)).Sample(reply =>
        {
            // A new object for each sample, since an accepted reply makes defaultConfig point to
            // the remote entry. Its text is kept as well, to notice an edit in place.
            var editor = new AdConfig { BundleId = Bundle, GoogleInterval = 30f, AppleInterval = 35f, ImpressionThreshold = 3, GoogleInterval_Threshold = 12f, AppleInterval_Threshold = 14f };
            var editorText = Describe(editor);
            ad.remoteConfig = null;
            ad.defaultConfig = editor;

            var found = ad.ProcessConfigReply(reply);

            var expected = ReadConfig(reply);
            Assert.Equal(expected is not null, found);
            if (expected is null)
            {
                Assert.Null(ad.remoteConfig);
                Assert.Same(editor, ad.defaultConfig);
                Assert.Equal(editorText, Describe(editor));
            }
            else
            {
                // An accepted entry takes the place of the scene's configuration: both fields must
                // then hold the same object, not two equal ones.
                Assert.Same(ad.remoteConfig, ad.defaultConfig);
                Assert.Equal(Describe(expected), Describe(ad.remoteConfig!));
            }
        }, iter: Iterations, threads: 1);
    }
}
