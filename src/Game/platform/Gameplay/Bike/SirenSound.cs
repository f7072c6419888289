using Engine;
using OrvoWorks.Stagecraft.Audio;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>The police siren: a wail that sweeps up and down, made with the game's synthesiser, seamless as a loop.</summary>
public static class SirenSound
{
    public const float CycleSeconds = 2.4f;

    public static AudioClip Create()
    {
        var b = Synth.Buffer(CycleSeconds);
        var horn = new Instrument(Waveform.Saw, new Envelope(0.0005f, 0.01f, 1f, 0.0005f), 0.55f)
        {
            LowPassHz = 2800f,
            Octave = 0.15f,
            DetuneCents = 6f,
        };
        // Rise and fall once per cycle; wrapping the tail keeps the loop free of a seam.
        Synth.Glide(b, 0.0, CycleSeconds, t => 720.0 + 560.0 * (0.5 - 0.5 * Math.Cos(2.0 * Math.PI * t / CycleSeconds)), horn, 1f, wrap: true);
        Synth.Normalize(b, 0.7f);
        return Synth.ToClip("Police Siren", b);
    }
}
