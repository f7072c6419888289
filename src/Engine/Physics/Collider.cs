using System.Numerics;

namespace Engine;

/// <summary>
/// A shape that takes part in physics. A trigger reports overlaps (enter, stay, exit) without
/// pushing; a solid collider pushes moving bodies out. Contacts need a body on at least one side.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center;

    internal int PhysicsId;

    /// <summary>The body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    internal abstract Aabb WorldBounds();

    protected internal override void OnEnable() => SceneObject.Runtime.Physics.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Physics.Remove(this);
}

/// <summary>A box of <see cref="Size"/> (before the object's scale), rotated with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal Obb WorldBox()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var rot = t.Rotation;
        return new Obb(t.TransformPoint(Center), Vector3.Abs(Size * scale) / 2f, rot);
    }

    internal override Aabb WorldBounds() => WorldBox().Bounds();
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal (Vector3 Center, float Radius) WorldSphere()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return (Transform.TransformPoint(Center), Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override Aabb WorldBounds()
    {
        var (c, r) = WorldSphere();
        return new Aabb(c - new Vector3(r), c + new Vector3(r));
    }
}
