using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Automation;

public enum ScriptedRiderState
{
    Idle,
    Riding,
    Walking,
    Arrived,
}

/// <summary>
/// Plays the rider without a person: rides the bike or walks along a route of points, through
/// the same <see cref="PlayerInput"/> that the keyboard and the on-screen controls feed, and
/// presses on-screen buttons the way a player clicks them. It slows for corners, brakes for what
/// stands ahead, backs out when stuck, and stops at the end of the route.
/// </summary>
public sealed class ScriptedRider : Component, IBikeInput, IWalkInput
{
    public BikeController? Bike;

    public ThirdPersonController? Walker;

    /// <summary>The player's controls to feed; the rider plugs itself in while enabled.</summary>
    public PlayerInput? Controls;

    /// <summary>The roads, to turn a target into a route along the lanes.</summary>
    public TrafficNetwork? Roads;

    public float RideArrivalRadius = 4f;

    public float WalkArrivalRadius = 0.9f;

    /// <summary>The fastest it rides, metres a second (kept under the top speed: it rides in traffic).</summary>
    public float CruiseSpeed = 22f;

    private readonly List<Vector3> _route = new();
    private int _next;
    private float _stuck;
    private float _backingOut;
    private float _steerOut;
    private float _waitingBehind;
    private float _passing;
    /// <summary>Metres to the right of the route (left when below 0) the bike rides while passing.</summary>
    private float _passSide;
    private Rigidbody? _passed;
    private float _holding;
    private float _standing;
    private CarDriver? _heldFor;
    private Vector3? _target;
    private int _stuckSincePlan;
    private Vector3 _lastWalkPos;
    /// <summary>Which way (1 right, -1 left) the walker is going round something in his way; 0 when not.</summary>
    private int _roundSide;
    /// <summary>Seconds since he last went round something: blocked again soon after, he goes on round the same way.</summary>
    private float _sinceRound = float.MaxValue;
    private int _lastRoundSide = 1;
    /// <summary>Seconds the bike has stood where a car waits for it.</summary>
    private float _inTheWay;
    /// <summary>The car the bike is getting out of the way of, and where to (kept across new routes).</summary>
    private CarDriver? _givingWayTo;
    private Vector3 _giveWayPoint;
    private float _givingWay;
    private float _lettingPass;

    public ScriptedRiderState State { get; private set; }

    public IReadOnlyList<Vector3> Route => _route;

    public int NextPoint => _next;

    /// <summary>Seconds behind a standing car before it rides round it.</summary>
    public float PassAfter = 2f;

    private const float PassOffset = 2.8f;
    private const float PassClearance = 1.3f;
    private const float PassMaxOffset = 6f;
    /// <summary>Seconds the bike may stand still on a route, for whatever reason, before it backs out; a new route starts the count again.</summary>
    public const float StandingLimit = 8f;
    /// <summary>
    /// Metres a second for turning round: at walking pace the bike turns within its lane and the
    /// next, at 6 m/s it needs some 7 m and swings off the road onto the pavement, into the walkers there.
    /// </summary>
    private const float TurnRoundSpeed = 3f;
    private const int ReplanAfterStuck = 3;
    private const float PassLength = 3f;
    private const float PassSpeed = 7f;
    private const float PassTimeout = 8f;

    /// <summary>How often it rode round a car that stood in its way.</summary>
    public int PassCount { get; private set; }

    /// <summary>How often it had to back out of a spot where it got stuck.</summary>
    public int StuckCount { get; private set; }

    public bool Arrived => State == ScriptedRiderState.Arrived;

    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    public float Steer { get; private set; }

    public float Forward { get; private set; }

    public float Turn { get; private set; }

    public bool Run { get; private set; }

    /// <summary>Ride along <paramref name="points"/> in order (the bike must be live).</summary>
    public void RideRoute(IEnumerable<Vector3> points) => Begin(points, ScriptedRiderState.Riding);

    /// <summary>Ride to <paramref name="target"/> along the lanes, then straight to it.</summary>
    public void RideTo(Vector3 target)
    {
        RideRoute(RouteTo(target, Bike?.Transform.Forward));
        _target = target;
    }

    private List<Vector3> RouteTo(Vector3 target, Vector3? heading)
    {
        var from = Bike?.Transform.Position ?? Transform.Position;
        var route = Roads?.FindRoute(from, target, heading) ?? new List<Vector3>();
        route.Add(target);
        return route;
    }

    /// <summary>Walk along <paramref name="points"/> in order (the rider must be on foot).</summary>
    public void WalkRoute(IEnumerable<Vector3> points) => Begin(points, ScriptedRiderState.Walking);

    public void WalkTo(Vector3 target) => WalkRoute([target]);

    /// <summary>Click an on-screen button as a player would; false when it is hidden or cannot be pressed.</summary>
    public bool Press(Button? button) => button is not null && button.Click();

    public void Stop()
    {
        _givingWay = _lettingPass = _inTheWay = 0f;
        _givingWayTo = null;
        _route.Clear();
        State = ScriptedRiderState.Idle;
        Release();
    }

    protected override void OnEnable()
    {
        if (Controls is not null)
        {
            Controls.ScriptedBike = this;
            Controls.ScriptedWalk = this;
        }
    }

    protected override void OnDisable()
    {
        Release();
        if (Controls is not null)
        {
            if (Controls.ScriptedBike == this)
            {
                Controls.ScriptedBike = null;
            }
            if (Controls.ScriptedWalk == this)
            {
                Controls.ScriptedWalk = null;
            }
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        switch (State)
        {
            case ScriptedRiderState.Riding when Bike is { IsActiveAndEnabled: true } bike:
                RideStep(bike, dt);
                break;
            case ScriptedRiderState.Walking when Walker is { IsActiveAndEnabled: true } walker:
                WalkStep(walker, dt);
                break;
            default:
                Release();
                break;
        }
    }

    private void Begin(IEnumerable<Vector3> points, ScriptedRiderState state)
    {
        _route.Clear();
        _route.AddRange(points);
        _next = 0;
        _stuck = 0f;
        _backingOut = 0f;
        _holding = 0f;
        _heldFor = null;
        _standing = 0f;
        _target = null;
        _stuckSincePlan = 0;
        _roundSide = 0;
        _sinceRound = float.MaxValue;
        EndPass();
        State = _route.Count == 0 ? ScriptedRiderState.Arrived : state;
    }

    private void RideStep(BikeController bike, float dt)
    {
        var pos = Flat(bike.Transform.Position);
        var fwd = Flat(bike.Transform.Forward);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var speed = bike.Speed;
        SkipReached(pos, 6f + MathF.Max(0f, speed) * 0.15f);
        var last = _route.Count - 1;
        var toEnd = Vector3.Distance(pos, Flat(_route[last]));
        if (_next >= last && toEnd < RideArrivalRadius)
        {
            Set(0f, 1f, 0f);
            if (MathF.Abs(speed) < 0.5f)
            {
                State = ScriptedRiderState.Arrived;
                Release();
            }
            return;
        }

        if (GiveWay(bike, pos, fwd, speed, dt))
        {
            return;
        }
        if (_backingOut > 0f)
        {
            _backingOut -= dt;
            Set(0f, 1f, _steerOut);
            return;
        }
        if (_holding > 0f)
        {
            // Backed off from a car that waited for the bike: stay put until it has gone.
            _holding -= dt;
            if (_heldFor is { } waiting && waiting.SceneObject.Alive && waiting.Speed < 1f)
            {
                Set(0f, 1f, 0f);
                return;
            }
            _holding = 0f;
            _heldFor = null;
        }

        var target = LookAhead(pos, 5f + MathF.Max(0f, speed) * 0.45f);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        if (_passing > 0f)
        {
            _passing -= dt;
            // Beside the car being passed until it is behind the bike.
            if (_passed is null || !_passed.SceneObject.Alive || Vector3.Dot(Flat(_passed.Transform.Position) - pos, fwd) < -PassLength)
            {
                EndPass();
            }
            else
            {
                target += right * _passSide;
            }
        }
        var angle = MathUtil.DeltaAngle(MathUtil.YawOf(fwd), MathUtil.YawOf(target - pos));
        var steer = Math.Clamp(angle / 22f, -1f, 1f);

        var desired = CruiseSpeed;
        var bend = BendAhead(pos, 18f + MathF.Max(0f, speed) * 1.2f);
        if (bend > 120f)
        {
            desired = TurnRoundSpeed;
        }
        else if (bend > 50f)
        {
            desired = 8f;
        }
        else if (bend > 25f)
        {
            desired = 13f;
        }
        if (MathF.Abs(angle) > 35f)
        {
            desired = Math.Min(desired, 6f);
        }
        if (MathF.Abs(angle) > 90f)
        {
            desired = Math.Min(desired, TurnRoundSpeed);
        }
        desired = Math.Min(desired, MathF.Sqrt(2f * 6f * MathF.Max(0f, RemainingDistance(pos) - 2f)) + 1f);
        var (clear, blocker) = ClearAhead(bike, fwd, _passing > 0f ? _passed : null);
        if (clear < float.MaxValue)
        {
            desired = Math.Min(desired, MathF.Max(0f, (clear - 3.5f) * 0.9f));
        }
        if (_passing > 0f)
        {
            desired = Math.Min(desired, PassSpeed);
        }
        else
        {
            // Held up by a car that stands still (queued at a junction it cannot enter, parked
            // across the lane): wait a moment, then ride round it on the clearer side.
            // Not in a junction, where swinging out takes the bike off its turn: there it backs off instead.
            var standing = blocker?.AttachedBody is { } body && body.GetComponent<CarDriver>() is { InJunction: false } car && car.StillSeconds > 1f ? body : null;
            _waitingBehind = standing is not null && clear < 12f && MathF.Abs(speed) < 3f ? _waitingBehind + dt : 0f;
            if (standing is not null && _waitingBehind > PassAfter)
            {
                BeginPass(bike, fwd, standing);
            }
        }
        // A car that waits for the bike while the bike waits for it (or that stands right in front
        // and cannot be passed): back off and let it go.
        var driver = blocker?.GetComponentInParent<CarDriver>();
        var deadlock = driver is not null && (driver.StoppedForPlayer || (driver.StillSeconds > 4f && clear < 5f && _passing <= 0f));

        float throttle = 0f, brake = 0f;
        if (speed < desired - 0.5f)
        {
            throttle = Math.Clamp((desired - speed) / 4f, 0.3f, 1f);
        }
        else if (speed > desired + 1.5f)
        {
            brake = Math.Clamp((speed - desired) / 6f, 0.2f, 1f);
        }
        Set(throttle, brake, steer);

        // Wanting to go and not going: back out, turning the other way.
        _stuck = (desired > 2f || deadlock) && MathF.Abs(speed) < 0.6f ? _stuck + dt : 0f;
        // Standing a long while for whatever reason (a walker who waits for the bike while the
        // bike waits for him): back out of it all the same.
        _standing = MathF.Abs(speed) < 0.6f ? _standing + dt : 0f;
        if (_stuck > 2.5f || _standing > StandingLimit)
        {
            _standing = 0f;
            _stuck = 0f;
            _backingOut = deadlock ? 2f : 1.2f;
            _steerOut = -MathF.Sign(steer == 0f ? 1f : steer);
            if (deadlock)
            {
                _holding = 4f;
                _heldFor = driver;
            }
            StuckCount++;
            // Stuck again and again on the way to a place: plan the way anew from where the bike
            // stands, whichever way it faces (the first plan may lead it into a corner).
            if (_target is { } place && ++_stuckSincePlan >= ReplanAfterStuck)
            {
                var backing = _backingOut;
                var (holding, heldFor) = (_holding, _heldFor);
                RideRoute(RouteTo(place, null));
                (_target, _backingOut, _holding, _heldFor) = (place, backing, holding, heldFor);
            }
        }
    }

    /// <summary>Seconds a car must have waited for the standing bike before the bike gets out of its way.</summary>
    private const float GiveWayAfter = 3f;

    /// <summary>Seconds the bike may take to get out of a car's way, and then wait for it to go.</summary>
    private const float GiveWayTimeout = 6f;
    private const float LetPassTimeout = 8f;

    /// <summary>How far off, metres, and which ways off its facing, degrees, the bike looks for a place out of a car's way: ahead and behind first (it rides and backs more easily than it turns).</summary>
    private static readonly float[] GiveWayDistances = [2f, 3.5f, 5f, 7f];
    private static readonly float[] GiveWayBearings = [0f, 180f, 30f, -30f, 150f, -150f, 60f, -60f, 120f, -120f, 90f, -90f];

    /// <summary>
    /// A car that waits for the bike while the bike stands (beside a queued bus, level with its
    /// front; in front of a car at a junction): ride out of the strip its driver watches, to the
    /// nearest place outside it with room to get there, stay until the car has gone, then go on.
    /// True while that takes the bike's controls.
    /// </summary>
    private bool GiveWay(BikeController bike, Vector3 pos, Vector3 fwd, float speed, float dt)
    {
        if (_lettingPass > 0f)
        {
            // Out of its way: stay until it has gone.
            _lettingPass -= dt;
            if (_lettingPass > 0f && _givingWayTo is { } passing && passing.SceneObject.Alive && passing.IsActiveAndEnabled && passing.Speed < 1f)
            {
                StandStill(speed);
                return true;
            }
            _lettingPass = 0f;
            _givingWayTo = null;
            return false;
        }
        if (_givingWay > 0f)
        {
            _givingWay -= dt;
            var toPoint = _giveWayPoint - pos;
            if (_givingWayTo is not { } car || !car.SceneObject.Alive || toPoint.Length() < 0.8f || _givingWay <= 0f)
            {
                _givingWay = 0f;
                _lettingPass = LetPassTimeout;
                StandStill(speed);
                return true;
            }
            // Forward to a point ahead, back to one behind, steering for it.
            var ahead = Vector3.Dot(toPoint, fwd) >= 0f;
            var angle = MathUtil.DeltaAngle(MathUtil.YawOf(ahead ? fwd : -fwd), MathUtil.YawOf(toPoint));
            var steer = Math.Clamp(angle / 22f, -1f, 1f) * (ahead ? 1f : -1f);
            if (ahead)
            {
                Set(MathF.Abs(speed) < 2.5f ? 0.4f : 0f, speed < -0.3f ? 1f : 0f, steer);
            }
            else
            {
                Set(0f, speed > 0.3f ? 1f : 0.6f, steer);
            }
            return true;
        }

        var driver = MathF.Abs(speed) < 1f ? WaitingFor(pos) : null;
        _inTheWay = driver is not null ? _inTheWay + dt : 0f;
        if (_inTheWay < GiveWayAfter || driver is null)
        {
            return false;
        }
        _inTheWay = 0f;
        if (OutOfTheWay(bike, pos, driver) is not { } point)
        {
            return false;
        }
        _givingWayTo = driver;
        _giveWayPoint = point;
        _givingWay = GiveWayTimeout;
        _backingOut = _holding = 0f;
        _heldFor = null;
        EndPass();
        return true;
    }

    /// <summary>The nearest car within a few lengths that stands waiting for the bike.</summary>
    private static CarDriver? WaitingFor(Vector3 pos)
    {
        CarDriver? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in Physics.OverlapSphere(pos, 12f))
        {
            if (c.GetComponentInParent<CarDriver>() is { StoppedForPlayer: true } driver)
            {
                var d = Vector3.DistanceSquared(Flat(driver.Transform.Position), pos);
                if (d < bestDistance)
                {
                    best = driver;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest place round the bike, a few metres off, that lies clear of the way
    /// <paramref name="driver"/> watches ahead of its car (as far as it looks from a standstill,
    /// round its curve where it turns), with room for the bike to get there; null when there is none.
    /// </summary>
    private Vector3? OutOfTheWay(BikeController bike, Vector3 pos, CarDriver driver)
    {
        var half = driver.Body?.HalfSize ?? new Vector3(0.9f, 0.75f, 2.2f);
        var way = new ProbePoints();
        driver.ProbePath(way, half.Z * 0.5f, half.Z + 10f, 1f);
        // The bike's room as the drivers count it, the margin they add, and some more.
        var room = driver.System?.Watched.FirstOrDefault(w => w.Target == bike.Transform).Radius is > 0f and var r ? r : 1.1f;
        var clear = half.X + room + 0.35f + 0.5f;
        bool Clear(Vector3 p)
        {
            foreach (var point in way.Points)
            {
                if (Vector3.DistanceSquared(point, p) < clear * clear)
                {
                    return false;
                }
            }
            return true;
        }
        var origin = bike.Transform.Position + new Vector3(0f, 0.8f, 0f);
        var fwd = Flat(bike.Transform.Forward);
        foreach (var distance in GiveWayDistances)
        {
            foreach (var degrees in GiveWayBearings)
            {
                var dir = Vector3.Transform(fwd, MathUtil.Euler(0f, degrees, 0f));
                var place = pos + dir * distance;
                if (!Clear(place))
                {
                    continue;
                }
                if (!Physics.Raycast(origin + dir * 1.2f, dir, distance + 0.8f, out var hit) || hit.Collider.AttachedBody == bike.Body)
                {
                    return place;
                }
            }
        }
        return null;
    }

    private void WalkStep(ThirdPersonController walker, float dt)
    {
        var pos = Flat(walker.Transform.Position);
        var fwd = Flat(walker.Transform.Forward);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        SkipReached(pos, 1.2f);
        var last = _route.Count - 1;
        var toEnd = Vector3.Distance(pos, Flat(_route[last]));
        if (_next >= last && toEnd < WalkArrivalRadius)
        {
            State = ScriptedRiderState.Arrived;
            Release();
            return;
        }
        if (_backingOut > 0f)
        {
            _backingOut -= dt;
            Forward = 1f;
            Turn = _steerOut * 0.6f;
            Run = false;
            return;
        }
        var target = Flat(_route[Math.Min(_next, last)]);
        var angle = MathUtil.DeltaAngle(MathUtil.YawOf(fwd), MathUtil.YawOf(target - pos));
        var blocked = WalkClearance(walker, fwd, 0f) < 1.3f;
        var distance = Vector3.Distance(pos, target);
        _sinceRound += dt;
        if (distance <= 1.5f)
        {
            _roundSide = 0;
        }
        else if (_roundSide == 0 && blocked)
        {
            // Something in the way (a parked bike, a lamp post, a car): go round it, on the clearer
            // side, or the side of the last thing gone round when that was only just now.
            _roundSide = _sinceRound < RoundMemory ? _lastRoundSide : WalkClearance(walker, fwd, 50f) >= WalkClearance(walker, fwd, -50f) ? 1 : -1;
        }
        if (_roundSide != 0)
        {
            if (WayClear(walker, target, distance))
            {
                _roundSide = 0; // round it: straight on to the target again
            }
            else
            {
                // Head for the first way with room to walk, turning from the target's way to the
                // chosen side: along the thing's side, and round its end once past it.
                var toTarget = Vector3.Normalize(target - pos);
                for (var k = 1; k <= 8; k++)
                {
                    var degrees = _roundSide * k * 22.5f;
                    if (WalkClearance(walker, toTarget, degrees) >= RoundRoom)
                    {
                        angle = MathUtil.DeltaAngle(MathUtil.YawOf(fwd), MathUtil.YawOf(toTarget) + degrees);
                        break;
                    }
                }
                _lastRoundSide = _roundSide;
                _sinceRound = 0f;
            }
        }
        Turn = Math.Clamp(angle / 25f, -1f, 1f);
        Forward = MathF.Abs(angle) < 45f ? 1f : 0.15f;
        Run = RemainingDistance(pos) > 10f && MathF.Abs(angle) < 20f && !blocked && _roundSide == 0;
        Throttle = Brake = Steer = 0f;

        _stuck = Forward > 0.4f && MathF.Abs(walker.Speed) > 0.4f && Vector3.Distance(pos, _lastWalkPos) < walker.Speed * dt * 0.3f ? _stuck + dt : 0f;
        _lastWalkPos = pos;
        if (_stuck > 1.5f)
        {
            _stuck = 0f;
            _backingOut = 1.6f;
            _steerOut = angle >= 0f ? 1f : -1f;
            StuckCount++;
        }
    }

    /// <summary>Room the walker looks for when he goes round something, metres.</summary>
    private const float RoundRoom = 2f;

    /// <summary>Seconds a way round something is remembered.</summary>
    private const float RoundMemory = 3f;

    /// <summary>
    /// Metres to the nearest solid thing from the walker's chest, looking <paramref name="degrees"/>
    /// off <paramref name="fwd"/> (the ray starts just outside his own body).
    /// </summary>
    private static float WalkClearance(ThirdPersonController walker, Vector3 fwd, float degrees)
    {
        var dir = Vector3.Transform(fwd, MathUtil.Euler(0f, degrees, 0f));
        var origin = walker.Transform.Position + new Vector3(0f, 0.9f, 0f) + dir * 0.45f;
        return Physics.Raycast(origin, dir, 6f, out var hit) ? hit.Distance : float.MaxValue;
    }

    /// <summary>
    /// Whether a strip as wide as the walker and a margin runs clear from him towards
    /// <paramref name="target"/>, as far as it or a few steps, whichever is nearer.
    /// </summary>
    private static bool WayClear(ThirdPersonController walker, Vector3 target, float distance)
    {
        var pos = walker.Transform.Position;
        var dir = Vector3.Normalize(target - Flat(pos));
        var aside = new Vector3(dir.Z, 0f, -dir.X) * 0.4f;
        var length = MathF.Min(distance, 3f);
        var chest = pos + new Vector3(0f, 0.9f, 0f) + dir * 0.45f; // just outside his own body
        return !Physics.Raycast(chest, dir, length, out _)
            && !Physics.Raycast(chest + aside, dir, length, out _)
            && !Physics.Raycast(chest - aside, dir, length, out _);
    }

    private void SkipReached(Vector3 pos, float radius)
    {
        while (_next < _route.Count - 1)
        {
            var p = Flat(_route[_next]);
            var n = Flat(_route[_next + 1]);
            var seg = n - p;
            var passed = seg.LengthSquared() > 1e-6f && Vector3.Dot(pos - p, seg) > 0f;
            if (Vector3.Distance(pos, p) < radius || passed)
            {
                _next++;
            }
            else
            {
                break;
            }
        }
    }

    private Vector3 LookAhead(Vector3 pos, float distance)
    {
        var prev = pos;
        for (var i = _next; i < _route.Count; i++)
        {
            var p = Flat(_route[i]);
            var d = Vector3.Distance(prev, p);
            if (d >= distance)
            {
                return prev + (p - prev) * (distance / Math.Max(d, 1e-5f));
            }
            distance -= d;
            prev = p;
        }
        return Flat(_route[^1]);
    }

    /// <summary>The sharpest change of direction along the next <paramref name="distance"/> metres, degrees.</summary>
    private float BendAhead(Vector3 pos, float distance)
    {
        var worst = 0f;
        var prev = pos;
        float? heading = null;
        for (var i = _next; i < _route.Count && distance > 0f; i++)
        {
            var p = Flat(_route[i]);
            var seg = p - prev;
            var len = seg.Length();
            if (len < 0.5f)
            {
                continue;
            }
            var h = MathUtil.YawOf(seg);
            if (heading is { } h0)
            {
                worst = MathF.Max(worst, MathF.Abs(MathUtil.DeltaAngle(h0, h)));
            }
            heading ??= h;
            distance -= len;
            prev = p;
        }
        return worst;
    }

    private float RemainingDistance(Vector3 pos)
    {
        var total = 0f;
        var prev = pos;
        for (var i = _next; i < _route.Count; i++)
        {
            var p = Flat(_route[i]);
            total += Vector3.Distance(prev, p);
            prev = p;
        }
        return total;
    }

    /// <summary>Metres to the nearest thing that moves (a car, a person) straight ahead of the bike, and what it is.</summary>
    private static (float Distance, Collider? What) ClearAhead(BikeController bike, Vector3 fwd, Rigidbody? ignore = null)
    {
        var best = float.MaxValue;
        Collider? what = null;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var origin = bike.Transform.Position + fwd * 1.3f + new Vector3(0f, 0.8f, 0f);
        foreach (var side in new[] { 0f, -0.55f, 0.55f })
        {
            if (Physics.Raycast(origin + right * side, fwd, 45f, out var hit) && hit.Collider.AttachedBody is not null
                && hit.Collider.AttachedBody != bike.Body && hit.Collider.AttachedBody != ignore && hit.Distance < best)
            {
                best = hit.Distance;
                what = hit.Collider;
            }
        }
        return (best, what);
    }

    private void BeginPass(BikeController bike, Vector3 fwd, Rigidbody car)
    {
        // Far enough to either side to clear the car's corners as it stands across the bike's
        // line; the side that is shorter to swing out to and has room, the left on a tie.
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var pos = Flat(bike.Transform.Position);
        var half = car.GetComponent<CarBody>()?.HalfSize ?? new Vector3(0.9f, 0.75f, 2.2f);
        var carAt = Flat(car.Transform.Position);
        var carFwd = Flat(car.Transform.Forward);
        var carRight = new Vector3(carFwd.Z, 0f, -carFwd.X);
        float leftEdge = float.MaxValue, rightEdge = float.MinValue;
        foreach (var (x, z) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            var across = Vector3.Dot(carAt + carRight * (half.X * x) + carFwd * (half.Z * z) - pos, right);
            leftEdge = MathF.Min(leftEdge, across);
            rightEdge = MathF.Max(rightEdge, across);
        }
        var origin = bike.Transform.Position + new Vector3(0f, 0.8f, 0f);
        float Room(float offset)
        {
            if (MathF.Abs(offset) > PassMaxOffset)
            {
                return 0f;
            }
            var side = MathF.Sign(offset);
            // From just outside the bike's own body, out to the line, then along it.
            var sideways = Physics.Raycast(origin + right * (side * 0.6f), right * side, MathF.Abs(offset) - 0.6f, out var beside)
                && beside.Collider.AttachedBody != bike.Body && beside.Collider.AttachedBody != car ? 0f : 1f;
            var from = origin + right * offset;
            return sideways * (Physics.Raycast(from, fwd, 20f, out var hit) && hit.Collider.AttachedBody != car ? hit.Distance : 20f);
        }
        var leftOffset = MathF.Min(leftEdge - PassClearance, -PassOffset);
        var rightOffset = MathF.Max(rightEdge + PassClearance, PassOffset);
        var leftRoom = Room(leftOffset);
        var rightRoom = Room(rightOffset);
        var leftOk = leftRoom >= 4f;
        var rightOk = rightRoom >= 4f;
        if (!leftOk && !rightOk)
        {
            return;
        }
        _passSide = leftOk && (!rightOk || -leftOffset <= rightOffset) ? leftOffset : rightOffset;
        _passed = car;
        _passing = PassTimeout;
        _waitingBehind = 0f;
        PassCount++;
    }

    private void EndPass()
    {
        _passing = 0f;
        _passed = null;
        _waitingBehind = 0f;
    }

    private void Set(float throttle, float brake, float steer)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Forward = Turn = 0f;
        Run = false;
    }

    /// <summary>Stops the bike and keeps it there: brakes only while it rolls, since at a standstill the brake backs it.</summary>
    private void StandStill(float speed) => Set(0f, speed > 0.3f ? 1f : 0f, 0f);

    private void Release()
    {
        Throttle = Brake = Steer = Forward = Turn = 0f;
        Run = false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
