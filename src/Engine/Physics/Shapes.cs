/*
 * Holds the box shapes of the physics and the exact overlap tests between colliders. Obb.Bounds
 * turns an oriented box into the axis-aligned one that coarse checks compare, while Overlap.Test
 * picks an exact test by the runtime types of the two colliders and runs it on their world shapes.
 * PhysicsWorld.Narrow adds the resulting push to the first collider's body, or its opposite to the
 * second's, so the push must point from the second shape towards the first. Nothing is kept
 * between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>An axis-aligned box (plain fields: it is read in every inner loop of the broad phase).</summary>
internal readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Limits are inclusive, so boxes that only touch count: on X, 0 to 1 meets 1 to 2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

/// <summary>An oriented box: centre, half extents along its own axes, rotation.</summary>
internal readonly struct Obb
{
    public readonly Vector3 Center;
    public readonly Vector3 Half;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;

    public Obb(Vector3 center, Vector3 half, Quaternion rotation)
    {
        Center = center;
        Half = half;
        // The axes have length one only if the rotation is a unit quaternion; Project,
        // ClosestPoint and the ray test measure along them and rely on it.
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>
    /// Copies the axes already worked out, which saves turning three vectors again when only the
    /// centre changes.
    /// </summary>
    private Obb(Vector3 center, in Obb turned)
    {
        Center = center;
        Half = turned.Half;
        AxisX = turned.AxisX;
        AxisY = turned.AxisY;
        AxisZ = turned.AxisZ;
    }

    /// <summary>The same box, turned the same way, about another centre.</summary>
    public Obb MovedTo(Vector3 center) => new(center, this);

    public Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    public float HalfOn(int i) => i switch { 0 => Half.X, 1 => Half.Y, _ => Half.Z };

    public Aabb Bounds()
    {
        // Each world extent sums what the three half sizes reach along that world axis, whatever
        // their sign. With halves (2, 1, 1) turned 45 degrees about Y, X reaches 0.707 * 2 + 0.707
        // * 1, about 2.12, and Y stays 1.
        var e = new Vector3(
            MathF.Abs(AxisX.X) * Half.X + MathF.Abs(AxisY.X) * Half.Y + MathF.Abs(AxisZ.X) * Half.Z,
            MathF.Abs(AxisX.Y) * Half.X + MathF.Abs(AxisY.Y) * Half.Y + MathF.Abs(AxisZ.Y) * Half.Z,
            MathF.Abs(AxisX.Z) * Half.X + MathF.Abs(AxisY.Z) * Half.Y + MathF.Abs(AxisZ.Z) * Half.Z);
        return new Aabb(Center - e, Center + e);
    }

    /// <summary>Radius of the box projected on an axis.</summary>
    public float Project(Vector3 axis) =>
        MathF.Abs(Vector3.Dot(AxisX, axis)) * Half.X + MathF.Abs(Vector3.Dot(AxisY, axis)) * Half.Y + MathF.Abs(Vector3.Dot(AxisZ, axis)) * Half.Z;

    public Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - Center;
        var q = Center;
        for (var i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            var h = HalfOn(i);
            // A point inside is never clamped and comes back as itself, up to rounding, so its
            // distance is about zero. Half sizes must not be negative, or Math.Clamp throws.
            q += axis * Math.Clamp(Vector3.Dot(d, axis), -h, h);
        }
        return q;
    }
}

/// <summary>Overlap tests between the collider shapes, with the push that separates them.</summary>
internal static class Overlap
{
    /// <summary>
    /// Whether the shapes overlap; <paramref name="push"/> is the smallest move of
    /// <paramref name="a"/> that separates them.
    /// </summary>
    public static bool Test(Collider a, Collider b, out Vector3 push)
    {
        push = Vector3.Zero;
        return (a, b) switch
        {
            (BoxCollider x, BoxCollider y) => BoxBox(x.WorldBox(), y.WorldBox(), out push),
            (SphereCollider x, SphereCollider y) => SphereSphere(x.WorldSphere(), y.WorldSphere(), out push),
            (SphereCollider x, BoxCollider y) => SphereBox(x.WorldSphere(), y.WorldBox(), out push),
            (BoxCollider x, SphereCollider y) => BoxSphere(x.WorldBox(), y.WorldSphere(), out push),
            _ => false,
        };
    }

    private static bool BoxSphere(Obb box, (Vector3 C, float R) s, out Vector3 push)
    {
        var hit = SphereBox(s, box, out var p);
        // SphereBox gives the push for the sphere; here the box comes first, so it is turned
        // round.
        push = -p;
        return hit;
    }

    private static bool SphereSphere((Vector3 C, float R) a, (Vector3 C, float R) b, out Vector3 push)
    {
        var d = a.C - b.C;
        var dist = d.Length();
        var depth = a.R + b.R - dist;
        // Spheres that just touch have depth zero: still a hit, with a zero push.
        if (depth < 0f)
        {
            push = Vector3.Zero;
            return false;
        }
        // Centres that coincide give no direction, so X stands in and the division by zero is
        // avoided.
        var n = dist > 1e-6f ? d / dist : Vector3.UnitX;
        push = n * depth;
        return true;
    }

    private static bool SphereBox((Vector3 C, float R) s, Obb box, out Vector3 push)
    {
        var q = box.ClosestPoint(s.C);
        var d = s.C - q;
        var dist2 = d.LengthSquared();
        if (dist2 > s.R * s.R)
        {
            push = Vector3.Zero;
            return false;
        }
        // Centre outside the box: with radius 1 and the centre 0.6 from the surface, the sphere
        // moves 0.4 straight away from it.
        if (dist2 > 1e-10f)
        {
            var dist = MathF.Sqrt(dist2);
            push = d / dist * (s.R - dist);
            return true;
        }
        // Centre inside the box: leave through the nearest face.
        var rel = s.C - box.Center;
        var best = float.MaxValue;
        push = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            var along = Vector3.Dot(rel, axis);
            // Distance to the nearer face plus the radius, so the whole sphere gets out: half 2,
            // centre at 0.5, radius 1 gives 2.5.
            var depth = box.HalfOn(i) - MathF.Abs(along) + s.R;
            if (depth < best)
            {
                best = depth;
                push = axis * (along >= 0 ? depth : -depth);
            }
        }
        return true;
    }

    private static bool BoxBox(Obb a, Obb b, out Vector3 push)
    {
        push = Vector3.Zero;
        var t = a.Center - b.Center;
        var best = float.MaxValue;
        Vector3 bestAxis = default;
        // Face axes of both boxes decide the push; edge-edge axes only rule out overlap.
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
            {
                axis = a.Axis(i);
            }
            else if (i < 6)
            {
                axis = b.Axis(i - 3);
            }
            else
            {
                // Indices 6 to 14 run through the nine edge pairs; 10 gives the Y axis of both
                // boxes.
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                var len2 = axis.LengthSquared();
                // Parallel edges have a cross product near zero, which has no usable direction;
                // the face axes already cover that case.
                if (len2 < 1e-8f)
                {
                    continue;
                }
                axis /= MathF.Sqrt(len2);
            }
            var dist = Vector3.Dot(t, axis);
            var overlap = a.Project(axis) + b.Project(axis) - MathF.Abs(dist);
            // A gap on a single axis proves the boxes apart, and push is still zero here.
            if (overlap < 0f)
            {
                return false;
            }
            if (i < 6 && overlap < best)
            {
                best = overlap;
                // t runs from b to a, so the axis is flipped where needed to move a away from b.
                bestAxis = dist >= 0 ? axis : -axis;
            }
        }
        push = bestAxis * best;
        return true;
    }
}
