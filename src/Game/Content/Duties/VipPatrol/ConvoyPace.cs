using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The pace of a convoy car on its route: it pulls away gently, slows for bends, and keeps its
/// distance from the car in front going its way (the other convoy car, or traffic waiting at a
/// junction) instead of driving through it. Crossing and oncoming traffic gives way to the convoy
/// by itself, so the convoy does not wait for it. A convoy has right of way: held up for longer
/// than <see cref="Patience"/> (traffic that waits for the convoy while the convoy waits for it,
/// in a junction), it pushes on through the traffic for a moment, never through its own cars.
/// </summary>
public sealed class ConvoyPace : Component
{
    public float Cruise = 9f;
    public float BendSpeed = 6f;
    public float Acceleration = 3f;
    public float Braking = 8f;

    /// <summary>Metres, bumper to bumper, at which it stands behind the car in front.</summary>
    public float StandGap = 2f;

    public float Lookahead = 22f;

    /// <summary>Seconds standing behind traffic before the convoy pushes on through it.</summary>
    public float Patience = 5f;

    /// <summary>Seconds the convoy then drives on regardless of traffic.</summary>
    public float PushSeconds = 3f;

    private PathFollower? _follower;
    private CarBody? _body;
    private TrafficSystem? _traffic;
    private bool _wasFollowing;
    private float _held;
    private float _pushing;

    /// <summary>Metres to the car in front going the same way, or <see cref="float.MaxValue"/>.</summary>
    public float GapAhead { get; private set; } = float.MaxValue;

    protected override void Start()
    {
        _follower = GetComponent<PathFollower>();
        _body = GetComponent<CarBody>();
        _traffic = SceneObject.FindObjectOfType<TrafficSystem>();
    }

    protected override void Update()
    {
        if (_follower is not { } f)
        {
            return;
        }
        if (!f.IsFollowing)
        {
            _wasFollowing = false;
            return;
        }
        if (!_wasFollowing)
        {
            // Setting off from a standstill.
            _wasFollowing = true;
            f.Speed = 0f;
        }
        var dt = Time.DeltaTime;
        var pushing = _pushing > 0f;
        _pushing -= dt;
        GapAhead = Gap(convoyOnly: pushing);
        var desired = Bending(f) || pushing ? BendSpeed : Cruise;
        if (GapAhead < float.MaxValue)
        {
            desired = Math.Min(desired, MathF.Max(0f, (GapAhead - StandGap) * 1.5f));
        }
        _held = desired < 0.5f && f.Speed < 0.5f ? _held + dt : 0f;
        if (_held > Patience)
        {
            _held = 0f;
            _pushing = PushSeconds;
        }
        f.Speed = desired > f.Speed ? MathF.Min(desired, f.Speed + Acceleration * dt) : MathF.Max(desired, f.Speed - Braking * dt);
        _body?.SetBraking(desired < f.Speed + 0.05f && desired < Cruise);
    }

    private static bool Bending(PathFollower f)
    {
        var path = f.Path!;
        var now = path.DirectionAt(f.Distance);
        var ahead = path.DirectionAt(f.Distance + 12f);
        return Vector3.Dot(Heading(now), Heading(ahead)) < 0.87f;
    }

    /// <summary>Metres to the nearest car in front going our way; <paramref name="convoyOnly"/> counts only the convoy's own cars.</summary>
    private float Gap(bool convoyOnly)
    {
        if (_traffic is null || _body is null)
        {
            return float.MaxValue;
        }
        var position = Transform.Position with { Y = 0f };
        var forward = Heading(Transform.Forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var best = float.MaxValue;
        foreach (var other in _traffic.Bodies)
        {
            if (other == _body || !other.IsActiveAndEnabled
                || (convoyOnly && !other.CompareTag(Start_Patroling.VipCarTag) && !other.CompareTag(Start_Patroling.SupportCarTag)))
            {
                continue;
            }
            var rel = (other.Transform.Position with { Y = 0f }) - position;
            var along = Vector3.Dot(rel, forward);
            if (along <= 0f || along > Lookahead + _body.HalfSize.Z + other.HalfSize.Z)
            {
                continue;
            }
            if (MathF.Abs(Vector3.Dot(rel, right)) > _body.HalfSize.X + other.HalfSize.X + 0.5f)
            {
                continue;
            }
            // Only what goes our way: crossing and oncoming cars stop for the convoy.
            if (Vector3.Dot(Heading(other.Transform.Forward), forward) < 0.5f)
            {
                continue;
            }
            best = MathF.Min(best, MathF.Max(0f, along - _body.HalfSize.Z - other.HalfSize.Z));
        }
        return best;
    }

    private static Vector3 Heading(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
