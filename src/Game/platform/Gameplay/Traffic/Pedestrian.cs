using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// A pedestrian of the traffic package: walks round a block on its sidewalk, swinging its legs
/// and arms, steps round the rider or the bike standing right in front of it (waiting while it
/// does), and steps out of the way of the bike riding at it (across the sidewalk, never off it).
/// </summary>
public sealed class Pedestrian : Component
{
    public float Speed = 1.4f;

    /// <summary>Sideways place on the sidewalk, metres from its middle (positive towards the buildings).</summary>
    public float Lateral;

    /// <summary>+1 or -1: which way round the block.</summary>
    public int Heading = 1;

    public Transform? LeftLeg;
    public Transform? RightLeg;
    public Transform? LeftArm;
    public Transform? RightArm;

    // The walker's half length and half width, and how far ahead it looks for the rider or the bike, metres.
    private const float WaitHalfLength = 0.3f;
    private const float WaitHalfWidth = 0.4f;
    private const float WaitLookahead = 2.5f;

    /// <summary>How quickly a walker steps out of the bike's way, metres a second.</summary>
    private const float DodgeSpeed = 2.6f;

    /// <summary>How far from the sidewalk's middle a walker goes, metres: the sidewalk is a cell wide.</summary>
    private const float MaxLateral = 2.1f;

    /// <summary>Seconds a walker waits for whoever stands in his way before he steps round him.</summary>
    private const float WaitPatience = 3f;

    private TrafficSystem? _system;
    private int _walkway = -1;
    private float _s;
    private float _phase;
    private Vector3 _inward;
    private float _waited;

    public bool Waiting { get; private set; }

    /// <summary>Stepping out of the bike's way this frame.</summary>
    public bool Dodging { get; private set; }

    internal void Place(TrafficSystem system, int walkway, float s)
    {
        _system = system;
        _walkway = walkway;
        _s = s;
        Pose(0f);
    }

    protected override void Update()
    {
        if (_system is null || _walkway < 0)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var position = Transform.Position;
        var dodge = _system.DodgeBike(position, _inward);
        Dodging = dodge != Vector3.Zero;
        if (Dodging)
        {
            // Across the sidewalk as far as it goes, and along it for the rest of the way.
            var forward = Transform.Forward;
            var along = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)) * Heading;
            Lateral = Math.Clamp(Lateral + Vector3.Dot(dodge, _inward) * DodgeSpeed * dt, -MaxLateral, MaxLateral);
            _s += Vector3.Dot(dodge, along) * DodgeSpeed * dt;
        }
        // Only the rider or the bike within a few steps can be in the way (most walkers, most frames).
        if (_system.WatchedMayBeAhead(position, WaitHalfLength, WaitHalfWidth, WaitLookahead))
        {
            var forward = Transform.Forward;
            var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
            var right = new Vector3(flat.Z, 0f, -flat.X);
            Waiting = _system.WatchedGap(position, flat, right, WaitHalfLength, WaitHalfWidth, WaitLookahead, out var across) < WaitLookahead;
            _waited = Waiting ? _waited + dt : 0f;
            if (_waited > WaitPatience)
            {
                // Round whoever stands in the way, on the other side of him, as far as the
                // sidewalk goes; walking on once past his side.
                var aside = right * (across > 0f ? -1f : 1f);
                Lateral = Math.Clamp(Lateral + Vector3.Dot(aside, _inward) * DodgeSpeed * 0.5f * dt, -MaxLateral, MaxLateral);
            }
        }
        else
        {
            Waiting = false;
            _waited = 0f;
        }
        var step = Waiting ? 0f : Speed * dt;
        _s += step * Heading;
        Pose(step);
    }

    private void Pose(float step)
    {
        var (point, inward, facing) = _system!.WalkerPose(_walkway, _s, Heading);
        _inward = inward;
        Transform.Position = point + inward * Lateral + new Vector3(0f, 0.15f, 0f);
        Transform.Rotation = facing;
        _phase += step * 3.2f;
        if (!CarBody.Drawn)
        {
            return; // the limbs are only there to be seen
        }
        var swing = step > 0f ? MathF.Sin(_phase) * 28f : 0f;
        SetSwing(LeftLeg, swing);
        SetSwing(RightLeg, -swing);
        SetSwing(LeftArm, -swing * 0.8f);
        SetSwing(RightArm, swing * 0.8f);
    }

    private static void SetSwing(Transform? limb, float degrees)
    {
        if (limb is not null)
        {
            limb.LocalRotation = MathUtil.Euler(degrees, 0f, 0f);
        }
    }
}
