using Engine;
using OrvoWorks.Content.Duties.Overspeeding;

namespace OrvoWorks.Content.Duties;

/// <summary>The duty's template: its root, layouts on the city's spots and the cars it draws from.</summary>
public static class OverspeedingDuty
{
    public const string SpotPrefix = "overspeed-";

    public const string LevelBrief =
        "Overspeeding duty: follow the SPEED CHECK marker, park your bike in the blue bay on the pavement and get off.";

    public const string LevelIntro =
        "Bike parked. Walk to the STAND HERE marker a few steps ahead and wait: a speeding car is coming from behind you. "
        + "Press STOP CAR while it is in the red stop zone, then walk to the stopped car and press FINE.";

    /// <summary>The duty on all its spots, or (for a test) on the one spot of index <paramref name="onlyLayout"/>.</summary>
    public static Template Build(DutySites sites, int? onlyLayout = null) => new("Overspeeding Duty", root =>
        root.AddComponent<OverspeedingTask_Instantiation>(d =>
        {
            var spots = sites.SpotsOf(SpotPrefix);
            d.prefabsList = spots.Select(spot => SpeedCheckLayout.Build(sites, spot)).Where((_, i) => onlyLayout is null || i == onlyLayout).ToList();
            d.cars = DutyCars.Civilian();
            d.arrow = DutyProps.Arrow();
            d.levelIntroStatement = LevelIntro;
            d.LevelBriefStatement = LevelBrief;
        }));
}
