using System.Numerics;
using OrvoWorks.Content.City;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// Where a convoy starts, drives and stops, worked out from a spot on the sidewalk beside a lane.
/// The VIP car waits on the spot, pulled up on the kerb so that traffic can pass, the support car
/// a car length and a gap ahead of it; the route pulls out onto the lane, follows the roads, and
/// at its end pulls over onto the kerb again, where the support car stops and the VIP car stops
/// just behind it. The end is kept on a straight stretch with plain sidewalk beside it, clear of
/// junctions, so that the stopped convoy blocks nobody.
/// </summary>
public sealed class VipConvoyRoute
{
    /// <summary>Metres from the VIP car's start to the support car's (waypoint 0 to waypoint 1).</summary>
    public const float CarSpacing = 10f;

    /// <summary>Metres of kerb the route runs along beyond the support car before it pulls out.</summary>
    public const float KerbRun = 5f;

    /// <summary>Metres along the road that pulling out onto the lane (or over onto the kerb) takes.</summary>
    public const float PullOut = 12f;

    /// <summary>Metres of kerb the route ends on.</summary>
    public const float KerbEnd = 40f;

    public const float ShortestRoute = 600f;
    public const float LongestRoute = 800f;

    /// <summary>Metres of a stop volume along the road.</summary>
    public const float StopDepth = 4f;

    /// <summary>The support car's stop, metres before the route's end.</summary>
    public const float SupportStopBeforeEnd = 10f;

    /// <summary>Metres between the stopped support car's rear and the stopped VIP car's nose.</summary>
    public const float StoppedGap = 4f;

    private const float JunctionClearance = 6f;

    private VipConvoyRoute(Vector3 start, Vector3 lane, Vector3 direction, Vector3 side, List<Vector3> points)
    {
        Start = start;
        LaneStart = lane;
        Direction = direction;
        Side = side;
        Points = points;
        Distances = Measure(points);
    }

    /// <summary>The VIP car's place: the spot, on the kerb.</summary>
    public Vector3 Start { get; }

    /// <summary>The lane's point abreast of the spot.</summary>
    public Vector3 LaneStart { get; }

    /// <summary>The lane's direction at the start.</summary>
    public Vector3 Direction { get; }

    /// <summary>Across the road from the spot towards the lane and the middle of the street.</summary>
    public Vector3 Side { get; }

    /// <summary>The route's points: [0] the VIP car, [1] the support car, [2] the kerb ahead, then along the roads.</summary>
    public List<Vector3> Points { get; }

    public List<float> Distances { get; }

    public float Length => Distances[^1];

    /// <summary>Where the support car is stopped: the centre of its stop volume and the road's direction there.</summary>
    public (Vector3 Point, Vector3 Direction) SupportStop => At(Length - SupportStopBeforeEnd);

    /// <summary>
    /// The VIP car's stop, placed so that the VIP car, coming up behind the stopped support car,
    /// halts <see cref="StoppedGap"/> metres short of it.
    /// </summary>
    public (Vector3 Point, Vector3 Direction) VipStop(float carLength) => At(Length - SupportStopBeforeEnd - carLength - StoppedGap);

    /// <summary>The route from a duty spot, or null when no road runs by it or no end fits.</summary>
    public static VipConvoyRoute? Plan(DutySites sites, Vector3 spot, Vector3 facing)
    {
        if (sites.Lane(spot, facing) is not { } lane || sites.City.Map is not { } map)
        {
            return null;
        }
        var onLane = lane.Point;
        var direction = Vector3.Normalize(lane.Direction with { Y = 0f });
        var across = (onLane - spot) with { Y = 0f };
        var side = across.LengthSquared() > 1e-4f ? Vector3.Normalize(across) : Left(direction);
        for (var metres = ShortestRoute; metres <= LongestRoute; metres += 10f)
        {
            var road = sites.RoadAhead(onLane, metres, direction);
            var along = Measure(road);
            if (road.Count < 2 || along[^1] < metres - 20f)
            {
                return null; // the road ends before the route is long enough
            }
            if (EndFits(sites, map, road, along))
            {
                return new VipConvoyRoute(spot, onLane, direction, side, Convoy(road, along, spot, direction, map.CellSize));
            }
        }
        return null;
    }

    /// <summary>The point and the direction <paramref name="distance"/> metres along the route.</summary>
    public (Vector3 Point, Vector3 Direction) At(float distance) => At(Points, Distances, distance);

    private static (Vector3 Point, Vector3 Direction) At(List<Vector3> points, List<float> distances, float distance)
    {
        distance = Math.Clamp(distance, 0f, distances[^1]);
        for (var i = 1; i < points.Count; i++)
        {
            if (distances[i] >= distance)
            {
                var span = distances[i] - distances[i - 1];
                var f = span > 1e-5f ? (distance - distances[i - 1]) / span : 0f;
                return (Vector3.Lerp(points[i - 1], points[i], f), Heading(points[i] - points[i - 1]));
            }
        }
        return (points[^1], Heading(points[^1] - points[^2]));
    }

    /// <summary>
    /// The convoy's points: both cars' places and one more straight on along the kerb (so that
    /// the support car's part of the route starts straight too), the lane from where pulling out
    /// ends to where pulling over begins, and the kerb to the end.
    /// </summary>
    private static List<Vector3> Convoy(List<Vector3> road, List<float> along, Vector3 start, Vector3 direction, float kerbOffset)
    {
        var points = new List<Vector3> { start, start + direction * CarSpacing, start + direction * (CarSpacing + KerbRun) };
        var length = along[^1];
        for (var i = 1; i < road.Count; i++)
        {
            if (along[i] >= CarSpacing + KerbRun + PullOut && along[i] <= length - KerbEnd - PullOut)
            {
                points.Add(road[i]);
            }
        }
        for (var d = length - KerbEnd; d <= length + 0.01f; d += 5f)
        {
            var (p, dir) = At(road, along, d);
            points.Add((p - Left(dir) * kerbOffset) with { Y = CityWorld.KerbHeight });
        }
        return points;
    }

    /// <summary>
    /// The route may end here: the last stretch runs straight, keeps out of every junction, and
    /// has plain sidewalk beside it for the convoy to pull over onto.
    /// </summary>
    private static bool EndFits(DutySites sites, CityMap map, List<Vector3> road, List<float> along)
    {
        var length = along[^1];
        var (_, endDir) = At(road, along, length);
        for (var d = length - KerbEnd - PullOut - 10f; d <= length; d += 2f)
        {
            var (p, dir) = At(road, along, d);
            if (Vector3.Dot(dir, endDir) < 0.999f)
            {
                return false;
            }
            foreach (var j in sites.Roads?.Junctions ?? [])
            {
                if (MathF.Abs(p.X - j.Centre.X) <= j.HalfSize.X + JunctionClearance && MathF.Abs(p.Z - j.Centre.Z) <= j.HalfSize.Z + JunctionClearance)
                {
                    return false;
                }
            }
            if (d >= length - KerbEnd - PullOut && map.CellUnder(p - Left(dir) * map.CellSize).Kind != CellKind.Sidewalk)
            {
                return false;
            }
        }
        return true;
    }

    private static List<float> Measure(List<Vector3> points)
    {
        var distances = new List<float>(points.Count) { 0f };
        for (var i = 1; i < points.Count; i++)
        {
            distances.Add(distances[i - 1] + Vector3.Distance(points[i - 1], points[i]));
        }
        return distances;
    }

    /// <summary>Traffic keeps to the right: the kerb is on the right, the street's middle on the left.</summary>
    private static Vector3 Left(Vector3 direction) => Heading(new Vector3(-direction.Z, 0f, direction.X));

    private static Vector3 Heading(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
