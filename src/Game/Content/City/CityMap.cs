using System.Numerics;

namespace OrvoWorks.Content.City;

/// <summary>
/// The city as read from its map file: a grid of cells (column 0 is the west edge, row 0 the
/// north edge), the cell size, the named spots, the duty post and whatever the file got wrong.
/// The map's centre is the world's origin; north is +Z and east is +X.
/// </summary>
public sealed class CityMap
{
    private readonly CityCell[] _cells;

    internal CityMap(string name, float cellSize, int width, int height, CityCell[] cells, IReadOnlyList<CitySpot> spots, IReadOnlyList<MapProblem> problems)
    {
        Name = name;
        CellSize = cellSize;
        Width = width;
        Height = height;
        _cells = cells;
        Spots = spots;
        Problems = problems;
        DutyPostCells = FindAll(CellKind.DutyPost);
    }

    public string Name { get; }

    /// <summary>Metres on a side of one cell.</summary>
    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<CitySpot> Spots { get; }

    /// <summary>What the file got wrong; the map is built anyway from what could be read.</summary>
    public IReadOnlyList<MapProblem> Problems { get; }

    /// <summary>The cells of the duty post, in reading order.</summary>
    public IReadOnlyList<(int Column, int Row)> DutyPostCells { get; }

    /// <summary>Size of the map in metres: X east-west, Z north-south.</summary>
    public Vector2 SizeMetres => new(Width * CellSize, Height * CellSize);

    /// <summary>The centre of the duty post's cells, or null when the map has none.</summary>
    public Vector3? DutyPostCentre
    {
        get
        {
            if (DutyPostCells.Count == 0)
            {
                return null;
            }
            var sum = Vector3.Zero;
            foreach (var (c, r) in DutyPostCells)
            {
                sum += CellCentre(c, r);
            }
            return sum / DutyPostCells.Count;
        }
    }

    public bool InBounds(int column, int row) => (uint)column < (uint)Width && (uint)row < (uint)Height;

    /// <summary>The cell at a column and row; outside the map, open ground.</summary>
    public CityCell this[int column, int row] => InBounds(column, row) ? _cells[row * Width + column] : default;

    public CitySpot? FindSpot(string id) => Spots.FirstOrDefault(s => s.Id == id);

    /// <summary>Centre of a cell on the ground (y = 0).</summary>
    public Vector3 CellCentre(int column, int row) =>
        new((column + 0.5f) * CellSize - Width * CellSize / 2f, 0f, Height * CellSize / 2f - (row + 0.5f) * CellSize);

    /// <summary>The cell under a world point (it may lie outside the map).</summary>
    public (int Column, int Row) CellAt(Vector3 world) =>
        ((int)MathF.Floor((world.X + Width * CellSize / 2f) / CellSize), (int)MathF.Floor((Height * CellSize / 2f - world.Z) / CellSize));

    public CityCell CellUnder(Vector3 world)
    {
        var (c, r) = CellAt(world);
        return this[c, r];
    }

    /// <summary>World direction of a lane (unit, on the ground).</summary>
    public static Vector3 DirectionVector(LaneDirection d) => d switch
    {
        LaneDirection.North => Vector3.UnitZ,
        LaneDirection.South => -Vector3.UnitZ,
        LaneDirection.East => Vector3.UnitX,
        LaneDirection.West => -Vector3.UnitX,
        _ => Vector3.Zero,
    };

    /// <summary>Grid step of a lane direction: column and row change.</summary>
    public static (int Dc, int Dr) Step(LaneDirection d) => d switch
    {
        LaneDirection.North => (0, -1),
        LaneDirection.South => (0, 1),
        LaneDirection.East => (1, 0),
        LaneDirection.West => (-1, 0),
        _ => (0, 0),
    };

    public static float HeadingOf(LaneDirection d) => d switch
    {
        LaneDirection.East => 90f,
        LaneDirection.South => 180f,
        LaneDirection.West => 270f,
        _ => 0f,
    };

    public int Count(CellKind kind)
    {
        var n = 0;
        foreach (var c in _cells)
        {
            if (c.Kind == kind)
            {
                n++;
            }
        }
        return n;
    }

    private List<(int, int)> FindAll(CellKind kind)
    {
        var list = new List<(int, int)>();
        for (var r = 0; r < Height; r++)
        {
            for (var c = 0; c < Width; c++)
            {
                if (_cells[r * Width + c].Kind == kind)
                {
                    list.Add((c, r));
                }
            }
        }
        return list;
    }
}
