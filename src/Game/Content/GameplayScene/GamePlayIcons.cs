using System.Numerics;
using Engine;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>The gameplay screen's own icons, painted into textures with smooth edges.</summary>
public static class GamePlayIcons
{

    /// <summary>A red warning disc with a white exclamation mark: the icon of a failed shift.</summary>
    public static Texture2D ShiftFailed() => Paint("Shift Failed", p =>
    {
        var r = p.Length();
        if (r > 0.96f)
        {
            return null;
        }
        if (r > 0.84f)
        {
            return Color.FromHex("#8E1B22");
        }
        var bar = MathF.Abs(p.X) < 0.11f && p.Y > -0.56f && p.Y < 0.18f;
        var dot = new Vector2(p.X, p.Y - 0.42f).Length() < 0.13f;
        if (bar || dot)
        {
            return Color.FromHex("#FFFFFF");
        }
        return Color.Lerp(Color.FromHex("#F04650"), Color.FromHex("#C42731"), Math.Clamp((p.X + p.Y) * 0.35f + 0.5f, 0f, 1f));
    });

    /// <summary>A round clock face with its hands at eight o'clock, for the shift clock.</summary>
    public static Texture2D Clock() => Paint("Clock", p =>
    {
        var r = p.Length();
        if (r > 0.96f)
        {
            return null;
        }
        if (r > 0.8f)
        {
            return Color.FromHex("#FFC53D");
        }
        // Hour hand towards eight o'clock, minute hand straight up.
        if (OnSegment(p, Vector2.Zero, new Vector2(-0.42f, 0.24f), 0.07f) || OnSegment(p, Vector2.Zero, new Vector2(0f, -0.6f), 0.05f) || r < 0.09f)
        {
            return Color.FromHex("#0E1624");
        }
        return Color.FromHex("#F2F5FA");
    });

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return (a + ab * t - p).Length() < halfWidth;
    }

    private static Texture2D Paint(string name, Func<Vector2, Color?> shade) => Menus.MenuIcons.Paint(name, shade);
}
