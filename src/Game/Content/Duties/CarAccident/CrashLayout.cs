using System.Numerics;
using Engine;
using OrvoWorks.Content.City;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// A crash layout on one city spot (a lane cell), in the spot's space: x to the right of the lane's
/// direction (towards the kerb), z along it. The first wreck drove on along the lane and stands
/// nose to nose with the second, which slewed across the lane. Fourteen cone spots close the lane
/// off round them in a U: across the lane just behind the crash (traffic queues behind a stop
/// further back), along the centre line, and across the lane beyond it. The bike parks on the
/// pavement across the road, reached by the opposite lane, which stays free.
/// </summary>
public static class CrashLayout
{
    public const string ParkingVolumeName = "Parking Volume";
    public const string ConeGroupName = "Cone Group";
    public const string FineVolumeName = "Fine Volume";

    public static readonly Vector3 ParkingVolumeSize = new(4f, 3f, 5f);

    public static readonly Vector2 BaySize = new(2.4f, 4f);

    /// <summary>
    /// A cone spot's volume. Spots stand further apart than a volume and the rider together, so
    /// he is never in two at once: leaving one hides the place-cone button.
    /// </summary>
    public static readonly Vector3 ConeSpotSize = new(1.4f, 2.5f, 1.4f);

    public static readonly (Vector3 Position, float Yaw) FirstCar = (new Vector3(0.5f, 0f, -2.3f), 10f);

    public static readonly (Vector3 Position, float Yaw) SecondCar = (new Vector3(0f, 0f, 2.1f), 150f);

    /// <summary>The cone spots, in the order a rider walks the U from the kerb behind the crash.</summary>
    public static readonly Vector3[] ConeSpots =
    [
        new(1.9f, 0f, -6.5f), new(-0.5f, 0f, -6.5f),
        new(-2.7f, 0f, -8.0f), new(-2.7f, 0f, -5.5f), new(-2.7f, 0f, -3.0f), new(-2.7f, 0f, -0.5f), new(-2.7f, 0f, 2.0f),
        new(-2.7f, 0f, 4.5f), new(-2.7f, 0f, 7.0f), new(-2.7f, 0f, 9.5f), new(-2.7f, 0f, 12.0f), new(-2.7f, 0f, 14.5f),
        new(-0.3f, 0f, 14.5f), new(2.1f, 0f, 14.5f),
    ];

    /// <summary>Where the queue behind the crash ends: three metres behind the last cone spot there.</summary>
    public static readonly Vector3 QueueStop = new(0.6f, 0f, -11f);

    /// <summary>Round both wrecks and every cone spot, so the rider placing the last cone stands in it.</summary>
    public static readonly (Vector3 Centre, Vector3 Size) FineVolume = (new Vector3(-0.3f, 0f, 3.2f), new Vector3(6.4f, 3f, 24.4f));

    public static Template Of(DutySites sites, Transform spot)
    {
        var at = spot.Position;
        var facing = spot.Rotation;
        var (bay, bayDirection) = Bay(sites, spot);
        return new Template("Crash Layout " + spot.SceneObject.Name, root =>
        {
            root.Transform.LocalPosition = at;
            root.Transform.LocalRotation = facing;
            var crash = root.AddComponent<CarAccidentPrefab_Instantiation>();
            crash.firstCarLocation = Location(root.Transform, "First Car Location", FirstCar);
            crash.secondCarLocation = Location(root.Transform, "Second Car Location", SecondCar);
            // Traffic on the crash lane stops short of the cone spots behind the wrecks (it sees
            // only car bodies): the rider is never shut in between a queued car and a wreck.
            var queueStop = new SceneObject("Queue Stop", root.Transform);
            queueStop.Transform.LocalPosition = QueueStop;
            queueStop.AddComponent<CarBody>(b => b.HalfSize = new Vector3(1.6f, 0.75f, 0.3f));
            // And the cars already inside, from the stop to beyond the far row, go elsewhere.
            root.AddComponent<TrafficClearance>(c =>
            {
                c.Centre = new Vector3(-1f, 0f, 2f);
                c.HalfSize = new Vector3(4.5f, 3f, 14f);
            });

            var fine = DutyProps.Volume(root.Transform, FineVolumeName, FineVolume.Centre, FineVolume.Size, active: false);
            fine.Layer = GameLayers.RiderOnly;
            var arrow = DutyProps.Arrow("Wreck Arrow").Instantiate(parent: fine.Transform);
            arrow.Transform.LocalPosition = DutyKit.ArrowOffset;
            DutyProps.HudMarker("Fine the drivers").Instantiate(parent: fine.Transform);
            fine.AddComponent<CarAccident_Ticket>();

            var group = new SceneObject(ConeGroupName, root.Transform);
            var cone = DutyProps.Cone();
            var placer = DutyProps.ConePlacer();
            var spots = new List<SceneObject>();
            for (var i = 0; i < ConeSpots.Length; i++)
            {
                var s = DutyProps.Volume(group.Transform, "Cone Spot " + (i + 1), ConeSpots[i], ConeSpotSize, active: false);
                s.Layer = GameLayers.RiderOnly;
                s.AddComponent<Placing_Cones>(p =>
                {
                    p.cone = cone;
                    p.conePlacer = placer;
                });
                spots.Add(s);
            }
            group.AddComponent<ConeTriggers_Instantiation>(g =>
            {
                g.coneTriggers = spots;
                g.fineTrigger = fine;
            });

            var parking = DutyProps.Volume(root.Transform, ParkingVolumeName, Vector3.Zero, ParkingVolumeSize);
            parking.Transform.Position = bay;
            parking.Transform.Rotation = MathUtil.LookRotation(bayDirection);
            parking.Layer = GameLayers.RiderOnly;
            DutyProps.ParkingBay(parking.Transform, BaySize);
            var marker = DutyProps.SpotMarker(parking.Transform, "Crash", Vector3.Zero);
            parking.AddComponent<CA_BikeParkingTrigger>(p =>
            {
                p.coneTriggers = spots;
                p.finishmaker = marker;
            });
        });
    }

    /// <summary>
    /// The bike's bay: on the pavement across the road (beyond the opposite lane), facing the way
    /// that lane runs; on the kerb beside the crash when the far side is not pavement.
    /// </summary>
    private static (Vector3 Position, Vector3 Direction) Bay(DutySites sites, Transform spot)
    {
        var cell = sites.City.Map?.CellSize ?? 5f;
        var across = spot.Position - spot.Right * (2f * cell);
        var beside = spot.Position + spot.Right * cell;
        var (position, direction) = IsPavement(sites, across) || !IsPavement(sites, beside) ? (across, -spot.Forward) : (beside, spot.Forward);
        position.Y = sites.City.GroundHeight(position);
        return (position, direction);
    }

    private static bool IsPavement(DutySites sites, Vector3 p) => sites.City.Map?.CellUnder(p).Kind == CellKind.Sidewalk;

    private static Transform Location(Transform parent, string name, (Vector3 Position, float Yaw) pose)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pose.Position;
        o.Transform.LocalRotation = MathUtil.Euler(0f, pose.Yaw, 0f);
        return o.Transform;
    }
}
