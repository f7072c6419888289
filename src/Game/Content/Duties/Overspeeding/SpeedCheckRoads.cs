using System.Numerics;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties.Overspeeding;

/// <summary>The road a speeding car comes up: traced back along the lanes from a point, the way traffic arrives there.</summary>
public static class SpeedCheckRoads
{
    /// <summary>
    /// Points along the lanes that lead to <paramref name="to"/>, about <paramref name="spacing"/>
    /// metres apart, starting about <paramref name="metres"/> metres before it (or where the road
    /// begins) and ending at it: straight on through junctions where the road goes on.
    /// </summary>
    public static List<Vector3> Upstream(DutySites sites, Vector3 to, Vector3 facing, float metres, float spacing = 5f)
    {
        if (sites.Roads is not { } roads || roads.Nearest(to, facing) is not { } hit)
        {
            return [to];
        }
        var incoming = roads.Lanes.SelectMany(l => l.Links).ToLookup(l => l.To);
        // Walked backwards: runs of lanes and the links between them, latest first.
        var lane = hit.Lane;
        var along = hit.Along;
        var left = metres;
        var pieces = new List<(TrafficLane? Lane, float From, float To, LaneLink? Link)>();
        var seen = new HashSet<TrafficLane> { lane };
        for (var guard = 0; guard < 64; guard++)
        {
            var here = along;
            var link = incoming[lane].Where(l => l.EntryAlong <= here && !seen.Contains(l.From))
                .OrderBy(l => l.Turn switch { TurnKind.Straight => 0, TurnKind.Right => 1, TurnKind.Left => 2, _ => 3 })
                .FirstOrDefault();
            var entry = link?.EntryAlong ?? 0f;
            if (along - entry >= left || link is null)
            {
                pieces.Add((lane, Math.Max(entry, along - left), along, null));
                break;
            }
            pieces.Add((lane, entry, along, null));
            left -= along - entry;
            pieces.Add((null, 0f, link.Length, link));
            left -= link.Length;
            lane = link.From;
            along = lane.Length;
            seen.Add(lane);
            if (left <= 0f)
            {
                break;
            }
        }
        pieces.Reverse();
        var points = new List<Vector3>();
        foreach (var (run, from, end, link) in pieces)
        {
            Func<float, Vector3> at = run is not null ? run.PointAt : link!.PointAt;
            var n = Math.Max(1, (int)MathF.Ceiling((end - from) / spacing));
            for (var k = points.Count == 0 ? 0 : 1; k <= n; k++)
            {
                points.Add(at(from + (end - from) * k / n));
            }
        }
        return points;
    }
}
