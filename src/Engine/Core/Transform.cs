using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived through the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    // The world matrix is the identity bit for bit (a child's is then its local matrix), when known.
    private bool _worldIsPlainIdentity;
    private bool _plainIdentityKnown;

    // Derived from the world matrix and worked out once per pose: each is valid only while the
    // matrix is clean, and every change of pose (here or above) makes the matrix dirty first.
    private Matrix4x4 _worldToLocal;
    private bool _inverseValid;
    private bool _inverseExists;
    private Quaternion _worldRotation;
    private bool _rotationValid;

    // What the world rotation was last worked out from: the local rotation and the parent's.
    private Quaternion _worldRotationOfLocal;
    private Quaternion _worldRotationOfParent;
    private bool _worldRotationKnown;
    private Vector3 _worldScale;
    private bool _scaleValid;

    // Whether a child may have been read clean since this transform last marked its children
    // dirty: when none can be, a move here need not visit them (no one reads the world pose of a
    // car's wheels or a walker's limbs when nothing is drawn, yet they move with it every frame).
    private bool _childMayBeClean;

    // The last rotation written (before normalising) and, for a child, the last world rotation
    // written with the parent's rotation at the time: writing the same again gives the same bits,
    // so it need not be worked out again (a car down a lane is turned to the lane's heading every frame).
    private Quaternion _rawLocalRotation;
    private bool _rawLocalRotationValid;
    private Quaternion _setWorldRotation;
    private Quaternion _setWorldParentRotation;
    private Quaternion _setWorldRawLocal;
    private bool _setWorldRotationValid;

    /// <summary>Colliders on this object that the physics world tracks; told when the pose changes.</summary>
    internal Collider? FirstCollider;

    /// <summary>
    /// Raised when the world pose may have changed (this transform or one above it was moved,
    /// turned, scaled or re-parented), once until its world position or matrix is read again. A
    /// cache of world positions hears of every move this way without polling, as long as it reads
    /// the position when it takes the move in; a handler should only take note, not change transforms.
    /// </summary>
    public event Action<Transform>? WorldPoseChanged;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform Root => Parent is null ? this : Parent.Root;

    // Setting what is already there changes nothing, so it dirties nothing (a car standing in a
    // queue is put where it stands every frame): the same bits, not merely an equal value, so
    // that a -0 written over a 0 still lands.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Bits.Same(_localPosition, value))
            {
                return;
            }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // The local rotation is always the normalised last value written: the same value
            // again normalises to what is there already.
            if (_rawLocalRotationValid && Bits.Same(_rawLocalRotation, value))
            {
                return;
            }
            var normalized = Quaternion.Normalize(value);
            _rawLocalRotation = value;
            _rawLocalRotationValid = true;
            if (Bits.Same(_localRotation, normalized))
            {
                return;
            }
            _localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Bits.Same(_localScale, value))
            {
                return;
            }
            _localScale = value;
            MarkDirty();
            SceneObject.InvalidateUi(UiDirty.Placement);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                Recompute();
            }
            return _localToWorld;
        }
    }

    /// <summary>Work the world matrix out again; the derived values follow when asked for.</summary>
    private void Recompute()
    {
        var local = LocalMatrix(_localScale, _localRotation, _localPosition, out var finite);
        if (Parent is null)
        {
            _localToWorld = local;
        }
        else
        {
            var parent = Parent.LocalToWorld;
            // Under a parent that stands at the origin unturned and unscaled (a folder of cars or
            // walkers), the product is the local matrix itself, bit for bit.
            _localToWorld = finite && Parent.WorldIsPlainIdentity ? local : local * parent;
            Parent._childMayBeClean = true;
        }
        _plainIdentityKnown = false;
        _dirty = false;
        _inverseValid = false;
        _rotationValid = false;
        _scaleValid = false;
    }

    /// <summary>The (clean) world matrix is the identity bit for bit; asked by children only, so worked out when asked.</summary>
    private bool WorldIsPlainIdentity
    {
        get
        {
            if (!_plainIdentityKnown)
            {
                _worldIsPlainIdentity = IsPlainIdentity(_localToWorld);
                _plainIdentityKnown = true;
            }
            return _worldIsPlainIdentity;
        }
    }

    /// <summary>
    /// The matrix of scale, then rotation, then translation: the same bits as
    /// <c>CreateScale(s) * CreateFromQuaternion(q) * CreateTranslation(p)</c>, without the two
    /// products. Each entry of a product with those sparse matrices is one term plus zeros, and
    /// adding a zero only turns a negative zero positive (which <c>+ 0f</c> does too); with a
    /// scale, turn or position that is not a plain number the zeros would not be zeros, so then
    /// the products are made as ever. <paramref name="finite"/> tells that every entry is a
    /// finite number.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 s, Quaternion q, Vector3 p, out bool finite)
    {
        // A turn of four components of at most 2 in size gives entries of at most 17 in size.
        var plain = MathF.Abs(s.X) < 1e30f && MathF.Abs(s.Y) < 1e30f && MathF.Abs(s.Z) < 1e30f
            && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
            && MathF.Abs(q.X) <= 2f && MathF.Abs(q.Y) <= 2f && MathF.Abs(q.Z) <= 2f && MathF.Abs(q.W) <= 2f;
        if (!plain)
        {
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
            finite = IsFinite(m);
            return m;
        }
        finite = true;
        var r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix4x4(
            s.X * r.M11 + 0f, s.X * r.M12 + 0f, s.X * r.M13 + 0f, 0f,
            s.Y * r.M21 + 0f, s.Y * r.M22 + 0f, s.Y * r.M23 + 0f, 0f,
            s.Z * r.M31 + 0f, s.Z * r.M32 + 0f, s.Z * r.M33 + 0f, 0f,
            p.X + 0f, p.Y + 0f, p.Z + 0f, 1f);
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14)
        && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24)
        && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34)
        && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);

    /// <summary>The identity matrix bit for bit (no negative zeros): multiplying by it changes nothing but negative zeros.</summary>
    private static bool IsPlainIdentity(in Matrix4x4 m) =>
        Bits.Of(m.M11) == One && Bits.Of(m.M22) == One && Bits.Of(m.M33) == One && Bits.Of(m.M44) == One
        && (Bits.Of(m.M12) | Bits.Of(m.M13) | Bits.Of(m.M14) | Bits.Of(m.M21) | Bits.Of(m.M23) | Bits.Of(m.M24)
            | Bits.Of(m.M31) | Bits.Of(m.M32) | Bits.Of(m.M34) | Bits.Of(m.M41) | Bits.Of(m.M42) | Bits.Of(m.M43)) == 0;

    private const int One = 0x3F800000;

    public Vector3 Position
    {
        get
        {
            if (_dirty)
            {
                Recompute();
            }
            return _localToWorld.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }
            if (_dirty)
            {
                Recompute();
            }
            if (!_rotationValid)
            {
                // A move that did not turn anything gives the rotation it gave before.
                var parentRotation = Parent.Rotation;
                if (!_worldRotationKnown || !Bits.Same(_localRotation, _worldRotationOfLocal) || !Bits.Same(parentRotation, _worldRotationOfParent))
                {
                    _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, parentRotation));
                    _worldRotationOfLocal = _localRotation;
                    _worldRotationOfParent = parentRotation;
                    _worldRotationKnown = true;
                }
                _rotationValid = true;
            }
            return _worldRotation;
        }
        set
        {
            if (Parent is null)
            {
                LocalRotation = value;
                return;
            }
            var parentRotation = Parent.Rotation;
            if (!_setWorldRotationValid || !Bits.Same(_setWorldRotation, value) || !Bits.Same(_setWorldParentRotation, parentRotation))
            {
                _setWorldRawLocal = Quaternion.Concatenate(value, Quaternion.Inverse(parentRotation));
                _setWorldRotation = value;
                _setWorldParentRotation = parentRotation;
                _setWorldRotationValid = true;
            }
            LocalRotation = _setWorldRawLocal;
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent is null)
            {
                return _localScale;
            }
            if (_dirty)
            {
                Recompute();
            }
            if (!_scaleValid)
            {
                _worldScale = _localScale * Parent.LossyScale;
                _scaleValid = true;
            }
            return _worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (_dirty)
        {
            Recompute();
        }
        // The inverse of a world matrix that is the identity bit for bit is the identity again,
        // exactly; its product with a finite point is each coordinate plus zero (a root that
        // never moved: every car and walker is placed under one).
        if (WorldIsPlainIdentity && float.IsFinite(world.X) && float.IsFinite(world.Y) && float.IsFinite(world.Z))
        {
            return world + Vector3.Zero;
        }
        var m = _localToWorld;
        if (!_inverseValid)
        {
            _inverseExists = Matrix4x4.Invert(m, out _worldToLocal);
            _inverseValid = true;
        }
        return _inverseExists ? Vector3.Transform(world, _worldToLocal) : world - m.Translation;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotate by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathUtil.Euler(eulerDegrees), _localRotation);

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, up);
        }
    }

    /// <summary>
    /// Re-parent. With <paramref name="keepWorldPose"/> the object stays where it is in the world;
    /// without, its local values are kept and it moves with the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent?.SceneObject.InvalidateUi(UiDirty.List);
        Parent = parent;
        parent?._children.Add(this);
        parent?.SceneObject.InvalidateUi(UiDirty.List);
        SceneObject.InvalidateUi(UiDirty.List);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged(wasActive);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }
        // Also accept a slash path, "Panel/Button".
        var slash = name.IndexOf('/');
        if (slash > 0)
        {
            return Find(name[..slash])?.Find(name[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>Depth-first search below this transform for an object of that name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
            var hit = c.FindDeep(name);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.RootIndex;

    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
            Parent.SceneObject.InvalidateUi(UiDirty.List);
        }
        else
        {
            SceneObject.MoveRootToEnd();
        }
    }

    public void SetAsFirstSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Insert(0, this);
            Parent.SceneObject.InvalidateUi(UiDirty.List);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        _children.Remove(child);
        SceneObject.InvalidateUi(UiDirty.List);
    }

    private void MarkDirty()
    {
        // A dirty transform has only dirty descendants: reading a child cleans its parents first.
        // So the step from clean to dirty is the one moment anything below can have moved since
        // it was last read, and the colliders here hear of it then.
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        for (var c = FirstCollider; c is not null; c = c.NextOnTransform)
        {
            c.PoseChanged();
        }
        WorldPoseChanged?.Invoke(this);
        if (!_childMayBeClean)
        {
            return; // every child is dirty already, and so is everything below it
        }
        _childMayBeClean = false;
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Euler degrees (x pitch, y yaw, z roll) of a rotation, each in 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw Y, pitch X, roll Z).
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * MathUtil.Rad2Deg), Wrap(yaw * MathUtil.Rad2Deg), Wrap(roll * MathUtil.Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }
}
