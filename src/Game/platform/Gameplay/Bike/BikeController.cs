using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The motorbike package's bike controller: throttle, brake (and a slow reverse from a
/// standstill), steering that tightens at low speed and leans the bike into the turn. The bike is
/// a dynamic body: the physics pushes it out of buildings and cars, and what the push takes off
/// its way is taken off its speed; off a small thing (a lamp post, a tree, a walker) it glances
/// and rides on, slower. Enabled while someone rides; disabled, the bike stands still and solid.
/// </summary>
public sealed class BikeController : Component
{
    public IBikeInput? Input;

    /// <summary>Metres a second; 30.6 is 110 km/h.</summary>
    public float TopSpeed = 30.6f;

    public float Acceleration = 8.5f;

    public float BrakeDeceleration = 15f;

    /// <summary>Slowing with neither throttle nor brake.</summary>
    public float CoastDeceleration = 1.4f;

    public float ReverseSpeed = 3.5f;

    /// <summary>Turn rate at walking pace and at top speed, degrees a second at full lock.</summary>
    public float LowSpeedTurnRate = 100f;

    public float HighSpeedTurnRate = 40f;

    public float MaxLean = 36f;

    /// <summary>The part of the model that leans and pitches (everything but the collider).</summary>
    public Transform? LeanPivot;

    public Transform? FrontWheel;

    public Transform? RearWheel;

    public Transform? Handlebar;

    public float WheelRadius = 0.34f;

    /// <summary>Height of the ground under a point (kerbs, plazas); flat ground when unset.</summary>
    public Func<Vector3, float>? GroundHeight;

    /// <summary>Flat half size, metres, up to which a thing the bike hits counts as small: it glances off round it.</summary>
    public const float SmallPropHalfSize = 0.6f;

    /// <summary>The share of its speed the bike keeps at least when it glances off a small thing.</summary>
    public const float GlanceKeeps = 0.35f;

    /// <summary>Half the length of the bike's spine (wheel axle to wheel axle): its front and back are round.</summary>
    private const float SpineHalf = 0.7f;

    private readonly List<Collider> _touching = new();
    private Rigidbody? _body;
    private float _steer;
    private float _lean;
    private float _pitch;
    private Vector3 _placed;
    private bool _hasPlaced;

    /// <summary>Signed speed along the bike's heading, metres a second.</summary>
    public float Speed { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Current lean in degrees, positive to the right.</summary>
    public float Lean => _lean;

    /// <summary>Speed lost against an obstacle in the last hit, metres a second.</summary>
    public float LastImpact { get; private set; }

    public int Impacts { get; private set; }

    public event Action<float>? Crashed;

    public Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (Body is { } b)
        {
            b.IsKinematic = false;
        }
        _hasPlaced = false;
    }

    protected override void OnDisable()
    {
        Speed = 0f;
        _steer = 0f;
        if (Body is { } b)
        {
            b.IsKinematic = true;
            b.Velocity = Vector3.Zero;
        }
        _lean = 0f;
        _pitch = 0f;
        ApplyPose(0f);
    }

    protected override void OnCollisionEnter(Collider other)
    {
        if (!other.IsTrigger && !_touching.Contains(other))
        {
            _touching.Add(other);
        }
    }

    protected override void OnCollisionExit(Collider other) => _touching.Remove(other);

    /// <summary>Stop dead (after a teleport).</summary>
    public void Halt()
    {
        Speed = 0f;
        _hasPlaced = false;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        TakeCollisionLoss();

        var input = Input;
        var throttle = Math.Clamp(input?.Throttle ?? 0f, 0f, 1f);
        var brake = Math.Clamp(input?.Brake ?? 0f, 0f, 1f);
        var steerIn = Math.Clamp(input?.Steer ?? 0f, -1f, 1f);

        var before = Speed;
        if (brake > 0.05f && Speed > 0.3f)
        {
            Speed = Math.Max(0f, Speed - BrakeDeceleration * brake * dt);
        }
        else if (brake > 0.05f && throttle < 0.05f)
        {
            Speed = MathUtil.MoveTowards(Speed, -ReverseSpeed * brake, 3f * dt);
        }
        else if (throttle > 0.01f)
        {
            if (Speed < 0f)
            {
                Speed = Math.Min(0f, Speed + BrakeDeceleration * dt);
            }
            else
            {
                var k = Speed / TopSpeed;
                Speed = Math.Min(TopSpeed, Speed + Acceleration * throttle * Math.Max(0.08f, 1f - 0.78f * k * k) * dt);
            }
        }
        else
        {
            Speed = MathUtil.MoveTowards(Speed, 0f, (CoastDeceleration + 0.0008f * Speed * Speed) * dt);
        }

        // Steering: quick to answer, and tighter the slower the bike goes.
        _steer = MathUtil.MoveTowards(_steer, steerIn, 4.5f * dt);
        var speedFactor = Math.Clamp(MathF.Abs(Speed) / TopSpeed, 0f, 1f);
        var rate = MathUtil.Lerp(LowSpeedTurnRate, HighSpeedTurnRate, MathF.Sqrt(speedFactor));
        var grip = Math.Clamp(MathF.Abs(Speed) / 2.5f, 0f, 1f) * MathF.Sign(Speed);
        var yaw = MathUtil.YawOf(Transform.Forward) + _steer * rate * grip * dt;
        Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);

        var position = Transform.Position + Transform.Forward * Speed * dt;
        if (GroundHeight is { } ground)
        {
            position.Y = MathUtil.MoveTowards(position.Y, ground(position), 2.5f * dt);
        }
        Transform.Position = position;
        _placed = position;
        _hasPlaced = true;

        var leanTarget = _steer * Math.Clamp(Speed / 12f, 0f, 1f) * MaxLean;
        _lean = MathUtil.Lerp(_lean, leanTarget, MathUtil.Damp(7f, dt));
        var accel = (Speed - before) / dt;
        _pitch = MathUtil.Lerp(_pitch, Math.Clamp(-accel * 0.35f, -4f, 5f), MathUtil.Damp(5f, dt));
        ApplyPose(Speed * dt);
    }

    /// <summary>What the physics pushed the bike back since the last frame comes off its speed.</summary>
    private void TakeCollisionLoss()
    {
        var now = Transform.Position;
        if (!_hasPlaced)
        {
            _placed = now;
            _hasPlaced = true;
            return;
        }
        var pushed = new Vector3(now.X - _placed.X, 0f, now.Z - _placed.Z);
        // No push moves the bike metres in a frame: that was someone putting it somewhere else.
        if (pushed.LengthSquared() < 1e-8f || pushed.LengthSquared() > 2.5f * 2.5f)
        {
            return;
        }
        var n = Vector3.Normalize(pushed);
        var velocity = Transform.Forward * Speed;
        var into = Vector3.Dot(velocity, n);
        if (into >= 0f)
        {
            return;
        }
        var forward = Transform.Forward;
        if (Speed > 0f && NearestSmallThing(now) is { } prop)
        {
            GlanceOff(now, prop.At, forward);
            return;
        }
        velocity -= n * into;
        var headOn = -Vector3.Dot(forward, n);
        if (headOn < 0.6f && Speed > 0f && velocity.LengthSquared() > 1e-4f)
        {
            // A glancing hit: the bike turns along the wall and slides on with what is left.
            var along = Vector3.Normalize(velocity);
            Transform.Rotation = MathUtil.Euler(0f, MathUtil.YawOf(Vector3.Lerp(forward, along, 0.6f)), 0f);
            Speed = velocity.Length() * 0.97f;
        }
        else
        {
            Speed = Vector3.Dot(velocity, forward);
        }
        LastImpact = -into;
        if (LastImpact > 4f)
        {
            Impacts++;
            Crashed?.Invoke(LastImpact);
        }
    }

    /// <summary>
    /// Off a small thing the bike does not stop: the round face of the thing where the bike's
    /// front meets it turns the bike along it, keeping the speed along that face (and at least a
    /// share of the whole), so it rides on past it.
    /// </summary>
    private void GlanceOff(Vector3 at, Vector3 prop, Vector3 forward)
    {
        var fwd = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var rel = new Vector3(prop.X - at.X, 0f, prop.Z - at.Z);
        var spine = at + fwd * Math.Clamp(Vector3.Dot(rel, fwd), -SpineHalf, SpineHalf);
        var normal = new Vector3(spine.X - prop.X, 0f, spine.Z - prop.Z);
        var velocity = fwd * Speed;
        var into = normal.LengthSquared() > 1e-8f ? Vector3.Dot(velocity, Vector3.Normalize(normal)) : -Speed;
        if (into >= 0f)
        {
            return; // riding away from it already
        }
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : -fwd;
        var along = velocity - n * into;
        Vector3 way;
        if (along.LengthSquared() > 1e-4f)
        {
            way = Vector3.Normalize(along);
        }
        else
        {
            // Dead on: off to the side the rider steers to, the right when he does not.
            way = right * (_steer < -0.05f ? -1f : 1f);
        }
        Speed = MathF.Max(along.Length() * 0.9f, Speed * GlanceKeeps);
        Transform.Rotation = MathUtil.Euler(0f, MathUtil.YawOf(Vector3.Lerp(fwd, way, 0.6f)), 0f);
        LastImpact = -into;
        if (LastImpact > 4f)
        {
            Impacts++;
            Crashed?.Invoke(LastImpact);
        }
    }

    /// <summary>The nearest small solid thing the bike touches, and its middle; null when it touches none.</summary>
    private (Collider Collider, Vector3 At)? NearestSmallThing(Vector3 at)
    {
        (Collider, Vector3)? best = null;
        var bestDistance = float.MaxValue;
        for (var i = _touching.Count - 1; i >= 0; i--)
        {
            var c = _touching[i];
            if (!c.Alive || !c.IsActiveAndEnabled)
            {
                _touching.RemoveAt(i);
                continue;
            }
            var scale = Vector3.Abs(c.Transform.LossyScale);
            var half = c switch
            {
                BoxCollider box => MathF.Max(box.Size.X * scale.X, box.Size.Z * scale.Z) / 2f,
                SphereCollider sphere => sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)),
                _ => float.MaxValue,
            };
            if (half > SmallPropHalfSize)
            {
                continue;
            }
            var middle = c.Transform.TransformPoint(c.Center);
            var d = new Vector2(middle.X - at.X, middle.Z - at.Z).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = (c, middle);
            }
        }
        return best;
    }

    private void ApplyPose(float rolled)
    {
        if (LeanPivot is not null)
        {
            // Lean is kept positive to the right; a roll about +Z leans to the left.
            LeanPivot.LocalRotation = MathUtil.Euler(_pitch, 0f, -_lean);
        }
        if (Handlebar is not null)
        {
            Handlebar.LocalRotation = MathUtil.Euler(0f, _steer * 18f * (1f - 0.7f * Math.Clamp(MathF.Abs(Speed) / TopSpeed, 0f, 1f)), 0f);
        }
        if (rolled != 0f)
        {
            var deg = rolled / WheelRadius * MathUtil.Rad2Deg;
            foreach (var w in new[] { FrontWheel, RearWheel })
            {
                if (w is not null)
                {
                    w.LocalRotation = Quaternion.Concatenate(MathUtil.Euler(deg, 0f, 0f), w.LocalRotation);
                }
            }
        }
    }
}
