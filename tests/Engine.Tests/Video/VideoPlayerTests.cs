/*
 * Plays small generated GIF files through VideoPlayer in a headless host and checks its state,
 * events and the pixels on its texture. Decoding happens off the game thread, but results reach
 * the player only as frames are stepped, so a test first waits with StepUntil, which mixes frames
 * with real time. Once playback runs, RunFor advances host time by exact amounts, and the colour
 * on the texture tells which video frame is showing.
 */
using System.Diagnostics;

namespace Engine.Tests.Video;

[Collection("Runtime")]
public sealed class VideoPlayerTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// At 0.05 s a frame, RunFor(0.6f) is twelve steps, enough to pass the 0.5 s edge between red
    /// and green.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameSeconds = 0.05f };
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "video-tests-" + Guid.NewGuid().ToString("N"));

    public VideoPlayerTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The host goes first, so the runtime has ended before the files its players read are
        // deleted.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// This helper hides System.IO.File inside the class, which is why the call in it is written
    /// with the full name.
    /// </summary>
    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    // Three frames of 0.5 s each: red, green, blue.
    private string Rgb() => File("rgb.gif", GifWriter.Solid(4, 2, 50, Red, Green, Blue));

    /// <summary>
    /// Url and target are set inside the AddComponent callback, so the player has them by the time
    /// it is returned. With no target given, the player supplies a texture itself, which tests read
    /// from TargetTexture after preparation.
    /// </summary>
    private VideoPlayer NewPlayer(string url, Texture2D? target = null) =>
        new SceneObject("Video").AddComponent<VideoPlayer>(p =>
        {
            p.Url = url;
            p.TargetTexture = target;
        });

    // Decoding runs off the game thread: give it real time, stepping frames as a game would.
    private bool StepUntil(Func<bool> condition)
    {
        // The 20 s are wall-clock time and only bound a failing test. The condition is checked
        // before each step, so no frame is added once it holds, and once more after the deadline.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (condition())
            {
                return true;
            }
            _host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    private static Color PixelOf(Texture2D t, int x, int y) => t.GetPixel(x, y);

    [Fact]
    public void Prepare_reports_from_a_later_frame_with_the_length_and_the_first_frame_on_the_texture()
    {
        var player = NewPlayer(Rgb());
        var prepared = 0;
        player.PrepareCompleted += p => prepared++;

        player.Prepare();

        // No frame has been stepped since Prepare, so this holds even if the decoder has already
        // finished.
        Assert.False(player.IsPrepared);
        Assert.Equal(0, prepared);
        Assert.True(StepUntil(() => prepared > 0));
        Assert.Equal(1, prepared);
        Assert.True(player.IsPrepared);
        Assert.False(player.IsPlaying);
        // Three frames of 0.5 s make 1.5 s. Pixel (3, 1) below is the far corner of the 4×2
        // picture, so a copy that stopped short would fail.
        Assert.Equal(1.5, player.Length, 6);
        Assert.Equal((4, 2, 3), (player.Width, player.Height, player.FrameCount));
        Assert.Equal(Red, PixelOf(player.TargetTexture!, 3, 1));
    }

    [Fact]
    public void Prepare_of_the_file_already_prepared_reports_again_once_from_a_later_frame()
    {
        var player = NewPlayer(Rgb());
        var prepared = 0;
        player.PrepareCompleted += _ => prepared++;
        player.Prepare();
        Assert.True(StepUntil(() => prepared == 1));

        // Two calls within one frame merge into one report: the count goes from 1 to 2 at the next
        // step, not to 3, and the further second of frames shows that none arrives late.
        player.Prepare();
        player.Prepare();

        Assert.Equal(1, prepared);
        _host.Step();
        Assert.Equal(2, prepared);
        _host.RunFor(1f);
        Assert.Equal(2, prepared);
        Assert.True(player.IsPrepared);
    }

    [Fact]
    public void A_second_prepare_answered_after_the_file_changed_ends_with_the_new_file()
    {
        var first = File("first.gif", GifWriter.Solid(2, 2, 10, Red));
        var second = File("second.gif", GifWriter.Solid(2, 2, 10, Blue, Green));
        var player = NewPlayer(first);
        var prepared = new List<int>();
        // Each report records the frame count, which identifies the file: one frame for first.gif,
        // two for second.gif.
        player.PrepareCompleted += p => prepared.Add(p.FrameCount);
        player.Prepare();
        Assert.True(StepUntil(() => prepared.Count == 1));

        player.Prepare();
        // The url changes before any step, while the repeated report for first.gif is still due.
        // Delivering that one would give [1, 1]. No further Prepare is called, so the pending
        // request has to carry over to the new file.
        player.Url = second;

        Assert.True(StepUntil(() => prepared.Count == 2));
        Assert.Equal([1, 2], prepared);
        Assert.Equal(Blue, PixelOf(player.TargetTexture!, 0, 0));
    }

    [Fact]
    public void Playback_follows_real_time_whatever_the_time_scale_and_stops_at_the_end_once()
    {
        var player = NewPlayer(Rgb());
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        Assert.True(StepUntil(() => player.IsPlaying));
        // Set only once playback runs. With scaled time the position would now stay at zero and
        // the picture red.
        Time.TimeScale = 0f;

        _host.RunFor(0.6f);
        Assert.Equal(Green, PixelOf(player.TargetTexture!, 0, 0));
        // Two decimals allow for the rounding that builds up when float frame times are added.
        Assert.Equal(0.6, player.Time, 2);
        _host.RunFor(0.5f);
        Assert.Equal(Blue, PixelOf(player.TargetTexture!, 0, 0));
        // Total time is now 3.1 s, more than twice the video's length, so an end reported again on
        // later frames would raise the count above 1.
        _host.RunFor(2f);

        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        Assert.Equal(player.Length, player.Time);
        Assert.Equal(Blue, PixelOf(player.TargetTexture!, 0, 0));
    }

    [Fact]
    public void A_looping_player_reports_every_end_and_starts_over()
    {
        var player = NewPlayer(Rgb());
        player.IsLooping = true;
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();
        Assert.True(StepUntil(() => player.IsPlaying));

        // The video lasts 1.5 s, so 3.2 s pass its end at 1.5 and 3.0 and leave 0.2 s into the
        // third round, where red shows until 0.5.
        _host.RunFor(3.2f);

        Assert.Equal(2, ends);
        Assert.True(player.IsPlaying);
        Assert.Equal(Red, PixelOf(player.TargetTexture!, 0, 0));
    }

    [Fact]
    public void Play_after_the_end_and_stop_start_from_the_beginning()
    {
        var player = NewPlayer(Rgb());
        player.Play();
        Assert.True(StepUntil(() => player.IsPlaying));
        _host.RunFor(2f);
        Assert.False(player.IsPlaying);

        // The video is still prepared, so Play rewinds at once: time and picture are checked
        // without stepping a frame.
        player.Play();
        Assert.Equal(0, player.Time);
        Assert.Equal(Red, PixelOf(player.TargetTexture!, 0, 0));
        _host.RunFor(0.6f);
        // At 0.6 s green is showing, so the red checked below must have been drawn by Stop.
        player.Stop();

        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);
        Assert.Equal(Red, PixelOf(player.TargetTexture!, 0, 0));
    }

    [Fact]
    public void A_given_render_texture_gets_the_picture_fitted_inside_it_and_clear_bars()
    {
        // A 4×2 video in an 8×8 target: 8×4 in the middle rows, two clear rows above and below.
        var target = new Texture2D(8, 8);
        // White appears nowhere in the expected result, so a bar the player failed to clear, or a
        // pixel it failed to draw, stands out.
        target.Fill(Color.White);
        var player = NewPlayer(File("wide.gif", GifWriter.Write([Checker()], [10])), target);

        player.Prepare();
        Assert.True(StepUntil(() => player.IsPrepared));

        Assert.Same(target, player.TargetTexture);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // Each video pixel covers 2×2 target pixels, and the picture starts at row 2.
                // Target (5, 4), for instance, comes from column 5 / 2 = 2 and row (4 - 2) / 2 =
                // 1; the sum 3 is odd, hence blue. Exact colours also rule out blending between
                // neighbours.
                var expected = y is < 2 or >= 6 ? Color.Clear : (x / 2 + (y - 2) / 2) % 2 == 0 ? Red : Blue;
                Assert.Equal(expected, PixelOf(target, x, y));
            }
        }
    }

    private static Color[,] Checker()
    {
        // Indexed row first, then column: two rows of four pixels.
        var f = new Color[2, 4];
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                f[y, x] = (x + y) % 2 == 0 ? Red : Blue;
            }
        }
        return f;
    }

    [Fact]
    public void Releasing_the_render_texture_clears_it_and_forgets_the_video()
    {
        var player = NewPlayer(Rgb());
        player.Play();
        Assert.True(StepUntil(() => player.IsPlaying));
        // Kept in a local so the texture can still be inspected after the player has been told to
        // release it.
        var target = player.TargetTexture!;

        player.ReleaseTargetTexture();

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.Equal(Color.Clear, PixelOf(target, 0, 0));
        // Playback that was still running would paint over the cleared texture within this second.
        _host.RunFor(1f);
        Assert.Equal(Color.Clear, PixelOf(target, 0, 0));
    }

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void Files_that_cannot_be_played_report_an_error_and_never_a_preparation(string what, byte[]? bytes)
    {
        // Null bytes stand for a path where no file was written. The others are stored under a
        // .gif name, so the player has to judge them by content, not by extension.
        var path = bytes is null ? Path.Combine(_folder, "missing.gif") : File("bad.gif", bytes);
        var player = NewPlayer(path);
        string? error = null;
        var prepared = false;
        player.ErrorReceived += (_, e) => error = e;
        player.PrepareCompleted += _ => prepared = true;

        // Play rather than Prepare, so the failure must also end the waiting request to play.
        player.Play();

        Assert.True(StepUntil(() => error is not null), what);
        Assert.False(prepared);
        Assert.False(player.IsPlaying);
        Assert.True(Log.Contains("cannot be played", LogLevel.Warning));
    }

    public static TheoryData<string, byte[]?> Unplayable()
    {
        var whole = GifWriter.Solid(4, 2, 50, Red, Green, Blue);
        return new TheoryData<string, byte[]?>
        {
            { "missing", null },
            { "empty", [] },
            { "cut in half", whole[..(whole.Length / 2)] },
            { "a PNG", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3] },
            { "too large a picture", Huge(whole) },
        };
    }

    // The header claims 60000×60000: refused from the header, before any pixel memory.
    private static byte[] Huge(byte[] whole)
    {
        var b = whole.ToArray();
        // A GIF header holds the width in bytes 6 and 7 and the height in 8 and 9, low byte first:
        // 0x60 + 0xEA × 256 = 96 + 59904 = 60000. The array is a copy, so the intact file used by
        // the other cases does not change.
        b[6] = b[8] = 0x60;
        b[7] = b[9] = 0xEA;
        return b;
    }

    [Fact]
    public void Changing_the_file_while_one_prepares_ends_with_the_new_one()
    {
        var first = File("first.gif", GifWriter.Solid(2, 2, 10, Red));
        var second = File("second.gif", GifWriter.Solid(2, 2, 10, Blue, Green));
        var player = NewPlayer(first);
        var prepared = 0;
        player.PrepareCompleted += _ => prepared++;
        player.Prepare();

        // No frame has run since Prepare, so first.gif has not been reported yet. Its result must
        // be dropped: the count of 1 below belongs to second.gif.
        player.Url = second;
        player.Play();

        Assert.True(StepUntil(() => player.IsPlaying));
        Assert.Equal(1, prepared);
        Assert.Equal(2, player.FrameCount);
        Assert.Equal(Blue, PixelOf(player.TargetTexture!, 0, 0));
    }

    [Fact]
    public void A_held_preparation_is_delivered_only_when_let_go()
    {
        var player = NewPlayer(Rgb());
        player.HoldPreparation = true;
        player.Play();
        var clock = Stopwatch.StartNew();
        // Steps frames for 300 ms of real time, so that a tiny file has time to decode and it is
        // the hold that keeps it back.
        while (clock.Elapsed < TimeSpan.FromMilliseconds(300))
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.False(player.IsPrepared);

        player.HoldPreparation = false;

        // Play is not called again: the request made during the hold must be remembered.
        Assert.True(StepUntil(() => player.IsPlaying));
    }
}
