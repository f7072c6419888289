using Engine;

namespace OrvoWorks.Stagecraft.Audio;

/// <summary>
/// A small synthesiser for the game's own sounds: oscillators, envelopes, drum hits and mixing
/// into sample buffers, and the step to an <see cref="AudioClip"/>. Everything is deterministic
/// (the noise is seeded by position), so a sound is the same on every run.
/// </summary>
public static class Synth
{
    /// <summary>Rate of every sound the game makes: plenty for its music and keeps start-up cheap.</summary>
    public const int SampleRate = 22050;

    /// <summary>Frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static double NoteFrequency(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>An empty mono buffer of the given length.</summary>
    public static float[] Buffer(double seconds, int sampleRate = SampleRate) =>
        new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];

    /// <summary>Add a note of fixed pitch.</summary>
    public static void Note(float[] buffer, double start, double held, double frequency, Instrument instrument,
        float velocity = 1f, bool wrap = false, int sampleRate = SampleRate) =>
        Render(buffer, start, held, frequency, null, instrument, velocity, wrap, sampleRate);

    /// <summary>
    /// Add a note whose pitch follows <paramref name="frequencyAt"/> (seconds since the note began
    /// to Hz): slides, drops and sirens. With <paramref name="wrap"/> what runs past the end of the
    /// buffer continues at its start, so a loop has no seam.
    /// </summary>
    public static void Glide(float[] buffer, double start, double held, Func<double, double> frequencyAt, Instrument instrument,
        float velocity = 1f, bool wrap = false, int sampleRate = SampleRate) =>
        Render(buffer, start, held, 0.0, frequencyAt, instrument, velocity, wrap, sampleRate);

    private static void Render(float[] buffer, double start, double held, double frequency, Func<double, double>? frequencyAt,
        Instrument instrument, float velocity, bool wrap, int sampleRate)
    {
        var env = instrument.Envelope;
        var level = new EnvelopeFollower(env, held, sampleRate);
        var first = (int)Math.Round(start * sampleRate);
        var count = (int)Math.Ceiling(env.Span(held) * sampleRate);
        var lowPass = LowPassCoefficient(instrument.LowPassHz, sampleRate);
        var detune = instrument.DetuneCents != 0f ? Math.Pow(2.0, instrument.DetuneCents / 1200.0) : 0.0;
        var noise = new NoiseSource((uint)(first * 7919 + 17));
        double phase = 0, phase2 = 0.31; // the second voice starts apart so the two do not cancel
        var filtered = 0.0;
        var gain = instrument.Gain * velocity;
        // Read once: the loop below runs millions of times while the music is made.
        var wave = instrument.Wave;
        var duty = instrument.Duty;
        var octave = instrument.Octave;
        var vibratoDepth = instrument.VibratoDepth;
        var vibratoDelay = instrument.VibratoDelay;
        var vibratoRate = instrument.VibratoRate;
        var fixedStep = frequency / sampleRate;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (wrap)
            {
                index %= buffer.Length;
            }
            else if (index >= buffer.Length)
            {
                break;
            }
            var dt = fixedStep;
            if (frequencyAt is not null || vibratoDepth > 0f)
            {
                var t = (double)i / sampleRate;
                var f = frequencyAt?.Invoke(t) ?? frequency;
                if (vibratoDepth > 0f && t > vibratoDelay)
                {
                    var depth = vibratoDepth * Math.Min(1.0, (t - vibratoDelay) * 4.0);
                    f *= Math.Pow(2.0, depth * Math.Sin(2 * Math.PI * vibratoRate * t) / 12.0);
                }
                dt = f / sampleRate;
            }
            var s = Oscillator(wave, phase, dt, duty, ref noise);
            if (detune != 0.0)
            {
                s = 0.5 * (s + Oscillator(wave, phase2, dt * detune, duty, ref noise));
                phase2 = Wrap(phase2 + dt * detune);
            }
            if (octave != 0f)
            {
                s += octave * Math.Sin(4 * Math.PI * phase);
            }
            filtered += lowPass * (s - filtered);
            if (index >= 0)
            {
                buffer[index] += (float)(filtered * level.Value * gain);
            }
            level.Step();
            phase = Wrap(phase + dt);
        }
    }

    /// <summary>One cycle-position sample of a waveform (phase in cycles); square and saw are band-limited.</summary>
    public static double Oscillator(Waveform wave, double phase, double phaseStep, float duty, ref NoiseSource noise)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(2 * Math.PI * phase);
            case Waveform.Triangle:
                return 1.0 - 4.0 * Math.Abs(phase - 0.5);
            case Waveform.Saw:
                return 2.0 * phase - 1.0 - Blep(phase, phaseStep);
            case Waveform.Square:
            {
                var d = Math.Clamp(duty, 0.05, 0.95);
                var s = phase < d ? 1.0 : -1.0;
                return s + Blep(phase, phaseStep) - Blep(Wrap(phase + 1.0 - d), phaseStep);
            }
            default:
                return noise.Next();
        }
    }

    /// <summary>A bass drum: a sine that drops fast from a thump to a low tone.</summary>
    public static void Kick(float[] buffer, double start, float gain = 1f, bool wrap = false, int sampleRate = SampleRate)
    {
        var env = Envelope.Pluck(0.11f, 0.001f);
        Glide(buffer, start, env.RingTime, t => 48.0 + 120.0 * Math.Exp(-t / 0.028), new Instrument(Waveform.Sine, env, gain), 1f, wrap, sampleRate);
    }

    /// <summary>A snare: a noise crack over a short tone.</summary>
    public static void Snare(float[] buffer, double start, float gain = 1f, bool wrap = false, int sampleRate = SampleRate)
    {
        NoiseBurst(buffer, start, Envelope.Pluck(0.065f, 0.001f), 0.75f * gain, lowPassHz: 6000f, highPassHz: 900f, wrap, sampleRate);
        var body = Envelope.Pluck(0.045f, 0.001f);
        Note(buffer, start, body.RingTime, 185.0, new Instrument(Waveform.Triangle, body, 0.55f * gain), 1f, wrap, sampleRate);
    }

    /// <summary>A hi-hat: bright noise, short when closed and longer when open.</summary>
    public static void HiHat(float[] buffer, double start, float gain = 1f, bool open = false, bool wrap = false, int sampleRate = SampleRate) =>
        NoiseBurst(buffer, start, Envelope.Pluck(open ? 0.09f : 0.016f, 0.001f), gain, lowPassHz: 0f, highPassHz: 6500f, wrap, sampleRate);

    /// <summary>Filtered noise under an envelope (drums, clicks, whooshes); held as long as the envelope rings unless told.</summary>
    public static void NoiseBurst(float[] buffer, double start, Envelope envelope, float gain, float lowPassHz, float highPassHz,
        bool wrap = false, int sampleRate = SampleRate, double? held = null)
    {
        var hold = held ?? envelope.RingTime;
        var first = (int)Math.Round(start * sampleRate);
        var count = (int)Math.Ceiling(envelope.Span(hold) * sampleRate);
        var lp = LowPassCoefficient(lowPassHz, sampleRate);
        var hp = highPassHz > 0f ? LowPassCoefficient(highPassHz, sampleRate) : 0.0;
        var noise = new NoiseSource((uint)(first * 104729 + 3));
        var level = new EnvelopeFollower(envelope, hold, sampleRate);
        double low = 0, slow = 0;
        for (var i = 0; i < count; i++)
        {
            var index = first + i;
            if (wrap)
            {
                index %= buffer.Length;
            }
            else if (index >= buffer.Length)
            {
                break;
            }
            var x = noise.Next();
            low += lp * (x - low);
            slow += hp * (low - slow);
            var s = low - slow; // what the slow follower misses is the high part
            if (index >= 0)
            {
                buffer[index] += (float)(s * level.Value * gain);
            }
            level.Step();
        }
    }

    /// <summary>Add <paramref name="source"/> into <paramref name="target"/> at a gain and a start time.</summary>
    public static void Mix(float[] target, float[] source, float gain = 1f, double start = 0.0, int sampleRate = SampleRate)
    {
        var offset = (int)Math.Round(start * sampleRate);
        for (var i = 0; i < source.Length && offset + i < target.Length; i++)
        {
            if (offset + i >= 0)
            {
                target[offset + i] += source[i] * gain;
            }
        }
    }

    /// <summary>Scale so the loudest sample reaches <paramref name="peak"/> (silence stays silence).</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max <= 1e-6f)
        {
            return;
        }
        var k = peak / max;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= k;
        }
    }

    /// <summary>Round off peaks above <paramref name="knee"/> instead of clipping them hard.</summary>
    public static void SoftLimit(float[] buffer, float knee = 0.7f)
    {
        var room = 1f - knee;
        for (var i = 0; i < buffer.Length; i++)
        {
            var s = buffer[i];
            var a = Math.Abs(s);
            if (a > knee)
            {
                buffer[i] = Math.Sign(s) * (knee + room * MathF.Tanh((a - knee) / room));
            }
        }
    }

    /// <summary>Fade the first and last few milliseconds so a one-shot starts and ends without a click.</summary>
    public static void Edges(float[] buffer, double seconds = 0.004, int sampleRate = SampleRate)
    {
        var n = Math.Min(buffer.Length / 2, (int)(seconds * sampleRate));
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
    }

    /// <summary>A mono clip of the buffer.</summary>
    public static AudioClip ToClip(string name, float[] buffer, int sampleRate = SampleRate) => new(name, buffer, 1, sampleRate);

    private static double LowPassCoefficient(float cutoffHz, int sampleRate) =>
        cutoffHz <= 0f ? 1.0 : 1.0 - Math.Exp(-2.0 * Math.PI * Math.Min(cutoffHz, sampleRate * 0.45) / sampleRate);

    private static double Wrap(double phase) => phase >= 1.0 || phase < 0.0 ? phase - Math.Floor(phase) : phase;

    // Smooths the jump of a saw or square over one sample, which keeps high notes from aliasing.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}

/// <summary>
/// An envelope walked sample by sample: the same curve as <see cref="Envelope.LevelAt"/>, without
/// an exponential per sample, which is most of the cost of making the music.
/// </summary>
internal struct EnvelopeFollower
{
    private readonly Envelope _env;
    private readonly int _attackEnd;
    private readonly int _releaseStart;
    private readonly int _releaseLength;
    private readonly double _decayFactor;
    private double _decay = 1.0;
    private double _releaseFrom;
    private int _i;

    public EnvelopeFollower(Envelope env, double held, int sampleRate)
    {
        _env = env;
        _attackEnd = (int)(env.Attack * sampleRate);
        _releaseStart = (int)(held * sampleRate);
        _releaseLength = Math.Max(1, (int)(env.Release * sampleRate));
        _decayFactor = env.Decay > 0f ? Math.Exp(-1.0 / (env.Decay * sampleRate)) : 0.0;
        Value = HeldValue(0);
    }

    public double Value { get; private set; }

    public void Step()
    {
        _i++;
        if (_i <= _releaseStart)
        {
            Value = HeldValue(_i);
            _releaseFrom = Value;
            return;
        }
        if (_env.Release <= 0f)
        {
            Value = 0;
            return;
        }
        var r = (double)(_i - _releaseStart) / _releaseLength;
        Value = r >= 1 ? 0 : _releaseFrom * (1 - r) * (1 - r);
    }

    private double HeldValue(int i)
    {
        if (i < _attackEnd)
        {
            return (double)i / _attackEnd;
        }
        if (i > _attackEnd)
        {
            _decay *= _decayFactor;
        }
        return _env.Sustain + (1 - _env.Sustain) * _decay;
    }
}

/// <summary>A seeded white-noise generator (xorshift), so noise is the same on every run.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The next sample, from -1 to 1.</summary>
    public double Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x / 2147483648.0 - 1.0;
    }
}
