using Engine;
using OrvoWorks.Content.Duties.CarChase;

namespace OrvoWorks.Content.Duties;

/// <summary>The duty's template: its root, layouts on the city's spots and the cars it draws from.</summary>
public static class CarChaseDuty
{
    public const string SpotPrefix = "chase-";

    public const string LevelBrief =
        "Car chase duty: a car is about to flee. Ride your bike to the CHASE START marker before the chase bar runs out.";

    public const string LevelIntro =
        "There it goes! Catch the car under the red arrow within 26 seconds, then ride close behind it until the chase bar is full.";

    /// <summary>The duty on all its spots, or (for a test) on the one spot of index <paramref name="onlyLayout"/>.</summary>
    public static Template Build(DutySites sites, int? onlyLayout = null) => new("Car Chase Duty", root =>
        root.AddComponent<CarChaseTask_Instantiation>(d =>
        {
            var spots = sites.SpotsOf(SpotPrefix);
            d.prefabsList = spots.Select((spot, i) => ChaseLayout.Build(sites, spot, ChaseLayout.Plans[i % ChaseLayout.Plans.Length])).Where((_, i) => onlyLayout is null || i == onlyLayout).ToList();
            d.cars = ChaseCars.All();
            d.arrow = DutyProps.Arrow();
            d.HUDCar = DutyProps.HudMarker("Fleeing car");
            d.levelIntroStatement = LevelIntro;
            d.LevelBriefStatement = LevelBrief;
        }));
}
