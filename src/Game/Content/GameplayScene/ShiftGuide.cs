using System.Numerics;
using Engine;
using OrvoWorks.Content.Duties;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Controllers;

namespace OrvoWorks.Content.GameplayScene;

/// <summary>What the rider has to do now: a headline, the next step with its key, and where.</summary>
/// <param name="Headline">The task of the moment ("Ride to the duty post and press T").</param>
/// <param name="Next">The next step, with its key; may be empty.</param>
/// <param name="Target">Where the step is done; null when it is done on the spot.</param>
/// <param name="Label">The way-marker's caption for the target.</param>
public sealed record ShiftStep(string Headline, string Next, Transform? Target, string Label)
{
    public static readonly ShiftStep None = new("", "", null, "");
}

/// <summary>
/// The one home of the shift's current step: reads the shift, the live duty and the rider each
/// frame, works out what to do now and where, and points the scene's way-marker at that place.
/// The duties' own markers keep their lights in the city but leave the HUD to this one marker,
/// so the arrow, the minimap and the route always lead to the step the objective line names.
/// </summary>
public sealed class ShiftGuide : Component
{
    public STG_GameController? Controller;
    public Task_Manager? Manager;
    public Player_Switch? Rider;

    /// <summary>The bike's and the walking rider's transforms.</summary>
    public Transform? Bike;
    public Transform? Walker;

    /// <summary>The duty post's marker object (the post's light column).</summary>
    public SceneObject? DutyPostMarker;

    /// <summary>The scene's way-marker; its target is always the current step's.</summary>
    public WayMarker? Marker;

    /// <summary>Past this distance from the bike a rider on foot is sent back to it first, metres.</summary>
    public float WalkingRange = 40f;

    public ShiftStep Step { get; private set; } = ShiftStep.None;

    /// <summary>Where the current step is done; the way-marker points here.</summary>
    public Transform? Target => Step.Target;

    /// <summary>An action's key, or its pad button once the pad is used, as the line names it.</summary>
    private static string Key(GameAction action) => ControlPrompts.Of(action);

    protected override void Update()
    {
        Step = Resolve();
        QuietDutyMarkers();
        if (Marker is null)
        {
            return;
        }
        var target = Step.Target is { } t && t.SceneObject.Alive ? t : null;
        Marker.Target = target;
        Marker.Label = Step.Label;
        Marker.Offset = target?.SceneObject.GetComponent<WayMarker>() is { } own ? own.Offset : new Vector3(0f, 2.5f, 0f);
        // With no place to go the marker leaves the HUD (and the route) altogether.
        if (Marker.SceneObject.ActiveSelf != (target is not null))
        {
            Marker.SceneObject.SetActive(target is not null);
        }
    }

    private bool Riding => Rider is { Riding: true };

    private ShiftStep Resolve()
    {
        if (Manager is not { Alive: true } tm || Controller is { LevelEnded: true })
        {
            return ShiftStep.None;
        }
        var post = DutyPostMarker?.Transform;
        if (!tm.dailyTasksAssigned)
        {
            var h = "Ride to the duty post and press " + ControlPrompts.Label(GameAction.TakeDuties);
            if (tm.taskAssignButton is { ActiveInHierarchy: true })
            {
                return new ShiftStep(h, "You are at the post: press " + Key(GameAction.TakeDuties) + " to take the day's duties", post, "Duty post");
            }
            return Riding
                ? new ShiftStep(h, "At the post get off with " + Key(GameAction.GetOff) + " and walk in", post, "Duty post")
                : OnFoot(h, "Walk into the duty post", post, "Duty post");
        }
        if (tm.isShiftCompleted || tm.finishMaker is { ActiveInHierarchy: true } && tm.remainingTasks <= 0)
        {
            var h = "Report back to the duty post and press " + ControlPrompts.Label(GameAction.Report);
            if (tm.shiftCompletedButton is { ActiveInHierarchy: true })
            {
                return new ShiftStep(h, "You are at the post: press " + Key(GameAction.Report) + " to report the shift", post, "Duty post");
            }
            return Riding
                ? new ShiftStep(h, "At the post get off with " + Key(GameAction.GetOff) + " and walk in", post, "Duty post")
                : OnFoot(h, "Walk into the duty post", post, "Duty post");
        }
        // The duty line under the clock spells out the duty's objective; this line names it and
        // its place in the shift, then the step.
        var name = tm.CurrentDutyName;
        var headlineText = name.Length == 0 ? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Duty {0} of {1}: {2}", Math.Min(tm.currentTaskInstantiated + 1, tm.totalTasks), tm.totalTasks, name);
        if (tm.tempPrefab is not { Alive: true } duty || tm.ReportsForCurrentDuty > 0)
        {
            return new ShiftStep(headlineText, "The next duty is on its way", null, "");
        }
        return DutyStep(tm, duty, headlineText);
    }

    /// <summary>A step done on foot: from afar, back to the bike first.</summary>
    private ShiftStep OnFoot(string headline, string walk, Transform? target, string label)
    {
        if (target is not null && Bike is not null && Walker is not null
            && Vector3.Distance(Walker.Position, target.Position) > WalkingRange)
        {
            return ToBike(headline);
        }
        return new ShiftStep(headline, walk, target, label);
    }

    private ShiftStep ToBike(string headline) =>
        Rider?.bikeEnterButton is { ActiveInHierarchy: true }
            ? new ShiftStep(headline, "Press " + Key(GameAction.GetOn) + " to get on your bike", Bike, "Your bike")
            : new ShiftStep(headline, "Walk back to your bike and press " + Key(GameAction.GetOn), Bike, "Your bike");

    private ShiftStep DutyStep(Task_Manager tm, SceneObject duty, string headline)
    {
        // An action the rider can take right now comes first.
        var f = Key(GameAction.Action);
        if (tm.stopCarButton is { ActiveInHierarchy: true })
        {
            return new ShiftStep(headline, "Press " + f + " now: STOP CAR while it is in the red zone", duty.GetComponentInChildren<OverspeedingCar_Stop>()?.tempCar?.Transform, "Speeding car");
        }
        if (tm.placeConeButton is { ActiveInHierarchy: true })
        {
            return new ShiftStep(headline, "Press " + f + " to place a cone on this mark", null, "");
        }
        foreach (var fine in new[] { tm.wrongParkingFineButton, tm.carAccidentFineButton, tm.overspeedingFineButton })
        {
            if (fine is { ActiveInHierarchy: true })
            {
                return new ShiftStep(headline, "Press " + f + " to write the ticket", null, "");
            }
        }

        // The way to the duty's spot: a marker that is lit while the bike is not parked there.
        var spot = duty.GetComponentsInChildren<WayMarker>(includeInactive: true)
            .FirstOrDefault(m => m.SceneObject.ActiveInHierarchy && m.SceneObject.Name.StartsWith("Way Marker", StringComparison.Ordinal));
        if (spot is not null)
        {
            return Riding
                ? new ShiftStep(headline, "Ride to the marked spot: " + spot.Label.ToLowerInvariant(), spot.Transform, spot.Label)
                : ToBike(headline);
        }

        if (duty.GetComponent<WrongParkingTask_Instantiation>() is not null)
        {
            var ticket = duty.GetComponentInChildren<WrongParking_Ticket>(includeInactive: true);
            return Parked(headline, "Walk to the parked car and press " + f + " to ticket it", ticket?.Transform.Parent, "Parked car");
        }
        if (duty.GetComponent<CarAccidentTask_Instantiation>() is not null)
        {
            var group = duty.GetComponentInChildren<ConeTriggers_Instantiation>(includeInactive: true);
            if (group is { fineTrigger.ActiveInHierarchy: true })
            {
                return Parked(headline, "Walk to the crashed cars and press " + f + " to fine the drivers", group.fineTrigger.Transform, "Fine the drivers");
            }
            var placed = group?.conesAmount ?? 0;
            var free = Nearest(duty.GetComponentsInChildren<Placing_Cones>().Where(c => !c.alreadyInstantiated).Select(c => c.Transform));
            return Parked(headline, "Walk to a cone mark and press " + f + " (" + placed + " of " + ConeTriggers_Instantiation.ConesForFine + " cones)", free, "Cone mark");
        }
        if (duty.GetComponent<OverspeedingTask_Instantiation>() is not null)
        {
            var watch = duty.GetComponentInChildren<OverspeedingCar_Instantiation>(includeInactive: true);
            var stop = duty.GetComponentInChildren<OverspeedingCar_Stop>(includeInactive: true);
            if (stop is { carStopped: true })
            {
                return Parked(headline, "Walk to the stopped car and press " + f + " to fine the driver", stop.tempCar?.Transform, "Stopped car");
            }
            if (watch is { alreadyInstantiated: true })
            {
                return new ShiftStep(headline, "The car is coming: press " + f + " to STOP CAR when it reaches the red zone", stop?.Transform, "Stop zone");
            }
            return Parked(headline, "Get off and walk to the start mark on the pavement", watch?.Transform, "Start");
        }
        if (duty.GetComponent<CarChaseTask_Instantiation>() is not null)
        {
            var start = duty.GetComponentInChildren<CarChase_Trigger>(includeInactive: true);
            if (start?.Car is not { Alive: true } car)
            {
                return Riding
                    ? new ShiftStep(headline, "Ride into the chase start on your bike", start?.Transform, "Chase start")
                    : ToBike(headline);
            }
            if (!Riding)
            {
                return ToBike(headline);
            }
            var caught = car.GetComponentInChildren<CatchTheCar>(includeInactive: true) is { inBoundary: true };
            return new ShiftStep(headline, caught ? "Stay close to the car until the bar is full" : "Catch up with the fleeing car", car.Transform, "Fleeing car");
        }
        if (duty.GetComponent<VIPPatrolTask_Instantiation>() is not null)
        {
            var start = duty.GetComponentInChildren<Start_Patroling>(includeInactive: true);
            if (start?.tempVIPCar is { Alive: true } vip && start.Started)
            {
                return Riding
                    ? new ShiftStep(headline, "Ride close behind the VIP car until it stops", vip.Transform, "VIP car")
                    : ToBike(headline);
            }
            return Riding
                ? new ShiftStep(headline, "Ride to the convoy", start?.finishMaker?.Transform ?? start?.Transform, "VIP convoy")
                : ToBike(headline);
        }
        return new ShiftStep(headline, "", null, "");
    }

    /// <summary>A step on foot once the bike stands at the duty's spot.</summary>
    private ShiftStep Parked(string headline, string next, Transform? target, string label) =>
        Riding
            ? new ShiftStep(headline, "Get off the bike with " + Key(GameAction.GetOff), target, label)
            : new ShiftStep(headline, next, target, label);

    private Transform? Nearest(IEnumerable<Transform> places)
    {
        var from = (Riding ? Bike : Walker)?.Position ?? Vector3.Zero;
        return places.MinBy(p => Vector3.DistanceSquared(p.Position, from));
    }

    /// <summary>The duties' and the post's own markers stay lit in the city but off the HUD.</summary>
    private void QuietDutyMarkers()
    {
        if (DutyPostMarker?.GetComponent<WayMarker>() is { Enabled: true } postMarker)
        {
            postMarker.Enabled = false;
        }
        if (Manager?.tempPrefab is not { Alive: true } duty)
        {
            return;
        }
        foreach (var m in duty.GetComponentsInChildren<WayMarker>(includeInactive: true))
        {
            if (m != Marker && m.Enabled)
            {
                m.Enabled = false;
            }
        }
    }
}
