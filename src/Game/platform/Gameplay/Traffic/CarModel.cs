using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

public enum CarStyle
{
    Sedan,
    Hatchback,
    Suv,
    Van,
    Taxi,
    Pickup,
    Bus,
}

/// <summary>
/// Cars built from shapes: a painted body (always the first shape under the root, so a duty can
/// repaint it), a glass house with a painted roof, four wheels on their own hinges, head and
/// brake lights. A traffic car also carries a kinematic body with a solid box collider on its
/// root, the traffic driver and a path follower with no path.
/// </summary>
public static class CarModel
{
    private static readonly Color Glass = Color.FromHex("#27323F");
    private static readonly Color Tyre = Color.FromHex("#141518");
    private static readonly Color HeadLamp = Color.FromHex("#FFF4D6");

    private static readonly (CarStyle Style, string Paint)[] Traffic =
    [
        (CarStyle.Sedan, "#C0392B"), (CarStyle.Sedan, "#ECF0F1"), (CarStyle.Sedan, "#1F3A5F"), (CarStyle.Sedan, "#7F8C8D"),
        (CarStyle.Hatchback, "#F39C12"), (CarStyle.Hatchback, "#2E86C1"), (CarStyle.Hatchback, "#27AE60"),
        (CarStyle.Suv, "#2C3E50"), (CarStyle.Suv, "#BDC3C7"), (CarStyle.Suv, "#7B241C"),
        (CarStyle.Van, "#F4F6F7"), (CarStyle.Van, "#5D6D7E"),
        (CarStyle.Taxi, "#F7C600"), (CarStyle.Taxi, "#F7C600"),
        (CarStyle.Pickup, "#6E2C00"), (CarStyle.Pickup, "#1E8449"),
        (CarStyle.Bus, "#D35400"),
    ];

    /// <summary>The traffic's cars, one template per style and paint.</summary>
    public static readonly IReadOnlyList<Template> TrafficTemplates =
        Traffic.Select(t => new Template($"Car {t.Style} {t.Paint.TrimStart('#')}", root => BuildTrafficCar(root, t.Style, Color.FromHex(t.Paint)))).ToArray();

    /// <summary>A template of a traffic car of a given style and paint.</summary>
    public static Template TemplateOf(CarStyle style, Color paint, string? name = null) =>
        new(name ?? $"Car {style}", root => BuildTrafficCar(root, style, paint));

    /// <summary>The full traffic car on <paramref name="root"/>: model, body, collider, driver and path follower.</summary>
    public static void BuildTrafficCar(SceneObject root, CarStyle style, Color paint)
    {
        var body = BuildModel(root, style, paint, lowDetail: false);
        root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = body.HalfSize * 2f;
            c.Center = new Vector3(0f, body.HalfSize.Y, 0f);
        });
        root.AddComponent<CarDriver>();
        root.AddComponent<PathFollower>(f => f.AutoStart = false);
    }

    /// <summary>
    /// The shapes of a car under <paramref name="root"/> and its <see cref="CarBody"/>. The low
    /// detail (parked cars far from the action) uses one axle shape per pair of wheels and no lamps.
    /// </summary>
    public static CarBody BuildModel(SceneObject root, CarStyle style, Color paint, bool lowDetail)
    {
        var t = root.Transform;
        var dims = Dimensions(style);
        var (length, width, bodyTop, cabinLength, cabinHeight, cabinZ) = dims;
        const float bodyBottom = 0.3f;
        var roofColour = style == CarStyle.Taxi ? paint : Color.Lerp(paint, Color.Black, 0.08f);

        Part(t, "Body", Shape.Cube, new Vector3(0f, (bodyBottom + bodyTop) / 2f, 0f), new Vector3(width, bodyTop - bodyBottom, length), paint);
        if (style is CarStyle.Van or CarStyle.Bus)
        {
            // A window band round the upper body instead of a separate glass house.
            Part(t, "Windows", Shape.Cube, new Vector3(0f, bodyTop - cabinHeight * 0.55f, cabinZ), new Vector3(width + 0.03f, cabinHeight * 0.5f, cabinLength), Glass);
        }
        else
        {
            Part(t, "Cabin", Shape.Cube, new Vector3(0f, bodyTop + cabinHeight / 2f, cabinZ), new Vector3(width * 0.88f, cabinHeight, cabinLength), Glass);
            Part(t, "Roof", Shape.Cube, new Vector3(0f, bodyTop + cabinHeight + 0.03f, cabinZ), new Vector3(width * 0.9f, 0.07f, cabinLength * 0.86f), roofColour);
        }
        if (style == CarStyle.Taxi)
        {
            Lamp(t, "Taxi Sign", new Vector3(0f, bodyTop + cabinHeight + 0.16f, cabinZ), new Vector3(0.5f, 0.18f, 0.22f), Color.FromHex("#FFF1A8"));
        }

        var car = root.AddComponent<CarBody>();
        var wheelRadius = style == CarStyle.Bus ? 0.5f : 0.34f;
        var axle = length / 2f - (style == CarStyle.Bus ? 1.6f : 0.85f);
        car.HalfSize = new Vector3(width / 2f, (bodyTop + (style is CarStyle.Van or CarStyle.Bus ? 0f : cabinHeight)) / 2f + 0.05f, length / 2f);
        car.WheelRadius = wheelRadius;
        if (lowDetail)
        {
            Axle(t, "Front Axle", axle, width, wheelRadius);
            Axle(t, "Rear Axle", -axle, width, wheelRadius);
            return car;
        }
        car.FrontRightWheel = Wheel(t, "Wheel Front Right", width / 2f - 0.1f, axle, wheelRadius);
        car.FrontLeftWheel = Wheel(t, "Wheel Front Left", -width / 2f + 0.1f, axle, wheelRadius);
        car.RearRightWheel = Wheel(t, "Wheel Rear Right", width / 2f - 0.1f, -axle, wheelRadius);
        car.RearLeftWheel = Wheel(t, "Wheel Rear Left", -width / 2f + 0.1f, -axle, wheelRadius);
        var lampY = bodyTop - 0.18f;
        Lamp(t, "Head Lights", new Vector3(0f, lampY, length / 2f + 0.01f), new Vector3(width * 0.8f, 0.12f, 0.04f), HeadLamp);
        car.BrakeLights = Lamp(t, "Brake Lights", new Vector3(0f, lampY, -length / 2f - 0.01f), new Vector3(width * 0.8f, 0.12f, 0.04f), car.BrakeLightsOff);
        return car;
    }

    private static (float Length, float Width, float BodyTop, float CabinLength, float CabinHeight, float CabinZ) Dimensions(CarStyle style) => style switch
    {
        CarStyle.Hatchback => (3.9f, 1.75f, 0.95f, 2.1f, 0.6f, -0.35f),
        CarStyle.Suv => (4.6f, 1.95f, 1.2f, 2.7f, 0.7f, -0.3f),
        CarStyle.Van => (5.0f, 2.0f, 2.0f, 4.4f, 0.9f, 0.1f),
        CarStyle.Pickup => (5.1f, 1.95f, 1.1f, 1.8f, 0.7f, 0.55f),
        CarStyle.Bus => (10.5f, 2.5f, 3.0f, 9.6f, 1.3f, 0.2f),
        _ => (4.4f, 1.8f, 0.95f, 2.3f, 0.6f, -0.2f),
    };

    private static SceneObject Wheel(Transform parent, string name, float x, float z, float radius)
    {
        var hinge = new SceneObject(name, parent);
        hinge.Transform.LocalPosition = new Vector3(x, radius, z);
        Part(hinge.Transform, "Tyre", Shape.Cylinder, Vector3.Zero, new Vector3(radius * 2f, 0.26f, radius * 2f), Tyre, roll: 90f);
        return hinge;
    }

    private static void Axle(Transform parent, string name, float z, float width, float radius) =>
        Part(parent, name, Shape.Cylinder, new Vector3(0f, radius, z), new Vector3(radius * 2f, width - 0.05f, radius * 2f), Tyre, roll: 90f);

    private static ShapeRenderer Lamp(Transform parent, string name, Vector3 position, Vector3 scale, Color color)
    {
        var r = Part(parent, name, Shape.Cube, position, scale, color);
        r.Unlit = true;
        r.CastShadow = false;
        return r;
    }

    private static ShapeRenderer Part(Transform parent, string name, Shape shape, Vector3 position, Vector3 scale, Color color, float roll = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = MathUtil.Euler(0f, 0f, roll);
        o.Transform.LocalScale = scale;
        return o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
    }
}
