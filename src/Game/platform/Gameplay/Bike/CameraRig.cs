using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>What the follow cameras share.</summary>
public static class CameraRig
{
    /// <summary>
    /// Where a camera may stand between <paramref name="from"/> (above its target) and
    /// <paramref name="desired"/> without a building in the way: short of the first static wall.
    /// </summary>
    public static Vector3 KeepClear(Vector3 from, Vector3 desired)
    {
        var d = desired - from;
        var length = d.Length();
        if (length < 0.01f)
        {
            return desired;
        }
        var dir = d / length;
        var nearest = NearestStatic(from, dir, length);
        return nearest < length ? from + dir * Math.Max(0.5f, nearest - 0.4f) : desired;
    }

    /// <summary>Distance along the ray to the first collider without a body, or <paramref name="length"/>.</summary>
    private static float NearestStatic(Vector3 from, Vector3 dir, float length) =>
        // Past whatever moves (cars, people), which must not make the camera jump.
        Physics.RaycastBodiless(from, dir, length, out var hit) ? Math.Min(length, hit.Distance) : length;
}
