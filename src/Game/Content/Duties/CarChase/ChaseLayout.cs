using System.Numerics;
using Engine;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties.CarChase;

/// <summary>
/// A chase start on a pavement spot: the start volume across the pavement and the lane beside
/// it (with its way-marker), the fleeing car's escape route along the roads, and a road block on
/// the route that the car bursts through.
/// </summary>
public static class ChaseLayout
{
    /// <summary>Metres along the lane from the spot to where the car sets off.</summary>
    public const float Headstart = 25f;

    /// <summary>Length of the escape route.</summary>
    public const float RouteLength = 760f;

    /// <summary>Share of the route after which the road block stands.</summary>
    public const float BlockAt = 0.35f;

    /// <summary>Across the whole street and the pavement by the spot, so a rider coming either way rides through it.</summary>
    public static readonly Vector3 StartSize = new(18f, 3f, 8f);

    /// <summary>The turns each layout's car takes at the junctions it meets, in turn.</summary>
    public static readonly TurnKind[][] Plans =
    [
        [TurnKind.Left, TurnKind.Right, TurnKind.Straight, TurnKind.Right, TurnKind.Left],
        [TurnKind.Right, TurnKind.Left, TurnKind.Left, TurnKind.Straight, TurnKind.Right],
        [TurnKind.Straight, TurnKind.Left, TurnKind.Right, TurnKind.Right, TurnKind.Left],
    ];

    public static Template Build(DutySites sites, Transform spot, IReadOnlyList<TurnKind> plan) => new("Chase Start " + spot.SceneObject.Name, layout =>
    {
        layout.Transform.LocalPosition = spot.Position;
        layout.Transform.LocalRotation = spot.Rotation;
        var t = layout.Transform;
        var forward = spot.Forward with { Y = 0f };
        var (lanePoint, laneDirection) = sites.Lane(spot.Position, forward) ?? (spot.Position with { Y = 0f }, forward);

        // Centred on the lane beside the spot: it reaches over the pavement and the lane of the
        // other way, so riding along any of them starts the chase.
        var start = DutyProps.Volume(t, "Chase Start", Vector3.Zero, StartSize);
        start.Transform.Position = lanePoint with { Y = spot.Position.Y };
        var marker = DutyProps.SpotMarker(start.Transform, "Chase start", Vector3.Zero);

        var route = EscapeRoute.Build(sites, lanePoint + laneDirection * Headstart, laneDirection, RouteLength, plan);
        var path = DutySites.BuildPath(t, "Escape Route", route);
        var trigger = start.AddComponent<CarChase_Trigger>(s => s.waypointPath = path);
        // Once the car is off, the start is no place to ride to: the arrow over the car leads on.
        marker.AddComponent<HiddenWhen>(h => h.Condition = () => trigger.alreadyInstantiated);

        if (route.Count > 2)
        {
            RoadBlock(t, route, (int)(route.Count * BlockAt));
        }
    });

    /// <summary>A row of cones across the lane, with the volume that clears them out of the fleeing car's way.</summary>
    private static void RoadBlock(Transform parent, List<Vector3> route, int at)
    {
        at = Math.Clamp(at, 0, route.Count - 2);
        var block = new SceneObject("Road Block", parent);
        block.Transform.Position = route[at];
        var ahead = route[at + 1] - route[at];
        ahead.Y = 0f;
        if (ahead.LengthSquared() > 1e-6f)
        {
            block.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(ahead));
        }
        foreach (var x in new[] { -1.8f, -0.6f, 0.6f, 1.8f })
        {
            DutyProps.Cone().Instantiate(parent: block.Transform).Transform.LocalPosition = new Vector3(x, 0f, 0f);
        }
        DutyProps.Volume(block.Transform, "Car Detection", Vector3.Zero, new Vector3(4.5f, 3f, 2f)).AddComponent<CarDetection>();
    }
}
