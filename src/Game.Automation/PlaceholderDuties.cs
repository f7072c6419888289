using Engine;

namespace OrvoWorks.Automation;

/// <summary>
/// The duty pool's stand-ins, in the debug panel's order (wrong parking, car accident,
/// overspeeding, car chase, VIP patrol), with their objective lines. Each ends as soon as it is
/// spawned; the real duty templates replace them.
/// </summary>
public static class PlaceholderDuties
{
    public static readonly string[] Names = ["Wrong Parking", "Car Accident", "Overspeeding", "Car Chase", "VIP Patrol"];

    public static readonly string[] Objectives =
    [
        "Placeholder duty: fine the wrongly parked car",
        "Placeholder duty: clear the car accident",
        "Placeholder duty: stop the speeding car",
        "Placeholder duty: catch the fleeing car",
        "Placeholder duty: escort the VIP convoy",
    ];

    /// <summary>One fresh template per duty; <paramref name="failing"/> makes every one of them fail.</summary>
    public static List<Template> Build(bool failing = false) =>
        Names.Select(n => new Template("Placeholder Duty " + n, root => root.AddComponent<PlaceholderDuty>(d => d.Fails = failing))).ToList();
}
