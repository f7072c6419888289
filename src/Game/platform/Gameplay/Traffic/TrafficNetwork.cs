using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The roads as traffic sees them: lanes, the links between them through junctions and bends,
/// and the walkways pedestrians go round. Built once from the city; its <see cref="Planner"/>
/// finds routes along the lanes (for the scripted rider, the bots and the rider's route guide).
/// </summary>
public sealed class TrafficNetwork
{
    private readonly List<TrafficLane> _lanes = new();
    private readonly List<TrafficJunction> _junctions = new();
    private readonly List<Vector3[]> _walkways = new();
    private RoutePlanner? _planner;

    public IReadOnlyList<TrafficLane> Lanes => _lanes;

    public IReadOnlyList<TrafficJunction> Junctions => _junctions;

    /// <summary>Closed loops of points along the sidewalks.</summary>
    public IReadOnlyList<Vector3[]> Walkways => _walkways;

    public TrafficLane AddLane(Vector3 start, Vector3 end, float width)
    {
        var lane = new TrafficLane(_lanes.Count, start, end, width);
        _lanes.Add(lane);
        return lane;
    }

    public TrafficJunction AddJunction(Vector3 centre, Vector3 halfSize)
    {
        var j = new TrafficJunction(_junctions.Count, centre, halfSize);
        _junctions.Add(j);
        return j;
    }

    /// <summary>
    /// Let cars go from the end of <paramref name="from"/> onto <paramref name="to"/>, joining it
    /// <paramref name="entryAlong"/> metres from its start, through a junction or round a bend.
    /// </summary>
    public LaneLink Connect(TrafficLane from, TrafficLane to, TrafficJunction? via = null, float entryAlong = 0f, Vector3? corner = null)
    {
        var link = new LaneLink(from, to, via, entryAlong, corner);
        from.AddLink(link);
        if (via is not null)
        {
            from.EndJunction = via;
        }
        return link;
    }

    public void AddWalkway(IReadOnlyList<Vector3> loop)
    {
        if (loop.Count >= 2)
        {
            _walkways.Add(loop.ToArray());
        }
    }

    /// <summary>Forget which cars are inside the junctions (a fresh set of traffic).</summary>
    public void ResetJunctions()
    {
        foreach (var j in _junctions)
        {
            j.Reset();
        }
    }

    /// <summary>
    /// The lane nearest to <paramref name="point"/>; with a heading, lanes that run against it
    /// count as further away, so a rider is put on the lane he faces.
    /// </summary>
    public (TrafficLane Lane, float Along)? Nearest(Vector3 point, Vector3? heading = null)
    {
        TrafficLane? best = null;
        var bestAlong = 0f;
        var bestScore = float.MaxValue;
        foreach (var lane in _lanes)
        {
            var (along, offset) = lane.Project(point);
            var score = offset;
            if (heading is { } h && h.LengthSquared() > 1e-6f)
            {
                var agree = Vector3.Dot(Vector3.Normalize(new Vector3(h.X, 0f, h.Z)), lane.Direction);
                score += (1f - agree) * 6f;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = lane;
                bestAlong = along;
            }
        }
        return best is null ? null : (best, bestAlong);
    }

    /// <summary>
    /// Points along the lanes from near <paramref name="from"/> to near <paramref name="to"/>, about
    /// <paramref name="spacing"/> metres apart, the way traffic may drive; empty when there is no way.
    /// The route never passes through a lane in <paramref name="avoid"/>, though it may still start
    /// or end on one (the rider is already there, or has to get there).
    /// </summary>
    public List<Vector3> FindRoute(Vector3 from, Vector3 to, Vector3? heading = null, float spacing = 5f, IReadOnlySet<TrafficLane>? avoid = null) =>
        Planner.Plan(from, to, heading, spacing, avoid).Points;

    /// <summary>Where routes along these lanes are worked out.</summary>
    public RoutePlanner Planner => _planner ??= new RoutePlanner(this);
}
