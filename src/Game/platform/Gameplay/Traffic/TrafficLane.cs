using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>A straight run of one lane, driven from <see cref="Start"/> to <see cref="End"/>.</summary>
public sealed class TrafficLane
{
    private readonly List<LaneLink> _links = new();

    internal TrafficLane(int id, Vector3 start, Vector3 end, float width)
    {
        Id = id;
        Start = start;
        End = end;
        Width = width;
        var d = end - start;
        Length = d.Length();
        Direction = Length > 1e-5f ? d / Length : Vector3.UnitZ;
    }

    public int Id { get; }

    public Vector3 Start { get; }

    public Vector3 End { get; }

    public Vector3 Direction { get; }

    /// <summary>The rotation that faces down the lane (every car on it, every frame: worked out once).</summary>
    public Quaternion Heading => _heading ??= Engine.MathUtil.LookRotation(Direction);

    private Quaternion? _heading;

    public float Length { get; }

    public float Width { get; }

    /// <summary>The junction the lane runs into, or null for a bend or a dead end.</summary>
    public TrafficJunction? EndJunction { get; internal set; }

    /// <summary>Where a car may go from the end of this lane; empty at a dead end.</summary>
    public IReadOnlyList<LaneLink> Links => _links;

    /// <summary>The junction approach of its traffic (see <see cref="TrafficJunction.ApproachOf"/>).</summary>
    public int Approach => TrafficJunction.ApproachOf(Direction);

    public Vector3 PointAt(float along) => Start + Direction * Math.Clamp(along, 0f, Length);

    /// <summary>How far along the lane the point's projection lies, and how far off the lane's line it is.</summary>
    public (float Along, float Offset) Project(Vector3 p)
    {
        var rel = p - Start;
        rel.Y = 0f;
        var along = Vector3.Dot(rel, Direction);
        var clamped = Math.Clamp(along, 0f, Length);
        var off = rel - Direction * clamped;
        return (clamped, off.Length());
    }

    internal void AddLink(LaneLink link) => _links.Add(link);

    public override string ToString() => $"lane {Id}";
}
