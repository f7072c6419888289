/*
 * Turns a table of outfits into templates that TrafficSystem picks from at random when it spawns
 * walkers. Each template keeps a callback that runs Build with its own outfit on the root object
 * it is given. Build hangs four limbs and three fixed shapes under that root, then adds physics
 * parts.
 */
using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>Pedestrians built from a few shapes: legs and arms on hinges, a body and a head, in several outfits.</summary>
public static class PedestrianModel
{
    /// <summary>
    /// Must stay above Templates: static fields initialise in textual order, and Templates reads
    /// this array straight away.
    /// </summary>
    private static readonly (string Top, string Legs, string Skin, string Hair)[] Outfits =
    [
        ("#C0392B", "#2C3E50", "#E0AC8A", "#2B1D14"),
        ("#2E86C1", "#1B2631", "#C68863", "#1A1A1A"),
        ("#F1C40F", "#34495E", "#8D5A3B", "#0F0F0F"),
        ("#27AE60", "#5D4037", "#F1C6A7", "#B07A3A"),
        ("#8E44AD", "#212F3D", "#D9A07A", "#3B2A20"),
        ("#ECF0F1", "#1C2833", "#7A4A2E", "#111111"),
        ("#E67E22", "#283747", "#E8BE9C", "#6B4423"),
        ("#16A085", "#4A4A4A", "#B97A56", "#2A2A2A"),
    ];

    /// <summary>One template per outfit.</summary>
    public static readonly IReadOnlyList<Template> Templates = Outfits.Select((o, i) => new Template("Pedestrian " + (i + 1), root => Build(root, o))).ToArray();

    private static void Build(SceneObject root, (string Top, string Legs, string Skin, string Hair) outfit)
    {
        var top = Color.FromHex(outfit.Top);
        var legs = Color.FromHex(outfit.Legs);
        var skin = Color.FromHex(outfit.Skin);
        var hair = Color.FromHex(outfit.Hair);
        var t = root.Transform;
        // TrafficSystem looks for this component on the spawned object and adds a bare one, with
        // no limbs assigned, only if it is missing.
        var p = root.AddComponent<Pedestrian>();
        // Hip at 0.88 with a 0.86 long leg leaves the foot at 0.02, just above the root's own
        // height.
        p.LeftLeg = Limb(t, "Left Leg", new Vector3(-0.11f, 0.88f, 0f), new Vector3(0.15f, 0.86f, 0.17f), legs);
        p.RightLeg = Limb(t, "Right Leg", new Vector3(0.11f, 0.88f, 0f), new Vector3(0.15f, 0.86f, 0.17f), legs);
        p.LeftArm = Limb(t, "Left Arm", new Vector3(-0.27f, 1.42f, 0f), new Vector3(0.1f, 0.62f, 0.12f), top);
        p.RightArm = Limb(t, "Right Arm", new Vector3(0.27f, 1.42f, 0f), new Vector3(0.1f, 0.62f, 0.12f), top);
        Shape(t, "Body", Engine.Shape.Cube, new Vector3(0f, 1.16f, 0f), new Vector3(0.42f, 0.62f, 0.24f), top);
        Shape(t, "Head", Engine.Shape.Sphere, new Vector3(0f, 1.64f, 0f), new Vector3(0.24f, 0.28f, 0.26f), skin);
        Shape(t, "Hair", Engine.Shape.Sphere, new Vector3(0f, 1.71f, -0.02f), new Vector3(0.26f, 0.18f, 0.27f), hair);
        root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        root.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.32f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
    }

    /// <summary>A hinge at the joint with the limb hanging below it.</summary>
    private static Transform Limb(Transform parent, string name, Vector3 joint, Vector3 size, Color color)
    {
        var hinge = new SceneObject(name, parent);
        hinge.Transform.LocalPosition = joint;
        // Lowered by half its height so its top meets the joint: a 0.86 leg is centred 0.43 below.
        // Scale goes on this child, leaving the returned hinge unscaled.
        Shape(hinge.Transform, "Shape", Engine.Shape.Cube, new Vector3(0f, -size.Y / 2f, 0f), size, color);
        return hinge.Transform;
    }

    /// <summary>
    /// Within this class a bare Shape in an expression means this method, so callers write
    /// Engine.Shape for the type.
    /// </summary>
    private static void Shape(Transform parent, string name, Shape shape, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
    }
}
