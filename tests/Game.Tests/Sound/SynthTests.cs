/*
 * Tests the sound synthesiser by measuring the samples it writes, without playing anything. Each
 * test makes a buffer or a score, adds a note, a noise or a glide, and reads the result back as
 * pitch or loudness. Pitch is found by counting upward zero crossings and dividing by the time
 * they span, and loudness is the largest absolute sample. Positions in seconds become sample
 * indexes by multiplying by Rate.
 */
using Engine;
using OrvoWorks.Stagecraft.Audio;

namespace Game.Tests.Sound;

public sealed class SynthTests
{
    private const int Rate = Synth.SampleRate;

    [Theory]
    [InlineData(Waveform.Sine, 220.0)]
    [InlineData(Waveform.Sine, 440.0)]
    [InlineData(Waveform.Triangle, 330.0)]
    [InlineData(Waveform.Square, 261.63)]
    [InlineData(Waveform.Saw, 523.25)]
    public void A_note_sounds_at_its_frequency(Waveform wave, double frequency)
    {
        var buffer = Synth.Buffer(1.2);
        Synth.Note(buffer, 0.0, 1.0, frequency, new Instrument(wave, Envelope.Held(0.01f, 0.05f)));

        // Upward zero crossings over the steady middle of the note count its cycles.
        var crossings = 0;
        // The window from 0.2 to 0.8 seconds keeps clear of the note's attack and release. At 440
        // Hz its 0.6 seconds hold about 264 crossings, and the 2 percent margin absorbs the part
        // cycles at both ends.
        var from = (int)(0.2 * Rate);
        var to = (int)(0.8 * Rate);
        for (var i = from + 1; i < to; i++)
        {
            if (buffer[i - 1] < 0 && buffer[i] >= 0)
            {
                crossings++;
            }
        }
        var measured = crossings / 0.6;
        Assert.InRange(measured, frequency * 0.98, frequency * 1.02);
    }

    [Fact]
    public void A_note_is_silent_before_it_starts_and_after_its_release()
    {
        var buffer = Synth.Buffer(1.0);
        var env = new Envelope(0.02f, 0.1f, 0.6f, 0.1f);
        Synth.Note(buffer, 0.25, 0.3, 440.0, new Instrument(Waveform.Sine, env));

        Assert.All(buffer[..(int)(0.25 * Rate)], s => Assert.Equal(0f, s));
        // The sound ends at 0.25 + 0.3 + 0.1 = 0.65 seconds, as the release follows the note's
        // length; two samples more allow for rounding.
        Assert.All(buffer[(int)((0.25 + 0.3 + 0.1) * Rate + 2)..], s => Assert.Equal(0f, s));
        Assert.True(Peak(buffer[(int)(0.3 * Rate)..(int)(0.5 * Rate)]) > 0.5f, "the held part sounds");
    }

    [Fact]
    public void Midi_note_numbers_follow_the_equal_tempered_scale()
    {
        // Note 69 is the reference of 440 Hz. Twelve semitones up doubles it, and nine down gives
        // 440 × 2^(-9/12), about 261.6256.
        Assert.Equal(440.0, Synth.NoteFrequency(69), 6);
        Assert.Equal(880.0, Synth.NoteFrequency(81), 6);
        Assert.Equal(261.6256, Synth.NoteFrequency(60), 3);
    }

    [Fact]
    public void A_loop_carries_a_tail_that_passes_its_end_over_to_its_start()
    {
        var score = new Score(120, 4); // 2 seconds
        // At 120 beats a minute a beat lasts 0.5 seconds, so the note starts at 1.75 and ends at
        // 2.5, half a second past the loop's end. With its release the tail reaches 0.55, hence
        // silence from 0.6 to 1.7.
        score.Note(3.5, 1.5, 69, new Instrument(Waveform.Sine, Envelope.Held(0.005f, 0.05f)));

        var b = score.Buffer;
        Assert.Equal(2 * Rate, b.Length);
        Assert.True(Peak(b[..(int)(0.4 * Rate)]) > 0.5f, "the note goes on at the start of the loop");
        Assert.Equal(0f, Peak(b[(int)(0.6 * Rate)..(int)(1.7 * Rate)]));
    }

    [Fact]
    public void Noise_is_the_same_on_every_run()
    {
        var a = Synth.Buffer(0.2);
        var b = Synth.Buffer(0.2);
        Synth.Snare(a, 0.01);
        Synth.Snare(b, 0.01);
        // Sample for sample equality holds only if the noise starts from the same state on each
        // call.
        Assert.Equal(a, b);
        Assert.True(Peak(a) > 0.1f);
    }

    [Fact]
    public void A_siren_sweeps_between_its_two_pitches()
    {
        // What the bike's siren will be: a glide up and down between two tones.
        var buffer = Synth.Buffer(2.0);
        Synth.Glide(buffer, 0.0, 2.0, t => 650 + 350 * Math.Sin(2 * Math.PI * t), new Instrument(Waveform.Sine, Envelope.Held(0.01f, 0.05f)));

        // The pitch peaks at 650 + 350 = 1000 Hz at 0.25 seconds and bottoms at 300 Hz at 0.75, so
        // each window is centred on a turning point where it changes least.
        Assert.InRange(CyclesPerSecond(buffer, 0.20, 0.30), 950, 1050); // near the top of the sweep
        Assert.InRange(CyclesPerSecond(buffer, 0.70, 0.80), 250, 350); // near the bottom
    }

    /// <summary>
    /// The window must hold many cycles: over 0.1 seconds one crossing more or less shifts the
    /// result by 10 Hz.
    /// </summary>
    private static double CyclesPerSecond(float[] b, double from, double to)
    {
        var crossings = 0;
        for (var i = (int)(from * Rate) + 1; i < (int)(to * Rate); i++)
        {
            if (b[i - 1] < 0 && b[i] >= 0)
            {
                crossings++;
            }
        }
        return crossings / (to - from);
    }

    /// <summary>
    /// Max throws on an empty array, so an empty slice counts as silence.
    /// </summary>
    internal static float Peak(float[] b) => b.Length == 0 ? 0f : b.Max(Math.Abs);
}
