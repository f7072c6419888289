using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// Where duties set up in the city: the map's named spots (a duty's layouts are the spots whose
/// id starts with its name), and the roads between them, as points for a waypoint path that runs
/// along real lanes.
/// </summary>
public sealed class DutySites
{
    public DutySites(CityWorld city)
    {
        City = city;
    }

    public CityWorld City { get; }

    public TrafficNetwork? Roads => City.Roads;

    /// <summary>The spots of one duty, by id prefix (e.g. "wrong-parking-"), in id order.</summary>
    public IReadOnlyList<Transform> SpotsOf(string prefix) =>
        City.Spots.Where(s => s.Key.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(s => s.Key, StringComparer.Ordinal).Select(s => s.Value).ToList();

    /// <summary>The point on the nearest lane to <paramref name="near"/>, with the lane's direction.</summary>
    public (Vector3 Point, Vector3 Direction)? Lane(Vector3 near, Vector3? facing = null)
    {
        if (Roads?.Nearest(near, facing) is not { } hit)
        {
            return null;
        }
        return (hit.Lane.PointAt(hit.Along), hit.Lane.Direction);
    }

    /// <summary>
    /// Points along the road from the lane nearest <paramref name="from"/>, about <paramref name="spacing"/>
    /// metres apart, for <paramref name="metres"/> metres: straight on through junctions where the
    /// road goes on, turning where it ends. Empty when there is no lane.
    /// </summary>
    public List<Vector3> RoadAhead(Vector3 from, float metres, Vector3? facing = null, float spacing = 5f)
    {
        var points = new List<Vector3>();
        if (Roads?.Nearest(from, facing) is not { } start)
        {
            return points;
        }
        var lane = start.Lane;
        var along = start.Along;
        var left = metres;
        points.Add(lane.PointAt(along));
        for (var guard = 0; guard < 64 && left > 0f; guard++)
        {
            var run = Math.Min(left, lane.Length - along);
            AddRun(points, along, along + run, lane.PointAt, spacing);
            left -= run;
            if (left <= 0f)
            {
                break;
            }
            var link = lane.Links.FirstOrDefault(l => l.Turn == TurnKind.Straight)
                ?? lane.Links.FirstOrDefault(l => l.Turn == TurnKind.Right)
                ?? lane.Links.FirstOrDefault(l => l.Turn != TurnKind.UTurn);
            if (link is null)
            {
                break;
            }
            AddRun(points, 0f, link.Length, link.PointAt, spacing);
            left -= link.Length;
            lane = link.To;
            along = link.EntryAlong;
        }
        return points;
    }

    /// <summary>Points along the lanes from near <paramref name="from"/> to near <paramref name="to"/>, the way traffic may drive.</summary>
    public List<Vector3> RoadTo(Vector3 from, Vector3 to, Vector3? facing = null, float spacing = 5f) =>
        Roads?.FindRoute(from, to, facing, spacing) ?? new List<Vector3>();

    /// <summary>
    /// A waypoint path under <paramref name="parent"/> through world <paramref name="points"/>,
    /// each waypoint facing the next (the first is where a car starts, facing the way it goes).
    /// </summary>
    public static WaypointPath BuildPath(Transform parent, string name, IReadOnlyList<Vector3> points)
    {
        var o = new SceneObject(name, parent);
        var path = o.AddComponent<WaypointPath>();
        for (var i = 0; i < points.Count; i++)
        {
            var node = new SceneObject("Waypoint " + i, o.Transform);
            node.Transform.Position = points[i];
            var ahead = i + 1 < points.Count ? points[i + 1] - points[i] : i > 0 ? points[i] - points[i - 1] : Vector3.UnitZ;
            ahead.Y = 0f;
            if (ahead.LengthSquared() > 1e-6f)
            {
                node.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(ahead));
            }
            path.Waypoints.Add(node.Transform);
        }
        return path;
    }

    private static void AddRun(List<Vector3> points, float from, float to, Func<float, Vector3> at, float spacing)
    {
        var n = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing));
        for (var k = 1; k <= n; k++)
        {
            points.Add(at(from + (to - from) * k / n));
        }
    }
}
