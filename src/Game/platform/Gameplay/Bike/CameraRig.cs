using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>What the follow cameras share.</summary>
public static class CameraRig
{
    /// <summary>Nearer than this to its focus (the rider's head) a camera would look out through it.</summary>
    public const float MinDistance = 1.4f;

    /// <summary>How far short of a wall or a vehicle a camera stops, so its near plane stays out of it.</summary>
    public const float Gap = 0.4f;

    /// <summary>
    /// Where a camera may stand between <paramref name="from"/> (its focus, above its target) and
    /// <paramref name="desired"/>: pulled in along the ray short of the first wall or vehicle on
    /// it. People and the target itself (<paramref name="self"/> and what it carries) are looked
    /// past. With no room behind for <see cref="MinDistance"/>, it rises over the focus instead.
    /// </summary>
    public static Vector3 KeepClear(Vector3 from, Vector3 desired, Transform? self = null)
    {
        var d = desired - from;
        var length = d.Length();
        if (length < 0.01f)
        {
            return desired;
        }
        var dir = d / length;
        var reach = Reach(from, dir, length + Gap, self);
        if (reach >= length + Gap)
        {
            return desired;
        }
        var at = Math.Max(0f, reach - Gap);
        if (at >= MinDistance || length < MinDistance)
        {
            return from + dir * at;
        }
        // Backed against something: up over the head, as far back as there is room, looking down past it.
        var back = new Vector3(dir.X, 0f, dir.Z);
        var over = Vector3.UnitY * MinDistance + (back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) * at : Vector3.Zero);
        var overLength = over.Length();
        var overDir = over / overLength;
        var overReach = Reach(from, overDir, overLength + Gap, self);
        return from + overDir * Math.Min(overLength, Math.Max(0f, overReach - Gap));
    }

    /// <summary>Distance along the ray to the first wall or vehicle, or <paramref name="length"/>.</summary>
    private static float Reach(Vector3 from, Vector3 dir, float length, Transform? self) =>
        Physics.Raycast(from, dir, length, c => Blocks(c, self), out var hit) ? Math.Min(length, hit.Distance) : length;

    /// <summary>
    /// Walls, kerbs and props (no body) and vehicles block the view; people, who step through it
    /// in a moment, do not (a camera that jumps for every passer-by is worse than one that shows
    /// him for a moment), nor does the camera's own target.
    /// </summary>
    private static bool Blocks(Collider c, Transform? self)
    {
        if (self is not null && (c.Transform == self || c.Transform.IsChildOf(self)))
        {
            return false;
        }
        return c.AttachedBody is not { } body || body.GetComponent<CarBody>() is not null;
    }
}
