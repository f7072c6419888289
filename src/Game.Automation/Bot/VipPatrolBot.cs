using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays the VIP patrol through the player's inputs: rides to the way-marker behind the convoy,
/// waits for the convoy to set off, then keeps close behind the VIP car, re-planning the ride
/// along the convoy's route every second (on the road beside it where the convoy runs along the
/// kerb), until the VIP car has stopped. To lose the duty it stays at the start and lets the
/// convoy go.
/// </summary>
public sealed class VipPatrolBot : IDutyBot
{
    /// <summary>Metres behind the VIP car's centre where the ride ends: close on its rear quarter.</summary>
    public float FollowBehind = 2f;

    /// <summary>
    /// Metres off the VIP car's line towards the middle of the street: close on its rear quarter,
    /// where the bike does not brake for the car itself and traffic cannot cut in between.
    /// </summary>
    public float SideOffset = 1.8f;

    /// <summary>Metres of the convoy's route, back from the ride's end, that each ride covers.</summary>
    public float RouteBack = 40f;

    /// <summary>Game seconds between two plans of the ride.</summary>
    public float ReplanSeconds = 1f;

    /// <summary>
    /// Game seconds a ride held up on the way (a car stopped across it) is left to the rider, who
    /// backs out of such a jam after a few seconds; a new plan would start his count again.
    /// </summary>
    public float HeldUpSeconds = 6f;

    /// <summary>Game seconds the ride to the convoy may take: a convoy may wait across town.</summary>
    public float RideToStartSeconds = 300f;

    /// <summary>The slowest the convoy is taken to go on average, metres a second, for how long the escort may last.</summary>
    public float SlowestConvoy = 4f;

    public bool Handles(SceneObject duty) => duty.GetComponent<VIPPatrolTask_Instantiation>() is not null;

    public IEnumerator Play(ShiftBot bot, SceneObject duty, bool succeed)
    {
        var root = duty.GetComponent<VIPPatrolTask_Instantiation>()!;
        Start_Patroling? start = null;
        yield return bot.WaitFor(() => (start = duty.GetComponentInChildren<Start_Patroling>(includeInactive: true)) is { tempVIPCar: not null }, 5f);
        if (start?.tempVIPCar?.GetComponent<PathFollower>() is not { Path: not null } vip)
        {
            bot.Fail("the VIP convoy was not placed");
            yield break;
        }

        var marker = start.finishMaker is { } m ? m.Transform.Position : start.Transform.Position;
        bot.Note("riding to the VIP convoy");
        yield return bot.RideTo(marker, RideToStartSeconds);
        if (bot.Trouble is not null)
        {
            yield break;
        }
        var started = false;
        yield return bot.WaitFor(() => start.Started, 5f, r => started = r);
        if (!started)
        {
            bot.Fail("riding up to the convoy did not start the escort");
            yield break;
        }
        yield return bot.WaitFor(() => vip.IsFollowing || root.EscortOver, Start_Patroling.SetOffDelay + 3f);

        if (!succeed)
        {
            bot.Note("letting the convoy go");
            yield return bot.WaitFor(() => root.EscortOver, 90f);
            yield break;
        }

        bot.Note("escorting the VIP car");
        var city = bot.Parts!.City;
        var bike = bot.Parts.Rig.Bike.Controller;
        var until = Time.GameTime + vip.Path.Length / SlowestConvoy + 60f;
        while (duty.Alive && !root.EscortOver && Time.GameTime < until)
        {
            yield return bot.RideRoute(Behind(city, vip, vip.Distance), ReplanSeconds);
            if (bot.Trouble is not null)
            {
                yield break;
            }
            if (!bot.Rider!.Arrived && MathF.Abs(bike.Speed) < 1.5f)
            {
                yield return bot.WaitFor(() => MathF.Abs(bike.Speed) > 3f || bot.Rider.Arrived || root.EscortOver, HeldUpSeconds);
            }
            yield return null;
        }
        if (!root.EscortOver)
        {
            bot.Fail("the VIP car never reached its stop");
            yield break;
        }
        // Pull up behind the stopped VIP car.
        yield return bot.RideRoute(Behind(city, vip, vip.Distance - 4f), 10f);
        bot.Note(root.Failed ? "the escort failed" : "the VIP car has arrived");
    }

    /// <summary>Points along the convoy's route up to a few metres behind the VIP car at <paramref name="distance"/>.</summary>
    private List<Vector3> Behind(CityWorld city, PathFollower vip, float distance)
    {
        var path = vip.Path!;
        var end = Math.Max(0f, distance - FollowBehind);
        var points = new List<Vector3>();
        for (var d = Math.Max(0f, end - RouteBack); d < end; d += 4f)
        {
            points.Add(Beside(city, path, d));
        }
        points.Add(Beside(city, path, end));
        return points;
    }

    private Vector3 Beside(CityWorld city, WaypointPath path, float distance)
    {
        var ahead = path.DirectionAt(distance);
        // Traffic keeps to the right: the middle of the street is on the left.
        var left = Vector3.Normalize(new Vector3(-ahead.Z, 0f, ahead.X));
        var point = path.PointAt(distance) + left * SideOffset;
        // Where the convoy runs along the kerb, the bike keeps to the lane beside it: on the
        // sidewalk it would meet the people walking there head on.
        if (city.GroundHeight(point) > 0f)
        {
            for (var k = 0; k < 16 && city.GroundHeight(point) > 0f; k++)
            {
                point += left * 0.5f;
            }
            point += left;
        }
        return point with { Y = 0f };
    }
}
