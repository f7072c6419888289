using Engine;
using OrvoWorks.Platform.Gameplay;

/// <summary>The crash layout's own object: on its first frame it puts the two wrecks in place, standing still.</summary>
public sealed class CarAccidentPrefab_Instantiation : Component
{
    public List<Template> cars = new();
    public Transform? firstCarLocation;
    public Transform? secondCarLocation;

    /// <summary>The draws of the two cars; the duty's root hands over its own.</summary>
    public Random Random = DutyKit.ShiftRandom();

    public SceneObject? FirstCar { get; private set; }

    public SceneObject? SecondCar { get; private set; }

    protected override void Start() => PrefabInstantiation();

    private void PrefabInstantiation()
    {
        if (cars.Count == 0)
        {
            return;
        }
        // Drawn independently: both wrecks may be the same model.
        var first = cars[Random.Next(cars.Count)];
        var second = cars[Random.Next(cars.Count)];
        FirstCar = Place(first, firstCarLocation);
        SecondCar = Place(second, secondCarLocation);
    }

    private static SceneObject? Place(Template car, Transform? location)
    {
        if (location is null)
        {
            return null;
        }
        var wreck = car.Instantiate(location.Position, location.Rotation, location.Parent);
        DutyKit.StandStill(wreck.GetComponentInChildren<CarBody>(includeInactive: true)?.SceneObject ?? wreck);
        return wreck;
    }
}
