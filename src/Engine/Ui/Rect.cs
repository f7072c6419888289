using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle; in canvas space the origin is the top left and y grows downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public Rect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);
}
