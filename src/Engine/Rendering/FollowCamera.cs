using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps its camera behind and above a target, turning with the target's heading, smoothly.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? Target;

    /// <summary>Where the camera sits relative to the target, in the target's heading frame.</summary>
    public Vector3 Offset = new(0f, 4f, -8f);

    /// <summary>The point looked at, relative to the target.</summary>
    public Vector3 LookOffset = new(0f, 1.2f, 0f);

    public float PositionSharpness = 6f;

    public float RotationSharpness = 8f;

    /// <summary>Jump straight to the pose on the next update (after a teleport or target switch).</summary>
    public void Snap() => _snap = true;

    private bool _snap = true;

    protected internal override void LateUpdate()
    {
        if (Target is null || !Target.SceneObject.Alive)
        {
            return;
        }
        var yaw = MathUtil.YawOf(Target.Forward);
        var heading = MathUtil.Euler(0f, yaw, 0f);
        var desired = Target.Position + Vector3.Transform(Offset, heading);
        var look = Target.Position + LookOffset;
        var dt = Time.UnscaledDeltaTime;
        if (_snap)
        {
            Transform.Position = desired;
            Transform.LookAt(look);
            _snap = false;
            return;
        }
        Transform.Position = Vector3.Lerp(Transform.Position, desired, MathUtil.Damp(PositionSharpness, dt));
        var want = MathUtil.LookRotation(look - Transform.Position);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, MathUtil.Damp(RotationSharpness, dt));
    }
}
