using Engine;

namespace TestSupport;

/// <summary>
/// Writes small animated GIF files for the tests: one global palette, full-size frames with
/// their delays, and LZW data that never grows past 9-bit codes (a clear code every 254 codes),
/// which every decoder reads.
/// </summary>
internal static class GifWriter
{
    /// <param name="frames">Each frame as rows of colours (top row first), all the same size.</param>
    /// <param name="delaysCs">Delay of each frame in hundredths of a second.</param>
    public static byte[] Write(Color[][,] frames, int[] delaysCs)
    {
        var height = frames[0].GetLength(0);
        var width = frames[0].GetLength(1);
        var palette = new List<(byte, byte, byte)>();
        var index = new Dictionary<(byte, byte, byte), int>();
        foreach (var frame in frames)
        {
            foreach (var c in frame)
            {
                var (r, g, b, _) = c.ToBytes();
                if (!index.ContainsKey((r, g, b)))
                {
                    index[(r, g, b)] = palette.Count;
                    palette.Add((r, g, b));
                }
            }
        }
        if (palette.Count > 256)
        {
            throw new ArgumentException("at most 256 colours");
        }

        var o = new List<byte>();
        o.AddRange("GIF89a"u8.ToArray());
        U16(o, width);
        U16(o, height);
        o.Add(0xF7); // global table of 256 entries
        o.Add(0);
        o.Add(0);
        for (var i = 0; i < 256; i++)
        {
            var (r, g, b) = i < palette.Count ? palette[i] : ((byte)0, (byte)0, (byte)0);
            o.Add(r);
            o.Add(g);
            o.Add(b);
        }
        // Loop for ever.
        o.AddRange([0x21, 0xFF, 0x0B]);
        o.AddRange("NETSCAPE2.0"u8.ToArray());
        o.AddRange([0x03, 0x01, 0x00, 0x00, 0x00]);

        for (var f = 0; f < frames.Length; f++)
        {
            o.AddRange([0x21, 0xF9, 0x04, 0x00]);
            U16(o, delaysCs[f]);
            o.AddRange([0x00, 0x00]);
            o.Add(0x2C);
            U16(o, 0);
            U16(o, 0);
            U16(o, width);
            U16(o, height);
            o.Add(0);
            o.Add(8); // minimum code size
            var pixels = new List<int>();
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var (r, g, b, _) = frames[f][y, x].ToBytes();
                    pixels.Add(index[(r, g, b)]);
                }
            }
            var data = Lzw(pixels);
            for (var i = 0; i < data.Count; i += 255)
            {
                var n = Math.Min(255, data.Count - i);
                o.Add((byte)n);
                o.AddRange(data.GetRange(i, n));
            }
            o.Add(0);
        }
        o.Add(0x3B);
        return o.ToArray();
    }

    /// <summary>A video of solid frames of the given colours, each shown for <paramref name="delayCs"/>.</summary>
    public static byte[] Solid(int width, int height, int delayCs, params Color[] colours)
    {
        var frames = colours.Select(c =>
        {
            var f = new Color[height, width];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    f[y, x] = c;
                }
            }
            return f;
        }).ToArray();
        return Write(frames, Enumerable.Repeat(delayCs, frames.Length).ToArray());
    }

    private static List<byte> Lzw(List<int> pixels)
    {
        const int clear = 256;
        const int end = 257;
        var bits = new List<byte>();
        var acc = 0;
        var n = 0;
        void Emit(int code)
        {
            acc |= code << n;
            n += 9;
            while (n >= 8)
            {
                bits.Add((byte)(acc & 0xFF));
                acc >>= 8;
                n -= 8;
            }
        }
        Emit(clear);
        var run = 0;
        foreach (var p in pixels)
        {
            if (run == 254)
            {
                Emit(clear);
                run = 0;
            }
            Emit(p);
            run++;
        }
        Emit(end);
        if (n > 0)
        {
            bits.Add((byte)(acc & 0xFF));
        }
        return bits;
    }

    private static void U16(List<byte> o, int v)
    {
        o.Add((byte)(v & 0xFF));
        o.Add((byte)(v >> 8));
    }
}
