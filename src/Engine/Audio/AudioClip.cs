/*
 * Holds decoded sound and converts it to and from WAV bytes. FromWav hands the bytes to ParseWav,
 * which walks the RIFF chunks, takes the layout from the format chunk and has Decode turn the data
 * chunk into floats; unusable input comes back as null. ToWav goes the other way and writes 16-bit
 * PCM whatever depth the samples came from. Frame count and length are computed from the sample
 * array, so they follow from channels and frequency, which the constructor checks before storing.
 */
namespace Engine;

/// <summary>A sound in memory: interleaved float samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo only.");
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Name = name;
        // The array is kept, not copied, so later changes by the caller change the clip.
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>
    /// One frame holds a sample per channel: 88200 stereo samples are 44100 frames, one second at
    /// 44100 Hz.
    /// </summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>Reads a PCM WAV file (8, 16 or 32-bit integer, or 32-bit float); null when it is not one.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name)
    {
        // ParseWav reads header fields without checking each one's bounds, so a truncated format
        // chunk throws here and becomes null.
        try
        {
            return ParseWav(bytes, name);
        }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or OverflowException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>16-bit PCM WAV bytes of this clip.</summary>
    public byte[] ToWav()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataBytes = Samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 100 samples give 200 data bytes, 236
        // here and a 244-byte file.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(Frequency);
        w.Write(Frequency * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in Samples)
        {
            // Clamping keeps samples beyond full scale from wrapping to the opposite sign; 1.5
            // becomes 32767.
            w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        }
        w.Flush();
        return ms.ToArray();
    }

    private static AudioClip? ParseWav(byte[] b, string name)
    {
        if (b.Length < 44 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E')
        {
            return null;
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BitConverter.ToInt32(b, pos + 4);
            var body = pos + 8;
            if (size < 0 || body + size > b.Length)
            {
                size = b.Length - body; // tolerate a data chunk that claims more than is there
            }
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(b, body);
                channels = BitConverter.ToInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToInt16(b, body + 14);
            }
            else if (id == "data")
            {
                // Still zero if no format chunk came before the data, so that order is required.
                if (channels is < 1 or > 2 || rate <= 0)
                {
                    return null;
                }
                var samples = Decode(b, body, size, format, bits);
                return samples is null ? null : new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to even length: a 5-byte body moves on by 6.
            pos = body + size + (size & 1);
        }
        return null;
    }

    private static float[]? Decode(byte[] b, int offset, int size, int format, int bits)
    {
        switch (format, bits)
        {
            case (1, 8):
            {
                var s = new float[size];
                for (var i = 0; i < size; i++)
                {
                    // 8-bit WAV samples are unsigned with silence at 128, so 0 gives -1 and 255
                    // about 0.992.
                    s[i] = (b[offset + i] - 128) / 128f;
                }
                return s;
            }
            case (1, 16):
            {
                // Whole samples only; an odd last byte is dropped.
                var n = size / 2;
                var s = new float[n];
                for (var i = 0; i < n; i++)
                {
                    s[i] = BitConverter.ToInt16(b, offset + i * 2) / 32768f;
                }
                return s;
            }
            case (1, 32):
            {
                var n = size / 4;
                var s = new float[n];
                for (var i = 0; i < n; i++)
                {
                    s[i] = BitConverter.ToInt32(b, offset + i * 4) / 2147483648f;
                }
                return s;
            }
            case (3, 32):
            {
                var n = size / 4;
                var s = new float[n];
                for (var i = 0; i < n; i++)
                {
                    // Float files may exceed full scale, unlike the integer formats, whose
                    // division already bounds them.
                    s[i] = Math.Clamp(BitConverter.ToSingle(b, offset + i * 4), -1f, 1f);
                }
                return s;
            }
            default:
                // Other encodings, such as 24-bit PCM, make the whole load return null.
                return null;
        }
    }
}
