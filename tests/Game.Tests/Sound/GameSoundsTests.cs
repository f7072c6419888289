/*
 * Checks the game's sounds on their sample data: format, length, level, the seam of the music
 * loops and the reuse of clips already made. The theories receive the name of a GameSounds
 * property as text, and Clip fetches the clip behind it by reflection. The facts read the
 * properties directly.
 */
using Engine;
using OrvoWorks.Stagecraft.Audio;

namespace Game.Tests.Sound;

public sealed class GameSoundsTests
{
    public static TheoryData<string, double, double> Clips => new()
    {
        { nameof(GameSounds.MenusMusic), 8, 16 },
        { nameof(GameSounds.GamePlayMusic), 8, 16 },
        { nameof(GameSounds.SplashScreen), 0.5, 3 },
        { nameof(GameSounds.LevelComplete), 1, 3 },
        { nameof(GameSounds.LevelFailed), 1, 3 },
        { nameof(GameSounds.ButtonPress), 0.02, 0.2 },
        { nameof(GameSounds.CountDown), 0.1, 0.5 },
        { nameof(GameSounds.VirtualItemPurchase), 0.2, 1.5 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_unclipped_and_of_a_fitting_length(string name, double minSeconds, double maxSeconds)
    {
        var clip = Clip(name);

        Assert.Equal(Synth.SampleRate, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f));
        Assert.InRange(SynthTests.Peak(clip.Samples), 0.5f, 1f);
        // A 16-bit WAV of it is what the window's audio output plays.
        Assert.NotNull(AudioClip.FromWav(clip.ToWav(), name));
    }

    [Theory]
    [InlineData(nameof(GameSounds.MenusMusic))]
    [InlineData(nameof(GameSounds.GamePlayMusic))]
    public void The_music_loops_without_a_click_at_the_seam(string name)
    {
        var s = Clip(name).Samples;
        var steps = new List<float>(s.Length);
        for (var i = 1; i < s.Length; i++)
        {
            steps.Add(Math.Abs(s[i] - s[i - 1]));
        }
        steps.Sort();
        // The seam is measured against the clip's own movement, not a fixed limit: of 100,000
        // sorted steps this takes index 99,000, with 999 after it.
        var typicalLargeStep = steps[(int)(steps.Count * 0.99)];
        // In a loop the first sample follows the last, so this is the step heard at the seam.
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalLargeStep, $"seam step {seam} against the 99th percentile step {typicalLargeStep}");
        // Sound on both sides of the seam: the loop does not fade out and back in.
        Assert.True(Rms(s[..2205]) > 0.02f && Rms(s[^2205..]) > 0.02f);
    }

    [Fact]
    public void The_two_loops_differ_in_tempo_and_length()
    {
        Assert.NotEqual(GameMusic.MenuTempo, GameMusic.GamePlayTempo);
        Assert.NotEqual(GameSounds.MenusMusic.SampleFrames, GameSounds.GamePlayMusic.SampleFrames);
        // Each loop lasts 32 beats: a tempo of 120 would give 16 seconds. Lengths are compared to
        // two decimal places.
        Assert.Equal(32 * 60.0 / GameMusic.MenuTempo, GameSounds.MenusMusic.Length, 2);
        Assert.Equal(32 * 60.0 / GameMusic.GamePlayTempo, GameSounds.GamePlayMusic.Length, 2);
    }

    [Fact]
    public void The_clips_are_made_once_for_the_run()
    {
        Assert.Same(GameSounds.MenusMusic, GameSounds.MenusMusic);
        // Compares the samples by value, where the line above asks for the very same object.
        Assert.Equal(GameSounds.ButtonPress.Samples, GameSoundEffects.ButtonPress().Samples);
    }

    /// <summary>
    /// The target is null because the properties are static. A name without a public property fails
    /// here with a null reference.
    /// </summary>
    private static AudioClip Clip(string name) =>
        (AudioClip)typeof(GameSounds).GetProperty(name)!.GetValue(null)!;

    /// <summary>
    /// An empty array would give NaN, which fails the comparisons above.
    /// </summary>
    private static float Rms(float[] b) => MathF.Sqrt(b.Sum(x => x * x) / b.Length);
}
