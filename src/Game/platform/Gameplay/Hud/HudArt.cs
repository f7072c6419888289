using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// Pictures the HUD draws itself: an arrow head turned to each of <see cref="Directions"/>
/// headings (the interface cannot turn an image, so each heading has its own), white so an image
/// colour tints it.
/// </summary>
public static class HudArt
{
    public const int Directions = 24;

    // Each set is a couple of million sample points to draw: made once per run and size, and
    // shared by every HUD of the run (a shift builds its HUD afresh each time it is entered).
    private static readonly ConditionalWeakTable<EngineRuntime, Dictionary<int, Texture2D[]>> s_shared = new();

    /// <summary>
    /// The run's shared set of arrow heads of that size (see <see cref="Arrows"/>); the same
    /// textures for every caller of the run, to be drawn, not changed.
    /// </summary>
    public static Texture2D[] SharedArrows(int size = 64)
    {
        if (EngineRuntime.Current is not { } runtime)
        {
            return Arrows(size);
        }
        var sets = s_shared.GetOrCreateValue(runtime);
        lock (sets)
        {
            if (!sets.TryGetValue(size, out var set))
            {
                sets[size] = set = Arrows(size);
            }
            return set;
        }
    }

    /// <summary>Arrow heads, index i pointing i × 360 / <see cref="Directions"/> degrees clockwise from up.</summary>
    public static Texture2D[] Arrows(int size = 64)
    {
        var list = new Texture2D[Directions];
        for (var i = 0; i < Directions; i++)
        {
            list[i] = Arrow(i * 360f / Directions, size);
        }
        return list;
    }

    /// <summary>The index of the arrow nearest to <paramref name="degrees"/> (clockwise from up).</summary>
    public static int ArrowIndex(float degrees)
    {
        var step = 360f / Directions;
        var d = ((degrees % 360f) + 360f) % 360f;
        return (int)MathF.Round(d / step) % Directions;
    }

    public static Texture2D Arrow(float degrees, int size)
    {
        var tex = new Texture2D(size, size, $"arrow {degrees:0}");
        var rad = degrees * MathUtil.Deg2Rad;
        var (sin, cos) = MathF.SinCos(rad);
        Vector2 Turn(float x, float y) => new(x * cos - y * sin, x * sin + y * cos);
        var tip = Turn(0f, -0.44f);
        var left = Turn(-0.32f, 0.32f);
        var notch = Turn(0f, 0.1f);
        var right = Turn(0.32f, 0.32f);
        const int ss = 4;
        var px = tex.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < ss; sy++)
                {
                    for (var sx = 0; sx < ss; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / ss) / size - 0.5f, (y + (sy + 0.5f) / ss) / size - 0.5f);
                        if (InTriangle(p, tip, left, notch) || InTriangle(p, tip, notch, right))
                        {
                            hits++;
                        }
                    }
                }
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(255 * hits / (ss * ss));
            }
        }
        tex.Apply();
        return tex;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
