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
        var nearest = length;
        foreach (var hit in RaycastStatic(from, dir, length))
        {
            nearest = Math.Min(nearest, hit);
        }
        return nearest < length ? from + dir * Math.Max(0.5f, nearest - 0.4f) : desired;
    }

    private static IEnumerable<float> RaycastStatic(Vector3 from, Vector3 dir, float length)
    {
        // Walk the ray past whatever moves (cars, people), which must not make the camera jump.
        var origin = from;
        var travelled = 0f;
        for (var i = 0; i < 4 && travelled < length; i++)
        {
            if (!Physics.Raycast(origin, dir, length - travelled, out var hit))
            {
                yield break;
            }
            if (hit.Collider.AttachedBody is null)
            {
                yield return travelled + hit.Distance;
                yield break;
            }
            var skip = hit.Distance + 0.6f;
            origin += dir * skip;
            travelled += skip;
        }
    }
}
