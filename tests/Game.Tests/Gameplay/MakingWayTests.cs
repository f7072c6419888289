using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>Traffic and walkers making way for the police bike: for its siren, and for the bike riding at them.</summary>
public sealed class MakingWayTests : GameplayTestBase
{
    private TrafficSystem _system = null!;

    /// <summary>A road of a north-bound lane (x = 0) and a south-bound one (x = -5), and a walkway round a square block.</summary>
    private (TrafficLane North, TrafficLane South) LoadRoad()
    {
        var net = new TrafficNetwork();
        var north = net.AddLane(new Vector3(0f, 0f, -300f), new Vector3(0f, 0f, 300f), 5f);
        var south = net.AddLane(new Vector3(-5f, 0f, 300f), new Vector3(-5f, 0f, -300f), 5f);
        net.AddWalkway([new Vector3(20f, 0f, -20f), new Vector3(60f, 0f, -20f), new Vector3(60f, 0f, 20f), new Vector3(20f, 0f, 20f)]);
        LoadScene(() =>
        {
            _system = new SceneObject("Traffic").AddComponent<TrafficSystem>(t =>
            {
                t.Network = net;
                t.SpawnOnStart = false;
            });
        });
        return (north, south);
    }

    /// <summary>The player's rig with the bike ridden from <paramref name="at"/>, facing <paramref name="heading"/>, full throttle.</summary>
    private GameplayRig Ride(Vector3 at, float heading, bool siren)
    {
        var rig = GameplayRig.Build(at, heading, at + new Vector3(0f, 0f, -400f), heading, traffic: _system);
        rig.Bike.Controller.Enabled = true;
        rig.Bike.PoliceLights.IsOn = siren;
        Host.HoldKey(Key.W, true);
        return rig;
    }

    private CarDriver Car(TrafficLane lane, float along, float cruise)
    {
        var obj = CarModel.TemplateOf(CarStyle.Sedan, Color.White).Instantiate(null, null, _system.Transform);
        var driver = obj.GetComponent<CarDriver>()!;
        driver.CruiseSpeed = cruise;
        driver.Place(_system, lane, along, cruise);
        return driver;
    }

    /// <summary>Metres the car stands to the right of its lane's line.</summary>
    private static float RightOf(CarDriver car, TrafficLane lane)
    {
        var rel = car.Transform.Position - lane.Start;
        return rel.X * lane.Direction.Z - rel.Z * lane.Direction.X;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_siren_on_cars_ahead_pull_towards_the_kerb_and_slow_until_the_bike_has_passed(bool siren)
    {
        var (north, south) = LoadRoad();
        var ahead = Car(north, 200f, 10f);   // 25 m in front of the bike, going its way
        var oncoming = Car(south, 370f, 10f); // 55 m in front, coming towards it
        Ride(new Vector3(0f, 0f, -125f), 0f, siren);

        Host.RunFor(2f);

        if (!siren)
        {
            // Traffic as ever: on the lane's line at its own pace.
            Assert.Equal(0f, RightOf(ahead, north), 0.001f);
            Assert.Equal(0f, RightOf(oncoming, south), 0.001f);
            Assert.Equal(10f, ahead.Speed, 0.01f);
            Assert.Equal(10f, oncoming.Speed, 0.01f);
            return;
        }
        Assert.True(RightOf(ahead, north) > 1.2f, $"The car ahead is {RightOf(ahead, north):0.00} m right of its line.");
        Assert.True(ahead.Speed < 5f, $"The car ahead drives on at {ahead.Speed:0.0} m/s.");
        Assert.True(RightOf(oncoming, south) > 0.5f, $"The oncoming car is {RightOf(oncoming, south):0.00} m right of its line.");
        Assert.True(oncoming.Speed < 7f, $"The oncoming car drives on at {oncoming.Speed:0.0} m/s.");
        Assert.Equal(SirenYield.PullOver, ahead.Yielding);

        // The bike rides past both; then they go back to their lines and drive on.
        Host.RunFor(7f);
        Assert.Equal(SirenYield.None, ahead.Yielding);
        Assert.True(RightOf(ahead, north) < 0.1f, $"Still {RightOf(ahead, north):0.00} m aside after the bike passed.");
        Assert.True(RightOf(oncoming, south) < 0.1f, $"Still {RightOf(oncoming, south):0.00} m aside after the bike passed.");
        Assert.True(ahead.Speed > 5f && oncoming.Speed > 5f, $"At {ahead.Speed:0.0} and {oncoming.Speed:0.0} m/s after the bike passed.");
    }

    [Fact]
    public void A_duty_car_on_its_path_keeps_its_line_and_pace_and_the_traffic_in_front_of_it_stays_out_of_its_way()
    {
        var (north, _) = LoadRoad();
        var between = Car(north, 175f, 10f); // between the bike and the duty car: makes way
        var duty = Car(north, 195f, 10f);
        var front = Car(north, 220f, 10f); // in front of the duty car: drives on, out of its way
        duty.Enabled = false;
        var route = new SceneObject("Fleeing Route").AddComponent<WaypointPath>();
        foreach (var z in new[] { -105f, 300f })
        {
            route.Waypoints.Add(new SceneObject("Point", route.Transform) { Transform = { Position = new Vector3(0f, 0f, z) } }.Transform);
        }
        var follower = duty.GetComponent<PathFollower>()!;
        follower.Path = route;
        follower.Speed = 10f;
        follower.StartFollowing();
        Ride(new Vector3(0f, 0f, -140f), 0f, siren: true);
        var dutyAside = 0f;

        RunChecking(2f, () => dutyAside = Math.Max(dutyAside, MathF.Abs(duty.Transform.Position.X)));

        Assert.True(RightOf(between, north) > 1.2f, $"The car behind the duty car is {RightOf(between, north):0.00} m right of its line.");
        Assert.Equal(0f, dutyAside, 0.001f);
        Assert.Equal(10f, follower.Speed, 0.001f);
        Assert.Equal(SirenYield.None, front.Yielding);
        Assert.Equal(0f, RightOf(front, north), 0.001f);
        Assert.True(front.Speed > 9.5f, $"The car in front of the duty car is at {front.Speed:0.0} m/s.");
    }

    [Fact]
    public void A_car_queued_behind_a_standing_one_moves_over_for_the_siren_where_the_lane_has_room()
    {
        var (north, _) = LoadRoad();
        var standing = Car(north, 230f, 0f);
        standing.Enabled = false; // a car that stays (broken down, a duty's)
        var queued = Car(north, 150f, 10f);
        Host.RunFor(15f);
        Assert.True(queued.Speed < 0.1f, "The queue did not form.");

        // Up behind the queue and rolling on slowly.
        Ride(new Vector3(0f, 0f, -120f), 0f, siren: true);
        Host.RunFor(1f);
        Host.HoldKey(Key.W, false);
        Host.RunFor(3f);

        Assert.True(RightOf(queued, north) > 1.2f, $"The queued car is {RightOf(queued, north):0.00} m right of its line.");
        Assert.True(RightOf(queued, north) + 0.9f <= 2.5f + 0.01f, "The car left its lane.");
    }

    [Fact]
    public void A_walker_in_the_path_of_the_bike_steps_aside_and_the_bike_rides_by_without_touching_him()
    {
        LoadRoad();
        var walker = PedestrianModel.Templates[0].Instantiate(null, null, _system.Transform).GetComponent<Pedestrian>()!;
        walker.Heading = 1;
        walker.Place(_system, 0, 10f); // on the south side of the block, walking east
        var start = walker.Transform.Position;
        var rig = Ride(new Vector3(start.X - 22f, 0f, start.Z), 90f, siren: false);
        var bike = rig.Bike.Controller;
        var nearest = float.MaxValue;

        RunChecking(4f, () => nearest = Math.Min(nearest, Vector3.Distance(Flat(walker.Transform.Position), Flat(bike.Transform.Position))));

        Assert.True(bike.Transform.Position.X > walker.Transform.Position.X + 5f, "The bike did not get past the walker.");
        Assert.True(nearest > 0.75f, $"The bike came within {nearest:0.00} m of the walker.");
        Assert.Equal(0f, bike.LastImpact);
        Assert.True(MathF.Abs(walker.Transform.Position.Z - start.Z) > 0.7f, "The walker did not step aside.");
    }

    [Fact]
    public void A_walker_kept_waiting_by_someone_standing_in_his_way_steps_round_him_and_walks_on()
    {
        LoadRoad();
        var walker = PedestrianModel.Templates[0].Instantiate(null, null, _system.Transform).GetComponent<Pedestrian>()!;
        walker.Heading = 1;
        walker.Place(_system, 0, 10f); // walking east along the south side of the block
        var start = walker.Transform.Position;
        var standing = new SceneObject("Rider").Transform;
        standing.Position = start + new Vector3(1.6f, -0.15f, 0f);
        _system.Watch(standing, 0.45f);
        var nearest = float.MaxValue;

        Host.RunFor(2f);
        Assert.True(walker.Waiting); // a moment's wait first
        RunChecking(10f, () => nearest = Math.Min(nearest, Vector3.Distance(Flat(walker.Transform.Position), Flat(standing.Position))));

        Assert.False(walker.Waiting);
        Assert.True(walker.Transform.Position.X > standing.Position.X + 3f, $"The walker is still at {walker.Transform.Position}, the rider at {standing.Position}.");
        Assert.True(nearest > 0.45f + 0.3f, $"The walker went within {nearest:0.00} m of the rider.");
    }
}
