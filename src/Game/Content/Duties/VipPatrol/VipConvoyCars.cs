using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The two cars of the convoy: the VIP car, with the watch volume around it that tells whether
/// the escort is close, and the support car that leads the way. Both drive the route at the
/// convoy's speed.
/// </summary>
public static class VipConvoyCars
{
    /// <summary>Metres a second along the route: a steady pace a rider can hold in traffic.</summary>
    public const float ConvoySpeed = 9f;

    /// <summary>
    /// The watch around the VIP car, in the car's space: wide enough for both lanes, and reaching
    /// further behind the car than ahead of it, where an escort rides.
    /// </summary>
    public static readonly Vector3 WatchSize = new(24f, 6f, 56f);

    public static readonly Vector3 WatchCentre = new(0f, 0f, -12f);

    public const string WatchName = "VIP Watch";

    private static readonly Color EscortWhite = Color.FromHex("#ECF0F1");

    // The livery carries the car's paint and the body's colour tints it, so the body is white
    // under it; the roof keeps the livery's black.
    public static Template Vip() => Car("VIP Car", Color.White, root =>
    {
        if (root.Transform.Find("Roof")?.SceneObject.GetComponent<ShapeRenderer>() is { } roof)
        {
            roof.Color = DutyCars.VipBlack;
        }
        var watch = DutyProps.Volume(root.Transform, WatchName, WatchCentre, WatchSize, active: false);
        // Only the rider counts: traffic and buildings brushing the watch mean nothing.
        watch.Layer = GameLayers.RiderOnly;
        watch.AddComponent<VIP_Protocol>();
    });

    public static Template Support() => Car("Support Car", EscortWhite, root =>
    {
        // It drives the route, never the traffic's lanes.
        root.GetComponent<CarDriver>()!.Enabled = false;
        var body = root.GetComponent<CarBody>()!;
        var roof = body.HalfSize.Y * 2f;
        Lamp(root.Transform, "Light Bar Blue", new Vector3(-0.3f, roof, -0.3f), Color.FromHex("#2F80ED"));
        Lamp(root.Transform, "Light Bar Red", new Vector3(0.3f, roof, -0.3f), Color.FromHex("#E53935"));
    });

    /// <summary>A convoy car: a duty car held at the convoy's pace until the patrol sets off, then <paramref name="finish"/>.</summary>
    private static Template Car(string name, Color paint, Action<SceneObject> finish) => DutyCars.Of(CarStyle.Suv, paint, name, root =>
    {
        var follower = root.GetComponent<PathFollower>()!;
        follower.Speed = ConvoySpeed;
        follower.AutoStart = false;
        root.AddComponent<ConvoyPace>(p => p.Cruise = ConvoySpeed);
        finish(root);
    });

    private static void Lamp(Transform parent, string name, Vector3 position, Color colour)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = new Vector3(0.5f, 0.14f, 0.3f);
        o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = Shape.Cube;
            r.Color = colour;
            r.Unlit = true;
            r.CastShadow = false;
        });
    }
}
