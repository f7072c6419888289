using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The traffic package's car driver: drives its car along the lanes, turns at junctions, keeps its
/// distance from the car ahead and stops for the rider or the bike in front of it. A duty that
/// needs the car to stand still (or to follow a path instead) disables this component.
/// </summary>
public sealed class CarDriver : Component
{
    /// <summary>Speed on an open lane, metres a second.</summary>
    public float CruiseSpeed = 11f;

    /// <summary>Speed through a turn.</summary>
    public float TurnSpeed = 6f;

    public float Acceleration = 3.2f;

    public float Braking = 7f;

    /// <summary>Distance kept to whatever stands ahead, bumper to bumper.</summary>
    public float Gap = 2.5f;

    /// <summary>Seconds a car stands making way for a siren that does not come past before it drives on.</summary>
    public float YieldPatience = 10f;

    private TrafficSystem? _system;
    private CarBody? _body;
    private TrafficLane? _lane;
    private float _along;
    private LaneLink? _link;
    private float _linkDistance;
    private TrafficJunction? _permission;
    private float _stillSeconds;
    /// <summary>Metres to the right of the lane's line the car drives (towards the kerb, making way for the siren).</summary>
    private float _aside;
    private float _asideRate;
    private float _yieldStill;
    private bool _yieldSpent;

    public float Speed { get; private set; }

    /// <summary>The lane being driven, or null while crossing a junction or before being placed.</summary>
    public TrafficLane? Lane => _link is null ? _lane : null;

    public LaneLink? Link => _link;

    /// <summary>Crossing a junction now.</summary>
    public bool InJunction => _link?.Junction is not null;

    /// <summary>Stopped because the rider or the bike stands in front.</summary>
    public bool StoppedForPlayer { get; private set; }

    /// <summary>Making way for the police bike's siren now (pulling over, or waiting short of its way).</summary>
    public SirenYield Yielding { get; private set; }

    /// <summary>Metres the car stands to the right of its lane's line.</summary>
    public float Aside => _aside;

    /// <summary>Seconds the car has stood still in a row.</summary>
    public float StillSeconds => _stillSeconds;

    public TrafficSystem? System => _system;

    public CarBody? Body => _body ??= GetComponent<CarBody>();

    /// <summary>Put the car on <paramref name="lane"/>, <paramref name="along"/> metres from its start, at a standstill.</summary>
    /// <summary>Metres between the line of a junction and the front of a car that waits at it.</summary>
    private const float StopShortOfLine = 0.6f;

    /// <summary>The speed from which the car still stops within <paramref name="room"/> metres.</summary>
    private float SafeSpeed(float room) => room <= 0f ? 0f : MathF.Sqrt(2f * Braking * 0.6f * room);

    public void Place(TrafficSystem system, TrafficLane lane, float along, float speed = 0f)
    {
        _system = system;
        LeaveJunction();
        _lane = lane;
        _along = Math.Clamp(along, 0f, lane.Length);
        _link = null;
        // Set down near a junction's line, a car must still be able to stop at it: had it run over
        // it, its nose would stand in the junction, in the way of the car crossing there, which
        // would then wait for it while it waits for the junction, for good.
        if (lane.EndJunction is not null)
        {
            var room = lane.Length - _along - (Body?.HalfSize.Z ?? 2.2f) - StopShortOfLine;
            speed = Math.Min(speed, SafeSpeed(room));
        }
        Speed = speed;
        _stillSeconds = 0f;
        _aside = _asideRate = _yieldStill = 0f;
        _yieldSpent = false;
        Yielding = SirenYield.None;
        Transform.Position = lane.PointAt(_along);
        Transform.Rotation = lane.Heading;
    }

    protected override void Start()
    {
        // A car placed by hand (a duty's car with its driver left on) finds its lane itself.
        _system ??= SceneObject.FindObjectOfType<TrafficSystem>();
        if (_lane is null && _system?.Network?.Nearest(Transform.Position, Transform.Forward) is { } near)
        {
            Place(_system, near.Lane, near.Along);
        }
    }

    protected override void OnDisable()
    {
        LeaveJunction();
        StoppedForPlayer = false;
        Yielding = SirenYield.None;
        Speed = 0f;
        Body?.SetBraking(true);
    }

    protected override void Update()
    {
        var system = _system;
        if (system is null || (_lane is null && _link is null))
        {
            return;
        }
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var body = Body;
        var halfLength = body?.HalfSize.Z ?? 2.2f;
        var halfWidth = body?.HalfSize.X ?? 0.9f;
        var lookahead = 10f + Speed * 2.2f;
        var gap = system.GapAhead(this, halfLength, halfWidth, lookahead, out var forPlayer);
        StoppedForPlayer = forPlayer && gap < Gap + 1.5f && Speed < 0.5f;

        var target = _link is null ? CruiseSpeed : (_link.Turn == TurnKind.Straight ? CruiseSpeed * 0.85f : TurnSpeed);
        if (_link is null && _lane is { } lane)
        {
            var toEnd = lane.Length - _along;
            // Slow for the turn ahead, and wait at the line until the junction lets the car in.
            if (toEnd < 18f)
            {
                target = Math.Min(target, TurnSpeed + toEnd * 0.45f);
            }
            if (lane.EndJunction is { } junction && _permission != junction && toEnd < 14f + Speed)
            {
                if (junction.RequestEntry(this, lane.Approach, TrafficSystem.Clock))
                {
                    _permission = junction;
                }
                else
                {
                    gap = Math.Min(gap, toEnd - halfLength - StopShortOfLine + Gap);
                }
            }
        }
        // The siren: pull over towards the kerb as far as the lane allows and slow, stopping as
        // the bike comes near, until it has passed; across its way, wait short of it. Not inside
        // a junction: there the way out is the way to clear.
        // Kept waiting too long by a bike that does not come past, it drives on (until the bike
        // has passed or gone).
        var toBike = float.MaxValue;
        var yielding = _link is null ? system.YieldToSiren(this, halfLength, halfWidth, Yielding != SirenYield.None, out toBike) : SirenYield.None;
        if (yielding == SirenYield.None)
        {
            _yieldSpent = false;
            _yieldStill = 0f;
        }
        else if (Speed < 0.3f && (_yieldStill += dt) > YieldPatience)
        {
            _yieldSpent = true;
        }
        if (_yieldSpent)
        {
            yielding = SirenYield.None;
        }
        Yielding = yielding;
        var asideTarget = 0f;
        if (yielding == SirenYield.PullOver && _lane is { } own)
        {
            asideTarget = MathF.Max(0f, own.Width / 2f - halfWidth - 0.05f);
            target = Math.Min(target, Math.Clamp((toBike - 8f) * 0.25f, 0f, 4f));
        }
        else if (yielding == SirenYield.Hold)
        {
            target = 0f;
        }
        // Sideways at a walking pace, a little quicker on the move; back to the line once passed.
        var sideways = MathUtil.MoveTowards(_aside, asideTarget, (0.8f + 0.25f * Speed) * dt) - _aside;
        _aside += sideways;
        _asideRate = sideways / dt;
        if (gap < float.MaxValue)
        {
            var room = gap - Gap;
            var safe = SafeSpeed(room);
            target = Math.Min(target, safe);
        }
        var rate = target > Speed ? Acceleration : Braking * (target < 0.5f && gap - Gap < 1f ? 2f : 1f);
        var braking = target < Speed - 0.3f || Speed < 0.3f;
        Speed = MathUtil.MoveTowards(Speed, target, rate * dt);
        _stillSeconds = Speed < 0.3f ? _stillSeconds + dt : 0f;
        body?.SetBraking(braking);

        var step = Speed * dt;
        Advance(step);
        body?.RollWheels(step);
    }

    private void Advance(float step)
    {
        if (_link is null)
        {
            _along += step;
            var lane = _lane!;
            if (_along >= lane.Length)
            {
                var over = _along - lane.Length;
                var next = _system!.ChooseLink(lane);
                if (next is null)
                {
                    _system.CarReachedDeadEnd(this);
                    return;
                }
                if (next.Junction is not null && _permission != next.Junction)
                {
                    // Ran past the line without asking (a very short lane): go in anyway.
                    next.Junction.ForceEnter(this, lane.Approach, TrafficSystem.Clock);
                    _permission = next.Junction;
                }
                _link = next;
                _linkDistance = over;
            }
        }
        else
        {
            _linkDistance += step;
        }
        if (_link is { } link && _linkDistance >= link.Length)
        {
            var over = _linkDistance - link.Length;
            LeaveJunction();
            _lane = link.To;
            _along = link.EntryAlong + over;
            _link = null;
        }
        Pose();
    }

    private void Pose()
    {
        if (_link is { } link)
        {
            var tangent = link.TangentAt(_linkDistance);
            Transform.Position = link.PointAt(_linkDistance) + Right(tangent) * _aside;
            Transform.Rotation = MathUtil.LookRotation(tangent);
        }
        else
        {
            var lane = _lane!;
            if (_aside == 0f)
            {
                Transform.Position = lane.PointAt(_along);
                Transform.Rotation = lane.Heading;
                return;
            }
            Transform.Position = lane.PointAt(_along) + Right(lane.Direction) * _aside;
            // Nosing towards the kerb while moving over, straight again once there.
            var turn = MathF.Atan2(_asideRate, MathF.Max(Speed, 2f)) * MathUtil.Rad2Deg;
            Transform.Rotation = turn == 0f ? lane.Heading : Quaternion.Concatenate(MathUtil.Euler(0f, turn, 0f), lane.Heading);
        }
    }

    private static Vector3 Right(Vector3 direction) => Vector3.Normalize(new Vector3(direction.Z, 0f, -direction.X));

    /// <summary>
    /// Points on the way the car is about to drive, every <paramref name="step"/> metres from
    /// <paramref name="from"/> to <paramref name="to"/> metres ahead of its centre, with their distances:
    /// down its lane, round its curve and on into the lane after it.
    /// </summary>
    public void ProbePath(ProbePoints points, float from, float to, float step)
    {
        if (_link is null && _lane is { } lane)
        {
            // Down the lane and straight on past its end: one start point for all of them.
            points.StartLine(lane.PointAt(_along), lane.Direction);
            points.AddAlongLine(from, to, step);
            return;
        }
        for (var d = from; d <= to; d += step)
        {
            if (PointAhead(d) is not { } p)
            {
                break;
            }
            points.Add(new Vector3(p.X, 0f, p.Z), d);
        }
    }

    /// <summary>
    /// A ground rectangle holding every point <see cref="ProbePath"/> would give for the same
    /// distances, without working them out: exactly theirs down a lane, a little larger round a
    /// curve; false when the car is nowhere (then it is the points).
    /// </summary>
    internal bool ProbeEnvelope(float from, float to, out Vector2 min, out Vector2 max)
    {
        if (_link is null && _lane is { } lane)
        {
            var start = lane.PointAt(_along);
            var a = start + lane.Direction * from;
            var b = start + lane.Direction * to;
            min = Vector2.Min(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            max = Vector2.Max(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            return true;
        }
        if (_link is { } link)
        {
            // Round the curve every point lies within the box of its three control points; past
            // its end, on the next lane's line (and straight on past that lane's end) between the
            // points of the nearest and the furthest distance, each coordinate going one way along
            // it. A margin takes in the rounding of the curve's points.
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            var first = _linkDistance + from;
            var last = _linkDistance + to;
            if (first <= link.Length)
            {
                Include(link.P0, ref min, ref max);
                Include(link.P1, ref min, ref max);
                Include(link.P2, ref min, ref max);
            }
            if (last > link.Length)
            {
                var next = link.To;
                var near = link.EntryAlong + Math.Max(first, link.Length) - link.Length;
                var far = link.EntryAlong + last - link.Length;
                Include(next.PointAt(Math.Min(near, next.Length)), ref min, ref max);
                Include(next.PointAt(Math.Min(far, next.Length)) + (far > next.Length ? next.Direction * (far - next.Length) : Vector3.Zero), ref min, ref max);
            }
            var margin = new Vector2(0.01f);
            min -= margin;
            max += margin;
            return min.X <= max.X && min.Y <= max.Y;
        }
        min = max = default;
        return false;
    }

    private static void Include(Vector3 p, ref Vector2 min, ref Vector2 max)
    {
        var flat = new Vector2(p.X, p.Z);
        min = Vector2.Min(min, flat);
        max = Vector2.Max(max, flat);
    }

    /// <summary>Where the probe points start and which way they run, when the car is down a lane (they lie on one line).</summary>
    internal bool StraightProbe(out Vector3 start, out Vector3 direction)
    {
        if (_link is null && _lane is { } lane)
        {
            start = lane.PointAt(_along);
            direction = lane.Direction;
            return true;
        }
        start = direction = default;
        return false;
    }

    private Vector3? PointAhead(float distance)
    {
        if (_link is { } link)
        {
            var s = _linkDistance + distance;
            if (s <= link.Length)
            {
                return link.PointAt(s);
            }
            var on = link.EntryAlong + s - link.Length;
            return link.To.PointAt(Math.Min(on, link.To.Length)) + (on > link.To.Length ? link.To.Direction * (on - link.To.Length) : Vector3.Zero);
        }
        if (_lane is { } lane)
        {
            // Past the end of the lane the car's next curve is not chosen yet: straight on.
            return lane.PointAt(_along) + lane.Direction * distance;
        }
        return null;
    }

    private void LeaveJunction()
    {
        _permission?.Leave(this);
        _permission = null;
    }
}
