using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays the car-accident duty as a player would: rides to the marked bay across the road (by a
/// way that keeps off the blocked lane, where traffic queues behind the wrecks), gets off, walks
/// the cone rings in their row from the nearer end and presses PLACE CONE at each, then presses
/// FINE by the wrecks. The duty cannot be failed, so it is played through either way.
/// </summary>
public sealed class CarAccidentBot : IDutyBot
{
    public bool Handles(SceneObject duty) => duty.GetComponent<CarAccidentTask_Instantiation>() is not null;

    public IEnumerator Play(ShiftBot bot, SceneObject duty, bool succeed)
    {
        if (!succeed)
        {
            bot.Note("a coned-off crash cannot go wrong: clearing it anyway");
        }
        var crash = duty.GetComponentInChildren<CarAccidentPrefab_Instantiation>(includeInactive: true);
        var parking = duty.GetComponentInChildren<CA_BikeParkingTrigger>(includeInactive: true);
        var group = duty.GetComponentInChildren<ConeTriggers_Instantiation>(includeInactive: true);
        if (crash is null || parking is null || group is null)
        {
            bot.Fail("the duty has no crash, bay or cone spots");
            yield break;
        }
        var roads = bot.Parts?.City.Roads;
        var blocked = roads?.Nearest(crash.Transform.Position, crash.Transform.Forward)?.Lane;
        yield return BayParking.ParkIn(bot, parking.Transform, () => parking.finishmaker is { ActiveSelf: false },
            (from, heading, to) => roads is null ? new List<Vector3>() : RouteAvoiding(roads, from, heading, to, blocked));
        if (bot.Trouble is not null)
        {
            yield break;
        }
        yield return bot.GetOff();
        if (bot.Trouble is not null)
        {
            yield break;
        }

        // The rings stand in a row round the crash: walk it from the end nearer the rider.
        var rings = group.coneTriggers.Where(s => s is not null).ToList();
        if (rings.Count > 0 && Distance(rings[^1], bot.Walker.Position) < Distance(rings[0], bot.Walker.Position))
        {
            rings.Reverse();
        }
        var placeCone = bot.Shift?.placeConeButton;
        foreach (var ring in rings)
        {
            // Along the row, also past rings already coned (one press cones every ring walked
            // through on the way): cutting across would lead through the wrecks.
            yield return BayParking.RoundTheBike(bot, ring.Transform.Position);
            yield return bot.WalkTo(ring.Transform.Position, 0.5f);
            if (bot.Trouble is not null)
            {
                yield break;
            }
            if (!ring.ActiveSelf)
            {
                continue;
            }
            var offered = false;
            yield return bot.WaitFor(() => placeCone is { ActiveInHierarchy: true }, 2f, r => offered = r);
            if (!offered || !bot.Press(placeCone))
            {
                bot.Fail($"no place-cone button at {ring.Name}");
                yield break;
            }
            yield return bot.WaitFor(() => !ring.ActiveSelf, 2f);
        }
        bot.Note($"placed {group.conesAmount} cones");

        var fineVolume = group.fineTrigger;
        var fine = bot.Shift?.carAccidentFineButton;
        if (fineVolume is not { ActiveInHierarchy: true })
        {
            bot.Fail("the fine volume did not appear after the cones");
            yield break;
        }
        // The last ring lies inside the fine volume: the button comes with the next physics step.
        var shown = false;
        yield return bot.WaitFor(() => fine is { ActiveInHierarchy: true }, 1f, r => shown = r);
        if (!shown)
        {
            yield return bot.WalkTo(fineVolume.Transform.Position, 1.2f);
        }
        yield return bot.WaitFor(() => fine is { ActiveInHierarchy: true }, 3f, r => shown = r);
        if (!shown || !bot.Press(fine))
        {
            bot.Fail("no fine button at the wrecks");
            yield break;
        }
        bot.Note("fined the drivers");
    }

    private static float Distance(SceneObject ring, Vector3 p) => Vector3.Distance(Flat(ring.Transform.Position), Flat(p));

    /// <summary>
    /// A way that keeps off <paramref name="avoid"/>; where there is none, any way at all, since a
    /// ride past the queue beats no ride.
    /// </summary>
    private static List<Vector3> RouteAvoiding(TrafficNetwork roads, Vector3 from, Vector3 heading, Vector3 to, TrafficLane? avoid)
    {
        if (avoid is not null)
        {
            var route = roads.FindRoute(from, to, heading, avoid: new HashSet<TrafficLane> { avoid });
            if (route.Count > 0)
            {
                return route;
            }
        }
        return roads.FindRoute(from, to, heading);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
