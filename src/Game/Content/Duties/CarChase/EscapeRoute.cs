using System.Numerics;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties.CarChase;

/// <summary>
/// A fleeing car's route along the lanes: from a point, for a length, taking at each junction the
/// turn its plan gives next (straight on when that turn is not there) and never driving a lane
/// twice, so it weaves through the blocks instead of going round one.
/// </summary>
public static class EscapeRoute
{
    public static List<Vector3> Build(DutySites sites, Vector3 from, Vector3 facing, float metres, IReadOnlyList<TurnKind> plan, float spacing = 5f)
    {
        var points = new List<Vector3>();
        if (sites.Roads?.Nearest(from, facing) is not { } start)
        {
            return points;
        }
        var lane = start.Lane;
        var along = start.Along;
        var left = metres;
        var junctions = 0;
        var driven = new HashSet<TrafficLane> { lane };
        points.Add(lane.PointAt(along));
        for (var guard = 0; guard < 128 && left > 0f; guard++)
        {
            var run = Math.Min(left, lane.Length - along);
            Add(points, along, along + run, lane.PointAt, spacing);
            left -= run;
            if (left <= 0f)
            {
                break;
            }
            var links = lane.Links.Where(l => l.Turn != TurnKind.UTurn).ToList();
            if (links.Count == 0)
            {
                break;
            }
            LaneLink link;
            if (links.Count == 1)
            {
                link = links[0];
            }
            else
            {
                var wanted = plan.Count > 0 ? plan[junctions++ % plan.Count] : TurnKind.Straight;
                var fresh = links.Where(l => !driven.Contains(l.To)).ToList();
                link = fresh.FirstOrDefault(l => l.Turn == wanted)
                    ?? fresh.FirstOrDefault(l => l.Turn == TurnKind.Straight)
                    ?? fresh.FirstOrDefault()
                    ?? links[0];
            }
            Add(points, 0f, link.Length, link.PointAt, spacing);
            left -= link.Length;
            lane = link.To;
            along = link.EntryAlong;
            driven.Add(lane);
        }
        return points;
    }

    private static void Add(List<Vector3> points, float from, float to, Func<float, Vector3> at, float spacing)
    {
        if (to - from < 0.01f)
        {
            return;
        }
        var n = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing));
        for (var k = 1; k <= n; k++)
        {
            points.Add(at(from + (to - from) * k / n));
        }
    }
}
