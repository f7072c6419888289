using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>One day of duty as the designer writes it down.</summary>
/// <param name="Minutes">With <paramref name="Seconds"/>, the shift's length in game time: one
/// second is one minute on the shift clock, so 8:00 is a shift from 08:00 to 16:00.</param>
/// <param name="Coins">Coins for a shift of its normal length (time percentage 100 to 199).</param>
/// <param name="Gems">Gems for a shift of its normal length.</param>
/// <param name="Cones">Traffic cones set out on the road at the start.</param>
public sealed record DayEntry(string Name, string Brief, int Minutes, int Seconds, int Coins, int Gems, int Cones);

/// <summary>A reward band: the amount paid while the level's time percentage lies in [Min, Max].</summary>
public sealed record RewardBand(float Min, float Max, int Amount);

/// <summary>
/// The gameplay scene's level table: ten days of duty, the survival shift, the reasons a shift is
/// lost and the reward bands. A designer edits this table; the scene builder turns it into the
/// level controller's levels.
/// </summary>
public static class LevelTable
{
    /// <summary>The single objective of every day (and of the survival shift).</summary>
    public const string ShiftObjective = "report to the duty post at the end of the shift";

    /// <summary>The first day's extra objective, done by the tutorial before the shift objective.</summary>
    public const string TutorialObjective = "learn the gameplay screen with the tutorial";

    /// <summary>Shown once the last objective of the shift is done.</summary>
    public const string ShiftDone = "shift complete: your report is filed";

    /// <summary>Reasons a shift is lost, by reason index.</summary>
    public static readonly IReadOnlyList<string> Reasons =
    [
        "shift failed: too few duties completed",
    ];

    public static readonly IReadOnlyList<DayEntry> Days =
    [
        new("Day 1: First patrol",
            "Welcome to the traffic police, officer. Your first shift starts at the duty post at 08:00. "
            + "Learn your screen, ride the district and report to the duty post at the end of the shift.",
            8, 0, 100, 1, 1),
        new("Day 2: Morning rush",
            "Commuters are filling the main road. Keep the junctions clear, take the duties you are given "
            + "and report to the duty post at the end of the shift.",
            8, 0, 150, 1, 2),
        new("Day 3: Market day",
            "The market brings delivery vans and double parking. Watch the kerbs, write the tickets "
            + "and report to the duty post at the end of the shift.",
            8, 0, 200, 1, 2),
        new("Day 4: Highway watch",
            "The highway unit needs a hand with speeders on the ring road. Stay sharp on the straights "
            + "and report to the duty post at the end of the shift.",
            9, 0, 250, 1, 3),
        new("Day 5: Road works",
            "Lanes are closed across the district. Cone off the trouble spots, keep the traffic moving "
            + "and report to the duty post at the end of the shift.",
            9, 0, 300, 2, 3),
        new("Day 6: Busy streets",
            "More duties than ever today: accidents, speeders and wrong parking. Complete at least half "
            + "of them and report to the duty post at the end of the shift.",
            10, 0, 350, 2, 4),
        new("Day 7: Chase day",
            "Reports of a car that will not stop. Keep it in sight if it runs, and report to the duty "
            + "post at the end of the shift.",
            10, 0, 400, 2, 4),
        new("Day 8: Convoy",
            "A VIP convoy crosses the city this afternoon. Clear its path, escort it safely and report "
            + "to the duty post at the end of the shift.",
            10, 0, 450, 2, 5),
        new("Day 9: Long shift",
            "Half the unit is off sick: the duties are yours. Take them one by one and report to the "
            + "duty post at the end of the shift.",
            10, 0, 500, 3, 5),
        new("Day 10: Final inspection",
            "The chief inspector rides along today. Show everything you have learned and report to the "
            + "duty post at the end of the shift.",
            10, 0, 550, 5, 6),
    ];

    public static readonly DayEntry Survival = new(
        "Survival shift",
        "Survival shift: the duties keep coming and nobody relieves you. Keep the city moving for as "
        + "long as you can and report to the duty post at the end of the shift.",
        12, 0, 600, 3, 4);

    /// <summary>
    /// The reward bands of one day, for one currency. A shift of its normal length has a time
    /// percentage of 100; every full shift length of extra time adds 100 more, which pays double.
    /// </summary>
    public static IReadOnlyList<RewardBand> Bands(DayEntry day, CurrencyTypes currency)
    {
        var amount = currency == CurrencyTypes.Coins ? day.Coins : day.Gems;
        return
        [
            new RewardBand(100f, 199f, amount),
            new RewardBand(200f, 100000f, amount * 2),
        ];
    }
}
