using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>
/// The wrong-parking duty's root: on becoming active it briefs the rider, places one of its
/// layouts with one of its cars parked on it, wires the car's ticket volume to the fine button
/// and leaves the car standing still.
/// </summary>
public sealed class WrongParkingTask_Instantiation : Component
{
    public List<Template> prefabsList = new();
    public List<Template> cars = new();
    public string levelIntroStatement = "";
    public string LevelBriefStatement = "";

    /// <summary>The draws of layout and car; a test may seed it.</summary>
    public Random Random = DutyKit.ShiftRandom();

    /// <summary>The layout placed for this duty, once placed.</summary>
    public SceneObject? Layout { get; private set; }

    /// <summary>The wrongly parked car, once placed.</summary>
    public SceneObject? Car { get; private set; }

    protected override void OnEnable() => InstantiateWrongParking();

    private void InstantiateWrongParking()
    {
        DutyKit.StartBrief(LevelBriefStatement);
        if (prefabsList.Count == 0 || cars.Count == 0)
        {
            return;
        }
        var layoutTemplate = prefabsList[Random.Next(prefabsList.Count)];
        var carTemplate = cars[Random.Next(cars.Count)];

        var layout = layoutTemplate.Instantiate(parent: Transform);
        Layout = layout;
        var spot = layout.GetComponentInChildren<BikeParking_Spot>(includeInactive: true);
        if (spot is not null)
        {
            spot.briefingStatement = levelIntroStatement;
        }

        var car = carTemplate.Instantiate(layout.Transform.Position, layout.Transform.Rotation, layout.Transform);
        Car = car;
        if (car.GetComponentInChildren<WrongParking_Ticket>(includeInactive: true) is { } ticket)
        {
            // Switched on once so that it takes the fine button, then off until the bike is parked.
            ticket.SceneObject.SetActive(true);
            if (spot is not null)
            {
                spot.fineTrigger = ticket.SceneObject;
            }
            ticket.SceneObject.SetActive(false);
        }
        // The driving parts sit on the car's body object, which may be a child of the template's root.
        DutyKit.StandStill(car.GetComponentInChildren<CarBody>(includeInactive: true)?.SceneObject ?? car);
    }
}
