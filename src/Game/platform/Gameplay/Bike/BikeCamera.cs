using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The motorbike package's chase camera: sits behind and above the bike, drops back and widens
/// its view as the speed climbs (so top speed feels like it), swings round with the bike's
/// heading closely enough that the view ahead is the bike's way in a turn, and pulls in along
/// its line to the rider rather than stand in a wall or a vehicle.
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

    /// <summary>How quickly the camera swings round to the bike's heading, per second.</summary>
    public float TurnSharpness = 12f;

    /// <summary>How quickly it drops back or closes up with the speed, and eases out again after pulling in.</summary>
    public float Sharpness = 4f;

    /// <summary>The point it looks past and keeps a clear line to: the rider's head.</summary>
    public static readonly Vector3 Focus = new(0f, 1.5f, 0f);

    private Camera? _camera;
    private bool _snap = true;
    private float _yaw;
    private float _distance;
    private float _reach = float.MaxValue;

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
        var targetDistance = MathUtil.Lerp(Distance, DistanceAtTopSpeed, speedFactor);
        if (_snap)
        {
            _yaw = targetYaw;
            _distance = targetDistance;
            _reach = float.MaxValue;
        }
        else
        {
            _yaw += MathUtil.DeltaAngle(_yaw, targetYaw) * MathUtil.Damp(TurnSharpness, dt);
            _distance = MathUtil.Lerp(_distance, targetDistance, MathUtil.Damp(Sharpness, dt));
        }
        _snap = false;
        var heading = MathUtil.Euler(0f, _yaw, 0f);
        // Placed from the bike each frame, not chased after it: at speed a chasing camera falls
        // metres behind and cuts the corners, so the view points off the bike's way.
        var focus = Target.Position + Focus;
        var desired = Target.Position + Vector3.Transform(new Vector3(0f, Height + speedFactor * 0.3f, -_distance), heading);
        var clear = CameraRig.KeepClear(focus, desired, Target);
        // In at once (never a frame inside a wall), out again gently when the way clears.
        var reach = Vector3.Distance(focus, clear);
        _reach = reach < _reach ? reach : MathUtil.Lerp(_reach, reach, MathUtil.Damp(Sharpness, dt));
        var ray = clear - focus;
        Transform.Position = ray.LengthSquared() > 1e-8f ? focus + Vector3.Normalize(ray) * Math.Min(_reach, reach) : clear;
        var look = Target.Position + new Vector3(0f, 1.3f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 2.5f + speedFactor * 3f), heading);
        Transform.Rotation = MathUtil.LookRotation(look - Transform.Position);
        if (_camera is not null)
        {
            _camera.FieldOfView = MathUtil.Lerp(_camera.FieldOfView, MathUtil.Lerp(FieldOfView, FieldOfViewAtTopSpeed, speedFactor * speedFactor), MathUtil.Damp(3f, dt));
        }
    }
}
