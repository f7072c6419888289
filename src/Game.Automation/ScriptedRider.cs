using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays the rider without a person: rides the bike or walks along a route of points, through
/// the same <see cref="PlayerInput"/> that the keyboard and the on-screen controls feed, and
/// presses on-screen buttons the way a player clicks them. It slows for corners, brakes for what
/// stands ahead, backs out when stuck, and stops at the end of the route. A state machine: each
/// frame runs the step of its <see cref="State"/>, which chooses the next.
/// </summary>
public sealed partial class ScriptedRider : Component, IBikeInput, IWalkInput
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

    /// <summary>Seconds behind a standing car before it rides round it.</summary>
    public float PassAfter = 2f;

    /// <summary>Seconds the bike may stand still on a route, for whatever reason, before it backs out; a new route starts the count again.</summary>
    public const float StandingLimit = 8f;

    private readonly List<Vector3> _route = new();
    private int _next;
    private Vector3? _target;
    private int _stuckSincePlan;
    private float _stuck;
    private float _standing;
    /// <summary>Seconds left of <see cref="ScriptedRiderState.BackingOut"/> on the bike or <see cref="ScriptedRiderState.TurningAside"/> on foot, and which way it steers meanwhile.</summary>
    private float _backingOut;
    private float _steerOut;
    /// <summary>Seconds behind a standing car.</summary>
    private float _waitingBehind;
    /// <summary>Seconds left of a pass: kept while the bike backs out or holds, which the pass then goes on after.</summary>
    private float _passing;
    /// <summary>Metres to the right of the route (left when below 0) the bike rides while passing.</summary>
    private float _passSide;
    private Rigidbody? _passed;
    /// <summary>Seconds left of <see cref="ScriptedRiderState.Holding"/>, set on backing out from a deadlock and held after it.</summary>
    private float _holding;
    private CarDriver? _heldFor;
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
    public void RideRoute(IEnumerable<Vector3> points) => Begin(points, riding: true);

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
    public void WalkRoute(IEnumerable<Vector3> points) => Begin(points, riding: false);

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
        if (OnTheBike(State) && Bike is { IsActiveAndEnabled: true } bike)
        {
            RideFrame(bike, dt);
        }
        else if (OnFoot(State) && Walker is { IsActiveAndEnabled: true } walker)
        {
            WalkFrame(walker, dt);
        }
        else
        {
            Release();
        }
    }

    private static bool OnTheBike(ScriptedRiderState state) => state is ScriptedRiderState.Riding or ScriptedRiderState.Passing
        or ScriptedRiderState.BackingOut or ScriptedRiderState.Holding or ScriptedRiderState.GivingWay or ScriptedRiderState.LettingPass;

    private static bool OnFoot(ScriptedRiderState state) => state is ScriptedRiderState.Walking or ScriptedRiderState.GoingRound or ScriptedRiderState.TurningAside;

    private void Begin(IEnumerable<Vector3> points, bool riding)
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
        // Getting out of a car's way goes on along a new route.
        State = _route.Count == 0 ? ScriptedRiderState.Arrived
            : !riding ? ScriptedRiderState.Walking
            : _lettingPass > 0f ? ScriptedRiderState.LettingPass
            : _givingWay > 0f ? ScriptedRiderState.GivingWay
            : ScriptedRiderState.Riding;
    }

    // ---- on the bike ---------------------------------------------------------------------------

    /// <summary>
    /// A frame on the bike: at the end of the route it stops whatever it was doing; otherwise it
    /// watches for a car that waits for it (unless already out of one's way) and runs its state's step.
    /// </summary>
    private void RideFrame(BikeController bike, float dt)
    {
        var pos = Flat(bike.Transform.Position);
        var fwd = Flat(bike.Transform.Forward);
        fwd = fwd.LengthSquared() > MinLengthSquared ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var speed = bike.Speed;
        SkipReached(pos, RideReachRadius + MathF.Max(0f, speed) * RideReachPerSpeed);
        if (AtTheEnd(pos, RideArrivalRadius))
        {
            Set(0f, 1f, 0f);
            if (MathF.Abs(speed) < ArrivedSpeed)
            {
                State = ScriptedRiderState.Arrived;
                Release();
            }
            return;
        }

        switch (State)
        {
            case ScriptedRiderState.LettingPass:
                if (LetPass(speed, dt))
                {
                    return;
                }
                break; // it has gone: ride on, this frame
            case ScriptedRiderState.GivingWay:
                GiveWay(pos, fwd, speed, dt);
                return;
            default:
                if (WatchForWaitingCar(bike, pos, speed, dt))
                {
                    return;
                }
                break;
        }
        if (State == ScriptedRiderState.BackingOut)
        {
            BackOut(dt);
            return;
        }
        if (State == ScriptedRiderState.Holding && Hold(speed, dt))
        {
            return;
        }
        if (State == ScriptedRiderState.Passing)
        {
            Pass(bike, pos, fwd, speed, dt);
        }
        else
        {
            Ride(bike, pos, fwd, speed, dt);
        }
    }

    /// <summary>Along the route.</summary>
    private void Ride(BikeController bike, Vector3 pos, Vector3 fwd, float speed, float dt) =>
        Cruise(bike, pos, fwd, speed, LookAhead(pos, AimAhead + MathF.Max(0f, speed) * AimAheadPerSpeed), dt);

    /// <summary>Beside the route, past the car being passed until it is behind the bike (or the pass has taken too long).</summary>
    private void Pass(BikeController bike, Vector3 pos, Vector3 fwd, float speed, float dt)
    {
        var target = LookAhead(pos, AimAhead + MathF.Max(0f, speed) * AimAheadPerSpeed);
        _passing -= dt;
        var past = _passed is null || !_passed.SceneObject.Alive || Vector3.Dot(Flat(_passed.Transform.Position) - pos, fwd) < -PassLength;
        if (!past)
        {
            target += Right(fwd) * _passSide;
        }
        if (past || _passing <= 0f)
        {
            EndPass();
            State = ScriptedRiderState.Riding;
        }
        Cruise(bike, pos, fwd, speed, target, dt);
    }

    /// <summary>
    /// Steers for <paramref name="target"/> at the speed the bends, the way ahead and the end of the
    /// route allow; riding, it passes a car that stands in its way. Stuck, it backs out.
    /// </summary>
    private void Cruise(BikeController bike, Vector3 pos, Vector3 fwd, float speed, Vector3 target, float dt)
    {
        var angle = MathUtil.DeltaAngle(MathUtil.YawOf(fwd), MathUtil.YawOf(target - pos));
        var steer = Math.Clamp(angle / FullSteerAngle, -1f, 1f);

        var desired = CruiseSpeed;
        var bend = BendAhead(pos, BendLookAhead + MathF.Max(0f, speed) * BendLookAheadPerSpeed);
        if (bend > TurnRoundBend)
        {
            desired = TurnRoundSpeed;
        }
        else if (bend > SharpBend)
        {
            desired = SharpBendSpeed;
        }
        else if (bend > GentleBend)
        {
            desired = GentleBendSpeed;
        }
        if (MathF.Abs(angle) > OffCourseAngle)
        {
            desired = Math.Min(desired, OffCourseSpeed);
        }
        if (MathF.Abs(angle) > FacingAwayAngle)
        {
            desired = Math.Min(desired, TurnRoundSpeed);
        }
        desired = Math.Min(desired, MathF.Sqrt(2f * StopDeceleration * MathF.Max(0f, RemainingDistance(pos) - StopShort)) + StopCreepSpeed);
        var passing = State == ScriptedRiderState.Passing;
        var (clear, blocker) = ClearAhead(bike, fwd, passing ? _passed : null);
        if (clear < float.MaxValue)
        {
            desired = Math.Min(desired, MathF.Max(0f, (clear - KeepBack) * ClosingSpeedPerMetre));
        }
        if (passing)
        {
            desired = Math.Min(desired, PassSpeed);
        }
        else
        {
            WatchForStandingCar(bike, fwd, speed, clear, blocker, dt);
        }
        // A car that waits for the bike while the bike waits for it (or that stands right in front
        // and cannot be passed): back off and let it go.
        var driver = blocker?.GetComponentInParent<CarDriver>();
        var deadlock = driver is not null && (driver.StoppedForPlayer
            || (driver.StillSeconds > DeadlockStillSeconds && clear < DeadlockWithin && State != ScriptedRiderState.Passing));

        float throttle = 0f, brake = 0f;
        if (speed < desired - SpeedSlackBelow)
        {
            throttle = Math.Clamp((desired - speed) / ThrottleSpan, MinThrottle, 1f);
        }
        else if (speed > desired + SpeedSlackAbove)
        {
            brake = Math.Clamp((speed - desired) / BrakeSpan, MinBrake, 1f);
        }
        Set(throttle, brake, steer);

        // Wanting to go and not going: back out, turning the other way.
        _stuck = (desired > WantsToGoSpeed || deadlock) && MathF.Abs(speed) < StillSpeed ? _stuck + dt : 0f;
        // Standing a long while for whatever reason (a walker who waits for the bike while the
        // bike waits for him): back out of it all the same.
        _standing = MathF.Abs(speed) < StillSpeed ? _standing + dt : 0f;
        if (_stuck > StuckLimit || _standing > StandingLimit)
        {
            // A car that waits for the bike: backing out blindly can take the bike along its way
            // (in a junction, across its bonnet); out of the strip its driver watches instead.
            if (deadlock && driver!.StoppedForPlayer && OutOfTheWay(bike, pos, driver) is { } clearOf)
            {
                _standing = 0f;
                _stuck = 0f;
                StartGivingWay(driver, clearOf);
                StuckCount++;
                return;
            }
            StartBackingOut(steer, deadlock ? driver : null);
        }
    }

    /// <summary>
    /// Held up by a car that stands still (queued at a junction it cannot enter, parked across the
    /// lane): wait a moment, then ride round it on the clearer side. Not in a junction, where
    /// swinging out takes the bike off its turn: there it backs off instead.
    /// </summary>
    private void WatchForStandingCar(BikeController bike, Vector3 fwd, float speed, float clear, Collider? blocker, float dt)
    {
        var standing = blocker?.AttachedBody is { } body && body.GetComponent<CarDriver>() is { InJunction: false } car && car.StillSeconds > StandingCarSeconds ? body : null;
        _waitingBehind = standing is not null && clear < PassWithin && MathF.Abs(speed) < QueuingSpeed ? _waitingBehind + dt : 0f;
        if (standing is not null && _waitingBehind > PassAfter)
        {
            BeginPass(bike, fwd, standing);
        }
    }

    /// <summary>Backs out; from a deadlock with <paramref name="deadlocked"/> for longer, then holds until that car has gone.</summary>
    private void StartBackingOut(float steer, CarDriver? deadlocked)
    {
        _standing = 0f;
        _stuck = 0f;
        _backingOut = deadlocked is not null ? DeadlockBackOutSeconds : BackOutSeconds;
        _steerOut = -MathF.Sign(steer == 0f ? 1f : steer);
        if (deadlocked is not null)
        {
            _holding = HoldSeconds;
            _heldFor = deadlocked;
        }
        StuckCount++;
        State = ScriptedRiderState.BackingOut;
        // Stuck again and again on the way to a place: plan the way anew from where the bike
        // stands, whichever way it faces (the first plan may lead it into a corner).
        if (_target is { } place && ++_stuckSincePlan >= ReplanAfterStuck)
        {
            var backing = _backingOut;
            var (holding, heldFor) = (_holding, _heldFor);
            RideRoute(RouteTo(place, null));
            (_target, _backingOut, _holding, _heldFor) = (place, backing, holding, heldFor);
            State = ScriptedRiderState.BackingOut;
        }
    }

    /// <summary>Reverses, steered the other way; then holds for a deadlocked car, or goes on with its pass or its ride.</summary>
    private void BackOut(float dt)
    {
        _backingOut -= dt;
        Set(0f, 1f, _steerOut);
        if (_backingOut <= 0f)
        {
            State = _holding > 0f ? ScriptedRiderState.Holding : AfterHolding();
        }
    }

    /// <summary>Backed off from a car that waited for the bike: stay put until it has gone. False once it has (the ride goes on this frame).</summary>
    private bool Hold(float speed, float dt)
    {
        _holding -= dt;
        if (_heldFor is { } waiting && waiting.SceneObject.Alive && waiting.Speed < CarWaitingSpeed)
        {
            // Stay put: a full brake at a standstill is the slow reverse, back into the car's way.
            StandStill(speed);
            if (_holding <= 0f)
            {
                State = AfterHolding();
            }
            return true;
        }
        _holding = 0f;
        _heldFor = null;
        State = AfterHolding();
        return false;
    }

    private ScriptedRiderState AfterHolding() => _passing > 0f ? ScriptedRiderState.Passing : ScriptedRiderState.Riding;

    /// <summary>
    /// A car that waits for the bike while the bike stands (beside a queued bus, level with its
    /// front; in front of a car at a junction): once it has waited long enough, and there is a
    /// place out of the strip its driver watches with room to get there, give way to it.
    /// True when that begins (the controls stay as they were this frame).
    /// </summary>
    private bool WatchForWaitingCar(BikeController bike, Vector3 pos, float speed, float dt)
    {
        var driver = MathF.Abs(speed) < BikeStandingSpeed ? WaitingFor(pos) : null;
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
        StartGivingWay(driver, point);
        return true;
    }

    private void StartGivingWay(CarDriver driver, Vector3 point)
    {
        _inTheWay = 0f;
        _givingWayTo = driver;
        _giveWayPoint = point;
        _givingWay = GiveWayTimeout;
        _backingOut = _holding = 0f;
        _heldFor = null;
        EndPass();
        State = ScriptedRiderState.GivingWay;
    }

    /// <summary>Forward to a place ahead, back to one behind, steering for it; there (or the car gone, or out of time), let the car pass.</summary>
    private void GiveWay(Vector3 pos, Vector3 fwd, float speed, float dt)
    {
        _givingWay -= dt;
        var toPoint = _giveWayPoint - pos;
        if (_givingWayTo is not { } car || !car.SceneObject.Alive || toPoint.Length() < GiveWayReached || _givingWay <= 0f)
        {
            _givingWay = 0f;
            _lettingPass = LetPassTimeout;
            StandStill(speed);
            State = ScriptedRiderState.LettingPass;
            return;
        }
        var ahead = Vector3.Dot(toPoint, fwd) >= 0f;
        var angle = MathUtil.DeltaAngle(MathUtil.YawOf(ahead ? fwd : -fwd), MathUtil.YawOf(toPoint));
        var steer = Math.Clamp(angle / FullSteerAngle, -1f, 1f) * (ahead ? 1f : -1f);
        if (ahead)
        {
            Set(MathF.Abs(speed) < GiveWayCreepSpeed ? GiveWayThrottle : 0f, speed < -RollingSpeed ? 1f : 0f, steer);
        }
        else
        {
            Set(0f, speed > RollingSpeed ? 1f : GiveWayReverseBrake, steer);
        }
    }

    /// <summary>Out of its way: stay until it has gone (or out of time). False once it has (the ride goes on this frame).</summary>
    private bool LetPass(float speed, float dt)
    {
        _lettingPass -= dt;
        if (_lettingPass > 0f && _givingWayTo is { } passing && passing.SceneObject.Alive && passing.IsActiveAndEnabled && passing.Speed < CarWaitingSpeed)
        {
            StandStill(speed);
            return true;
        }
        _lettingPass = 0f;
        _givingWayTo = null;
        State = ScriptedRiderState.Riding;
        return false;
    }

    /// <summary>The nearest car within a few lengths that stands waiting for the bike.</summary>
    private static CarDriver? WaitingFor(Vector3 pos)
    {
        CarDriver? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in Physics.OverlapSphere(pos, WaitingCarRange))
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
    private static Vector3? OutOfTheWay(BikeController bike, Vector3 pos, CarDriver driver)
    {
        var half = driver.Body?.HalfSize ?? DefaultCarHalfSize;
        var way = new ProbePoints();
        driver.ProbePath(way, half.Z * DriverLookFromHalfLength, half.Z + DriverLookFromStandstill, DriverLookStep);
        var room = driver.System?.Watched.FirstOrDefault(w => w.Target == bike.Transform).Radius is > 0f and var r ? r : BikeRoom;
        var clear = half.X + room + DriverMargin + GiveWayExtraRoom;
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
        var origin = bike.Transform.Position + new Vector3(0f, RayHeight, 0f);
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
                if (!Physics.Raycast(origin + dir * GiveWayRayStart, dir, distance + GiveWayRayBeyond, out var hit) || hit.Collider.AttachedBody == bike.Body)
                {
                    return place;
                }
            }
        }
        return null;
    }

    /// <summary>Metres to the nearest thing that moves (a car, a person) straight ahead of the bike, and what it is.</summary>
    private static (float Distance, Collider? What) ClearAhead(BikeController bike, Vector3 fwd, Rigidbody? ignore = null)
    {
        var best = float.MaxValue;
        Collider? what = null;
        var right = Right(fwd);
        var origin = bike.Transform.Position + fwd * NoseLength + new Vector3(0f, RayHeight, 0f);
        foreach (var side in AheadRays)
        {
            if (Physics.Raycast(origin + right * side, fwd, LookAheadRange, out var hit) && hit.Collider.AttachedBody is not null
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
        var right = Right(fwd);
        var pos = Flat(bike.Transform.Position);
        var half = car.GetComponent<CarBody>()?.HalfSize ?? DefaultCarHalfSize;
        var carAt = Flat(car.Transform.Position);
        var carFwd = Flat(car.Transform.Forward);
        var carRight = Right(carFwd);
        float leftEdge = float.MaxValue, rightEdge = float.MinValue;
        foreach (var (x, z) in Corners)
        {
            var across = Vector3.Dot(carAt + carRight * (half.X * x) + carFwd * (half.Z * z) - pos, right);
            leftEdge = MathF.Min(leftEdge, across);
            rightEdge = MathF.Max(rightEdge, across);
        }
        var origin = bike.Transform.Position + new Vector3(0f, RayHeight, 0f);
        float Room(float offset)
        {
            if (MathF.Abs(offset) > PassMaxOffset)
            {
                return 0f;
            }
            var side = MathF.Sign(offset);
            // From just outside the bike's own body, out to the line, then along it.
            var sideways = Physics.Raycast(origin + right * (side * BikeHalfWidth), right * side, MathF.Abs(offset) - BikeHalfWidth, out var beside)
                && beside.Collider.AttachedBody != bike.Body && beside.Collider.AttachedBody != car ? 0f : 1f;
            var from = origin + right * offset;
            return sideways * (Physics.Raycast(from, fwd, PassLookRange, out var hit) && hit.Collider.AttachedBody != car ? hit.Distance : PassLookRange);
        }
        var leftOffset = MathF.Min(leftEdge - PassClearance, -PassOffset);
        var rightOffset = MathF.Max(rightEdge + PassClearance, PassOffset);
        var leftRoom = Room(leftOffset);
        var rightRoom = Room(rightOffset);
        var leftOk = leftRoom >= PassRoomNeeded;
        var rightOk = rightRoom >= PassRoomNeeded;
        if (!leftOk && !rightOk)
        {
            return;
        }
        _passSide = leftOk && (!rightOk || -leftOffset <= rightOffset) ? leftOffset : rightOffset;
        _passed = car;
        _passing = PassTimeout;
        _waitingBehind = 0f;
        PassCount++;
        State = ScriptedRiderState.Passing;
    }

    private void EndPass()
    {
        _passing = 0f;
        _passed = null;
        _waitingBehind = 0f;
    }

    // ---- on foot -------------------------------------------------------------------------------

    /// <summary>A frame on foot: at the end of the route he has arrived; otherwise his state's step, then a look whether he is stuck.</summary>
    private void WalkFrame(ThirdPersonController walker, float dt)
    {
        var pos = Flat(walker.Transform.Position);
        var fwd = Flat(walker.Transform.Forward);
        fwd = fwd.LengthSquared() > MinLengthSquared ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        SkipReached(pos, WalkReachRadius);
        if (AtTheEnd(pos, WalkArrivalRadius))
        {
            State = ScriptedRiderState.Arrived;
            Release();
            return;
        }
        if (State == ScriptedRiderState.TurningAside)
        {
            TurnAside(dt);
            return;
        }
        var target = Flat(_route[Math.Min(_next, _route.Count - 1)]);
        var angle = MathUtil.DeltaAngle(MathUtil.YawOf(fwd), MathUtil.YawOf(target - pos));
        var blocked = WalkClearance(walker, fwd, 0f) < BlockedWithin;
        var distance = Vector3.Distance(pos, target);
        _sinceRound += dt;
        angle = State == ScriptedRiderState.GoingRound
            ? GoRound(walker, pos, fwd, target, distance, angle)
            : Walk(walker, pos, fwd, target, distance, blocked, angle);
        Turn = Math.Clamp(angle / FullTurnAngle, -1f, 1f);
        Forward = MathF.Abs(angle) < WalkOnAngle ? 1f : TurnOnTheSpotForward;
        Run = RemainingDistance(pos) > RunFartherThan && MathF.Abs(angle) < RunWithinAngle && !blocked && State == ScriptedRiderState.Walking;
        Throttle = Brake = Steer = 0f;

        _stuck = Forward > WalkingForward && MathF.Abs(walker.Speed) > WalkingSpeed && Vector3.Distance(pos, _lastWalkPos) < walker.Speed * dt * StuckProgress ? _stuck + dt : 0f;
        _lastWalkPos = pos;
        if (_stuck > WalkStuckLimit)
        {
            _stuck = 0f;
            _backingOut = TurnAsideSeconds;
            _steerOut = angle >= 0f ? 1f : -1f;
            StuckCount++;
            State = ScriptedRiderState.TurningAside;
        }
    }

    /// <summary>
    /// Straight for the point; with something in the way (a parked bike, a lamp post, a car) short
    /// of it, he goes round it, on the clearer side, or the side of the last thing gone round when
    /// that was only just now. Gives the angle to turn by.
    /// </summary>
    private float Walk(ThirdPersonController walker, Vector3 pos, Vector3 fwd, Vector3 target, float distance, bool blocked, float angle)
    {
        if (distance <= NearPoint || !blocked)
        {
            return angle;
        }
        _roundSide = _sinceRound < RoundMemory ? _lastRoundSide
            : WalkClearance(walker, fwd, LookAsideAngle) >= WalkClearance(walker, fwd, -LookAsideAngle) ? 1 : -1;
        State = ScriptedRiderState.GoingRound;
        return GoRound(walker, pos, fwd, target, distance, angle);
    }

    /// <summary>
    /// Round the thing in his way: for the first way with room to walk, turning from the target's
    /// way to the chosen side (along the thing's side, and round its end once past it), until the
    /// way to the point is clear or he is nearly there. Gives the angle to turn by.
    /// </summary>
    private float GoRound(ThirdPersonController walker, Vector3 pos, Vector3 fwd, Vector3 target, float distance, float angle)
    {
        if (distance <= NearPoint || WayClear(walker, target, distance))
        {
            _roundSide = 0; // round it: straight on to the target again
            State = ScriptedRiderState.Walking;
            return angle;
        }
        var toTarget = Vector3.Normalize(target - pos);
        for (var k = 1; k <= RoundSteps; k++)
        {
            var degrees = _roundSide * k * RoundStepAngle;
            if (WalkClearance(walker, toTarget, degrees) >= RoundRoom)
            {
                angle = MathUtil.DeltaAngle(MathUtil.YawOf(fwd), MathUtil.YawOf(toTarget) + degrees);
                break;
            }
        }
        _lastRoundSide = _roundSide;
        _sinceRound = 0f;
        return angle;
    }

    /// <summary>Stuck: walks on, turning hard to one side, then goes on as he was (round the thing, or straight).</summary>
    private void TurnAside(float dt)
    {
        _backingOut -= dt;
        Forward = 1f;
        Turn = _steerOut * TurnAsideTurn;
        Run = false;
        if (_backingOut <= 0f)
        {
            State = _roundSide != 0 ? ScriptedRiderState.GoingRound : ScriptedRiderState.Walking;
        }
    }

    /// <summary>
    /// Metres to the nearest solid thing from the walker's chest, looking <paramref name="degrees"/>
    /// off <paramref name="fwd"/> (the ray starts just outside his own body).
    /// </summary>
    private static float WalkClearance(ThirdPersonController walker, Vector3 fwd, float degrees)
    {
        var dir = Vector3.Transform(fwd, MathUtil.Euler(0f, degrees, 0f));
        var origin = walker.Transform.Position + new Vector3(0f, ChestHeight, 0f) + dir * BodyRadius;
        return Physics.Raycast(origin, dir, WalkLookRange, out var hit) ? hit.Distance : float.MaxValue;
    }

    /// <summary>
    /// Whether a strip as wide as the walker and a margin runs clear from him towards
    /// <paramref name="target"/>, as far as it or a few steps, whichever is nearer.
    /// </summary>
    private static bool WayClear(ThirdPersonController walker, Vector3 target, float distance)
    {
        var pos = walker.Transform.Position;
        var dir = Vector3.Normalize(target - Flat(pos));
        var aside = Right(dir) * HalfWalkWidth;
        var length = MathF.Min(distance, WayClearLength);
        var chest = pos + new Vector3(0f, ChestHeight, 0f) + dir * BodyRadius; // just outside his own body
        return !Physics.Raycast(chest, dir, length, out _)
            && !Physics.Raycast(chest + aside, dir, length, out _)
            && !Physics.Raycast(chest - aside, dir, length, out _);
    }

    // ---- the route -----------------------------------------------------------------------------

    /// <summary>At the route's last point, within <paramref name="radius"/>.</summary>
    private bool AtTheEnd(Vector3 pos, float radius)
    {
        var last = _route.Count - 1;
        return _next >= last && Vector3.Distance(pos, Flat(_route[last])) < radius;
    }

    private void SkipReached(Vector3 pos, float radius)
    {
        while (_next < _route.Count - 1)
        {
            var p = Flat(_route[_next]);
            var n = Flat(_route[_next + 1]);
            var seg = n - p;
            var passed = seg.LengthSquared() > MinLengthSquared && Vector3.Dot(pos - p, seg) > 0f;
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
                return prev + (p - prev) * (distance / Math.Max(d, MinSegmentLength));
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
            if (len < BendMinSegment)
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

    // ---- the controls --------------------------------------------------------------------------

    private void Set(float throttle, float brake, float steer)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Forward = Turn = 0f;
        Run = false;
    }

    /// <summary>Stops the bike and keeps it there: brakes only while it rolls, since at a standstill the brake backs it.</summary>
    private void StandStill(float speed) => Set(0f, speed > RollingSpeed ? 1f : 0f, 0f);

    private void Release()
    {
        Throttle = Brake = Steer = Forward = Turn = 0f;
        Run = false;
    }

    private static Vector3 Right(Vector3 fwd) => new(fwd.Z, 0f, -fwd.X);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
