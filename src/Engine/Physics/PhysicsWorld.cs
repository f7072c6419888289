using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The physics of a run: moves dynamic bodies, pushes them out of solid colliders, and reports
/// trigger and collision contacts. Kept small on purpose; it is a city game, not a simulator.
/// </summary>
internal sealed class PhysicsWorld
{
    private readonly EngineRuntime _runtime;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _moving = new();

    // The movers' bounds side by side, in the order of _moving, as a query last took them in; a
    // mover that moves or changes shape says so at once. A query looks at these instead of at
    // every mover and its transform (a ray meets few of the hundred movers of a busy street).
    private Aabb[] _moverBounds = new Aabb[16];
    private bool[] _moverFresh = new bool[16];
    private readonly StaticGrid _static = new();
    private readonly HashSet<long> _ignored = new();
    private readonly uint[] _layerIgnored = new uint[32];
    private Dictionary<long, Contact> _contacts = new();
    private Dictionary<long, Contact> _next = new();
    private readonly List<Pair> _pairs = new();
    private readonly List<Collider> _query = new();
    private readonly HashSet<Rigidbody> _moved = new();
    private readonly List<(Collider A, Collider B, bool Trigger, ContactPhase Phase)> _events = new();
    private Collider[] _sweep = [];
    private Aabb[] _boxes = [];
    private int _sweepCount;
    private int _sweepStamp = 1;
    private int _nextId;
    private long _nextSeq;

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
        if (c.World is not null)
        {
            return;
        }
        c.Seq = ++_nextSeq;
        c.World = this;
        c.Invalidate();
        c.AttachedBody = FindBody(c.SceneObject);
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        var t = c.Transform;
        c.NextOnTransform = t.FirstCollider;
        t.FirstCollider = c;
        c.Moving = false;
        Classify(c);
        if (!c.Moving)
        {
            _static.MarkPending(c);
        }
    }

    /// <summary>A collider leaves: every contact it had ends now, and both sides hear of it.</summary>
    public void Remove(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        c.World = null;
        var last = _colliders[^1];
        _colliders[c.ListIndex] = last;
        last.ListIndex = c.ListIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.ListIndex = -1;
        var t = c.Transform;
        if (t.FirstCollider == c)
        {
            t.FirstCollider = c.NextOnTransform;
        }
        else
        {
            for (var p = t.FirstCollider; p is not null; p = p.NextOnTransform)
            {
                if (p.NextOnTransform == c)
                {
                    p.NextOnTransform = c.NextOnTransform;
                    break;
                }
            }
        }
        c.NextOnTransform = null;
        if (c.Moving)
        {
            RemoveMover(c);
            c.Moving = false;
        }
        else
        {
            _static.Remove(c);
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
            Dispatch(contact.A, contact.B, contact.Trigger, ContactPhase.Exit);
        }
    }

    public void RefreshBodies(SceneObject root)
    {
        foreach (var c in _colliders)
        {
            if (c.SceneObject == root || c.Transform.IsChildOf(root.Transform))
            {
                c.AttachedBody = FindBody(c.SceneObject);
                Classify(c);
            }
        }
    }

    /// <summary>A static collider moved or changed shape.</summary>
    internal void StaticChanged(Collider c) => _static.MarkPending(c);

    /// <summary>Put a collider with the movers or with the statics, as its body says.</summary>
    private void Classify(Collider c)
    {
        var moving = c.AttachedBody is { EnableCalled: true };
        if (moving == c.Moving)
        {
            return;
        }
        c.Moving = moving;
        if (moving)
        {
            _static.Remove(c);
            AddMover(c);
        }
        else
        {
            RemoveMover(c);
            _static.MarkPending(c);
        }
    }

    private void AddMover(Collider c)
    {
        if (_moverBounds.Length == _moving.Count)
        {
            Array.Resize(ref _moverBounds, _moving.Count * 2);
            Array.Resize(ref _moverFresh, _moving.Count * 2);
        }
        c.MoverIndex = _moving.Count;
        _moverFresh[c.MoverIndex] = false;
        _moving.Add(c);
    }

    /// <summary>Take a mover out; the others keep their order (the sweep takes new movers in it).</summary>
    private void RemoveMover(Collider c)
    {
        var at = c.MoverIndex;
        if ((uint)at >= (uint)_moving.Count || _moving[at] != c)
        {
            return;
        }
        _moving.RemoveAt(at);
        var count = _moving.Count;
        Array.Copy(_moverBounds, at + 1, _moverBounds, at, count - at);
        Array.Copy(_moverFresh, at + 1, _moverFresh, at, count - at);
        for (var i = at; i < count; i++)
        {
            _moving[i].MoverIndex = i;
        }
        c.MoverIndex = -1;
    }

    /// <summary>A mover moved or changed shape: its kept bounds no longer hold.</summary>
    internal void MoverChanged(Collider c)
    {
        var at = c.MoverIndex;
        if ((uint)at < (uint)_moving.Count)
        {
            _moverFresh[at] = false;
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
        _static.Sync(_colliders);

        // Broad phase. Only pairs with a moving side can meet: the movers against each other by a
        // sweep along X, and each mover against the static grid around it. The pairs are then
        // taken in the order of a sweep over every collider (by the left edge of the first, then
        // of the second), so pushes and contact calls come in the same order as they always did.
        _pairs.Clear();
        var count = _moving.Count;
        if (_sweep.Length < count)
        {
            Array.Resize(ref _sweep, Math.Max(count, _sweep.Length * 2));
        }
        if (_boxes.Length < _sweep.Length)
        {
            _boxes = new Aabb[_sweep.Length];
        }
        // Last step's order is the best guess at this one's.
        var kept = 0;
        for (var i = 0; i < _sweepCount; i++)
        {
            if (_sweep[i] is { World: not null, Moving: true } c && c.SweepMark != _sweepStamp)
            {
                c.SweepMark = _sweepStamp;
                if (kept != i)
                {
                    _sweep[kept] = c; // only what moves up is written (each write of a collider is checked)
                }
                kept++;
            }
        }
        foreach (var c in _moving)
        {
            if (c.SweepMark != _sweepStamp)
            {
                c.SweepMark = _sweepStamp;
                _sweep[kept++] = c;
            }
        }
        _sweepStamp++;
        for (var i = kept; i < _sweepCount; i++)
        {
            _sweep[i] = null!;
        }
        _sweepCount = kept;
        for (var i = 0; i < count; i++)
        {
            _boxes[i] = _sweep[i].WorldBounds();
        }
        SortByLeftEdge(_sweep, _boxes, count);
        FindPairs(count);
        if (_pairs.Count > 1)
        {
            _pairs.Sort(static (x, y) =>
            {
                var c = x.FirstLeft.CompareTo(y.FirstLeft);
                if (c != 0)
                {
                    return c;
                }
                c = x.SecondLeft.CompareTo(y.SecondLeft);
                if (c != 0)
                {
                    return c;
                }
                c = x.First.Seq.CompareTo(y.First.Seq);
                return c != 0 ? c : x.Second.Seq.CompareTo(y.Second.Seq);
            });
        }

        _next.Clear();
        foreach (var p in _pairs)
        {
            Narrow(p.First, p.Second);
        }

        // Contacts that started, went on, or ended in this step.
        _events.Clear();
        foreach (var (key, contact) in _next)
        {
            _events.Add((contact.A, contact.B, contact.Trigger, _contacts.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter));
        }
        foreach (var (key, contact) in _contacts)
        {
            if (!_next.ContainsKey(key))
            {
                _events.Add((contact.A, contact.B, contact.Trigger, ContactPhase.Exit));
            }
        }
        (_contacts, _next) = (_next, _contacts);
        foreach (var e in _events)
        {
            // A callback earlier in the list may have switched a side off; its exit was sent then.
            if (e.Phase != ContactPhase.Exit && (!e.A.EnableCalled || !e.B.EnableCalled))
            {
                continue;
            }
            Dispatch(e.A, e.B, e.Trigger, e.Phase);
        }
    }

    /// <summary>The pairs whose bounds overlap among the first <paramref name="count"/> sorted movers, and each with the statics near it.</summary>
    private void FindPairs(int count)
    {
        var sweep = _sweep;
        var boxes = _boxes;
        for (var i = 0; i < count; i++)
        {
            var a = sweep[i];
            var ab = boxes[i];
            for (var j = i + 1; j < count; j++)
            {
                ref readonly var bb = ref boxes[j];
                if (bb.Min.X > ab.Max.X)
                {
                    break;
                }
                if (ab.Overlaps(bb))
                {
                    AddPair(a, ab, sweep[j], bb);
                }
            }
            foreach (var s in CollectionsMarshal.AsSpan(NearStatics(a, ab)))
            {
                var sb = s.WorldBounds();
                if (sb.Overlaps(ab))
                {
                    AddPair(a, ab, s, sb);
                }
            }
        }
    }

    /// <summary>
    /// The statics around a mover: asked of the grid for a box a little larger than the mover,
    /// and kept while the mover stays inside that box and the grid does not change (most steps,
    /// as a car on the road has nothing static near it at all).
    /// </summary>
    private List<Collider> NearStatics(Collider mover, in Aabb bounds)
    {
        var near = mover.NearStatics ??= new List<Collider>();
        var fat = mover.NearBox;
        if (mover.NearVersion != _static.Version
            || bounds.Min.X < fat.Min.X || bounds.Min.Y < fat.Min.Y || bounds.Min.Z < fat.Min.Z
            || bounds.Max.X > fat.Max.X || bounds.Max.Y > fat.Max.Y || bounds.Max.Z > fat.Max.Z)
        {
            var margin = new Vector3(NearMargin);
            mover.NearBox = new Aabb(bounds.Min - margin, bounds.Max + margin);
            near.Clear();
            _static.Query(mover.NearBox, near);
            mover.NearVersion = _static.Version;
        }
        return near;
    }

    private const float NearMargin = 2f;

    private void AddPair(Collider a, in Aabb ab, Collider b, in Aabb bb)
    {
        // The one with the left edge further left comes first, as in a sweep over everything.
        var swap = bb.Min.X < ab.Min.X || (bb.Min.X == ab.Min.X && b.Seq < a.Seq);
        var (first, second) = swap ? (b, a) : (a, b);
        var (fl, sl) = swap ? (bb.Min.X, ab.Min.X) : (ab.Min.X, bb.Min.X);
        _pairs.Add(new Pair(first, second, fl, sl));
    }

    /// <summary>Insertion sort by left edge: the movers hardly change places from one step to the next.</summary>
    private static void SortByLeftEdge(Collider[] items, Aabb[] boxes, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = items[i];
            var box = boxes[i];
            var j = i - 1;
            if (j < 0 || !(boxes[j].Min.X > box.Min.X))
            {
                continue; // already in place (nearly always): nothing to write
            }
            while (j >= 0 && boxes[j].Min.X > box.Min.X)
            {
                items[j + 1] = items[j];
                boxes[j + 1] = boxes[j];
                j--;
            }
            items[j + 1] = item;
            boxes[j + 1] = box;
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
        foreach (var c in _moving)
        {
            // Most bodies are kinematic or standing: nothing to move, nothing to remember.
            var body = c.AttachedBody;
            if (body is not { EnableCalled: true, IsKinematic: false } || body.Velocity == Vector3.Zero || !_moved.Add(body))
            {
                continue;
            }
            var v = body.Velocity;
            if (body.FreezeY)
            {
                v.Y = 0f;
            }
            body.Transform.Position += v * dt;
        }
    }

    private static void Dispatch(Collider a, Collider b, bool trigger, ContactPhase phase)
    {
        Send(a, b, trigger, phase);
        Send(b, a, trigger, phase);
    }

    private static void Send(Collider self, Collider other, bool trigger, ContactPhase phase)
    {
        SendTo(self.SceneObjectOrNull, other, trigger, phase);
        var body = self.AttachedBody?.SceneObjectOrNull;
        if (body is not null && body != self.SceneObjectOrNull)
        {
            SendTo(body, other, trigger, phase);
        }
    }

    private static void SendTo(SceneObject? obj, Collider other, bool trigger, ContactPhase phase)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        // Most objects answer no contact call at all (a car in a queue touches the next one every
        // step): then there is nobody to call, and no copy of the list to make.
        var call = ContactCall(phase, trigger);
        if (call == ContactCalls.None)
        {
            return;
        }
        var anyone = false;
        foreach (var c in obj.ComponentList)
        {
            if ((ContactHandlers(c) & call) != ContactCalls.None)
            {
                anyone = true;
                break;
            }
        }
        if (!anyone)
        {
            return;
        }
        using var components = new Snapshot<Component>(obj.ComponentList);
        foreach (var c in components.Items)
        {
            if (c.IsDestroyed || (phase != ContactPhase.Exit && !c.EnableCalled))
            {
                continue;
            }
            try
            {
                switch (call)
                {
                    case ContactCalls.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactCalls.TriggerStay: c.OnTriggerStay(other); break;
                    case ContactCalls.TriggerExit: c.OnTriggerExit(other); break;
                    case ContactCalls.CollisionEnter: c.OnCollisionEnter(other); break;
                    case ContactCalls.CollisionExit: c.OnCollisionExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on '{obj.Name}' failed in a contact call: {ex}");
            }
        }
    }

    /// <summary>The call a contact in that phase makes: a collision that goes on calls nobody.</summary>
    private static ContactCalls ContactCall(ContactPhase phase, bool trigger) => (phase, trigger) switch
    {
        (ContactPhase.Enter, true) => ContactCalls.TriggerEnter,
        (ContactPhase.Stay, true) => ContactCalls.TriggerStay,
        (ContactPhase.Exit, true) => ContactCalls.TriggerExit,
        (ContactPhase.Enter, false) => ContactCalls.CollisionEnter,
        (ContactPhase.Exit, false) => ContactCalls.CollisionExit,
        _ => ContactCalls.None,
    };

    private static readonly (string Method, ContactCalls Call)[] s_contactMethods =
    [
        (nameof(Component.OnTriggerEnter), ContactCalls.TriggerEnter),
        (nameof(Component.OnTriggerStay), ContactCalls.TriggerStay),
        (nameof(Component.OnTriggerExit), ContactCalls.TriggerExit),
        (nameof(Component.OnCollisionEnter), ContactCalls.CollisionEnter),
        (nameof(Component.OnCollisionExit), ContactCalls.CollisionExit),
    ];

    private static readonly ConcurrentDictionary<Type, ContactCalls> s_contactHandlers = new();

    /// <summary>Which contact calls a component's type answers (overrides).</summary>
    private static ContactCalls ContactHandlers(Component c)
    {
        if (c.ContactHandlers is { } known)
        {
            return known;
        }
        var found = s_contactHandlers.GetOrAdd(c.GetType(), static t =>
        {
            var mask = ContactCalls.None;
            foreach (var (name, call) in s_contactMethods)
            {
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collider)]);
                if (m is not null && m.DeclaringType != typeof(Component))
                {
                    mask |= call;
                }
            }
            return mask;
        });
        c.ContactHandlers = found;
        return found;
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
        var reach = new Vector3(MathF.Max(0f, radius));
        var found = Candidates(new Aabb(center - reach, center + reach));
        foreach (var c in found)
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
        _query.Clear(); // no reference kept to what was met (it may belong to a scene about to go)
        // In the order the colliders joined the world.
        result.Sort(static (a, b) => a.Seq.CompareTo(b.Seq));
        return result;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool includeTriggers, out RaycastHit hit, bool bodiless = false,
        Func<Collider, bool>? accept = null)
    {
        hit = default;
        var dir = Vector3.Normalize(direction);
        if (!float.IsFinite(dir.X))
        {
            return false;
        }
        var best = maxDistance;
        Collider? bestCollider = null;
        var end = origin + dir * maxDistance;
        var found = float.IsFinite(end.X) && float.IsFinite(end.Z)
            ? Candidates(new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end)), movers: !bodiless)
            : _colliders;
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        foreach (var c in found)
        {
            if ((!includeTriggers && c.IsTrigger) || (bodiless && c.AttachedBody is not null))
            {
                continue;
            }
            // A ray that misses the box round the shape misses the shape: most candidates go here.
            if (!RayMeetsBox(origin, inverse, best, c.WorldBounds()))
            {
                continue;
            }
            if (accept is not null && !accept(c))
            {
                continue;
            }
            float? d = c switch
            {
                BoxCollider b => RayBox(origin, dir, b.WorldBox()),
                SphereCollider s => RaySphere(origin, dir, s.WorldSphere()),
                _ => null,
            };
            // The nearest wins; of equally near ones, the one that joined the world last.
            if (d is { } dist && (dist < best || (dist == best && (bestCollider is null || c.Seq > bestCollider.Seq))))
            {
                best = dist;
                bestCollider = c;
            }
        }
        _query.Clear(); // no reference kept to what was met (it may belong to a scene about to go)
        if (bestCollider is null)
        {
            return false;
        }
        hit = new RaycastHit(bestCollider, origin + dir * best, best);
        return true;
    }

    /// <summary>
    /// Every collider whose bounds could meet <paramref name="box"/>: the movers (unless left
    /// out), and the statics the grid files there. Shared buffer: read it before the next query.
    /// </summary>
    private List<Collider> Candidates(in Aabb box, bool movers = true)
    {
        _static.Sync(_colliders);
        _query.Clear();
        // A little larger than asked, so that rounding in the bounds never drops a real hit.
        var pad = new Vector3(0.01f);
        var wide = new Aabb(box.Min - pad, box.Max + pad);
        if (!movers)
        {
            _static.Query(wide, _query);
            return _query;
        }
        var bounds = _moverBounds;
        var fresh = _moverFresh;
        var moving = CollectionsMarshal.AsSpan(_moving);
        for (var i = 0; i < moving.Length; i++)
        {
            if (!fresh[i])
            {
                bounds[i] = moving[i].WorldBounds();
                fresh[i] = true;
            }
            if (bounds[i].Overlaps(wide))
            {
                _query.Add(moving[i]);
            }
        }
        _static.Query(wide, _query);
        return _query;
    }

    /// <summary>
    /// Whether the ray may meet the box within <paramref name="reach"/>, by the slab test on a
    /// box a little larger (so that rounding never turns a hit away); false only when it cannot.
    /// </summary>
    private static bool RayMeetsBox(Vector3 origin, Vector3 inverse, float reach, in Aabb box)
    {
        const float pad = 0.01f;
        var t0 = ((box.Min.X - pad) - origin.X) * inverse.X;
        var t1 = ((box.Max.X + pad) - origin.X) * inverse.X;
        var near = MathF.Min(t0, t1);
        var far = MathF.Max(t0, t1);
        t0 = ((box.Min.Y - pad) - origin.Y) * inverse.Y;
        t1 = ((box.Max.Y + pad) - origin.Y) * inverse.Y;
        near = MathF.Max(near, MathF.Min(t0, t1));
        far = MathF.Min(far, MathF.Max(t0, t1));
        t0 = ((box.Min.Z - pad) - origin.Z) * inverse.Z;
        t1 = ((box.Max.Z + pad) - origin.Z) * inverse.Z;
        near = MathF.Max(near, MathF.Min(t0, t1));
        far = MathF.Min(far, MathF.Max(t0, t1));
        // Not a number anywhere (an axis the ray runs along, through a face): let the exact test decide.
        if (float.IsNaN(near) || float.IsNaN(far))
        {
            return true;
        }
        return far >= 0f && near <= far && near <= reach + pad;
    }

    internal static float? RayBox(Vector3 o, Vector3 d, Obb box)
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

    internal static float? RaySphere(Vector3 o, Vector3 d, (Vector3 C, float R) s)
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

    private readonly record struct Pair(Collider First, Collider Second, float FirstLeft, float SecondLeft);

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

    /// <summary>
    /// The first collider on the ray that has no body (a wall, a kerb, a parked prop), past
    /// whatever moves or could: the movers are not looked at at all.
    /// </summary>
    /// <summary>The first collider on the ray that <paramref name="accept"/> takes; the others are looked through.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, Func<Collider, bool> accept, out RaycastHit hit, bool includeTriggers = false) =>
        W.Raycast(origin, direction, maxDistance, includeTriggers, out hit, accept: accept);

    public static bool RaycastBodiless(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false) =>
        W.Raycast(origin, direction, maxDistance, includeTriggers, out hit, bodiless: true);
}
