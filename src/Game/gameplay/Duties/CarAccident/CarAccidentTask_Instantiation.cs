using Engine;

/// <summary>
/// The car-accident duty's root: on becoming active it briefs the rider and places one of its
/// crash layouts, handing the layout its cars and the brief for the moment the bike is parked.
/// </summary>
public sealed class CarAccidentTask_Instantiation : Component
{
    public List<Template> prefabsList = new();
    public List<Template> cars = new();
    public string levelIntroStatement = "";
    public string LevelBriefStatement = "";

    /// <summary>The draws of layout and cars; a test may seed it.</summary>
    public Random Random = DutyKit.ShiftRandom();

    /// <summary>The layout placed for this duty, once placed.</summary>
    public SceneObject? Layout { get; private set; }

    protected override void OnEnable() => InstantiateCarsAccident();

    private void InstantiateCarsAccident()
    {
        DutyKit.StartBrief(LevelBriefStatement);
        if (prefabsList.Count == 0)
        {
            return;
        }
        var layout = prefabsList[Random.Next(prefabsList.Count)].Instantiate(parent: Transform);
        Layout = layout;
        if (layout.GetComponentInChildren<CA_BikeParkingTrigger>(includeInactive: true) is { } parking)
        {
            parking.briefingStatement = levelIntroStatement;
        }
        if (layout.GetComponent<CarAccidentPrefab_Instantiation>() is { } crash)
        {
            crash.cars = cars;
            crash.Random = Random;
        }
    }
}
