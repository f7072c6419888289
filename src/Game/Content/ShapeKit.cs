using System.Numerics;
using Engine;

namespace OrvoWorks.Content;

/// <summary>The building block of the game's models and props: one coloured shape under a parent.</summary>
public static class ShapeKit
{
    /// <summary>A shape at <paramref name="position"/> in its parent's space, scaled and turned (degrees).</summary>
    public static SceneObject Part(Transform parent, string name, Shape shape, Vector3 position, Vector3 scale, Color color,
        float pitch = 0f, float yaw = 0f, float roll = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (pitch != 0f || yaw != 0f || roll != 0f)
        {
            o.Transform.LocalRotation = MathUtil.Euler(pitch, yaw, roll);
        }
        o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
        return o;
    }

    /// <summary>A shape that shines in its own colour, whatever the light (markers, beacons, lamps).</summary>
    public static SceneObject Glow(Transform parent, string name, Shape shape, Vector3 position, Vector3 scale, Color color, float pitch = 0f)
    {
        var o = Part(parent, name, shape, position, scale, color, pitch);
        o.GetComponent<ShapeRenderer>()!.Unlit = true;
        return o;
    }
}
