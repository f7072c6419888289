/*
 * Feeds generated text and bytes to the parsers of outside input and asserts after each call what
 * must still hold. An entry of the target list ties a name to a method that opens a FuzzWorld for
 * the length of the run, builds a generator and hands Sample a property. The property answers true
 * when the parser took the input; Sample counts those answers, and the count comes back out of
 * FuzzTarget.Run. The parsers work on shared state such as SaveData.Instance,
 * STGSettings.Instance, AWSettings.Instance and Log, so a property that compares state sets it up
 * again before it calls the parser. A broken rule shows as an exception from an assertion, not as
 * a false answer.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Settings;
using static Game.Tests.Fuzz.FuzzInputs;

namespace Game.Tests.Fuzz;

/// <summary>How long a fuzz target runs and where its summary goes.</summary>
public sealed record FuzzRun(long Iterations, string? Seed = null, Action<string>? WriteLine = null);

/// <summary>
/// One parser of outside input and the property it must keep over any input. <see cref="Run"/>
/// returns how many inputs the parser took (read as valid), so a run can show that its inputs
/// reach both sides.
/// </summary>
public sealed record FuzzTarget(string Name, string Parser, Func<FuzzRun, long> Run)
{
    /// <summary>
    /// Replaces the text a record generates, which would list the parser label and the delegate
    /// too, with the name that Named looks up.
    /// </summary>
    public override string ToString() => Name;
}

/// <summary>
/// The fuzz targets: every routine that reads what comes from outside the game (the save file,
/// the web service's replies, the house-ad cache). Whatever the input, nothing may be thrown
/// out of the routine, a refused input must leave the state as it was, and what is taken must
/// leave the state usable; a loaded save must save and load again as the same record.
/// </summary>
public static class FuzzTargets
{
    /// <summary>
    /// IntervalConfig installs this as the application's identifier, and the entry its parser picks
    /// must carry exactly this text.
    /// </summary>
    private const string Bundle = "com.zunder.trafficpolicerider";
    /// <summary>
    /// SaveFile finds out whether a load was a reset only by looking for this text in the log, so
    /// it must match the loader's wording; if the two drifted apart, a reset record would count as
    /// taken.
    /// </summary>
    private const string ModificationWarning = "Save file modification detected, Resetting your progress !";

    /// <summary>
    /// The entries hold methods, not results, so nothing runs while the list is built, and the
    /// generator fields declared further down need not be set yet. The first text is the key for
    /// Named, which returns the first match, so a repeated name would hide the later entry.
    /// </summary>
    public static readonly IReadOnlyList<FuzzTarget> All =
    [
        new("save-file", "STG_SaveSystem.LoadProgress", SaveFile),
        new("project-record", "STG_Initializer.ProcessProjectReply", ProjectRecord),
        new("ad-placements", "STG_Initializer.ProcessPlacementsReply", AdPlacements),
        new("mediation-data", "AdWeave.ProcessMediationReply", MediationData),
        new("region-reply", "AW_PrivacyConsent region reply", RegionReply),
        new("brand-links", "AW_PrivacyConsent brand-links reply", BrandLinks),
        new("interval-config", "IntervalAd.ProcessConfigReply", IntervalConfig),
        new("house-ad-project-list", "OrvoAds.TryReadProjectList", HouseAdProjectList),
        new("house-ad-creative-links", "OrvoAds.TryReadCreativeLinks + Configure", HouseAdCreativeLinks),
        new("house-ad-cache-files", "CreativeFile / GifVideo on cached files", HouseAdCacheFiles),
        new("house-ad-file-links", "OrvoCache.TryGetPath", HouseAdFileLinks),
    ];

    /// <summary>
    /// The match is exact, case included. An unknown name throws instead of giving null, so a
    /// misspelt name cannot pass for a run that found nothing.
    /// </summary>
    public static FuzzTarget Named(string name) =>
        All.FirstOrDefault(t => t.Name == name) ?? throw new ArgumentException($"no fuzz target '{name}'", nameof(name));

    /// <summary>Checks the property on every input; returns how many inputs it reported as taken.</summary>
    private static long Sample<T>(FuzzRun run, Gen<T> gen, Func<T, bool> property, Func<T, string> show)
    {
        // The lambda below captures this local and adds to it without a lock, which holds only
        // because Sample asks for a single thread.
        long taken = 0;
        // CsCheck treats a throw from the lambda as a failure, looks for a smaller failing input
        // and reports a seed, which FuzzRun.Seed can pass back in to repeat the case. The threads
        // value must stay 1: the properties share static state, and parallel samples would
        // overwrite each other's.
        gen.Sample(input =>
        {
            if (property(input))
            {
                // A refused input is a normal outcome and simply is not counted; 100 inputs with
                // 30 accepted return 30.
                taken++;
            }
        }, writeLine: run.WriteLine, seed: run.Seed, iter: run.Iterations, threads: 1, print: show);
        return taken;
    }

    /// <summary>Valid inputs, the same broken, random JSON, random bytes.</summary>
    private static Gen<string> Replies(Gen<string> valid, string[] keys, Gen<string> randomJson, string[]? tokens = null) => Gen.Frequency<string>(
        (2, valid),
        (6, Mutations(valid, [.. keys.Select(Quote), .. tokens ?? []])),
        (3, randomJson),
        (2, RandomBytesAsText()),
        (1, Gen.String));

    // ---- save file ---------------------------------------------------------------------

    private static readonly string[] s_saveKeys =
        ["MusicVolume", "SFXVolume", "GraphicsQuality", "Level", "Coins", "Gems", "PlayersData", "OrvoAdsCounter", "OrvoAdsConditionalCounter", "hashOfSaveData", "isUnlocked"];

    /// <summary>
    /// Four draws in six are hundredths from 0 to 1 (37 gives 0.37); the rest are arbitrary or
    /// extreme floats, which the loader is expected to hold to the slider range. Static fields are
    /// set in textual order, so this one and s_count must stay above s_validSave, which is built
    /// from them.
    /// </summary>
    private static readonly Gen<float> s_volume = Gen.Frequency<float>(
        (4, Gen.Int[0, 100].Select(i => i / 100f)), (1, Gen.Float), (1, Gen.OneOf(float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.MaxValue, float.Epsilon)));

    /// <summary>
    /// Three draws in five lie between -5 and 500, and the rest may be any int or one of the two
    /// limits. It also supplies the graphics quality, so values outside 0 to 2 are common there and
    /// exercise the clamp that SaveFile expects.
    /// </summary>
    private static readonly Gen<int> s_count = Gen.Frequency<int>((3, Gen.Int[-5, 500]), (1, Gen.Int), (1, Gen.OneOf(int.MinValue, int.MaxValue)));

    /// <summary>A record as the game would save it, its digest right, written in one of three layouts.</summary>
    private static readonly Gen<(byte[] File, SaveData Record)> s_validSave = Gen.Select(
        Gen.Select(s_count, s_count, s_count, Gen.Bool.Array[0, 7], s_count, s_count),
        Gen.Select(s_volume, s_volume, s_count, Gen.Int[0, 2], Gen.Int),
        (progress, settings) =>
        {
            // The two tuples only group the generators; their order must match the order in which
            // the values are drawn above.
            var (level, coins, gems, players, counter, conditional) = progress;
            var (music, sfx, quality, layout, order) = settings;
            var record = new SaveData(level, coins, gems, players.Select(p => new PlayerData(p)).ToList(), counter, conditional)
            {
                MusicVolume = music,
                SFXVolume = sfx,
                GraphicsQuality = quality,
            };
            // The record travels with its bytes so that SaveFile can compare what was loaded with
            // what was written. SaveText also stores the digest in that same record.
            return (Encoding.UTF8.GetBytes(SaveText(record, layout, order)), record);
        });

    /// <summary>
    /// Writes the record as text after setting its digest. SaveObjectJSON takes no argument, so the
    /// record has to stand in SaveData.Instance while the digest is made; the previous instance is
    /// put back afterwards, so that generating an input does not replace the current record.
    /// </summary>
    private static string SaveText(SaveData record, int layout, int order)
    {
        var previous = SaveData.Instance;
        SaveData.Instance = record;
        // This must come before the record is serialised below, or the text would carry a missing
        // digest and the loader would have reason to reset it.
        record.hashOfSaveData = STG_SaveSystem.HashGenerator(STG_SaveSystem.SaveObjectJSON());
        SaveData.Instance = previous;
        var pretty = Json.ToJson(record, pretty: true);
        switch (layout)
        {
            // s_validSave draws the layout from 0 to 2: indented, compact, and reordered. The
            // digest is the same in all three, so the loader may not depend on the file's spacing
            // or key order.
            case 0:
                return pretty;
            case 1:
                return Json.ToJson(record);
            default:
                // Keys in another order, with a key the game does not know: the reader takes keys by name.
                var source = JsonNode.Parse(pretty)!.AsObject();
                // A JsonNode can have only one parent, so each value is cloned before it goes into
                // the new object; adding one still attached to the source would throw. A JSON null
                // arrives as a null reference and stays null.
                var fields = source.Select(p => (p.Key, Value: p.Value?.DeepClone())).ToList();
                // Seeded from a generated number, so a repeated CsCheck seed yields the same key
                // order and the failure can be reproduced.
                var random = new Random(order);
                var shuffled = new JsonObject();
                // OrderBy asks for each key once and then sorts, so random numbers work as sort
                // keys and give a shuffle.
                foreach (var (key, value) in fields.OrderBy(_ => random.Next()))
                {
                    shuffled[key] = value;
                }
                shuffled["SavedBy"] = "an older version";
                return shuffled.ToJsonString();
        }
    }

    /// <summary>
    /// Each input goes through two loads with a save between them. It counts as taken when the
    /// first load did not log the modification warning.
    /// </summary>
    private static long SaveFile(FuzzRun run)
    {
        using var world = FuzzWorld.Open();
        // LoadProgress is given no path, so an input reaches it only by being written to this file
        // first.
        var path = Path.Combine(world.DataFolder, "SavedGame.json");
        var validText = s_validSave.Select(v => Encoding.UTF8.GetString(v.File));
        // Only untouched saves carry their record; for the other kinds it is null, because there
        // is no known right answer to compare with. Those inputs are held to the reset and
        // save-again rules alone. The weights 3, 6, 3 and 2 make broken saves the largest share.
        var inputs = Gen.Frequency<(byte[] File, SaveData? Record)>(
            (3, s_validSave.Select(v => (v.File, (SaveData?)v.Record))),
            (6, Mutations(validText, s_saveKeys.Select(Quote).ToArray()).Select(t => (Encoding.UTF8.GetBytes(t), (SaveData?)null))),
            (3, RandomJsonObject(s_saveKeys).Select(t => (Encoding.UTF8.GetBytes(t), (SaveData?)null))),
            (2, Gen.Frequency<byte[]>((3, RandomBytes()), (1, ByteMutations(s_validSave.Select(v => v.File)))).Select(b => (b, (SaveData?)null))));

        return Sample(run, inputs, input =>
        {
            File.WriteAllBytes(path, input.File);
            var loaded = Load();
            // Read now, because the second Load further down clears the log.
            var reset = Log.Contains(ModificationWarning);
            Assert.NotNull(loaded.PlayersData);
            // Comparable reads isUnlocked from every entry, so a null entry has to be caught here,
            // with a clearer message.
            Assert.DoesNotContain(null, loaded.PlayersData);
            if (input.Record is { } written)
            {
                // A whole record with its digest right is never taken for a modified one; its
                // settings come back held to the sliders (0 to 1, NaN as the default 1) and the
                // three quality levels.
                Assert.False(reset, "a valid save was reset");
                // Builds the expected result from the record written. A volume of 1.5 becomes 1
                // and -0.25 becomes 0; a quality of 7 becomes 2 and -3 becomes 0. NaN needs its
                // own test because Math.Clamp would hand it back unchanged. The counts are
                // expected back exactly, negative ones included.
                var held = new SaveData(written.Level, written.Coins, written.Gems, written.PlayersData, written.OrvoAdsCounter, written.OrvoAdsConditionalCounter)
                {
                    MusicVolume = float.IsNaN(written.MusicVolume) ? 1f : Math.Clamp(written.MusicVolume, 0f, 1f),
                    SFXVolume = float.IsNaN(written.SFXVolume) ? 1f : Math.Clamp(written.SFXVolume, 0f, 1f),
                    GraphicsQuality = Math.Clamp(written.GraphicsQuality, 0, 2),
                };
                Assert.Equal(Comparable(held), Comparable(loaded));
            }
            if (reset)
            {
                // A reset must give the same values as a new SaveData, with nothing from the
                // refused file left in it.
                Assert.Equal(Comparable(new SaveData()), Comparable(loaded));
            }

            // What was loaded saves, and loads again as the same record: nothing the loader took corrupts the save.
            STG_SaveSystem.SaveProgress();
            // SaveProgress has replaced the input file by now. Load puts a new object in
            // SaveData.Instance before it reads, so the first result is still there to compare
            // with.
            var again = Load();
            Assert.False(Log.Contains(ModificationWarning), "a loaded and saved record was reset on the next load");
            Assert.Equal(Comparable(loaded), Comparable(again));
            return !reset;
        }, input => (input.Record is null ? "" : "valid record: ") + Show(Encoding.UTF8.GetString(input.File)));

        static SaveData Load()
        {
            // Cleared before each load, so that a warning found afterwards belongs to this load
            // and not to an earlier input.
            Log.Clear();
            // Starts from default values, so that a key missing from the file cannot be filled in
            // by the record loaded before.
            SaveData.Instance = new SaveData();
            STG_SaveSystem.LoadProgress();
            return SaveData.Instance!;
        }
    }

    /// <summary>All values of a record but its digest, floats to the bit (any NaN as one, both zeros as one).</summary>
    private static string Comparable(SaveData r) => string.Join("|", Bits(r.MusicVolume), Bits(r.SFXVolume),
        r.GraphicsQuality, r.Level, r.Coins, r.Gems, string.Concat(r.PlayersData.Select(p => p.isUnlocked ? '1' : '0')),
        r.OrvoAdsCounter, r.OrvoAdsConditionalCounter);

    /// <summary>
    /// Comparing bits as integers tells apart floats that differ only in the last place; 1f becomes
    /// 1065353216. The equality test with 0f holds for -0f too, which is how both zeros end up as
    /// one text.
    /// </summary>
    private static string Bits(float f) =>
        float.IsNaN(f) ? "NaN" : f == 0f ? "0" : BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture);

    // ---- project record and placements -------------------------------------------------

    private static readonly string[] s_projectKeys = ["TestAds", "ShowAds", "ShowCrossPromo", "EnableLog", "CampaignType", "CampaignOverride"];

    /// <summary>
    /// The last number picks a field to leave out: 0 to 5 drop the field at that position, and 6
    /// matches none, so about one record in seven is complete. The parser therefore meets valid
    /// objects with a key missing.
    /// </summary>
    private static readonly Gen<string> s_validProject = Gen.Select(Gen.Bool.Array[4], Gen.Int[0, 3], Gen.Int[0, 3], Gen.Int[0, 6],
        (b, type, over, drop) => "{" + string.Join(",", new[]
        {
            $"\"TestAds\":{Lower(b[0])}", $"\"ShowAds\":{Lower(b[1])}", $"\"ShowCrossPromo\":{Lower(b[2])}", $"\"EnableLog\":{Lower(b[3])}",
            $"\"CampaignType\":{type}", $"\"CampaignOverride\":{over}",
        }.Where((_, i) => i != drop)) + "}");

    /// <summary>
    /// bool.ToString would give True or False with a capital, which JSON does not accept.
    /// </summary>
    private static string Lower(bool b) => b ? "true" : "false";

    private static long ProjectRecord(FuzzRun run)
    {
        using var world = FuzzWorld.Open();
        // Taken once, before any reply is read, as the starting point that each sample goes back
        // to.
        var pristine = Json.ToJson(STGSettings.Instance);
        return Sample(run, Replies(s_validProject, s_projectKeys, RandomJsonObject(s_projectKeys)), reply =>
        {
            // An accepted reply changes the shared settings, so they are restored before each
            // sample. The text to compare with is then taken from the restored object itself, so
            // both sides of the later comparison are written from the same instance.
            Json.FromJsonOverwrite(pristine, STGSettings.Instance);
            var before = Json.ToJson(STGSettings.Instance);

            var taken = STG_Initializer.ProcessProjectReply(reply);

            // Copied out before the next line turns logging off, because the check further down
            // needs the values the reply set.
            var (logs, testAds) = (SharedUtils.EnableLogs, SharedUtils.TestAds);
            // A reply can switch logging on; turning it off here keeps that from lasting into the
            // assertions and the next input.
            SharedUtils.EnableLogs = false;
            if (!taken)
            {
                // Comparing the whole serialised settings catches a reply that was refused after
                // some of its fields had already been applied.
                Assert.Equal(before, Json.ToJson(STGSettings.Instance));
            }
            else
            {
                Assert.False(SharedUtils.HasError_STG(reply, false), "a reply with an error word was taken");
                // The switches reached the shared values too.
                Assert.Equal((STGSettings.Instance.EnableLogs, STGSettings.Instance.EnableTestAds), (logs, testAds));
            }
            return taken;
        }, Show);
    }

    private static readonly string[] s_placementKeys = ["Placement", "PlacementType", "Use"];

    /// <summary>
    /// Names come from the enumerations themselves, so they are defined ones, while Use runs from
    /// -1 to 3 and so goes beyond 0 and 1. The list may be empty.
    /// </summary>
    private static readonly Gen<string> s_validPlacements =
        Gen.Select(Gen.OneOf(Enum.GetNames<PlacementNames>()), Gen.OneOf(Enum.GetNames<PlacementTypes>()), Gen.Int[-1, 3])
            .Select((name, type, use) => $"{{\"Placement\":\"{name}\",\"PlacementType\":\"{type}\",\"Use\":{use}}}")
            .Array[0, 9].Select(items => "{\"Data\":[" + string.Join(",", items) + "]}");

    private static long AdPlacements(FuzzRun run)
    {
        using var world = FuzzWorld.Open();
        return Sample(run, Replies(s_validPlacements, s_placementKeys, RandomDataList(s_placementKeys)), reply =>
        {
            // A new list for each sample, so that the checks on a refused reply can tell a
            // replaced list from one altered in place.
            var shipped = new List<AdPlacements> { new(true, PlacementNames.MainMenu, PlacementTypes.Network) };
            STGSettings.Instance.AdPlacement = shipped;

            var taken = STG_Initializer.ProcessPlacementsReply(reply);

            var list = STGSettings.Instance.AdPlacement;
            if (!taken)
            {
                // Same object, same values in its record and still one record: together these show
                // that a refused reply neither swapped the list nor edited it.
                Assert.Same(shipped, list);
                Assert.Equal((true, PlacementNames.MainMenu, PlacementTypes.Network), (shipped[0].Use, shipped[0].PlacementName, shipped[0].PlacementType));
                Assert.Single(shipped);
            }
            else
            {
                Assert.NotNull(list);
                // An enum variable can hold a number that has no name, so being of the right type
                // is not enough. An empty list passes.
                Assert.All(list!, p => Assert.True(Enum.IsDefined(p.PlacementName) && Enum.IsDefined(p.PlacementType), "a placement outside its enumeration"));
            }
            return taken;
        }, Show);
    }

    // ---- mediation data ----------------------------------------------------------------

    private static readonly string[] s_bannerKeys = ["Platform", "BannerSize", "BannerPosition", "AdTimer"];
    /// <summary>
    /// Kept apart from the banner keys because a reply holds two lists with different records;
    /// random input draws each list from its own keys.
    /// </summary>
    private static readonly string[] s_idKeys = ["Platform", "Network", "AdKey"];

    /// <summary>
    /// The body is two JSON documents divided by a line break, banners first and keys second.
    /// AdTimer is drawn in tenths, so 455 is written as 45.5, with the invariant culture keeping
    /// the decimal point. The padded key is there for the trimming check in MediationData.
    /// </summary>
    private static readonly Gen<string> s_validMediation = Gen.Select(
        Gen.Select(Gen.OneOf("Google", "Apple", "Amazon", "UDP", "Other"), Gen.Int[0, 4], Gen.Int[1, 2], Gen.Int[0, 900])
            .Select((p, size, pos, t) => string.Create(CultureInfo.InvariantCulture, $"{{\"Platform\":\"{p}\",\"BannerSize\":{size},\"BannerPosition\":{pos},\"AdTimer\":{t / 10f:R}}}"))
            .Array[0, 4],
        Gen.Select(Gen.OneOf("Google", "Apple", "Amazon", "UDP", "Other"), Gen.OneOf("ISKey", "AdmobAppId", "FBAppId", "GAGameKey", "GASecretKey", "FPGameId", "FPAPIKey", "Other"),
                Gen.OneOf("k-1", " padded ", "", "srv-key"))
            .Select((p, n, k) => $"{{\"Platform\":\"{p}\",\"Network\":\"{n}\",\"AdKey\":\"{k}\"}}")
            .Array[0, 8],
        Gen.OneOf("\n", "\r\n"),
        (banners, ids, nl) => "{\"Data\":[" + string.Join(",", banners) + "]}" + nl + "{\"Data\":[" + string.Join(",", ids) + "]}");

    private static long MediationData(FuzzRun run)
    {
        using var world = FuzzWorld.Open(withEngine: true);
        // Read only for its effect, before AdWeave.Instance, which the next line takes to be
        // present.
        _ = GameManager.Instance;
        var layer = global::AdWeave.Instance!;
        var pristine = Json.ToJson(AWSettings.Instance);
        // Besides the two proper line breaks, the lists may be run together or set apart by an
        // empty line, so that the parser's split into two parts is tested as well.
        var random = Gen.Select(RandomDataList(s_bannerKeys), RandomDataList(s_idKeys), Gen.OneOf("\n", "\r\n", "", "\n\n"), (a, b, nl) => a + nl + b);
        return Sample(run, Replies(s_validMediation, [.. s_bannerKeys, .. s_idKeys], random), reply =>
        {
            Json.FromJsonOverwrite(pristine, AWSettings.Instance);
            var before = Json.ToJson(AWSettings.Instance);
            // Unlike the settings, the layer's timer is not restored between samples and may still
            // hold the value of an earlier accepted reply, so its current value is noted each
            // time.
            var timerBefore = layer.AdTimer;

            var taken = layer.ProcessMediationReply(reply);

            var settings = AWSettings.Instance;
            if (!taken)
            {
                Assert.Equal(before, Json.ToJson(settings));
                Assert.Equal(timerBefore, layer.AdTimer);
            }
            else
            {
                Assert.True(float.IsFinite(settings.TimerValue), "the interval is not a finite number");
                // The interval lives in two places, the settings and the layer, and an accepted
                // reply has to update both alike.
                Assert.Equal(settings.TimerValue, layer.AdTimer);
                foreach (var key in new[] { settings.MEDKEY_Google, settings.MEDKEY_Amazon, settings.MEDKEY_Apple })
                {
                    // A key may be absent, but one that is present must have been trimmed: "
                    // padded " has to arrive as "padded".
                    Assert.True(key is null || key == key.Trim(), "a mediation key kept its surrounding spaces");
                }
            }
            return taken;
        }, Show);
    }

    // ---- privacy replies ---------------------------------------------------------------

    private static Action<string> PrivateReader(AW_PrivacyConsent privacy, string name) =>
        (typeof(AW_PrivacyConsent).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, [typeof(string)])
            ?? throw new InvalidOperationException($"AW_PrivacyConsent has no reader {name}(string) any more; point the fuzz target at its replacement"))
        .CreateDelegate<Action<string>>(privacy);

    /// <summary>
    /// Besides the two plain answers this holds an empty object, a JSON null, an empty body and a
    /// reply with a further list, all of which the reader must turn into some defined region.
    /// </summary>
    private static readonly Gen<string> s_validRegion =
        Gen.OneOf("{\"is_request_in_eea_or_unknown\":true}", "{\"is_request_in_eea_or_unknown\":false}", "{}", "null", "",
            "{\"is_request_in_eea_or_unknown\":true,\"vendors\":[{\"id\":1},{\"id\":2}]}");

    private static long RegionReply(FuzzRun run)
    {
        using var world = FuzzWorld.Open(withEngine: true);
        var privacy = new SceneObject("Consent").AddComponent<AW_PrivacyConsent>();
        // The reader is found by name through reflection, so renaming it or changing its parameter
        // stops the run here, before any input is tried. The delegate is bound to this one
        // component, which serves every sample.
        var read = PrivateReader(privacy, "ReadRegion");
        var keys = new[] { "is_request_in_eea_or_unknown", "vendors", "id" };
        return Sample(run, Replies(s_validRegion, keys, RandomJsonObject(keys)), reply =>
        {
            // Logging has to be on for the reading, because the status line is looked for in the
            // log afterwards; the log is then cleared so that only this reading's lines are
            // counted.
            SharedUtils.EnableLogs = true;
            Log.Clear();
            // Puts in a number that is not expected to be a member, so that a reader that returned
            // without setting the region would fail the check below instead of passing with the
            // last input's result.
            privacy.Region = (EEARegionStatus)99;

            read(reply);

            SharedUtils.EnableLogs = false;
            Assert.True(Enum.IsDefined(privacy.Region), "the region is outside its enumeration");
            if (privacy.Region == EEARegionStatus.InEEA)
            {
                // A necessary condition only: the region may not come out as InEEA unless the
                // reply has the word true somewhere in it.
                Assert.Contains("true", reply, StringComparison.Ordinal);
            }
            // Every reading ends in exactly one status line.
            Assert.Single(Log.Entries, e => e.Message.StartsWith("Yieldcraft: Region Status : ", StringComparison.Ordinal));
            // The reader returns nothing, so a reply counts as taken when it led to a region other
            // than Unknown.
            return privacy.Region != EEARegionStatus.Unknown;
        }, Show);
    }

    /// <summary>
    /// These are valid as JSON, whatever their links hold. The target does not judge which links
    /// are acceptable, only that the two fields change together.
    /// </summary>
    private static readonly Gen<string> s_validBrandLinks =
        Gen.Select(Gen.OneOf("https://legal.zunder-games.example/privacy-policy", "", "ftp://x", "javascript:alert(1)"), Gen.OneOf("https://legal.zunder-games.example/terms", ""))
            .Select((p, t) => $"{{\"PrivacyPolicy\":\"{p}\",\"TOS\":\"{t}\"}}");

    private static long BrandLinks(FuzzRun run)
    {
        using var world = FuzzWorld.Open(withEngine: true);
        var privacy = new SceneObject("Consent").AddComponent<AW_PrivacyConsent>();
        var read = PrivateReader(privacy, "ReadBrandLinks");
        var keys = new[] { "PrivacyPolicy", "TOS" };
        // A text no reply can hand back: the reader makes new strings, never this one.
        var unset = new string('u', 5);
        return Sample(run, Replies(s_validBrandLinks, keys, RandomJsonObject(keys)), reply =>
        {
            // Both fields get the same reference, so that afterwards ReferenceEquals shows for
            // each one whether the reader assigned it, even if it assigned an equal text.
            privacy.privacyURL = privacy.tosURL = unset;

            read(reply);

            // Either both links come from one readable reply, or neither changes.
            Assert.Equal(ReferenceEquals(privacy.privacyURL, unset), ReferenceEquals(privacy.tosURL, unset));
            return !ReferenceEquals(privacy.privacyURL, unset);
        }, Show);
    }

    // ---- interval configuration --------------------------------------------------------

    private static readonly string[] s_configKeys = ["BundleId", "GoogleInterval", "AppleInterval", "ImpressionThreshold", "GoogleInterval_Threshold", "AppleInterval_Threshold"];

    /// <summary>
    /// A list may hold the game's own identifier several times or not at all, so even an unbroken
    /// reply can end in no match. The upper-case variant must not be the entry found, since the
    /// result is compared with Bundle exactly. Halving is integer division: 45 gives 22.
    /// </summary>
    private static readonly Gen<string> s_validConfig =
        Gen.Select(Gen.OneOf(Bundle, "com.other.game", "COM.ZUNDER.TRAFFICPOLICERIDER"), Gen.Int[0, 900], Gen.Int[0, 900], Gen.Int[0, 6])
            .Select((bundle, g, a, threshold) =>
                $"{{\"BundleId\":\"{bundle}\",\"GoogleInterval\":{g},\"AppleInterval\":{a},\"ImpressionThreshold\":{threshold},\"GoogleInterval_Threshold\":{g / 2},\"AppleInterval_Threshold\":{a / 2}}}")
            .Array[0, 5].Select(entries => "[" + string.Join(",", entries) + "]");

    private static long IntervalConfig(FuzzRun run)
    {
        using var world = FuzzWorld.Open(withEngine: true);
        // The identifier is static, so it is kept here and put back in the finally block, which
        // also runs when a failing sample throws out of Sample.
        var identifier = Application.Identifier;
        Application.Identifier = Bundle;
        try
        {
            // With advertising off the component fetches nothing by itself.
            STGSettings.Instance.EnableAdvertisements = false;
            var ad = new SceneObject("IntervalAd").AddComponent<IntervalAd>();
            var randomList = RandomJsonObject(s_configKeys).Array[0, 5].Select(e => "[" + string.Join(",", e) + "]");
            return Sample(run, Replies(s_validConfig, s_configKeys, Gen.Frequency<string>((3, randomList), (1, RandomJson(s_configKeys)))), reply =>
            {
                // A new configuration for each sample, with finite intervals, stands for what is
                // in place before any reply. Its text is kept too, so that an edit inside the
                // object shows as well as a swap.
                var editor = new AdConfig { BundleId = Bundle, GoogleInterval = 30f, AppleInterval = 35f, ImpressionThreshold = 3, GoogleInterval_Threshold = 12f, AppleInterval_Threshold = 14f };
                var editorText = Json.ToJson(editor);
                // Cleared so that a configuration left by the previous input cannot pass for one
                // found in this reply.
                ad.remoteConfig = null;
                ad.defaultConfig = editor;

                var found = ad.ProcessConfigReply(reply);

                if (!found)
                {
                    Assert.Null(ad.remoteConfig);
                    Assert.Same(editor, ad.defaultConfig);
                    Assert.Equal(editorText, Json.ToJson(editor));
                }
                else
                {
                    var config = ad.defaultConfig!;
                    // A match must become both the remote and the default configuration, as one
                    // object and not two copies.
                    Assert.Same(ad.remoteConfig, config);
                    Assert.Equal(Bundle, config.BundleId);
                    Assert.True(float.IsFinite(config.GoogleInterval) && float.IsFinite(config.AppleInterval)
                        && float.IsFinite(config.GoogleInterval_Threshold) && float.IsFinite(config.AppleInterval_Threshold), "an interval is not a finite number");
                }
                // Checked after either outcome, because both getters must give a usable number
                // whether the earlier configuration stayed or a fetched one replaced it.
                Assert.True(float.IsFinite(ad.GetDefaultValue()) && float.IsFinite(ad.GetThresholdValue()));
                return found;
            }, Show);
        }
        finally
        {
            Application.Identifier = identifier;
        }
    }

    // ---- house ads ---------------------------------------------------------------------

    private static readonly string[] s_projectListKeys = ["Id", "Project", "PromoMessage"];

    /// <summary>
    /// Ids and messages are drawn independently from the same eleven numbers, so repeated ids and
    /// messages for unlisted projects both occur. Messages go through Quote because one of them
    /// contains quotation marks.
    /// </summary>
    private static readonly Gen<string> s_validProjectList = Gen.Select(
        Gen.Int[1000, 1010].Array[0, 5], Gen.Select(Gen.Int[1000, 1010], Gen.OneOf("Ride!", "Drive \"fast\"", "", "é")).Array[0, 6], Gen.OneOf("\n", "\r\n"),
        (ids, messages, nl) => "{\"Data\":[" + string.Join(",", ids.Select(i => $"{{\"Id\":{i}}}")) + "]}" + nl
            + "{\"Data\":[" + string.Join(",", messages.Select(m => $"{{\"Project\":{m.Item1},\"PromoMessage\":{Quote(m.Item2)}}}")) + "]}");

    private static long HouseAdProjectList(FuzzRun run)
    {
        using var world = FuzzWorld.Open();
        var random = Gen.Select(RandomDataList(s_projectListKeys), RandomDataList(s_projectListKeys), (a, b) => a + "\n" + b);
        return Sample(run, Replies(s_validProjectList, s_projectListKeys, random), reply =>
        {
            var read = global::OrvoAds.TryReadProjectList(reply, out var ids, out var messages, out var fault);
            if (read)
            {
                // The reply needs two lists on separate lines, so one without a line break may not
                // be read; Split would give a single part for it.
                Assert.True(reply.Split('\n').Length >= 2);
                Assert.DoesNotContain("No Promo Message Synced", reply, StringComparison.Ordinal);
                Assert.DoesNotContain(null, messages);
                Assert.Empty(fault);
            }
            else
            {
                // On refusal both results must be empty, not null and not half filled from the
                // list that could be read.
                Assert.Empty(ids);
                Assert.Empty(messages);
            }
            return read;
        }, Show);
    }

    private static readonly string[] s_linkKeys = ["Name", "Project", "AdType", "FileLink", "DownloadLink"];

    /// <summary>
    /// Projects match the five that the target configures, so unbroken links belong to known
    /// projects. File names include an empty one and one that climbs a folder, because reading the
    /// reply and using the file are separate steps.
    /// </summary>
    private static readonly Gen<string> s_validCreativeLinks =
        Gen.Select(Gen.Int[1000, 1004], Gen.OneOf(1, 2, 4, 7, 3), Gen.OneOf("icon.png", "interstitial-1.png", "video.gif", "../x.png", ""))
            .Select((project, kind, file) => $"{{\"Name\":\"Game {project}\",\"Project\":{project},\"AdType\":{kind},\"FileLink\":\"{project}/{file}\",\"DownloadLink\":\"https://store.example/{project}\"}}")
            .Array[0, 10].Select(items => "{\"Data\":[" + string.Join(",", items) + "]}");

    private static long HouseAdCreativeLinks(FuzzRun run)
    {
        using var world = FuzzWorld.Open(withEngine: true);
        var s = AWSettings.Instance;
        // Only the catalogue is under test: no kind asks for a download.
        s.enableIconAd = s.enableBannerAd = s.enableInterstitialAd = s.enableIntersitialVideoAd = false;
        s.enableVideoAd = s.enableNativeAd = s.enableNativeVideoAd = false;
        var orvo = new SceneObject("House Ads").AddComponent<global::OrvoAds>();
        orvo.startInitialized = true;
        // Configure gets these in this order, and the position lists checked below point into it.
        int[] projects = [1000, 1001, 1002, 1003, 1004];
        return Sample(run, Replies(s_validCreativeLinks, s_linkKeys, RandomDataList(s_linkKeys)), reply =>
        {
            if (!global::OrvoAds.TryReadCreativeLinks(reply, out var urls, out var fault))
            {
                Assert.Empty(urls);
                return false;
            }
            Assert.Empty(fault);
            Assert.DoesNotContain(null, urls);
            // The same component is configured again for every accepted reply, so the checks also
            // show that a new catalogue does not add to the previous one.
            orvo.Configure(projects, [], urls);
            Assert.Equal(projects, orvo.adData.Select(d => d.project));
            foreach (var list in new[] { orvo.IconAds, orvo.BannerAds, orvo.InterstitialAds, orvo.InterstitialVideoAds, orvo.VideoAds, orvo.NativeAds })
            {
                // The entries are positions in the project list, here 0 to 4, and not project ids;
                // a value such as 1003 or -1 would fail.
                Assert.All(list, position => Assert.InRange(position, 0, projects.Length - 1));
            }
            return true;
        }, Show);
    }

    private static readonly byte[] s_png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAIAAABLbSncAAAAIUlEQVQI12P8z4AdsNxmUMEucQeXxG0GVVrrYGRgwO5gAIMjCBiJMmXPAAAAAElFTkSuQmCC");
    private static readonly byte[] s_jpeg = Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAAIAAgDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAABv/EABcQAAMBAAAAAAAAAAAAAAAAAAAYZKL/xAAVAQEBAAAAAAAAAAAAAAAAAAAGCP/EABYRAAMAAAAAAAAAAAAAAAAAAAAWYv/aAAwDAQACEQMRAD8AeJxFgh14sJp0n//Z");
    private static readonly byte[] s_gif = GifWriter.Solid(8, 8, 10, new Color(1, 0, 0), new Color(0, 1, 0));

    private static long HouseAdCacheFiles(FuzzRun run)
    {
        using var world = FuzzWorld.Open();
        // The three whole files are the starting points for damage, each picked equally often.
        var valid = Gen.OneOf(Gen.Const(s_png), Gen.Const(s_jpeg), Gen.Const(s_gif));
        // The last two kinds put a GIF or JPEG signature before random bytes, so that the input
        // gets past a check of the opening bytes and reaches the code behind it.
        var files = Gen.Frequency<byte[]>(
            (1, valid),
            (5, ByteMutations(valid)),
            // A PNG whose chunks still check out after the edit: the decoder itself gets the damage.
            (3, ByteMutations(Gen.Const(s_png)).Select(RepairPngChecksums)),
            (2, RandomBytes(300)),
            (1, RandomBytes(40).Select(tail => (byte[])[.. "GIF89a"u8, .. tail])),
            (1, RandomBytes(40).Select(tail => (byte[])[0xFF, 0xD8, 0xFF, .. tail])));
        return Sample(run, files, bytes =>
        {
            var complete = CreativeFile.IsComplete(bytes, out var problem);
            var picture = CreativeFile.DecodeImage(bytes, "fuzz");
            // The verdict and the reason must agree: a complete file has no problem text, and an
            // incomplete one has some.
            Assert.Equal(complete, problem.Length == 0);
            // A whole file decodes, a GIF too: well-formed blocks around picture data that does not decode do not make it whole.
            if (complete)
            {
                // This holds in one direction only. A file judged incomplete may still decode, and
                // then just the size limits below apply.
                Assert.NotNull(picture);
            }
            if (picture is not null)
            {
                Assert.True(picture.Width is > 0 and <= CreativeFile.MaxSide && picture.Height is > 0 and <= CreativeFile.MaxSide);
            }
            // Runs on every input, PNG and JPEG bytes included, so refusal with a reason is tested
            // along with decoding. The two limits passed in are the player's own.
            var video = GifVideo.Decode(bytes, VideoPlayer.MaxDecodedBytes, VideoPlayer.MaxFrames, out var error);
            if (video is null)
            {
                Assert.False(string.IsNullOrEmpty(error), "a refused video gives no reason");
            }
            else
            {
                Assert.NotEmpty(video.Frames);
                Assert.Equal(video.Frames.Length, video.FrameEnds.Length);
                // Every frame is a full picture of four bytes per pixel; an 8 by 8 video has
                // frames of 256 bytes.
                Assert.All(video.Frames, f => Assert.Equal(video.Width * video.Height * 4, f.Length));
                Assert.True(video.Length > 0);
            }
            return complete;
        }, Show);
    }

    /// <summary>Rewrites every chunk checksum of what is left of a PNG, so that only its contents are broken.</summary>
    private static byte[] RepairPngChecksums(byte[] bytes)
    {
        // Works on a copy, so the array handed in by the generator stays as it was.
        var b = (byte[])bytes.Clone();
        // Chunks start after the eight-byte PNG signature, which is skipped without being checked.
        var pos = 8;
        // A chunk takes 12 bytes besides its data: four for the length, four for the type and four
        // for the checksum. When fewer are left the walk ends, so a very short input comes back
        // unchanged.
        while (pos + 12 <= b.Length)
        {
            // The length is big-endian. Shifting as uint keeps a high first byte from turning it
            // negative, and long keeps the sum below from overflowing: four bytes of 0xFF give
            // 4294967295.
            var length = (long)((uint)b[pos] << 24 | (uint)b[pos + 1] << 16 | (uint)b[pos + 2] << 8 | b[pos + 3]);
            // A damaged length can reach past the end of the data. The walk stops there, since the
            // next chunk cannot be found; chunks already passed keep their new checksums.
            if (pos + 12 + length > b.Length)
            {
                break;
            }
            // The checksum covers the type and the data but not the length, hence the start at pos
            // + 4. The cast to int cannot lose anything, because the length was just found to fit
            // the array.
            var crc = Crc32(b.AsSpan(pos + 4, 4 + (int)length));
            // For a first chunk with 13 bytes of data, pos is 8, the checksum goes to 29 and the
            // next chunk starts at 33.
            var at = pos + 8 + (int)length;
            (b[at], b[at + 1], b[at + 2], b[at + 3]) = ((byte)(crc >> 24), (byte)(crc >> 16), (byte)(crc >> 8), (byte)crc);
            pos += 12 + (int)length;
        }
        return b;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table. Empty data gives 0.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var d in data)
        {
            crc ^= d;
            for (var k = 0; k < 8; k++)
            {
                // Bits are taken lowest first, so the polynomial is in its reflected form and the
                // register shifts right.
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static long HouseAdFileLinks(FuzzRun run)
    {
        using var world = FuzzWorld.Open();
        // Pieces that are awkward in a path: parent folders, separators of both kinds, an encoded
        // slash, a drive prefix, a null character, numbers that resemble 7 and a name of 130
        // characters.
        var part = Gen.Frequency<string>(
            (4, Gen.OneOf("7", "icon.png", "a.jpg", "..", ".", "", "/", "\\", "%2f", "7a", "07", "x y", "C:", "\u0000", "é.png", ".hidden", "a..b", new string('n', 130))),
            (1, Gen.Char.Array[0, 6].Select(c => new string(c))));
        // Dots are among these characters, so a name such as ".." can come up here too, and not
        // every plain link has to be accepted.
        var plain = Gen.Char["abcXYZ019.-_"].Array[1, 12].Select(c => new string(c));
        var links = Gen.Frequency<string?>(
            (3, plain.Select(name => "7/" + name)),
            (5, part.Array[1, 5].Select(p => string.Join("/", p))),
            (2, part.Array[1, 4].Select(p => string.Concat(p))),
            (1, Gen.Const((string?)null)),
            (1, Gen.String.Select(t => (string?)t)));
        // Made absolute once, for the same project 7 that each call below asks about, so that it
        // can be compared with the folder of the returned path.
        var projectFolder = Path.GetFullPath(OrvoCache.ProjectFolder(7));
        return Sample(run, links, link =>
        {
            var ok = OrvoCache.TryGetPath(7, link, out var path);
            // The yes-or-no check and the path lookup must give the same verdict on every link, or
            // a caller of one would be misled about the other.
            Assert.Equal(OrvoCache.IsSafeLink(7, link), ok);
            if (ok)
            {
                // The file must lie directly in the project's folder, neither above it nor in a
                // folder below.
                Assert.Equal(projectFolder, Path.GetDirectoryName(path));
                var name = link!;
                // The file name must be everything after the first slash, unchanged: "7/icon.png"
                // has to end in "icon.png". This also rules out an accepted link with a second
                // slash, because GetFileName returns only the last part.
                Assert.Equal(name[(name.IndexOf('/') + 1)..], Path.GetFileName(path));
            }
            else
            {
                // A refused link, null included, gives an empty path and not null, so no
                // half-built path reaches the caller.
                Assert.Empty(path);
            }
            return ok;
        }, link => link is null ? "null" : Show(link));
    }
}
