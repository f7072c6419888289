using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Bot;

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
    /// Points along the lanes from near <paramref name="from"/> to near <paramref name="to"/>, the
    /// way traffic may drive, never along <paramref name="avoid"/> (unless the ride starts on it).
    /// </summary>
    private static List<Vector3> RouteAvoiding(TrafficNetwork roads, Vector3 from, Vector3 heading, Vector3 to, TrafficLane? avoid, float spacing = 5f)
    {
        var route = new List<Vector3>();
        if (roads.Nearest(from, heading) is not { } start || roads.Nearest(to) is not { } goal)
        {
            return route;
        }
        var (startLane, startAlong) = start;
        var (goalLane, goalAlong) = goal;
        if (startLane == goalLane && goalAlong >= startAlong)
        {
            Straight(route, startLane, startAlong, goalAlong, spacing, false);
            return route;
        }
        var cost = new Dictionary<TrafficLane, float> { [startLane] = startLane.Length - startAlong };
        var via = new Dictionary<TrafficLane, LaneLink>();
        var open = new PriorityQueue<TrafficLane, float>();
        open.Enqueue(startLane, cost[startLane]);
        var done = new HashSet<TrafficLane>();
        LaneLink? final = null;
        var finalCost = float.MaxValue;
        while (open.TryDequeue(out var lane, out var c))
        {
            if (c >= finalCost || !done.Add(lane))
            {
                continue;
            }
            foreach (var link in lane.Links)
            {
                var next = link.To;
                if (next == goalLane && goalAlong >= link.EntryAlong)
                {
                    var total = c + link.Length + (goalAlong - link.EntryAlong);
                    if (total < finalCost)
                    {
                        finalCost = total;
                        final = link;
                    }
                }
                if (next == avoid || next == startLane)
                {
                    continue;
                }
                var nc = c + link.Length + (next.Length - link.EntryAlong);
                if (!cost.TryGetValue(next, out var old) || nc < old)
                {
                    cost[next] = nc;
                    via[next] = link;
                    open.Enqueue(next, nc);
                }
            }
        }
        if (final is null)
        {
            return roads.FindRoute(from, to, heading, spacing);
        }
        var chain = new List<LaneLink>();
        for (var link = final; ; link = via[link.From])
        {
            chain.Add(link);
            if (link.From == startLane)
            {
                break;
            }
        }
        chain.Reverse();
        Straight(route, startLane, startAlong, startLane.Length, spacing, false);
        for (var i = 0; i < chain.Count; i++)
        {
            var link = chain[i];
            var n = Math.Max(2, (int)MathF.Ceiling(link.Length / spacing));
            for (var k = 1; k <= n; k++)
            {
                route.Add(link.PointAt(link.Length * k / n));
            }
            var endAlong = i == chain.Count - 1 ? goalAlong : link.To.Length;
            Straight(route, link.To, link.EntryAlong, Math.Max(link.EntryAlong, endAlong), spacing, true);
        }
        return route;
    }

    private static void Straight(List<Vector3> route, TrafficLane lane, float from, float to, float spacing, bool skipFirst)
    {
        var n = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing));
        for (var k = skipFirst ? 1 : 0; k <= n; k++)
        {
            route.Add(lane.PointAt(from + (to - from) * k / n));
        }
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
