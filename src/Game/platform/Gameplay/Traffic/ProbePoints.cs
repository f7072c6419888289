using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// Points on the way a car is about to drive, on the ground, each with its distance ahead of the
/// car's centre. Down a lane the points lie on one line: then only their distances are kept, and
/// a point is worked out when it is looked at (a driver looks at the few abreast of a car).
/// </summary>
internal sealed class ProbePoints
{
    private Vector3[] _points = new Vector3[64];
    private float[] _along = new float[64];
    private bool _line;
    private Vector3 _lineStart;
    private Vector3 _lineDirection;
    private int _worked;

    public int Count { get; private set; }

    /// <summary>Every point (down a line, all of them are worked out now).</summary>
    public ReadOnlySpan<Vector3> Points
    {
        get
        {
            if (_line)
            {
                for (; _worked < Count; _worked++)
                {
                    _points[_worked] = OnLine(_along[_worked]);
                }
            }
            return _points.AsSpan(0, Count);
        }
    }

    public ReadOnlySpan<float> Along => _along.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        _line = false;
        _worked = 0;
    }

    public void Add(Vector3 point, float along)
    {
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

    public Vector3 PointAt(int i) => _line ? (i < _worked ? _points[i] : OnLine(_along[i])) : _points[i];

    private Vector3 OnLine(float d)
    {
        var p = _lineStart + _lineDirection * d;
        return new Vector3(p.X, 0f, p.Z);
    }

    private void Grow()
    {
        if (Count == _points.Length)
        {
            Array.Resize(ref _points, Count * 2);
            Array.Resize(ref _along, Count * 2);
        }
    }
}
