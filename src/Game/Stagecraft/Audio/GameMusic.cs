using Engine;

namespace OrvoWorks.Stagecraft.Audio;

/// <summary>
/// The two music loops: a bright menu tune in C major at 120 beats a minute, and a driving
/// gameplay loop in E minor at 140. Each is eight bars that loop without a seam.
/// </summary>
public static class GameMusic
{
    private static readonly Instrument MenuBass = new(Waveform.Saw, Envelope.Pluck(0.22f), 0.5f) { LowPassHz = 650f };
    private static readonly Instrument MenuKeys = new(Waveform.Triangle, Envelope.Pluck(0.2f), 0.16f) { Octave = 0.35f };
    private static readonly Instrument MenuPad = new(Waveform.Saw, Envelope.Held(0.12f, 0.35f, 0.7f), 0.05f) { DetuneCents = 9f, LowPassHz = 1100f };
    private static readonly Instrument MenuLead = new(Waveform.Square, new Envelope(0.01f, 0.25f, 0.45f, 0.08f), 0.13f)
    {
        Duty = 0.3f,
        LowPassHz = 2600f,
        VibratoDepth = 0.18f,
        VibratoDelay = 0.18f,
    };

    private static readonly Instrument DriveBass = new(Waveform.Saw, Envelope.Pluck(0.13f), 0.5f) { LowPassHz = 900f, DetuneCents = 6f };
    private static readonly Instrument DriveArp = new(Waveform.Square, Envelope.Pluck(0.08f), 0.085f) { LowPassHz = 2400f };
    private static readonly Instrument DrivePad = new(Waveform.Saw, Envelope.Held(0.05f, 0.2f, 0.75f), 0.045f) { DetuneCents = 12f, LowPassHz = 1500f };
    private static readonly Instrument DriveLead = new(Waveform.Saw, new Envelope(0.015f, 0.3f, 0.55f, 0.1f), 0.1f)
    {
        LowPassHz = 2200f,
        DetuneCents = 7f,
        VibratoDepth = 0.2f,
        VibratoDelay = 0.25f,
    };

    /// <summary>Beats a minute of the menu loop.</summary>
    public const double MenuTempo = 120;

    /// <summary>Beats a minute of the gameplay loop.</summary>
    public const double GamePlayTempo = 140;

    public static AudioClip BuildMenuMusic()
    {
        var score = new Score(MenuTempo, 32);
        // C - G - Am - F, twice; chords and their bass roots by bar.
        int[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65]];
        int[] roots = [36, 43, 45, 41];
        for (var bar = 0; bar < 8; bar++)
        {
            var b = bar * 4.0;
            var c = bar % 4;
            var root = roots[c];
            // Bass: root, root, fifth, octave, in a skipping eighth-note line.
            int[] line = [root, root, root + 7, root + 12, root, root + 7, root + 12, root + 7];
            for (var i = 0; i < 8; i++)
            {
                score.Note(b + i * 0.5, 0.42, line[i], MenuBass, i % 2 == 0 ? 1f : 0.75f);
            }
            // Keys on the off-beats give the tune its bounce; a soft pad holds the harmony.
            for (var i = 0; i < 4; i++)
            {
                score.Chord(b + i + 0.5, 0.3, chords[c].Select(n => n + 12), MenuKeys, i == 3 ? 0.8f : 1f);
            }
            score.Chord(b, 3.8, chords[c], MenuPad);
            // Drums: kick on one and three (and a push before three), snare on two and four, eighth hats.
            score.Kick(b, 1f);
            score.Kick(b + 2, 0.9f);
            if (bar % 2 == 1)
            {
                score.Kick(b + 2.5, 0.6f);
            }
            score.Snare(b + 1, 0.55f);
            score.Snare(b + 3, 0.55f);
            for (var i = 0; i < 8; i++)
            {
                var open = bar % 2 == 1 && i == 7;
                score.HiHat(b + i * 0.5, i % 2 == 1 ? 0.2f : 0.12f, open);
            }
        }

        // The melody: a phrase over the first four bars, repeated with a new ending that leads back.
        (double Beat, double Length, int Note)[] phrase =
        [
            (0, 0.5, 67), (0.5, 0.5, 72), (1, 1, 76), (2, 0.5, 74), (2.5, 0.5, 72), (3, 1, 76),
            (4, 1, 74), (5, 0.5, 71), (5.5, 0.5, 74), (6, 1.5, 79),
            (8, 0.5, 72), (8.5, 0.5, 76), (9, 1, 81), (10, 0.5, 79), (10.5, 0.5, 76), (11, 1, 72),
            (12, 0.5, 69), (12.5, 0.5, 72), (13, 1, 77), (14, 1, 76), (15, 1, 74),
        ];
        foreach (var (beat, length, note) in phrase)
        {
            score.Note(beat, length * 0.9, note, MenuLead);
            if (beat < 12)
            {
                score.Note(16 + beat, length * 0.9, note, MenuLead);
            }
        }
        (double Beat, double Length, int Note)[] ending = [(28, 0.5, 77), (28.5, 0.5, 76), (29, 0.5, 74), (29.5, 0.5, 72), (30, 1, 74), (31, 1, 67)];
        foreach (var (beat, length, note) in ending)
        {
            score.Note(beat, length * 0.9, note, MenuLead);
        }
        return score.ToClip("Menu Music", 0.8f);
    }

    public static AudioClip BuildGamePlayMusic()
    {
        var score = new Score(GamePlayTempo, 32);
        // Em - C - D - Em, then Em - C - D - B: chord tones from the root, pads and bass roots by bar.
        int[][] pads = [[52, 59, 64, 67], [48, 55, 60, 64], [50, 57, 62, 66], [52, 59, 64, 67], [52, 59, 64, 67], [48, 55, 60, 64], [50, 57, 62, 66], [47, 54, 59, 63]];
        int[] roots = [40, 36, 38, 40, 40, 36, 38, 35];
        for (var bar = 0; bar < 8; bar++)
        {
            var b = bar * 4.0;
            var root = roots[bar];
            // Octave-jumping eighths: the engine of the loop.
            for (var i = 0; i < 8; i++)
            {
                score.Note(b + i * 0.5, 0.4, i % 2 == 0 ? root : root + 12, DriveBass, i % 2 == 0 ? 1f : 0.8f);
            }
            score.Chord(b, 3.9, pads[bar], DrivePad);
            // Sixteenth arpeggio over the chord, an octave up.
            var tones = pads[bar];
            int[] order = [1, 2, 3, 2, 1, 2, 3, 0];
            for (var i = 0; i < 16; i++)
            {
                score.Note(b + i * 0.25, 0.2, tones[order[i % order.Length]] + 12, DriveArp, i % 4 == 0 ? 1f : 0.7f);
            }
            // Four on the floor, snare on two and four, sixteenth hats with the off-beats open.
            for (var i = 0; i < 4; i++)
            {
                score.Kick(b + i, 1f);
            }
            score.Snare(b + 1, 0.7f);
            score.Snare(b + 3, 0.7f);
            if (bar == 7)
            {
                score.Snare(b + 3.5, 0.45f);
                score.Snare(b + 3.75, 0.55f);
            }
            for (var i = 0; i < 16; i++)
            {
                var offBeat = i % 4 == 2;
                score.HiHat(b + i * 0.25, offBeat ? 0.2f : 0.09f, open: offBeat);
            }
        }

        // A short call over the second half, so the loop does not feel like a drum machine.
        (double Beat, double Length, int Note)[] call =
        [
            (16, 1.5, 76), (17.5, 0.5, 74), (18, 1, 71), (19, 1, 67),
            (20, 1.5, 72), (21.5, 0.5, 71), (22, 2, 67),
            (24, 1.5, 74), (25.5, 0.5, 72), (26, 1, 69), (27, 1, 66),
            (28, 2, 71), (30, 1, 75), (31, 1, 78),
        ];
        foreach (var (beat, length, note) in call)
        {
            score.Note(beat, length * 0.92, note, DriveLead);
        }
        return score.ToClip("Gameplay Music", 0.8f);
    }
}
