/*
 * Tests the speed-check duty in the gameplay scene, once as a full shift played by the bot and
 * otherwise stage by stage with the rider put in place by hand. The duty opens in a fixed order:
 * parking the bike in the bay opens the start volume, walking into that places the car and opens
 * the stop zone, and stopping the car there opens the fine. A test that needs a later stage has to
 * go through the earlier ones, which is what PlaceCar does. Most tests assign the duty with the
 * shift's bookkeeping, so they can check what was reported; the layout test spawns it loose, and
 * the track test builds its own volume.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Content.Duties;
using OrvoWorks.Content.Duties.Overspeeding;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Duties;

/// <summary>The speed check: bay, start volume, stop zone, fine, and the bot riding it for real.</summary>
public sealed class OverspeedingTests : DutyTestBase
{
    /// <summary>
    /// Game seconds the placed car may take to reach the stop zone. A third of it, 10, also serves
    /// as a distance in metres when checking that the car starts near its first waypoint.
    /// </summary>
    private const float CarComesWithin = 30f;

    /// <summary>
    /// Each row ties one layout to one outcome: layout 0 is played to success and layout 1 to
    /// failure.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_bot_plays_a_one_duty_shift_of_it_and_the_shift_counts_the_outcome_once(int layout, bool succeed)
    {
        StartWithBot(2);
        var duty = Assign(layout);
        // Seeded so that a run repeats. Assign has already run the duty's first frame, so the seed
        // governs draws made after that.
        duty.GetComponent<OverspeedingTask_Instantiation>()!.Random = new Random(layout);

        // Returns at the first report, which is why the wait below is needed before the outcome is
        // judged.
        PlayToReport(duty, succeed);
        // Panels close and tickets finish after the report: none of them may report again.
        Host.RunFor(8f);
        AssertOneDutyShiftOutcome(succeed);
    }

    [Fact]
    public void A_rider_on_foot_in_the_bay_is_told_to_bring_the_bike_and_parking_it_there_opens_the_start_volume_and_removes_the_bay()
    {
        StartWithBot(2);
        var duty = Assign(0);
        Assert.Equal(OverspeedingDuty.LevelBrief, Brief);
        var parking = Parking(duty);
        // Fetched before the bike is parked, because parking removes the bay and the test still
        // asks these objects for their state afterwards.
        var start = StartVolume(duty);
        var marker = parking.finishMaker!;
        Assert.Equal(OverspeedingDuty.LevelIntro, parking.briefingStatement);
        Assert.False(start.SceneObject.ActiveSelf);
        Assert.True(marker.ActiveSelf);

        Player.Enabled = false; // keep the briefs up to read them
        // Closed first, so that finding the brief shown further down proves that walking into the
        // bay opened it again.
        GC.HideLevelBrief();
        OnFootAt(parking.Transform.Position);
        Assert.Equal(DutyKit.ParkYourBikeHere, Brief);
        Assert.True(Shown(GC.Interface.LevelBrief));
        Assert.False(start.SceneObject.ActiveSelf);
        Assert.True(parking.Alive);

        GC.HideLevelBrief();
        // He is taken 10 m back out of the bay first, so that coming in on the bike is a new entry
        // and not a change made while standing inside.
        OnFootAt(parking.Transform.Position - parking.Transform.Forward * 10f);
        OnBikeAt(parking.Transform.Position);
        Assert.Equal(OverspeedingDuty.LevelIntro, Brief);
        Assert.True(Shown(GC.Interface.LevelBrief));
        Assert.True(parking.alreadyParked);
        Assert.True(start.SceneObject.ActiveSelf);
        Assert.False(parking.Alive);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void Riding_into_the_start_volume_places_no_car_and_walking_into_it_places_one_speeding_car_once()
    {
        StartWithBot(2);
        var duty = Assign(2);
        var start = StartVolume(duty);
        var stop = StopZone(duty);
        // The start volume is inactive until the bike has been parked, so without this step riding
        // into it would prove nothing.
        OnBikeAt(Parking(duty).Transform.Position);
        OnBikeAt(start.Transform.Position);
        Host.Step(10);
        Assert.False(start.alreadyInstantiated);
        Assert.Empty(SceneObject.FindAllWithTag(OverspeedingCar_Instantiation.CarTag));
        Assert.False(stop.SceneObject.ActiveSelf);

        // Off the bike and 7 m ahead first, then back, so that he enters the volume from outside
        // as a walker.
        OnFootAt(start.Transform.Position + start.Transform.Forward * 7f);
        OnFootAt(start.Transform.Position);
        var car = Assert.Single(SceneObject.FindAllWithTag(OverspeedingCar_Instantiation.CarTag));
        Assert.Same(car, start.Car);
        Assert.True(stop.SceneObject.ActiveSelf);
        // The car is driven along the start volume's path by its follower, with its own driver
        // switched off.
        var follower = car.GetComponent<PathFollower>()!;
        Assert.Same(start.waypointPath, follower.Path);
        Assert.Equal(OverspeedingCar_Instantiation.CarSpeed, follower.Speed);
        Assert.True(follower.IsFollowing);
        Assert.False(car.GetComponent<CarDriver>()!.Enabled);
        Assert.True(car.GetComponent<Vehicle_Movement>()!.Enabled);
        // Near the first waypoint, within 30 / 3 = 10 m, and not exactly on it: the car is already
        // moving during the steps OnFootAt runs after placing the rider.
        Assert.True(Vector3.Distance(start.waypointPath!.GetWaypoint(0).Position, car.Transform.Position) < CarComesWithin / 3f);
        Assert.NotNull(car.GetComponentInChildren<WayMarker>());
        Assert.False(stop.tempArrow!.ActiveSelf);
        Host.Step();
        // The place to stand is marked no more: the car's arrow leads from here on.
        Assert.False(start.GetComponentInChildren<WayMarker>(includeInactive: true)!.SceneObject.ActiveInHierarchy);

        // Out and in once more: the count of tagged cars must stay at one.
        OnFootAt(start.Transform.Position + start.Transform.Forward * 7f);
        OnFootAt(start.Transform.Position);
        Assert.Single(SceneObject.FindAllWithTag(OverspeedingCar_Instantiation.CarTag));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_car_fails_the_duty_on_the_step_it_leaves_the_zone_unstopped_and_a_stopped_car_stays_in_it(bool pressStop)
    {
        StartWithBot(2);
        var duty = Assign(0);
        var stop = StopZone(duty);
        var car = PlaceCar(duty);
        var arrow = stop.tempArrow!;
        var button = TM.stopCarButton!;

        // Up the road: no button, no arrow; in the zone: both.
        Assert.True(Host.RunUntil(() =>
        {
            // Checked inside the condition, so the arrow and the button must agree at every look
            // while the car drives up, not just at the end.
            Assert.Equal(button.ActiveSelf, arrow.ActiveSelf);
            return button.ActiveSelf;
        }, CarComesWithin), "the car never reached the stop zone");
        Assert.Same(car, stop.tempCar);
        // The car's position is a single point, so the margin allows the prompt to come up while
        // that point is still up to 3 m outside the box.
        Assert.True(Inside(stop.SceneObject, car.Transform.Position, margin: 3f));

        if (!pressStop)
        {
            var steps = 0;
            var offeredAt = Time.GameTime;
            // The cap of 600 steps ends the loop if the button never goes away; the failed-panel
            // check after it then fails the test instead of letting it hang.
            while (button.ActiveSelf && steps++ < 600)
            {
                // Looked at before each step while the button is up, so the failure may not show
                // any earlier than the step on which the button goes.
                Assert.False(Shown(TM.taskFailedPanel), "failed while the car was still in the zone");
                Host.Step();
            }
            // The prompt stays up for the car's whole pass through the zone: long enough to react.
            Assert.InRange(Time.GameTime - offeredAt, 2.5f, 4f);
            Assert.True(Shown(TM.taskFailedPanel));
            Assert.False(arrow.ActiveSelf);
            // Outside even the box grown by 1.5 m, so the failure did not come while the car was
            // merely at the edge.
            Assert.False(Inside(stop.SceneObject, car.Transform.Position, margin: 1.5f));
            // Failing shows the panel at once but reports nothing yet.
            Assert.Equal(0, TM.ReportsForCurrentDuty);
            // The panel's close makes the one report; the car that got away cannot be fined.
            Host.RunFor(5f);
            Assert.Equal(1, TM.ReportsForCurrentDuty);
            Assert.Equal(0, TM.completedTasks);
            Assert.False(Fine(duty).SceneObject.ActiveSelf);
            return;
        }

        Assert.True(ButtonOf(button).Click());
        Host.Step();
        // Taken one step after the click, when the stop has taken effect; the car must be at
        // exactly this position after the long wait below.
        var at = car.Transform.Position;
        Assert.False(button.ActiveSelf);
        Assert.True(Shown(TM.taskCompletePanel));
        Assert.True(stop.carStopped);
        Assert.False(car.GetComponent<PathFollower>()!.IsFollowing);
        Assert.False(car.GetComponent<Vehicle_Movement>()!.Enabled);
        // Checks on all 360 steps, since a failure panel that opened and closed again would be
        // missed by one look at the end.
        for (var i = 0; i < 6 * 60; i++)
        {
            Host.Step();
            Assert.False(Shown(TM.taskFailedPanel));
        }
        Assert.Equal(at, car.Transform.Position);
        Assert.True(arrow.ActiveSelf);
        Assert.True(Inside(stop.SceneObject, car.Transform.Position, margin: 3f));
        // The task-complete panel has closed by now without reporting: the fine reports.
        Assert.False(Shown(TM.taskCompletePanel));
        Assert.Equal(0, TM.ReportsForCurrentDuty);
    }

    [Fact]
    public void Only_the_stopped_car_can_be_fined_and_only_once_which_completes_the_duty_for_the_shift()
    {
        StartWithBot(2);
        var duty = Assign(1);
        var stop = StopZone(duty);
        var fine = Fine(duty);
        var car = PlaceCar(duty);
        var button = TM.overspeedingFineButton!;
        Assert.False(fine.SceneObject.ActiveSelf);
        Assert.True(Host.RunUntil(() => TM.stopCarButton!.ActiveSelf, CarComesWithin));
        // A car in the zone is not enough: the fine stays closed until the stop button has been
        // clicked.
        Assert.False(fine.SceneObject.ActiveSelf);
        ButtonOf(TM.stopCarButton).Click();
        Host.Step();
        Assert.True(fine.SceneObject.ActiveSelf);
        // The fine's volume has been moved to where the car stopped, so the rider is offered the
        // fine beside the car.
        Assert.True(Vector3.Distance(car.Transform.Position, fine.Transform.Position) < 0.01f);
        Assert.False(button.ActiveSelf);

        var beside = BesideCar(car);
        OnFootAt(beside);
        Assert.True(button.ActiveSelf);
        // In, out and in again: the fine button follows the rider's distance from the car for as
        // long as no fine is written.
        OnFootAt(beside + car.Transform.Forward * 10f);
        Assert.False(button.ActiveSelf);
        OnFootAt(beside);
        Assert.True(button.ActiveSelf);

        Assert.True(ButtonOf(button).Click());
        Host.Step();
        Assert.False(button.ActiveSelf);
        Assert.True(fine.Fined);
        Assert.Equal(1, TM.completedTasks);
        Assert.Equal(0, TM.remainingTasks);
        // The same walk out and back after the fine must not offer the button a second time.
        OnFootAt(beside + car.Transform.Forward * 10f);
        OnFootAt(beside);
        Assert.False(button.ActiveSelf);
        Host.RunFor(8f);
        Assert.Equal(1, TM.completedTasks);
        Assert.Equal(0, TM.remainingTasks);
        Assert.True(TM.isShiftCompleted);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_layout_has_its_bay_and_start_on_the_pavement_and_a_car_path_from_behind_through_the_zone_beside_them(int layout)
    {
        StartWithBot(2);
        // Spawned loose because only the geometry is examined here and nothing is reported to the
        // shift.
        var duty = SpawnLooseAndStep(OverspeedingDuty.Build(Sites, layout));
        var map = Parts.City.Map!;
        // The layout number is also the index into the city's spots with this prefix, so the bay
        // must stand at the spot with the same number.
        var spot = Sites.SpotsOf(OverspeedingDuty.SpotPrefix)[layout];
        var bay = Parking(duty).Transform.Position;
        var start = StartVolume(duty);
        var stop = StopZone(duty).SceneObject;
        var path = start.waypointPath!;

        Assert.True(Vector3.Distance(Flat(spot.Position), Flat(bay)) < 0.5f);
        Assert.Equal(CellKind.Sidewalk, map.CellUnder(bay).Kind);
        Assert.Equal(CellKind.Sidewalk, map.CellUnder(start.Transform.Position).Kind);
        Assert.InRange(Vector3.Distance(Flat(bay), Flat(start.Transform.Position)), 4f, 10f);
        Assert.Equal(CellKind.Lane, map.CellUnder(stop.Transform.Position).Kind);

        // The path runs on along the road in small steps.
        for (var i = 1; i < path.Count; i++)
        {
            Assert.True(Vector3.Distance(path.GetWaypoint(i - 1).Position, path.GetWaypoint(i).Position) < 6f, $"a gap in the path at waypoint {i}");
            Assert.True(map.CellUnder(path.GetWaypoint(i).Position).Kind is CellKind.Lane or CellKind.Junction, $"waypoint {i} is off the road");
        }

        // Where the path passes the bay, and that it goes through the zone just after.
        var passAt = NearestAlong(path, bay);
        // At least 120 m of road lie before the bay, so the car has a run-up before it gets to the
        // rider.
        Assert.InRange(passAt, 120f, 200f);
        // The path must go on at least 80 m beyond the far end of the zone, so the car can drive
        // out of it without running out of path.
        Assert.InRange(path.Length - passAt, SpeedCheckLayout.ZoneFrom + SpeedCheckLayout.ZoneLength + 80f, 200f);
        Assert.True(Vector3.Distance(Flat(path.PointAt(passAt)), Flat(bay)) < 7f);
        // Start of the zone plus half its length is its middle, measured along the path from the
        // point nearest the bay.
        Assert.True(Inside(stop, path.PointAt(passAt + SpeedCheckLayout.ZoneFrom + SpeedCheckLayout.ZoneLength / 2f), margin: 0f));
        Assert.True(Inside(stop, path.PointAt(passAt + (SpeedCheckLayout.StartAhead)), margin: 0f), "the zone is not beside the start volume");
        // The car comes from behind the rider who walked from the bay to the start.
        Assert.True(Vector3.Dot(Flat(path.GetWaypoint(0).Position - bay), Flat(start.Transform.Position - bay)) < 0f);
    }

    [Fact]
    public void A_track_volume_shows_the_track_and_the_stop_zone_to_a_rider_on_foot_and_closes_only_the_stop_zone_when_he_leaves()
    {
        StartWithBot(2);
        // Six metres ahead, so the walker begins outside the volume, which is 3 m wide.
        var at = Walker.Position + Walker.Forward * 6f;
        var track = new SceneObject("Test Track");
        var zone = new SceneObject("Test Stop Zone");
        track.SetActive(false);
        zone.SetActive(false);
        // Built at the origin of its parent and then moved to its place by the assignment at the
        // end of the chain.
        DutyProps.Volume(new SceneObject("Track Area").Transform, "Track Volume", Vector3.Zero, new Vector3(3f, 3f, 3f)).AddComponent<CarTrack_Instantiation>(c =>
        {
            c.carTrack = track;
            c.carStopTrigger = zone;
        }).Transform.Position = at;

        OnBikeAt(at);
        Assert.False(track.ActiveSelf || zone.ActiveSelf);
        // The bike is taken 20 m away before the rider comes back on foot, so his entry is that of
        // a walker alone.
        OnBikeAt(at + Walker.Forward * 20f);
        OnFootAt(at);
        Assert.True(track.ActiveSelf && zone.ActiveSelf);
        // Eight metres to the side is well outside the 3 m box, so this counts as leaving.
        OnFootAt(at + new Vector3(8f, 0f, 0f));
        Assert.True(track.ActiveSelf);
        Assert.False(zone.ActiveSelf);
    }

    // ---- helpers -------------------------------------------------------------------------------

    private SceneObject Assign(int layout) => AssignOnlyAndStep(OverspeedingDuty.Build(Sites, layout));

    /// <summary>
    /// Inactive objects are included in this and the lookups below, because the later stages are
    /// switched off until the duty reaches them.
    /// </summary>
    private static OS_BikeParkingTrigger Parking(SceneObject duty) => duty.GetComponentInChildren<OS_BikeParkingTrigger>(includeInactive: true)!;

    private static OverspeedingCar_Instantiation StartVolume(SceneObject duty) => duty.GetComponentInChildren<OverspeedingCar_Instantiation>(includeInactive: true)!;

    private static OverspeedingCar_Stop StopZone(SceneObject duty) => duty.GetComponentInChildren<OverspeedingCar_Stop>(includeInactive: true)!;

    private static Overspeed_Ticket Fine(SceneObject duty) => duty.GetComponentInChildren<Overspeed_Ticket>(includeInactive: true)!;

    /// <summary>Parks in the bay and walks into the start volume; the speeding car is on its way.</summary>
    private SceneObject PlaceCar(SceneObject duty)
    {
        // Expects a duty whose bay is still there, since the bay is removed once used. The car is
        // set by the time OnFootAt returns, because that runs a few steps after moving the walker.
        var start = StartVolume(duty);
        OnBikeAt(Parking(duty).Transform.Position);
        OnFootAt(start.Transform.Position);
        Assert.True(start.alreadyInstantiated);
        return start.Car!;
    }

    private static Vector3 BesideCar(SceneObject car)
    {
        // Flattened and then normalised, so the offset has its full length along the ground. With
        // a half width of 0.9 m the rider stands 0.9 + 1.2 = 2.1 m from the car's middle.
        var side = Flat(car.Transform.Right);
        var half = car.GetComponent<CarBody>()!.HalfSize.X;
        return car.Transform.Position + Vector3.Normalize(side) * (half + 1.2f);
    }
}
