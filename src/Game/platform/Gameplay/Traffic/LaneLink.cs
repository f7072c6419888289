using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

public enum TurnKind
{
    Straight,
    Left,
    Right,
    UTurn,
}

/// <summary>
/// The curve from the end of one lane to a point on the next: a quadratic curve through the
/// corner where the two lanes' lines meet, driven through a junction or round a bend.
/// </summary>
public sealed class LaneLink
{
    private const int Samples = 12;
    private readonly float[] _lengths = new float[Samples + 1];

    internal LaneLink(TrafficLane from, TrafficLane to, TrafficJunction? junction, float entryAlong, Vector3? corner)
    {
        From = from;
        To = to;
        Junction = junction;
        EntryAlong = Math.Clamp(entryAlong, 0f, to.Length);
        P0 = from.End;
        P2 = to.PointAt(EntryAlong);
        P1 = corner ?? Corner(P0, from.Direction, P2, to.Direction);
        var dot = Vector3.Dot(from.Direction, to.Direction);
        var cross = from.Direction.Z * to.Direction.X - from.Direction.X * to.Direction.Z;
        Turn = dot > 0.7f ? TurnKind.Straight : dot < -0.7f ? TurnKind.UTurn : cross > 0f ? TurnKind.Right : TurnKind.Left;
        var prev = P0;
        for (var i = 1; i <= Samples; i++)
        {
            var p = Point(i / (float)Samples);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        Length = _lengths[Samples];
    }

    public TrafficLane From { get; }

    public TrafficLane To { get; }

    /// <summary>The junction the curve crosses, or null round a bend.</summary>
    public TrafficJunction? Junction { get; }

    /// <summary>Where on <see cref="To"/> the curve joins it.</summary>
    public float EntryAlong { get; }

    public Vector3 P0 { get; }

    public Vector3 P1 { get; }

    public Vector3 P2 { get; }

    public float Length { get; }

    public TurnKind Turn { get; }

    /// <summary>The point <paramref name="distance"/> metres along the curve.</summary>
    public Vector3 PointAt(float distance) => Point(ParameterAt(distance));

    /// <summary>Unit direction of travel at <paramref name="distance"/> metres along the curve.</summary>
    public Vector3 TangentAt(float distance)
    {
        var t = ParameterAt(distance);
        var d = 2f * (1f - t) * (P1 - P0) + 2f * t * (P2 - P1);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : To.Direction;
    }

    private float ParameterAt(float distance)
    {
        if (distance <= 0f)
        {
            return 0f;
        }
        if (distance >= Length)
        {
            return 1f;
        }
        for (var i = 1; i <= Samples; i++)
        {
            if (distance <= _lengths[i])
            {
                var span = _lengths[i] - _lengths[i - 1];
                var f = span > 1e-6f ? (distance - _lengths[i - 1]) / span : 0f;
                return (i - 1 + f) / Samples;
            }
        }
        return 1f;
    }

    private Vector3 Point(float t)
    {
        var u = 1f - t;
        return u * u * P0 + 2f * u * t * P1 + t * t * P2;
    }

    /// <summary>Where the line out of the first lane meets the line into the second; the midpoint when they run parallel.</summary>
    private static Vector3 Corner(Vector3 a, Vector3 da, Vector3 b, Vector3 db)
    {
        var denom = da.X * db.Z - da.Z * db.X;
        if (MathF.Abs(denom) < 1e-4f)
        {
            return (a + b) / 2f;
        }
        var rel = b - a;
        var t = (rel.X * db.Z - rel.Z * db.X) / denom;
        return a + da * t;
    }
}
