using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// Points on the way a car is about to drive, on the ground, each with its distance ahead of the
/// car's centre. Down a lane the points lie on one line: then only their distances are kept, and
/// a point is worked out when it is looked at (a driver looks at the few abreast of a car).
/// </summary>
public sealed class ProbePoints
{
    private Vector3[] _points = new Vector3[64];
    private float[] _along = new float[64];

    // The distances read: the points' own, or down a line a run of distances shared by every
    // look with the same first distance and step (each driver's run starts at half its car's
    // length, so a few runs serve the whole traffic).
    private float[] _distances;
    private readonly List<(int From, int Step, float[] Run, int Length)> _runs = new();
    private bool _line;
    private Vector3 _lineStart;
    private Vector3 _lineDirection;
    private int _worked;

    public ProbePoints() => _distances = _along;

    public int Count { get; private set; }

    /// <summary>Every point (down a line, all of them are worked out now).</summary>
    public ReadOnlySpan<Vector3> Points
    {
        get
        {
            if (_line)
            {
                if (_points.Length < Count)
                {
                    Array.Resize(ref _points, Count);
                }
                for (; _worked < Count; _worked++)
                {
                    _points[_worked] = OnLine(_distances[_worked]);
                }
            }
            return _points.AsSpan(0, Count);
        }
    }

    public ReadOnlySpan<float> Along => _distances.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        _line = false;
        _worked = 0;
        _distances = _along;
    }

    public void Add(Vector3 point, float along)
    {
        OwnDistances();
        Grow();
        _points[Count] = point;
        _along[Count] = along;
        Count++;
    }

    /// <summary>From now on the points are <see cref="AddAlongLine"/> metres from <paramref name="start"/> down <paramref name="direction"/>.</summary>
    public void StartLine(Vector3 start, Vector3 direction)
    {
        _line = true;
        _lineStart = start;
        _lineDirection = direction;
    }

    /// <summary>
    /// Points down the line every <paramref name="step"/> metres from <paramref name="from"/> to
    /// <paramref name="to"/>, each distance the one before plus the step (as a loop adding them one by one).
    /// </summary>
    public void AddAlongLine(float from, float to, float step)
    {
        if (Count == 0 && step > 0f && float.IsFinite(from) && float.IsFinite(to))
        {
            // The same sums every time: kept, and only counted off up to the last distance.
            var (run, length) = Run(from, step, to);
            int lo = 0, hi = length;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (run[mid] <= to)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            _distances = run;
            Count = lo;
            return;
        }
        OwnDistances();
        var count = Count;
        var along = _along;
        for (var d = from; d <= to; d += step)
        {
            if (count == along.Length)
            {
                Count = count;
                Grow();
                along = _along;
            }
            along[count++] = d;
        }
        Count = count;
    }

    /// <summary>The kept run of distances from <paramref name="from"/> by <paramref name="step"/>, summed at least past <paramref name="to"/>.</summary>
    private (float[] Run, int Length) Run(float from, float step, float to)
    {
        var fromBits = BitConverter.SingleToInt32Bits(from);
        var stepBits = BitConverter.SingleToInt32Bits(step);
        var k = 0;
        while (k < _runs.Count && (_runs[k].From != fromBits || _runs[k].Step != stepBits))
        {
            k++;
        }
        if (k == _runs.Count)
        {
            var first = new float[64];
            first[0] = from;
            _runs.Add((fromBits, stepBits, first, 1));
        }
        var (f, s, run, length) = _runs[k];
        if (run[length - 1] <= to)
        {
            var d = run[length - 1];
            while (d <= to)
            {
                d += step;
                if (length == run.Length)
                {
                    Array.Resize(ref run, length * 2);
                }
                run[length++] = d;
            }
            _runs[k] = (f, s, run, length);
        }
        return (run, length);
    }

    /// <summary>Distances written from here on are this look's own.</summary>
    private void OwnDistances()
    {
        if (_distances != _along)
        {
            if (_along.Length < Count)
            {
                Array.Resize(ref _along, Count * 2);
                Array.Resize(ref _points, Count * 2);
            }
            Array.Copy(_distances, _along, Count);
            _distances = _along;
        }
    }

    public Vector3 PointAt(int i) => _line ? (i < _worked ? _points[i] : OnLine(_distances[i])) : _points[i];

    private Vector3 OnLine(float d)
    {
        var p = _lineStart + _lineDirection * d;
        return new Vector3(p.X, 0f, p.Z);
    }

    private void Grow()
    {
        if (Count >= _points.Length || Count >= _along.Length)
        {
            Array.Resize(ref _points, Math.Max(_points.Length, Count * 2));
            Array.Resize(ref _along, Math.Max(_along.Length, Count * 2));
            _distances = _along;
        }
    }
}
