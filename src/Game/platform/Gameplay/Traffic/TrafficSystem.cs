using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The traffic population package's traffic system: keeps a set of cars driving the lanes and
/// pedestrians walking the sidewalks around the player (or the main camera), moves the ones that
/// fall far behind to places ahead out of sight, and tells drivers what stands in front of them.
/// <see cref="Reload"/> throws the current set away and spawns a fresh one.
/// </summary>
public sealed class TrafficSystem : Component
{
    public TrafficNetwork? Network;

    public int CarCount = 60;

    public int PedestrianCount = 40;

    public List<Template> CarTemplates = new(CarModel.TrafficTemplates);

    public List<Template> PedestrianTemplates = new(PedestrianModel.Templates);

    /// <summary>Where traffic gathers; the main camera when unset.</summary>
    public Transform? Focus;

    public float SpawnRadius = 170f;

    public float DespawnRadius = 215f;

    /// <summary>
    /// Cars moved up from behind reappear at least this far away, and closer than
    /// <see cref="HiddenBeyond"/> only where the main camera is not looking, so nobody sees them appear.
    /// </summary>
    public float RespawnMinDistance = 60f;

    public float HiddenBeyond = 150f;

    /// <summary>A fresh set keeps this far from the focus.</summary>
    public float ReloadMinDistance = 25f;

    public float PedestrianRadius = 160f;

    public bool SpawnOnStart = true;

    public int Seed = 7;

    /// <summary>The police bike: walkers step out of its way, and traffic makes way for it while its siren sounds.</summary>
    public BikeController? Bike;

    /// <summary>The bike's lights and siren.</summary>
    public PoliceLights? Siren;

    /// <summary>How far ahead of the bike, metres, traffic makes way for the siren.</summary>
    public float YieldRange = 40f;

    /// <summary>How far to either side of the bike's line, metres, traffic going its way or against it makes way (the width of the widest road).</summary>
    public float YieldCorridor = 12f;

    private readonly List<CarBody> _bodies = new();
    private readonly List<CarDriver> _cars = new();
    private readonly List<Pedestrian> _pedestrians = new();
    private readonly List<(Transform Target, float Radius)> _watched = new();
    private readonly ProbePoints _probe = new();
    private bool _probeLine;
    private Vector3 _probeStart;
    private Vector3 _probeDirection;
    private readonly CarIndex _carIndex = new();
    private readonly List<CarBody> _onTheWay = new();
    private Vector3[] _watchedAt = [];
    private WalkwayFigures?[] _walkways = [];
    private TrafficNetwork? _figuresOf;
    private Random _random = new(7);
    private float _recycleTimer;
    private readonly SirenView _siren = new();

    /// <summary>The cars this system spawned and still drives.</summary>
    public IReadOnlyList<CarDriver> Cars => _cars;

    public IReadOnlyList<Pedestrian> Pedestrians => _pedestrians;

    /// <summary>Every live car, spawned here or placed by a duty.</summary>
    public IReadOnlyList<CarBody> Bodies => _bodies;

    /// <summary>How many times a fresh set was spawned.</summary>
    public int ReloadCount { get; private set; }

    internal static float Clock => Time.GameTime;

    public Vector3 FocusPoint => Focus is { } f && f.SceneObject.Alive ? f.Position : Camera.Main?.Transform.Position ?? Vector3.Zero;

    /// <summary>Cars and pedestrians stop for <paramref name="target"/> (the bike, the rider on foot) while it is active.</summary>
    public void Watch(Transform target, float radius)
    {
        _watched.RemoveAll(w => w.Target == target);
        _watched.Add((target, radius));
    }

    public void Unwatch(Transform target) => _watched.RemoveAll(w => w.Target == target);

    /// <summary>What cars and pedestrians stop for, with the room each needs.</summary>
    public IReadOnlyList<(Transform Target, float Radius)> Watched => _watched;

    protected override void Awake() => _random = new Random(Seed);

    protected override void Start()
    {
        if (SpawnOnStart)
        {
            Reload();
        }
    }

    /// <summary>Throw away the current cars and pedestrians and spawn a fresh set.</summary>
    public void Reload()
    {
        Clear();
        ReloadCount++;
        if (Network is null)
        {
            return;
        }
        Network.ResetJunctions();
        var focus = FocusPoint;
        for (var i = 0; i < CarCount && CarTemplates.Count > 0; i++)
        {
            SpawnCar(focus, ReloadMinDistance);
        }
        for (var i = 0; i < PedestrianCount && PedestrianTemplates.Count > 0 && Network.Walkways.Count > 0; i++)
        {
            SpawnPedestrian(focus, 0f);
        }
    }

    /// <summary>Remove every car and pedestrian this system spawned.</summary>
    public void Clear()
    {
        foreach (var car in _cars)
        {
            Discard(car.SceneObject);
        }
        foreach (var p in _pedestrians)
        {
            Discard(p.SceneObject);
        }
        _cars.Clear();
        _pedestrians.Clear();
    }

    protected override void Update()
    {
        _recycleTimer -= Time.DeltaTime;
        if (_recycleTimer > 0f || Network is null)
        {
            return;
        }
        _recycleTimer = 0.5f;
        var focus = FocusPoint;
        foreach (var car in _cars.ToArray())
        {
            if (!car.Alive)
            {
                _cars.Remove(car);
                continue;
            }
            if (!car.Enabled)
            {
                continue; // a duty has taken it over
            }
            var far = Flat(car.Transform.Position - focus).Length();
            if (far > DespawnRadius || (car.StillSeconds > 25f && far > 80f))
            {
                Respawn(car, focus, RespawnMinDistance);
            }
        }
        foreach (var p in _pedestrians.ToArray())
        {
            if (!p.Alive)
            {
                _pedestrians.Remove(p);
                continue;
            }
            if (Flat(p.Transform.Position - focus).Length() > PedestrianRadius + 40f)
            {
                PlacePedestrian(p, focus, PedestrianRadius * 0.4f);
            }
        }
    }

    // ---- what drivers ask ----------------------------------------------------------------

    /// <summary>
    /// Metres of clear road in front of a car, bumper to whatever stands on the way it is about
    /// to drive (straight down its lane, or round its curve through a junction) within
    /// <paramref name="lookahead"/>; <see cref="float.MaxValue"/> when the way is clear.
    /// </summary>
    internal float GapAhead(CarDriver self, float halfLength, float halfWidth, float lookahead, out bool forPlayer)
    {
        forPlayer = false;
        var position = self.Transform.Position;
        var reach = halfLength + lookahead + 6f;
        var reach2 = reach * reach;
        var selfBody = self.Body;

        // The rider and the bike, looked at once: where each stands, if it is within reach.
        var watchedNear = false;
        if (_watchedAt.Length < _watched.Count)
        {
            _watchedAt = new Vector3[_watched.Count];
        }
        for (var i = 0; i < _watched.Count; i++)
        {
            var target = _watched[i].Target;
            var near = false;
            var at = new Vector3(float.NaN);
            if (target.SceneObject.ActiveInHierarchy)
            {
                var p = target.Position;
                near = Flat(p - position).LengthSquared() <= reach2;
                if (near)
                {
                    at = Flat(p);
                }
            }
            _watchedAt[i] = at;
            watchedNear |= near;
        }

        // A box round the whole way ahead (down a lane it is known without working out the
        // points); only what may stand on it is then looked at point by point.
        var from = halfLength * 0.5f;
        var to = halfLength + lookahead;
        _probe.Clear();
        var probed = false;
        if (!self.ProbeEnvelope(from, to, out var boxMin, out var boxMax))
        {
            self.ProbePath(_probe, from, to, 1.5f);
            probed = true;
            if (_probe.Count == 0)
            {
                return float.MaxValue;
            }
            (boxMin, boxMax) = ProbeBounds();
        }

        // The cars within reach whose middle line comes near the box. The index looks in the
        // squares round the box (as far out as any car reaches, and a margin for rounding) and
        // within reach, and measures each car it finds there against both.
        var widest = new Vector2(halfWidth + 0.3f + _carIndex.CarReach + 0.05f);
        var around = new Vector2(reach + 0.01f);
        var centre = new Vector2(position.X, position.Z);
        _onTheWay.Clear();
        _carIndex.OnTheWay(selfBody, position, reach2, halfWidth, boxMin, boxMax,
            Vector2.Max(boxMin - widest, centre - around), Vector2.Min(boxMax + widest, centre + around), _onTheWay);
        var watchedOnTheWay = false;
        for (var i = 0; i < _watched.Count && watchedNear; i++)
        {
            var at = _watchedAt[i];
            if (!float.IsNaN(at.X) && !Apart(at, halfWidth + _watched[i].Radius + 0.35f + 0.05f, boxMin, boxMax))
            {
                watchedOnTheWay = true;
                break;
            }
        }
        if (_onTheWay.Count == 0 && !watchedOnTheWay)
        {
            return float.MaxValue;
        }
        if (!probed)
        {
            self.ProbePath(_probe, from, to, 1.5f);
            if (_probe.Count == 0)
            {
                return float.MaxValue;
            }
        }
        // Down a level lane the points lie on one line, so only those abreast of a car can be near it.
        _probeLine = self.StraightProbe(out _probeStart, out _probeDirection) && _probeDirection.Y == 0f;

        var best = float.MaxValue;
        foreach (var body in CollectionsMarshal.AsSpan(_onTheWay))
        {
            var c = Flat(body.IndexedPosition);
            var h = body.HalfSize;
            var of = body.FlatHeading();
            var gap = FirstConflict(c - of * (h.Z - h.X), c + of * (h.Z - h.X), halfWidth + h.X + 0.25f, halfLength);
            if (gap < best)
            {
                best = gap;
            }
        }
        if (watchedOnTheWay)
        {
            for (var i = 0; i < _watched.Count; i++)
            {
                var c = _watchedAt[i];
                if (float.IsNaN(c.X))
                {
                    continue;
                }
                var gap = FirstConflict(c, c, halfWidth + _watched[i].Radius + 0.35f, halfLength);
                if (gap < best)
                {
                    best = gap;
                    forPlayer = true;
                }
            }
        }
        return best;
    }

    /// <summary>What the driver of <paramref name="car"/> does about the bike's siren, and how far off the bike is.</summary>
    internal SirenYield YieldToSiren(CarDriver car, float halfLength, float halfWidth, bool making, out float distance)
    {
        var heading = car.Body?.FlatHeading() ?? Flat(car.Transform.Forward);
        return _siren.Yield(this, car.Transform.Position, heading, halfLength, halfWidth, car.Speed, car.Braking, making, out distance);
    }

    /// <summary>Which way a walker steps out of the ridden bike's way (zero: he need not).</summary>
    internal Vector3 DodgeBike(Vector3 position, Vector3 inward) => _siren.Dodge(this, position, inward);

    /// <summary>The ground rectangle round the probe points.</summary>
    private (Vector2 Min, Vector2 Max) ProbeBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in _probe.Points)
        {
            var p = new Vector2(point.X, point.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Whether everything within <paramref name="radius"/> of <paramref name="c"/> lies outside the rectangle.</summary>
    private static bool Apart(Vector3 c, float radius, Vector2 min, Vector2 max) =>
        c.X + radius < min.X || c.X - radius > max.X || c.Z + radius < min.Y || c.Z - radius > max.Y;

    /// <summary>Metres from the car's front to the first probe point that comes within <paramref name="clearance"/> of the segment.</summary>
    private float FirstConflict(Vector3 a, Vector3 b, float clearance, float halfLength)
    {
        var c2 = clearance * clearance;
        // The segment's own figures once rather than for every point.
        var ab = b - a;
        var ab2 = ab.LengthSquared();
        var degenerate = !(ab2 > 1e-8f);
        var probe = _probe;
        var along = probe.Along;
        int first = 0, last = along.Length - 1;
        if (_probeLine)
        {
            // A point d metres down the line is at least |d - (where the segment lies along it)|
            // from the segment: only the points within the clearance (and a margin for rounding)
            // of the segment's stretch of the line need looking at.
            var start = new Vector3(_probeStart.X, 0f, _probeStart.Z);
            var pa = Vector3.Dot(a - start, _probeDirection);
            var pb = Vector3.Dot(b - start, _probeDirection);
            var lo = MathF.Min(pa, pb) - clearance - 0.05f;
            var hi = MathF.Max(pa, pb) + clearance + 0.05f;
            if (!(lo <= hi))
            {
                lo = float.MinValue; // not a number somewhere: look at them all, as ever
                hi = float.MaxValue;
            }
            int l = 0, h = along.Length;
            while (l < h)
            {
                var mid = (l + h) >> 1;
                if (along[mid] < lo)
                {
                    l = mid + 1;
                }
                else
                {
                    h = mid;
                }
            }
            first = l;
            while (last >= first && along[last] > hi)
            {
                last--;
            }
        }
        for (var i = first; i <= last; i++)
        {
            var point = probe.PointAt(i);
            var t = degenerate ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / ab2, 0f, 1f);
            if (Vector3.DistanceSquared(point, a + ab * t) < c2)
            {
                return MathF.Max(0f, along[i] - halfLength - clearance * 0.5f);
            }
        }
        return float.MaxValue;
    }

    /// <summary>How far to the side of a walker's own width the rider still counts as in the way, metres.</summary>
    private const float WalkerSideMargin = 0.4f;

    /// <summary>
    /// Whether <see cref="WatchedGap"/> with the same figures could find the rider or the bike
    /// within the lookahead, whichever way the walker faces: what it counts stands no further
    /// ahead than the lookahead, the half length and its room, and no further aside than the half
    /// width, its room and a margin, so no further away than both together.
    /// </summary>
    internal bool WatchedMayBeAhead(Vector3 position, float halfLength, float halfWidth, float lookahead)
    {
        for (var i = 0; i < _watched.Count; i++)
        {
            var (target, radius) = _watched[i];
            var within = halfLength + lookahead + radius + halfWidth + radius + WalkerSideMargin + 0.1f;
            if (target.SceneObject.ActiveInHierarchy && Flat(target.Position - position).LengthSquared() < within * within)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Clear metres in front of a walker before the rider or the bike; <see cref="float.MaxValue"/> when clear.</summary>
    internal float WatchedGap(Vector3 position, Vector3 forward, Vector3 right, float halfLength, float halfWidth, float lookahead) =>
        WatchedGap(position, forward, right, halfLength, halfWidth, lookahead, out _);

    /// <summary>The same, with how far to the walker's right (<paramref name="across"/>, metres) the nearest one stands.</summary>
    internal float WatchedGap(Vector3 position, Vector3 forward, Vector3 right, float halfLength, float halfWidth, float lookahead, out float across)
    {
        across = 0f;
        var best = float.MaxValue;
        for (var i = 0; i < _watched.Count; i++)
        {
            var (target, radius) = _watched[i];
            if (!target.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var rel = Flat(target.Position - position);
            var along = Vector3.Dot(rel, forward);
            if (along <= 0f || MathF.Abs(Vector3.Dot(rel, right)) > halfWidth + radius + WalkerSideMargin)
            {
                continue;
            }
            var gap = along - halfLength - radius;
            if (gap <= lookahead && gap < best)
            {
                best = gap;
                across = Vector3.Dot(rel, right);
            }
        }
        return best;
    }

    /// <summary>Which way a car goes at the end of a lane: mostly straight on, sometimes round a corner.</summary>
    internal LaneLink? ChooseLink(TrafficLane lane)
    {
        var links = lane.Links;
        if (links.Count == 0)
        {
            return null;
        }
        var total = 0f;
        foreach (var l in links)
        {
            total += Weight(l);
        }
        var pick = (float)_random.NextDouble() * total;
        foreach (var l in links)
        {
            pick -= Weight(l);
            if (pick <= 0f)
            {
                return l;
            }
        }
        return links[^1];
    }

    private static float Weight(LaneLink l) => l.Turn switch
    {
        TurnKind.Straight => 3f,
        TurnKind.Right => 2f,
        TurnKind.Left => 1.5f,
        _ => 0.3f,
    };

    /// <summary>
    /// Sends the cars standing inside a box (<paramref name="halfSize"/> either way of
    /// <paramref name="centre"/> in the space of <paramref name="area"/>) to other places on the roads: a scene set down on
    /// the road (a crash) does not land on top of traffic or shut cars in. Cars a duty has taken
    /// over stay. Returns how many were sent away.
    /// </summary>
    public int ClearArea(Transform area, Vector3 centre, Vector3 halfSize)
    {
        var sent = 0;
        foreach (var car in _cars)
        {
            if (!car.Alive || !car.Enabled)
            {
                continue;
            }
            var local = area.InverseTransformPoint(car.Transform.Position) - centre;
            if (MathF.Abs(local.X) <= halfSize.X && MathF.Abs(local.Y) <= halfSize.Y && MathF.Abs(local.Z) <= halfSize.Z)
            {
                Respawn(car, FocusPoint, RespawnMinDistance);
                sent++;
            }
        }
        return sent;
    }

    internal void CarReachedDeadEnd(CarDriver car) => Respawn(car, FocusPoint, RespawnMinDistance);

    internal void AddBody(CarBody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
            _carIndex.Add(body);
        }
    }

    internal void RemoveBody(CarBody body)
    {
        if (_bodies.Remove(body))
        {
            _carIndex.Remove(body);
        }
    }

    internal void BodyMoved(CarBody body) => _carIndex.Moved(body);

    // ---- walkways -----------------------------------------------------------------------

    internal (Vector3 Point, Vector3 Direction, Vector3 Inward) WalkwayPose(int walkway, float s) => PoseOn(Walkway(walkway), s, out _);

    /// <summary>
    /// Where a walker stands <paramref name="s"/> metres round a walkway, which way is inward, and
    /// its rotation going round it one way (+1) or the other (-1).
    /// </summary>
    internal (Vector3 Point, Vector3 Inward, Quaternion Facing) WalkerPose(int walkway, float s, int heading)
    {
        var figures = Walkway(walkway);
        var (point, direction, inward) = PoseOn(figures, s, out var segment);
        Quaternion facing;
        if (heading is 1 or -1)
        {
            // Every pedestrian, every frame, on one of a few hundred segments: each facing worked out once.
            var facings = heading > 0 ? figures.Ahead : figures.Back;
            facing = facings[segment] ??= MathUtil.LookRotation(direction * heading);
        }
        else
        {
            facing = MathUtil.LookRotation(direction * heading);
        }
        return (point, inward, facing);
    }

    private static (Vector3 Point, Vector3 Direction, Vector3 Inward) PoseOn(WalkwayFigures figures, float s, out int segment)
    {
        var loop = figures.Loop;
        var lengths = figures.Lengths;
        var total = lengths[^1];
        // Within one lap either way the remainder is the distance itself, exactly: no division.
        if (!(s > -total && s < total))
        {
            s %= total;
        }
        if (s < 0f)
        {
            s += total;
        }
        // The first index from 1 whose running length reaches s (the last one if none does).
        int lo = 1, hi = lengths.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (lengths[mid] < s)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        var i = lo;
        segment = i;
        var a = loop[(i - 1) % loop.Length];
        var b = loop[i % loop.Length];
        var span = lengths[i] - lengths[i - 1];
        var t = span > 1e-5f ? (s - lengths[i - 1]) / span : 0f;
        var dir = span > 1e-5f ? (b - a) / span : Vector3.UnitZ;
        var normal = new Vector3(dir.Z, 0f, -dir.X);
        var point = Vector3.Lerp(a, b, t);
        if (Vector3.Dot(figures.Centre - point, normal) < 0f)
        {
            normal = -normal;
        }
        return (point, dir, normal);
    }

    internal float WalkwayLength(int walkway) => Walkway(walkway).Lengths[^1];

    /// <summary>
    /// A walkway's loop with its running lengths and its centre, worked out once (pedestrians ask
    /// every frame); figures belong to the network they were worked out for.
    /// </summary>
    private WalkwayFigures Walkway(int walkway)
    {
        var walkways = Network!.Walkways;
        if (_figuresOf != Network || _walkways.Length != walkways.Count)
        {
            _walkways = new WalkwayFigures?[walkways.Count];
            _figuresOf = Network;
        }
        if (_walkways[walkway] is { } known && known.Loop == walkways[walkway])
        {
            return known;
        }
        var loop = walkways[walkway];
        var lengths = new float[loop.Length + 1];
        for (var i = 1; i <= loop.Length; i++)
        {
            lengths[i] = lengths[i - 1] + Vector3.Distance(loop[i - 1], loop[i % loop.Length]);
        }
        var centre = Vector3.Zero;
        foreach (var p in loop)
        {
            centre += p;
        }
        centre /= loop.Length;
        return (_walkways[walkway] = new WalkwayFigures(loop, lengths, centre, new Quaternion?[lengths.Length], new Quaternion?[lengths.Length]))!;
    }

    private sealed record WalkwayFigures(Vector3[] Loop, float[] Lengths, Vector3 Centre, Quaternion?[] Ahead, Quaternion?[] Back);

    // ---- spawning -----------------------------------------------------------------------

    private void SpawnCar(Vector3 focus, float minDistance)
    {
        if (FindCarPlace(focus, minDistance) is not { } place)
        {
            return;
        }
        var template = CarTemplates[_random.Next(CarTemplates.Count)];
        var obj = template.Instantiate(place.Lane.PointAt(place.Along), place.Lane.Heading, Transform);
        var driver = obj.GetComponent<CarDriver>() ?? obj.AddComponent<CarDriver>();
        driver.CruiseSpeed = 9.5f + (float)_random.NextDouble() * 4.5f;
        driver.Place(this, place.Lane, place.Along, driver.CruiseSpeed * 0.6f);
        _cars.Add(driver);
    }

    private void Respawn(CarDriver car, Vector3 focus, float minDistance)
    {
        if (FindCarPlace(focus, minDistance, car.Body) is { } place)
        {
            car.Place(this, place.Lane, place.Along, car.CruiseSpeed * 0.6f);
        }
    }

    private (TrafficLane Lane, float Along)? FindCarPlace(Vector3 focus, float minDistance, CarBody? moving = null)
    {
        var lanes = Network!.Lanes;
        if (lanes.Count == 0)
        {
            return null;
        }
        for (var attempt = 0; attempt < 400; attempt++)
        {
            var lane = lanes[_random.Next(lanes.Count)];
            if (lane.Length < 8f)
            {
                continue;
            }
            var along = 3f + (float)_random.NextDouble() * (lane.Length - 6f);
            var p = lane.PointAt(along);
            var d = Flat(p - focus).Length();
            // Late attempts accept any distance, so a small map still fills up.
            var radius = attempt < 300 ? SpawnRadius : float.MaxValue;
            if (d < minDistance || d > radius || !IsClear(p, moving) || (moving is not null && attempt < 300 && InSight(p)))
            {
                continue;
            }
            return (lane, along);
        }
        return null;
    }

    /// <summary>Whether the main camera would see a car appear at <paramref name="p"/>.</summary>
    private bool InSight(Vector3 p)
    {
        if (Camera.Main is not { } camera)
        {
            return false;
        }
        var rel = p - camera.Transform.Position;
        return rel.Length() < HiddenBeyond && Vector3.Dot(Vector3.Normalize(rel), camera.Transform.Forward) > 0.3f;
    }

    private bool IsClear(Vector3 p, CarBody? except)
    {
        foreach (var b in _bodies)
        {
            if (b != except && Flat(b.Transform.Position - p).LengthSquared() < 14f * 14f)
            {
                return false;
            }
        }
        foreach (var (target, radius) in _watched)
        {
            if (target.SceneObject.ActiveInHierarchy && Flat(target.Position - p).Length() < 12f + radius)
            {
                return false;
            }
        }
        return true;
    }

    private void SpawnPedestrian(Vector3 focus, float minDistance)
    {
        var template = PedestrianTemplates[_random.Next(PedestrianTemplates.Count)];
        var obj = template.Instantiate(null, null, Transform);
        var p = obj.GetComponent<Pedestrian>() ?? obj.AddComponent<Pedestrian>();
        p.Speed = 1.1f + (float)_random.NextDouble() * 0.7f;
        p.Lateral = -1.4f + (float)_random.NextDouble() * 2.4f;
        p.Heading = _random.Next(2) == 0 ? 1 : -1;
        PlacePedestrian(p, focus, minDistance);
        _pedestrians.Add(p);
    }

    private void PlacePedestrian(Pedestrian p, Vector3 focus, float minDistance)
    {
        var walkways = Network!.Walkways;
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var w = _random.Next(walkways.Count);
            var s = (float)_random.NextDouble() * WalkwayLength(w);
            var (point, _, _) = WalkwayPose(w, s);
            var d = Flat(point - focus).Length();
            if ((d < minDistance || d > PedestrianRadius) && attempt < 150)
            {
                continue;
            }
            p.Place(this, w, s);
            return;
        }
    }

    private static void Discard(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        obj.SetActive(false); // gone from the road and from the drivers' view at once
        SceneObject.Destroy(obj);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
