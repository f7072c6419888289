using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The motorbike package's chase camera: sits behind and above the bike, drops back and widens
/// its view as the speed climbs (so top speed feels like it), and pulls in rather than look
/// through a wall.
/// </summary>
public sealed class BikeCamera : Component
{
    public Transform? Target;

    public BikeController? Bike;

    public float Distance = 5.4f;

    public float DistanceAtTopSpeed = 7.2f;

    public float Height = 2.1f;

    public float FieldOfView = 60f;

    public float FieldOfViewAtTopSpeed = 76f;

    public float Sharpness = 7f;

    private Camera? _camera;
    private bool _snap = true;
    private float _yaw;

    /// <summary>Jump to the pose behind the bike on the next frame.</summary>
    public void Snap() => _snap = true;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => _snap = true;

    protected override void LateUpdate()
    {
        if (Target is null || !Target.SceneObject.Alive)
        {
            return;
        }
        var dt = Time.UnscaledDeltaTime;
        var speedFactor = Bike is null ? 0f : Math.Clamp(Bike.Speed / Math.Max(1f, Bike.TopSpeed), 0f, 1f);
        var targetYaw = MathUtil.YawOf(Target.Forward);
        _yaw = _snap ? targetYaw : _yaw + MathUtil.DeltaAngle(_yaw, targetYaw) * MathUtil.Damp(Sharpness * 0.8f, dt);
        var heading = MathUtil.Euler(0f, _yaw, 0f);
        var distance = MathUtil.Lerp(Distance, DistanceAtTopSpeed, speedFactor);
        var look = Target.Position + new Vector3(0f, 1.3f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 2.5f + speedFactor * 3f), heading);
        var desired = Target.Position + Vector3.Transform(new Vector3(0f, Height + speedFactor * 0.3f, -distance), heading);
        desired = CameraRig.KeepClear(Target.Position + new Vector3(0f, 1.5f, 0f), desired);
        if (_snap)
        {
            Transform.Position = desired;
            _snap = false;
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, desired, MathUtil.Damp(Sharpness, dt));
        }
        Transform.Rotation = MathUtil.LookRotation(look - Transform.Position);
        if (_camera is not null)
        {
            _camera.FieldOfView = MathUtil.Lerp(_camera.FieldOfView, MathUtil.Lerp(FieldOfView, FieldOfViewAtTopSpeed, speedFactor * speedFactor), MathUtil.Damp(3f, dt));
        }
    }
}
