using System.Numerics;
using Engine;

namespace OrvoWorks.Content.City;

/// <summary>
/// Hides the low buildings of every block that the main camera cannot see because other
/// buildings stand in between, judged on the map from the camera's cell. The renderer fills
/// every triangle in view, hidden or not, so a street of blocks behind blocks costs as much as
/// what is seen; this keeps only the street fronts in view. Towers stay: they rise over the rest.
/// </summary>
public sealed class CityVisibility : Component
{
    public CityMap? Map;

    /// <summary>Look again when the camera has moved this far, metres.</summary>
    public float RefreshDistance = 3f;

    /// <summary>And at least this often, seconds.</summary>
    public float RefreshInterval = 0.3f;

    /// <summary>Blocks farther than this are left to the camera's own draw distance.</summary>
    public float Reach = 280f;

    private readonly List<Block> _blocks = new();
    private int[] _blockOf = [];
    private Vector3 _last = new(float.MaxValue);
    private float _timer;

    public int Blocks => _blocks.Count;

    public int HiddenBlocks { get; private set; }

    internal void AddBlock(int c, int r, int w, int h, SceneObject low)
    {
        var map = Map!;
        if (_blockOf.Length != map.Width * map.Height)
        {
            _blockOf = Enumerable.Repeat(-1, map.Width * map.Height).ToArray();
        }
        for (var y = r; y < r + h; y++)
        {
            for (var x = c; x < c + w; x++)
            {
                _blockOf[y * map.Width + x] = _blocks.Count;
            }
        }
        _blocks.Add(new Block(c, r, w, h, low));
    }

    protected override void LateUpdate()
    {
        if (EngineRuntime.Current is not { RendersFrames: true })
        {
            return; // nothing is drawn: there is nothing to save the renderer
        }
        var camera = Camera.Main;
        if (camera is null || Map is null)
        {
            return;
        }
        _timer -= Time.UnscaledDeltaTime;
        var eye = camera.Transform.Position;
        if (_timer > 0f && Vector3.Distance(eye, _last) < RefreshDistance)
        {
            return;
        }
        _timer = RefreshInterval;
        _last = eye;
        Refresh(eye);
    }

    /// <summary>Show the blocks seen from <paramref name="eye"/> and hide the rest.</summary>
    public void Refresh(Vector3 eye)
    {
        var map = Map!;
        var (ec, er) = map.CellAt(eye);
        var all = !map.InBounds(ec, er) || map[ec, er].Kind == CellKind.Building;
        // The eye in cell units, from the map's north-west corner.
        var ex = (eye.X + map.Width * map.CellSize / 2f) / map.CellSize;
        var ey = (map.Height * map.CellSize / 2f - eye.Z) / map.CellSize;
        HiddenBlocks = 0;
        for (var i = 0; i < _blocks.Count; i++)
        {
            var b = _blocks[i];
            var visible = all || Visible(i, b, ex, ey);
            if (b.Low.ActiveSelf != visible)
            {
                b.Low.SetActive(visible);
            }
            HiddenBlocks += visible ? 0 : 1;
        }
    }

    private bool Visible(int index, Block b, float ex, float ey)
    {
        var map = Map!;
        // Nearest point of the block, for the distance test.
        var nx = Math.Clamp(ex, b.C, b.C + b.W);
        var ny = Math.Clamp(ey, b.R, b.R + b.H);
        if (MathF.Sqrt((nx - ex) * (nx - ex) + (ny - ey) * (ny - ey)) * map.CellSize > Reach)
        {
            return true;
        }
        // Look at the faces that face the eye, a sample every other cell along each.
        if (ey < b.R && Face(index, ex, ey, b.C, b.C + b.W - 1, b.R, b.R, 0.5f, 0f))
        {
            return true;
        }
        if (ey > b.R + b.H && Face(index, ex, ey, b.C, b.C + b.W - 1, b.R + b.H - 1, b.R + b.H - 1, 0.5f, 1f))
        {
            return true;
        }
        if (ex < b.C && Face(index, ex, ey, b.C, b.C, b.R, b.R + b.H - 1, 0f, 0.5f))
        {
            return true;
        }
        if (ex > b.C + b.W && Face(index, ex, ey, b.C + b.W - 1, b.C + b.W - 1, b.R, b.R + b.H - 1, 1f, 0.5f))
        {
            return true;
        }
        // Inside the block's span on both axes can only mean the eye is on its edge.
        return ex >= b.C && ex <= b.C + b.W && ey >= b.R && ey <= b.R + b.H;
    }

    /// <summary>Whether any sample point on one face of the block (cells c0..c1, r0..r1, at the offsets in the cell) can be seen.</summary>
    private bool Face(int index, float ex, float ey, int c0, int c1, int r0, int r1, float ox, float oy)
    {
        var count = Math.Max(c1 - c0, r1 - r0);
        for (var k = 0; k <= count; k += 2)
        {
            var c = c0 == c1 ? c0 : Math.Min(c0 + k, c1);
            var r = r0 == r1 ? r0 : Math.Min(r0 + k, r1);
            // Both ends of the sample's edge, so a corner glimpsed past another block counts.
            foreach (var t in new[] { 0.05f, 0.95f })
            {
                var tx = c + (c0 == c1 ? ox : t);
                var ty = r + (r0 == r1 ? oy : t);
                if (LineOfSight(index, ex, ey, tx, ty))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Walk the cells from the eye to the target; blocked by a building cell of another block.</summary>
    private bool LineOfSight(int index, float x0, float y0, float x1, float y1)
    {
        var map = Map!;
        int cx = (int)MathF.Floor(x0), cy = (int)MathF.Floor(y0);
        int tx = (int)MathF.Floor(x1), ty = (int)MathF.Floor(y1);
        float dx = x1 - x0, dy = y1 - y0;
        var stepX = Math.Sign(dx);
        var stepY = Math.Sign(dy);
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        var tDeltaY = stepY != 0 ? MathF.Abs(1f / dy) : float.MaxValue;
        var tMaxX = stepX > 0 ? (cx + 1 - x0) * tDeltaX : stepX < 0 ? (x0 - cx) * tDeltaX : float.MaxValue;
        var tMaxY = stepY > 0 ? (cy + 1 - y0) * tDeltaY : stepY < 0 ? (y0 - cy) * tDeltaY : float.MaxValue;
        for (var guard = 0; guard < 4096; guard++)
        {
            if (cx == tx && cy == ty)
            {
                return true;
            }
            if (map.InBounds(cx, cy))
            {
                var owner = _blockOf[cy * map.Width + cx];
                if (owner >= 0 && owner != index)
                {
                    return false;
                }
            }
            if (tMaxX < tMaxY)
            {
                tMaxX += tDeltaX;
                cx += stepX;
            }
            else
            {
                tMaxY += tDeltaY;
                cy += stepY;
            }
            if (MathF.Min(tMaxX, tMaxY) > 1.0001f && (cx != tx || cy != ty))
            {
                return true; // past the target point
            }
        }
        return true;
    }

    private sealed record Block(int C, int R, int W, int H, SceneObject Low);
}
