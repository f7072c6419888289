using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// What every car of the traffic package carries on its root: its size, its four wheel objects
/// (each turns about its own X axis to roll), and its brake lights. Traffic keeps its distance
/// from every live car body, moving or parked, driven or not.
/// </summary>
public sealed class CarBody : Component
{
    /// <summary>Half the car's width, height and length, in metres.</summary>
    public Vector3 HalfSize = new(0.9f, 0.75f, 2.2f);

    public float WheelRadius = 0.34f;

    public SceneObject? FrontRightWheel;
    public SceneObject? FrontLeftWheel;
    public SceneObject? RearRightWheel;
    public SceneObject? RearLeftWheel;

    /// <summary>The rear lamps, lit brighter while braking.</summary>
    public ShapeRenderer? BrakeLights;

    public Color BrakeLightsOff = Color.FromHex("#7A1010");
    public Color BrakeLightsOn = Color.FromHex("#FF2A1E");

    private TrafficSystem? _system;
    private Action<Transform>? _onMoved;
    private bool _partsKnown;
    private CarDriver? _driver;
    private PathFollower? _follower;

    /// <summary>Whether frames are drawn: turning wheels nobody sees is left out headless.</summary>
    internal static bool Drawn => EngineRuntime.Current is { RendersFrames: true };

    /// <summary>Place in the traffic system's index of cars, or -1.</summary>
    internal int IndexSlot = -1;

    /// <summary>World position when the car index last took the car in (current until it moves again).</summary>
    internal Vector3 IndexedPosition;

    /// <summary>Moved since the car index last took it in.</summary>
    internal bool IndexMoved;

    // The unit ground heading for the rotation it was worked out for: every driver behind the car
    // asks for it, and the car keeps its heading down a lane.
    private Quaternion _headingOf;
    private Vector3 _flatHeading;
    private bool _headingKnown;

    /// <summary>Which way the car faces on the ground, as a unit vector (straight north when it faces up or down).</summary>
    internal Vector3 FlatHeading()
    {
        var rotation = Transform.Rotation;
        if (!_headingKnown || !Bits.Same(rotation, _headingOf))
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var flat = new Vector3(forward.X, 0f, forward.Z);
            _flatHeading = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            _headingOf = rotation;
            _headingKnown = true;
        }
        return _flatHeading;
    }

    /// <summary>The car's traffic driver, if it has one (looked up once: a car keeps its parts).</summary>
    internal CarDriver? Driver
    {
        get
        {
            KnowParts();
            return _driver;
        }
    }

    /// <summary>The car's path follower, if it has one.</summary>
    internal PathFollower? Follower
    {
        get
        {
            KnowParts();
            return _follower;
        }
    }

    private void KnowParts()
    {
        if (!_partsKnown)
        {
            _driver = GetComponent<CarDriver>();
            _follower = GetComponent<PathFollower>();
            _partsKnown = true;
        }
    }

    public IEnumerable<SceneObject> Wheels
    {
        get
        {
            foreach (var w in new[] { FrontRightWheel, FrontLeftWheel, RearRightWheel, RearLeftWheel })
            {
                if (w is not null)
                {
                    yield return w;
                }
            }
        }
    }

    public void SetBraking(bool braking)
    {
        if (BrakeLights is not null)
        {
            BrakeLights.Color = braking ? BrakeLightsOn : BrakeLightsOff;
        }
    }

    /// <summary>Turn the wheels as if the car had rolled <paramref name="metres"/>.</summary>
    public void RollWheels(float metres)
    {
        if (metres == 0f || !Drawn)
        {
            return;
        }
        var degrees = metres / Math.Max(0.05f, WheelRadius) * MathUtil.Rad2Deg;
        // Every car rolls every frame: no enumerator, and one turn for all four wheels.
        var turn = MathUtil.Euler(degrees, 0f, 0f);
        Roll(FrontRightWheel, turn);
        Roll(FrontLeftWheel, turn);
        Roll(RearRightWheel, turn);
        Roll(RearLeftWheel, turn);
    }

    private static void Roll(SceneObject? wheel, Quaternion turn)
    {
        if (wheel is not null)
        {
            wheel.Transform.LocalRotation = Quaternion.Concatenate(turn, wheel.Transform.LocalRotation);
        }
    }

    protected override void OnEnable()
    {
        _system = GetComponentInParent<TrafficSystem>() ?? SceneObject.FindObjectOfType<TrafficSystem>();
        if (_system is null)
        {
            return;
        }
        _onMoved ??= _ => _system?.BodyMoved(this);
        Transform.WorldPoseChanged += _onMoved;
        _system.AddBody(this);
    }

    protected override void OnDisable()
    {
        if (_onMoved is not null)
        {
            Transform.WorldPoseChanged -= _onMoved;
        }
        _system?.RemoveBody(this);
        _system = null;
    }
}
