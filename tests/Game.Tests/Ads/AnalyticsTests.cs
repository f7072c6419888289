/*
 * Checks what the mediation layer sends to analytics, and that analytics trouble does not stop the
 * game. Calls go in through AdsManager or the layer and come out in three places compared here:
 * the recorder's memory, the lines of analytics.jsonl and the log. Analytics begins with the
 * layer's start, so keys, a replacement SDK or a replacement stream must be in place before
 * StartLayer or InitializeMediation. Two nested classes play the failing parts: a stream on a full
 * disk and an SDK that throws.
 */
using System.Text.Json;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.Platform.Analytics;
using OrvoWorks.Shared;

namespace Game.Tests.Ads;

public sealed class AnalyticsTests : AdsTestBase
{
    private const string GameKey = "ga-game-7c1e55aa90";
    private const string SecretKey = "ga-secret-41bd09e2f3";

    private string AnalyticsFile => Path.Combine(DataFolder, "analytics.jsonl");

    /// <summary>The analytics settings as the mediation-data step leaves them.</summary>
    private static void GiveAnalyticsKeys()
    {
        // Keys are addressed by the position of their platform, so the list is emptied first and
        // the order of adding counts: Android becomes 0 and iPhone 1. Added the other way round,
        // the Android session would run with the Apple keys.
        var settings = AnalyticsSdk.Instance.Settings;
        settings.RemoveAllPlatforms();
        settings.AddPlatform(AnalyticsPlatform.Android);
        settings.AddPlatform(AnalyticsPlatform.iPhone);
        settings.UsePlayerSettingsBuildNumber = true;
        settings.UpdateGameKey(0, GameKey);
        settings.UpdateSecretKey(0, SecretKey);
        settings.UpdateGameKey(1, "ga-game-apple-0000");
        settings.UpdateSecretKey(1, "ga-secret-apple-0000");
    }

    /// <summary>
    /// Clone detaches each element from the document it was parsed from. The file is read while the
    /// recorder is still in use, so events must already have been written out by then.
    /// </summary>
    private List<JsonElement> FileLines() =>
        File.ReadAllLines(AnalyticsFile).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Scene_and_level_events_become_progression_lines_in_the_file_with_their_log_lines()
    {
        // Must precede StartLayer, which starts analytics with whatever settings it finds.
        GiveAnalyticsKeys();
        StartLayer();
        Assert.True(Logged("Yieldcraft: Setting up GameAnalytics !"));
        Assert.NotNull(global::AdWeave.Instance!.GameAnalytics!.GAPrefab);
        Assert.NotNull(Layer.SceneObject.Transform.Children.FirstOrDefault(c => c.SceneObject.GetComponent<AnalyticsObject>() is not null));

        // Calls through the static AdsManager and through the layer are mixed on purpose: both
        // routes must end in the same file, in the order they were made.
        AdsManager.SceneLoadEvent("LevelSelection");
        Layer.SceneLoadEvent("GamePlay", 2);
        AdsManager.LevelStartEvent(3);
        AdsManager.LevelFailedEvent(3);
        AdsManager.LevelCompletedEvent(4);

        var lines = FileLines();
        Assert.Equal("session", lines[0].GetProperty("category").GetString());
        Assert.Equal("Android", lines[0].GetProperty("platform").GetString());
        // The first line is the session, so it is skipped. The rest are folded to status plus
        // parts joined by a slash: a scene with a level has two parts and gives "Start
        // GamePlay/2", a level alone gives "Fail 3".
        var progressions = lines.Skip(1)
            .Select(l => l.GetProperty("status").GetString() + " " + string.Join("/", l.GetProperty("progression").EnumerateArray().Select(e => e.GetString())))
            .ToList();
        Assert.Equal(["Start LevelSelection", "Start GamePlay/2", "Start 3", "Fail 3", "Complete 4"], progressions);
        Assert.Equal(lines.Count, AnalyticsSdk.Local!.Events.Count);

        // Logged compares the end of a message, so a line with anything after the scene name, such
        // as a level, would not satisfy this one.
        Assert.True(Logged("Yieldcraft: GameAnalytics: Scene Started -> Scene Name : LevelSelection"));
        Assert.True(Logged("Yieldcraft: GameAnalytics: Scene Started -> Scene Name : GamePlay | Level : 2"));
        Assert.True(Logged("Yieldcraft: GameAnalytics: Level Start -> Level : 3"));
        Assert.True(Logged("Yieldcraft: GameAnalytics: Level Fail -> Level : 3"));
        Assert.True(Logged("Yieldcraft: GameAnalytics: Level Win -> Level : 4"));
    }

    /// <summary>
    /// ICON and BANNER share one kind, as other pairs do, so only the SDK name tells them apart. A
    /// null kind marks a type that records no event.
    /// </summary>
    [Theory]
    [InlineData(AdTypes.ICON, "Banner", "orvoadicon")]
    [InlineData(AdTypes.BANNER, "Banner", "orvoadbanner")]
    [InlineData(AdTypes.INTERSTITIAL, "Interstitial", "orvoadinterstitial")]
    [InlineData(AdTypes.INTERSTITIALVIDEO, "Interstitial", "orvoadinterstitialvideo")]
    [InlineData(AdTypes.NATIVE, "OfferWall", "orvoadnative")]
    [InlineData(AdTypes.NATIVEVIDEO, "OfferWall", "orvoadnativevideo")]
    [InlineData(AdTypes.VIDEO, "Video", "orvoadvideo")]
    [InlineData(AdTypes.REWARDED, null, null)]
    public void House_ad_events_are_recorded_by_kind_with_the_promoted_game_as_placement(AdTypes adType, string? kind, string? sdkName)
    {
        StartLayer();
        // The start has already recorded events of its own, so the test looks only at those added
        // after this count.
        var before = AnalyticsSdk.Local!.Events.Count;

        Layer.CrossPromoAdDisplayed(adType, "Moto Rush");
        Layer.CrossPromoAdClicked(adType, "Moto Rush");

        var ads = AnalyticsSdk.Local.Events.Skip(before).ToList();
        if (kind is null)
        {
            Assert.Empty(ads);
        }
        else
        {
            Assert.Equal([("ad", "Show", kind, sdkName, "Moto Rush"), ("ad", "Clicked", kind, sdkName, "Moto Rush")],
                ads.Select(e => (e.Category, e.Action, e.AdKind.ToString(), e.AdSdkName, e.Placement)));
        }
        // These lines are expected for REWARDED as well: leaving out the event does not leave out
        // the log.
        Assert.True(Logged("GameAnalytics: OrvoAds [" + adType + "] : Displayed -> Application Name : Moto Rush Platform: Google"));
        Assert.True(Logged("GameAnalytics: OrvoAds [" + adType + "] : Clicked -> Application Name : Moto Rush Platform: Google"));
    }

    [Fact]
    public void Events_before_the_analytics_start_are_dropped_by_the_layer()
    {
        // Creates the layer without InitializeMediation, so the analytics component does not exist
        // yet. The events must then leave no trace: no file and no log line, and no exception
        // either.
        var layer = CreateLayer();

        layer.LevelStartEvent(1);
        layer.SceneLoadEvent("MainMenu");

        Assert.Null(layer.GetComponent<AW_GameAnalytics>());
        Assert.False(File.Exists(AnalyticsFile));
        Assert.False(Logged("GameAnalytics: Level Start -> Level : 1"));
    }

    [Fact]
    public void No_key_reaches_the_log_or_the_analytics_file()
    {
        GiveAnalyticsKeys();
        AWSettings.Instance.Validation = true;
        var layer = CreateLayer();
        var mediationKey = AWSettings.Instance.MEDKEY_Google!;
        // The searches below prove something only if there is a real key to look for.
        Assert.False(string.IsNullOrEmpty(mediationKey));

        // Called directly because the layer already exists. Three seconds of frames cover the 0.5
        // s start and the 1 s loads of the local network, so their log lines and calls are
        // searched too.
        layer.InitializeMediation();
        Host.RunFor(3f);
        AdsManager.LevelStartEvent(1);
        layer.ShowBanner();
        // Pausing and resuming adds events to the file; finding "pause" in the text read below
        // shows that these late lines are part of what is searched.
        Host.Runtime.SetApplicationPaused(true);
        Host.Runtime.SetApplicationPaused(false);

        Assert.True(layer.IsInitialized);
        var secrets = new[] { mediationKey, GameKey, SecretKey };
        var fileText = File.ReadAllText(AnalyticsFile);
        Assert.Contains("pause", fileText);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(secret, fileText);
            // Key and value are joined so that one search covers both fields of a recorded call.
            Assert.DoesNotContain(Network.Calls, c => (c.Key + c.Value).Contains(secret, StringComparison.Ordinal));
        }
        // What stands in for the keys identifies them without giving them away.
        Assert.Contains(JsonLinesAnalytics.Fingerprint(GameKey), fileText);
        // The network did receive the mediation key, so its absence from log, file and calls is
        // not for want of use.
        Assert.Equal(mediationKey, Network.AppKey);
    }

    /// <summary>
    /// Each row gives a name for failure messages, the bytes left on the disk and whether the
    /// stream buffers. With 300 bytes the first lines fit, so the failure comes in the middle of
    /// the run instead of at the start.
    /// </summary>
    public static TheoryData<string, int, bool> FullDisks => new()
    {
        // A file buffers what is written and meets the full disk when it flushes, and again at
        // every later flush while the buffer is still held; a pipe-like stream fails the write.
        { "full from the start", 0, true },
        { "full after the first lines", 300, true },
        { "unbuffered, full from the start", 0, false },
    };

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void A_full_disk_is_logged_once_and_neither_the_layer_start_nor_the_level_events_fail(string disk, int room, bool buffered)
    {
        var recorder = (JsonLinesAnalytics)AnalyticsSdk.Instance;
        var stream = new FullDiskStream(room, buffered);
        // Replaced before StartLayer, because the recorder opens its stream when analytics starts.
        // The path it passes is ignored.
        recorder.OpenStream = _ => stream;

        var layer = StartLayer();
        for (var level = 1; level <= 20; level++)
        {
            AdsManager.LevelStartEvent(level);
            AdsManager.LevelFailedEvent(level);
            Layer.CrossPromoAdDisplayed(AdTypes.INTERSTITIAL, "Moto Rush");
        }
        // Each of the two calls adds one event and gives the recorder another chance to hit the
        // full disk.
        Host.Runtime.SetApplicationPaused(true);
        Host.Runtime.SetApplicationPaused(false);
        // Closing with unwritten bytes still held must not throw either.
        recorder.Dispose();

        // The start went on past analytics to the house ads, and every event is still in memory.
        Assert.NotNull(layer._OrvoAds);
        // One session event, three events for each of 20 levels, and one each for pause and
        // resume: 1 + 60 + 2 = 63.
        Assert.Equal(1 + 20 * 3 + 2, recorder.Events.Count);
        // Proves that the disk really ran full; without it, a stream with too much room would make
        // the test meaningless.
        Assert.True(stream.Failures > 0, disk);
        Assert.Single(Log.Entries, e => e.Message.Contains("Analytics: could not write", StringComparison.Ordinal));
        // "Analytics failed" is what gets logged when an SDK call throws, as the next test shows.
        // Its absence means that the recorder dealt with the write error itself and let no
        // exception out.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Analytics failed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_analytics_sdk_that_throws_is_logged_once_and_stops_no_caller()
    {
        // Installed before the start, so the first failure happens during StartLayer, which still
        // has to go on to the house ads.
        AnalyticsSdk.Instance = new ThrowingAnalytics();

        var layer = StartLayer();
        AdsManager.SceneLoadEvent("LevelSelection");
        AdsManager.LevelStartEvent(3);
        AdsManager.LevelFailedEvent(3);
        AdsManager.LevelCompletedEvent(3);
        Layer.CrossPromoAdClicked(AdTypes.ICON, "Moto Rush");

        Assert.NotNull(layer._OrvoAds);
        // The start and five events all run into the broken SDK, yet one line is allowed, so a
        // lasting fault does not flood the log.
        Assert.Single(Log.Entries, e => e.Message.Contains("Analytics failed", StringComparison.Ordinal));
        // The layer's own lines are written all the same.
        Assert.True(Logged("Yieldcraft: GameAnalytics: Level Win -> Level : 3"));
        Assert.True(Logged("Platform: Google"));
    }

    [Fact]
    public void Memory_keeps_the_latest_window_of_events_while_the_file_keeps_them_all()
    {
        StartLayer();
        var recorder = AnalyticsSdk.Local!;
        var total = JsonLinesAnalytics.MemoryWindow + 250;
        // Counting starts from what the start-up has already recorded, so the run ends with
        // exactly total events. Each call adds one.
        for (var i = recorder.Events.Count; i < total; i++)
        {
            AdsManager.LevelStartEvent(i);
        }

        Assert.Equal(JsonLinesAnalytics.MemoryWindow, recorder.Events.Count);
        Assert.Equal(JsonLinesAnalytics.MemoryWindow, recorder.Lines.Count);
        // Sequence numbers start at 1, so with 250 events more than the window the oldest one kept
        // is number 251. Numbers must go on counting and not restart when old events fall out of
        // memory.
        Assert.Equal(total - JsonLinesAnalytics.MemoryWindow + 1, recorder.Events[0].Sequence);
        Assert.Equal(total, recorder.Events[^1].Sequence);
        // Compares the raw JSON text, so seq must be written as a plain integer, without quotes or
        // a fraction.
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), JsonDocument.Parse(recorder.Lines[^1]).RootElement.GetProperty("seq").GetRawText());
        Assert.Equal(total, FileLines().Count);
    }

    /// <summary>
    /// A file on a disk with <c>room</c> bytes left. Buffered, writes collect until a flush, which
    /// fails while they do not fit and keeps them for the next; unbuffered, the write fails.
    /// </summary>
    private sealed class FullDiskStream(int room, bool buffered) : Stream
    {
        /// <summary>
        /// Bytes that have landed; this never exceeds room, because Flush adds to it only after
        /// checking that the pending bytes fit.
        /// </summary>
        private long _onDisk;
        /// <summary>
        /// Bytes written but not yet landed. Only sizes are counted; the content is discarded.
        /// </summary>
        private long _pending;

        public int Failures { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => _onDisk;

        public override long Position
        {
            get => _onDisk;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            _pending += count;
            // Without a buffer each write is flushed at once, so the exception reaches the caller
            // of Write itself.
            if (!buffered)
            {
                Flush();
            }
        }

        public override void Flush()
        {
            // With room 300, 250 on disk and 100 pending, 350 does not fit and the flush fails.
            // Nothing is written in part. With nothing pending the check passes, even when room is
            // 0.
            if (_onDisk + _pending > room)
            {
                Failures++;
                // Unbuffered, the failed bytes are lost and the next write starts afresh.
                // Buffered, they stay pending, so each later flush fails again, which is how one
                // full disk produces many errors.
                if (!buffered)
                {
                    _pending = 0;
                }
                throw new IOException("No space left on device");
            }
            _onDisk += _pending;
            _pending = 0;
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>An analytics SDK broken in every call.</summary>
    private sealed class ThrowingAnalytics : IAnalyticsSdk
    {
        /// <summary>
        /// Works, unlike the other members, so that a caller can fill in settings and fails only
        /// when it uses the SDK.
        /// </summary>
        public AnalyticsSettings Settings { get; } = new();

        /// <summary>
        /// Throws even though it is a property, so a caller that merely asks for the state needs
        /// the same protection as one that sends an event.
        /// </summary>
        public bool IsInitialized => throw Broken();

        public void Initialize(AnalyticsPlatform platform) => throw Broken();

        public void AddProgressionEvent(ProgressionStatus status, string progression01) => throw Broken();

        public void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02) => throw Broken();

        public void AddAdEvent(AdAction action, AdKind kind, string adSdkName, string placement) => throw Broken();

        private static InvalidOperationException Broken() => new("the analytics SDK is broken");
    }
}
