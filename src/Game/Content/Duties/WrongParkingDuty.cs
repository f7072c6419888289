using Engine;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The wrong-parking duty's template: a car left on the sidewalk at one of the city's
/// wrong-parking spots, a painted bay on the kerb lane beside it, and the duty cars to draw from.
/// </summary>
public static class WrongParkingDuty
{
    public const string Name = "Wrong Parking Duty";

    public const string LevelBrief =
        "A car is parked on the sidewalk. Follow the amber marker and park your bike in the blue bay on the road next to the car.";

    public const string IntroBrief =
        "Bike parked. Get off the bike, walk up to the car under the red arrow and press FINE to write the parking ticket.";

    public static Template Build(DutySites sites) => Build(sites, null);

    /// <param name="draws">The random source of every spawned duty (tests fix the draws); a fresh one per duty when null.</param>
    public static Template Build(DutySites sites, Random? draws)
    {
        var layouts = sites.SpotsOf("wrong-parking-").Select(spot => WrongParkingLayout.Of(sites, spot)).ToList();
        var cars = DutyCars.Civilian().Select(ParkedCar.Of).ToList();
        return new Template(Name, root => root.AddComponent<WrongParkingTask_Instantiation>(d =>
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
