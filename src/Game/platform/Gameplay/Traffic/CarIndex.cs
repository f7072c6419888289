using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The live cars kept in order of their east-west position, so that a driver asks only about
/// the cars around it instead of every car in town (sixty drivers asking about sixty cars every
/// frame was most of the traffic's cost). A car that moves is put back in its place before the
/// next question; from one question to the next a car moves a little, so that is a step or two.
/// </summary>
internal sealed class CarIndex
{
    private readonly List<CarBody> _moved = new();
    private CarBody[] _cars = new CarBody[64];
    private float[] _x = new float[64];
    private Vector3[] _at = new Vector3[64];
    private int[] _hits = new int[64];
    private int _count;

    public int Count => _count;

    public void Add(CarBody body)
    {
        if (_count == _cars.Length)
        {
            Array.Resize(ref _cars, _count * 2);
            Array.Resize(ref _x, _count * 2);
            Array.Resize(ref _at, _count * 2);
        }
        // At the east end until its first move is taken in.
        _cars[_count] = body;
        _x[_count] = float.MaxValue;
        _at[_count] = new Vector3(float.NaN);
        body.IndexSlot = _count++;
        body.IndexedPosition = new Vector3(float.NaN);
        Moved(body);
    }

    public void Remove(CarBody body)
    {
        var i = body.IndexSlot;
        if (i < 0 || i >= _count || _cars[i] != body)
        {
            return;
        }
        for (var k = i; k < _count - 1; k++)
        {
            _cars[k] = _cars[k + 1];
            _x[k] = _x[k + 1];
            _at[k] = _at[k + 1];
            _cars[k].IndexSlot = k;
        }
        _count--;
        _cars[_count] = null!;
        body.IndexSlot = -1;
        if (body.IndexMoved)
        {
            body.IndexMoved = false;
            _moved.Remove(body);
        }
    }

    /// <summary>The car's transform moved; put it back in its place before the next question.</summary>
    public void Moved(CarBody body)
    {
        if (!body.IndexMoved)
        {
            body.IndexMoved = true;
            _moved.Add(body);
        }
    }

    /// <summary>
    /// Add every car but <paramref name="except"/> whose ground distance from
    /// <paramref name="centre"/> (the same sum as <c>Flat(position - centre).LengthSquared()</c>)
    /// is at most <paramref name="radius2"/>. Until a car moves again, its
    /// <see cref="CarBody.IndexedPosition"/> is where it stands.
    /// </summary>
    public void Near(Vector3 centre, float radius, float radius2, CarBody? except, List<CarBody> into)
    {
        Settle();
        // The east-west band first, a little wider than asked; the distance has the last word.
        var reach = radius + 0.01f;
        var west = centre.X - reach;
        var east = centre.X + reach;
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_x[mid] < west)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        var end = lo;
        while (end < _count && _x[end] <= east)
        {
            end++;
        }
        // Every car of the band is measured and the near ones noted without a branch on the
        // answer, which is a toss-up for most of the band (a jump the processor cannot foresee
        // costs more than the sum).
        if (_hits.Length < _count)
        {
            _hits = new int[_cars.Length];
        }
        var hits = _hits;
        var at = _at;
        var n = 0;
        for (var i = lo; i < end; i++)
        {
            var d = at[i] - centre;
            var inside = new Vector3(d.X, 0f, d.Z).LengthSquared() <= radius2;
            hits[n] = i;
            n += inside ? 1 : 0;
        }
        for (var k = 0; k < n; k++)
        {
            var car = _cars[hits[k]];
            if (car != except)
            {
                into.Add(car);
            }
        }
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
            if (body.IndexSlot < 0)
            {
                continue;
            }
            // Reading the position also asks the transform to tell of the next move.
            var p = body.Transform.Position;
            body.IndexedPosition = p;
            // A car with no place on the map sorts to the east end and is never near anything.
            var x = float.IsNaN(p.X) || float.IsNaN(p.Z) ? float.MaxValue : p.X;
            var i = body.IndexSlot;
            _x[i] = x;
            _at[i] = p;
            while (i > 0 && _x[i - 1] > x)
            {
                Swap(i, i - 1);
                i--;
            }
            while (i < _count - 1 && _x[i + 1] < x)
            {
                Swap(i, i + 1);
                i++;
            }
        }
        _moved.Clear();
    }

    private void Swap(int i, int j)
    {
        (_cars[i], _cars[j]) = (_cars[j], _cars[i]);
        (_x[i], _x[j]) = (_x[j], _x[i]);
        (_at[i], _at[j]) = (_at[j], _at[i]);
        _cars[i].IndexSlot = i;
        _cars[j].IndexSlot = j;
    }
}
