using System.Numerics;
using Engine;

namespace OrvoWorks.Content.Menus;

/// <summary>
/// The small icons of the menus (coin, gem, padlock, police star), painted into textures at
/// build time with smooth edges. Each call paints a fresh texture.
/// </summary>
public static class MenuIcons
{
    private const int Size = 96;
    private const int Samples = 3;

    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color GoldDark = Color.FromHex("#C98A12");
    private static readonly Color GoldLight = Color.FromHex("#FFE59A");

    public static Texture2D Coin() => Paint("Coin", p =>
    {
        var r = p.Length();
        if (r > 0.96f)
        {
            return null;
        }
        if (r > 0.84f)
        {
            return GoldDark;
        }
        if (r > 0.74f)
        {
            return Gold;
        }
        if (InStar(p / 0.62f, 5, 0.45f))
        {
            return GoldLight;
        }
        // A light from the upper left across the face.
        return Color.Lerp(Gold, GoldDark, Math.Clamp((p.X + p.Y) * 0.3f + 0.3f, 0f, 1f));
    });

    public static Texture2D Gem() => Paint("Gem", p =>
    {
        // A cut gem: a flat crown over a pointed pavilion.
        var x = MathF.Abs(p.X);
        var y = p.Y;
        if (y < -0.55f || y > 0.9f)
        {
            return null;
        }
        if (y < -0.2f)
        {
            // Crown, narrowing to the table at the top.
            var half = 0.62f + (y + 0.55f) / 0.35f * 0.3f;
            if (x > half)
            {
                return null;
            }
            return x < 0.3f ? Color.FromHex("#8FF3FF") : Color.FromHex("#4FD3F0");
        }
        var w = 0.92f * (0.9f - y) / 1.1f;
        if (x > w)
        {
            return null;
        }
        return x < w * 0.4f ? Color.FromHex("#2BB4E0") : p.X < 0 ? Color.FromHex("#63DDF7") : Color.FromHex("#1690C4");
    });

    public static Texture2D Padlock() => Paint("Padlock", p =>
    {
        var body = MathF.Abs(p.X) < 0.62f && p.Y > -0.08f && p.Y < 0.86f;
        if (body)
        {
            var hole = new Vector2(p.X, p.Y - 0.3f).Length() < 0.13f || (MathF.Abs(p.X) < 0.05f && p.Y > 0.3f && p.Y < 0.6f);
            return hole ? Color.FromHex("#5C6B82") : Color.FromHex("#E6EBF2");
        }
        var arc = new Vector2(p.X, p.Y + 0.12f).Length();
        if (p.Y < -0.08f && arc < 0.5f && arc > 0.32f)
        {
            return Color.FromHex("#C3CBD8");
        }
        return null;
    });

    /// <summary>A six-pointed police star, for badges and titles.</summary>
    public static Texture2D Badge() => Paint("Badge", p =>
    {
        if (p.Length() < 0.3f)
        {
            return Color.FromHex("#1E63D6");
        }
        if (InStar(p / 0.98f, 6, 0.55f))
        {
            return InStar(p / 0.86f, 6, 0.55f) ? Gold : GoldDark;
        }
        return null;
    });

    // Inside a star of straight edges: tips on the unit circle, valleys at radius inner.
    private static bool InStar(Vector2 p, int points, float inner)
    {
        var n = points * 2;
        var inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = Vertex(i, n, inner);
            var b = Vertex(j, n, inner);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static Vector2 Vertex(int i, int n, float inner)
    {
        var angle = MathF.Tau * i / n;
        var r = i % 2 == 0 ? 1f : inner;
        return new Vector2(MathF.Sin(angle) * r, -MathF.Cos(angle) * r);
    }

    /// <summary>Paints an icon from a shape function over -1..1, with supersampled edges (shared by every icon set).</summary>
    internal static Texture2D Paint(string name, Func<Vector2, Color?> shade)
    {
        var tex = new Texture2D(Size, Size, name);
        var n = Samples * Samples;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = (x + (sx + 0.5f) / Samples) / Size * 2f - 1f;
                        var v = (y + (sy + 0.5f) / Samples) / Size * 2f - 1f;
                        if (shade(new Vector2(u, v)) is { } c)
                        {
                            r += c.R * c.A;
                            g += c.G * c.A;
                            b += c.B * c.A;
                            a += c.A;
                        }
                    }
                }
                tex.SetPixel(x, y, a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / n));
            }
        }
        tex.Apply();
        return tex;
    }
}
