using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// Where lanes meet, run like a signal: one axis (east-west or north-south) has the green and
/// only its cars may drive in; the turn passes to the other axis when that one has cars waiting
/// and the green axis has had its <see cref="PhaseSeconds"/> or has nobody left to send. Cars of
/// the old axis already inside drive out before the new axis goes.
/// </summary>
public sealed class TrafficJunction
{
    public const float PhaseSeconds = 7f;

    /// <summary>A car still inside after this long no longer holds the junction (it is stuck or gone).</summary>
    public const float HoldSeconds = 15f;

    private readonly Dictionary<CarDriver, (int Axis, float Since)> _inside = new();
    private readonly float[] _lastRequest = [-100f, -100f];
    private int _green;
    private float _phaseStart;

    internal TrafficJunction(int id, Vector3 centre, Vector3 halfSize)
    {
        Id = id;
        Centre = centre;
        HalfSize = halfSize;
        _green = id % 2;
    }

    public int Id { get; }

    public Vector3 Centre { get; }

    public Vector3 HalfSize { get; }

    public int CarsInside => _inside.Count;

    /// <summary>The axis whose turn it is (0 east-west, 1 north-south).</summary>
    public int GreenAxis => _green;

    /// <summary>Whether a car coming along <paramref name="axis"/> may drive in now; a refused car is counted as waiting.</summary>
    public bool RequestEntry(CarDriver car, int axis, float time)
    {
        if (_inside.ContainsKey(car))
        {
            return true;
        }
        _lastRequest[axis] = time;
        Expire(time);
        var other = 1 - axis;
        if (_green != axis)
        {
            var greenHasDemand = time - _lastRequest[_green] < 1f || Holds(_green);
            if (time - _phaseStart < PhaseSeconds && greenHasDemand)
            {
                return false;
            }
            _green = axis;
            _phaseStart = time;
        }
        if (Holds(other))
        {
            return false; // the last cars of the other axis are still crossing
        }
        _inside[car] = (axis, time);
        return true;
    }

    /// <summary>Count a car inside that is already past the line.</summary>
    public void ForceEnter(CarDriver car, int axis, float time) => _inside[car] = (axis, time);

    public void Leave(CarDriver car) => _inside.Remove(car);

    internal void Reset()
    {
        _inside.Clear();
        _lastRequest[0] = _lastRequest[1] = -100f;
        _phaseStart = 0f;
    }

    private bool Holds(int axis)
    {
        foreach (var (car, (a, _)) in _inside)
        {
            if (a == axis && car.Alive)
            {
                return true;
            }
        }
        return false;
    }

    private void Expire(float time)
    {
        List<CarDriver>? gone = null;
        foreach (var (car, (_, since)) in _inside)
        {
            if (!car.Alive || !car.IsActiveAndEnabled || time - since > HoldSeconds)
            {
                (gone ??= new()).Add(car);
            }
        }
        if (gone is not null)
        {
            foreach (var car in gone)
            {
                _inside.Remove(car);
            }
        }
    }
}
