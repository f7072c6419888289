/*
 * Scenario tests that let a ScriptedRider steer the bike or the walker through a loaded sandbox. A
 * test loads the sandbox, attaches the rider with Bot, hands it a target through RideTo, RideRoute
 * or WalkTo, and then runs the host until Arrived or a time limit. In several tests the condition
 * given to RunUntil also records speeds, states or positions on the way, because what happened
 * during the trip can't be read from the end state. Where traffic or a rail is part of the case,
 * it has to be set up before the rider gets its target.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Automation;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class ScriptedRiderTests : GameplayTestBase
{
    /// <summary>
    /// Wires the rider to the sandbox's own bike, walker motor, input and roads, so what it does
    /// shows on the same objects the tests check. The sandbox must be loaded first.
    /// </summary>
    private static ScriptedRider Bot(Sandbox s) =>
        new SceneObject("Scripted Rider").AddComponent<ScriptedRider>(r =>
        {
            r.Bike = s.Bike;
            r.Walker = s.Rig.Walker.Motor;
            r.Controls = s.Rig.Input;
            r.Roads = s.City.Roads;
        });

    [Fact]
    public void The_scripted_rider_rides_through_full_traffic_to_a_far_point_and_stops_there()
    {
        var s = LoadSandbox();
        var bot = Bot(s);
        // The spot farthest from the start, across the city.
        var target = s.City.Spots.Values.Select(t => s.City.RoadPointNear(t.Position)!.Value.Position)
            .MaxBy(p => Vector3.Distance(p, s.BikeTransform.Position));
        // Guards the premise: if the city shrank, a short hop could pass as a ride through full
        // traffic.
        Assert.True(Vector3.Distance(s.BikeTransform.Position, target) > 350f);
        var inside = 0;
        var fastest = 0f;

        bot.RideTo(target);
        var arrived = Host.RunUntil(() =>
        {
            // Adds one for each check made over a building cell, so a single cut corner is enough
            // to fail the zero expected below.
            inside += s.Map.CellUnder(s.BikeTransform.Position).Kind == CellKind.Building ? 1 : 0;
            fastest = Math.Max(fastest, s.Bike.Speed);
            return bot.Arrived;
        }, 240f);

        Assert.True(arrived, $"Not there after 240 s: at {s.BikeTransform.Position}, {bot.NextPoint} of {bot.Route.Count} points, stuck {bot.StuckCount} times.");
        Assert.True(Vector3.Distance(Flat(s.BikeTransform.Position), Flat(target)) < bot.RideArrivalRadius + 1f);
        Assert.True(s.Bike.Speed < 0.5f);
        Assert.Equal(0, inside);
        // 15 m/s is 54 km/h, which keeps a rider that creeps all the way from passing; the factor
        // 3.6 turns m/s into km/h for the message.
        Assert.True(fastest > 15f, $"Never faster than {fastest * 3.6f:0} km/h.");
        Assert.Equal(60, s.Traffic.Cars.Count);
    }

    [Fact]
    public void The_scripted_rider_drives_through_the_players_controls_and_lets_go_when_done()
    {
        var s = LoadSandbox();
        var bot = Bot(s);
        Assert.Same(bot, s.Rig.Input.ScriptedBike);

        bot.RideRoute([s.BikeTransform.Position + s.BikeTransform.Forward * 60f]);
        // The throttle is read while the bike is still under way to a point 60 m off; after
        // arrival it must be back at zero, as checked further down.
        Host.Step(30);
        Assert.True(s.Rig.Input.Throttle > 0f, "The rider's throttle did not reach the controls the bike reads.");
        Assert.Equal(s.Rig.Input, s.Bike.Input);

        Host.RunUntil(() => bot.Arrived, 30f);
        Assert.True(bot.Arrived);
        Assert.Equal(0f, s.Rig.Input.Throttle);

        // Disabling the rider must clear the link that attaching it made, or the input would stay
        // tied to a rider that no longer drives.
        bot.Enabled = false;
        Assert.Null(s.Rig.Input.ScriptedBike);
    }

    [Fact]
    public void The_scripted_rider_gets_off_with_the_on_screen_button_and_walks_to_the_duty_post()
    {
        var s = LoadSandbox();
        var bot = Bot(s);
        Assert.True(s.Mount.Riding);

        Assert.True(bot.Press(s.Hud.ExitBikeButton));
        // The press needs a frame to take effect before Riding is read.
        Host.Step();
        Assert.False(s.Mount.Riding);
        Assert.False(bot.Press(s.Hud.ExitBikeButton)); // hidden now: a player could not press it either

        var post = s.City.DutyPost!.Position;
        bot.WalkTo(post);
        Assert.True(Host.RunUntil(() => bot.Arrived, 90f), $"The rider is at {s.Rig.Walker.Root.Transform.Position}, the post at {post}.");
        Assert.True(Vector3.Distance(Flat(s.Rig.Walker.Root.Transform.Position), Flat(post)) < bot.WalkArrivalRadius + 0.3f);
    }
    [Fact]
    public void A_car_standing_in_the_lane_ahead_is_ridden_round_and_the_rider_arrives_beyond_it()
    {
        var s = LoadSandbox();
        var bot = Bot(s);
        // The long lane nearest the bike, the bike set down near its start.
        var lane = s.City.Roads!.Lanes.Where(l => l.Length > 100f).MinBy(l => Vector3.Distance(l.Start, s.BikeTransform.Position))!;
        const float along = 5f;
        s.BikeTransform.Position = lane.PointAt(along);
        s.BikeTransform.Rotation = lane.Heading;
        Host.Step(2);
        // A car broken down in the bike's lane, 30 m ahead: it never moves again.
        var broken = s.Traffic.Cars.First(c => c.Enabled);
        broken.CruiseSpeed = 0f;
        // The car stands at 35 m. The route points lie at 15, 25, 45 and 65 m, so the straight
        // line from the second to the third leads through the car and the rider has to leave it.
        broken.Place(s.Traffic, lane, along + 30f);
        var beyond = lane.PointAt(along + 60f);
        s.Rig.Bike.PoliceLights.IsOn = false; // for the siren the car would move over: this is about riding round it

        var states = new HashSet<ScriptedRiderState>();

        bot.RideRoute([lane.PointAt(along + 10f), lane.PointAt(along + 20f), lane.PointAt(along + 40f), beyond]);
        Assert.True(Host.RunUntil(() =>
        {
            // Passing is over again by the time the rider arrives, so the states are gathered on
            // the way.
            states.Add(bot.State);
            return bot.Arrived;
        }, 40f),
            $"not past the standing car: at {s.BikeTransform.Position}, the car at {broken.Transform.Position}, stuck {bot.StuckCount} times");
        Assert.True(bot.PassCount >= 1);
        Assert.Contains(ScriptedRiderState.Passing, states);
        // Without this the test could pass because the car had cleared the lane.
        Assert.True(broken.StillSeconds > 5f, "the car moved out of the way");
        Assert.True(Vector3.Distance(Flat(s.BikeTransform.Position), Flat(beyond)) < bot.RideArrivalRadius + 1f);
    }

    [Fact]
    public void On_foot_the_rider_walks_round_a_long_car_standing_across_his_way()
    {
        var s = LoadSandbox();
        var bot = Bot(s);
        Assert.True(bot.Press(s.Hud.ExitBikeButton));
        Host.Step();
        // The longest car in town broken down on a long lane, its length across the walker's way.
        var lane = s.City.Roads!.Lanes.Where(l => l.Length > 100f).MinBy(l => Vector3.Distance(l.Start, s.BikeTransform.Position))!;
        var car = s.Traffic.Cars.Where(c => c.Enabled).MaxBy(c => c.Body!.HalfSize.Z)!;
        car.CruiseSpeed = 0f;
        car.Place(s.Traffic, lane, 50f);
        // For a lane along +Z this gives +X: a level unit vector across the lane.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, lane.Direction));
        var walker = s.Rig.Walker.Root.Transform;
        // Half the car's width plus 2.5 m: with a half width of 1 m the walker starts 3.5 m from
        // the lane's middle. The target mirrors that on the far side, so the straight way leads
        // through the car's flank.
        var reach = car.Body!.HalfSize.X + 2.5f;
        walker.Position = lane.PointAt(50f) + side * reach;
        walker.Rotation = MathUtil.LookRotation(-side);
        s.BikeTransform.Position = lane.PointAt(50f) + side * 30f; // the bike out of the way
        Host.Step(2);
        var target = lane.PointAt(50f) - side * reach;

        bot.WalkTo(target);
        Assert.True(Host.RunUntil(() => bot.Arrived, 40f),
            $"not round the car ({car.Body.HalfSize.Z * 2f:0.0} m long): at {walker.Position}, the car at {car.Transform.Position}, stuck {bot.StuckCount} times");
        Assert.True(car.StillSeconds > 5f, "the car moved out of the way");
    }

    [Fact]
    public void On_foot_held_by_a_rail_under_his_eyes_the_rider_turns_aside_and_gets_past_it()
    {
        var s = LoadSandbox();
        // One physics step a frame, so that the rail holds him back in every frame: at 1/60 s a
        // frame in six has no step, and what he walks in it reads as getting on.
        Host.FrameSeconds = 0.02f;
        var bot = Bot(s);
        Assert.True(bot.Press(s.Hud.ExitBikeButton));
        Host.Step();
        var walker = s.Rig.Walker.Root.Transform;
        var fwd = Vector3.Normalize(Flat(walker.Forward));
        // A rail across his way at his waist, under the height he looks at.
        var rail = new SceneObject("Rail");
        rail.Transform.Position = walker.Position + fwd * 3f + new Vector3(0f, 0.65f, 0f);
        // Turned to face along his way, the rail has its 2 m side, local X, lying across it.
        rail.Transform.Rotation = MathUtil.LookRotation(fwd);
        rail.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.3f, 0.2f));
        Host.Step(2);
        // The rail is 3 m ahead and the target 8 m, so arriving means having got 5 m beyond it.
        var target = walker.Position + fwd * 8f;
        var states = new HashSet<ScriptedRiderState>();

        bot.WalkTo(target);
        var arrived = Host.RunUntil(() =>
        {
            states.Add(bot.State);
            return bot.Arrived;
        }, 40f);

        Assert.True(arrived, $"not past the rail: at {walker.Position}, the target at {target}, stuck {bot.StuckCount} times, states {string.Join(", ", states)}");
        Assert.Contains(ScriptedRiderState.TurningAside, states);
    }

    [Fact]
    public void Turning_round_into_the_other_lane_the_bike_stays_on_the_road()
    {
        var s = LoadSandbox();
        // The counts are set before Reload, which spawns by them; with the roads empty, leaving
        // the road can't be blamed on dodging a car.
        s.Traffic.CarCount = s.Traffic.PedestrianCount = 0;
        s.Traffic.Reload();
        var bot = Bot(s);
        // A long lane with the lane of the other way beside it: the chase's start, where the car
        // flees the way the bike came from.
        var (lane, back) = s.City.Roads!.Lanes.Where(l => l.Length > 100f)
            .SelectMany(l => s.City.Roads.Lanes.Where(o => Vector3.Dot(o.Direction, l.Direction) < -0.99f
                && MathF.Abs(l.Project(o.Start).Offset) is > 4f and < 6f && l.Project(o.Start).Along is > 60f), (l, o) => (l, o))
            .First();
        s.BikeTransform.Position = lane.PointAt(5f);
        s.BikeTransform.Rotation = lane.Heading;
        Host.Step(2);
        var turnAt = lane.PointAt(45f);
        // Distances on the other lane grow the opposite way, so adding 25 m goes back towards the
        // bike's start. If that lane begins level with 100 m, the turn at 45 m projects to 55 m on
        // it and the goal is at 80 m, level with 20 m on the first lane.
        var behind = back.PointAt(back.Project(turnAt).Along + 25f);
        var offRoad = new List<Vector3>();

        bot.RideRoute([lane.PointAt(25f), turnAt, behind]);
        var arrived = Host.RunUntil(() =>
        {
            if (s.Map.CellUnder(s.BikeTransform.Position).Kind is not (CellKind.Lane or CellKind.Junction))
            {
                // Keeps the positions, not just a count, so a failure can name the first place
                // where the bike left the road.
                offRoad.Add(s.BikeTransform.Position);
            }
            return bot.Arrived;
        }, 60f);

        Assert.True(arrived, $"not round: at {s.BikeTransform.Position}, stuck {bot.StuckCount} times");
        Assert.True(offRoad.Count == 0, $"off the road {offRoad.Count} frames, first at {offRoad.FirstOrDefault()}");
    }
}
