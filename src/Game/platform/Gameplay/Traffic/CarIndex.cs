using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The live cars filed by the square of ground they stand on, so that a driver asks only about
/// the cars round the way it is about to drive instead of every car in town (sixty drivers asking
/// about sixty cars every frame was most of the traffic's cost). A car that moves is filed again
/// before the next question; from one question to the next a car mostly stays in its square.
/// </summary>
internal sealed class CarIndex
{
    /// <summary>Metres a side of a square: about the length of a driver's way ahead at speed.</summary>
    private const float CellSize = 16f;

    /// <summary>Squares a side of the filed ground, centred on the world's origin (2 km a side: the city and far round it).</summary>
    private const int Side = 128;

    private const int None = -1;

    /// <summary>The square of a car that stands beyond the filed ground: every question looks at those.</summary>
    private const int Beyond = -2;

    private readonly int[] _head = new int[Side * Side];
    private readonly List<CarBody> _moved = new();
    private readonly List<int> _free = new();
    private readonly List<int> _beyond = new();
    private CarBody?[] _cars = new CarBody?[64];
    private float[] _x = new float[64];
    private float[] _z = new float[64];
    // Of each car's half size: |h.Z - h.X| (how far its middle line runs from its centre) and h.X.
    private float[] _spread = new float[64];
    private float[] _halfX = new float[64];
    private int[] _next = new int[64];
    private int[] _cell = new int[64];
    private int _slots;
    private float _reach;
    private int _reachFrame = -1;

    public CarIndex() => Array.Fill(_head, None);

    public void Add(CarBody body)
    {
        if (body.IndexSlot >= 0)
        {
            return;
        }
        int slot;
        if (_free.Count > 0)
        {
            slot = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            if (_slots == _cars.Length)
            {
                var size = _slots * 2;
                Array.Resize(ref _cars, size);
                Array.Resize(ref _x, size);
                Array.Resize(ref _z, size);
                Array.Resize(ref _spread, size);
                Array.Resize(ref _halfX, size);
                Array.Resize(ref _next, size);
                Array.Resize(ref _cell, size);
            }
            slot = _slots++;
        }
        _cars[slot] = body;
        TakeSize(slot, body);
        _cell[slot] = None; // in no square until its first move is taken in
        body.IndexSlot = slot;
        body.IndexedPosition = new Vector3(float.NaN);
        _reachFrame = -1;
        Moved(body);
    }

    public void Remove(CarBody body)
    {
        var slot = body.IndexSlot;
        if (slot < 0 || slot >= _slots || _cars[slot] != body)
        {
            return;
        }
        Unfile(slot);
        _cars[slot] = null;
        _free.Add(slot);
        body.IndexSlot = -1;
        if (body.IndexMoved)
        {
            body.IndexMoved = false;
            _moved.Remove(body);
        }
    }

    /// <summary>The car's transform moved; file it again before the next question.</summary>
    public void Moved(CarBody body)
    {
        if (!body.IndexMoved)
        {
            body.IndexMoved = true;
            _moved.Add(body);
        }
    }

    /// <summary>
    /// The most any car's middle line and half width reach from its centre on the ground
    /// (<c>|h.Z - h.X| + h.X</c> of its half size), looked at again each frame: how far beyond a
    /// place a car can stand and still reach it. The cars' sizes are taken in again then too.
    /// </summary>
    public float CarReach
    {
        get
        {
            if (_reachFrame != Time.FrameCount)
            {
                _reachFrame = Time.FrameCount;
                var reach = 0f;
                for (var i = 0; i < _slots; i++)
                {
                    if (_cars[i] is { } body)
                    {
                        TakeSize(i, body);
                        reach = MathF.Max(reach, _spread[i] + _halfX[i]);
                    }
                }
                _reach = reach;
            }
            return _reach;
        }
    }

    /// <summary>
    /// Add to <paramref name="into"/> every car but <paramref name="self"/> that stands in the
    /// ground rectangle from <paramref name="min"/> to <paramref name="max"/> (x, z; edges
    /// included), within <c>sqrt(reach2)</c> of <paramref name="position"/> on the ground, and
    /// whose middle line, widened by its half width, <paramref name="halfWidth"/> and a margin,
    /// comes near the box from <paramref name="boxMin"/> to <paramref name="boxMax"/>: the cars
    /// that may stand on a driver's way ahead. Each car once, in the order of its square. Until
    /// a car moves again, its <see cref="CarBody.IndexedPosition"/> is where it stands.
    /// </summary>
    public void OnTheWay(CarBody? self, Vector3 position, float reach2, float halfWidth,
        Vector2 boxMin, Vector2 boxMax, Vector2 min, Vector2 max, List<CarBody> into)
    {
        Settle();
        if (!(min.X <= max.X && min.Y <= max.Y))
        {
            return; // an empty rectangle, or not a number somewhere
        }
        var q = new Question(self?.IndexSlot ?? None, position, reach2, halfWidth, boxMin, boxMax, min, max);
        for (var i = 0; i < _beyond.Count; i++)
        {
            Take(_beyond[i], q, into);
        }
        var x0 = CellOf(min.X);
        var x1 = CellOf(max.X);
        var z0 = CellOf(min.Y);
        var z1 = CellOf(max.Y);
        if (x1 < 0 || z1 < 0 || x0 >= Side || z0 >= Side)
        {
            return;
        }
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Side - 1);
        z1 = Math.Min(z1, Side - 1);
        var head = _head;
        var next = _next;
        for (var cz = z0; cz <= z1; cz++)
        {
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var slot = head[Square(cx, cz)]; slot != None; slot = next[slot])
                {
                    Take(slot, q, into);
                }
            }
        }
    }

    private readonly record struct Question(int Self, Vector3 Position, float Reach2, float HalfWidth,
        Vector2 BoxMin, Vector2 BoxMax, Vector2 Min, Vector2 Max);

    private void Take(int slot, in Question q, List<CarBody> into)
    {
        var x = _x[slot];
        var z = _z[slot];
        if (!(x >= q.Min.X && x <= q.Max.X && z >= q.Min.Y && z <= q.Max.Y) || slot == q.Self)
        {
            return;
        }
        var dx = x - q.Position.X;
        var dz = z - q.Position.Z;
        if (!(dx * dx + dz * dz <= q.Reach2))
        {
            return;
        }
        // The car's middle line lies within |h.Z - h.X| of its centre: far from every point of
        // the box, it cannot be in the way (the margin keeps rounding out of the answer).
        var radius = _spread[slot] + q.HalfWidth + _halfX[slot] + 0.25f + 0.05f;
        if (x + radius < q.BoxMin.X || x - radius > q.BoxMax.X || z + radius < q.BoxMin.Y || z - radius > q.BoxMax.Y)
        {
            return;
        }
        into.Add(_cars[slot]!);
    }

    private void TakeSize(int slot, CarBody body)
    {
        var h = body.HalfSize;
        _spread[slot] = MathF.Abs(h.Z - h.X);
        _halfX[slot] = h.X;
    }

    private void Settle()
    {
        if (_moved.Count == 0)
        {
            return;
        }
        foreach (var body in _moved)
        {
            body.IndexMoved = false;
            var slot = body.IndexSlot;
            if (slot < 0)
            {
                continue;
            }
            // Reading the position also asks the transform to tell of the next move.
            var p = body.Transform.Position;
            body.IndexedPosition = p;
            TakeSize(slot, body);
            _x[slot] = p.X;
            _z[slot] = p.Z;
            int cell;
            if (float.IsNaN(p.X) || float.IsNaN(p.Z))
            {
                cell = None; // a car with no place on the map is near nothing
            }
            else
            {
                var cx = CellOf(p.X);
                var cz = CellOf(p.Z);
                cell = cx >= 0 && cz >= 0 && cx < Side && cz < Side ? Square(cx, cz) : Beyond;
            }
            if (cell != _cell[slot])
            {
                Unfile(slot);
                File(slot, cell);
            }
        }
        _moved.Clear();
    }

    private void File(int slot, int cell)
    {
        _cell[slot] = cell;
        if (cell == Beyond)
        {
            _beyond.Add(slot);
        }
        else if (cell != None)
        {
            _next[slot] = _head[cell];
            _head[cell] = slot;
        }
    }

    private void Unfile(int slot)
    {
        var cell = _cell[slot];
        _cell[slot] = None;
        if (cell == Beyond)
        {
            _beyond.Remove(slot);
            return;
        }
        if (cell == None)
        {
            return;
        }
        if (_head[cell] == slot)
        {
            _head[cell] = _next[slot];
            return;
        }
        for (var s = _head[cell]; s != None; s = _next[s])
        {
            if (_next[s] == slot)
            {
                _next[s] = _next[slot];
                return;
            }
        }
    }

    /// <summary>
    /// Where a square's list starts: the squares are laid out in blocks of 4 x 4, so that the few
    /// squares round one driver's way mostly share a cache line.
    /// </summary>
    private static int Square(int cx, int cz) => ((cz >> 2) * (Side >> 2) + (cx >> 2)) * 16 + ((cz & 3) << 2) + (cx & 3);

    /// <summary>
    /// The column (or row) of a coordinate on the filed ground; rounding down keeps the order of
    /// places, so a rectangle's squares hold all it holds. Far out it is clamped, still in order.
    /// </summary>
    private static int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize) + Side / 2, -1f, Side);
}
