namespace OrvoWorks.Stagecraft.Audio;

/// <summary>How a note sounds: the oscillator, its envelope and a few colourings.</summary>
public sealed record Instrument(Waveform Wave, Envelope Envelope, float Gain = 1f)
{
    /// <summary>Share of the cycle a square wave is high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>A second oscillator this many cents above the first, for a wider sound; 0 for none.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Depth of the vibrato in semitones and its rate in Hz.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 5.5f;

    /// <summary>Seconds before the vibrato sets in, so short notes stay steady.</summary>
    public float VibratoDelay { get; init; }

    /// <summary>Cut-off of a gentle low-pass in Hz, to soften bright waves; 0 leaves them as they are.</summary>
    public float LowPassHz { get; init; }

    /// <summary>Level of a sine an octave up, for a bell-like shine.</summary>
    public float Octave { get; init; }
}
