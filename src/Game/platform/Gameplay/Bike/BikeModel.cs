/*
 * Build assembles the whole bike as a tree of scene objects and returns the handles as BikeParts.
 * The root carries the body, the collider and BikeController, while the visible shapes hang under
 * a child called Model, which the controller tilts without tilting the collider. PoliceLights sits
 * on a further object whose active flag is the switch, and it drives lamps and point lights that
 * belong to Model. Lamp goes through Part, which CharacterModel uses too. The result starts
 * parked, with controller and police lights off until a caller enables them.
 */
using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// A police motorbike from shapes: wheels that roll, a leaning body with fairing, tank, seat and
/// panniers, a steering handlebar, head and tail lamps, a light bar with red and blue lamps and
/// their point lights, a seated rider, and a solid box collider on a dynamic body (tag "Bike").
/// The bike faces +Z and stands on y = 0, about 2.2 m long.
/// </summary>
public static class BikeModel
{
    /// <summary>
    /// Sets the hub height, the tyre size and the radius the controller divides by, so the visible
    /// roll matches the ground covered: 1 m gives 1 / 0.34, about 2.94 radians or 168.5 degrees.
    /// </summary>
    public const float WheelRadius = 0.34f;

    private static readonly Color Tyre = Color.FromHex("#16171A");
    private static readonly Color Metal = Color.FromHex("#3A3F48");
    private static readonly Color Chrome = Color.FromHex("#B9BFC8");
    private static readonly Color Rubber = Color.FromHex("#101114");
    private static readonly Color Glass = new(0.7f, 0.85f, 1f, 0.4f);

    public static BikeParts Build(string name = "Police Bike", BikeLook? look = null, Transform? parent = null)
    {
        look ??= new BikeLook();
        var root = new SceneObject(name, parent) { Tag = "Bike" };
        // Kinematic while parked; BikeController.OnEnable clears this when riding starts and
        // OnDisable sets it again.
        root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.8f, 1.4f, 2.2f);
            c.Center = new Vector3(0f, 0.7f, 0f);
        });

        var model = new SceneObject("Model", root.Transform);
        var m = model.Transform;
        var front = Wheel(m, "Front Wheel", 0.74f, look);
        var rear = Wheel(m, "Rear Wheel", -0.74f, look);

        Part(m, "Engine", Shape.Cube, new Vector3(0f, 0.48f, -0.02f), new Vector3(0.36f, 0.32f, 0.5f), Metal);
        Part(m, "Exhaust", Shape.Cylinder, new Vector3(0.22f, 0.36f, -0.5f), new Vector3(0.12f, 0.7f, 0.12f), Chrome, pitch: 84f);
        // LiveryPainter finds parts by exact, case-sensitive name; a renamed tank, tail, fairing,
        // stripe or pannier would keep its build colour on a repaint unless the painter's table
        // changes too.
        Part(m, "Tank", Shape.Sphere, new Vector3(0f, 0.92f, 0.2f), new Vector3(0.4f, 0.28f, 0.62f), look.Paint);
        Part(m, "Tank Stripe", Shape.Cube, new Vector3(0f, 0.92f, 0.2f), new Vector3(0.41f, 0.06f, 0.5f), look.Stripe);
        Part(m, "Seat", Shape.Cube, new Vector3(0f, 0.88f, -0.3f), new Vector3(0.32f, 0.1f, 0.52f), Rubber, pitch: 4f);
        Part(m, "Tail", Shape.Cube, new Vector3(0f, 0.86f, -0.72f), new Vector3(0.3f, 0.16f, 0.42f), look.Paint, pitch: 10f);
        Lamp(m, "Tail Light", new Vector3(0f, 0.86f, -0.94f), new Vector3(0.16f, 0.06f, 0.03f), Color.FromHex("#FF2A2A"));
        Part(m, "Fairing", Shape.Cube, new Vector3(0f, 1.0f, 0.6f), new Vector3(0.54f, 0.46f, 0.26f), look.Paint, pitch: -18f);
        Part(m, "Fairing Stripe", Shape.Cube, new Vector3(0f, 0.92f, 0.61f), new Vector3(0.55f, 0.08f, 0.25f), look.Stripe, pitch: -18f);
        Part(m, "Windscreen", Shape.Cube, new Vector3(0f, 1.36f, 0.54f), new Vector3(0.46f, 0.36f, 0.02f), Glass, pitch: -28f);
        Lamp(m, "Head Light", new Vector3(0f, 0.98f, 0.75f), new Vector3(0.18f, 0.14f, 0.05f), Color.FromHex("#FFF6D8"), Shape.Sphere);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(m, "Fork", Shape.Cube, new Vector3(side * 0.09f, 0.68f, 0.62f), new Vector3(0.05f, 0.75f, 0.05f), Chrome, pitch: -20f);
            // Side cases in the police check.
            Part(m, "Pannier", Shape.Cube, new Vector3(side * 0.31f, 0.62f, -0.62f), new Vector3(0.2f, 0.34f, 0.5f), look.Stripe);
            // Outer face at 0.32 + 0.1 = 0.42 against the pannier's 0.41, so the check stands 0.01
            // proud; it covers z from -0.625 to -0.375, the front half of the case.
            Part(m, "Pannier Check", Shape.Cube, new Vector3(side * 0.32f, 0.62f, -0.5f), new Vector3(0.2f, 0.34f, 0.25f), look.Check);
        }

        // The controller overwrites this object's rotation with the steering angle, so the bar's
        // own 90 degree roll has to sit on the child below.
        var bar = new SceneObject("Handlebar", m);
        bar.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.46f);
        Part(bar.Transform, "Bar", Shape.Cylinder, Vector3.Zero, new Vector3(0.04f, 0.7f, 0.04f), Rubber, roll: 90f);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(bar.Transform, "Mirror", Shape.Cube, new Vector3(side * 0.32f, 0.22f, 0.04f), new Vector3(0.12f, 0.07f, 0.02f), Rubber);
        }

        // The light bar behind the seat and the flashers on the fairing.
        Part(m, "Light Mast", Shape.Cube, new Vector3(0f, 1.1f, -0.84f), new Vector3(0.04f, 0.42f, 0.04f), Metal);
        Part(m, "Light Bar", Shape.Cube, new Vector3(0f, 1.32f, -0.86f), new Vector3(0.46f, 0.06f, 0.08f), Rubber);
        var barRed = Lamp(m, "Bar Red", new Vector3(-0.12f, 1.37f, -0.86f), new Vector3(0.19f, 0.08f, 0.1f), Color.FromHex("#FF2A2A"));
        var barBlue = Lamp(m, "Bar Blue", new Vector3(0.12f, 1.37f, -0.86f), new Vector3(0.19f, 0.08f, 0.1f), Color.FromHex("#2A6BFF"));
        var frontRed = Lamp(m, "Flasher Red", new Vector3(-0.2f, 1.1f, 0.72f), new Vector3(0.08f, 0.05f, 0.03f), Color.FromHex("#FF2A2A"));
        var frontBlue = Lamp(m, "Flasher Blue", new Vector3(0.2f, 1.1f, 0.72f), new Vector3(0.08f, 0.05f, 0.03f), Color.FromHex("#2A6BFF"));
        var redLight = PointLight(m, "Red Light", new Vector3(-0.3f, 1.6f, -0.9f), Color.FromHex("#FF3030"));
        var blueLight = PointLight(m, "Blue Light", new Vector3(0.3f, 1.6f, -0.9f), Color.FromHex("#3070FF"));

        var rider = CharacterModel.BuildSeated(m, look);

        // Kept apart from the lamps: deactivating it stops the siren and the flashing but leaves
        // the lamp shapes drawn.
        var lightsObject = new SceneObject("Police Lights", root.Transform);
        var siren = lightsObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = SirenSound.Create();
            s.Loop = true;
            s.Volume = 0.55f;
        });
        var lights = lightsObject.AddComponent<PoliceLights>(l =>
        {
            l.RedLamps.AddRange([barRed, frontRed]);
            l.BlueLamps.AddRange([barBlue, frontBlue]);
            l.RedLight = redLight;
            l.BlueLight = blueLight;
            l.Siren = siren;
        });
        lightsObject.SetActive(false);
        // The point lights live under the model, outside the deactivated object, so they need
        // switching off separately.
        redLight.Enabled = false;
        blueLight.Enabled = false;
        // Dark until switched on.
        foreach (var r in lights.RedLamps)
        {
            // Same 0.72 blend as PoliceLights.Show uses for a dark lamp, so the shade stays the
            // same after the first switch-off; change both together.
            r.Color = Color.Lerp(lights.Red, Color.Black, 0.72f);
        }
        foreach (var r in lights.BlueLamps)
        {
            r.Color = Color.Lerp(lights.Blue, Color.Black, 0.72f);
        }

        var drop = new SceneObject("Drop Point", root.Transform);
        // 1.5 m to the left at ground level, 1.1 m clear of the collider's side at x = -0.4; as a
        // child of the root it does not swing with the lean.
        drop.Transform.LocalPosition = new Vector3(-1.5f, 0f, 0.2f);

        var controller = root.AddComponent<BikeController>(c =>
        {
            c.LeanPivot = m;
            c.FrontWheel = front;
            c.RearWheel = rear;
            c.Handlebar = bar.Transform;
            c.WheelRadius = WheelRadius;
        });
        controller.Enabled = false;
        return new BikeParts(root, controller, lights, rider, drop.Transform);
    }

    /// <summary>
    /// The controller spins the returned hinge about its X axis, so the 90 degree roll that lays
    /// the cylinder across the bike sits on the tyre child instead.
    /// </summary>
    private static Transform Wheel(Transform parent, string name, float z, BikeLook look)
    {
        var hinge = new SceneObject(name, parent);
        hinge.Transform.LocalPosition = new Vector3(0f, WheelRadius, z);
        Part(hinge.Transform, "Tyre", Shape.Cylinder, Vector3.Zero, new Vector3(WheelRadius * 2f, 0.15f, WheelRadius * 2f), Tyre, roll: 90f);
        // A spoke bar, so a turning wheel is seen to turn.
        Part(hinge.Transform, "Spoke", Shape.Cube, Vector3.Zero, new Vector3(0.16f, WheelRadius * 1.3f, 0.07f), Chrome);
        return hinge.Transform;
    }

    private static Light PointLight(Transform parent, string name, Vector3 position, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        return o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Intensity = 3f;
            l.Range = 9f;
        });
    }

    /// <summary>
    /// Unlit so the lamp shows its colour whatever the scene lighting, since PoliceLights flashes
    /// it by changing the colour alone.
    /// </summary>
    private static ShapeRenderer Lamp(Transform parent, string name, Vector3 position, Vector3 scale, Color color, Shape shape = Shape.Cube)
    {
        var r = Part(parent, name, shape, position, scale, color);
        r.Unlit = true;
        r.CastShadow = false;
        return r;
    }

    /// <summary>
    /// The scale goes on the part's own object, so children placed under it would be stretched;
    /// moving groups hang from unscaled objects such as the wheel hinges.
    /// </summary>
    internal static ShapeRenderer Part(Transform parent, string name, Shape shape, Vector3 position, Vector3 scale, Color color, float pitch = 0f, float yaw = 0f, float roll = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathUtil.Euler(pitch, yaw, roll);
        o.Transform.LocalScale = scale;
        return o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
    }
}
