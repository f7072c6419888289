using System.Collections;
using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Automation;

/// <summary>
/// Plays the wrong-parking duty as a player would: rides to the marked bay beside the car, gets
/// off, walks round the bike to the car and presses FINE. The duty cannot be failed, so it is
/// played to the ticket either way.
/// </summary>
public sealed class WrongParkingBot : IDutyBot
{
    public bool Handles(SceneObject duty) => duty.GetComponent<WrongParkingTask_Instantiation>() is not null;

    public IEnumerator Play(ShiftBot bot, SceneObject duty, bool succeed)
    {
        if (!succeed)
        {
            bot.Note("a parking ticket cannot go wrong: writing it anyway");
        }
        var spot = duty.GetComponentInChildren<BikeParking_Spot>(includeInactive: true);
        var ticket = spot?.fineTrigger?.GetComponent<WrongParking_Ticket>();
        if (spot is null || ticket is null)
        {
            bot.Fail("the duty has no bay or no car to ticket");
            yield break;
        }
        yield return BayParking.ParkIn(bot, spot.Transform, () => spot.finishMaker is { ActiveSelf: false });
        if (bot.Trouble is not null)
        {
            yield break;
        }

        // The car stands beside the bay: walk round the front of the bike when it is in the way.
        var car = ticket.Transform.Parent ?? ticket.Transform;
        var halfWidth = car.SceneObject.GetComponent<CarBody>()?.HalfSize.X ?? 0.9f;
        var side = Vector3.Dot(Flat(bot.Bike.Position - car.Position), car.Right) >= 0f ? car.Right : -car.Right;
        var carSide = car.Position + Flat(side) * (halfWidth + 0.6f);
        yield return bot.GetOff();
        if (bot.Trouble is not null)
        {
            yield break;
        }
        yield return BayParking.RoundTheBike(bot, carSide);
        yield return bot.WalkTo(carSide, 0.6f);
        if (bot.Trouble is not null)
        {
            yield break;
        }
        var fine = bot.Shift?.wrongParkingFineButton;
        var offered = false;
        yield return bot.WaitFor(() => fine is { ActiveInHierarchy: true }, 3f, r => offered = r);
        if (!offered || !bot.Press(fine))
        {
            bot.Fail("no fine button at the parked car");
            yield break;
        }
        bot.Note("ticketed the parked car");
        yield return bot.WaitFor(() => ticket.isTicketAloted, 2f);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}

/// <summary>Riding into a duty's parking bay and stepping off round the bike, for the duty bots.</summary>
internal static class BayParking
{
    /// <summary>Metres from the bay beyond which a new try rides along the lanes to it.</summary>
    private const float FarFromBay = 25f;

    /// <summary>
    /// Rides along the lanes to a point behind <paramref name="bay"/> (in the way it faces), then
    /// into it, aiming a little past its middle so the bike stops inside; tries again from where it
    /// stopped when <paramref name="parked"/> does not hold. <paramref name="route"/> (from, heading,
    /// to) finds the way along the lanes; the traffic's own route finder when null.
    /// </summary>
    public static IEnumerator ParkIn(ShiftBot bot, Transform bay, Func<bool> parked, Func<Vector3, Vector3, Vector3, List<Vector3>>? route = null)
    {
        var ahead = Flat(bay.Forward);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var centre = bay.Position;
        for (var attempt = 0; attempt < 3 && !parked(); attempt++)
        {
            yield return bot.GetOn();
            if (bot.Trouble is not null)
            {
                yield break;
            }
            var points = new List<Vector3>();
            var taken = CarIn(bot, centre, ahead) is not null;
            // A try that ended far from the bay (held up on the way) goes along the lanes again,
            // not straight across the blocks.
            var far = Vector3.Distance(Flat(bot.Bike.Position), Flat(centre)) > FarFromBay;
            if (attempt == 0 || taken || far)
            {
                var from = bot.Bike.Position;
                var to = centre - ahead * 14f;
                points.AddRange(route?.Invoke(from, bot.Bike.Forward, to) ?? bot.Parts?.City.Roads?.FindRoute(from, to, bot.Bike.Forward) ?? new List<Vector3>());
                if (taken)
                {
                    // A car stands in the bay (queued along the kerb lane, or waiting for the bike
                    // standing in front of it): wait behind it, out of its way, for it to go.
                    bot.Note("a car stands in the bay: waiting behind it");
                    points.Add(to);
                    yield return bot.RideRoute(points);
                    yield return bot.WaitFor(() => CarIn(bot, centre, ahead) is null, BayWaitSeconds);
                    points.Clear();
                }
                points.Add(centre - ahead * 5f);
            }
            points.Add(centre + ahead * 2.5f);
            yield return bot.RideRoute(points);
            yield return bot.WaitFor(parked, 2f);
        }
        if (!parked())
        {
            bot.Fail($"could not park in the bay at {centre} (the bike is at {bot.Bike.Position})");
            yield break;
        }
        bot.Note("parked in the bay");
    }

    /// <summary>Game seconds the bike waits behind a bay for a car standing in it to go.</summary>
    public const float BayWaitSeconds = 40f;

    /// <summary>A car (traffic or a duty's) standing across the bay at <paramref name="centre"/>, which runs along <paramref name="ahead"/>.</summary>
    public static CarBody? CarIn(ShiftBot bot, Vector3 centre, Vector3 ahead)
    {
        if (bot.Parts?.Traffic is not { } traffic)
        {
            return null;
        }
        var across = new Vector3(ahead.Z, 0f, -ahead.X);
        foreach (var car in traffic.Bodies)
        {
            if (!car.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var rel = Flat(car.Transform.Position - centre);
            // The bay is a bike's length along its lane and a bike's width across: a car overlaps
            // it when its middle lies within its own half length of the bay's ends and within its
            // own half width of the bay's sides.
            if (MathF.Abs(Vector3.Dot(rel, ahead)) < 2.5f + car.HalfSize.Z && MathF.Abs(Vector3.Dot(rel, across)) < 1.2f + car.HalfSize.X)
            {
                return car;
            }
        }
        return null;
    }

    /// <summary>On foot beside the bike: step round its front first when the bike stands between the walker and <paramref name="target"/>.</summary>
    public static IEnumerator RoundTheBike(ShiftBot bot, Vector3 target)
    {
        var bike = bot.Bike;
        var right = Flat(bike.Right);
        var walkerSide = Vector3.Dot(Flat(bot.Walker.Position - bike.Position), right);
        var targetSide = Vector3.Dot(Flat(target - bike.Position), right);
        if (MathF.Sign(walkerSide) != MathF.Sign(targetSide))
        {
            yield return bot.WalkTo(bike.Position + Flat(bike.Forward) * 2.4f + right * MathF.Sign(walkerSide) * 0.6f, 0.8f);
        }
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
