namespace OrvoWorks.Stagecraft.Audio;

/// <summary>
/// Attack, decay, sustain, release, in seconds (sustain is a level from 0 to 1). The note is held
/// for its length, then released from whatever level it has reached.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck and left to ring out: no sustain, so the length only cuts the tail short.</summary>
    public static Envelope Pluck(float decay, float attack = 0.004f) => new(attack, decay, 0f, 0.03f);

    /// <summary>Rises, holds and lets go.</summary>
    public static Envelope Held(float attack, float release, float sustain = 1f) => new(attack, 0.05f, sustain, release);

    /// <summary>Seconds until a note without sustain has died away (to under 1%); hold it this long to let it ring.</summary>
    public double RingTime => Attack + Decay * 5.0;

    /// <summary>Seconds the note sounds in all for a note held <paramref name="held"/> seconds.</summary>
    public double Span(double held) => Sustain > 0f ? held + Release : Math.Min(held + Release, RingTime);

    /// <summary>Level at <paramref name="t"/> seconds after the note began.</summary>
    public float LevelAt(double t, double held)
    {
        if (t < 0)
        {
            return 0f;
        }
        var level = HeldLevel(Math.Min(t, held));
        if (t <= held)
        {
            return level;
        }
        if (Release <= 0f)
        {
            return 0f;
        }
        var r = (t - held) / Release;
        return r >= 1 ? 0f : (float)(level * (1 - r) * (1 - r));
    }

    private float HeldLevel(double t)
    {
        if (t < Attack)
        {
            return (float)(t / Attack);
        }
        var d = t - Attack;
        if (Decay <= 0f)
        {
            return Sustain;
        }
        // Exponential fall towards the sustain level: decay is the time to fall by about 63%.
        return (float)(Sustain + (1 - Sustain) * Math.Exp(-d / Decay));
    }
}
