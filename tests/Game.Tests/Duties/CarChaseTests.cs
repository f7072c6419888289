/*
 * Plays the car chase duty in a running game and checks its start volume, the draining and filling
 * bar, the countdown, the catch volume and the reports that the shift counts. A test starts the
 * shift with StartWithBot, then hands the duty out through Assign or spawns it loose, and from
 * there either lets the bot ride or places the bike by hand. StartChase rides into the start
 * volume and returns the fleeing car, and StayBeside holds the bike in contact with it and
 * measures for how long. The duty, the bar and the timer share state through TM, so the order
 * matters: assign, start the chase, make contact, and only then catch or lose the car.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Content.Duties;
using OrvoWorks.Content.Duties.CarChase;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Duties;

/// <summary>The chase: start volume, the three clocks, the catch volume, road blocks, and the bot riding it for real.</summary>
public sealed class CarChaseTests : DutyTestBase
{
    /// <summary>What the bar gains in a second of contact.</summary>
    private const float FillPerSecond = 0.1f;

    /// <summary>A physics step or two either way.</summary>
    private const float OneStep = 2 * 0.1f * 0.02f;

    /// <summary>
    /// The two rows cover one success and one failure on different layouts, and the failure has to
    /// come from the countdown, as TimedOut shows.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void The_bot_plays_a_one_duty_shift_of_it_and_the_shift_counts_the_outcome_once(int layout, bool succeed)
    {
        StartWithBot(2);
        var duty = Assign(layout);
        // A fixed seed for each layout makes the run repeatable.
        duty.GetComponent<CarChaseTask_Instantiation>()!.Random = new Random(layout);

        PlayToReport(duty, succeed);
        var root = duty.GetComponent<CarChaseTask_Instantiation>()!;
        Assert.Equal(!succeed, root.TimedOut);
        // The extra seconds give a second report time to arrive, so that an outcome counted twice
        // would be noticed.
        Host.RunFor(8f);
        Assert.False(TM.startChaseTimmer);
        if (succeed)
        {
            Assert.False(Shown(TM.chaseBar_Pnl)); // gone with the duty
        }
        AssertOneDutyShiftOutcome(succeed);
    }

    [Fact]
    public void A_chase_lost_to_the_countdown_is_reported_with_where_the_car_was_last_seen()
    {
        StartWithBot(2);
        var duty = Assign(0);
        var start = StartVolume(duty);
        Player.PlayLiveDuty(duty, succeed: true);
        Assert.True(Host.RunUntil(() => start.alreadyInstantiated || Player.Trouble is not null, 120f), "the chase did not start");
        // The bike breaks down and the countdown runs out; with duties left, the shift takes the
        // failed duty away, its car with it, while the bot still chases.
        Parts.Rig.Bike.Controller.Enabled = false;
        // The component is fetched while the duty still exists, because the wait below reads it
        // and the duty is destroyed afterwards.
        var root = duty.GetComponent<CarChaseTask_Instantiation>()!;
        Assert.True(Host.RunUntil(() => root.TimedOut, 60f), "the countdown did not run out");
        SceneObject.Destroy(duty);
        Assert.True(Host.RunUntil(() => Player.Trouble is not null, 5f), "the bot did not give up:\n" + string.Join("\n", Player.Journal));

        Assert.False(duty.Alive);
        Assert.DoesNotContain("NaN", Player.Trouble);
        // By now the car is destroyed along with the duty, so the distance has to come from a
        // remembered position. It must read as a whole number of metres, and the check above rules
        // out NaN.
        Assert.Matches(@"car gone, last seen \d+ m from the bike", Player.Trouble);
    }

    [Fact]
    public void Walking_into_the_start_starts_nothing_and_riding_in_sets_one_car_off_with_the_countdown_while_the_bar_drains()
    {
        StartWithBot(2);
        var duty = Assign(1);
        var bar = TM.chaseBar_Filler!;
        var start = StartVolume(duty);
        Assert.Equal(CarChaseDuty.LevelBrief, Brief);
        Assert.True(Shown(TM.chaseBar_Pnl));
        Assert.True(TM.startChaseTimmer);
        Assert.Equal(CarChaseDuty.LevelIntro, start.briefingStatement);

        Player.Enabled = false; // keep the briefs up to read them
        GC.HideLevelBrief();
        // The level is noted before walking in, so the later comparison shows the bar draining
        // although no chase has started.
        var before = bar.FillAmount;
        OnFootAt(start.Transform.Position);
        Assert.Equal(DutyKit.ParkYourBikeHere, Brief);
        Assert.True(Shown(GC.Interface.LevelBrief));
        Assert.False(start.alreadyInstantiated);
        Assert.Empty(SceneObject.FindAllWithTag(CarChase_Trigger.CarTag));
        Assert.False(Shown(TM.timer));
        Assert.True(bar.FillAmount < before, "the bar does not drain before the chase");

        GC.HideLevelBrief();
        // Steps 30 m out of the volume first, so that riding in is a new entry and not a rider who
        // was inside already.
        OnFootAt(start.Transform.Position + start.Transform.Forward * 30f);
        OnBikeAt(start.Transform.Position);
        Assert.Equal(CarChaseDuty.LevelIntro, Brief);
        var car = Assert.Single(SceneObject.FindAllWithTag(CarChase_Trigger.CarTag));
        Assert.Same(car, start.Car);
        var follower = car.GetComponent<PathFollower>()!;
        Assert.Same(start.waypointPath, follower.Path);
        Host.Step();
        // The start's way-marker goes: from now on the arrow over the car leads.
        Assert.False(start.GetComponentInChildren<WayMarker>(includeInactive: true)!.SceneObject.ActiveInHierarchy);
        Assert.Equal(CarChase_Trigger.CarSpeed, follower.Speed);
        Assert.True(follower.IsFollowing);
        // The path follower moves the fleeing car, so the ordinary driver has to be off while it
        // does.
        Assert.False(car.GetComponent<CarDriver>()!.Enabled);
        Assert.True(car.GetComponent<Vehicle_Movement>()!.Enabled);
        Assert.True(CatchVolume(car).SceneObject.ActiveSelf);
        Assert.NotNull(car.GetComponentInChildren<WayMarker>());
        Assert.True(Shown(TM.timer));
        // Read within moments of the start, so the value still lies close to the full countdown.
        Assert.InRange(TM.timer!.GetComponent<global::Timer>()!.timeValue, 25f, 26f);

        // Still draining during the chase, and a second ride in starts nothing more.
        before = bar.FillAmount;
        // Leaves on the far side and rides in again; the single tagged car below shows that the
        // second entry spawned nothing.
        OnBikeAt(start.Transform.Position + start.Transform.Forward * -30f);
        OnBikeAt(start.Transform.Position);
        Host.Step(30);
        Assert.Single(SceneObject.FindAllWithTag(CarChase_Trigger.CarTag));
        Assert.True(TM.startChaseTimmer);
        Assert.True(bar.FillAmount < before);
    }

    [Fact]
    public void The_first_contact_stops_the_clocks_and_empties_the_bar_which_then_fills_only_while_the_bike_stays_close_until_the_car_is_caught()
    {
        StartWithBot(2);
        var duty = Assign(0);
        var bar = TM.chaseBar_Filler!;
        var car = StartChase(duty);
        var catcher = CatchVolume(car);
        var follower = car.GetComponent<PathFollower>()!;
        Host.RunFor(2f);
        // Two seconds into the chase the bar must have lost something, yet still be well above
        // empty. That makes the drop to zero at first contact visible in the check after
        // StayBeside.
        Assert.True(bar.FillAmount is < 1f and > 0.5f);

        // A traffic car running into the volume is no contact.
        var traffic = CarModel.TemplateOf(CarStyle.Van, Color.FromHex("#FFFFFF"), "Stray Van").Instantiate(car.Transform.Position + car.Transform.Right * 3f);
        // With its driver off the van stays in the volume for the six steps, so a missing contact
        // cannot be put down to it having driven away.
        traffic.GetComponent<CarDriver>()!.Enabled = false;
        Host.Step(6);
        Assert.False(catcher.inBoundary);
        Assert.True(Shown(TM.timer));
        SceneObject.Destroy(traffic);

        var close = StayBeside(car, seconds: 3f);
        Assert.True(catcher.inBoundary);
        Assert.False(Shown(TM.timer));
        Assert.False(TM.startChaseTimmer);
        Assert.True(Shown(TM.chaseBar_Pnl));
        // Slightly less than 3 s is expected, because the steps before contact was registered are
        // not counted.
        Assert.InRange(close, 2.9f, 3f);
        // The bar restarts from zero at contact and gains 0.1 a second. With 2.98 s of contact it
        // should stand at 0.298, give or take 0.004; a bar that had not been emptied would be far
        // above that.
        Assert.InRange(bar.FillAmount, close * FillPerSecond - OneStep, close * FillPerSecond + OneStep);

        // Away from the car: the bar neither drains nor fills; back beside it, it goes on from there.
        var kept = bar.FillAmount;
        OnBikeAt(car.Transform.Position - car.Transform.Forward * 40f);
        Host.RunFor(3f);
        // Exact equality is meant: out of contact the bar must not move at all in either
        // direction.
        Assert.Equal(kept, bar.FillAmount);
        // The 20 s are only an upper limit. From about 0.3 the bar needs some 7 s more, and the
        // wait ends as soon as the catch is finished.
        close = StayBeside(car, seconds: 20f, until: () => catcher.Finished);
        Assert.True(catcher.Finished);
        Assert.Equal(1f, bar.FillAmount);
        // The level kept from the first spell and the gain of the second have to add up to a full
        // bar, which shows that the second contact did not empty it again.
        Assert.InRange(kept + close * FillPerSecond, 1f - OneStep, 1f + OneStep);

        Host.Step(2);
        // The position is taken after two steps, once the stop has taken effect, and compared 2 s
        // later to show that the car really stands still.
        var at = car.Transform.Position;
        Assert.False(follower.IsFollowing);
        Assert.False(car.GetComponent<Vehicle_Movement>()!.Enabled);
        Assert.True(Shown(TM.taskCompletePanel));
        Host.RunFor(2f);
        Assert.Equal(at, car.Transform.Position);
        // The panel's close makes the one report.
        Assert.Equal(0, TM.ReportsForCurrentDuty);
        Host.RunFor(3f);
        Assert.Equal(1, TM.ReportsForCurrentDuty);
        Assert.Equal(1, TM.completedTasks);
        // Waits on after the report to show that the finished duty is not counted a second time.
        Host.RunFor(8f);
        Assert.Equal(1, TM.completedTasks);
        Assert.Equal(0, TM.remainingTasks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_countdown_running_out_fails_an_unreached_chase_once_and_a_reached_chase_never(bool reached)
    {
        StartWithBot(2);
        var duty = Assign(2);
        var car = StartChase(duty);
        var timer = TM.timer!.GetComponent<global::Timer>()!;
        var root = duty.GetComponent<CarChaseTask_Instantiation>()!;
        if (reached)
        {
            StayBeside(car, seconds: 1f);
            Assert.False(Shown(TM.timer));
            // Even a countdown that still reached its end (shown again by hand) fails nothing now.
            TM.timer.SetActive(true);
        }
        // Cuts the countdown to half a second, so that the one second run below takes it past its
        // end.
        timer.timeValue = 0.5f;
        Host.RunFor(1f);
        Assert.Equal(!reached, root.TimedOut);
        Assert.Equal(!reached, Shown(TM.taskFailedPanel));
        if (reached)
        {
            // A chase that was reached goes on after the countdown, so its catch volume must still
            // be there to finish the catch.
            Assert.True(CatchVolume(car).SceneObject.ActiveSelf);
            return;
        }
        Assert.False(Shown(TM.timer));
        Assert.False(TM.startChaseTimmer);
        Assert.False(CatchVolume(car).SceneObject.ActiveSelf);
        // Noted right after the failure and compared 5 s later: a failed chase must leave the bar
        // where it stood. The report comes within that time too, not at the moment of failure.
        var bar = TM.chaseBar_Filler!.FillAmount;
        Assert.Equal(0, TM.ReportsForCurrentDuty);
        Host.RunFor(5f);
        Assert.Equal(1, TM.ReportsForCurrentDuty);
        Assert.Equal(bar, TM.chaseBar_Filler.FillAmount);
        Assert.Equal(0, TM.completedTasks);
    }

    [Fact]
    public void A_car_lost_after_the_first_contact_fails_the_duty_once()
    {
        StartWithBot(2);
        var duty = Assign(1);
        var car = StartChase(duty);
        var catcher = CatchVolume(car);
        StayBeside(car, seconds: 0.5f);
        Assert.True(catcher.inBoundary);
        var left = catcher.timeToChase;
        // The bike is no longer moved along, so the car drives away from it. Each of the 60 steps
        // takes 0.001 of a step's time off timeToChase; at 0.02 s a step that is 0.0012 in total,
        // enough to show at four decimals.
        Host.Step(60);
        Assert.Equal(left - 60 * 0.001f * Time.FixedDeltaTime, catcher.timeToChase, 4);

        // Leaves five and a half steps' worth, so the value passes zero on the sixth step. The
        // half keeps rounding from deciding which step it is, and ten steps are ample to reach it.
        catcher.timeToChase = 0.001f * Time.FixedDeltaTime * 5.5f;
        Host.Step(10);
        Assert.Equal(1, TM.ReportsForCurrentDuty);
        Assert.Equal(0, TM.remainingTasks);
        Host.RunFor(4f);
        Assert.Equal(1, TM.ReportsForCurrentDuty);
        Assert.True(GC.LevelEnded);
    }

    /// <summary>
    /// The second value tells whether the block is still active after the car has touched it. Only
    /// the tag differs between the rows, so the result depends on the tag and not on the car.
    /// </summary>
    [Theory]
    [InlineData(CarChase_Trigger.CarTag, false)]
    [InlineData(OverspeedingCar_Instantiation.CarTag, true)]
    [InlineData(SceneObject.Untagged, true)]
    public void A_road_block_gives_way_to_the_fleeing_car_only(string carTag, bool stays)
    {
        StartWithBot(2);
        var at = BikeTransform.Position + BikeTransform.Forward * 30f;
        var block = new SceneObject("Test Block");
        block.Transform.Position = at;
        DutyProps.Volume(block.Transform, "Car Detection", Vector3.Zero, new Vector3(4f, 3f, 2f)).AddComponent<CarDetection>();
        // The car appears 20 m from the block, and the first check shows that its mere presence
        // does not clear it. Moving it onto the block afterwards makes the contact, with a few
        // steps for the volume to notice.
        var car = ChaseCars.All()[0].Instantiate(at + new Vector3(0f, 0f, 20f));
        car.GetComponent<CarDriver>()!.Enabled = false;
        car.Tag = carTag;
        Host.Step(4);
        Assert.True(block.ActiveSelf);
        car.Transform.Position = at;
        Host.Step(4);
        Assert.Equal(stays, block.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_layout_starts_across_the_street_by_its_spot_and_sends_the_car_far_along_the_roads_with_turns_and_a_road_block(int layout)
    {
        StartWithBot(2);
        var duty = SpawnLooseAndStep(CarChaseDuty.Build(Sites, layout));
        var map = Parts.City.Map!;
        var spot = Sites.SpotsOf(CarChaseDuty.SpotPrefix)[layout];
        var start = StartVolume(duty);
        var path = start.waypointPath!;
        // The lane point is where a rider passing the spot would be; the start volume and the
        // beginning of the route are both measured from it.
        var (lanePoint, _) = Sites.Lane(spot.Position, spot.Forward)!.Value;

        Assert.True(Inside(start.SceneObject, lanePoint), "a rider riding the lane by the spot misses the start volume");
        Assert.True(Inside(start.SceneObject, spot.Position), "a rider on the pavement at the spot misses the start volume");
        // Mirrors the spot across the lane point and looks for the nearest lane with the opposite
        // heading. With the spot at 0 m and the lane 4 m away, the search starts at 8 m. The
        // height difference is dropped so that the search point stays level with the lane.
        var otherWay = Parts.City.Roads!.Nearest(lanePoint + (lanePoint - spot.Position) with { Y = 0f }, -spot.Forward)!.Value;
        Assert.True(Inside(start.SceneObject, otherWay.Lane.PointAt(otherWay.Along)), "a rider riding the other way misses the start volume");
        Assert.InRange(Vector3.Distance(Flat(path.GetWaypoint(0).Position), Flat(lanePoint)), 15f, 40f);
        Assert.InRange(path.Length, 600f, 900f);

        var turns = 0;
        var heading = MathUtil.YawOf(path.DirectionAt(0f));
        for (var d = 0f; d <= path.Length; d += 1f)
        {
            Assert.True(map.CellUnder(path.PointAt(d)).Kind is CellKind.Lane or CellKind.Junction, $"the route leaves the road {d:0} m along");
            var now = MathUtil.YawOf(path.DirectionAt(d));
            // Counts a turn when the heading is more than 60 degrees off the last noted one, then
            // notes the new heading. A gradual bend of 90 degrees thus counts once, just past 60,
            // as the remaining 30 or so are too few for a second. Sampling each metre also catches
            // a route that leaves the road between waypoints.
            if (MathF.Abs(MathUtil.DeltaAngle(heading, now)) > 60f)
            {
                turns++;
                heading = now;
            }
        }
        Assert.True(turns >= 3, $"the route turns {turns} times");

        var block = duty.GetComponentInChildren<CarDetection>(includeInactive: true)!.Transform.Parent!;
        // Compared on the ground plane, so the height of the block's origin does not matter.
        Assert.True(Vector3.Distance(Flat(path.PointAt(NearestAlong(path, block.Position))), Flat(block.Position)) < 0.5f, "the road block is off the route");
    }

    [Fact]
    public void The_duty_gone_leaves_no_chase_bar_draining_and_no_countdown_listener_behind()
    {
        StartWithBot(2);
        var timer = TM.timer!.GetComponent<global::Timer>()!;
        // Taken before the duty exists, so the checks allow for listeners that belong to others:
        // the duty must add exactly one and take that one away again.
        var listeners = timer.OnTimerEnd.RuntimeCount;
        var duty = SpawnLooseAndStep(CarChaseDuty.Build(Sites, 0));
        Assert.True(TM.startChaseTimmer);
        Assert.Equal(listeners + 1, timer.OnTimerEnd.RuntimeCount);
        SceneObject.Destroy(duty);
        Host.Step();
        Assert.False(TM.startChaseTimmer);
        Assert.False(Shown(TM.chaseBar_Pnl));
        Assert.Equal(listeners, timer.OnTimerEnd.RuntimeCount);
    }

    /// <summary>
    /// The bar drains from the moment the duty is handed out, wherever the last duty left the
    /// rider: every start must be reachable in time from the far side of the city.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_chase_start_is_reached_from_the_farthest_duty_spot_with_a_quarter_of_the_bar_to_spare(int layout)
    {
        StartWithBot(6);
        var city = Parts.City;
        // Spot names count from 1 while layouts count from 0, so layout 0 looks up the spot ending
        // in 1.
        var target = city.Spots[CarChaseDuty.SpotPrefix + (layout + 1)].Position;
        // Farthest means the longest route by road, not the straight line. Chase spots are left
        // out as starting points, and the duty post is added by hand because it is not among the
        // spots.
        var (farthest, from) = city.Spots.Where(s => !s.Key.StartsWith(CarChaseDuty.SpotPrefix))
            .Select(s => (Name: s.Key, Length: MathUtil.PathLength(city.Roads!.FindRoute(s.Value.Position, target, null))))
            .Append((Name: "duty post", Length: MathUtil.PathLength(city.Roads!.FindRoute(city.DutyPost!.Position, target, null))))
            .MaxBy(s => s.Length);
        // "duty post" is not a spot name, so the lookup fails for it and the post's own position
        // is used.
        var road = city.RoadPointNear(city.Spots.TryGetValue(farthest, out var spot) ? spot.Position : city.DutyPost!.Position)!.Value;
        // The bike is placed and turned along the road before the duty is assigned, because the
        // bar starts draining at the assignment.
        OnBikeAt(road.Position);
        BikeTransform.Rotation = MathUtil.Euler(0f, road.Heading, 0f);
        Host.Step(2);

        var duty = Assign(layout);
        var start = StartVolume(duty);
        Player.PlayLiveDuty(duty, succeed: true);
        // Trouble or the end of the level also stops the wait, so the next check can fail at once
        // and name the starting place and the bot's reason.
        Assert.True(Host.RunUntil(() => start.alreadyInstantiated || Player.Trouble is not null || GC.LevelEnded, 120f),
            "nothing happened in two minutes");
        Assert.True(start.alreadyInstantiated, $"the chase start was not reached from {farthest} ({from:0} m of road): " + Player.Trouble);
        Assert.True(TM.chaseBar_Filler!.FillAmount > 0.25f, $"from {farthest} ({from:0} m of road) the bar was down to {TM.chaseBar_Filler.FillAmount:0.00}");
    }

    // ---- helpers -------------------------------------------------------------------------------

    private SceneObject Assign(int layout) => AssignOnlyAndStep(CarChaseDuty.Build(Sites, layout));

    private static CarChase_Trigger StartVolume(SceneObject duty) => duty.GetComponentInChildren<CarChase_Trigger>(includeInactive: true)!;

    /// <summary>
    /// Inactive objects are included because the volume is switched off when the countdown runs
    /// out, and the tests still have to find it then.
    /// </summary>
    private static CatchTheCar CatchVolume(SceneObject car) => car.GetComponentInChildren<CatchTheCar>(includeInactive: true)!;

    /// <summary>Rides into the start volume; the car is off.</summary>
    private SceneObject StartChase(SceneObject duty)
    {
        var start = StartVolume(duty);
        OnBikeAt(start.Transform.Position);
        Assert.True(start.alreadyInstantiated);
        // The car exists only once the chase has started, which the check above makes sure of.
        return start.Car!;
    }

    /// <summary>Keeps the bike beside the moving car; the game seconds from its first contact on that it spent there.</summary>
    private float StayBeside(SceneObject car, float seconds, Func<bool>? until = null)
    {
        var catcher = CatchVolume(car);
        var close = 0f;
        var end = Time.GameTime + seconds;
        // Without a condition, until?.Invoke() gives null, which is not true, so the time limit
        // alone ends the loop.
        while (Time.GameTime < end && until?.Invoke() != true)
        {
            // The car moves on with each step, so the bike is put back 2.5 m to its left and
            // turned with it before the next one.
            BikeTransform.Position = car.Transform.Position - car.Transform.Right * 2.5f;
            BikeTransform.Rotation = car.Transform.Rotation;
            var from = Time.GameTime;
            // Contact is read before the step. The step that first makes contact is therefore left
            // out, and the returned time covers only steps that began in contact, which are the
            // ones that should fill the bar.
            var touched = catcher.inBoundary;
            Host.Step();
            if (touched)
            {
                close += Time.GameTime - from;
            }
        }
        return close;
    }
}
