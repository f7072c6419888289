using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The motorbike package's bike controller: throttle, brake (and a slow reverse from a
/// standstill), steering that tightens at low speed and leans the bike into the turn. The bike is
/// a dynamic body: the physics pushes it out of buildings and cars, and what the push takes off
/// its way is taken off its speed. Enabled while someone rides; disabled, the bike stands still
/// and solid.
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
        velocity -= n * into;
        var forward = Transform.Forward;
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
