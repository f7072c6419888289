using Engine;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The car-accident duty's template: a crash on the lane at one of the city's accident spots,
/// the cone spots that close it off, the bay across the road where the bike parks, and the duty
/// cars the wrecks are drawn from.
/// </summary>
public static class CarAccidentDuty
{
    public const string Name = "Car Accident Duty";

    public const string LevelBrief =
        "Two cars have crashed and block the road. Follow the amber marker and park your bike in the blue bay across the road from the crash.";

    public const string IntroBrief =
        "Close off the crash: get off the bike, step onto each orange ring around the wrecks and press PLACE CONE. "
        + "When all 14 cones stand, walk up to the wrecks and press FINE.";

    public const string SpotPrefix = "accident-";

    public static Template Build(DutySites sites) => Build(sites, null);

    /// <param name="draws">The random source of every spawned duty (tests fix the draws); the shift's own when null.</param>
    public static Template Build(DutySites sites, Random? draws)
    {
        var layouts = sites.SpotsOf(SpotPrefix).Select(spot => CrashLayout.Of(sites, spot)).ToList();
        var cars = DutyCars.Civilian().Select(Wreck.Of).ToList();
        return new Template(Name, root => root.AddComponent<CarAccidentTask_Instantiation>(d =>
        {
            d.prefabsList = layouts;
            d.cars = cars;
            d.levelIntroStatement = IntroBrief;
            d.LevelBriefStatement = LevelBrief;
            if (draws is not null)
            {
                d.Random = draws;
            }
        }));
    }
}
