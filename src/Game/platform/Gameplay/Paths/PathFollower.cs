using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The spline path-follow package's follower: moves its object along a <see cref="WaypointPath"/>
/// at <see cref="Speed"/> metres a second, facing the way it goes. It starts on its own the first
/// time it runs when <see cref="AutoStart"/> is set, or when <see cref="StartFollowing"/> is
/// called; <see cref="Stop"/> halts it where it is. Without a path it does nothing.
/// </summary>
public sealed class PathFollower : Component
{
    public WaypointPath? Path;

    public float Speed = 10f;

    /// <summary>Start following the first time the component runs.</summary>
    public bool AutoStart = true;

    /// <summary>Go round again from the start (or keep circling a closed path) instead of stopping at the end.</summary>
    public bool Loop;

    /// <summary>Turn to face the direction of travel.</summary>
    public bool FaceDirection = true;

    private bool _startedOnce;

    public bool IsFollowing { get; private set; }

    /// <summary>Metres travelled along the path.</summary>
    public float Distance { get; private set; }

    /// <summary>The end of an open path was reached.</summary>
    public bool ReachedEnd { get; private set; }

    public event Action? EndReached;

    /// <summary>Start (or resume) following from where the follower is on the path.</summary>
    public void StartFollowing()
    {
        if (Path is null)
        {
            Log.Warning($"Path follower on '{Name}' has no path to follow.");
            return;
        }
        _startedOnce = true;
        ReachedEnd = false;
        IsFollowing = true;
        if (Distance <= 0f)
        {
            Pose();
        }
    }

    /// <summary>Start again from the first waypoint.</summary>
    public void Restart()
    {
        Distance = 0f;
        StartFollowing();
    }

    public void Stop() => IsFollowing = false;

    protected override void Update()
    {
        if (!_startedOnce && AutoStart && Path is not null)
        {
            StartFollowing();
        }
        if (!IsFollowing || Path is null)
        {
            return;
        }
        var length = Path.Length;
        Distance += Speed * Time.DeltaTime;
        if (Distance >= length && !Path.Closed)
        {
            if (Loop)
            {
                Distance = length > 0f ? Distance % length : 0f;
            }
            else
            {
                Distance = length;
                Pose();
                IsFollowing = false;
                ReachedEnd = true;
                EndReached?.Invoke();
                return;
            }
        }
        Pose();
    }

    private void Pose()
    {
        var path = Path!;
        Transform.Position = path.PointAt(Distance);
        if (FaceDirection)
        {
            Transform.Rotation = MathUtil.LookRotation(path.DirectionAt(Distance));
        }
    }
}
