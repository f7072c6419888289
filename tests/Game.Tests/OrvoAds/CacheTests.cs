/*
 * Exercises the on-disk cache of ad creatives: when a cached file is reused, what the cleanup
 * deletes from the data folder, and what becomes of damaged, oversized, slow or badly linked
 * files. Tests either start the service against the local ad server with StartHouseAds, or build
 * one with NewService and hand it a catalogue or project list directly. Outcomes are read from the
 * readiness flags, the count of creative downloads, the log and the files left on disk. Downloads
 * finish over later steps, so tests wait for them before judging. Handlers put on the service's
 * static events are removed again at the end of the test.
 */
using Engine;
using MakerService.Faults;
using MakerService.HouseAds;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

namespace Game.Tests.OrvoAds;

/// <summary>The creative cache: its 168-hour freshness, the cleanup of old projects, and what a bad or unsafe file becomes.</summary>
public sealed class CacheTests : HouseAdsTestBase
{
    /// <summary>
    /// The limit is exclusive: 167.99 hours is still fresh, while exactly 168 (seven days) is
    /// stale.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(167, false)]
    [InlineData(167.99, false)]
    [InlineData(168, true)]
    [InlineData(500, true)]
    public void A_cached_file_is_used_until_it_is_168_hours_old_and_then_fetched_again(double ageHours, bool fetchedAgain)
    {
        var orvo = StartHouseAds();
        var icon = orvo.adData[orvo.IconAds[orvo.currentIcon]].iconFileLink!;
        var before = CreativeGets;
        // The clock is moved instead of the file, because age counts from the file's creation
        // time.
        Now = File.GetCreationTimeUtc(CachePath(icon)).AddHours(ageHours);

        orvo.RequestIconAd();

        // A fresh file makes the icon ready inside the request call itself, whereas a stale one
        // leaves the flag false until the download arrives. At 167 hours the flag is true here and
        // the download count stays put; at 168 it is false and the count rises by one.
        Assert.Equal(!fetchedAgain, orvo.isIconAdReady);
        Assert.True(StepUntilAnswered(() => orvo.isIconAdReady));
        Assert.Equal(fetchedAgain ? before + 1 : before, CreativeGets);
        // The global prefix is needed because this namespace also ends in OrvoAds and would hide
        // the class of that name.
        Assert.Equal(global::OrvoAds.IsFileFresh(ageHours), !fetchedAgain);
    }

    [Fact]
    public void A_second_start_with_the_cache_fresh_makes_no_download()
    {
        StartHouseAds(seed: 5);
        var first = CreativeGets;
        // Without this, a first start that downloaded nothing would make the later equality pass
        // for no reason.
        Assert.True(first > 0);

        // The next start of the game: a new service over the same cache, the same draw.
        var second = NewService(seed: 5);
        second.Initialize();
        WaitForAllKinds(second);

        Assert.Equal(first, CreativeGets);
        // The catalogue is still requested once per start; only the creatives come from disk.
        Assert.Equal(2, HouseAdServer.Count(HouseAdEndpoint.AdUrls));
    }

    [Fact]
    public void With_every_file_fresh_the_whole_prefetch_completes_inside_the_configuration()
    {
        var orvo = NewService();
        Cache("1002/icon.png");
        Cache("1002/interstitial-1.png");
        Cache("1002/video.gif");
        Cache("1002/interstitial-video.gif");
        var completions = 0;
        // The delegate is kept in a variable so that the very same handler can be taken off again;
        // the event is static and would otherwise hold it after the test.
        global::OrvoAds.OnAdRequestInitComplete count = () => completions++;
        global::OrvoAds.OnAdRequestInitCompleted += count;

        orvo.Configure([1002], [],
        [
            Entry(1002, 1, "1002/icon.png"), Entry(1002, 2, "1002/interstitial-1.png"),
            Entry(1002, 4, "1002/video.gif"), Entry(1002, 7, "1002/interstitial-video.gif"),
        ]);

        // No step has run since Configure, so cached files must complete the prefetch
        // synchronously.
        Assert.True(AllReady(orvo), Readiness(orvo));
        Assert.False(orvo.InitRequest);
        Assert.Equal(-1, orvo.requestIndex);
        Assert.Empty(orvo.RequestQueues);
        Assert.True(completions >= 7, $"{completions} completions");
        // One step gives any download queued by mistake the chance to reach the server before the
        // count is read.
        Host.Step();
        Assert.Equal(0, CreativeGets);
        global::OrvoAds.OnAdRequestInitCompleted -= count;
    }

    /// <summary>A folder directly in the data folder holding one cached creative, as a download leaves it.</summary>
    private string CachedFolder(string name)
    {
        var folder = Path.Combine(DataFolder, name);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "icon.png"), Shipped("1002/icon.png"));
        return folder;
    }

    /// <summary>
    /// A name goes only if it is the plain decimal form of a non-negative int that is not a current
    /// project. Ordinary int parsing would also accept "+5", " 12", "12 " and "007", so the text
    /// itself has to match. 2147483647 is the largest int and goes; 2147483648 is one past it and
    /// stays. 1002 stays because it is in the current list.
    /// </summary>
    [Theory]
    [InlineData("42", true)]
    [InlineData("0", true)]
    [InlineData("2147483647", true)]
    [InlineData("1002", false)]
    [InlineData("+5", false)]
    [InlineData(" 12", false)]
    [InlineData("12 ", false)]
    [InlineData("-3", false)]
    [InlineData("007", false)]
    [InlineData("00", false)]
    [InlineData("2147483648", false)]
    [InlineData("42a", false)]
    public void Only_a_folder_named_exactly_as_an_old_project_id_goes(string name, bool deleted)
    {
        var folder = CachedFolder(name);
        var orvo = NewService();
        orvo.projects = [1002, 1003];

        orvo.CleanExtraAds();

        // File and folder are checked separately, so a folder that stays must also keep its
        // contents.
        Assert.Equal(!deleted, File.Exists(Path.Combine(folder, "icon.png")));
        Assert.Equal(!deleted, Directory.Exists(folder));
    }

    /// <summary>
    /// One foreign entry keeps the whole folder, creatives included. Each text must equal a case
    /// label in the test below; an unmatched one would leave the folder empty and behave like
    /// "nothing".
    /// </summary>
    public static TheoryData<string, bool> FolderContents() => new()
    {
        { "nothing", true },
        { "creatives", true },
        { "a creative and a download cut short", true },
        { "a text file", false },
        { "a creative and a text file", false },
        { "a creative and a folder", false },
        { "a creative and a hidden file", false },
        { "an empty file", false },
        { "a picture under a name the cache never gives", false },
        { "a link to a creative elsewhere", false },
    };

    [Theory]
    [MemberData(nameof(FolderContents))]
    public void An_old_project_folder_goes_only_when_it_holds_nothing_but_files_the_cache_writes(string contents, bool deleted)
    {
        var folder = Path.Combine(DataFolder, "42");
        Directory.CreateDirectory(folder);
        void Put(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(folder, name), bytes);
        var icon = Shipped("1002/icon.png");
        var elsewhere = Path.Combine(DataFolder, "elsewhere.png");
        switch (contents)
        {
            case "nothing":
                break;
            case "creatives":
                Put("icon.png", icon);
                Put("interstitial-2.jpg", Shipped("1002/interstitial-2.jpg"));
                Put("video.gif", Shipped("1002/video.gif"));
                break;
            case "a creative and a download cut short":
                Put("icon.png", icon);
                // A dot, the creative's name and ".tmp" mark an unfinished download, which counts
                // as the cache's own even though the image is cut to 100 bytes. The hidden
                // ".directory" file further down does not.
                Put(".video.gif.tmp", Shipped("1002/video.gif")[..100]);
                break;
            case "a text file":
                Put("notes.txt", "my notes"u8.ToArray());
                break;
            case "a creative and a text file":
                Put("icon.png", icon);
                Put("notes.txt", "my notes"u8.ToArray());
                break;
            case "a creative and a folder":
                Put("icon.png", icon);
                Directory.CreateDirectory(Path.Combine(folder, "photos"));
                break;
            case "a creative and a hidden file":
                Put("icon.png", icon);
                Put(".directory", "[Desktop Entry]"u8.ToArray());
                break;
            case "an empty file":
                // The name is one the cache uses, but a file with no bytes is no creative, so the
                // name alone does not condemn the folder.
                Put("icon.png", []);
                break;
            case "a picture under a name the cache never gives":
                Put("holiday photo.png", icon);
                // The reverse case: the bytes are a real picture, but the name is not one the
                // cache writes.
                break;
            case "a link to a creative elsewhere":
                File.WriteAllBytes(elsewhere, icon);
                // The link has a cache name and leads to a valid picture, yet it must keep the
                // folder, and its target must stay unchanged.
                File.CreateSymbolicLink(Path.Combine(folder, "icon.png"), elsewhere);
                break;
        }
        // Sorted, because the file system promises no order. Comparing the full listing afterwards
        // shows that a kept folder was not partly emptied.
        var before = Directory.GetFileSystemEntries(folder).Order().ToArray();
        var orvo = NewService();
        orvo.projects = [1002];

        orvo.CleanExtraAds();

        Assert.Equal(!deleted, Directory.Exists(folder));
        if (!deleted)
        {
            Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order().ToArray());
        }
        if (contents == "a link to a creative elsewhere")
        {
            Assert.Equal(icon, File.ReadAllBytes(elsewhere));
        }
    }

    [Fact]
    public void The_cleanup_leaves_files_other_folders_and_folders_that_are_links_alone()
    {
        foreach (var folder in new[] { "saves", "Documents" })
        {
            Directory.CreateDirectory(Path.Combine(DataFolder, folder));
            File.WriteAllBytes(Path.Combine(DataFolder, folder, "icon.png"), Shipped("1002/icon.png"));
        }
        File.WriteAllText(Path.Combine(DataFolder, "43"), "a file named like a project");
        // A folder that is a link to somewhere else, holding only what looks like the cache's:
        // the game never makes such a link, so neither it nor what it points at is touched.
        var outside = Path.Combine(DataFolder, "..", "outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(outside, "icon.png"), Shipped("1002/icon.png"));
        Directory.CreateSymbolicLink(Path.Combine(DataFolder, "44"), outside);
        // A real old project folder serves as the control: its removal proves the cleanup ran, so
        // the survival of everything else means something.
        var old = CachedFolder("45");
        try
        {
            var orvo = NewService();
            orvo.projects = [1002, 1003];
            orvo.CleanExtraAds();

            Assert.False(Directory.Exists(old));
            // LinkTarget is null for anything but a link, so this shows that the link itself is
            // still there, not merely the folder it points at.
            Assert.NotNull(new DirectoryInfo(Path.Combine(DataFolder, "44")).LinkTarget);
            Assert.True(File.Exists(Path.Combine(outside, "icon.png")));
            Assert.True(File.Exists(Path.Combine(DataFolder, "saves", "icon.png")));
            Assert.True(File.Exists(Path.Combine(DataFolder, "Documents", "icon.png")));
            Assert.True(File.Exists(Path.Combine(DataFolder, "43")));
        }
        finally
        {
            // This folder lies beside the data folder, not in it, so the test removes it itself,
            // even when an assertion fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// With an empty project list every numbered folder would look old, so the cleanup must not act
    /// on one. The service still counts as initialized and logs that no ids came.
    /// </summary>
    [Fact]
    public void A_catalogue_that_names_no_project_deletes_no_folder()
    {
        var folder = CachedFolder("42");
        var orvo = NewService();

        orvo.Configure([], [], []);

        Assert.True(orvo.isInitialized);
        Assert.True(File.Exists(Path.Combine(folder, "icon.png")));
        Assert.True(Logged("Yieldcraft: No Ids Fetched. Please check the server"));
    }

    [Fact]
    public void A_project_folder_that_is_a_link_is_neither_written_into_nor_read_through()
    {
        var outside = Path.GetFullPath(Path.Combine(DataFolder, "..", "outside-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(outside);
        var theirs = Path.Combine(outside, "icon.png");
        File.WriteAllBytes(theirs, [1, 2, 3]);
        Directory.CreateSymbolicLink(OrvoCache.ProjectFolder(77), outside);
        try
        {
            // Resolving, reading and writing are each tried. The paths for reading and writing are
            // joined by hand, so those two must notice the linked folder themselves instead of
            // relying on TryGetPath.
            Assert.False(OrvoCache.TryGetPath(77, "77/icon.png", out _));
            Assert.Null(OrvoCache.TryRead(Path.Combine(OrvoCache.ProjectFolder(77), "icon.png")));
            Assert.False(OrvoCache.TryWrite(Path.Combine(OrvoCache.ProjectFolder(77), "icon.png"), [9, 9], out var error));
            // A new name is tried as well as an existing one, since creating a file through the
            // link would be as wrong as overwriting one.
            Assert.False(OrvoCache.TryWrite(Path.Combine(OrvoCache.ProjectFolder(77), "new.png"), [9, 9], out _));
            Assert.NotEmpty(error);

            Assert.Equal(new[] { theirs }, Directory.GetFiles(outside));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(theirs));
            // A real folder of the same project is used as before.
            Directory.Delete(OrvoCache.ProjectFolder(77));
            // The delete above is not recursive and removes only the link, so the outside folder
            // is still there for the final cleanup.
            Directory.CreateDirectory(OrvoCache.ProjectFolder(77));
            Assert.True(OrvoCache.TryGetPath(77, "77/icon.png", out var path));
            Assert.True(OrvoCache.TryWrite(path, [4], out _));
            Assert.Equal(new byte[] { 4 }, OrvoCache.TryRead(path));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void The_cleanup_runs_when_the_catalogue_arrives_before_any_prefetch()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, "999"));
        var deletedBeforeFirstDownload = false;
        // The order is captured inside the event, at the moment initialization is announced. A
        // check after the start returned could not tell whether the folder went before or after
        // the first download.
        global::OrvoAds.OnAdsInitialize check = () => deletedBeforeFirstDownload = !Directory.Exists(Path.Combine(DataFolder, "999")) && CreativeGets == 0;
        global::OrvoAds.OnAdsInitialized += check;

        StartHouseAds(waitForAllKinds: false);

        Assert.True(deletedBeforeFirstDownload);
        global::OrvoAds.OnAdsInitialized -= check;
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("cut")]
    [InlineData("not an image")]
    public void A_broken_cached_file_counts_as_missing_and_is_fetched_again(string damage)
    {
        var orvo = StartHouseAds();
        var icon = orvo.adData[orvo.IconAds[orvo.currentIcon]].iconFileLink!;
        var good = File.ReadAllBytes(CachePath(icon));
        // The clock is left alone, so it is the content and not the age that must cause the new
        // fetch. The cut file keeps a valid image header and loses its second half; the HTML text
        // was never an image.
        File.WriteAllBytes(CachePath(icon), damage switch
        {
            "empty" => [],
            "cut" => good[..(good.Length / 2)],
            _ => "<html>not found</html>"u8.ToArray(),
        });
        var before = CreativeGets;

        // Showing is what discovers the damage: nothing appears this time, and the same call sets
        // off the replacement download, as no request is made here.
        orvo.ShowIconAd();

        Assert.Null(orvo.iconAdPrefab);
        // The flag alone could still be true from the start, so the wait also requires exactly one
        // more download.
        Assert.True(StepUntilAnswered(() => orvo.isIconAdReady && CreativeGets == before + 1));
        Assert.Equal(good, File.ReadAllBytes(CachePath(icon)));
        orvo.ShowIconAd();
        Assert.NotNull(orvo.iconAdPrefab);
        Assert.NotNull(orvo.icon);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("garbage")]
    public void A_cut_or_foreign_download_is_not_kept_and_the_kind_stays_not_ready(string damage)
    {
        var data = Path.Combine(DataFolder, "service-data");
        // The server's data is copied first, so that damaging the icon leaves the shipped files
        // intact for other tests.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Data"), data);
        var bad = Path.Combine(data, "orvoads", "ads", "1002", "icon.png");
        var good = File.ReadAllBytes(bad);
        // Both still start as a PNG, so the service serves them.
        File.WriteAllBytes(bad, damage == "cut" ? good[..(good.Length - 20)] : [.. good[..8], .. Enumerable.Repeat((byte)0x89, 400)]);
        using var maker = MakerService.MakerServiceHost.Start(new MakerService.MakerServiceOptions { DataPath = data });
        OrvoWorks.AdWeave.AWSettings.Instance.WebServiceURL = maker.BaseUrl;
        var orvo = NewService();
        orvo.Configure([1002], [], [Entry(1002, 1, "1002/icon.png")]);
        OrvoURLs.AD_BASE = maker.BaseUrl + "orvoads/ads/";
        orvo.RequestIconAd();

        // Either message is accepted for either kind of damage; what matters is that the download
        // is rejected and leaves no file.
        Assert.True(StepUntilAnswered(() => Logged("Yieldcraft: Ads download Failed.The image is truncated or damaged")
            || Logged("Yieldcraft: Ads download Failed.The file is not a PNG, JPEG or GIF file")));
        Assert.False(File.Exists(CachePath("1002/icon.png")));
        Assert.False(orvo.isIconAdReady);
    }

    [Fact]
    public void A_download_past_the_size_cap_or_the_time_limit_is_not_kept()
    {
        var orvo = StartHouseAds(waitForAllKinds: false);
        // All prefetching has to finish before the file is deleted, or a download still under way
        // could put it back.
        WaitForAllKinds(orvo);
        var icon = orvo.adData[orvo.IconAds[0]].iconFileLink!;
        // With a fresh copy on disk the request would be served from the cache and never meet the
        // limits.
        File.Delete(CachePath(icon));

        orvo.MaxCreativeBytes = 1000;
        orvo.RequestIconAd();
        Assert.True(StepUntilAnswered(() => Logged("Yieldcraft: Ads download Failed.Response body is larger than the size cap of 1000 bytes")));
        Assert.False(File.Exists(CachePath(icon)));

        // The cap goes up to 16,777,216 bytes so that only the one-second time limit can end the
        // next, slowed download.
        orvo.MaxCreativeBytes = 1 << 24;
        orvo.DownloadTimeoutSeconds = 1;
        HouseAdServer.Set(HouseAdEndpoint.Creative, Fault.Slow(4000));
        orvo.RequestIconAd();
        Assert.True(StepUntilAnswered(() => Logged("Yieldcraft: Ads download Failed.Request timeout")));
        Assert.False(File.Exists(CachePath(icon)));
        Assert.False(orvo.isIconAdReady);
    }

    /// <summary>
    /// A link must be the entry's own project id, one forward slash and a plain file name. The rows
    /// break this by climbing out, absolute or network paths, subfolders, a padded id, hidden or
    /// missing names, escapes, a query, a space, a NUL or a combining accent. "1003/icon.png" is
    /// well formed but belongs to another project than the 1002 it is listed under.
    /// </summary>
    public static TheoryData<string> UnsafeLinks() =>
    [
        "../evil.png", "1002/../evil.png", "1002/../../evil.png", "/etc/evil.png", "C:\\evil.png", "C:/evil.png",
        "1002\\..\\evil.png", "1002/sub/evil.png", "1003/icon.png", "01002/icon.png", "1002/.hidden.png",
        "1002/..", "1002/", "1002//evil.png", "1002/evil%2e%2e.png", "1002/evil.png?x=1", "1002/ev il.png",
        "1002/evil\u0000.png", "1002/e\u0301vil.png", "\\\\server\\share\\evil.png", "file:///etc/evil.png", "~/evil.png",
    ];

    [Theory]
    [MemberData(nameof(UnsafeLinks))]
    public void A_file_link_that_leads_anywhere_but_its_project_folder_is_refused_and_touches_nothing(string link)
    {
        // Both "../evil.png" and "1002/../../evil.png" would land here, one level above the data
        // folder, where the snapshot does not look.
        var sentinel = Path.Combine(DataFolder, "..", "evil.png");
        var before = Snapshot();
        var orvo = NewService();

        // The same link is given to four kinds of ad, so the refusal cannot depend on the kind.
        orvo.Configure([1002], [], [Entry(1002, 1, link), Entry(1002, 2, link), Entry(1002, 4, link), Entry(1002, 7, link)]);
        // Every request and show call is tried, since any of them might otherwise pick up a
        // refused entry later.
        foreach (var show in new Action[] { orvo.RequestIconAd, orvo.RequestVideoAd, orvo.ShowIconAd, orvo.ShowVideoAd, () => orvo.ShowNativeVideoAd() })
        {
            show();
        }
        // Downloads run over later steps, so a zero count means something only after things have
        // settled.
        Settle();

        Assert.True(Log.Contains("refused the file link", LogLevel.Warning), link);
        Assert.Empty(orvo.IconAds);
        Assert.Empty(orvo.VideoAds);
        Assert.False(orvo.isIconAdReady || orvo.isVideoAdReady);
        Assert.Equal(0, CreativeGets);
        Assert.False(File.Exists(sentinel));
        Assert.Equal(before, Snapshot());
        // The cache refuses the link on its own too, not only the service that reads the
        // catalogue.
        Assert.False(OrvoCache.TryGetPath(1002, link, out _));
    }

    /// <summary>
    /// Dots, underscores and hyphens are allowed inside a name, and a negative id is valid here,
    /// although the cleanup leaves a folder named "-3" alone.
    /// </summary>
    [Theory]
    [InlineData(1002, "1002/icon.png")]
    [InlineData(1002, "1002/interstitial-2.jpg")]
    [InlineData(7, "7/a_b-c.0.gif")]
    [InlineData(-3, "-3/x.png")]
    public void A_link_of_the_projects_id_and_a_plain_name_lands_directly_in_its_folder(int project, string link)
    {
        Assert.True(OrvoCache.TryGetPath(project, link, out var path));
        // The invariant culture fixes the minus sign, which some cultures write differently, so
        // "-3" names the same folder everywhere.
        Assert.Equal(Path.GetFullPath(Path.Combine(DataFolder, project.ToString(System.Globalization.CultureInfo.InvariantCulture))), Path.GetDirectoryName(path));
        // The name is whatever follows the first slash: "7/a_b-c.0.gif" gives "a_b-c.0.gif".
        Assert.Equal(link[(link.IndexOf('/') + 1)..], Path.GetFileName(path));
    }

    /// <summary>
    /// Lists the relative path of every file and folder under the data folder, sorted so two
    /// snapshots compare equal when nothing was added or removed. It records names, not contents,
    /// and skips the copied server data.
    /// </summary>
    private string[] Snapshot() =>
        Directory.GetFileSystemEntries(DataFolder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(DataFolder, p)).Where(p => !p.StartsWith("service-data", StringComparison.Ordinal)).Order().ToArray();

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        // The loop above creates nothing when the source has no subfolders, so the root is made
        // explicitly.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Copying without overwrite throws if the target exists, so the destination must not
            // already hold these files.
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
