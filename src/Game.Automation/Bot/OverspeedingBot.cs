using System.Collections;
using System.Numerics;
using Engine;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays the speed check: rides into the bay along the pavement, gets off, walks into the start
/// volume, waits for the speeding car to reach the stop zone and stops it, then walks up to the
/// car and fines the driver. To lose, it never presses STOP CAR and lets the car get away.
/// </summary>
public sealed class OverspeedingBot : IDutyBot
{
    /// <summary>Game seconds the bot waits for the car to come up the road.</summary>
    public float CarTimeout = 45f;

    public bool Handles(SceneObject duty) => duty.GetComponent<OverspeedingTask_Instantiation>() is not null;

    public IEnumerator Play(ShiftBot bot, SceneObject duty, bool succeed)
    {
        var parking = duty.GetComponentInChildren<OS_BikeParkingTrigger>(includeInactive: true);
        var start = duty.GetComponentInChildren<OverspeedingCar_Instantiation>(includeInactive: true);
        var stop = duty.GetComponentInChildren<OverspeedingCar_Stop>(includeInactive: true);
        var tm = bot.Shift;
        if (parking is null || start is null || stop is null || tm is null)
        {
            bot.Fail("the speed check has no bay, start or stop zone");
            yield break;
        }

        // Into the bay along the pavement, from a few metres behind it.
        var bay = parking.Transform.Position;
        var along = parking.Transform.Forward with { Y = 0f };
        along = Vector3.Normalize(along);
        yield return bot.RideTo(bay - along * 7f);
        for (var attempt = 0; attempt < 3 && bot.Trouble is null && !start.SceneObject.ActiveSelf; attempt++)
        {
            yield return bot.RideRoute([bay - along * (attempt == 0 ? 1f : 3f), bay + along * 0.8f]);
            yield return bot.WaitFor(() => start.SceneObject.ActiveSelf, 1f);
        }
        if (bot.Trouble is not null)
        {
            yield break;
        }
        if (!start.SceneObject.ActiveSelf)
        {
            bot.Fail($"the bike did not park in the bay at {bay} (at {bot.Bike.Position})");
            yield break;
        }
        bot.Note("parked in the bay");

        yield return bot.WalkTo(start.Transform.Position, 0.8f);
        if (bot.Trouble is not null)
        {
            yield break;
        }
        var placed = false;
        yield return bot.WaitFor(() => start.alreadyInstantiated, 3f, r => placed = r);
        if (!placed)
        {
            bot.Fail("walking into the start volume placed no speeding car");
            yield break;
        }
        bot.Note("the speeding car is on its way");

        if (!succeed)
        {
            // A careless rider watches it go by.
            yield return bot.WaitFor(() => tm.taskFailedPanel is { ActiveInHierarchy: true }, CarTimeout);
            bot.Note("let the car get away");
            yield break;
        }

        var offered = false;
        yield return bot.WaitFor(() => tm.stopCarButton is { ActiveInHierarchy: true }, CarTimeout, r => offered = r);
        if (!offered || !bot.Press(tm.stopCarButton))
        {
            bot.Fail("the stop-car button was never offered");
            yield break;
        }
        bot.Note("stopped the car");

        if (stop.tempCar is not { Alive: true } car)
        {
            bot.Fail("no stopped car to fine");
            yield break;
        }
        // To the car's side that faces the pavement.
        var side = car.Transform.Right with { Y = 0f };
        side = Vector3.Normalize(side);
        if (Vector3.Dot(bot.Position - car.Transform.Position, side) < 0f)
        {
            side = -side;
        }
        yield return bot.WalkTo(car.Transform.Position + side * 2.2f, 1f);
        if (bot.Trouble is not null)
        {
            yield break;
        }
        var fine = false;
        yield return bot.WaitFor(() => tm.overspeedingFineButton is { ActiveInHierarchy: true }, 3f, r => fine = r);
        if (!fine || !bot.Press(tm.overspeedingFineButton))
        {
            bot.Fail("the fine button was not offered by the stopped car");
            yield break;
        }
        bot.Note("fined the driver");
    }
}
