using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The spline path-follow package's path: a smooth curve through its waypoints (the child objects
/// of its object, in order, unless <see cref="Waypoints"/> is filled in). The curve is measured in
/// metres; followers ask for the point and the direction at a distance along it.
/// </summary>
public sealed class WaypointPath : Component
{
    private const int SamplesPerSpan = 10;

    /// <summary>The waypoints in order; when empty the object's children are used.</summary>
    public List<Transform> Waypoints = new();

    /// <summary>The curve runs from the last waypoint back to the first.</summary>
    public bool Closed;

    private readonly List<Vector3> _points = new();
    private readonly List<float> _lengths = new();
    private Vector3[] _builtFrom = [];

    /// <summary>The waypoints the curve goes through.</summary>
    public IReadOnlyList<Transform> Nodes => Waypoints.Count > 0 ? Waypoints : Transform.Children;

    public int Count => Nodes.Count;

    public Transform GetWaypoint(int index) => Nodes[index];

    /// <summary>Length of the curve in metres.</summary>
    public float Length
    {
        get
        {
            Refresh();
            return _lengths.Count == 0 ? 0f : _lengths[^1];
        }
    }

    public Vector3 PointAt(float distance)
    {
        Refresh();
        if (_points.Count == 0)
        {
            return Transform.Position;
        }
        var (i, f) = Locate(distance);
        return i + 1 < _points.Count ? Vector3.Lerp(_points[i], _points[i + 1], f) : _points[i];
    }

    /// <summary>Unit direction of the curve at <paramref name="distance"/>.</summary>
    public Vector3 DirectionAt(float distance)
    {
        Refresh();
        if (_points.Count < 2)
        {
            return Transform.Forward;
        }
        var (i, _) = Locate(distance);
        i = Math.Min(i, _points.Count - 2);
        var d = _points[i + 1] - _points[i];
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Transform.Forward;
    }

    /// <summary>Measure the curve again (after waypoints were moved, added or removed).</summary>
    public void Rebuild()
    {
        _builtFrom = [];
        Refresh();
    }

    private (int Index, float Fraction) Locate(float distance)
    {
        var total = _lengths[^1];
        if (Closed && total > 0f)
        {
            distance %= total;
            if (distance < 0f)
            {
                distance += total;
            }
        }
        distance = Math.Clamp(distance, 0f, total);
        // Binary search over the cumulative lengths.
        int lo = 0, hi = _lengths.Count - 1;
        while (lo < hi - 1)
        {
            var mid = (lo + hi) / 2;
            if (_lengths[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var span = _lengths[hi] - _lengths[lo];
        return (lo, span > 1e-6f ? (distance - _lengths[lo]) / span : 0f);
    }

    private void Refresh()
    {
        var nodes = Nodes;
        var same = nodes.Count == _builtFrom.Length;
        for (var i = 0; same && i < nodes.Count; i++)
        {
            same = nodes[i].Position == _builtFrom[i];
        }
        if (same && _lengths.Count > 0)
        {
            return;
        }
        _builtFrom = nodes.Select(n => n.Position).ToArray();
        _points.Clear();
        _lengths.Clear();
        var p = _builtFrom;
        if (p.Length == 0)
        {
            return;
        }
        if (p.Length == 1)
        {
            _points.Add(p[0]);
            _lengths.Add(0f);
            return;
        }
        var spans = Closed ? p.Length : p.Length - 1;
        for (var s = 0; s < spans; s++)
        {
            var p0 = Node(p, s - 1);
            var p1 = Node(p, s);
            var p2 = Node(p, s + 1);
            var p3 = Node(p, s + 2);
            for (var k = 0; k < SamplesPerSpan; k++)
            {
                _points.Add(CatmullRom(p0, p1, p2, p3, k / (float)SamplesPerSpan));
            }
        }
        _points.Add(Closed ? p[0] : p[^1]);
        _lengths.Add(0f);
        for (var i = 1; i < _points.Count; i++)
        {
            _lengths.Add(_lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]));
        }
    }

    private Vector3 Node(Vector3[] p, int i)
    {
        if (Closed)
        {
            return p[((i % p.Length) + p.Length) % p.Length];
        }
        // Past the ends, extend the first and last spans straight on.
        if (i < 0)
        {
            return p[0] * 2f - p[1];
        }
        if (i >= p.Length)
        {
            return p[^1] * 2f - p[^2];
        }
        return p[i];
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
