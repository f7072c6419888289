using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>What a driver does about the police bike's siren.</summary>
public enum SirenYield
{
    /// <summary>Drives as ever: no siren, out of range, already passed, or a duty car is between.</summary>
    None,

    /// <summary>Going the bike's way or against it, ahead of it: pulls towards the kerb and slows, stopping as it comes near.</summary>
    PullOver,

    /// <summary>Crossing the bike's way ahead of it, still short of its line: waits there.</summary>
    Hold,
}

/// <summary>
/// The traffic's view of the police bike in the current frame, taken once a frame on the first
/// question: where the bike is and which way it rides, whether its siren sounds, and which duty
/// cars drive near it (a fleeing car, a convoy); and what drivers and walkers make of that.
/// </summary>
internal sealed class SirenView
{
    /// <summary>Slower than this, metres a second, the bike is standing: nobody makes way for it.</summary>
    private const float MovingSpeed = 1.5f;

    /// <summary>The bike's half width and a walker's room, with a margin: closer to its line a walker steps aside.</summary>
    private const float DodgeHalfWidth = 1.3f;

    private readonly List<(Vector3 At, float HalfWidth)> _dutyCars = new();
    private int _frame = -1;
    private bool _riding;
    private bool _sirenOn;
    private bool _sounding;
    private Vector3 _at;
    private Vector3 _ahead;
    private Vector3 _right;
    private float _speed;
    private float _range;
    private float _corridor;

    /// <summary>The bike is ridden, moving, with its siren on (this frame).</summary>
    public bool Sounding(TrafficSystem system)
    {
        Refresh(system);
        return _sounding;
    }

    /// <summary>
    /// What a driver of a car <paramref name="halfLength"/> by <paramref name="halfWidth"/> at
    /// <paramref name="position"/>, facing <paramref name="heading"/> (flat, unit) at
    /// <paramref name="speed"/> with <paramref name="braking"/>, does about the siren; and the
    /// metres between the car and the bike. A car that makes way already (<paramref name="making"/>)
    /// goes on doing so while the bike stands: it does not set off in front of the bike that has
    /// slowed behind it.
    /// </summary>
    public SirenYield Yield(TrafficSystem system, Vector3 position, Vector3 heading, float halfLength, float halfWidth, float speed, float braking, bool making, out float distance)
    {
        distance = float.MaxValue;
        Refresh(system);
        if (!(making ? _sirenOn : _sounding))
        {
            return SirenYield.None;
        }
        var rel = Flat(position) - _at;
        var reach = _range + halfLength;
        if (rel.LengthSquared() > reach * reach)
        {
            return SirenYield.None;
        }
        var along = Vector3.Dot(rel, _ahead);
        // Once the bike is past the car's front, the car has been passed.
        if (along < -halfLength || along > _range)
        {
            return SirenYield.None;
        }
        var across = Vector3.Dot(rel, _right);
        var facing = Vector3.Dot(heading, _ahead);
        distance = MathF.Max(0f, rel.Length() - halfLength);
        if (MathF.Abs(facing) >= 0.6f)
        {
            if (MathF.Abs(across) > _corridor || DutyCarAbout(position, halfWidth))
            {
                return SirenYield.None;
            }
            return SirenYield.PullOver;
        }
        // Crossing: only a car still coming towards the bike's line, and able to stop short of
        // it, waits; one already at it or past it drives on out of the way.
        var towards = across * Vector3.Dot(heading, _right) < 0f;
        var toLine = MathF.Abs(across) - halfLength - 2.5f;
        if (!towards || toLine > _range * 0.6f || toLine < speed * speed / (2f * braking) + 0.5f)
        {
            return SirenYield.None;
        }
        return SirenYield.Hold;
    }

    /// <summary>
    /// Which way a walker at <paramref name="position"/> steps out of the ridden bike's way (a
    /// flat unit vector, away from its line; towards <paramref name="inward"/> when he stands right
    /// on it), or zero when the bike is not coming at him.
    /// </summary>
    public Vector3 Dodge(TrafficSystem system, Vector3 position, Vector3 inward)
    {
        Refresh(system);
        if (!_riding || _speed < MovingSpeed)
        {
            return Vector3.Zero;
        }
        var rel = Flat(position) - _at;
        var along = Vector3.Dot(rel, _ahead);
        if (along < 0f || along > 2f + _speed * 0.8f)
        {
            return Vector3.Zero;
        }
        var across = Vector3.Dot(rel, _right);
        if (MathF.Abs(across) > DodgeHalfWidth)
        {
            return Vector3.Zero;
        }
        var side = MathF.Abs(across) > 0.1f ? MathF.Sign(across) : Vector3.Dot(_right, inward) >= 0f ? 1f : -1f;
        return _right * side;
    }

    private void Refresh(TrafficSystem system)
    {
        var frame = Time.FrameCount;
        if (frame == _frame)
        {
            return;
        }
        _frame = frame;
        _range = system.YieldRange;
        _corridor = system.YieldCorridor;
        _dutyCars.Clear();
        var bike = system.Bike;
        _riding = bike is not null && bike.IsActiveAndEnabled;
        _sirenOn = _sounding = false;
        if (!_riding)
        {
            return;
        }
        _at = Flat(bike!.Transform.Position);
        var forward = Flat(bike.Transform.Forward);
        _ahead = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        _right = new Vector3(_ahead.Z, 0f, -_ahead.X);
        _speed = bike.Speed;
        _sirenOn = system.Siren is { IsOn: true };
        _sounding = _sirenOn && _speed >= MovingSpeed;
        if (!_sirenOn)
        {
            return;
        }
        // The duty cars that drive on a path of their own near the bike: traffic ahead of them
        // keeps out of their way as ever, instead of stopping in front of them.
        var near = _range + 30f;
        var bodies = system.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsActiveAndEnabled || body.Driver is { IsActiveAndEnabled: true }
                || body.Follower is not { IsActiveAndEnabled: true, IsFollowing: true })
            {
                continue;
            }
            var at = Flat(body.Transform.Position);
            if ((at - _at).LengthSquared() < near * near)
            {
                _dutyCars.Add((at, body.HalfSize.X));
            }
        }
    }

    /// <summary>Metres round a duty car within which traffic goes on as ever (it stops for the car pulling out, follows it).</summary>
    private const float DutyCarRoom = 15f;

    /// <summary>
    /// Whether a duty car drives near the car, or between the car and the bike on the strip from
    /// one to the other: then the car keeps to the traffic's own ways with it rather than stopping
    /// in its way.
    /// </summary>
    private bool DutyCarAbout(Vector3 position, float halfWidth)
    {
        if (_dutyCars.Count == 0)
        {
            return false;
        }
        var car = Flat(position);
        var toBike = _at - car;
        var length = MathF.Max(toBike.Length(), 1e-3f);
        var u = toBike / length;
        foreach (var (at, half) in _dutyCars)
        {
            var rel = at - car;
            if (rel.LengthSquared() < DutyCarRoom * DutyCarRoom)
            {
                return true;
            }
            var t = Vector3.Dot(rel, u);
            if (t <= 0f || t >= length)
            {
                continue;
            }
            var off = rel - u * t;
            if (off.Length() < halfWidth + half + 1.5f)
            {
                return true;
            }
        }
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
