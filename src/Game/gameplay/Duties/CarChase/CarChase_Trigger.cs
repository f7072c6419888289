using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>
/// Where the chase starts: riding in on the bike sets the car off along its escape route with an
/// arrow and a HUD marker, arms the catch volume round it and starts the countdown. On foot the
/// rider is told to bring the bike.
/// </summary>
public sealed class CarChase_Trigger : Component
{
    public const string CarTag = "CarChase";
    public const float CarSpeed = 8f;
    public const float Countdown = 26f;

    public List<Template> cars = new();
    public Template? arrow;
    public Template? HUDCar;
    public string briefingStatement = "";
    public WaypointPath? waypointPath;
    public Transform? initialPosition;
    public bool alreadyInstantiated;
    public Vector3 offset;

    /// <summary>The fleeing car, once the chase has started.</summary>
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
        if (alreadyInstantiated)
        {
            return;
        }
        if (other.CompareTag(DutyKit.PlayerTag))
        {
            DutyKit.ShowBrief(DutyKit.ParkYourBikeHere);
            return;
        }
        if (!other.CompareTag(DutyKit.BikeTag) || cars.Count == 0 || initialPosition is null)
        {
            return;
        }
        alreadyInstantiated = true;
        DutyKit.ShowBrief(briefingStatement);

        var random = GetComponentInParent<CarChaseTask_Instantiation>()?.Random ?? new Random();
        var car = cars[random.Next(cars.Count)].Instantiate(initialPosition.Position, initialPosition.Rotation, Transform.Parent);
        Car = car;
        arrow?.Instantiate(car.Transform.Position + offset, car.Transform.Rotation, car.Transform);
        HUDCar?.Instantiate(car.Transform.Position, car.Transform.Rotation, car.Transform);

        DutyKit.Drive(car, waypointPath, CarSpeed, startOnItsOwn: true);
        if (car.GetComponent<Vehicle_Movement>() is { } wheels)
        {
            wheels.Enabled = true;
        }
        car.Tag = CarTag;
        car.GetComponentInChildren<CatchTheCar>(includeInactive: true)?.SceneObject.SetActive(true);

        if (Task_Manager.instance?.timer is { } timer)
        {
            if (timer.GetComponent<Timer>() is { } countdown)
            {
                countdown.timeValue = Countdown;
            }
            timer.SetActive(true);
        }
    }
}
