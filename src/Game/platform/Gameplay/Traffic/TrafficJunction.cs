using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// Where lanes meet, run like a signal with one green approach at a time (from the north, east,
/// south or west): only its cars drive in, so cars inside never cut across each other. The green
/// passes on when another approach has cars waiting and the green one has had its
/// <see cref="PhaseSeconds"/> or has nobody left to send; the longest-waiting approach goes next.
/// Cars of the old approach already inside drive out before the new one goes.
/// </summary>
public sealed class TrafficJunction
{
    public const int Approaches = 4;

    public const float PhaseSeconds = 5f;

    /// <summary>
    /// A car let in this long ago that is not crossing yet (held up before the line) no longer
    /// holds the junction; one that is crossing holds it until it is out, however long its way
    /// out is blocked: let go, the next approach's cars drive in across its way, and two cars
    /// turning across each other then wait for each other for good.
    /// </summary>
    public const float HoldSeconds = 15f;

    private readonly Dictionary<CarDriver, (int Approach, float Since)> _inside = new();
    private readonly float[] _lastRequest = new float[Approaches];
    private readonly float[] _waitingSince = new float[Approaches];
    private int _green;
    private float _phaseStart;

    internal TrafficJunction(int id, Vector3 centre, Vector3 halfSize)
    {
        Id = id;
        Centre = centre;
        HalfSize = halfSize;
        Reset();
        _green = id % Approaches;
    }

    public int Id { get; }

    public Vector3 Centre { get; }

    public Vector3 HalfSize { get; }

    public int CarsInside => _inside.Count;

    /// <summary>The approach whose turn it is: 0 north-bound, 1 east-bound, 2 south-bound, 3 west-bound traffic.</summary>
    public int GreenApproach => _green;

    /// <summary>The approach of traffic driving along <paramref name="direction"/>.</summary>
    public static int ApproachOf(Vector3 direction) =>
        MathF.Abs(direction.X) >= MathF.Abs(direction.Z) ? (direction.X >= 0f ? 1 : 3) : (direction.Z >= 0f ? 0 : 2);

    /// <summary>Whether a car coming from <paramref name="approach"/> may drive in now; a refused car is counted as waiting.</summary>
    public bool RequestEntry(CarDriver car, int approach, float time)
    {
        if (_inside.ContainsKey(car))
        {
            return true;
        }
        if (time - _lastRequest[approach] > 1f && _green != approach)
        {
            _waitingSince[approach] = time;
        }
        _lastRequest[approach] = time;
        Expire(time);
        if (_green != approach)
        {
            var greenHasDemand = time - _lastRequest[_green] < 1f || Holds(_green);
            if (time - _phaseStart < PhaseSeconds && greenHasDemand)
            {
                return false;
            }
            // Pass the green to whoever has waited longest.
            var next = approach;
            for (var a = 0; a < Approaches; a++)
            {
                if (a != _green && time - _lastRequest[a] < 1f && _waitingSince[a] < _waitingSince[next])
                {
                    next = a;
                }
            }
            _green = next;
            _phaseStart = time;
            if (next != approach)
            {
                return false;
            }
        }
        foreach (var (other, (a, _)) in _inside)
        {
            if (a != approach && other.Alive)
            {
                return false; // the last cars of the previous approach are still crossing
            }
        }
        _inside[car] = (approach, time);
        return true;
    }

    /// <summary>Count a car inside that is already past the line.</summary>
    public void ForceEnter(CarDriver car, int approach, float time) => _inside[car] = (approach, time);

    public void Leave(CarDriver car) => _inside.Remove(car);

    internal void Reset()
    {
        _inside.Clear();
        Array.Fill(_lastRequest, -100f);
        Array.Fill(_waitingSince, float.MaxValue);
        _phaseStart = 0f;
    }

    private bool Holds(int approach)
    {
        foreach (var (car, (a, _)) in _inside)
        {
            if (a == approach && car.Alive)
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
            if (!car.Alive || !car.IsActiveAndEnabled || (time - since > HoldSeconds && car.Link?.Junction != this))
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
