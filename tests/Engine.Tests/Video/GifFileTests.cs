/*
 * Checks how GIF bytes are judged by GifFile.TryProbe and decoded by GifVideo.Decode. GifWriter
 * builds the valid input in memory, and the tests then cut, patch or randomly damage it. The array
 * s_threeFrames is shared, so code that patches it works on a copy.
 */
namespace Engine.Tests.Video;

public sealed class GifFileTests
{
    private static readonly byte[] s_threeFrames = GifWriter.Solid(6, 4, 25, Color.Red, Color.Green, Color.Blue);

    [Fact]
    public void A_whole_file_gives_its_size_frame_count_and_length()
    {
        Assert.True(GifFile.TryProbe(s_threeFrames, out var info));
        // Three frames of 25 hundredths of a second each give 0.75 s.
        Assert.Equal(new GifInfo(6, 4, 3, 0.75), info);
    }

    [Theory]
    [InlineData(0, 100)]  // no delay: shown as browsers show it
    [InlineData(1, 100)]
    [InlineData(2, 20)]
    [InlineData(7, 70)]
    [InlineData(150, 1500)]
    public void Frame_delays_are_timed_as_browsers_time_them(int delayCs, int expectedMs)
    {
        var gif = GifWriter.Solid(2, 2, delayCs, Color.Red, Color.Blue);

        Assert.True(GifFile.TryProbe(gif, out var info));
        // Both frames carry the same delay, so a delay of 7 must give 2 × 70 ms = 0.14 s.
        Assert.Equal(2 * expectedMs / 1000.0, info.LengthSeconds, 6);
    }

    [Fact]
    public void Every_cut_of_a_whole_file_is_refused()
    {
        // The loop ends one byte short of the whole file, so even losing only the last byte must
        // be refused.
        for (var length = 0; length < s_threeFrames.Length; length++)
        {
            Assert.False(GifFile.TryProbe(s_threeFrames.AsSpan(0, length), out _), $"a file cut to {length} bytes passed");
        }
    }

    [Theory]
    [MemberData(nameof(Foreign))]
    public void Files_that_are_not_animated_pictures_are_refused(string what, byte[] bytes)
    {
        Assert.False(GifFile.TryProbe(bytes, out _), what);
    }

    public static TheoryData<string, byte[]> Foreign()
    {
        var noFrames = s_threeFrames.ToArray();
        // 13 bytes of header and screen descriptor plus a colour table of 256 × 3 bytes come
        // before the first block; the trailer byte 0x3B follows directly.
        var trailerOnly = noFrames[..(13 + 768)].Append((byte)0x3B).ToArray();
        var zeroWidth = s_threeFrames.ToArray();
        // Bytes 6 and 7 hold the width, low byte first.
        zeroWidth[6] = 0;
        zeroWidth[7] = 0;
        var strayBlock = s_threeFrames.ToArray();
        // The first block must start with 0x21, 0x2C or 0x3B; 0x99 is none of them.
        strayBlock[13 + 768] = 0x99;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "png signature", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0, 0, 0] },
            { "text", "GIF is a nice format, says this text file"u8.ToArray() },
            { "header and trailer without a frame", trailerOnly },
            { "zero width", zeroWidth },
            { "unknown block", strayBlock },
        };
    }

    [Fact]
    public void Damaged_files_are_judged_and_decoded_without_throwing()
    {
        // The fixed seed repeats the same damage on every run, so a failure can be reproduced.
        var random = new Random(20240611);
        var whole = GifWriter.Solid(16, 9, 12, Color.Red, Color.Green, Color.Blue, Color.White);
        for (var i = 0; i < 3000; i++)
        {
            var bytes = whole.ToArray();
            for (var k = random.Next(1, 6); k > 0; k--)
            {
                var at = random.Next(bytes.Length);
                switch (random.Next(3))
                {
                    case 0:
                        bytes[at] = (byte)random.Next(256);
                        break;
                    case 1:
                        bytes = bytes[..at];
                        break;
                    default:
                        bytes = [.. bytes[..at], (byte)random.Next(256), .. bytes[at..]];
                        break;
                }
                // A cut at position 0 leaves nothing, and a further overwrite would index an empty
                // array.
                if (bytes.Length == 0)
                {
                    break;
                }
            }

            var probed = GifFile.TryProbe(bytes, out var info);
            var video = GifVideo.Decode(bytes, 64L * 1024 * 1024, 100, out var error);

            // The probe may accept a file whose decoding fails, but a decoded file must also have
            // passed the probe.
            if (video is null)
            {
                Assert.NotEmpty(error);
                continue;
            }
            Assert.True(probed);
            Assert.Equal((info.Width, info.Height), (video.Width, video.Height));
            Assert.All(video.Frames, f => Assert.Equal(video.Width * video.Height * 4, f.Length));
            Assert.True(video.Length > 0);
        }
    }
}
