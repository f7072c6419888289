using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// A wrong-parking layout on one city spot: the layout stands where the car is left (the spot on
/// the sidewalk), and the parking volume with its painted bay and way-marker lies on the kerb lane
/// beside it, facing the way the lane runs.
/// </summary>
public static class WrongParkingLayout
{
    public const string ParkingVolumeName = "Parking Volume";

    /// <summary>Room for the bike with a margin: across the lane, high, along the lane.</summary>
    public static readonly Vector3 ParkingVolumeSize = new(4f, 3f, 5f);

    public static readonly Vector2 BaySize = new(2.4f, 4f);

    public static Template Of(DutySites sites, Transform spot)
    {
        var at = spot.Position;
        var facing = spot.Rotation;
        var lane = sites.Lane(at, spot.Forward);
        // Without a lane the bay goes one cell towards the road side the spot faces.
        var bay = lane?.Point ?? at - spot.Right * (sites.City.Map?.CellSize ?? 5f);
        var bayDirection = lane?.Direction ?? spot.Forward;
        bay.Y = sites.City.GroundHeight(bay);
        return new Template("Wrong Parking Layout " + spot.SceneObject.Name, root =>
        {
            root.Transform.LocalPosition = at;
            root.Transform.LocalRotation = facing;

            var volume = DutyProps.Volume(root.Transform, ParkingVolumeName, Vector3.Zero, ParkingVolumeSize);
            volume.Transform.Position = bay;
            volume.Transform.Rotation = MathUtil.LookRotation(bayDirection);
            // Only the rider's bike and walker count: traffic queueing past the bay means nothing.
            volume.Layer = GameLayers.RiderOnly;
            DutyProps.ParkingBay(volume.Transform, BaySize);
            var marker = DutyProps.SpotMarker(volume.Transform, "Parking bay", Vector3.Zero);
            volume.AddComponent<BikeParking_Spot>(p => p.finishMaker = marker);
        });
    }
}
