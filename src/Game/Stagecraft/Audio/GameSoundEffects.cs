using Engine;

namespace OrvoWorks.Stagecraft.Audio;

/// <summary>The one-shot sounds: the splash jingle, the level fanfare and its sad twin, the button click, the countdown beep and the purchase chime.</summary>
public static class GameSoundEffects
{
    private static readonly Instrument Bell = new(Waveform.Sine, Envelope.Pluck(0.45f, 0.003f), 0.5f) { Octave = 0.3f };
    private static readonly Instrument Brass = new(Waveform.Saw, new Envelope(0.025f, 0.2f, 0.75f, 0.12f), 0.3f)
    {
        LowPassHz = 2400f,
        DetuneCents = 8f,
        VibratoDepth = 0.15f,
        VibratoDelay = 0.2f,
    };
    private static readonly Instrument Sad = new(Waveform.Square, new Envelope(0.02f, 0.25f, 0.7f, 0.15f), 0.3f)
    {
        Duty = 0.4f,
        LowPassHz = 1300f,
        VibratoDepth = 0.35f,
        VibratoRate = 6f,
        VibratoDelay = 0.3f,
    };

    /// <summary>A bright rising arpeggio that rings into a chord, under the brand logo.</summary>
    public static AudioClip Splash()
    {
        var b = Synth.Buffer(2.0);
        int[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = 0.02 + i * 0.085;
            Synth.Note(b, start, 1.6 - start, Synth.NoteFrequency(notes[i]), Bell, i == notes.Length - 1 ? 1f : 0.8f);
        }
        // A soft swell of air under the bells.
        Synth.NoiseBurst(b, 0.0, new Envelope(0.3f, 0.3f, 0f, 0.2f), 0.08f, lowPassHz: 3000f, highPassHz: 800f);
        Synth.Note(b, 0.42, 1.3, Synth.NoteFrequency(48), new Instrument(Waveform.Triangle, Envelope.Pluck(0.5f), 0.35f));
        return Finish("Splash Jingle", b);
    }

    /// <summary>A short brass fanfare: a pick-up run into a held major chord.</summary>
    public static AudioClip LevelComplete()
    {
        var b = Synth.Buffer(2.3);
        (double Start, double Length, int Note)[] run = [(0.0, 0.13, 67), (0.15, 0.13, 72), (0.3, 0.13, 76), (0.45, 0.35, 79), (0.82, 0.12, 76)];
        foreach (var (start, length, note) in run)
        {
            Synth.Note(b, start, length, Synth.NoteFrequency(note), Brass);
        }
        foreach (var note in new[] { 72, 76, 79, 84 })
        {
            Synth.Note(b, 0.97, 1.05, Synth.NoteFrequency(note), Brass, 0.8f);
        }
        Synth.Note(b, 0.97, 1.05, Synth.NoteFrequency(48), Brass with { LowPassHz = 800f }, 0.9f);
        Synth.Kick(b, 0.97, 0.9f);
        Synth.NoiseBurst(b, 0.97, Envelope.Pluck(0.35f, 0.002f), 0.18f, lowPassHz: 0f, highPassHz: 5000f);
        return Finish("Level Complete", b);
    }

    /// <summary>The descending "wah-wah-wah-waah" of a lost level.</summary>
    public static AudioClip LevelFailed()
    {
        var b = Synth.Buffer(2.4);
        int[] notes = [67, 66, 65];
        for (var i = 0; i < notes.Length; i++)
        {
            Synth.Note(b, i * 0.4, 0.32, Synth.NoteFrequency(notes[i]), Sad);
        }
        // The last note sags as it fades.
        Synth.Glide(b, 1.2, 0.9, t => Synth.NoteFrequency(64 - Math.Min(1.0, t / 0.9) * 0.8), Sad);
        Synth.Note(b, 1.2, 0.9, Synth.NoteFrequency(40), new Instrument(Waveform.Triangle, Envelope.Held(0.02f, 0.2f, 0.8f), 0.3f));
        return Finish("Level Failed", b, 0.7f); // held square notes sound louder than their peak says
    }

    /// <summary>A short, soft tick.</summary>
    public static AudioClip ButtonPress()
    {
        var b = Synth.Buffer(0.08);
        Synth.Glide(b, 0.0, 0.05, t => 1500.0 - 6000.0 * t, new Instrument(Waveform.Sine, Envelope.Pluck(0.014f, 0.0015f), 0.8f));
        Synth.NoiseBurst(b, 0.0, Envelope.Pluck(0.004f, 0.0005f), 0.25f, lowPassHz: 0f, highPassHz: 3000f);
        return Finish("Button Press", b);
    }

    /// <summary>A clear beep, one per count.</summary>
    public static AudioClip CountDown()
    {
        var b = Synth.Buffer(0.24);
        var beep = new Instrument(Waveform.Square, new Envelope(0.004f, 0.06f, 0.6f, 0.04f), 0.35f) { LowPassHz = 3500f, Duty = 0.5f };
        Synth.Note(b, 0.0, 0.16, Synth.NoteFrequency(81), beep);
        Synth.Note(b, 0.0, 0.16, Synth.NoteFrequency(93), new Instrument(Waveform.Sine, beep.Envelope, 0.2f));
        return Finish("Count Down", b, 0.7f);
    }

    /// <summary>A two-note coin chime with a sparkle.</summary>
    public static AudioClip VirtualItemPurchase()
    {
        var b = Synth.Buffer(0.75);
        var coin = new Instrument(Waveform.Square, Envelope.Pluck(0.22f, 0.002f), 0.3f) { Duty = 0.25f, LowPassHz = 4500f };
        Synth.Note(b, 0.0, 0.08, Synth.NoteFrequency(83), coin);
        Synth.Note(b, 0.08, 0.6, Synth.NoteFrequency(88), coin);
        Synth.Note(b, 0.08, 0.6, Synth.NoteFrequency(100), Bell with { Gain = 0.25f });
        return Finish("Purchase Chime", b);
    }

    private static AudioClip Finish(string name, float[] buffer, float peak = 0.9f)
    {
        Synth.Normalize(buffer, peak);
        Synth.Edges(buffer);
        return Synth.ToClip(name, buffer);
    }
}
