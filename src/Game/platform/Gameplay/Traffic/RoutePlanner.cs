using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>A way along the lanes: its points about a spacing apart and the links it turns through.</summary>
public sealed class LaneRoute
{
    public static readonly LaneRoute None = new(new List<Vector3>(), Array.Empty<LaneLink>());

    public LaneRoute(List<Vector3> points, IReadOnlyList<LaneLink> links)
    {
        Points = points;
        Links = links;
        for (var i = 1; i < points.Count; i++)
        {
            Length += Vector3.Distance(points[i - 1], points[i]);
        }
    }

    public List<Vector3> Points { get; }

    /// <summary>The links from lane to lane, in riding order (straight on, the turns, the U-turns).</summary>
    public IReadOnlyList<LaneLink> Links { get; }

    /// <summary>Metres along the points.</summary>
    public float Length { get; }

    public bool Found => Points.Count > 0;
}

/// <summary>
/// Finds the shortest way along the lanes, the way traffic may drive, from near one point to near
/// another: A* over the lanes, a lane's cost being what it takes to reach its end, guided by the
/// straight distance from that end to the goal (never more than the way by road, so the first
/// way found is the shortest).
/// </summary>
public sealed class RoutePlanner
{
    private readonly TrafficNetwork _network;

    public RoutePlanner(TrafficNetwork network) => _network = network;

    /// <summary>
    /// The way from near <paramref name="from"/> (on the lane <paramref name="heading"/> faces,
    /// when given) to near <paramref name="to"/>, points about <paramref name="spacing"/> metres
    /// apart; <see cref="LaneRoute.None"/> when there is none. It never passes through a lane in
    /// <paramref name="avoid"/>, though it may start or end on one.
    /// </summary>
    public LaneRoute Plan(Vector3 from, Vector3 to, Vector3? heading = null, float spacing = 5f, IReadOnlySet<TrafficLane>? avoid = null)
    {
        if (_network.Nearest(from, heading) is not { } start || _network.Nearest(to) is not { } goal)
        {
            return LaneRoute.None;
        }
        var (startLane, startAlong) = start;
        var (goalLane, goalAlong) = goal;
        var points = new List<Vector3>();
        if (startLane == goalLane && goalAlong >= startAlong)
        {
            AddStraight(points, startLane, startAlong, goalAlong, spacing);
            return new LaneRoute(points, Array.Empty<LaneLink>());
        }
        var goalPoint = goalLane.PointAt(goalAlong);

        var cost = new Dictionary<TrafficLane, float> { [startLane] = startLane.Length - startAlong };
        var via = new Dictionary<TrafficLane, LaneLink>();
        var open = new PriorityQueue<TrafficLane, float>();
        open.Enqueue(startLane, cost[startLane] + Guess(startLane, goalPoint));
        var done = new HashSet<TrafficLane>();
        LaneLink? final = null;
        var finalCost = float.MaxValue;
        while (open.TryDequeue(out var lane, out var estimate))
        {
            // Nothing left in the queue can beat the way already found.
            if (estimate >= finalCost)
            {
                break;
            }
            if (!done.Add(lane))
            {
                continue;
            }
            var c = cost[lane];
            foreach (var link in lane.Links)
            {
                var next = link.To;
                if (next == goalLane && goalAlong >= link.EntryAlong)
                {
                    var total = c + link.Length + (goalAlong - link.EntryAlong);
                    if (total < finalCost)
                    {
                        finalCost = total;
                        final = link;
                    }
                }
                if (next == startLane || avoid?.Contains(next) == true)
                {
                    continue;
                }
                var nc = c + link.Length + (next.Length - link.EntryAlong);
                if (!cost.TryGetValue(next, out var old) || nc < old)
                {
                    cost[next] = nc;
                    via[next] = link;
                    open.Enqueue(next, nc + Guess(next, goalPoint));
                }
            }
        }
        if (final is null)
        {
            return LaneRoute.None;
        }
        var chain = new List<LaneLink>();
        for (var link = final; ; link = via[link.From])
        {
            chain.Add(link);
            if (link.From == startLane)
            {
                break;
            }
        }
        chain.Reverse();
        AddStraight(points, startLane, startAlong, startLane.Length, spacing);
        for (var i = 0; i < chain.Count; i++)
        {
            var link = chain[i];
            var n = Math.Max(2, (int)MathF.Ceiling(link.Length / spacing));
            for (var k = 1; k <= n; k++)
            {
                points.Add(link.PointAt(link.Length * k / n));
            }
            var endAlong = i == chain.Count - 1 ? goalAlong : link.To.Length;
            AddStraight(points, link.To, link.EntryAlong, Math.Max(link.EntryAlong, endAlong), spacing, skipFirst: true);
        }
        return new LaneRoute(points, chain);
    }

    /// <summary>The least the rest of the way can take from the end of <paramref name="lane"/>.</summary>
    private static float Guess(TrafficLane lane, Vector3 goal)
    {
        var d = goal - lane.End;
        d.Y = 0f;
        return d.Length();
    }

    private static void AddStraight(List<Vector3> route, TrafficLane lane, float from, float to, float spacing, bool skipFirst = false)
    {
        var n = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing));
        for (var k = skipFirst ? 1 : 0; k <= n; k++)
        {
            route.Add(lane.PointAt(from + (to - from) * k / n));
        }
    }
}
