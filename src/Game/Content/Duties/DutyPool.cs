using Engine;
using OrvoWorks.Content.City;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The shift's duty pool, in the debug panel's order (wrong parking, car accident, overspeeding,
/// car chase, VIP patrol), with one objective line per duty.
/// </summary>
public static class DutyPool
{
    public const int WrongParking = 0;
    public const int CarAccident = 1;
    public const int Overspeeding = 2;
    public const int CarChase = 3;
    public const int VipPatrol = 4;

    public static readonly string[] Objectives =
    [
        "Wrong parking: park at the marked bay and ticket the car",
        "Car accident: cone off the crash and fine the drivers",
        "Overspeeding: set up the speed check and stop the speeding car",
        "Car chase: catch the fleeing car on your bike",
        "VIP patrol: escort the VIP convoy to its stop",
    ];

    /// <summary>One template per duty, its layouts on the city's spots.</summary>
    public static List<Template> Build(CityWorld city)
    {
        var sites = new DutySites(city);
        return
        [
            WrongParkingDuty.Build(sites),
            CarAccidentDuty.Build(sites),
            OverspeedingDuty.Build(sites),
            CarChaseDuty.Build(sites),
            VipPatrolDuty.Build(sites),
        ];
    }
}
