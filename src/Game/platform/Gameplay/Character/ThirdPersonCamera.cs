/*
 * Eases its own yaw towards the target's heading in LateUpdate, after the frame's Update movement,
 * then places and aims the camera from that yaw, so turns swing round behind the rider.
 */
using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>The third-person character package's camera: over the shoulder of the walking rider, following his turns, kept out of walls.</summary>
public sealed class ThirdPersonCamera : Component
{
    public Transform? Target;

    public float Distance = 4.6f;

    public float Height = 2.3f;

    public float Sharpness = 8f;

    /// <summary>
    /// Stays set while there is no live target, so the first frame that has one jumps into place.
    /// </summary>
    private bool _snap = true;
    private float _yaw;

    public void Snap() => _snap = true;

    protected override void OnEnable() => _snap = true;

    protected override void LateUpdate()
    {
        if (Target is null || !Target.SceneObject.Alive)
        {
            return;
        }
        // Unscaled, so the camera keeps settling while game time is stopped.
        var dt = Time.UnscaledDeltaTime;
        var targetYaw = MathUtil.YawOf(Target.Forward);
        // The signed shortest difference: from 350° to 10° the yaw turns 20° on, not 340° back.
        _yaw = _snap ? targetYaw : _yaw + MathUtil.DeltaAngle(_yaw, targetYaw) * MathUtil.Damp(Sharpness * 0.6f, dt);
        var heading = MathUtil.Euler(0f, _yaw, 0f);
        var pivot = Target.Position + new Vector3(0f, 1.6f, 0f);
        var desired = CameraRig.KeepClear(pivot, Target.Position + Vector3.Transform(new Vector3(0.5f, Height, -Distance), heading), Target);
        Transform.Position = _snap ? desired : Vector3.Lerp(Transform.Position, desired, MathUtil.Damp(Sharpness, dt));
        _snap = false;
        var look = pivot + Vector3.Transform(new Vector3(0.3f, -0.1f, 2f), heading);
        Transform.Rotation = MathUtil.LookRotation(look - Transform.Position);
    }
}
