/*
 * Plays the car-accident duty from the drawn layout to the shift's report. Spawn fixes the random
 * draws and gathers the duty's parts in a Live record, and the tests then move bike and walker by
 * teleport. The order matters: parking the bike in the bay brings out the cone spots, the
 * fourteenth cone brings out the fine, and the fine ends the duty. Other tests check the layouts
 * against the city map, keep traffic away from the cones and let the bot play the whole duty.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Content.Duties;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Duties;

/// <summary>The crash: its wrecks, the bay, coning it off spot by spot, the fine, and the bot playing it for real.</summary>
public sealed class CarAccidentTests : DutyTestBase
{
    /// <summary>
    /// The parts of one spawned duty, looked up once. Some are hidden at first and some are
    /// destroyed during play, so a test holds on to them here instead of searching again.
    /// </summary>
    private sealed record Live(
        SceneObject Duty, CarAccidentTask_Instantiation Root, CarAccidentPrefab_Instantiation Crash, CA_BikeParkingTrigger Bay,
        ConeTriggers_Instantiation Group, CarAccident_Ticket Fine)
    {
        public Placing_Cones Spot(int i) => Group.coneTriggers[i].GetComponent<Placing_Cones>()!;
    }

    /// <summary>A one-duty shift of the car-accident duty with the layout and both wrecks fixed, after its first frame.</summary>
    private Live Spawn(int layout, int first = 0, int second = 1)
    {
        // The draws are used up in this order: layout, model of the first wreck, model of the
        // second. The step has to come before the look-ups below, since the layout is read from
        // the running duty.
        var duty = AssignOnlyAndStep(CarAccidentDuty.Build(Sites, new FixedDraws(layout, first, second)));
        var root = duty.GetComponent<CarAccidentTask_Instantiation>()!;
        // Cone spots and fine start out inactive, so the search has to include inactive objects.
        var group = duty.GetComponentInChildren<ConeTriggers_Instantiation>(includeInactive: true)!;
        return new Live(duty, root, root.Layout!.GetComponent<CarAccidentPrefab_Instantiation>()!,
            duty.GetComponentInChildren<CA_BikeParkingTrigger>(includeInactive: true)!, group,
            group.fineTrigger!.GetComponent<CarAccident_Ticket>()!);
    }

    /// <summary>A spot well away from the crash, where the rider touches nothing of the duty.</summary>
    private static Vector3 Away(Live live) => live.Crash.Transform.Position - live.Crash.Transform.Forward * 40f;

    private void Park(Live live) => Teleport(BikeTransform, live.Bay.Transform.Position);

    /// <summary>Steps into cone spot <paramref name="i"/> from outside it.</summary>
    private void EnterSpot(Live live, int i)
    {
        // Going away first makes the arrival a fresh entry, even if the walker already stood in
        // this spot.
        Teleport(Walker, Away(live));
        Teleport(Walker, live.Group.coneTriggers[i].Transform.Position);
    }

    private void PlaceCones(Live live, int count)
    {
        // One press for each spot, with a step after it so that the cone is placed and counted
        // before the next entry.
        for (var i = 0; i < count; i++)
        {
            EnterSpot(live, i);
            Assert.True(ButtonOf(TM.placeConeButton).Click(), $"no place-cone button at spot {i}");
            Host.Step();
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 2, 5)]
    [InlineData(2, 4, 1)]
    public void The_layout_is_drawn_and_its_two_wrecks_each_independently_standing_still_at_their_places(int layout, int first, int second)
    {
        Start(2);
        var live = Spawn(layout, first, second);
        var crash = live.Crash;

        Assert.Equal(CarAccidentDuty.LevelBrief, Brief);
        Assert.Equal(live.Root.prefabsList[layout].Name, live.Root.Layout!.Name);
        Assert.Same(live.Root.cars, crash.cars);
        Assert.Equal(CarAccidentDuty.IntroBrief, live.Bay.briefingStatement);
        // Both wrecks go through the same checks, each against its own drawn model and its own
        // place in the layout.
        foreach (var (wreck, model, place) in new[] { (crash.FirstCar!, first, crash.firstCarLocation!), (crash.SecondCar!, second, crash.secondCarLocation!) })
        {
            Assert.Equal(live.Root.cars[model].Name, wreck.Name);
            Assert.Same(place.Parent, wreck.Transform.Parent);
            Assert.True(Vector3.Distance(place.Position, wreck.Transform.Position) < 0.01f);
            // A quaternion and its negative describe the same rotation, so a dot product near 1 or
            // near -1 both mean a match.
            Assert.True(Quaternion.Dot(place.Rotation, wreck.Transform.Rotation) is > 0.9999f or < -0.9999f);
            var body = wreck.GetComponentInChildren<CarBody>()!;
            // A wreck is an ordinary car with its driving parts switched off; one left enabled
            // would move it off its place.
            Assert.False(body.GetComponent<PathFollower>()!.Enabled);
            Assert.False(body.GetComponent<CarDriver>()!.Enabled);
            Assert.False(body.GetComponent<Vehicle_Movement>()!.Enabled);
            Assert.True(Physics.GetIgnoreCollision(Walker.SceneObject.GetComponent<Collider>()!, body.GetComponent<Collider>()!),
                "the rider on foot is pushed about by the wreck");
        }
        // Slewed across the lane, nose to nose with the first.
        var a = crash.FirstCar!.Transform;
        var b = crash.SecondCar!.Transform;
        // Below -0.7 the two cars face each other to within about 45 degrees of head-on.
        Assert.True(Vector3.Dot(a.Forward, b.Forward) < -0.7f);
        Assert.True(Vector3.Distance(Nose(a), Nose(b)) < 1.5f);

        Assert.True(live.Group.coneTriggers.Count >= ConeTriggers_Instantiation.ConesForFine);
        Assert.All(live.Group.coneTriggers, s => Assert.False(s.ActiveSelf));
        Assert.False(live.Fine.SceneObject.ActiveSelf);
        // Two seconds without the slightest change of position show that nothing drives or pushes
        // the wreck.
        var at = a.Position;
        Host.RunFor(2f);
        Assert.Equal(at, a.Position);
    }

    /// <summary>
    /// The middle of the car's front: half its length ahead of its centre.
    /// </summary>
    private static Vector3 Nose(Transform car) => car.Position + car.Forward * car.SceneObject.GetComponentInChildren<CarBody>()!.HalfSize.Z;

    [Fact]
    public void Only_the_first_parking_brings_out_the_cone_spots_and_they_stay_when_the_bike_leaves()
    {
        Start(2);
        var live = Spawn(0);
        var marker = live.Bay.finishmaker!;
        // Emptied so that "-" later on means that no brief was shown since.
        ClearBrief();

        // On foot the bay does nothing.
        Teleport(Walker, live.Bay.Transform.Position);
        Assert.All(live.Group.coneTriggers, s => Assert.False(s.ActiveSelf));
        Assert.True(marker.ActiveSelf);
        Assert.Equal("-", Brief);
        Teleport(Walker, Away(live));

        Park(live);
        Assert.True(live.Bay.alreadyParked);
        Assert.All(live.Group.coneTriggers, s => Assert.True(s.ActiveSelf));
        Assert.False(marker.ActiveSelf);
        Assert.Equal(CarAccidentDuty.IntroBrief, Brief);
        Assert.True(GC.Interface.LevelBrief!.ActiveSelf);
        // Each spot marks its place with a ring beside it in the cone group.
        var rings = live.Group.Transform.Children.Where(c => c.SceneObject.Name == DutyProps.ConePlacer().Name).ToList();
        Assert.Equal(live.Group.coneTriggers.Count, rings.Count);
        Assert.All(live.Group.coneTriggers, s => Assert.Contains(rings, r => Vector3.Distance(r.Position, s.Transform.Position) < 0.01f));

        // The marker follows the bike, shown while the bay is empty and hidden while it is taken,
        // but the spots stay out once they have appeared.
        Teleport(BikeTransform, Away(live));
        Assert.True(marker.ActiveSelf);
        Assert.All(live.Group.coneTriggers, s => Assert.True(s.ActiveSelf));
        ClearBrief();
        // A second parking hides the marker again and leaves the brief empty, so the introduction
        // is given only once.
        Park(live);
        Assert.False(marker.ActiveSelf);
        Assert.Equal("-", Brief);
    }

    /// <summary>
    /// 13 and 14 sit on either side of the limit, and a single cone covers the start.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void The_fine_becomes_possible_with_the_fourteenth_cone(int cones, bool fineShown)
    {
        Start(2);
        var live = Spawn(1);
        Park(live);
        PlaceCones(live, cones);

        Assert.Equal(cones, live.Group.conesAmount);
        // Counts the living cones themselves, so the group's own number is checked against what
        // stands on the road.
        Assert.Equal(cones, Enumerable.Range(0, live.Group.coneTriggers.Count).Count(i => live.Spot(i).Cone is { Alive: true }));
        Assert.Equal(fineShown, live.Fine.SceneObject.ActiveSelf);
        // Every spot lies in the fine volume: the rider who placed the last cone is offered the fine.
        Assert.Equal(fineShown, TM.carAccidentFineButton!.ActiveSelf);
    }

    [Fact]
    public void Spots_entered_one_after_the_other_are_all_coned_by_one_press()
    {
        Start(2);
        var live = Spawn(2);
        Park(live);
        var button = TM.placeConeButton!;
        // Taken before the first entry, because the log may already hold such lines; the check
        // below compares only the increase.
        var (inTrigger, before, counted) = (LogCount("InTrigger"), LogCount("Before placing cones "), LogCount("Cone Calcultaion1"));

        EnterSpot(live, 3);
        Assert.True(button.ActiveSelf);
        EnterSpot(live, 7);
        Assert.True(button.ActiveSelf);
        // Leaving a spot hides the button but does not cancel the spot: 3 and 7 still get their
        // cones from the press made in 10.
        Teleport(Walker, Away(live));
        Assert.False(button.ActiveSelf);
        EnterSpot(live, 10);
        Assert.True(ButtonOf(button).Click());
        Host.Step();

        foreach (var i in new[] { 3, 7, 10 })
        {
            var spot = live.Spot(i);
            Assert.True(spot.alreadyInstantiated);
            Assert.False(spot.SceneObject.ActiveSelf);
            Assert.Null(spot.placeConeButton);
            Assert.Same(live.Group.Transform, spot.Cone!.Transform.Parent);
            Assert.True(Vector3.Distance(spot.Transform.Position, spot.Cone.Transform.Position) < 0.01f);
        }
        Assert.Equal(3, live.Group.conesAmount);
        Assert.False(button.ActiveSelf);
        // Three entries and three placings, but a single "Cone Calcultaion1" line for the one
        // press.
        Assert.Equal((3, 3, 1), (LogCount("InTrigger") - inTrigger, LogCount("Before placing cones ") - before, LogCount("Cone Calcultaion1") - counted));

        // A spot entered again before its cone still gets only one.
        EnterSpot(live, 4);
        // Entered twice and pressed once: the count goes from 3 to 4, not to 5.
        EnterSpot(live, 4);
        Assert.True(ButtonOf(button).Click());
        Host.Step();
        Assert.Equal(4, live.Group.conesAmount);
    }

    [Fact]
    public void The_fine_goes_for_good_shows_the_task_panel_and_the_shift_counts_the_duty_once()
    {
        Start(2);
        var live = Spawn(0, 3, 3);
        Park(live);
        PlaceCones(live, ConeTriggers_Instantiation.ConesForFine);
        var fine = TM.carAccidentFineButton!;
        // Kept now, because the fine volume is gone after the fine and the test walks back to this
        // place.
        var inside = live.Fine.Transform.Position;

        Teleport(Walker, Away(live));
        Assert.False(fine.ActiveSelf);
        Teleport(Walker, inside);
        Assert.True(fine.ActiveSelf);
        Assert.True(ButtonOf(fine).Click());
        Host.Step();
        Assert.False(live.Fine.canInteract);
        Assert.False(fine.ActiveSelf);
        Assert.True(TM.taskCompletePanel!.ActiveSelf);
        Assert.True(GC.ShowTaskAd, "the level controller was not told of the completed duty");
        Assert.False(live.Fine.Alive, "the fine volume stays after the fine");

        // No way back to a second fine: walking in again, or one more cone counted.
        Teleport(Walker, Away(live));
        Teleport(Walker, inside);
        Assert.False(fine.ActiveSelf);
        // Called directly to stand for a further cone being counted, which must not bring the fine
        // back.
        live.Group.CheckTrackStatus();
        Host.Step();
        Assert.False(fine.ActiveSelf);

        // Closing the panel is the duty's one report to the shift.
        Assert.True(Host.RunUntil(() => TM.completedTasks == 1, 10f));
        // Time for a second report to arrive, if there were one. The shift has one duty, so one
        // completed, none remaining and one report is the full result.
        Host.RunFor(6f);
        Assert.Equal((1, 0, 1), (TM.completedTasks, TM.remainingTasks, TM.ReportsForCurrentDuty));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_layout_puts_the_crash_on_a_lane_the_bay_on_clear_pavement_and_spaced_cone_spots_inside_the_fine_volume(int layout)
    {
        Start(2);
        var live = Spawn(layout);
        var map = Parts.City.Map!;
        var crash = live.Crash.Transform;
        var bay = live.Bay.Transform;

        Assert.Equal(CellKind.Lane, map.CellUnder(crash.Position).Kind);
        Assert.Equal(CellKind.Sidewalk, map.CellUnder(bay.Position).Kind);
        // Looks for fixed colliders within 2 m of a point 0.8 m above the bay, so that a bike has
        // room to stop there. Cars and people have bodies and are left out.
        var solid = Physics.OverlapSphere(bay.Position + new Vector3(0f, 0.8f, 0f), 2f).Where(c => c.AttachedBody is null).ToList();
        Assert.True(solid.Count == 0, "the bay is blocked by " + string.Join(", ", solid.Select(c => c.SceneObject.Name)));

        var fine = live.Fine.GetComponent<BoxCollider>()!;
        var spots = live.Group.coneTriggers.Select(s => s.Transform.Position).ToList();
        Assert.All(spots, p => Assert.Equal(CellKind.Lane, map.CellUnder(p).Kind));
        Assert.All(spots, p => Assert.True(Inside(fine, p), $"cone spot at {p} lies outside the fine volume"));
        // Further apart than a spot and the rider: he is never in two at once.
        var spotSize = live.Group.coneTriggers[0].GetComponent<BoxCollider>()!.Size;
        for (var i = 0; i < spots.Count; i++)
        {
            // Starts at i + 1, so each pair is measured once and no spot is compared with itself.
            for (var j = i + 1; j < spots.Count; j++)
            {
                Assert.True(Vector3.Distance(spots[i], spots[j]) > spotSize.X + 0.8f, $"cone spots {i + 1} and {j + 1} are too close");
            }
        }
    }

    /// <summary>
    /// A car that happens to stand where the crash is set down is sent elsewhere, and the traffic
    /// that comes down the lane afterwards queues short of the cone spots, so the rider is never
    /// shut in between a queued car and a wreck.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Traffic_never_stands_among_the_cone_spots_of_the_crash(int layout)
    {
        StartWithBot(2);
        var spot = Sites.SpotsOf(CarAccidentDuty.SpotPrefix)[layout];
        // The lane point 7 m behind the crash spot, facing the same way. This lies within the
        // stretch the cone spots will cover, so the car is sure to be in the way.
        var (lane, along) = Parts.City.Roads!.Nearest(spot.Position - spot.Forward * 7f, spot.Forward)!.Value;
        // The shift sets fresh traffic going as it hands a duty out: the car is put there after that.
        var duty = AssignOnly(CarAccidentDuty.Build(Sites, new FixedDraws(layout, 0, 1)));
        var traffic = SceneObject.FindObjectOfType<TrafficSystem>()!;
        var caught = traffic.Cars.First(c => c.Enabled);
        caught.Place(traffic, lane, along);
        Host.Step();

        var crash = duty.GetComponent<CarAccidentTask_Instantiation>()!.Layout!.Transform;
        // Works in the crash's own space, where z runs along the lane, so one set of limits serves
        // for the different layouts.
        bool AmongTheCones(CarDriver car)
        {
            var local = crash.InverseTransformPoint(car.Transform.Position);
            // Half the car's length, or 2.2 m without a body. The limits add 0.7 m around the cone
            // spots, and the length counts only along z: a car centred at z -7 reaches from -9.2
            // to -4.8, which overlaps the limit of -8.7 and counts as inside.
            var half = car.Body?.HalfSize.Z ?? 2.2f;
            // The cone spots span x -2.7..1.9 and z -8..14.5 of the crash's space.
            return local.X is > -3.4f and < 2.6f && local.Z + half > -8.7f && local.Z - half < 15.2f;
        }
        // The car has to be moved away and still exist, not be removed to clear the road.
        Assert.True(caught.Alive);
        Assert.False(AmongTheCones(caught), $"the car standing there was left at {crash.InverseTransformPoint(caught.Transform.Position)}");
        // Ninety seconds, looked at once a second, give traffic time to come down the lane and
        // queue at the crash.
        for (var t = 0; t < 90; t++)
        {
            Host.RunFor(1f);
            var inside = traffic.Cars.FirstOrDefault(c => c.Alive && c.Enabled && AmongTheCones(c));
            Assert.True(inside is null, $"after {t} s a car stands among the cone spots at {(inside is null ? default : crash.InverseTransformPoint(inside.Transform.Position))}");
        }
    }

    /// <summary>
    /// Turns the point into the box's own axes and compares it with half the size in x and z.
    /// Height is ignored, so a spot on the ground counts even if the box floats above it. No scale
    /// is applied, so the box must be unscaled.
    /// </summary>
    private static bool Inside(BoxCollider box, Vector3 world)
    {
        var local = Vector3.Transform(world - box.Transform.Position, Quaternion.Inverse(box.Transform.Rotation)) - box.Center;
        var half = box.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z;
    }

    /// <summary>
    /// The three cases cover each layout once, with different pairs of wrecks.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(2, 5, 4)]
    public void The_bot_parks_cones_off_the_crash_and_fines_the_drivers_and_the_shift_counts_it_completed_once(int layout, int first, int second)
    {
        StartWithBot(2);
        var live = Spawn(layout, first, second);
        PlayToReport(live.Duty, succeed: true);
        // The bot stops at exactly the number the fine needs, although a layout may offer more
        // spots.
        Assert.Equal(ConeTriggers_Instantiation.ConesForFine, live.Group.conesAmount);
        Assert.False(live.Fine.canInteract);

        // Running on after the report shows that the duty does not report twice and that the
        // shift, with its only duty done, counts as completed.
        Host.RunFor(8f);
        Assert.Equal(1, TM.ReportsForCurrentDuty);
        Assert.Equal((1, 0), (TM.completedTasks, TM.remainingTasks));
        Assert.True(TM.isShiftCompleted);
    }
}
