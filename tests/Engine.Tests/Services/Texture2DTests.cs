/*
 * Checks how Texture2D decodes image files, edits pixels and moves its Version when its content
 * changes. The input images are built in memory by the nested TestImages encoders, mostly from the
 * 3×2 pixel block s_rgba, so expected pixels are known to the byte. The Undecodable rows are used
 * twice: Decode must return null for them, and LoadImage must return false and leave the existing
 * texture untouched. The remaining cases work on blank textures and check byte positions, bounds
 * and version changes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Services;

/// <summary>
/// The layout expected throughout is four bytes per pixel, R, G, B, A, with the top row first, so
/// pixel (x, y) starts at byte (y * width + x) * 4.
/// </summary>
public sealed class Texture2DTests
{
    // 3×2, every pixel different, so a swapped row, column or channel shows.
    private static readonly byte[] s_rgba =
    [
        255, 0, 0, 255, /**/ 0, 255, 0, 255, /**/ 0, 0, 255, 255,
        10, 20, 30, 40, /**/ 50, 60, 70, 0, /**/ 255, 255, 255, 128,
    ];

    [Theory]
    [InlineData(6)] // RGBA
    [InlineData(2)] // RGB: alpha comes out opaque
    public void Decode_Png_GivesRgbaTopRowFirst(byte colorType)
    {
        // Index i % 4 == 3 is the alpha byte. An RGB file cannot carry it, so the second row's 40,
        // 0 and 128 are expected to come back as 255.
        var expected = colorType == 6 ? s_rgba : s_rgba.Select((b, i) => i % 4 == 3 ? (byte)255 : b).ToArray();
        var png = TestImages.Png(3, 2, s_rgba, colorType);

        var texture = Texture2D.Decode(png, "sign");

        Assert.NotNull(texture);
        Assert.Equal("sign", texture.Name);
        Assert.Equal(3, texture.Width);
        Assert.Equal(2, texture.Height);
        Assert.Equal(expected, texture.Pixels);
        Assert.Equal(new Color(1, 0, 0, 1), texture.GetPixel(0, 0));
        Assert.Equal(new Color(0, 0, 1, 1), texture.GetPixel(2, 0));
        // Pixel (0, 1) is the first of the second row, at byte 12, so this also catches swapped
        // rows.
        Assert.Equal(new Color(10 / 255f, 20 / 255f, 30 / 255f, colorType == 6 ? 40 / 255f : 1f), texture.GetPixel(0, 1));
    }

    [Fact]
    public void Decode_Bmp_StoredBottomUp_ComesOutTopRowFirst()
    {
        var texture = Texture2D.Decode(TestImages.Bmp24(3, 2, s_rgba));

        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // Bmp24 writes no alpha, so 255 is expected there. The file holds its rows bottom-up and
        // its colours as B, G, R, and both must have been turned round.
        Assert.Equal(s_rgba.Select((b, i) => i % 4 == 3 ? (byte)255 : b), texture.Pixels);
    }

    [Fact]
    public void Decode_Gif_TakesTheFirstFrame()
    {
        var texture = Texture2D.Decode(TestImages.TwoFrameGif());

        Assert.NotNull(texture);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        // The second frame holds the same two colours in reverse, so taking the last frame would
        // give blue first.
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(1, 0));
    }

    public static TheoryData<string, byte[]?> Undecodable()
    {
        var png = TestImages.Png(3, 2, s_rgba, 6);
        var junk = new byte[1024];
        // The fixed seed keeps the junk the same from run to run, so a failure can be repeated.
        new Random(7).NextBytes(junk);
        // The signature rows start like a known format, so looking at the first bytes alone is not
        // enough to refuse them. The 8193-row image is intact and fails on size alone, one row
        // above the limit that Decode_AtTheMaximumDimension_IsAccepted checks.
        return new TheoryData<string, byte[]?>
        {
            { "null", null },
            { "empty", [] },
            { "truncated png", png[..(png.Length / 2)] },
            { "png signature only", png[..8] },
            { "random junk", junk },
            { "png signature then junk", [.. png[..8], .. junk] },
            { "gif signature then junk", [.. "GIF89a"u8.ToArray(), .. junk] },
            { "bmp signature then junk", [.. "BM"u8.ToArray(), .. junk] },
            { "jpeg signature then junk", [0xFF, 0xD8, 0xFF, .. junk] },
            { "png with damaged pixel data", TestImages.Png(3, 2, s_rgba, 6, damageData: true) },
            { "png header claiming 100000x100000", TestImages.PngHeaderClaiming(100_000, 100_000) },
            { "bmp header claiming 100000x100000", TestImages.Bmp24Header(100_000, 100_000) },
            { "valid png one row taller than the maximum", TestImages.Png(1, 8193, new byte[8193 * 4], 6) },
            { "valid tga, a format the game does not ship", TestImages.Tga24OnePixel() },
        };
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Decode_Undecodable_IsNull(string what, byte[]? bytes)
    {
        // The label is passed as the failure message because a byte array says little about which
        // row failed.
        Assert.True(Texture2D.Decode(bytes!) is null, what);
    }

    [Fact]
    public void Decode_OversizedImage_IsRefusedBeforeItsPixelsAreAllocated()
    {
        // 1×100000 zero pixels pack into well under a kilobyte but decode to 400 kB.
        var tall = TestImages.Png(1, 100_000, new byte[100_000 * 4], 6);
        // One-off allocations of the first decode would otherwise be counted against the refused
        // image.
        Assert.NotNull(Texture2D.Decode(TestImages.Png(3, 2, s_rgba, 6))); // warm up the decoder

        // Counts what this thread allocates. The test image was built earlier and is not included,
        // and the pixel buffer alone would take 400,000 bytes, twice the bound below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var texture = Texture2D.Decode(tall);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(texture);
        Assert.True(allocated < 200_000, $"{allocated} bytes allocated for a refused image");
    }

    [Fact]
    public void Decode_AtTheMaximumDimension_IsAccepted()
    {
        var texture = Texture2D.Decode(TestImages.Png(1, 8192, Enumerable.Repeat((byte)200, 8192 * 4).ToArray(), 6));

        Assert.NotNull(texture);
        Assert.Equal(8192, texture.Height);
        // The last byte is the alpha of the bottom row, so reading 200 there shows that the image
        // was decoded down to its end.
        Assert.Equal(200, texture.Pixels[^1]);
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void LoadImage_Undecodable_LeavesTheTextureAsItWas(string what, byte[]? bytes)
    {
        var texture = new Texture2D(2, 2, "keep");
        texture.Fill(Color.Green);
        // Two views are kept: the reference shows whether the array was swapped, the copy whether
        // it was written in place. Comparing the array only with itself would miss the second.
        var pixels = texture.Pixels;
        var before = pixels.ToArray();
        var version = texture.Version;

        Assert.False(texture.LoadImage(bytes!), what);

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Same(pixels, texture.Pixels);
        Assert.Equal(before, texture.Pixels);
        Assert.Equal(version, texture.Version);
    }

    [Fact]
    public void LoadImage_ReplacesSizeAndPixels()
    {
        // Starts larger than the image, so a load that kept the old size or buffer would show. The
        // name stays while the version moves.
        var texture = new Texture2D(8, 8, "ad");
        var version = texture.Version;

        Assert.True(texture.LoadImage(TestImages.Png(3, 2, s_rgba, 6)));

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(s_rgba, texture.Pixels);
        Assert.Equal("ad", texture.Name);
        Assert.NotEqual(version, texture.Version);
    }

    [Fact]
    public void New_IsTransparentBlack()
    {
        var texture = new Texture2D(4, 3, "blank");

        Assert.Equal(4 * 3 * 4, texture.Pixels.Length);
        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
        // (3, 2) is the last pixel of a 4×3 image, so the blank content is read at the far corner
        // as well.
        Assert.Equal(Color.Clear, texture.GetPixel(3, 2));
    }

    [Fact]
    public void SetPixel_WritesRoundedBytesAtRowMajorPosition()
    {
        var texture = new Texture2D(3, 2);

        texture.SetPixel(1, 1, new Color(1, 0.5f, 0, 0.25f));

        // Pixel (1, 1) in a width of 3 starts at (1 * 3 + 1) * 4 = 16. Channels are rounded: 0.5 *
        // 255 = 127.5 gives 128 and 0.25 * 255 = 63.75 gives 64, where cutting off would give 127
        // and 63.
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, texture.Pixels[16..20]);
        // The first non-zero byte is at 16, so nothing was written before the pixel.
        Assert.Equal(16, Array.FindIndex(texture.Pixels, b => b != 0));
        Assert.Equal(new Color(1, 128 / 255f, 0, 64 / 255f), texture.GetPixel(1, 1));
    }

    /// <summary>
    /// Each coordinate has to be checked by itself: (3, 0) works out to byte 12, which is inside
    /// the array but belongs to pixel (0, 1). The extreme pair would overflow the index arithmetic.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void SetPixel_OutsideTheImage_ChangesNothing(int x, int y)
    {
        var texture = new Texture2D(3, 2);
        var version = texture.Version;

        texture.SetPixel(x, y, Color.White);

        Assert.All(texture.Pixels, b => Assert.Equal(0, b));
        // A write that is ignored must not count as a change either.
        Assert.Equal(version, texture.Version);
    }

    [Fact]
    public void Fill_ColoursEveryPixel()
    {
        var texture = new Texture2D(5, 3);

        texture.Fill(new Color(0.2f, 0.4f, 0.6f, 0.8f));

        // 15 pixels of the same four bytes: 0.2, 0.4, 0.6 and 0.8 times 255 are 51, 102, 153 and
        // 204.
        Assert.Equal(Enumerable.Range(0, 15).SelectMany(_ => new byte[] { 51, 102, 153, 204 }), texture.Pixels);
    }

    /// <summary>
    /// The ways a texture's content can change here. A direct edit of Pixels is paired with Apply,
    /// which is the call expected to move the version.
    /// </summary>
    public static TheoryData<string, Action<Texture2D>> Changes => new()
    {
        { "SetPixel", t => t.SetPixel(0, 0, Color.Red) },
        { "Fill", t => t.Fill(Color.Blue) },
        { "Apply after a direct edit", t => { t.Pixels[0] = 9; t.Apply(); } },
        { "LoadImage", t => t.LoadImage(TestImages.Png(3, 2, s_rgba, 6)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChange_MovesTheVersion(string change, Action<Texture2D> act)
    {
        var texture = new Texture2D(2, 2);
        var before = texture.Version;

        act(texture);
        var after = texture.Version;
        // The second run leaves the pixels as they already are, yet the version must move again.
        // Only a difference is asked for, not a step of one.
        act(texture);

        Assert.True(after != before && texture.Version != after, change);
    }

    /// <summary>Small encoders for the image files the tests feed in.</summary>
    private static class TestImages
    {
        /// <summary>
        /// Lookup table for the CRC-32 that PNG chunks carry: entry n is the result of shifting
        /// byte n through eight steps with the reversed polynomial. For n = 128, seven shifts leave
        /// 1 and the eighth gives 0xEDB88320.
        /// </summary>
        private static readonly uint[] s_crcTable = Enumerable.Range(0, 256).Select(n =>
        {
            var c = (uint)n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            return c;
        }).ToArray();

        /// <summary>An 8-bit PNG of colour type 6 (RGBA) or 2 (RGB, alpha dropped) from RGBA pixels.</summary>
        public static byte[] Png(int width, int height, byte[] rgba, byte colorType, bool damageData = false)
        {
            var channels = colorType == 6 ? 4 : 3;
            var raw = new MemoryStream();
            for (var y = 0; y < height; y++)
            {
                // PNG puts one filter byte before each row, so the 3×2 RGBA image has 2 * (1 + 12)
                // = 26 bytes before packing.
                raw.WriteByte(0); // filter: none
                for (var x = 0; x < width; x++)
                {
                    // The source always advances four bytes per pixel while only the channels are
                    // copied, which is how RGB drops the alpha.
                    raw.Write(rgba, (y * width + x) * 4, channels);
                }
            }
            var data = Deflate(raw.ToArray());
            // The damage is done before Chunk computes the CRC, so the chunk itself checks out and
            // the fault shows only when the data is unpacked.
            if (damageData)
            {
                // Keep the zlib header, wreck the deflate stream behind it.
                for (var i = 2; i < data.Length - 4; i++)
                {
                    data[i] ^= 0x5A;
                }
            }
            return [.. Signature, .. Chunk("IHDR", Header(width, height, colorType)), .. Chunk("IDAT", data), .. Chunk("IEND", [])];
        }

        /// <summary>A well-formed PNG whose header claims a huge size over a few bytes of data.</summary>
        public static byte[] PngHeaderClaiming(int width, int height) =>
            [.. Signature, .. Chunk("IHDR", Header(width, height, 6)), .. Chunk("IDAT", Deflate(new byte[64])), .. Chunk("IEND", [])];

        /// <summary>A 24-bit BMP, rows stored bottom-up and padded to four bytes as the format has it.</summary>
        public static byte[] Bmp24(int width, int height, byte[] rgba)
        {
            // Rounds the row up to a multiple of four bytes: width 2 gives 6 and becomes 8, width
            // 3 gives 9 and becomes 12.
            var stride = (width * 3 + 3) & ~3;
            var bytes = Bmp24Header(width, height);
            // Resize keeps the 54 header bytes and fills the rest with zeros, so the row padding
            // needs no writing.
            Array.Resize(ref bytes, 54 + stride * height);
            for (var row = 0; row < height; row++)
            {
                // The first row in the file is the bottom of the picture: with height 2, row 0
                // takes y = 1.
                var y = height - 1 - row;
                for (var x = 0; x < width; x++)
                {
                    var src = (y * width + x) * 4;
                    var dst = 54 + row * stride + x * 3;
                    // BMP stores a pixel as blue, green, red, hence the swapped offsets.
                    bytes[dst] = rgba[src + 2];
                    bytes[dst + 1] = rgba[src + 1];
                    bytes[dst + 2] = rgba[src];
                }
            }
            return bytes;
        }

        public static byte[] Bmp24Header(int width, int height)
        {
            // Computed as long because the huge header needs it: 100,000 pixels make a stride of
            // 300,000, and 100,000 rows make 30,000,000,000 bytes. That does not fit the 32-bit
            // size field, so the value is capped.
            var stride = ((long)width * 3 + 3) & ~3L;
            var h = new byte[54];
            h[0] = (byte)'B';
            h[1] = (byte)'M';
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(2), (uint)Math.Min(uint.MaxValue, 54 + stride * height));
            // The pixels start after the 14-byte file header and the 40-byte info header, 54 bytes
            // in.
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(10), 54);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(14), 40);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(18), width);
            // A positive height tells the reader that the rows are stored bottom-up, which is the
            // order Bmp24 writes.
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(22), height);
            BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(26), 1);
            BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(28), 24);
            return h;
        }

        /// <summary>A 2×1 GIF of two frames: red, blue, then blue, red.</summary>
        public static byte[] TwoFrameGif() =>
        [
            .. "GIF89a"u8.ToArray(),
            2, 0, 1, 0, 0x80, 0, 0,           // 2×1, a global table of two colours
            0xFF, 0, 0, /**/ 0, 0, 0xFF,      // 0 = red, 1 = blue
            // Each frame: descriptor, LZW minimum code size 2, codes (clear, a, b, end) packed in 3 bits.
            0x2C, 0, 0, 0, 0, 2, 0, 1, 0, 0, 2, 2, 0x44, 0x0A, 0,
            0x2C, 0, 0, 0, 0, 2, 0, 1, 0, 0, 2, 2, 0x0C, 0x0A, 0,
            0x3B,
        ];

        /// <summary>
        /// An 18-byte header and one pixel of three bytes. TGA has no signature at its start, and
        /// the picture is intact, so its Undecodable row is about the format and not about damage.
        /// </summary>
        public static byte[] Tga24OnePixel()
        {
            var tga = new byte[18 + 3];
            tga[2] = 2; // uncompressed true colour
            tga[12] = 1; // width
            tga[14] = 1; // height
            tga[16] = 24;
            tga[18] = 0x10;
            tga[19] = 0x20;
            tga[20] = 0x30;
            return tga;
        }

        private static byte[] Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

        private static byte[] Header(int width, int height, byte colorType)
        {
            // The 13 bytes of IHDR: width and height big-endian, 8 bits per channel and the colour
            // type. The last three stay zero, meaning deflate, the standard filters and no
            // interlacing.
            var h = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(h, width);
            BinaryPrimitives.WriteInt32BigEndian(h.AsSpan(4), height);
            h[8] = 8;
            h[9] = colorType;
            return h;
        }

        private static byte[] Deflate(byte[] raw)
        {
            var packed = new MemoryStream();
            // The stream must be disposed before ToArray, since closing it writes the last block
            // and the checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }
            return packed.ToArray();
        }

        private static byte[] Chunk(string type, byte[] data)
        {
            var typeBytes = Encoding.ASCII.GetBytes(type);
            // The 12 extra bytes are the length, the type and the CRC, four each. An empty IEND is
            // therefore 12 bytes long.
            var chunk = new byte[12 + data.Length];
            BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
            typeBytes.CopyTo(chunk, 4);
            data.CopyTo(chunk, 8);
            // The CRC covers the type and the data but not the length field, so the span starts at
            // 4.
            BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
            return chunk;
        }

        private static uint Crc(ReadOnlySpan<byte> bytes)
        {
            // CRC-32 starts from all ones and inverts the result at the end; without either step a
            // decoder that checks chunks would reject them.
            var c = 0xFFFFFFFFu;
            foreach (var b in bytes)
            {
                c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
            }
            return c ^ 0xFFFFFFFFu;
        }
    }
}
