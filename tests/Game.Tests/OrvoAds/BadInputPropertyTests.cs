/*
 * Feeds random and damaged input to three parts of the house ad service: the reader of project
 * list replies, the catalogue built over a file cache, and the judge and decoder of creative
 * files. CsCheck generators build the input by mixing good samples with mutated ones and plain
 * junk, and each property fails on any exception as well as on a broken rule. The catalogue test
 * runs a whole cycle per sample: it writes the cache, configures a service, checks its lists,
 * shows every kind, checks the live views and tears everything down. Fixed good cases or a count
 * of useful samples follow the sampling, so that a service which refuses everything cannot pass.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;
using Game.Tests.Fuzz;

namespace Game.Tests.OrvoAds;

/// <summary>
/// The service against replies of any shape and creative files of any content: nothing is thrown
/// out of a step, the catalogue it builds holds together, no file goes outside its project's
/// folder, and no view is ever filled with a picture that is not there.
/// </summary>
public sealed class BadInputPropertyTests : HouseAdsTestBase
{
    // Tiny creatives of each format, made for these tests (8×8 pixels).
    private static readonly byte[] s_png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAIAAABLbSncAAAAIUlEQVQI12P8z4AdsNxmUMEucQeXxG0GVVrrYGRgwO5gAIMjCBiJMmXPAAAAAElFTkSuQmCC");
    private static readonly byte[] s_jpeg = Convert.FromBase64String("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAAIAAgDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAABv/EABcQAAMBAAAAAAAAAAAAAAAAAAAYZKL/xAAVAQEBAAAAAAAAAAAAAAAAAAAGCP/EABYRAAMAAAAAAAAAAAAAAAAAAAAWYv/aAAwDAQACEQMRAD8AeJxFgh14sJp0n//Z");
    private static readonly byte[] s_gif = GifWriter.Solid(8, 8, 10, new Color(1, 0, 0), new Color(0, 1, 0));

    public BadInputPropertyTests()
    {
        // Thousands of expected warnings and error lines cost time only.
        SharedUtils.EnableLogs = false;
    }

    // ---- replies ---------------------------------------------------------------------------

    private const string GoodProjectList =
        "{\"Data\":[{\"Id\":1002},{\"Id\":1003}]}\n{\"Data\":[{\"Project\":1002,\"PromoMessage\":\"Ride!\"},{\"Project\":1003,\"PromoMessage\":\"Drive!\"}]}";

    /// <summary>
    /// JSON punctuation, digits, white space and the letters that spell Id, Project and Data, so
    /// random strings come closer to a real reply than arbitrary text would.
    /// </summary>
    private const string Alphabet = "{}[]\":,.-+0123456789 IdProjectDaNul\\\n\r\tx\u00e9";

    /// <summary>
    /// `Token` picks from this list by the step's span modulo its length: a span of 3 inserts
    /// "PromoMessage" with its quotes. Only kind 6 takes a token, and `s_mutation` makes that kind
    /// by turning a drawn 4 into 6. Changing the order changes what a given span inserts.
    /// </summary>
    private static readonly string[] s_tokens =
    [
        "\"Data\"", "\"Id\"", "\"Project\"", "\"PromoMessage\"", "null", "[", "]", "{", "}", ",", ":", "\n", "\"\"", "2147483648",
        "-1", "1.5", "true", "No Promo Message Synced", "Failed", "\"Ids\"", "\"IdProject\"", "[null]",
    ];

    /// <summary>Cuts, insertions, overwrites and truncations; kind 6 inserts one of the reply tokens.</summary>
    private static readonly Gen<(int Kind, int At, int Span, char Char)> s_mutation =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, 10_000], Gen.Int[1, 10], Gen.Char[Alphabet]).Select(m => (m.Item1 == 4 ? 6 : m.Item1, m.Item2, m.Item3, m.Item4));

    /// <summary>An edit that does not fit where it lands is skipped.</summary>
    private static string? Token((int Kind, int At, int Span, char Char) step) => step.Kind == 6 ? s_tokens[step.Span % s_tokens.Length] : null;

    /// <summary>
    /// The weights add up to 12: about 8 replies in 12 are the good one with up to five edits,
    /// which keeps many of them close to the border between read and refused. The unchanged reply
    /// has a weight of 1, and the last two choices are short strings from the alphabet and
    /// arbitrary text.
    /// </summary>
    private static readonly Gen<string> s_projectReplies = Gen.Frequency<string>(
        (1, Gen.Const(GoodProjectList)),
        (8, FuzzInputs.Mutations(Gen.Const(GoodProjectList), s_mutation, maxSteps: 5, Token)),
        (2, Gen.Char[Alphabet].Array[0, 80].Select(c => new string(c))),
        (1, Gen.String));

    [Fact]
    public void A_project_list_reply_of_any_shape_is_read_or_refused_never_thrown()
    {
        s_projectReplies.Sample(reply =>
        {
            var read = global::OrvoAds.TryReadProjectList(reply, out var ids, out var messages, out _);
            if (!read)
            {
                // A refused reply only had to be refused without an exception, so nothing more is
                // checked.
                return;
            }
            // An accepted reply needs both parts: the first line holds the ids and the second the
            // messages.
            var lines = reply.Split('\n');
            Assert.True(lines.Length >= 2);
            // This text anywhere in a reply must lead to a refusal, even when both lines are valid
            // JSON.
            Assert.DoesNotContain("No Promo Message Synced", reply, StringComparison.Ordinal);
            // What was read is exactly what an independent reader finds under "Data".
            Assert.Equal(Ints(lines[0].Replace("Id", "Project", StringComparison.Ordinal)), ids);
            // Messages are compared by number only: each record that is not null gives one
            // message, even without a "Project". The ids above are compared by value, after "Id"
            // is renamed so that the same helper can read the first line.
            Assert.Equal(Ints(lines[1]).Length, messages.Length);
        }, iter: 3000);

        // The untouched reply must be accepted with its exact values; otherwise a reader that
        // refused everything would pass the sampling above.
        Assert.True(global::OrvoAds.TryReadProjectList(GoodProjectList, out var good, out var promo, out _));
        Assert.Equal([1002, 1003], good);
        Assert.Equal(["Ride!", "Drive!"], promo.Select(p => p.PromoMessage));
    }

    // The "Project" of every object under "Data" (0 when it has none); the records the service took.
    private static int[] Ints(string line)
    {
        // Parsing throws on malformed JSON, so a reply that the service accepted but this reader
        // cannot parse fails the sample.
        using var doc = JsonDocument.Parse(line);
        // A missing "Data" and a null "Data" both count as an empty list.
        if (!doc.RootElement.TryGetProperty("Data", out var data) || data.ValueKind == JsonValueKind.Null)
        {
            return [];
        }
        // Null elements are dropped, while an object without "Project" stays as 0. The cast cuts
        // off fractions, so [{"Project":1.5},{},null] gives [1, 0]. A number outside the range of
        // int throws, which fails the sample if the service had accepted it.
        return data.EnumerateArray().Where(e => e.ValueKind != JsonValueKind.Null)
            .Select(e => e.TryGetProperty("Project", out var p) ? (int)p.GetDecimal() : 0).ToArray();
    }

    // ---- catalogues ------------------------------------------------------------------------

    private static readonly string[] s_names = ["icon.png", "a.jpg", "v.gif", "x.png"];

    /// <summary>
    /// Styles 10 and 11 of the twelve in `s_entries` take their link from here. The last link is an
    /// ordinary one for project 2, and so foreign to entries of other projects. This array and
    /// `s_names` must stay above `s_entries`: static fields are initialised in textual order, and
    /// its initialiser reads both lengths.
    /// </summary>
    private static readonly string[] s_unsafeLinks =
    [
        "../1/icon.png", "1/../2/x.png", "/1/icon.png", "C:\\1\\icon.png", "1\\icon.png", "1/sub/a.jpg",
        "1/.x.png", "1/..", "2/../../x", "1/a%2f.png", "01/icon.png", "1/", "/", "1/ a.png", "\u0000/x", "2/icon.png",
    ];

    /// <summary>Mostly a file of the entry's own project, now and then none, an unsafe one, another project's or junk.</summary>
    private static readonly Gen<CrossPromoURL> s_entries = Gen.Select(
        Gen.Int[0, 4],
        Gen.Frequency<int>((8, Gen.OneOf(1, 2, 4, 7)), (2, Gen.OneOf(-1, 0, 3, 5, 6, 8, 99))),
        Gen.Int[0, 11],
        Gen.Int[0, s_names.Length - 1],
        Gen.Int[0, s_unsafeLinks.Length - 1],
        Gen.String,
        (project, kind, style, name, unsafeLink, junk) => new CrossPromoURL
        {
            Project = project,
            AdType = kind,
            FileLink = style switch
            {
                < 7 => project.ToString(CultureInfo.InvariantCulture) + "/" + s_names[name],
                7 => null,
                8 => "",
                9 => junk,
                _ => s_unsafeLinks[unsafeLink],
            },
            Name = style == 3 ? null : "Game " + project,
            DownloadLink = style == 4 ? "javascript:void(0)" : "https://store.example/" + project,
        });

    /// <summary>
    /// Up to five ids, possibly none and possibly repeated, so one project can hold several
    /// positions. Ids 1 to 3 get a cache folder from `WriteCache`; 0 and 4 get none.
    /// </summary>
    private static readonly Gen<int[]> s_projectIds = Gen.Frequency<int>((6, Gen.Int[1, 3]), (1, Gen.OneOf(0, 4))).Array[0, 5];

    /// <summary>Cache contents: a whole creative, a damaged one, or garbage.</summary>
    private static readonly Gen<byte[]> s_files = Gen.Frequency<byte[]>(
        (3, Gen.OneOf(Gen.Const(s_png), Gen.Const(s_jpeg), Gen.Const(s_gif))),
        (4, Gen.Select(Gen.OneOf(Gen.Const(s_png), Gen.Const(s_jpeg), Gen.Const(s_gif)), Gen.Int[0, 400], Gen.Int[0, 3], Gen.Byte,
            (whole, at, how, b) => Damage(whole, at, how, b))),
        (1, Gen.Byte.Array[0, 64]));

    /// <summary>
    /// Damages a copy in one of four ways: cut off at the position, one byte changed, one byte
    /// inserted, or emptied. The changed byte is XORed with `value | 1`, which is never zero, so it
    /// really differs; a value of 0 flips the lowest bit.
    /// </summary>
    private static byte[] Damage(byte[] whole, int at, int how, byte value)
    {
        // Wraps the position into the file, so position 400 in a 150-byte file becomes 100. The
        // array must not be empty, or the remainder would divide by zero.
        var i = at % whole.Length;
        return how switch
        {
            0 => whole[..i],
            1 => whole.Select((x, k) => k == i ? (byte)(x ^ (value | 1)) : x).ToArray(),
            2 => [.. whole[..i], value, .. whole[i..]],
            _ => [],
        };
    }

    [Fact]
    public void Any_catalogue_over_any_cache_builds_consistent_lists_and_shows_only_whole_pictures()
    {
        // A loopback address keeps any download that the requests start on this machine; the
        // pictures have to come from the cache.
        OrvoURLs.AD_BASE = "http://127.0.0.1:9/";
        // Where the unsafe links would lead: the cache root itself and the folder above it.
        var outside = new[] { DataFolder, Directory.GetParent(DataFolder)!.FullName }
            .SelectMany(folder => new[] { "x", "x.png", "icon.png", "a.jpg", "v.gif", ".x.png" }.Select(name => Path.Combine(folder, name)))
            .Where(path => !File.Exists(path))
            .ToArray();
        var samplesWithViews = 0;

        Gen.Select(s_projectIds, s_entries.Array[0, 14], s_files.Array[3]).Sample((ids, entries, files) =>
        {
            // The same twelve files are overwritten for each sample, so nothing an earlier sample
            // cached under these names is carried over.
            WriteCache(files);
            var orvo = NewService();
            // No fetch of its own: the test hands it the catalogue.
            orvo.startInitialized = true;
            try
            {
                orvo.Configure(ids, [new PromoText { Project = 1, PromoMessage = "Play!" }], entries);
                CheckLists(orvo, ids, entries);
                ShowEverything(orvo);
                if (CheckViews(orvo) > 0)
                {
                    samplesWithViews++;
                }
            }
            finally
            {
                // Teardown runs even when a check fails, because CsCheck runs the property again
                // to find a smaller failing case. A view left alive would be found by `CheckViews`
                // in the next sample and counted there.
                foreach (AdTypes kind in Enum.GetValues<AdTypes>())
                {
                    orvo.DestroyAd(kind);
                }
                SceneObject.Destroy(orvo.SceneObject);
                Host.Step();
            }
            foreach (var dir in Directory.GetDirectories(DataFolder))
            {
                // Only folders with a whole number for a name, or "resources", may exist here; a
                // link that made a folder such as "sub" at this level would fail.
                Assert.True(int.TryParse(Path.GetFileName(dir), out _) || Path.GetFileName(dir) == "resources", dir);
            }
        }, iter: 200, threads: 1); // one engine, one thread: the samples run one after another

        // Files that existed before the sampling were filtered out, so one found now appeared
        // while it ran.
        Assert.All(outside, path => Assert.False(File.Exists(path), path));
        // The generators must reach catalogues that do show something, or the property says little.
        Assert.True(samplesWithViews > 20, $"only {samplesWithViews} samples showed a view");
    }

    /// <summary>
    /// Fills folders 1 to 3 with the four names, sharing out the given files in turn. With three
    /// files, project 1 gets files[1] as icon.png and project 3 gets files[0]. Content ignores the
    /// extension, so a .png name may well hold a GIF.
    /// </summary>
    private void WriteCache(byte[][] files)
    {
        for (var p = 1; p <= 3; p++)
        {
            var folder = Path.Combine(DataFolder, p.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            for (var n = 0; n < s_names.Length; n++)
            {
                File.WriteAllBytes(Path.Combine(folder, s_names[n]), files[(p + n) % files.Length]);
            }
        }
    }

    /// <summary>
    /// Checks the lists against the raw entries. A list holds positions in `ids`, not project ids:
    /// with ids [2, 3], position 1 means project 3.
    /// </summary>
    private static void CheckLists(global::OrvoAds orvo, int[] ids, CrossPromoURL[] entries)
    {
        // One record per id in the given order, repeats included; the positions in the lists
        // depend on this.
        Assert.Equal(ids, orvo.adData.Select(d => d.project));
        // Both names must lead to the same list object, so the table below checks it once, under
        // `VideoAds`.
        Assert.Same(orvo.VideoAds, orvo.NativeVideoAds);
        foreach (var (list, fileKinds) in new[]
        {
            (orvo.IconAds, new[] { 1 }), (orvo.BannerAds, new[] { 1 }), (orvo.InterstitialAds, new[] { 2 }), (orvo.NativeAds, new[] { 2 }),
            (orvo.InterstitialVideoAds, new[] { 7 }), (orvo.VideoAds, new[] { 4 }),
        })
        {
            Assert.Equal(list.Count, list.Distinct().Count());
            foreach (var position in list)
            {
                // With no ids the upper bound is -1, so any position at all fails and the lists
                // have to be empty.
                Assert.InRange(position, 0, ids.Length - 1);
                var project = ids[position];
                // Listed only for a link of its kind that names a file in its own folder.
                Assert.Contains(entries, e => e.Project == project && fileKinds.Contains(e.AdType) && OrvoCache.IsSafeLink(project, e.FileLink));
            }
        }
    }

    private static void ShowEverything(global::OrvoAds orvo)
    {
        // Every kind asked for first: the start-up chain stops at the first kind without projects.
        foreach (var request in new Action[] { orvo.RequestIconAd, orvo.RequestBanneAd, orvo.RequestInterstitialAd, orvo.RequestInterstitialVideoAd, orvo.RequestVideoAd, orvo.RequestNativeAd, orvo.RequestNativeVideoAd })
        {
            request();
        }
        // No result is checked here: a show may find nothing to display, but it must not throw.
        orvo.ShowIconAd();
        orvo.ShowBannerAd();
        orvo.ShowInterstitialAd();
        orvo.ShowInterstitialVideoAd();
        orvo.ShowVideoAd();
        orvo.ShowNativeAd();
        orvo.ShowNativeVideoAd();
        orvo.ShowNativeAdWithPosition(10f, 10f);
        orvo.ShowVideoWithPosition(20f, 20f);
        // A second round of requests, made while the views from the shows above are still live.
        foreach (var request in new Action[] { orvo.RequestIconAd, orvo.RequestBanneAd, orvo.RequestInterstitialAd, orvo.RequestInterstitialVideoAd, orvo.RequestVideoAd, orvo.RequestNativeAd, orvo.RequestNativeVideoAd })
        {
            request();
        }
        // Runs one past each end: with three records the indexes are -1 to 3, and even the two
        // outside must give a text object instead of null or an exception.
        for (var i = -1; i <= orvo.adData.Count; i++)
        {
            Assert.NotNull(orvo.GetPromoText(i));
        }
    }

    /// <summary>Every live view's pictures are there; returns how many views are live.</summary>
    private static int CheckViews(global::OrvoAds orvo)
    {
        // The pattern also fails for a null texture, so a missing picture and one of zero size are
        // caught alike.
        static void Whole(Texture2D? t) => Assert.True(t is { Width: > 0, Height: > 0 }, "a view shows a picture that is not there");

        var views = 0;
        foreach (var v in SceneObject.FindObjectsOfType<OrvoAdsIcon>())
        {
            Whole(v.Components.Icon!.Texture);
            views++;
        }
        foreach (var v in SceneObject.FindObjectsOfType<OrvoAdsBanner>())
        {
            Whole(v.Components.Icon!.Texture);
            views++;
        }
        foreach (var v in SceneObject.FindObjectsOfType<OrvoAdsInterstitial>())
        {
            Whole(v.Components.Icon!.Texture);
            Whole(v.Components.AdImage!.Texture);
            views++;
        }
        foreach (var v in SceneObject.FindObjectsOfType<OrvoAdsNative>())
        {
            Whole(v.Components.Icon!.Texture);
            Whole(v.Components.AdImage!.Texture);
            views++;
        }
        foreach (var v in SceneObject.FindObjectsOfType<OrvoAdsNativeVideo>())
        {
            Whole(v.Components.Icon!.Texture);
            views++;
        }
        // The two plain video kinds are only counted; their pictures are not checked here.
        views += SceneObject.FindObjectsOfType<OrvoAdsVideo>().Count + SceneObject.FindObjectsOfType<OrvoAdsInterstitialVideo>().Count;
        return views;
    }

    // ---- creative files --------------------------------------------------------------------

    [Fact]
    public void A_creative_file_of_any_content_is_judged_without_throwing_and_only_whole_ones_decode()
    {
        // Mostly the creatives and damaged copies used for the cache, with some arbitrary bytes of
        // up to 2000 in length.
        Gen.Frequency<byte[]>((6, s_files), (1, Gen.Byte.Array[0, 2000])).Sample(bytes =>
        {
            var complete = CreativeFile.IsComplete(bytes, out var problem);
            // Decoding is tried on incomplete files too. A complete file must decode, but an
            // incomplete one may or may not: it needs a stated problem, and any picture it still
            // gives must have a size.
            var picture = CreativeFile.DecodeImage(bytes, "t");
            if (complete)
            {
                Assert.Empty(problem);
                Assert.NotNull(picture);
            }
            else
            {
                Assert.NotEmpty(problem);
            }
            if (picture is not null)
            {
                Assert.True(picture.Width > 0 && picture.Height > 0);
            }
        }, iter: 4000);

        // The whole samples must pass and slightly shortened ones fail. A JPEG closes with a
        // two-byte end marker, so cutting two bytes takes away only that; the PNG loses a single
        // byte.
        Assert.True(CreativeFile.IsComplete(s_png, out _));
        Assert.True(CreativeFile.IsComplete(s_jpeg, out _));
        Assert.True(CreativeFile.IsComplete(s_gif, out _));
        Assert.False(CreativeFile.IsComplete(s_jpeg[..^2], out _));
        Assert.False(CreativeFile.IsComplete(s_png[..^1], out _));
    }
}
