using System.Numerics;

namespace Engine;

/// <summary>
/// A shape that takes part in physics. A trigger reports overlaps (enter, stay, exit) without
/// pushing; a solid collider pushes moving bodies out. Contacts need a body on at least one side.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _shapeStale = true;

    public bool IsTrigger;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    internal int PhysicsId;

    /// <summary>Order of registration with the physics world: later colliders win ties, as a list would have them.</summary>
    internal long Seq;

    /// <summary>Registered with the physics world, with or without a moving body.</summary>
    internal PhysicsWorld? World;

    /// <summary>Moves with an enabled body (as the world last sorted it); otherwise it lives in the static grid.</summary>
    internal bool Moving;

    /// <summary>Waiting for the static grid to take in a move or a change of shape.</summary>
    internal bool StaticPending;

    /// <summary>Position in the world's list of movers (and of their kept bounds), or -1.</summary>
    internal int MoverIndex = -1;

    /// <summary>Position in the world's list of every collider, for removal in one step.</summary>
    internal int ListIndex = -1;

    /// <summary>Cells of the static grid this collider is filed under (inclusive), when it is static.</summary>
    internal int CellX0, CellZ0, CellX1, CellZ1;

    internal bool InGrid;

    /// <summary>For a mover: the statics near it, found for <see cref="NearBox"/> at grid version <see cref="NearVersion"/>.</summary>
    internal List<Collider>? NearStatics;

    internal Aabb NearBox;

    internal int NearVersion = -1;

    /// <summary>Step stamp of the movers' sweep, so each mover is taken into the sweep once.</summary>
    internal int SweepMark;

    internal bool InOversize;

    /// <summary>Last query that met this collider, so a collider filed in many cells is met once.</summary>
    internal int QueryStamp;

    /// <summary>The next collider on the same transform.</summary>
    internal Collider? NextOnTransform;

    private Aabb _bounds;

    /// <summary>The body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedBody { get; internal set; }

    /// <summary>Bounds in world space, worked out again only after the object or the shape changed.</summary>
    internal Aabb WorldBounds()
    {
        if (_shapeStale)
        {
            _bounds = ComputeShape();
            _shapeStale = false;
        }
        return _bounds;
    }

    /// <summary>Work out the world shape (kept by the subclass) and return its bounds.</summary>
    private protected abstract Aabb ComputeShape();

    /// <summary>Make sure the cached world shape is current.</summary>
    private protected void EnsureShape()
    {
        if (_shapeStale)
        {
            WorldBounds();
        }
    }

    /// <summary>The object, or something above it, moved, turned or scaled.</summary>
    internal void PoseChanged()
    {
        _shapeStale = true;
        if (World is { } w)
        {
            if (Moving)
            {
                w.MoverChanged(this);
            }
            else
            {
                w.StaticChanged(this);
            }
        }
    }

    private protected void ShapeChanged() => PoseChanged();

    /// <summary>Forget the cached shape (the collider was away from the world, where nobody told it of moves).</summary>
    internal void Invalidate()
    {
        _shapeStale = true;
        if (Moving)
        {
            World?.MoverChanged(this);
        }
    }

    protected internal override void OnEnable() => SceneObject.Runtime.Physics.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Physics.Remove(this);
}

/// <summary>A box of <see cref="Size"/> (before the object's scale), rotated with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Obb _box;

    // The turned box for the rotation and half size it was last worked out for (a car down a lane
    // keeps both from one frame to the next): its axes, and the half size of its bounds.
    private Quaternion _turnOf;
    private Vector3 _halfOf;
    private bool _turnKnown;
    private Obb _turned;
    private Vector3 _reach;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal Obb WorldBox()
    {
        EnsureShape();
        return _box;
    }

    private protected override Aabb ComputeShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var rot = t.Rotation;
        var half = Vector3.Abs(_size * scale) / 2f;
        if (!_turnKnown || !Bits.Same(rot, _turnOf) || !Bits.Same(half, _halfOf))
        {
            _turned = new Obb(Vector3.Zero, half, rot);
            _reach = _turned.Bounds().Max;
            _turnOf = rot;
            _halfOf = half;
            _turnKnown = true;
        }
        var centre = t.TransformPoint(Center);
        _box = _turned.MovedTo(centre);
        return new Aabb(centre - _reach, centre + _reach);
    }
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private (Vector3 Center, float Radius) _sphere;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal (Vector3 Center, float Radius) WorldSphere()
    {
        EnsureShape();
        return _sphere;
    }

    private protected override Aabb ComputeShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        _sphere = (Transform.TransformPoint(Center), _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        var (c, r) = _sphere;
        return new Aabb(c - new Vector3(r), c + new Vector3(r));
    }
}
