using Engine;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The VIP car's livery, painted pixel by pixel: black paint with a gold band along the middle,
/// a blue crest with a gold star on the band, and "VIP" in black letters beside it.
/// </summary>
public static class VipLivery
{
    public const int Width = 256;
    public const int Height = 64;

    public static readonly Color Gold = Color.FromHex("#C9A227");
    public static readonly Color GoldLight = Color.FromHex("#F5D76E");
    public static readonly Color CrestBlue = Color.FromHex("#1B2A6B");

    /// <summary>Rows of the band, top and bottom included.</summary>
    public const int BandTop = 20;
    public const int BandBottom = 43;

    private const int LetterScale = 2;

    // 5×7 letters, one string per row.
    private static readonly string[] V = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."];
    private static readonly string[] I = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"];
    private static readonly string[] P = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."];

    /// <summary>A fresh livery texture.</summary>
    public static Texture2D Paint()
    {
        var tex = new Texture2D(Width, Height, "VIP Livery");
        tex.Fill(DutyCars.VipBlack);
        for (var y = BandTop; y <= BandBottom; y++)
        {
            var edge = y - BandTop < 2 || BandBottom - y < 2;
            for (var x = 0; x < Width; x++)
            {
                tex.SetPixel(x, y, edge ? GoldLight : Gold);
            }
        }
        Crest(tex, 40, 14);
        Crest(tex, Width - 40, 14);
        var x0 = Width / 2 - (3 * 5 * LetterScale + 2 * 4) / 2;
        var y0 = (BandTop + BandBottom + 1) / 2 - 7 * LetterScale / 2;
        foreach (var letter in new[] { V, I, P })
        {
            Letter(tex, letter, x0, y0, DutyCars.VipBlack);
            x0 += 5 * LetterScale + 4;
        }
        return tex;
    }

    /// <summary>A shield 24 pixels wide and 36 high centred on <paramref name="cx"/>: gold rim, blue field, gold star.</summary>
    private static void Crest(Texture2D tex, int cx, int top)
    {
        const int half = 12;
        const int height = 36;
        for (var row = 0; row < height; row++)
        {
            // Straight sides for the top half, then narrowing to a point.
            var w = row < height / 2 ? half : (int)MathF.Round(half * (height - row) / (height / 2f));
            for (var dx = -w; dx <= w; dx++)
            {
                var rim = Math.Abs(dx) >= w - 1 || row < 2 || row >= height - 2;
                tex.SetPixel(cx + dx, top + row, rim ? GoldLight : CrestBlue);
            }
        }
        Star(tex, cx, top + 14, 7f);
    }

    private static void Star(Texture2D tex, int cx, int cy, float radius)
    {
        for (var y = -(int)radius; y <= radius; y++)
        {
            for (var x = -(int)radius; x <= radius; x++)
            {
                if (InStar(x / radius, y / radius))
                {
                    tex.SetPixel(cx + x, cy + y, Gold);
                }
            }
        }
    }

    /// <summary>A five-pointed star of radius 1, point up, in image coordinates (y down).</summary>
    private static bool InStar(float x, float y)
    {
        var r = MathF.Sqrt(x * x + y * y);
        if (r > 1f)
        {
            return false;
        }
        var a = MathF.Atan2(x, -y);
        var sector = MathF.Tau / 5f;
        var t = MathF.Abs((a % sector + sector) % sector - sector / 2f) / (sector / 2f);
        // 1 at a point, 0 between two points: the edge runs from the inner radius to the tip.
        var edge = 0.42f + (1f - 0.42f) * t;
        return r <= edge;
    }

    private static void Letter(Texture2D tex, string[] rows, int x0, int y0, Color ink)
    {
        for (var row = 0; row < rows.Length; row++)
        {
            for (var col = 0; col < rows[row].Length; col++)
            {
                if (rows[row][col] != '#')
                {
                    continue;
                }
                for (var sy = 0; sy < LetterScale; sy++)
                {
                    for (var sx = 0; sx < LetterScale; sx++)
                    {
                        tex.SetPixel(x0 + col * LetterScale + sx, y0 + row * LetterScale + sy, ink);
                    }
                }
            }
        }
    }
}
