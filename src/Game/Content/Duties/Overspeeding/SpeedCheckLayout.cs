using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties.Overspeeding;

/// <summary>
/// A speed check on a pavement spot: the bay where the bike is parked (and its way-marker), the
/// start volume a few steps on along the pavement, the stop zone painted on the lane beside it,
/// the fine volume that goes round the stopped car, and the speeding car's path, which comes up
/// the road behind the rider's back, runs through the stop zone and on down the road.
/// </summary>
public static class SpeedCheckLayout
{
    /// <summary>Metres along the pavement from the bay to the start volume.</summary>
    public const float StartAhead = 6f;

    /// <summary>
    /// Length of the stop zone along the lane. The stop-car button is offered while the car is in
    /// the zone: at the car's 15 m/s a 25 m zone gave the player hardly more than a second, 45 m
    /// gives him three.
    /// </summary>
    public const float ZoneLength = 45f;

    /// <summary>Where the stop zone begins, metres along the lane from the bay (just behind the rider).</summary>
    public const float ZoneFrom = StartAhead - 4f;

    /// <summary>Metres of road the car covers before it reaches the bay.</summary>
    public const float RunUp = 160f;

    /// <summary>Metres of road the car goes on for after the stop zone.</summary>
    public const float RunOut = 100f;

    public static readonly Vector3 ParkingSize = new(4f, 3f, 5f);
    public static readonly Vector2 BaySize = new(2.6f, 4.2f);
    public static readonly Vector3 StartSize = new(4f, 3f, 4f);
    public static readonly Vector3 FineSize = new(7f, 3f, 9f);

    public static Template Build(DutySites sites, Transform spot) => new("Speed Check " + spot.SceneObject.Name, layout =>
    {
        // The duty's root stands at the origin: the layout's own offset is the spot.
        layout.Transform.LocalPosition = spot.Position;
        layout.Transform.LocalRotation = spot.Rotation;
        var t = layout.Transform;
        var forward = Flat(spot.Forward);
        var (lanePoint, laneDirection) = sites.Lane(spot.Position, forward) ?? (spot.Position with { Y = 0f }, forward);

        DutyProps.ParkingBay(t, BaySize);
        var marker = DutyProps.SpotMarker(t, "Speed check", Vector3.Zero);

        var start = DutyProps.Volume(t, "Speed Check Start", new Vector3(0f, 0f, StartAhead), StartSize, active: false);
        var standHere = DutyProps.SpotMarker(start.Transform, "Stand here", Vector3.Zero);

        var zoneCentre = lanePoint + laneDirection * (ZoneFrom + ZoneLength / 2f);
        var laneWidth = sites.Roads?.Nearest(lanePoint, laneDirection)?.Lane.Width ?? 5f;
        var paint = new SceneObject("Stop Zone", t);
        paint.Transform.Position = zoneCentre;
        paint.Transform.Rotation = MathUtil.LookRotation(laneDirection);
        DutyProps.StopZone(paint.Transform, new Vector2(laneWidth - 0.6f, ZoneLength));

        var fine = DutyProps.Volume(t, "Fine Volume", Vector3.Zero, FineSize, active: false);
        fine.AddComponent<Overspeed_Ticket>();

        var stop = DutyProps.Volume(t, "Stop Volume", Vector3.Zero, new Vector3(laneWidth - 0.5f, 3f, ZoneLength), active: false);
        stop.Transform.Position = zoneCentre;
        stop.Transform.Rotation = MathUtil.LookRotation(laneDirection);
        stop.AddComponent<OverspeedingCar_Stop>(s => s.fineTrigger = fine);

        var points = SpeedCheckRoads.Upstream(sites, lanePoint, laneDirection, RunUp);
        points.AddRange(sites.RoadAhead(lanePoint, ZoneFrom + ZoneLength + RunOut, laneDirection).Skip(1));
        var path = DutySites.BuildPath(t, "Speeding Car Path", points);

        var watch = start.AddComponent<OverspeedingCar_Instantiation>(s =>
        {
            s.waypointPath = path;
            s.stopTrigger = stop;
            s.HUDCar = DutyProps.HudMarker("Speeding car");
        });
        // The rider is in place once the car is on its way; from then on the car's arrow leads.
        standHere.AddComponent<HiddenWhen>(h => h.Condition = () => watch.alreadyInstantiated);

        DutyProps.Volume(t, "Bike Parking", Vector3.Zero, ParkingSize).AddComponent<OS_BikeParkingTrigger>(p =>
        {
            p.startTrigger = start;
            p.finishMaker = marker;
        });
    });

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
