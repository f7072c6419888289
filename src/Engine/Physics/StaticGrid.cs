namespace Engine;

/// <summary>
/// The colliders that do not move with a body (buildings, posts, parked cars, volumes), filed by
/// their bounds in a grid over the ground. A city holds hundreds of them and they almost never
/// change, so a step or a ray looks only at the cells it crosses instead of sorting them all
/// again. A static collider that moves, changes shape, comes or goes is filed again before the
/// next step or query that could meet it.
/// </summary>
internal sealed class StaticGrid
{
    private const float MinCellSize = 16f;
    private const int MaxCellsPerSide = 256;

    /// <summary>A collider over more cells than this is kept aside and met by every query.</summary>
    private const int OversizeCells = 256;

    private readonly List<Collider> _pending = new();
    private readonly List<Collider> _oversize = new();
    private List<Collider>[] _cells = [];
    private float _originX;
    private float _originZ;
    private float _inverseCell = 1f / MinCellSize;
    private int _nx;
    private int _nz;
    private bool _layoutStale = true;
    private int _filed;
    private int _filedAtLayout;
    private int _stamp;

    /// <summary>Static colliders in the grid now.</summary>
    public int Count => _filed;

    /// <summary>Counts every change of what is filed where; an answer kept from an earlier query holds while it stays.</summary>
    public int Version { get; private set; }

    /// <summary>A static collider came, moved or changed shape: file it (again) before the next use.</summary>
    public void MarkPending(Collider c)
    {
        if (!c.StaticPending)
        {
            c.StaticPending = true;
            _pending.Add(c);
        }
    }

    /// <summary>Take a collider out (it left the world or now moves with a body).</summary>
    public void Remove(Collider c)
    {
        Unfile(c);
    }

    /// <summary>File what is pending; lay the grid out afresh when the statics outgrew it.</summary>
    public void Sync(IReadOnlyList<Collider> all)
    {
        if (_pending.Count > 0)
        {
            foreach (var c in _pending)
            {
                c.StaticPending = false;
                if (c.World is null || c.Moving)
                {
                    continue;
                }
                Unfile(c);
                if (!_layoutStale)
                {
                    File(c);
                }
            }
            _pending.Clear();
        }
        if (!_layoutStale && _filed > 2 * _filedAtLayout + 64)
        {
            _layoutStale = true; // many more than it was laid out for: cells too coarse
        }
        if (_layoutStale)
        {
            Layout(all);
        }
    }

    /// <summary>
    /// The static colliders whose bounds overlap <paramref name="box"/>, each once, in no set
    /// order. <see cref="Sync"/> must have run since the last change.
    /// </summary>
    public void Query(in Aabb box, List<Collider> into)
    {
        var stamp = NextStamp();
        foreach (var c in _oversize)
        {
            if (c.WorldBounds().Overlaps(box))
            {
                into.Add(c);
            }
        }
        if (_nx == 0)
        {
            return;
        }
        var x0 = CellX(box.Min.X);
        var x1 = CellX(box.Max.X);
        var z0 = CellZ(box.Min.Z);
        var z1 = CellZ(box.Max.Z);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = _cells[z * _nx + x];
                if (cell is null)
                {
                    continue;
                }
                foreach (var c in cell)
                {
                    if (c.QueryStamp == stamp)
                    {
                        continue;
                    }
                    c.QueryStamp = stamp;
                    if (c.WorldBounds().Overlaps(box))
                    {
                        into.Add(c);
                    }
                }
            }
        }
    }

    private void Layout(IReadOnlyList<Collider> all)
    {
        Version++;
        foreach (var cell in _cells)
        {
            cell?.Clear();
        }
        foreach (var c in _oversize)
        {
            c.InOversize = false;
        }
        _oversize.Clear();
        _filed = 0;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var c in all)
        {
            c.InGrid = false;
            if (c.Moving)
            {
                continue;
            }
            var b = c.WorldBounds();
            if (!Finite(b))
            {
                continue;
            }
            minX = MathF.Min(minX, b.Min.X);
            minZ = MathF.Min(minZ, b.Min.Z);
            maxX = MathF.Max(maxX, b.Max.X);
            maxZ = MathF.Max(maxZ, b.Max.Z);
        }
        if (minX > maxX)
        {
            minX = minZ = 0f;
            maxX = maxZ = MinCellSize;
        }
        var cellSize = MathF.Max(MinCellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCellsPerSide);
        _inverseCell = 1f / cellSize;
        _originX = minX;
        _originZ = minZ;
        _nx = Math.Clamp((int)MathF.Ceiling((maxX - minX) * _inverseCell) + 1, 1, MaxCellsPerSide + 1);
        _nz = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) * _inverseCell) + 1, 1, MaxCellsPerSide + 1);
        if (_cells.Length < _nx * _nz)
        {
            _cells = new List<Collider>[_nx * _nz];
        }
        _layoutStale = false;
        foreach (var c in all)
        {
            if (!c.Moving)
            {
                File(c);
            }
        }
        _filedAtLayout = _filed;
    }

    private void File(Collider c)
    {
        Version++;
        var b = c.WorldBounds();
        _filed++;
        if (!Finite(b))
        {
            c.InOversize = true;
            _oversize.Add(c);
            return;
        }
        if (b.Min.X < _originX || b.Min.Z < _originZ || b.Max.X > _originX + _nx / _inverseCell || b.Max.Z > _originZ + _nz / _inverseCell)
        {
            // Filed at the border for now (queries clamp the same way); laid out afresh before the next use.
            _layoutStale = true;
        }
        int x0 = CellX(b.Min.X), x1 = CellX(b.Max.X), z0 = CellZ(b.Min.Z), z1 = CellZ(b.Max.Z);
        if ((x1 - x0 + 1) * (z1 - z0 + 1) > OversizeCells)
        {
            c.InOversize = true;
            _oversize.Add(c);
            return;
        }
        c.InGrid = true;
        c.CellX0 = x0;
        c.CellX1 = x1;
        c.CellZ0 = z0;
        c.CellZ1 = z1;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                (_cells[z * _nx + x] ??= new List<Collider>(4)).Add(c);
            }
        }
    }

    private void Unfile(Collider c)
    {
        Version++;
        if (c.InOversize)
        {
            c.InOversize = false;
            _oversize.Remove(c);
            _filed--;
        }
        if (!c.InGrid)
        {
            return;
        }
        c.InGrid = false;
        _filed--;
        for (var z = c.CellZ0; z <= c.CellZ1; z++)
        {
            for (var x = c.CellX0; x <= c.CellX1; x++)
            {
                var cell = _cells[z * _nx + x];
                var i = cell.IndexOf(c);
                cell[i] = cell[^1];
                cell.RemoveAt(cell.Count - 1);
            }
        }
    }

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) * _inverseCell), 0, _nx - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) * _inverseCell), 0, _nz - 1);

    private static bool Finite(in Aabb b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Z) && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Z);

    private int NextStamp()
    {
        if (_stamp == int.MaxValue)
        {
            // Start the count again; nothing may keep an old stamp that a new query could repeat.
            foreach (var cell in _cells)
            {
                if (cell is not null)
                {
                    foreach (var c in cell)
                    {
                        c.QueryStamp = 0;
                    }
                }
            }
            _stamp = 0;
        }
        return ++_stamp;
    }
}
