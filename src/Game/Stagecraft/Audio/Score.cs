using Engine;

namespace OrvoWorks.Stagecraft.Audio;

/// <summary>
/// A loop written in beats: notes and drum hits placed on a grid at a tempo, mixed into one
/// buffer whose end runs seamlessly into its start (tails that pass the end wrap around).
/// </summary>
public sealed class Score
{
    public Score(double bpm, int beats, int sampleRate = Synth.SampleRate)
    {
        if (bpm <= 0 || beats <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), "A loop needs a tempo and at least one beat.");
        }
        Bpm = bpm;
        Beats = beats;
        SampleRate = sampleRate;
        Buffer = Synth.Buffer(beats * BeatSeconds, sampleRate);
    }

    public double Bpm { get; }

    public int Beats { get; }

    public int SampleRate { get; }

    public double BeatSeconds => 60.0 / Bpm;

    public double LengthSeconds => Beats * BeatSeconds;

    public float[] Buffer { get; }

    public void Note(double beat, double lengthBeats, int midi, Instrument instrument, float velocity = 1f) =>
        Synth.Note(Buffer, beat * BeatSeconds, lengthBeats * BeatSeconds, Synth.NoteFrequency(midi), instrument, velocity, wrap: true, SampleRate);

    public void Chord(double beat, double lengthBeats, IEnumerable<int> midis, Instrument instrument, float velocity = 1f)
    {
        foreach (var m in midis)
        {
            Note(beat, lengthBeats, m, instrument, velocity);
        }
    }

    public void Kick(double beat, float gain = 1f) => Synth.Kick(Buffer, beat * BeatSeconds, gain, wrap: true, SampleRate);

    public void Snare(double beat, float gain = 1f) => Synth.Snare(Buffer, beat * BeatSeconds, gain, wrap: true, SampleRate);

    public void HiHat(double beat, float gain = 1f, bool open = false) => Synth.HiHat(Buffer, beat * BeatSeconds, gain, open, wrap: true, SampleRate);

    /// <summary>The finished loop, levelled to <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        // Round off the few loudest hits so the loop as a whole can sit a little louder.
        Synth.Normalize(Buffer, 1f);
        Synth.SoftLimit(Buffer, 0.75f);
        Synth.Normalize(Buffer, peak);
        return Synth.ToClip(name, Buffer, SampleRate);
    }
}
