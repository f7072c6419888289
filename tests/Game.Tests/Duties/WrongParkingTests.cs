using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Content.Duties;
using OrvoWorks.Platform.Gameplay;

namespace Game.Tests.Duties;

/// <summary>The wrongly parked car: its layouts, the bay beside it, the ticket, and the bot riding the duty for real.</summary>
public sealed class WrongParkingTests : DutyTestBase
{
    private sealed record Live(SceneObject Duty, WrongParkingTask_Instantiation Root, BikeParking_Spot Bay, WrongParking_Ticket Ticket);

    /// <summary>A one-duty shift of the wrong-parking duty with the layout and car fixed.</summary>
    private static Live Spawn(int layout, int car)
    {
        var duty = AssignOnly(WrongParkingDuty.Build(Sites, new FixedDraws(layout, car)));
        var root = duty.GetComponent<WrongParkingTask_Instantiation>()!;
        var bay = duty.GetComponentInChildren<BikeParking_Spot>(includeInactive: true)!;
        var ticket = root.Car!.GetComponentInChildren<WrongParking_Ticket>(includeInactive: true)!;
        return new Live(duty, root, bay, ticket);
    }

    /// <summary>Beside the car on the bay's side, inside its ticket volume.</summary>
    private static Vector3 AtTheCar(Live live)
    {
        var car = live.Ticket.Transform.Parent!;
        var half = car.SceneObject.GetComponent<CarBody>()!.HalfSize;
        var toBay = Vector3.Dot(live.Bay.Transform.Position - car.Position, car.Right) >= 0f ? car.Right : -car.Right;
        return (car.Position + toBay * (half.X + 0.7f)) with { Y = 0f };
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 5)]
    [InlineData(2, 1)]
    [InlineData(1, 3)]
    public void Layout_and_car_are_drawn_independently_and_the_car_stands_parked_with_its_ticket_volume_off(int layout, int car)
    {
        Start(2);
        var live = Spawn(layout, car);
        var root = live.Root;

        Assert.Equal(WrongParkingDuty.LevelBrief, Brief);
        Assert.True(GC.Interface.LevelBrief!.ActiveSelf);
        Assert.Equal(root.prefabsList[layout].Name, root.Layout!.Name);
        Assert.Equal(root.cars[car].Name, root.Car!.Name);
        Assert.Same(root.Layout.Transform, root.Car.Transform.Parent);
        Assert.True(Vector3.Distance(root.Layout.Transform.Position, root.Car.Transform.Position) < 0.01f);
        Assert.True(Quaternion.Dot(root.Layout.Transform.Rotation, root.Car.Transform.Rotation) is > 0.9999f or < -0.9999f);
        Assert.Equal(WrongParkingDuty.IntroBrief, live.Bay.briefingStatement);
        Assert.Same(live.Ticket.SceneObject, live.Bay.fineTrigger);
        Assert.False(live.Ticket.SceneObject.ActiveSelf);
        Assert.Same(TM.wrongParkingFineButton, live.Ticket.wrongParkingFineButton);
        Assert.Equal(1, ButtonOf(TM.wrongParkingFineButton).OnClick.RuntimeCount);

        // The car stands: nothing drives it, the wheels rest, and it does not move.
        var body = root.Car.GetComponentInChildren<CarBody>()!;
        Assert.False(body.GetComponent<PathFollower>()!.Enabled);
        Assert.False(body.GetComponent<CarDriver>()!.Enabled);
        Assert.False(body.GetComponent<Vehicle_Movement>()!.Enabled);
        var at = body.Transform.Position;
        var wheel = body.FrontLeftWheel!.Transform.LocalRotation;
        Host.RunFor(2f);
        Assert.Equal(at, body.Transform.Position);
        Assert.Equal(wheel, body.FrontLeftWheel.Transform.LocalRotation);
    }

    [Fact]
    public void The_bay_answers_the_bike_with_the_ticket_volume_and_the_rider_on_foot_with_a_reminder_every_time()
    {
        Start(2);
        var live = Spawn(1, 0);
        var bay = live.Bay;
        var centre = bay.Transform.Position;
        var away = centre + bay.Transform.Forward * 25f;
        ClearBrief();

        // On foot: the reminder on every entry, and the car cannot be fined.
        for (var entry = 0; entry < 2; entry++)
        {
            Teleport(Walker, centre);
            Assert.Equal(DutyKit.ParkYourBikeHere, Brief);
            Assert.Equal(DutyKit.ParkYourBikeHere, bay.bikeParkingBrief);
            Assert.True(GC.Interface.LevelBrief!.ActiveSelf);
            Assert.False(live.Ticket.SceneObject.ActiveSelf);
            Teleport(Walker, away);
            ClearBrief();
        }

        // The bike parked: ticket volume live, way-marker hidden, the brief of what comes next.
        Assert.True(bay.finishMaker!.ActiveSelf);
        Teleport(BikeTransform, centre);
        Assert.True(live.Ticket.SceneObject.ActiveSelf);
        Assert.False(bay.finishMaker.ActiveSelf);
        Assert.Equal(WrongParkingDuty.IntroBrief, Brief);
        Assert.True(GC.Interface.LevelBrief!.ActiveSelf);

        // Out of the bay the car cannot be fined and the marker leads back; the brief came only once.
        Teleport(BikeTransform, away);
        Assert.False(live.Ticket.SceneObject.ActiveSelf);
        Assert.True(bay.finishMaker.ActiveSelf);
        ClearBrief();
        Teleport(BikeTransform, centre);
        Assert.True(live.Ticket.SceneObject.ActiveSelf);
        Assert.Equal("-", Brief);
    }

    [Fact]
    public void Only_the_rider_on_foot_with_the_bike_in_the_bay_is_offered_the_fine_and_the_ticket_stays_on_the_car()
    {
        Start(2);
        var live = Spawn(0, 2);
        var fine = TM.wrongParkingFineButton!;
        var centre = live.Bay.Transform.Position;
        var along = live.Bay.Transform.Forward;
        var byTheCar = AtTheCar(live);

        // Riding past the car, through the bay and beside the car: never a fine button.
        GetOn();
        for (var d = -12f; d <= 12f; d += 1.5f)
        {
            Teleport(BikeTransform, centre + along * d, 1);
            Assert.False(fine.ActiveSelf, $"fine offered to the rider on the bike {d} m along the bay");
        }
        Teleport(BikeTransform, byTheCar);
        Assert.False(fine.ActiveSelf);

        // On foot at the car with the bike left outside the bay: still nothing.
        Teleport(BikeTransform, centre + along * 20f);
        GC.HideLevelBrief();
        Assert.True(Host.Click("Exit Bike"));
        Host.Step();
        Teleport(Walker, byTheCar);
        Assert.False(fine.ActiveSelf);

        // Bike in the bay: the rider at the car is offered the fine, and loses it when he walks off.
        Teleport(BikeTransform, centre);
        Teleport(Walker, byTheCar + along * 20f);
        Teleport(Walker, byTheCar);
        Assert.True(fine.ActiveSelf);
        Teleport(Walker, byTheCar - along * 20f);
        Assert.False(fine.ActiveSelf);
        Teleport(Walker, byTheCar);
        Assert.True(fine.ActiveSelf);

        var placer = live.Ticket.parkingTicketPalcer!;
        Assert.True(ButtonOf(fine).Click());
        Host.Step();
        Assert.True(live.Ticket.isTicketAloted);
        Assert.False(fine.ActiveSelf);
        Assert.True(GC.ShowTaskAd, "the level controller was not told of the completed duty");
        var ticket = live.Ticket.Ticket!;
        Assert.Same(placer, ticket.Transform.Parent);
        Assert.True(Vector3.Distance(placer.Position, ticket.Transform.Position) < 0.01f);
        Assert.True(placer.IsChildOf(live.Root.Car!.Transform));
        Assert.False(live.Ticket.Alive, "the ticket volume stays after the ticket");

        // The fine does not come back, and the bay still works without a ticket volume.
        Teleport(Walker, byTheCar + along * 20f);
        Teleport(Walker, byTheCar);
        Assert.False(fine.ActiveSelf);
        Teleport(BikeTransform, centre + along * 20f);
        Assert.True(live.Bay.finishMaker!.ActiveSelf);
        Assert.True(ticket.Alive);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_layout_puts_the_car_on_the_sidewalk_and_a_clear_bay_on_the_kerb_lane_beside_it(int layout)
    {
        Start(2);
        var live = Spawn(layout, 3);
        var map = Parts.City.Map!;
        var car = live.Root.Car!.Transform.Position;
        var bay = live.Bay.Transform;

        Assert.Equal(CellKind.Sidewalk, map.CellUnder(car).Kind);
        Assert.Equal(CellKind.Lane, map.CellUnder(bay.Position).Kind);
        Assert.Equal(0f, bay.Position.Y);
        var lane = Parts.City.Roads!.Nearest(bay.Position, bay.Forward)!.Value.Lane;
        Assert.True(Vector3.Dot(lane.Direction, bay.Forward) > 0.99f, "the bay does not face the way its lane runs");
        var across = Flat(bay.Position - car);
        Assert.InRange(across.Length(), 4f, 6f);
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(across), bay.Forward)) < 0.05f, "the bay is not beside the car");
        var solid = Physics.OverlapSphere(bay.Position + new Vector3(0f, 0.8f, 0f), 2f).Where(c => c.AttachedBody is null).ToList();
        Assert.True(solid.Count == 0, "the bay is blocked by " + string.Join(", ", solid.Select(c => c.SceneObject.Name)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    public void The_bot_parks_in_the_bay_fines_the_car_on_foot_and_the_shift_counts_it_completed_once(int layout, int car)
    {
        StartWithBot(2);
        var live = Spawn(layout, car);
        PlayToReport(live.Duty, succeed: true);
        Assert.True(live.Ticket.isTicketAloted);
        Assert.NotNull(live.Ticket.Ticket);
        Assert.Contains(Player.Journal, l => l.EndsWith("parked in the bay", StringComparison.Ordinal));

        // The panel's close was the one report; nothing adds another.
        Host.RunFor(8f);
        Assert.Equal(1, TM.ReportsForCurrentDuty);
        Assert.Equal((1, 0), (TM.completedTasks, TM.remainingTasks));
        Assert.True(TM.isShiftCompleted);
    }

    [Fact]
    public void The_bot_waits_behind_a_car_standing_in_the_bay_and_parks_once_it_has_gone()
    {
        StartWithBot(2);
        var live = Spawn(0, 0);
        var bay = live.Bay.Transform;
        // A car standing in the bay, as one queued along the kerb lane does (or one waiting for
        // the bike in front of it): riding up to it, the bot ended up on its way for good.
        var standing = CarModel.TemplateOf(CarStyle.Sedan, Color.White).Instantiate(bay.Position, bay.Rotation, Parts.Traffic.Transform);
        standing.GetComponent<CarDriver>()!.Enabled = false;
        string Journal() => string.Join("\n", Player.Journal);

        Player.PlayLiveDuty(live.Duty, succeed: true);
        // It rides up behind the bay and stays there.
        var behind = Flat(bay.Position - bay.Forward * 14f);
        Assert.True(Host.RunUntil(() => Vector3.Distance(Flat(BikeTransform.Position), behind) < 6f, 300f), "the bike never came behind the bay:\n" + Journal());
        Host.RunFor(15f);
        Assert.True(live.Bay.finishMaker!.ActiveSelf, "the bike parked in a bay with a car in it");
        var bike = Flat(BikeTransform.Position - bay.Position);
        Assert.True(Vector3.Dot(bike, Flat(bay.Forward)) < -6f, $"the bike waits at {bike} from the bay, not behind it:\n" + Journal());
        Assert.Null(Player.Trouble);

        SceneObject.Destroy(standing);
        var before = TM.totalTasks - TM.remainingTasks;
        Assert.True(Host.RunUntil(() => Player.Trouble is not null || TM.totalTasks - TM.remainingTasks > before, 300f), Journal());
        Assert.True(Player.Trouble is null, Player.Trouble + "\n" + Journal());
        Assert.Contains(Player.Journal, l => l.EndsWith("parked in the bay", StringComparison.Ordinal));
        Assert.True(live.Ticket.isTicketAloted);
    }
}

/// <summary>A random source that answers with fixed picks, in turn, so a test chooses a duty's draws.</summary>
internal sealed class FixedDraws(params int[] picks) : Random
{
    private int _next;

    public override int Next(int maxValue) => maxValue <= 0 ? 0 : picks[_next++ % picks.Length] % maxValue;
}
