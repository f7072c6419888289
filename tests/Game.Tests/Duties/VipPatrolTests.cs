/*
 * Runs the VIP patrol duty in the simulated game and checks the state it leaves behind at each
 * stage. Tests of the whole duty call Start or StartWithBot first and then Spawn, which assigns
 * one layout and returns a Live handle once the cars exist; StartEscort takes a manually driven
 * test on from there to a rolling convoy. The stop-volume and held-up-car tests skip Spawn and
 * drive single cars along straight roads built far off the map. Much of what is asserted sits in
 * shared state, namely TM's timer, panels and counters and the static
 * Start_Patroling.patrolInitiated, so each check depends on the steps run before it.
 */
using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Content.Duties;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using Xunit.Abstractions;

namespace Game.Tests.Duties;

/// <summary>
/// The VIP convoy: its layouts on the city's convoy starts, the start on the bike, the watch
/// around the VIP car and its countdown, the two stops, and the bot escorting it for real.
/// </summary>
public sealed class VipPatrolTests : DutyTestBase
{
    /// <summary>
    /// One simulation step at sixty frames a second, used as the tolerance when the convoy's
    /// departure is timed.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly ITestOutputHelper _output;

    public VipPatrolTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Handle on one running duty. Its properties look things up again on each read, so positions
    /// taken through it follow the moving cars. A test that needs a fixed reference, such as where
    /// a car stood at first, must copy the value into a local.
    /// </summary>
    private sealed record Live(SceneObject Duty, VIPPatrolTask_Instantiation Root, Start_Patroling Start)
    {
        /// <summary>
        /// Null until the start volume has run its first frame, so it may be read only after Spawn
        /// has waited for it.
        /// </summary>
        public SceneObject Vip => Start.tempVIPCar!;

        public SceneObject Support => Start.tempSupportCar!;

        public PathFollower VipFollower => Vip.GetComponent<PathFollower>()!;

        public PathFollower SupportFollower => Support.GetComponent<PathFollower>()!;

        /// <summary>
        /// The search includes inactive objects because the watch stays switched off until the bike
        /// arrives; a plain search would miss it before the escort starts.
        /// </summary>
        public SceneObject Watch => Vip.GetComponentInChildren<VIP_Protocol>(includeInactive: true)!.SceneObject;

        public Vector3 Marker => Start.finishMaker!.Transform.Position;

        public VIPCar_StopTrigger VipStop => Duty.GetComponentInChildren<VIPCar_StopTrigger>()!;

        public SupportCar_StopTrigger SupportStop => Duty.GetComponentInChildren<SupportCar_StopTrigger>()!;

        /// <summary>Far behind the start on the convoy's lane: well outside the watch wherever the convoy is.</summary>
        public Vector3 Away => Marker - Start.Transform.Forward * 70f;
    }

    /// <summary>
    /// Belongs to TM and not to the duty, so its value and its listeners can outlast the duty that
    /// used it.
    /// </summary>
    private static Timer Countdown => TM.timer!.GetComponent<Timer>()!;

    private static List<Template> Layouts() => VipPatrolDuty.Layouts(Sites);

    /// <summary>A one-duty shift of the VIP patrol on one layout, its convoy placed.</summary>
    private Live Spawn(int layout)
    {
        // Handing over a list with a single layout leaves no other to pick, which makes the test's
        // layout number decisive.
        var duty = AssignOnly(VipPatrolDuty.Root([Layouts()[layout]]));
        var root = duty.GetComponent<VIPPatrolTask_Instantiation>()!;
        var start = duty.GetComponentInChildren<Start_Patroling>(includeInactive: true)!;
        Assert.True(Host.RunUntil(() => start.tempVIPCar is not null, 1f), "the convoy was not placed on the start volume's first frame");
        return new Live(duty, root, start);
    }

    /// <summary>On the bike into the start volume, and on until the convoy rolls.</summary>
    private void StartEscort(Live live)
    {
        // The rider must be mounted before the bike is moved: entering the start volume on foot
        // does not start the escort.
        GetOn();
        Teleport(BikeTransform, live.Marker);
        Assert.True(Host.RunUntil(() => live.Start.Started, 1f), "riding into the start volume did not start the escort");
        GC.HideLevelBrief();
        // The convoy leaves three seconds after the bike's arrival, so four seconds leaves one to
        // spare.
        Assert.True(Host.RunUntil(() => live.VipFollower.IsFollowing, 4f), "the convoy did not set off");
    }

    /// <summary>Eight metres behind the VIP car: inside its watch.</summary>
    private static Vector3 BehindTheVipCar(Live live) => (live.Vip.Transform.Position - live.Vip.Transform.Forward * 8f) with { Y = 0f };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_convoy_start_places_the_convoy_on_the_kerb_with_its_livery_and_a_route_along_the_roads_to_a_kerb_stop(int layout)
    {
        Start(2);
        // Ties the rows above to the real number of layouts: a fourth layout fails here until it
        // gets a row of its own.
        Assert.Equal(3, Layouts().Count);
        var live = Spawn(layout);
        var map = Parts.City.Map!;
        var path = live.Start.waypointPath!;

        Assert.Equal(VipPatrolDuty.LevelBrief, Brief);
        Assert.Equal(VipPatrolDuty.IntroBrief, live.Start.briefingStatement);
        Assert.Equal(DutyKit.ArrowOffset, live.Start.offset);

        // The VIP car at waypoint 0, the support car at waypoint 1 ahead of it, both waiting on the kerb.
        Assert.Same(path.GetWaypoint(0), live.Start.VIPCarIP);
        Assert.Same(path.GetWaypoint(1), live.Start.supportCarIP);
        Assert.True(Vector3.Distance(path.GetWaypoint(0).Position, live.Vip.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(path.GetWaypoint(1).Position, live.Support.Transform.Position) < 0.01f);
        var gap = live.Support.Transform.Position - live.Vip.Transform.Position;
        // Measured from centre to centre, so taking off one car length gives the space between
        // bumpers: at least 3 m for bodies of that length.
        Assert.InRange(gap.Length(), VipPatrolDuty.CarLength + 3f, 12f);
        // The dot product of two unit vectors is the cosine of the angle between them; above 0.99
        // means the support car is within about eight degrees of straight ahead.
        Assert.True(Vector3.Dot(Vector3.Normalize(gap), live.Vip.Transform.Forward) > 0.99f, "the support car does not stand ahead of the VIP car");
        foreach (var car in new[] { live.Vip, live.Support })
        {
            Assert.Equal(CellKind.Sidewalk, map.CellUnder(car.Transform.Position).Kind);
            Assert.Same(live.Start.Transform.Parent, car.Transform.Parent);
            // The follower is enabled but has not been told to follow, which is the waiting state;
            // departure later switches on both following and Vehicle_Movement.
            Assert.True(car.GetComponent<PathFollower>()!.Enabled);
            Assert.False(car.GetComponent<PathFollower>()!.IsFollowing);
            Assert.False(car.GetComponent<Vehicle_Movement>()!.Enabled);
        }
        Assert.Same(path, live.VipFollower.Path);
        Assert.Equal(Start_Patroling.VipCarTag, live.Vip.Tag);
        Assert.Equal(Start_Patroling.SupportCarTag, live.Support.Tag);
        Assert.False(live.Vip.GetComponent<CarDriver>()!.Enabled);

        // The livery on the body, the first shape of the car; the arrow over it, its HUD marker and watch off.
        var body = live.Vip.GetComponentInChildren<ShapeRenderer>()!;
        Assert.Equal("Body", body.Name);
        Assert.NotNull(live.Start.VIPCarTexture);
        Assert.Same(live.Start.VIPCarTexture, body.MainTexture);
        var arrow = live.Vip.Transform.Find("VIP Car Arrow")!;
        Assert.True(Vector3.Distance(live.Vip.Transform.Position + DutyKit.ArrowOffset, arrow.Position) < 0.01f);
        Assert.True(arrow.SceneObject.ActiveInHierarchy);
        Assert.Same(live.Vip.Transform, live.Start.tempHUDCar!.Transform.Parent);
        Assert.False(live.Start.tempHUDCar.ActiveSelf);
        Assert.False(live.Watch.ActiveSelf);
        Assert.True(live.Start.finishMaker!.ActiveInHierarchy);

        // The way-marker stands in the start volume, on the road.
        var box = live.Start.GetComponent<BoxCollider>()!;
        // Turned into the volume's own axes and measured from the box centre, so half the box size
        // is the limit on each side even when the volume is rotated. Height is left out of the
        // comparison.
        var local = live.Start.Transform.InverseTransformPoint(live.Marker) - box.Center;
        Assert.True(MathF.Abs(local.X) < box.Size.X / 2f && MathF.Abs(local.Z) < box.Size.Z / 2f, $"the marker at {live.Marker} is outside the start volume");
        Assert.Equal(CellKind.Lane, map.CellUnder(live.Marker).Kind);

        // The route: long enough, only over roads and plain sidewalk, ending on the kerb with the
        // support car's stop ahead of the VIP car's.
        Assert.InRange(path.Length, VipConvoyRoute.ShortestRoute - 20f, VipConvoyRoute.LongestRoute + 20f);
        // Samples the route every 2 m by distance along it, so stretches between waypoints are
        // checked as well as the waypoints themselves.
        for (var d = 0f; d <= path.Length; d += 2f)
        {
            var kind = map.CellUnder(path.PointAt(d)).Kind;
            Assert.True(kind is CellKind.Lane or CellKind.Junction or CellKind.Sidewalk, $"the route runs over {kind} {d:0} m along");
        }
        var vipStop = live.VipStop.Transform.Position;
        var supportStop = live.SupportStop.Transform.Position;
        Assert.Equal(CellKind.Sidewalk, map.CellUnder(vipStop).Kind);
        Assert.Equal(CellKind.Sidewalk, map.CellUnder(supportStop).Kind);
        var end = path.PointAt(path.Length);
        // The route ends just past both stops, so the stop nearer to its end is the one further
        // ahead. The support car leads and must have that one, or the VIP car would have to stop
        // inside it.
        Assert.True(Vector3.Distance(supportStop, end) < Vector3.Distance(vipStop, end), "the VIP car's stop is not behind the support car's");
        Assert.InRange(Vector3.Distance(vipStop, supportStop), VipPatrolDuty.CarLength + 2f, VipPatrolDuty.CarLength + 6f);
    }

    [Fact]
    public void Only_the_bike_starts_the_escort_only_once_and_the_convoy_sets_off_three_seconds_after_the_bike_arrived()
    {
        Start(2);
        var live = Spawn(0);
        var origin = live.Vip.Transform.Position;

        // On foot into the start volume: nothing.
        Teleport(Walker, live.Marker, 10);
        Assert.False(Start_Patroling.patrolInitiated);
        Assert.False(live.Start.Started);
        Assert.Equal(VipPatrolDuty.LevelBrief, Brief);
        Assert.True(live.Start.finishMaker!.ActiveSelf);
        Assert.False(live.Watch.ActiveSelf);
        Assert.False(live.Start.tempHUDCar!.ActiveSelf);

        // On the bike: the brief, the marker gone, the HUD marker and the watch on.
        GetOn();
        // The position is written directly, and the wait below ends as soon as Started is set, so
        // the time read after it is that of the arrival. Frames spent inside Teleport would shift
        // the three-second measurement.
        BikeTransform.Position = live.Marker;
        Assert.True(Host.RunUntil(() => live.Start.Started, 1f));
        var arrived = Time.GameTime;
        Assert.True(Start_Patroling.patrolInitiated);
        Assert.Equal(VipPatrolDuty.IntroBrief, Brief);
        Assert.True(GC.Interface.LevelBrief!.ActiveSelf);
        Assert.False(live.Start.finishMaker.ActiveSelf);
        Assert.True(live.Start.tempHUDCar.ActiveSelf);
        Assert.True(live.Watch.ActiveSelf);

        // Out and in again a second later: no second start, no second brief.
        GC.Interface.BriefingText!.Content = "-";
        Teleport(BikeTransform, live.Away, 30);
        Teleport(BikeTransform, live.Marker, 10);
        Assert.Equal("-", Brief);

        // Leaving and re-entering happens within the three-second wait, and must neither bring the
        // departure forward nor restart the wait; the timing check below covers the second case.
        Assert.False(live.VipFollower.IsFollowing);
        Assert.False(live.SupportFollower.IsFollowing);
        Assert.True(Host.RunUntil(() => live.VipFollower.IsFollowing, 4f), "the convoy did not set off");
        // Accepts about 2.98 to 3.03 seconds: one frame early for rounding, two frames late for
        // the order in which things update.
        Assert.InRange(Time.GameTime - arrived, 3f - Frame, 3f + 2f * Frame);
        Assert.True(live.SupportFollower.IsFollowing);
        // Checked at the moment following begins, so half a metre covers the first step of driving
        // but not a car that crept during the wait.
        Assert.True(Vector3.Distance(origin, live.Vip.Transform.Position) < 0.5f, "the VIP car moved before it set off");
        Assert.True(live.Vip.GetComponent<Vehicle_Movement>()!.Enabled);
        Assert.True(live.Support.GetComponent<Vehicle_Movement>()!.Enabled);
        Host.RunFor(2f);
        Assert.True(Vector3.Distance(origin, live.Vip.Transform.Position) > 2f, "the VIP car does not drive");
    }

    /// <summary>
    /// All three absences are shorter than the countdown, so it is interrupted early, midway and
    /// with about 2.5 seconds left, without failing the duty.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(8.5f)]
    public void Coming_back_to_the_vip_car_clears_the_warning_and_winds_the_countdown_back_to_eleven_seconds(float secondsAway)
    {
        Start(2);
        var live = Spawn(1);
        StartEscort(live);
        Assert.False(TM.timer!.ActiveSelf);
        Assert.False(TM.instructionDialogue!.ActiveSelf);

        Teleport(BikeTransform, live.Away);
        Assert.True(TM.timer.ActiveSelf);
        Assert.True(TM.instructionDialogue.ActiveSelf);
        Assert.Equal(VIP_Protocol.FarText, TM.instructionText!.Content);
        Host.RunFor(secondsAway);
        // With eleven seconds and 4 seconds away, the value must lie between 6.85 and 7.05. The
        // wider margin below allows for the frames that pass during the teleport, when the
        // countdown is already running.
        Assert.InRange(Countdown.timeValue, VIP_Protocol.CountdownSeconds - secondsAway - 0.15f, VIP_Protocol.CountdownSeconds - secondsAway + 0.05f);

        // The spot is worked out only now, because the convoy kept driving while the bike was
        // away.
        Teleport(BikeTransform, BehindTheVipCar(live));
        Assert.False(TM.timer.ActiveSelf);
        Assert.False(TM.instructionDialogue.ActiveSelf);
        Assert.Equal(VIP_Protocol.CountdownSeconds, Countdown.timeValue);

        // Riding off again, the countdown runs from the full eleven seconds.
        Teleport(BikeTransform, live.Away);
        Host.RunFor(1f);
        Assert.True(TM.timer.ActiveSelf);
        // A countdown that resumed where it had stopped would show about 1.5 after the 8.5-second
        // absence; a full restart gives 9.85 to 10.05.
        Assert.InRange(Countdown.timeValue, VIP_Protocol.CountdownSeconds - 1.15f, VIP_Protocol.CountdownSeconds - 0.95f);
        Assert.False(live.Root.Failed);
        Assert.True(live.VipFollower.IsFollowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stop_volume_stops_the_first_car_of_its_kind_and_lets_every_other_car_drive_on(bool supportStop)
    {
        Start(2);
        var kind = supportStop ? Start_Patroling.SupportCarTag : Start_Patroling.VipCarTag;
        var otherKind = supportStop ? Start_Patroling.VipCarTag : Start_Patroling.SupportCarTag;

        // A straight road of its own, off the map: the stop volume across it 60 m along.
        var origin = new Vector3(0f, 0f, -3000f);
        var fixture = new SceneObject("Stop Fixture");
        var stop = DutyProps.Volume(fixture.Transform, "Stop", origin + Vector3.UnitZ * 60f, VipPatrolDuty.StopVolumeSize);
        if (supportStop)
        {
            stop.AddComponent<SupportCar_StopTrigger>();
        }
        else
        {
            stop.AddComponent<VIPCar_StopTrigger>();
        }
        // Switched on beforehand so that the outcome can be seen: the VIP car's stop must hide it,
        // and the support car's stop must leave it alone.
        TM.instructionDialogue!.SetActive(true);
        // Zero keeps the panel from closing by itself, so it is still open when the checks come,
        // up to 40 seconds later.
        TM.taskCompletePanel!.GetComponent<DutyPanelClose>()!.AutoCloseSeconds = 0f;

        // The first car of the kind, a car of the other kind, and a second of the kind, 15 m apart.
        var cars = new List<SceneObject>();
        foreach (var (tag, back) in new[] { (kind, 0f), (otherKind, 15f), (kind, 30f) })
        {
            // Thirty-one points 5 m apart give each car 150 m of road, moved back by its own
            // offset. The three cars start at 0, -15 and -30 m and end at 150, 135 and 120 m, all
            // well past the volume at 60 m.
            var points = Enumerable.Range(0, 31).Select(i => origin + Vector3.UnitZ * (i * 5f - back)).ToList();
            var path = DutySites.BuildPath(fixture.Transform, "Path " + cars.Count, points);
            var car = (tag == Start_Patroling.VipCarTag ? VipConvoyCars.Vip() : VipConvoyCars.Support()).Instantiate(points[0], path.GetWaypoint(0).Rotation, fixture.Transform);
            car.Tag = tag;
            // No keeping of distances here: the cars behind must reach the volume past the stopped one.
            car.GetComponent<ConvoyPace>()!.Enabled = false;
            car.GetComponent<CarDriver>()!.Enabled = false;
            var follower = car.GetComponent<PathFollower>()!;
            follower.Path = path;
            follower.StartFollowing();
            cars.Add(car);
        }
        var followers = cars.Select(c => c.GetComponent<PathFollower>()!).ToList();
        // The two later cars reach their ends only by crossing the volume after the first car did,
        // so its stop is settled when this wait ends.
        Assert.True(Host.RunUntil(() => followers[1].ReachedEnd && followers[2].ReachedEnd, 40f), "the cars after the first did not drive on");

        var first = cars[0];
        Assert.False(followers[0].IsFollowing);
        // Tells a car halted by the volume from one that simply ran out of road, since neither is
        // following any more.
        Assert.False(followers[0].ReachedEnd);
        Assert.False(first.GetComponent<Vehicle_Movement>()!.Enabled);
        Assert.True(cars[2].GetComponent<Vehicle_Movement>()!.Enabled);
        // Stopped as its nose met the volume.
        var nose = first.Transform.Position.Z + first.GetComponent<CarBody>()!.HalfSize.Z;
        // The volume's near face lies half its depth before the 60 m mark. The nose may be up to
        // 0.6 m past it, the distance covered before the contact takes effect.
        Assert.InRange(nose, origin.Z + 60f - VipConvoyRoute.StopDepth / 2f, origin.Z + 60f - VipConvoyRoute.StopDepth / 2f + 0.6f);
        if (supportStop)
        {
            Assert.True(stop.GetComponent<SupportCar_StopTrigger>()!.alreadyStopped);
            Assert.False(TM.taskCompletePanel!.ActiveSelf);
            Assert.True(TM.instructionDialogue.ActiveSelf);
        }
        else
        {
            Assert.True(stop.GetComponent<VIPCar_StopTrigger>()!.alreadyStopped);
            Assert.True(TM.taskCompletePanel!.ActiveSelf);
            Assert.False(TM.instructionDialogue.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_convoy_car_held_up_stands_behind_and_then_pushes_on_through_traffic_but_never_through_its_own_support_car(bool ownCar)
    {
        Start(2);
        var origin = new Vector3(0f, 0f, -3000f);
        var fixture = new SceneObject("Pace Fixture");
        // A road of 100 m, which leaves 60 m beyond the blocker for a car that pushes through.
        var points = Enumerable.Range(0, 21).Select(i => origin + Vector3.UnitZ * (i * 5f)).ToList();
        var path = DutySites.BuildPath(fixture.Transform, "Path", points);

        // A car standing on the road 40 m ahead, facing the convoy's way.
        var blocker = (ownCar ? VipConvoyCars.Support() : DutyCars.Civilian()[0]).Instantiate(origin + Vector3.UnitZ * 40f, path.GetWaypoint(0).Rotation, fixture.Transform);
        blocker.GetComponent<CarDriver>()!.Enabled = false;
        if (ownCar)
        {
            blocker.Tag = Start_Patroling.SupportCarTag;
        }
        var vip = VipConvoyCars.Vip().Instantiate(points[0], path.GetWaypoint(0).Rotation, fixture.Transform);
        vip.Tag = Start_Patroling.VipCarTag;
        vip.GetComponent<CarDriver>()!.Enabled = false;
        var follower = vip.GetComponent<PathFollower>()!;
        var pace = vip.GetComponent<ConvoyPace>()!;
        follower.Path = path;
        follower.StartFollowing();

        // It comes up behind the car and stands there, a little way off its bumper.
        Assert.True(Host.RunUntil(() => follower.Speed < 0.5f && vip.Transform.Position.Z > origin.Z + 20f, 20f), "the convoy car did not stop behind the standing car");
        // Half of each car's length; taking the sum off the distance between centres leaves the
        // gap between bumpers.
        var half = vip.GetComponent<CarBody>()!.HalfSize.Z + blocker.GetComponent<CarBody>()!.HalfSize.Z;
        // Ends about a second before the car's patience does, so the gap is measured while it is
        // still standing.
        Host.RunFor(pace.Patience - 1f);
        var standing = vip.Transform.Position.Z;
        Assert.InRange(blocker.Transform.Position.Z - standing - half, pace.StandGap - 0.3f, pace.StandGap + 0.5f);

        // Together with the wait above this makes Patience + 1 + PushSeconds since the stop,
        // enough for a push to have begun and run its full length.
        Host.RunFor(2f + pace.PushSeconds);
        if (ownCar)
        {
            Assert.True(MathF.Abs(vip.Transform.Position.Z - standing) < 0.3f, "the VIP car pushed through its own support car");
        }
        else
        {
            Assert.True(vip.Transform.Position.Z > blocker.Transform.Position.Z, "the convoy car waited behind the traffic for good");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_escorts_the_vip_car_to_its_stop_and_the_shift_counts_the_duty_completed_once(int layout)
    {
        StartWithBot(2);
        var live = Spawn(layout);
        var from = Time.GameTime;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The duty's own listener on the shared countdown; the count must be back at zero once the
        // duty is gone, or a later countdown would still call into it.
        Assert.Equal(1, Countdown.OnTimerEnd.RuntimeCount);

        PlayToReport(live.Duty, succeed: true);
        _output.WriteLine($"layout {layout}: reported after {Time.GameTime - from:0} s of game time, {wall.Elapsed.TotalSeconds:0.0} s of wall time");
        Assert.Equal(1, TM.completedTasks);
        Assert.Equal(0, TM.remainingTasks);
        Assert.False(live.Root.Failed);
        Assert.True(live.VipStop.alreadyStopped);
        Assert.True(live.SupportStop.alreadyStopped);
        Assert.False(live.VipFollower.IsFollowing);
        // The VIP car stands behind the stopped support car, with room between them.
        var between = live.Support.Transform.Position - live.Vip.Transform.Position;
        // The projection on the car's heading is positive only if the support car is in front, and
        // must leave at least a metre beyond one car length.
        Assert.True(Vector3.Dot(between, live.Vip.Transform.Forward) > VipPatrolDuty.CarLength + 1f, "the VIP car is not behind the support car");

        // The duty goes, the escort's state and the countdown's end event with it; nothing reports again.
        Assert.True(Host.RunUntil(() => !live.Duty.Alive, 10f), "the completed duty was not removed");
        // Leaves time for a late second report to show up in the counters.
        Host.RunFor(5f);
        Assert.Equal(1, TM.completedTasks);
        Assert.Equal(0, TM.remainingTasks);
        Assert.True(TM.isShiftCompleted);
        Assert.False(GC.LevelEnded);
        Assert.False(Start_Patroling.patrolInitiated);
        Assert.Equal(0, Countdown.OnTimerEnd.RuntimeCount);
        Assert.False(TM.timer!.ActiveSelf);
    }

    [Fact]
    public void Letting_the_convoy_go_runs_the_countdown_out_which_halts_the_convoy_and_fails_the_duty_once()
    {
        StartWithBot(2);
        var live = Spawn(2);
        var ends = 0;
        // A separate counter beside the duty's own listener, so a countdown that ended twice would
        // be noticed even if the duty failed only once.
        Countdown.OnTimerEnd.AddListener(() => ends++);

        Player.PlayLiveDuty(live.Duty, succeed: false);
        // Also ends when the bot reports trouble, so a stuck ride does not use up the 300 seconds;
        // the next check then tells the two outcomes apart.
        Assert.True(Host.RunUntil(() => TM.taskFailedPanel!.ActiveSelf || Player.Trouble is not null, 300f), "the duty was not failed:\n" + string.Join("\n", Player.Journal));
        Assert.Null(Player.Trouble);
        Assert.Equal(1, ends);
        Assert.True(live.Root.Failed);
        Assert.False(live.VipFollower.IsFollowing);
        Assert.False(live.SupportFollower.IsFollowing);
        Assert.False(live.VipStop.alreadyStopped);
        Assert.False(TM.timer!.ActiveSelf);
        Assert.False(TM.instructionDialogue!.ActiveSelf);
        Assert.False(live.Watch.ActiveSelf);
        Assert.False(TM.taskCompletePanel!.ActiveSelf);
        // Failing only opens the panel. The report is made when it closes, which here happens by
        // itself, as its automatic closing is left on.
        Assert.Equal(0, TM.ReportsForCurrentDuty);

        // The panel's close reports the failure; the one-duty shift misses the pass mark.
        var where = live.Vip.Transform.Position;
        Assert.True(Host.RunUntil(() => TM.remainingTasks == 0, 6f), "closing the failed panel did not report the duty");
        Assert.True(Host.RunUntil(() => GC.LevelEnded, 6f), "a shift of one failed duty was not lost");
        Host.RunFor(3f);
        Assert.Equal(1, ends);
        Assert.Equal(0, TM.completedTasks);
        Assert.Equal(0, TM.remainingTasks);
        // The duty may be removed during the waits above, in which case the car's position no
        // longer matters; otherwise it must not have moved.
        Assert.True(Vector3.Distance(where, live.Vip.Transform.Position) < 0.01f || !live.Duty.Alive, "the halted convoy drove on");
    }

    [Fact]
    public void A_countdown_still_running_when_the_vip_car_arrives_fails_nothing()
    {
        Start(2);
        var live = Spawn(0);
        StartEscort(live);
        // The complete panel waits for its button, so the countdown can run out while the duty is live.
        TM.taskCompletePanel!.GetComponent<DutyPanelClose>()!.AutoCloseSeconds = 0f;
        var ends = 0;
        Countdown.OnTimerEnd.AddListener(() => ends++);

        // Close behind the VIP car until it is nearly at its stop, then off: the countdown starts.
        var stop = live.VipStop.Transform.Position;
        // The condition also acts: each time it is checked it puts the bike back behind the moving
        // VIP car, which keeps it inside the watch for the whole ride.
        Assert.True(Host.RunUntil(() =>
        {
            BikeTransform.Position = BehindTheVipCar(live);
            // Near enough for the car to arrive before the eleven seconds are up. From further off
            // the countdown could end first and fail the duty.
            return Vector3.Distance(live.Vip.Transform.Position, stop) < 25f;
        }, 150f), "the VIP car did not come near its stop");
        Assert.False(TM.timer!.ActiveSelf);
        Teleport(BikeTransform, live.Away);
        Assert.True(TM.timer.ActiveSelf);

        Assert.True(Host.RunUntil(() => live.VipStop.alreadyStopped, 10f), "the VIP car did not reach its stop");
        Assert.True(TM.taskCompletePanel.ActiveSelf);
        // The arrival hides the instruction text but not the timer, which is what allows the
        // countdown to run out on a finished duty.
        Assert.True(TM.timer.ActiveSelf, "the arrival hid the running countdown");

        Assert.True(Host.RunUntil(() => ends > 0, 12f), "the countdown did not run out");
        // One more second gives a wrongly triggered failure time to open its panel.
        Host.RunFor(1f);
        Assert.Equal(1, ends);
        Assert.False(live.Root.Failed);
        Assert.False(TM.taskFailedPanel!.ActiveSelf);
        Assert.True(TM.taskCompletePanel.ActiveSelf);
        Assert.Equal(0, TM.ReportsForCurrentDuty);

        // Riding back and off again after the arrival starts no new warning.
        Teleport(BikeTransform, BehindTheVipCar(live));
        Teleport(BikeTransform, live.Away);
        Assert.False(TM.instructionDialogue!.ActiveSelf);

        // Continue (the between-duty advertisement stands over the button, so its action directly).
        TM.taskCompletePanel.GetComponent<DutyPanelClose>()!.Close();
        Assert.Equal(1, TM.completedTasks);
        Assert.Equal(0, TM.remainingTasks);
        Assert.True(Host.RunUntil(() => !live.Duty.Alive, 5f));
        // Two frames after the removal, so that the hiding of the timer has taken effect before it
        // is checked.
        Host.Step(2);
        Assert.False(TM.timer.ActiveSelf);
        Assert.Equal(1, TM.completedTasks);
    }
}
