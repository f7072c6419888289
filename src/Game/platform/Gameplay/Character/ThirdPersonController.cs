using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The third-person character package's motor: walks and runs the rider on foot, turning with
/// the turn keys. Its body is dynamic, so the physics keeps it out of buildings and cars; while
/// the body is kinematic (writing a ticket) the motor does not move it.
/// </summary>
public sealed class ThirdPersonController : Component
{
    public IWalkInput? Input;

    public float WalkSpeed = 2.1f;

    public float RunSpeed = 5.4f;

    public float BackSpeed = 1.4f;

    /// <summary>Degrees a second at full turn.</summary>
    public float TurnSpeed = 170f;

    public float Acceleration = 12f;

    public Func<Vector3, float>? GroundHeight;

    /// <summary>Set by the ticket manager while a ticket is written; the motor does not read it.</summary>
    public bool challan;

    private Rigidbody? _body;

    public Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    /// <summary>Signed speed along the facing, metres a second.</summary>
    public float Speed { get; private set; }

    public float InputVertical { get; private set; }

    public float InputHorizontal { get; private set; }

    public float InputMagnitude => Math.Clamp(MathF.Sqrt(InputVertical * InputVertical + InputHorizontal * InputHorizontal), 0f, 1f);

    public bool IsMoving => MathF.Abs(Speed) > 0.2f || MathF.Abs(InputHorizontal) > 0.1f;

    public bool IsSprinting { get; private set; }

    public bool IsStrafing => false;

    public bool IsGrounded => true;

    public float GroundDistance => 0f;

    /// <summary>The body is kinematic: the rider stands still whatever the input says.</summary>
    public bool IsFrozen => Body is { IsKinematic: true };

    protected override void OnDisable()
    {
        Speed = 0f;
        InputVertical = 0f;
        InputHorizontal = 0f;
        IsSprinting = false;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        if (IsFrozen)
        {
            Speed = 0f;
            InputVertical = 0f;
            InputHorizontal = 0f;
            IsSprinting = false;
            return;
        }
        var forward = Math.Clamp(Input?.Forward ?? 0f, -1f, 1f);
        var turn = Math.Clamp(Input?.Turn ?? 0f, -1f, 1f);
        var run = (Input?.Run ?? false) && forward > 0.1f;
        InputVertical = forward;
        InputHorizontal = turn;
        IsSprinting = run;

        var target = forward > 0f ? forward * (run ? RunSpeed : WalkSpeed) : forward * BackSpeed;
        Speed = MathUtil.MoveTowards(Speed, target, Acceleration * dt);
        var yaw = MathUtil.YawOf(Transform.Forward) + turn * TurnSpeed * (run ? 0.8f : 1f) * dt;
        Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        var position = Transform.Position + Transform.Forward * Speed * dt;
        if (GroundHeight is { } ground)
        {
            position.Y = MathUtil.MoveTowards(position.Y, ground(position), 3f * dt);
        }
        Transform.Position = position;
    }
}
