/*
 * Paints a row of five stars into a new texture, gold or dim, testing several points inside each
 * pixel so that the edges come out smooth. Stars walks the pixels, maps each sample into the
 * square of the star it falls in, and asks InStar whether it lies inside the outline that Vertex
 * describes. Nothing is cached: each call paints and returns a texture of its own, and a rating
 * row calls it twice.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Content.HouseAdViews;

/// <summary>The house-ad views' own pictures, painted with smooth edges when a view is built.</summary>
public static class HouseAdArt
{
    private const int StarSize = 48;
    /// <summary>
    /// Samples per axis: 3 gives 9 tests a pixel, so a pixel's alpha moves in steps of one ninth.
    /// </summary>
    private const int Samples = 3;

    /// <summary>Five stars in a row, for the rating's track (dim) and its fill (gold).</summary>
    public static Texture2D Stars(bool filled)
    {
        var fill = filled ? Theme.Amber : Theme.Steel;
        var edge = filled ? Color.FromHex("#C98A12") : Color.FromHex("#2A3650");
        var tex = new Texture2D(StarSize * 5, StarSize, filled ? "Rating Stars" : "Rating Track");
        for (var y = 0; y < StarSize; y++)
        {
            for (var x = 0; x < StarSize * 5; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Integer division picks the star: x = 100 falls in cell 2, at pixel 4 of
                        // its 48.
                        var cell = x / StarSize;
                        var u = (x - cell * StarSize + (sx + 0.5f) / Samples) / StarSize * 2f - 1f;
                        var v = (y + (sy + 0.5f) / Samples) / StarSize * 2f - 1f;
                        // The scale and shift keep the tips inside the cell: the tip at y = -1
                        // lands on v = -0.98, short of the border at -1.
                        var p = new Vector2(u, v + 0.06f) / 0.92f;
                        if (!InStar(p, 0.46f))
                        {
                            continue;
                        }
                        // Dividing by 0.8 tests against a star four fifths the size; samples
                        // outside it but inside the full star form the darker rim.
                        var c = InStar(p / 0.8f, 0.46f) ? fill : edge;
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += 1f;
                    }
                }
                // Colour is averaged over the samples that hit, coverage goes into alpha: 6 hits
                // of 9 give alpha 0.67 without darkening the colour. The zero test also avoids
                // dividing by no hits.
                tex.SetPixel(x, y, a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / (Samples * Samples)));
            }
        }
        tex.Apply();
        return tex;
    }

    // A five-pointed star with its tips on the unit circle.
    private static bool InStar(Vector2 p, float inner)
    {
        const int n = 10;
        var inside = false;
        // Even-odd test: j trails i around the outline, and each edge crossed to the right of p
        // flips the answer. Edges with equal Y fail the first condition, so the division never
        // meets zero.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = Vertex(i, inner);
            var b = Vertex(j, inner);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// Even indices are tips at radius 1, odd ones notches at the inner radius; index 0 points to
    /// negative Y.
    /// </summary>
    private static Vector2 Vertex(int i, float inner)
    {
        var angle = MathF.Tau * i / 10;
        var r = i % 2 == 0 ? 1f : inner;
        return new Vector2(MathF.Sin(angle) * r, -MathF.Cos(angle) * r);
    }
}
