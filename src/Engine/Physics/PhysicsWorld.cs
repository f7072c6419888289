using System.Numerics;

namespace Engine;

/// <summary>
/// The physics of a run: moves dynamic bodies, pushes them out of solid colliders, and reports
/// trigger and collision contacts. Kept small on purpose; it is a city game, not a simulator.
/// </summary>
internal sealed class PhysicsWorld
{
    private readonly EngineRuntime _runtime;
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<long> _ignored = new();
    private readonly uint[] _layerIgnored = new uint[32];
    private Dictionary<long, Contact> _contacts = new();
    private Dictionary<long, Contact> _next = new();
    private readonly List<Entry> _sorted = new();
    private readonly HashSet<Rigidbody> _moved = new();
    private readonly List<(Collider A, Collider B, bool Trigger, int Kind)> _events = new();
    private int _nextId;

    public PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public int ColliderCount => _colliders.Count;

    public int ContactCount => _contacts.Count;

    public void Add(Collider c)
    {
        if (c.PhysicsId == 0)
        {
            c.PhysicsId = ++_nextId;
        }
        c.AttachedBody = FindBody(c.SceneObject);
        _colliders.Add(c);
    }

    /// <summary>A collider leaves: every contact it had ends now, and both sides hear of it.</summary>
    public void Remove(Collider c)
    {
        if (!_colliders.Remove(c))
        {
            return;
        }
        List<Contact>? ended = null;
        foreach (var (key, contact) in _contacts)
        {
            if (contact.A == c || contact.B == c)
            {
                (ended ??= new()).Add(contact);
            }
        }
        if (ended is null)
        {
            return;
        }
        foreach (var contact in ended)
        {
            _contacts.Remove(Key(contact.A, contact.B));
            Dispatch(contact.A, contact.B, contact.Trigger, 2);
        }
    }

    public void RefreshBodies(SceneObject root)
    {
        foreach (var c in _colliders)
        {
            if (c.SceneObject == root || c.Transform.IsChildOf(root.Transform))
            {
                c.AttachedBody = FindBody(c.SceneObject);
            }
        }
    }

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (a.PhysicsId == 0)
        {
            a.PhysicsId = ++_nextId;
        }
        if (b.PhysicsId == 0)
        {
            b.PhysicsId = ++_nextId;
        }
        var key = Key(a, b);
        if (ignore)
        {
            _ignored.Add(key);
        }
        else
        {
            _ignored.Remove(key);
        }
    }

    public bool IsIgnored(Collider a, Collider b) => _ignored.Contains(Key(a, b));

    public void SetLayerIgnored(int a, int b, bool ignore)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32)
        {
            throw new ArgumentOutOfRangeException(a is < 0 or >= 32 ? nameof(a) : nameof(b), "a layer is 0 to 31");
        }
        if (ignore)
        {
            _layerIgnored[a] |= 1u << b;
            _layerIgnored[b] |= 1u << a;
        }
        else
        {
            _layerIgnored[a] &= ~(1u << b);
            _layerIgnored[b] &= ~(1u << a);
        }
    }

    public bool IsLayerIgnored(int a, int b) => (_layerIgnored[a] & (1u << b)) != 0;

    public void Step(float dt)
    {
        MoveBodies(dt);

        // Broad phase: sort by the left edge of the bounds and sweep.
        _sorted.Clear();
        foreach (var c in _colliders)
        {
            _sorted.Add(new Entry(c, c.WorldBounds()));
        }
        _sorted.Sort(static (x, y) => x.Bounds.Min.X.CompareTo(y.Bounds.Min.X));

        _next.Clear();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var a = _sorted[i];
            for (var j = i + 1; j < _sorted.Count; j++)
            {
                var b = _sorted[j];
                if (b.Bounds.Min.X > a.Bounds.Max.X)
                {
                    break;
                }
                if (!a.Bounds.Overlaps(b.Bounds))
                {
                    continue;
                }
                Narrow(a.Collider, b.Collider);
            }
        }

        // Contacts that started, went on, or ended in this step.
        _events.Clear();
        foreach (var (key, contact) in _next)
        {
            _events.Add((contact.A, contact.B, contact.Trigger, _contacts.ContainsKey(key) ? 1 : 0));
        }
        foreach (var (key, contact) in _contacts)
        {
            if (!_next.ContainsKey(key))
            {
                _events.Add((contact.A, contact.B, contact.Trigger, 2));
            }
        }
        (_contacts, _next) = (_next, _contacts);
        foreach (var e in _events)
        {
            // A callback earlier in the list may have switched a side off; its exit was sent then.
            if (e.Kind != 2 && (!e.A.EnableCalled || !e.B.EnableCalled))
            {
                continue;
            }
            Dispatch(e.A, e.B, e.Trigger, e.Kind);
        }
    }

    private void Narrow(Collider a, Collider b)
    {
        var bodyA = a.AttachedBody is { EnableCalled: true } ba ? ba : null;
        var bodyB = b.AttachedBody is { EnableCalled: true } bb ? bb : null;
        if (bodyA is null && bodyB is null)
        {
            return; // two static colliders never meet
        }
        if (bodyA is not null && bodyA == bodyB)
        {
            return;
        }
        if (_ignored.Count > 0 && _ignored.Contains(Key(a, b)))
        {
            return;
        }
        if ((_layerIgnored[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) != 0)
        {
            return;
        }
        if (!Overlap.Test(a, b, out var push))
        {
            return;
        }
        var trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger)
        {
            var aDynamic = bodyA is { IsKinematic: false };
            var bDynamic = bodyB is { IsKinematic: false };
            if (aDynamic && bDynamic)
            {
                PushOut(bodyA!, push * 0.5f);
                PushOut(bodyB!, -push * 0.5f);
            }
            else if (aDynamic)
            {
                PushOut(bodyA!, push);
            }
            else if (bDynamic)
            {
                PushOut(bodyB!, -push);
            }
        }
        _next[Key(a, b)] = a.PhysicsId < b.PhysicsId ? new Contact(a, b, trigger) : new Contact(b, a, trigger);
    }

    private static void PushOut(Rigidbody body, Vector3 push)
    {
        if (body.FreezeY)
        {
            push.Y = 0f;
        }
        var len2 = push.LengthSquared();
        if (len2 < 1e-12f)
        {
            return;
        }
        body.Transform.Position += push;
        // Lose the part of the velocity that ran into the surface.
        var n = push / MathF.Sqrt(len2);
        var into = Vector3.Dot(body.Velocity, n);
        if (into < 0f)
        {
            body.Velocity -= n * into;
        }
    }

    private void MoveBodies(float dt)
    {
        _moved.Clear();
        foreach (var c in _colliders)
        {
            var body = c.AttachedBody;
            if (body is not { EnableCalled: true } || !_moved.Add(body))
            {
                continue;
            }
            if (!body.IsKinematic && body.Velocity != Vector3.Zero)
            {
                var v = body.Velocity;
                if (body.FreezeY)
                {
                    v.Y = 0f;
                }
                body.Transform.Position += v * dt;
            }
        }
    }

    private void Dispatch(Collider a, Collider b, bool trigger, int kind)
    {
        Send(a, b, trigger, kind);
        Send(b, a, trigger, kind);
    }

    private static void Send(Collider self, Collider other, bool trigger, int kind)
    {
        SendTo(self.SceneObjectOrNull, other, trigger, kind);
        var body = self.AttachedBody?.SceneObjectOrNull;
        if (body is not null && body != self.SceneObjectOrNull)
        {
            SendTo(body, other, trigger, kind);
        }
    }

    private static void SendTo(SceneObject? obj, Collider other, bool trigger, int kind)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed || (kind != 2 && !c.EnableCalled))
            {
                continue;
            }
            try
            {
                switch (kind, trigger)
                {
                    case (0, true): c.OnTriggerEnter(other); break;
                    case (1, true): c.OnTriggerStay(other); break;
                    case (2, true): c.OnTriggerExit(other); break;
                    case (0, false): c.OnCollisionEnter(other); break;
                    case (2, false): c.OnCollisionExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on '{obj.Name}' failed in a contact call: {ex}");
            }
        }
    }

    private static Rigidbody? FindBody(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Rigidbody>();
            if (b is not null && b.Enabled)
            {
                return b;
            }
        }
        return null;
    }

    private static long Key(Collider a, Collider b)
    {
        var lo = Math.Min(a.PhysicsId, b.PhysicsId);
        var hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- queries -----------------------------------------------------------------------

    public List<Collider> OverlapSphere(Vector3 center, float radius, bool includeTriggers)
    {
        var result = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (!includeTriggers && c.IsTrigger)
            {
                continue;
            }
            var hit = c switch
            {
                SphereCollider s => Vector3.Distance(s.WorldSphere().Center, center) <= s.WorldSphere().Radius + radius,
                BoxCollider b => Vector3.Distance(b.WorldBox().ClosestPoint(center), center) <= radius,
                _ => false,
            };
            if (hit)
            {
                result.Add(c);
            }
        }
        return result;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        var dir = Vector3.Normalize(direction);
        if (!float.IsFinite(dir.X))
        {
            return false;
        }
        var best = maxDistance;
        Collider? bestCollider = null;
        foreach (var c in _colliders)
        {
            if (!includeTriggers && c.IsTrigger)
            {
                continue;
            }
            float? d = c switch
            {
                BoxCollider b => RayBox(origin, dir, b.WorldBox()),
                SphereCollider s => RaySphere(origin, dir, s.WorldSphere()),
                _ => null,
            };
            if (d is { } dist && dist <= best)
            {
                best = dist;
                bestCollider = c;
            }
        }
        if (bestCollider is null)
        {
            return false;
        }
        hit = new RaycastHit(bestCollider, origin + dir * best, best);
        return true;
    }

    private static float? RayBox(Vector3 o, Vector3 d, Obb box)
    {
        var rel = o - box.Center;
        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            var e = Vector3.Dot(rel, axis);
            var f = Vector3.Dot(d, axis);
            var h = box.HalfOn(i);
            if (MathF.Abs(f) < 1e-9f)
            {
                if (MathF.Abs(e) > h)
                {
                    return null;
                }
                continue;
            }
            var t1 = (-h - e) / f;
            var t2 = (h - e) / f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return null;
            }
        }
        return tMin;
    }

    private static float? RaySphere(Vector3 o, Vector3 d, (Vector3 C, float R) s)
    {
        var m = o - s.C;
        var b = Vector3.Dot(m, d);
        var c = m.LengthSquared() - s.R * s.R;
        if (c > 0f && b > 0f)
        {
            return null;
        }
        var disc = b * b - c;
        if (disc < 0f)
        {
            return null;
        }
        return MathF.Max(0f, -b - MathF.Sqrt(disc));
    }

    private readonly record struct Entry(Collider Collider, Aabb Bounds);

    private readonly record struct Contact(Collider A, Collider B, bool Trigger);
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

/// <summary>Physics queries and settings of the current runtime.</summary>
public static class Physics
{
    private static PhysicsWorld W => EngineRuntime.Require().Physics;

    /// <summary>Make two colliders pass through each other (and report no contact), or undo it.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.SetIgnored(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => W.IsIgnored(a, b);

    /// <summary>Make every collider on layer <paramref name="a"/> pass through every one on layer <paramref name="b"/>, or undo it.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.SetLayerIgnored(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => W.IsLayerIgnored(a, b);

    public static List<Collider> OverlapSphere(Vector3 center, float radius, bool includeTriggers = false) =>
        W.OverlapSphere(center, radius, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false) =>
        W.Raycast(origin, direction, maxDistance, includeTriggers, out hit);
}
