namespace OrvoWorks.Content.City;

/// <summary>What stands on one cell of the city map.</summary>
public enum CellKind
{
    Open,
    Lane,
    Junction,
    Sidewalk,
    Building,
    Park,
    Tree,
    Lamp,
    Parking,
    DutyPost,
}

/// <summary>The way traffic drives on a lane cell; north is the top of the map (+Z in the world).</summary>
public enum LaneDirection
{
    None,
    North,
    East,
    South,
    West,
}

/// <summary>One cell: its kind and, on a lane, the way traffic drives.</summary>
public readonly record struct CityCell(CellKind Kind, LaneDirection Direction = LaneDirection.None)
{
    public bool IsRoad => Kind is CellKind.Lane or CellKind.Junction;

    /// <summary>Raised a kerb above the road: everything that is not road or open ground.</summary>
    public bool IsRaised => Kind is not (CellKind.Lane or CellKind.Junction or CellKind.Open);
}
