using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The way to where the rider is to go: a route along the lanes from the HUD's reference (the
/// bike, or the rider on foot) to the way-markers' <see cref="WayMarkerHud.Current"/> target,
/// planned again when the target changes or moves off, or when the rider leaves the route. It
/// lays a row of arrows on the road ahead along the route; the minimap draws the rest of it.
/// </summary>
public sealed class RouteGuide : Component
{
    public static readonly Color RouteColor = Color.FromHex("#2EC4FF");

    public TrafficNetwork? Roads;

    public WayMarkerHud? Markers;

    /// <summary>Height of the ground under a point (the kerb is a step up); flat ground when unset.</summary>
    public Func<Vector3, float>? GroundHeight;

    /// <summary>Farther than this from the route, metres, the rider has left it.</summary>
    public float LeaveDistance = 12f;

    /// <summary>A target that has moved this far from where the route ends gets a new route.</summary>
    public float RetargetDistance = 10f;

    /// <summary>Nearer than this, metres, the way is straight to the target, across whatever lies between.</summary>
    public float DirectDistance = 20f;

    /// <summary>Least seconds between two plans for the same target (a rider far from any road, a car on the move).</summary>
    public float ReplanSeconds = 1f;

    /// <summary>Riding the wrong way along the route this long, seconds, he has turned his back on it.</summary>
    public float AgainstSeconds = 1.5f;

    /// <summary>
    /// Road arrows: how many at most, how far apart and how big, metres: wide enough to show on
    /// both sides of the rider, who hides the middle of his lane from the chase camera.
    /// </summary>
    public int ArrowCount = 12;

    public float ArrowSpacing = 5f;

    public Vector2 ArrowSize = new(3.4f, 2.8f);

    /// <summary>Turn signs: boards at the far side of each turn ahead, how many at most and within how many metres.</summary>
    public int SignCount = 3;

    public float SignReach = 160f;

    private readonly List<Vector3> _points = new();
    private readonly List<float> _along = new();
    private readonly List<Vector3> _ahead = new();
    private readonly List<ShapeRenderer> _arrows = new();
    private readonly List<Turn> _turns = new();
    private readonly List<(SceneObject Root, ShapeRenderer Arrow)> _signs = new();
    private WayMarker? _target;
    private Vector3 _goal;
    private float _planTime = float.NegativeInfinity;
    private int _progress;
    private Vector3 _lastAt;
    private float _againstFor;
    private float _riderAlong;
    private bool _offRoute;

    /// <summary>The marker the route leads to, or null when there is none.</summary>
    public WayMarker? Target => _target;

    /// <summary>The whole route as planned, from where the rider was to the target.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The rest of the route: from the point beside the rider to the target.</summary>
    public IReadOnlyList<Vector3> Ahead => _ahead;

    /// <summary>Metres from the point beside the rider to the target along the route.</summary>
    public float RemainingLength { get; private set; }

    /// <summary>How many routes have been planned (for the tests and the benchmarks).</summary>
    public int Plans { get; private set; }

    /// <summary>Bumped whenever <see cref="Ahead"/> changes, so a drawer can tell.</summary>
    public int Version { get; private set; }

    protected override void LateUpdate() => Refresh();

    /// <summary>Bring the route up to date with the rider and the target, and lay the road arrows.</summary>
    public void Refresh()
    {
        var target = Markers?.Current;
        var origin = Markers?.ReferenceTransform;
        if (target is null || origin is null || !origin.SceneObject.Alive || Roads is null)
        {
            Clear();
            return;
        }
        var at = origin.Position;
        var goal = Ground(target.WorldPoint - target.Offset);
        var now = Time.RealTime;
        var due = now - _planTime >= ReplanSeconds;
        var replan = target != _target || _points.Count == 0 && due
            || due && (Flat(goal - _goal).Length() > RetargetDistance || _offRoute || _againstFor >= AgainstSeconds);
        if (replan)
        {
            Plan(at, origin.Forward, goal);
            _target = target;
            _planTime = now;
        }
        Follow(at);
        WatchWay(at);
        LayArrows();
        PutSigns();
    }

    /// <summary>The turns ahead within reach, nearest first: where each begins along the route and which way it goes.</summary>
    public IEnumerable<(LaneLink Link, float Metres)> TurnsAhead =>
        _turns.Where(t => t.Along > _riderAlong - 2f && t.Along - _riderAlong < SignReach)
            .Take(SignCount)
            .Select(t => (t.Link, MathF.Max(0f, t.Along - _riderAlong)));

    /// <summary>
    /// A board over the far side of each turn ahead, facing the way the rider comes and showing
    /// the way to turn: seen over the traffic and round the rider, who hides the road arrows
    /// of his own lane.
    /// </summary>
    private void PutSigns()
    {
        var shown = 0;
        foreach (var (link, _) in TurnsAhead)
        {
            while (_signs.Count <= shown)
            {
                _signs.Add(CreateSign(_signs.Count));
            }
            var (root, arrow) = _signs[shown++];
            root.SetActive(true);
            var d = link.From.Direction with { Y = 0f };
            d = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
            // Beyond the corner, on the line the rider comes along: where he would go if he did not turn.
            var at = Ground(link.P1) + d * (link.From.Width * 0.8f);
            root.Transform.Position = at + new Vector3(0f, 3.4f, 0f);
            root.Transform.Rotation = MathUtil.LookRotation(d);
            arrow.MainTexture = HudArt.SharedArrows(64)[HudArt.ArrowIndex(link.Turn == TurnKind.Right ? 90f : 270f)];
        }
        for (var i = shown; i < _signs.Count; i++)
        {
            _signs[i].Root.SetActive(false);
        }
    }

    private (SceneObject, ShapeRenderer) CreateSign(int n)
    {
        var root = new SceneObject("Turn Sign " + n, Transform);
        var board = new SceneObject("Board", root.Transform);
        board.Transform.LocalScale = new Vector3(3.2f, 3.2f, 0.08f);
        board.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = Shape.Cube;
            r.Color = Color.FromHex("#0B2F4A");
            r.Unlit = true;
            r.CastShadow = false;
        });
        // A face standing up, toward the rider (the plane faces up with its picture's top ahead).
        var face = new SceneObject("Arrow", root.Transform);
        face.Transform.LocalPosition = new Vector3(0f, 0f, -0.06f);
        face.Transform.LocalRotation = MathUtil.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        face.Transform.LocalScale = new Vector3(2.8f, 1f, 2.8f);
        var arrow = face.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = Shape.Plane;
            r.Color = RouteColor.WithAlpha(0.98f);
            r.Unlit = true;
            r.CastShadow = false;
        });
        return (root, arrow);
    }

    private readonly record struct Turn(LaneLink Link, float Along);

    /// <summary>How long he has been moving against the way the route runs where he is.</summary>
    private void WatchWay(Vector3 at)
    {
        var dt = Time.DeltaTime;
        var moved = Flat(at - _lastAt);
        _lastAt = at;
        if (dt <= 0f || _progress + 1 >= _points.Count || moved.Length() > 20f)
        {
            return;
        }
        var way = Flat(_points[_progress + 1] - _points[_progress]);
        var against = moved.Length() > 1.5f * dt && way.LengthSquared() > 1e-4f
            && Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(way)) < -0.5f;
        _againstFor = against ? _againstFor + dt : 0f;
    }

    private void Clear()
    {
        if (_target is not null || _points.Count > 0)
        {
            _target = null;
            _points.Clear();
            _turns.Clear();
            _along.Clear();
            _ahead.Clear();
            RemainingLength = 0f;
            Version++;
        }
        foreach (var a in _arrows)
        {
            a.SceneObject.SetActive(false);
        }
        foreach (var sign in _signs)
        {
            sign.Root.SetActive(false);
        }
    }

    private void Plan(Vector3 at, Vector3 heading, Vector3 goal)
    {
        _points.Clear();
        _turns.Clear();
        _progress = 0;
        _offRoute = false;
        _againstFor = 0f;
        _goal = goal;
        Plans++;
        if (Flat(goal - at).Length() <= DirectDistance)
        {
            _points.Add(Ground(at));
            _points.Add(goal);
        }
        else
        {
            PlanOnRoads(at, heading, goal);
        }
        _along.Clear();
        for (var i = 0; i < _points.Count; i++)
        {
            _along.Add(i == 0 ? 0f : _along[i - 1] + Flat(_points[i] - _points[i - 1]).Length());
        }
        // Where along the route each turn begins: at the route's point nearest the end of its lane.
        for (var t = 0; t < _turns.Count; t++)
        {
            var start = _turns[t].Link.P0;
            var nearest = Enumerable.Range(0, _points.Count).MinBy(i => Flat(_points[i] - start).LengthSquared());
            _turns[t] = _turns[t] with { Along = _along[nearest] };
        }
    }

    private void PlanOnRoads(Vector3 at, Vector3 heading, Vector3 goal)
    {
        var route = Roads!.Planner.Plan(at, goal, heading);
        if (!route.Found)
        {
            _points.Add(Ground(at));
        }
        foreach (var p in route.Points)
        {
            _points.Add(Ground(p));
        }
        foreach (var link in route.Links)
        {
            if (link.Turn != TurnKind.Straight)
            {
                _turns.Add(new Turn(link, 0f));
            }
        }
        // The target stands off the lane (a bay on the pavement, the post's yard): the last step is to it.
        if (_points.Count == 0 || Flat(_points[^1] - goal).Length() > 1.5f)
        {
            _points.Add(goal);
        }
    }

    /// <summary>Find where along the route the rider is, and whether he has left it.</summary>
    private void Follow(Vector3 at)
    {
        var best = float.MaxValue;
        var bestIndex = _progress;
        var bestPoint = _points[0];
        // A short way back and a longer way on from where he was: the route may pass the same
        // place twice (round a block), and the nearer pass is not always his.
        var from = Math.Max(0, _progress - 2);
        var to = Math.Min(_points.Count - 1, _progress + 24);
        for (var i = from; i < Math.Max(from + 1, to); i++)
        {
            var a = _points[i];
            var b = _points[Math.Min(i + 1, _points.Count - 1)];
            var p = ClosestOnSegment(at, a, b);
            var d = Flat(p - at).Length();
            if (d < best)
            {
                best = d;
                bestIndex = i;
                bestPoint = p;
            }
        }
        _progress = bestIndex;
        _riderAlong = _along[bestIndex] + Flat(bestPoint - _points[bestIndex]).Length();
        _offRoute = best > LeaveDistance;
        _ahead.Clear();
        _ahead.Add(bestPoint);
        for (var i = bestIndex + 1; i < _points.Count; i++)
        {
            _ahead.Add(_points[i]);
        }
        RemainingLength = _along[^1] - _riderAlong;
        Version++;
    }

    /// <summary>
    /// Arrows at fixed places along the route (so they stay on the road as he rides over them),
    /// from a little in front of the rider, fading with distance; none over the last metres,
    /// where the target's own marker stands.
    /// </summary>
    private void LayArrows()
    {
        var shown = 0;
        var next = MathF.Ceiling((_riderAlong + 2.5f) / ArrowSpacing) * ArrowSpacing;
        var end = _along[^1] - 3f;
        for (var i = _progress; i + 1 < _points.Count && shown < ArrowCount && next < end; i++)
        {
            var span = _along[i + 1] - _along[i];
            while (span > 1e-3f && next <= _along[i + 1] && shown < ArrowCount && next < end)
            {
                var a = _points[i];
                var b = _points[i + 1];
                Place(shown, Vector3.Lerp(a, b, (next - _along[i]) / span), Flat(b - a) / span, 1f - 0.65f * shown / Math.Max(1, ArrowCount - 1));
                shown++;
                next += ArrowSpacing;
            }
        }
        for (var i = shown; i < _arrows.Count; i++)
        {
            _arrows[i].SceneObject.SetActive(false);
        }
    }

    private void Place(int index, Vector3 point, Vector3 direction, float strength)
    {
        while (_arrows.Count <= index)
        {
            var o = new SceneObject("Route Arrow " + _arrows.Count, Transform);
            _arrows.Add(o.AddComponent<ShapeRenderer>(r =>
            {
                r.Shape = Shape.Plane;
                r.MainTexture = HudArt.SharedArrows(64)[0];
                r.Unlit = true;
                r.CastShadow = false;
            }));
        }
        var arrow = _arrows[index];
        arrow.SceneObject.SetActive(true);
        arrow.Color = RouteColor.WithAlpha(0.9f * strength);
        var t = arrow.Transform;
        t.Position = point + new Vector3(0f, 0.06f, 0f);
        t.Rotation = MathUtil.LookRotation(direction);
        t.LocalScale = new Vector3(ArrowSize.X, 1f, ArrowSize.Y);
    }

    private Vector3 Ground(Vector3 p) => p with { Y = GroundHeight?.Invoke(p) ?? 0f };

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var len2 = ab.LengthSquared();
        if (len2 < 1e-8f)
        {
            return a;
        }
        var t = Math.Clamp(Vector3.Dot(Flat(p - a), ab) / len2, 0f, 1f);
        return Vector3.Lerp(a, b, t);
    }
}
