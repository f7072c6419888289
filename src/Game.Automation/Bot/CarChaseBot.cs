using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays the chase: rides through the start volume (the shorter way, a little to the left of the
/// lanes' lines to pass the queues), then rides after the fleeing car along its route, re-planned
/// every moment from where the car is, a little to its left so as not to ride into it, until the
/// chase bar is full. To lose, it rides into the start volume, stops there and lets the countdown
/// run out.
/// </summary>
public sealed class CarChaseBot : IDutyBot
{
    /// <summary>Metres to the left of the car's line that the bike rides.</summary>
    public float SideOffset = 2f;

    /// <summary>Metres ahead of the car that the bike's route ends, so it keeps level with the car.</summary>
    public float Lead = 4f;

    /// <summary>Game seconds between two plans of the chase route.</summary>
    public float Replan = 0.5f;

    /// <summary>
    /// Game seconds a stalled bike keeps its route before the next plan: longer than the rider
    /// stands before backing out, since every new route starts that count again.
    /// </summary>
    public float StalledReplan = ScriptedRider.StandingLimit + 2f;

    /// <summary>Metres of riding that turning round after the car costs, when the bike reaches the start the other way.</summary>
    public float UTurnMetres = 150f;

    /// <summary>Metres a second the bike rides on the way to the start, against the draining bar.</summary>
    public float HurrySpeed = 27f;

    /// <summary>Game seconds the chase may take.</summary>
    public float ChaseTimeout = 120f;

    public bool Handles(SceneObject duty) => duty.GetComponent<CarChaseTask_Instantiation>() is not null;

    public IEnumerator Play(ShiftBot bot, SceneObject duty, bool succeed)
    {
        var start = duty.GetComponentInChildren<CarChase_Trigger>(includeInactive: true);
        if (start is null || bot.Shift is null)
        {
            bot.Fail("the chase has no start volume");
            yield break;
        }
        // The bar drains from the start of the duty: ride out beside the lanes' lines, past the
        // queues at the junctions, as a rider in a hurry would, through the start volume (which
        // reaches across the lane).
        var startAt = start.Transform.Position;
        var route = Beside(WayToStart(bot, start), SideOffset);
        // In a hurry to the start; the shift bot puts the rider's own pace back after the duty.
        bot.Note($"riding {MathUtil.PathLength(route):0} m from {bot.Bike.Position} to the chase start at {startAt}");
        var cruise = bot.Rider!.CruiseSpeed;
        bot.Rider.CruiseSpeed = HurrySpeed;
        if (!succeed)
        {
            // A rider who stops at the start and lets the car go.
            yield return bot.RideRoute(route);
            if (bot.Trouble is null && !start.alreadyInstantiated)
            {
                yield return bot.RideTo(startAt);
            }
            if (bot.Trouble is null && !start.alreadyInstantiated)
            {
                bot.Fail("riding into the start volume started no chase");
                yield break;
            }
            bot.Note("stopped at the chase start");
            yield break;
        }

        yield return ShiftBot.Until(bot.RideRoute(route), () => start.alreadyInstantiated);
        if (bot.Trouble is null && !start.alreadyInstantiated)
        {
            yield return ShiftBot.Until(bot.RideTo(startAt), () => start.alreadyInstantiated);
        }
        if (bot.Trouble is not null)
        {
            yield break;
        }
        if (start.Car is not { } car || car.GetComponent<PathFollower>() is not { } follower || start.waypointPath is not { } path
            || car.GetComponentInChildren<CatchTheCar>(includeInactive: true) is not { } catcher)
        {
            bot.Fail("riding into the start volume set no car off");
            yield break;
        }
        bot.Rider.CruiseSpeed = cruise;
        bot.Note("chasing the car");
        var stuckBefore = bot.Rider.StuckCount;
        var passesBefore = bot.Rider.PassCount;

        var until = Time.GameTime + ChaseTimeout;
        var reached = false;
        // Kept while the car lives: a failed duty is destroyed with its car before the report.
        var away = CarToBike(car, bot);
        while (!catcher.Finished && car.Alive && duty.Alive && Time.GameTime < until && bot.Trouble is null)
        {
            away = CarToBike(car, bot);
            if (catcher.inBoundary && !reached)
            {
                reached = true;
                bot.Note("reached the car");
            }
            // A stalled bike keeps its route a while, so the rider can back out of a standoff with a car.
            var planned = Time.GameTime;
            yield return ShiftBot.Until(bot.RideRoute(Route(path, follower.Distance, bot.Bike.Position)),
                () => catcher.Finished || Time.GameTime - planned >= (Stalled(bot) ? StalledReplan : Replan));
        }
        if (!catcher.Finished)
        {
            // What the rider saw at the end, for whoever looks into it.
            var fill = bot.Shift.chaseBar_Filler?.FillAmount ?? 0f;
            if (car.Alive)
            {
                away = CarToBike(car, bot);
            }
            var end = car.Alive ? "the car" : "the duty over and its car gone, last seen";
            bot.Fail(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the chase bar was not filled ({fill * 100f:0} % {(reached ? "after reaching the car" : "and the car never reached")}; {end} {away:0} m from the bike, which got stuck {bot.Rider.StuckCount - stuckBefore} times and rode round {bot.Rider.PassCount - passesBefore} cars in the chase)"));
            yield break;
        }
        bot.Note("the car is stopped");
    }

    /// <summary>The shorter way along the lanes into the start volume: by the lane beside the spot or by the lane of the other way.</summary>
    private List<Vector3> WayToStart(ShiftBot bot, CarChase_Trigger start)
    {
        var roads = bot.Parts?.City.Roads;
        var centre = start.Transform.Position;
        var across = start.Transform.Right with { Y = 0f };
        var best = new List<Vector3>();
        var bestLength = float.MaxValue;
        foreach (var side in new[] { 0f, -5f, 5f })
        {
            var target = centre + across * side;
            if (roads?.Nearest(target) is not { } near || near.Lane.Project(target).Offset > 1f)
            {
                continue;
            }
            var way = roads.FindRoute(bot.Bike.Position, target, bot.Bike.Forward);
            // Coming the other way, the bike has to turn round after the car: worth a detour of a block.
            var length = (Vector3.Dot(near.Lane.Direction, start.Transform.Forward) < 0f ? UTurnMetres : 0f) + MathUtil.PathLength(way);
            if (way.Count > 0 && length < bestLength)
            {
                best = way;
                bestLength = length;
            }
        }
        return best;
    }

    private static float CarToBike(SceneObject car, ShiftBot bot) =>
        Vector3.Distance(car.Transform.Position with { Y = 0f }, bot.Bike.Position with { Y = 0f });

    private static bool Stalled(ShiftBot bot) => bot.Parts is { } parts && MathF.Abs(parts.Rig.Bike.Controller.Speed) < 1f;

    /// <summary>From the bike's place on the car's route to just ahead of the car, beside the car's line.</summary>
    private List<Vector3> Route(WaypointPath path, float carAt, Vector3 bike)
    {
        var bikeAt = carAt;
        var best = float.MaxValue;
        for (var d = Math.Max(0f, carAt - 200f); d <= carAt; d += 2f)
        {
            var gap = Vector3.DistanceSquared(path.PointAt(d) with { Y = 0f }, bike with { Y = 0f });
            if (gap < best)
            {
                best = gap;
                bikeAt = d;
            }
        }
        var end = Math.Min(path.Length, carAt + Lead);
        var points = new List<Vector3>();
        for (var d = bikeAt + 3f; d < end; d += 3f)
        {
            points.Add(Beside(path, d));
        }
        points.Add(Beside(path, end));
        return points;
    }

    private Vector3 Beside(WaypointPath path, float d)
    {
        var dir = path.DirectionAt(d);
        var bend = MathUtil.DeltaAngle(MathUtil.YawOf(path.DirectionAt(d - 6f)), MathUtil.YawOf(path.DirectionAt(d + 6f)));
        return path.PointAt(d) + Left(dir) * SideOffset * Straightness(bend);
    }

    /// <summary>
    /// Through a left turn the bike keeps to the car's line: beside it, it would cut into the
    /// oncoming lanes of the street it turns into. A right turn (degrees above 0) it takes wide.
    /// </summary>
    private static float Straightness(float bendDegrees) => Math.Clamp(1f + bendDegrees / 40f, 0f, 1f);

    private static Vector3 Left(Vector3 dir) => Vector3.Normalize(new Vector3(-dir.Z, 0f, dir.X));

    /// <summary>The points of a route moved <paramref name="offset"/> metres to the left of the way it goes, less so in turns.</summary>
    private static List<Vector3> Beside(List<Vector3> points, float offset)
    {
        var moved = new List<Vector3>(points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            var before = points[Math.Max(0, i - 1)];
            var after = points[Math.Min(points.Count - 1, i + 1)];
            var into = points[i] - before;
            var outOf = after - points[i];
            var dir = after - before;
            dir.Y = into.Y = outOf.Y = 0f;
            if (dir.LengthSquared() < 1e-6f)
            {
                moved.Add(points[i]);
                continue;
            }
            var bend = into.LengthSquared() > 1e-6f && outOf.LengthSquared() > 1e-6f
                ? MathUtil.DeltaAngle(MathUtil.YawOf(into), MathUtil.YawOf(outOf))
                : 0f;
            moved.Add(points[i] + Left(dir) * offset * Straightness(bend));
        }
        return moved;
    }
}
