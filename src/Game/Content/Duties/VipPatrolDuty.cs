using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The VIP patrol duty's template: its root, one layout per convoy start of the city (the
/// convoy's route along the roads, the start volume where the bike arrives, the way-marker to
/// it and the two stops at the route's end), the convoy cars and the VIP livery.
/// </summary>
public static class VipPatrolDuty
{
    public const string SpotPrefix = "vip-";
    public const string MarkerLabel = "VIP convoy";

    public const string LevelBrief =
        "VIP patrol: a VIP convoy is waiting for its police escort. Ride your bike to the amber marker "
        + "behind the black VIP car with the gold band.";

    public const string IntroBrief =
        "Escort the VIP car! The convoy sets off in 3 seconds. Ride close behind the black VIP car and stay "
        + "with it until it stops at the end of its route. Fall too far behind and you have 11 seconds to catch up.";

    /// <summary>
    /// The start volume in the convoy's space (X across the road from the lane beside the spot
    /// towards the street's middle, Z along the lane from the VIP car): over the kerb where the
    /// convoy waits and the lane beside it, from behind the VIP car to past the support car.
    /// </summary>
    public static readonly Vector3 StartVolumeSize = new(10f, 4f, 31f);

    public static readonly Vector3 StartVolumeCentre = new(-2.5f, 0f, -0.5f);

    /// <summary>Where the way-marker stands: on the lane, behind the VIP car, inside the start volume.</summary>
    public const float MarkerBehind = 9f;

    public static readonly Vector3 StopVolumeSize = new(6f, 3f, VipConvoyRoute.StopDepth);

    public static Template Build(DutySites sites) => Root(Layouts(sites));

    /// <summary>One layout per convoy start of the city, in spot order, all in the one livery.</summary>
    public static List<Template> Layouts(DutySites sites)
    {
        var livery = VipLivery.Paint();
        return sites.SpotsOf(SpotPrefix)
            .Select(spot => (Id: spot.SceneObject.Name, Route: VipConvoyRoute.Plan(sites, spot.Position, spot.Forward)))
            .Where(s => s.Route is not null)
            .Select(s => Layout(s.Id, s.Route!, livery))
            .ToList();
    }

    /// <summary>The duty's root over <paramref name="layouts"/>, with the convoy cars, the arrow, the HUD marker and the briefs.</summary>
    public static Template Root(List<Template> layouts)
    {
        var vip = VipConvoyCars.Vip();
        var support = VipConvoyCars.Support();
        var arrow = DutyProps.Arrow("VIP Car Arrow");
        var hud = DutyProps.HudMarker("VIP car");
        return new Template("VIP Patrol Duty", root => root.AddComponent<VIPPatrolTask_Instantiation>(d =>
        {
            d.prefabsList = layouts;
            d.VIPCar = vip;
            d.supportCar = support;
            d.arrow = arrow;
            d.HUDCar = hud;
            d.levelIntroStatement = IntroBrief;
            d.LevelBriefStatement = LevelBrief;
        }));
    }

    /// <summary>One convoy start: built in world space under the layout, which stands at the duty root's origin.</summary>
    private static Template Layout(string spotId, VipConvoyRoute route, Texture2D livery) => new("VIP Layout " + spotId, layout =>
    {
        layout.Transform.LocalPosition = Vector3.Zero;
        layout.Transform.LocalRotation = Quaternion.Identity;
        var t = layout.Transform;
        var path = DutySites.BuildPath(t, "Convoy Path", route.Points);
        var facing = MathUtil.LookRotation(route.Direction);

        var marker = DutyProps.SpotMarker(t, MarkerLabel, route.LaneStart - route.Direction * MarkerBehind);

        var across = route.Side * StartVolumeCentre.X + route.Direction * StartVolumeCentre.Z;
        var start = DutyProps.Volume(t, "Convoy Start", route.LaneStart + across, StartVolumeSize);
        start.Transform.Rotation = facing;
        start.Layer = GameLayers.RiderOnly;
        start.AddComponent<Start_Patroling>(s =>
        {
            s.waypointPath = path;
            s.finishMaker = marker;
            s.VIPCarTexture = livery;
            s.offset = DutyKit.ArrowOffset;
        });

        var (supportAt, supportDir) = route.SupportStop;
        var supportStop = Stop(t, "Support Car Stop", supportAt, supportDir);
        supportStop.AddComponent<SupportCar_StopTrigger>();
        var (vipAt, vipDir) = route.VipStop(CarLength);
        var vipStop = Stop(t, "VIP Car Stop", vipAt, vipDir);
        vipStop.AddComponent<VIPCar_StopTrigger>();
    });

    /// <summary>Bumper to bumper, metres, of the convoy's cars (both are of the same build).</summary>
    public const float CarLength = 4.6f;

    private static SceneObject Stop(Transform parent, string name, Vector3 at, Vector3 direction)
    {
        var stop = DutyProps.Volume(parent, name, at, StopVolumeSize);
        stop.Transform.Rotation = MathUtil.LookRotation(direction);
        DutyProps.StopZone(stop.Transform, new Vector2(StopVolumeSize.X - 1f, StopVolumeSize.Z));
        return stop;
    }
}
