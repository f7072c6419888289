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
        if (metres == 0f)
        {
            return;
        }
        var degrees = metres / Math.Max(0.05f, WheelRadius) * MathUtil.Rad2Deg;
        foreach (var w in Wheels)
        {
            w.Transform.LocalRotation = Quaternion.Concatenate(MathUtil.Euler(degrees, 0f, 0f), w.Transform.LocalRotation);
        }
    }

    protected override void OnEnable()
    {
        _system = GetComponentInParent<TrafficSystem>() ?? SceneObject.FindObjectOfType<TrafficSystem>();
        _system?.AddBody(this);
    }

    protected override void OnDisable()
    {
        _system?.RemoveBody(this);
        _system = null;
    }
}
