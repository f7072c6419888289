/*
 * Tests how traffic cars follow, stop, queue, turn and share junctions, and how pedestrians and
 * reloads behave. Small cases run on a hand-made network: LoadNetwork, directly or through
 * Crossing, builds the scene and fills _system, which Car then needs to place its cars. City-wide
 * cases load the sandbox and use its own traffic system instead. Time moves on through Host or
 * RunChecking, whose callback samples gaps and overlaps during the run, since a brief collision
 * would not show in the end state. Distances are mostly measured along a lane, from its start to
 * the middle of a car.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Gameplay;

public sealed class TrafficTests : GameplayTestBase
{
    /// <summary>
    /// Set by LoadNetwork; still null in tests that load the sandbox.
    /// </summary>
    private TrafficSystem _system = null!;

    /// <summary>A traffic system on a hand-made network, spawning nothing by itself.</summary>
    private TrafficNetwork LoadNetwork(Action<TrafficNetwork> build)
    {
        var net = new TrafficNetwork();
        // The lanes and junctions are added before the scene loads, so the system is handed a
        // finished network.
        build(net);
        LoadScene(() =>
        {
            _system = new SceneObject("Traffic").AddComponent<TrafficSystem>(t =>
            {
                t.Network = net;
                t.SpawnOnStart = false;
            });
        });
        return net;
    }

    /// <summary>
    /// Sets a car down at a distance along the lane, already rolling at its cruising speed.
    /// LoadNetwork must have run, as the car is parented to _system and placed through it.
    /// </summary>
    private CarDriver Car(TrafficLane lane, float along, float cruise, CarStyle style = CarStyle.Sedan)
    {
        var obj = CarModel.TemplateOf(style, Color.White).Instantiate(null, null, _system.Transform);
        var driver = obj.GetComponent<CarDriver>()!;
        driver.CruiseSpeed = cruise;
        driver.Place(_system, lane, along, cruise);
        return driver;
    }

    /// <summary>Two roads crossing at a junction round the origin: one north-bound, one east-bound, each with its way out.</summary>
    private (TrafficLane North, TrafficLane NorthOut, TrafficLane East, TrafficLane EastOut) Crossing()
    {
        TrafficLane north = null!, east = null!, northOut = null!, eastOut = null!;
        LoadNetwork(n =>
        {
            var junction = n.AddJunction(Vector3.Zero, new Vector3(5f, 0f, 5f));
            // The lanes in end 5 m short of the origin and the lanes out begin 5 m past it. This
            // lane is 145 m long, so a car placed at 100 m has 45 m left to the junction line; the
            // east-bound one measures the same.
            north = n.AddLane(new Vector3(2.5f, 0f, -150f), new Vector3(2.5f, 0f, -5f), 5f);
            northOut = n.AddLane(new Vector3(2.5f, 0f, 5f), new Vector3(2.5f, 0f, 300f), 5f);
            east = n.AddLane(new Vector3(-150f, 0f, -2.5f), new Vector3(-5f, 0f, -2.5f), 5f);
            eastOut = n.AddLane(new Vector3(5f, 0f, -2.5f), new Vector3(300f, 0f, -2.5f), 5f);
            n.Connect(north, northOut, junction);
            n.Connect(east, eastOut, junction);
        });
        return (north, northOut, east, eastOut);
    }

    /// <summary>
    /// Projects the car's middle onto the lane. Tests add half a car length to get its front.
    /// </summary>
    private static float Along(CarDriver car, TrafficLane lane) => lane.Project(car.Transform.Position).Along;

    [Fact]
    public void A_fast_car_closes_up_behind_a_slow_one_and_keeps_its_distance()
    {
        TrafficLane lane = null!;
        LoadNetwork(n => lane = n.AddLane(new Vector3(0f, 0f, -300f), new Vector3(0f, 0f, 300f), 5f));
        var slow = Car(lane, 80f, cruise: 6f);
        var fast = Car(lane, 20f, cruise: 14f);
        var closest = float.MaxValue;

        // Taking off 4.4 m, a half length of 2.2 m for each car, turns the distance between
        // middles into the gap between bumpers. It starts at 80 - 20 - 4.4 = 55.6 m and shrinks by
        // at most about 8 m/s, so 25 s leave ample time for following.
        RunChecking(25f, () => closest = Math.Min(closest, Along(slow, lane) - Along(fast, lane) - 4.4f));

        // Never closer than a safe gap, and following at the slow car's pace about a second and a half behind.
        Assert.InRange(closest, 1.5f, 12f);
        Assert.Equal(6f, fast.Speed, 0.5f);
        // A car that had driven through the slow one would be ahead by now.
        Assert.True(Along(fast, lane) < Along(slow, lane));
    }

    public static TheoryData<bool> RiderOrBike => new() { false, true };

    [Theory]
    [MemberData(nameof(RiderOrBike))]
    public void A_car_stops_for_the_rider_or_the_bike_in_front_of_it_and_drives_on_when_the_way_is_clear(bool bike)
    {
        TrafficLane lane = null!;
        LoadNetwork(n => lane = n.AddLane(new Vector3(0f, 0f, -300f), new Vector3(0f, 0f, 300f), 5f));
        var standing = new SceneObject(bike ? "Bike" : "Rider");
        // The lane starts at z = -300, so z = 0 is 300 m along it. The car starts 100 m before
        // that and needs about 8 s at 13 m/s, well within the 15 s run.
        standing.Transform.Position = new Vector3(0.4f, 0f, 0f);
        _system.Watch(standing.Transform, bike ? 1.1f : 0.45f);
        var car = Car(lane, 200f, cruise: 13f);

        Host.RunFor(15f);
        // Negative while the front bumper is short of the obstacle: a car whose middle is at 294.8
        // m gives -3, a gap of 3 m.
        var front = Along(car, lane) + 2.2f - 300f;
        Assert.True(car.StoppedForPlayer, $"The car is at {car.Speed:0.0} m/s.");
        // The lower bound grows with the room given to Watch: 0.95 m for the rider and 1.6 m for
        // the bike.
        Assert.InRange(-front, (bike ? 1.1f : 0.45f) + 0.5f, 6f);

        standing.Transform.Position = new Vector3(8f, 0f, 0f); // steps off the road
        Host.RunFor(4f);
        Assert.False(car.StoppedForPlayer);
        Assert.True(Along(car, lane) > 305f, "The car did not drive on.");
    }

    [Fact]
    public void Cars_from_crossing_roads_take_turns_at_a_junction_and_never_meet_inside_it()
    {
        var (north, northOut, east, eastOut) = Crossing();
        // Two queues that reach the junction at the same moment.
        var cars = new List<CarDriver>();
        // Both roads get cars at 100, 91 and 82 m, so neither side arrives first. Adding them in
        // turn puts the north-bound cars at even indices and the east-bound ones at odd indices,
        // which the check below relies on.
        for (var i = 0; i < 3; i++)
        {
            cars.Add(Car(north, 100f - i * 9f, 10f));
            cars.Add(Car(east, 100f - i * 9f, 10f));
        }
        var bothInside = 0;
        RunChecking(25f, () =>
        {
            // Judges by the car's middle, so a bumper across the line does not count as inside.
            bool Inside(CarDriver c) => MathF.Abs(c.Transform.Position.X) < 5f && MathF.Abs(c.Transform.Position.Z) < 5f;
            var fromSouth = cars.Where((_, i) => i % 2 == 0).Any(Inside);
            var fromWest = cars.Where((_, i) => i % 2 == 1).Any(Inside);
            bothInside += fromSouth && fromWest ? 1 : 0;
        });

        Assert.Equal(0, bothInside);
        // Zero meetings would also come from cars that never move, so each must have reached a way
        // out as well.
        Assert.All(cars, c => Assert.True(c.Lane == northOut || c.Lane == eastOut, $"{c.Name} is still at {c.Transform.Position}."));
    }

    [Fact]
    public void A_car_held_up_inside_a_junction_keeps_the_crossing_road_out_until_it_has_crossed()
    {
        var (north, northOut, east, eastOut) = Crossing();
        // A car standing just past the way out: the car from the south stops inside, on the
        // crossing road's way, for much longer than a junction's hold on a car waiting at its line.
        var blocker = Car(northOut, 4f, 0f);
        blocker.Enabled = false;
        // This car has 25 m to its line and the crossing one 85 m, so at 10 m/s they need about
        // 2.5 s and 8.5 s. The held car is in the junction well before the other comes up.
        var held = Car(north, 120f, 10f);
        var crossing = Car(east, 60f, 10f);
        bool Inside(CarDriver c) => MathF.Abs(c.Transform.Position.X) < 5f && MathF.Abs(c.Transform.Position.Z) < 5f;
        var bothInside = 0;

        RunChecking(30f, () => bothInside += Inside(held) && Inside(crossing) ? 1 : 0);

        // Makes sure the hold-up really happened; without it the crossing car would have had
        // nothing to wait for.
        Assert.True(Inside(held), $"The car from the south is at {held.Transform.Position}.");
        Assert.True(held.InJunction);
        Assert.False(Inside(crossing), $"The crossing car drove in, to {crossing.Transform.Position}.");

        SceneObject.Destroy(blocker.SceneObject); // the way out clears
        RunChecking(20f, () => bothInside += Inside(held) && Inside(crossing) ? 1 : 0);

        Assert.Equal(0, bothInside);
        Assert.Equal(northOut, held.Lane);
        Assert.Equal(eastOut, crossing.Lane);
    }

    [Fact]
    public void A_car_turns_at_a_junction_onto_the_road_it_chose()
    {
        TrafficLane north = null!, westOut = null!;
        LoadNetwork(n =>
        {
            var j = n.AddJunction(Vector3.Zero, new Vector3(5f, 0f, 5f));
            north = n.AddLane(new Vector3(2.5f, 0f, -100f), new Vector3(2.5f, 0f, -5f), 5f);
            westOut = n.AddLane(new Vector3(-5f, 0f, 2.5f), new Vector3(-200f, 0f, 2.5f), 5f);
            // The single link leaves the car no other way, so the turn is fixed in advance.
            n.Connect(north, westOut, j);
        });
        var car = Car(north, 60f, 10f);
        Assert.Equal(TurnKind.Left, north.Links[0].Turn);

        Host.RunFor(10f);

        Assert.Equal(westOut, car.Lane);
        // West comes out of YawOf as about -90 degrees; adding 360 gives the 270 expected.
        Assert.Equal(270f, MathUtil.YawOf(car.Transform.Forward) + 360f, 1f);
        // The new lane runs along z = 2.5, so the car must have settled on its line after the
        // bend, not merely have switched lanes.
        Assert.Equal(2.5f, car.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void A_car_whose_driver_a_duty_disables_stands_still_and_others_queue_behind_it()
    {
        TrafficLane lane = null!;
        LoadNetwork(n => lane = n.AddLane(new Vector3(0f, 0f, -300f), new Vector3(0f, 0f, 300f), 5f));
        var parked = Car(lane, 150f, 10f);
        var behind = Car(lane, 60f, 12f);
        // Disabled after being placed with a speed of 10 m/s, so that speed must not carry it on:
        // its position has to stay exactly the same.
        parked.Enabled = false;
        var at = parked.Transform.Position;

        Host.RunFor(15f);

        Assert.Equal(at, parked.Transform.Position);
        Assert.True(behind.Speed < 0.1f);
        Assert.InRange(Along(parked, lane) - Along(behind, lane) - 4.4f, 1.5f, 5f);
    }

    [Fact]
    public void Reload_throws_the_cars_and_pedestrians_away_and_spawns_a_fresh_set()
    {
        var s = LoadSandbox();
        // ToList takes the objects now; a bare Select would run only when read, after the reload.
        var oldCars = s.Traffic.Cars.Select(c => c.SceneObject).ToList();
        var oldPeople = s.Traffic.Pedestrians.Select(p => p.SceneObject).ToList();
        var reloads = s.Traffic.ReloadCount;

        s.Traffic.Reload();

        Assert.All(oldCars.Concat(oldPeople), o => Assert.False(o.ActiveInHierarchy)); // gone from the road at once
        Assert.Equal(60, s.Traffic.Cars.Count);
        Assert.Equal(40, s.Traffic.Pedestrians.Count);
        Assert.Empty(s.Traffic.Cars.Select(c => c.SceneObject).Intersect(oldCars));
        Assert.Equal(reloads + 1, s.Traffic.ReloadCount);
        // The old objects are inactive straight after the reload, but their destruction is checked
        // a frame later.
        Host.Step();
        Assert.All(oldCars, o => Assert.True(o.IsDestroyed));
        // One body per new car: entries left over from the old cars would push the count above 60.
        Assert.Equal(60, s.Traffic.Bodies.Count);
    }

    [Fact]
    public void Cars_set_down_by_a_reload_stop_short_of_the_junction_line_ahead()
    {
        var s = LoadSandbox();
        s.BikeTransform.Position = s.City.DutyPost!.Position; // off the road, out of the traffic's way
        var over = new List<string>();
        // Repeating the reload tries more sets of starting places than a single one would.
        for (var reload = 0; reload < 6; reload++)
        {
            s.Traffic.Reload();
            // Long enough to stop from the speed they are set down with, too short to reach the next line.
            Host.RunFor(1.5f);
            // A car that has the junction drives on in; one that waits at the line must wait behind it.
            foreach (var car in s.Traffic.Cars.Where(c => c.Lane is { EndJunction: not null } && c.StillSeconds > 0.3f))
            {
                var lane = car.Lane!;
                // On a 100 m lane, a middle at 98.5 m with a half length of 2.2 m puts the front
                // at 100.7 m, reported as 0.7 m into the junction.
                var front = lane.Project(car.Transform.Position).Along + car.Body!.HalfSize.Z;
                if (front > lane.Length)
                {
                    over.Add($"{car.Name} {front - lane.Length:0.0} m into the junction at {car.Transform.Position}");
                }
            }
        }

        Assert.True(over.Count == 0, string.Join("\n", over));
    }

    [Fact]
    public void The_city_keeps_sixty_cars_on_its_roads_and_forty_people_on_its_sidewalks_without_a_jam()
    {
        var s = LoadSandbox();
        s.BikeTransform.Position = s.City.DutyPost!.Position; // off the road, out of the traffic's way
        var overlaps = 0;
        var moving = new List<int>();
        // Samples the city once a second for 90 s; the road and sidewalk checks fail at the first
        // stray, while overlaps and moving cars are collected for the end.
        for (var i = 0; i < 90; i++)
        {
            Host.RunFor(1f);
            var cars = s.Traffic.Cars;
            Assert.All(cars, c => Assert.True(s.Map.CellUnder(c.Transform.Position).IsRoad, $"{c.Name} left the road at {c.Transform.Position}."));
            Assert.All(s.Traffic.Pedestrians, p => Assert.True(s.Map.CellUnder(p.Transform.Position).IsRaised, $"{p.Name} stepped off the sidewalk at {p.Transform.Position}."));
            for (var a = 0; a < cars.Count; a++)
            {
                // Starting b after a compares each pair once, 1770 pairs for 60 cars, and never a
                // car with itself.
                for (var b = a + 1; b < cars.Count; b++)
                {
                    overlaps += Vector3.Distance(cars[a].Transform.Position, cars[b].Transform.Position) < 2f ? 1 : 0;
                }
            }
            moving.Add(cars.Count(c => c.Speed > 1f));
        }

        Assert.Equal(60, s.Traffic.Cars.Count);
        Assert.Equal(40, s.Traffic.Pedestrians.Count);
        Assert.Equal(0, overlaps);
        // An average over the 90 samples, so cars waiting their turn at junctions are allowed for;
        // the check after it catches a single car stuck for more than 30 s.
        Assert.True(moving.Average() > 35, $"On average only {moving.Average():0} of 60 cars were moving.");
        Assert.DoesNotContain(s.Traffic.Cars, c => c.StillSeconds > 30f);
    }

    [Fact]
    public void Pedestrians_wait_for_the_rider_who_stands_in_their_way()
    {
        var s = LoadSandbox();
        var walker = s.Traffic.Pedestrians[0];
        Host.Step();
        s.Mount.Dismount();
        var rider = s.Rig.Walker.Root.Transform;
        rider.Position = walker.Transform.Position + Flat(walker.Transform.Forward) * 1.6f;
        // Kinematic, the rider's body is not moved by forces or pushes, so he stays in the way for
        // the whole run.
        s.Rig.Walker.Motor.Body!.IsKinematic = true;
        var at = walker.Transform.Position;

        Host.RunFor(2f);

        Assert.True(walker.Waiting);
        Assert.True(Vector3.Distance(at, walker.Transform.Position) < 0.2f);
    }

    [Theory]
    [InlineData(0.35f)]
    [InlineData(0.6f)]
    [InlineData(1.8f)]
    public void A_walker_skips_the_look_ahead_only_when_the_look_would_find_nothing(float room)
    {
        // Walkers ask first whether the rider could be near at all, and look ahead properly only
        // then: the quick question must never say no where the look ahead would make them wait.
        LoadNetwork(_ => { });
        var target = new SceneObject("Rider").Transform;
        _system.Watch(target, room);
        // The fixed seed repeats the same cases on every run, so a failure can be reproduced.
        var random = new Random(11);
        var waiting = 0;
        for (var i = 0; i < 20000; i++)
        {
            var at = new Vector3(random.NextSingle() * 20f - 10f, 0.15f, random.NextSingle() * 20f - 10f);
            var heading = random.NextSingle() * MathF.Tau;
            var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
            // Forward turned a quarter round: heading 0 gives forward (0, 0, 1) and right (1, 0,
            // 0).
            var right = new Vector3(forward.Z, 0f, -forward.X);
            // Within 6 m on either axis, the rider falls both inside and well outside the 2.5 m
            // look ahead.
            target.Position = at + new Vector3(random.NextSingle() * 12f - 6f, 0f, random.NextSingle() * 12f - 6f);
            // A gap shorter than the 2.5 m looked ahead means the walker would wait.
            var waits = _system.WatchedGap(at, forward, right, 0.3f, 0.4f, 2.5f) < 2.5f;
            if (waits)
            {
                waiting++;
                // Checked one way round: the quick question may say yes where the look finds
                // nothing, which costs a needless look but no wrong step.
                Assert.True(_system.WatchedMayBeAhead(at, 0.3f, 0.4f, 2.5f), $"the rider at {target.Position} stops a walker at {at} facing {forward}, yet counts as far");
            }
        }
        // Keeps the test from passing emptily: if hardly any case made the walker wait, the check
        // inside the loop would prove little.
        Assert.True(waiting > 500, $"only {waiting} cases where the walker waits");
    }
}
