namespace OrvoWorks.Stagecraft.Audio;

/// <summary>The oscillator shapes the synthesiser knows.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
