using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>
/// The speed check's start volume: the first time the rider walks in, the speeding car is placed
/// at the start of its path and races along it, with its arrow (hidden until the stop zone) and
/// HUD marker, and the stop zone goes live.
/// </summary>
public sealed class OverspeedingCar_Instantiation : Component
{
    public const string CarTag = "OverspeedingCar";
    public const float CarSpeed = 15f;

    public List<Template> cars = new();
    public Template? arrow;
    public WaypointPath? waypointPath;
    public Transform? initialPosition;
    public bool alreadyInstantiated;
    public Vector3 offset;
    public SceneObject? stopTrigger;
    public Template? HUDCar;

    /// <summary>The speeding car, once it was placed.</summary>
    public SceneObject? Car { get; private set; }

    protected override void OnEnable()
    {
        offset = DutyKit.ArrowOffset;
        if (waypointPath is { Count: > 0 })
        {
            initialPosition = waypointPath.GetWaypoint(0);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (alreadyInstantiated || !other.CompareTag(DutyKit.PlayerTag) || cars.Count == 0 || initialPosition is null)
        {
            return;
        }
        alreadyInstantiated = true;
        var random = GetComponentInParent<OverspeedingTask_Instantiation>()?.Random ?? new Random();
        var car = cars[random.Next(cars.Count)].Instantiate(initialPosition.Position, initialPosition.Rotation, Transform.Parent);
        Car = car;

        var carArrow = arrow?.Instantiate(car.Transform.Position + offset, car.Transform.Rotation, car.Transform);
        HUDCar?.Instantiate(car.Transform.Position, car.Transform.Rotation, car.Transform);
        carArrow?.SetActive(false);
        if (stopTrigger?.GetComponent<OverspeedingCar_Stop>() is { } stop)
        {
            stop.tempArrow = carArrow;
        }

        stopTrigger?.SetActive(true);

        DutyKit.Drive(car, waypointPath, CarSpeed, startOnItsOwn: true);
        if (car.GetComponent<Vehicle_Movement>() is { } wheels)
        {
            wheels.Enabled = true;
        }
        car.Tag = CarTag;
    }
}
