using System.Numerics;
using Engine;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using static OrvoWorks.Content.ShapeKit;

namespace OrvoWorks.Content.Duties;

/// <summary>
/// The things a player must see during a duty, built from shapes: the arrow over a car, the HUD
/// marker of a car, the parking ticket, cones and the marks where they go, the painted parking
/// bay and stop zone, and the way-marker that leads the rider to a duty's spot.
/// </summary>
public static class DutyProps
{
    public static readonly Color MarkerAmber = Color.FromHex("#FFC53D");
    public static readonly Color ArrowRed = Color.FromHex("#FF3B30");
    public static readonly Color BayBlue = Color.FromHex("#2F80ED");
    public static readonly Color ZoneRed = Color.FromHex("#E53935");
    private static readonly Color Paint = Color.FromHex("#F4F6F8");
    private static readonly Color TicketYellow = Color.FromHex("#FFE066");

    /// <summary>A red arrow pointing down, bobbing: put over the car a duty is about.</summary>
    public static Template Arrow(string name = "Car Arrow") => new(name, root =>
    {
        var spin = new SceneObject("Spin", root.Transform);
        spin.AddComponent<Hover>();
        Glow(spin.Transform, "Head", Shape.Cone, new Vector3(0f, 0f, 0f), new Vector3(1.1f, 1.2f, 1.1f), ArrowRed, pitch: 180f);
        Glow(spin.Transform, "Shaft", Shape.Cube, new Vector3(0f, 1.05f, 0f), new Vector3(0.45f, 1.1f, 0.45f), ArrowRed);
    });

    /// <summary>The HUD way-marker of a car: an arrow at the screen's edge and the distance.</summary>
    public static Template HudMarker(string label, Color? colour = null) => new("HUD " + label, root =>
        root.AddComponent<WayMarker>(m =>
        {
            m.Label = label;
            m.Color = colour ?? ArrowRed;
            // Above the arrow that floats over the car.
            m.Offset = DutyKit.ArrowOffset + new Vector3(0f, 2.6f, 0f);
        }));

    /// <summary>The parking ticket left under the wiper: a yellow slip with a printed band.</summary>
    public static Template ParkingTicket() => new("Parking Ticket", root =>
    {
        Part(root.Transform, "Slip", Shape.Cube, Vector3.Zero, new Vector3(0.42f, 0.02f, 0.3f), TicketYellow);
        Part(root.Transform, "Band", Shape.Cube, new Vector3(0f, 0.012f, 0.08f), new Vector3(0.36f, 0.01f, 0.06f), ArrowRed);
        Part(root.Transform, "Lines", Shape.Cube, new Vector3(0f, 0.012f, -0.04f), new Vector3(0.3f, 0.01f, 0.1f), Color.FromHex("#5B5B5B"));
    });

    /// <summary>A traffic cone.</summary>
    public static Template Cone() => new("Traffic Cone", root => GamePlayWorld.Cone(root.Transform, "Cone"));

    /// <summary>The mark of a cone spot: a glowing ring on the road with a small cone outline over it.</summary>
    public static Template ConePlacer() => new("Cone Placer", root =>
    {
        var ring = Glow(root.Transform, "Ring", Shape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(1.1f, 0.02f, 1.1f), new Color(1f, 0.48f, 0.1f, 0.75f));
        ring.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var hint = new SceneObject("Hint", root.Transform);
        hint.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        hint.AddComponent<Hover>(h => h.Height = 0.15f);
        Glow(hint.Transform, "Chevron", Shape.Cone, Vector3.Zero, new Vector3(0.35f, 0.4f, 0.35f), new Color(1f, 0.55f, 0.15f, 0.85f), pitch: 180f);
    });

    /// <summary>A painted bay on the ground, centred on <paramref name="parent"/>: outline and a "P" block.</summary>
    public static SceneObject ParkingBay(Transform parent, Vector2 size)
    {
        var bay = new SceneObject("Parking Bay", parent);
        var half = size / 2f;
        const float line = 0.14f;
        Flat(bay.Transform, "Fill", Vector3.Zero, new Vector2(size.X, size.Y), new Color(0.18f, 0.5f, 0.93f, 0.35f));
        Flat(bay.Transform, "Left", new Vector3(-half.X, 0f, 0f), new Vector2(line, size.Y), Paint);
        Flat(bay.Transform, "Right", new Vector3(half.X, 0f, 0f), new Vector2(line, size.Y), Paint);
        Flat(bay.Transform, "Front", new Vector3(0f, 0f, half.Y), new Vector2(size.X, line), Paint);
        Flat(bay.Transform, "Back", new Vector3(0f, 0f, -half.Y), new Vector2(size.X, line), Paint);
        // The "P": a blue block with a white stem and bowl.
        Flat(bay.Transform, "P Block", new Vector3(0f, 0.005f, 0f), new Vector2(0.9f, 1.2f), BayBlue);
        Flat(bay.Transform, "P Stem", new Vector3(-0.2f, 0.01f, 0f), new Vector2(0.14f, 0.9f), Paint);
        Flat(bay.Transform, "P Top", new Vector3(0f, 0.01f, 0.38f), new Vector2(0.4f, 0.14f), Paint);
        Flat(bay.Transform, "P Mid", new Vector3(0f, 0.01f, 0.06f), new Vector2(0.4f, 0.14f), Paint);
        Flat(bay.Transform, "P Bowl", new Vector3(0.2f, 0.01f, 0.22f), new Vector2(0.14f, 0.34f), Paint);
        return bay;
    }

    /// <summary>A stop zone painted across a road, centred on <paramref name="parent"/>: red and white bars.</summary>
    public static SceneObject StopZone(Transform parent, Vector2 size)
    {
        var zone = new SceneObject("Stop Zone Paint", parent);
        Flat(zone.Transform, "Fill", Vector3.Zero, size, new Color(0.9f, 0.22f, 0.21f, 0.28f));
        var bars = Math.Max(2, (int)(size.Y / 2f));
        for (var i = 0; i < bars; i++)
        {
            var z = -size.Y / 2f + (i + 0.5f) * size.Y / bars;
            Flat(zone.Transform, "Bar " + i, new Vector3(-size.X / 2f + 0.3f, 0.005f, z), new Vector2(0.5f, size.Y / bars * 0.5f), i % 2 == 0 ? ZoneRed : Paint);
            Flat(zone.Transform, "Bar " + i + " R", new Vector3(size.X / 2f - 0.3f, 0.005f, z), new Vector2(0.5f, size.Y / bars * 0.5f), i % 2 == 0 ? Paint : ZoneRed);
        }
        return zone;
    }

    /// <summary>
    /// The way-marker that leads the rider to a duty's spot: a HUD marker with its label and an
    /// amber light column over the spot.
    /// </summary>
    public static SceneObject SpotMarker(Transform parent, string label, Vector3 localPosition)
    {
        var marker = new SceneObject("Way Marker " + label, parent);
        marker.Transform.LocalPosition = localPosition;
        marker.AddComponent<WayMarker>(m =>
        {
            m.Label = label;
            m.Color = MarkerAmber;
            m.Offset = new Vector3(0f, 4.5f, 0f);
            // The place to go comes before the car to see to there.
            m.Priority = 1;
        });
        var column = Glow(marker.Transform, "Column", Shape.Cylinder, new Vector3(0f, 3f, 0f), new Vector3(1.6f, 6f, 1.6f), new Color(1f, 0.77f, 0.24f, 0.22f));
        column.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var tip = new SceneObject("Tip", marker.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        tip.AddComponent<Hover>();
        Glow(tip.Transform, "Chevron", Shape.Cone, Vector3.Zero, new Vector3(0.9f, 1f, 0.9f), MarkerAmber, pitch: 180f);
        return marker;
    }

    /// <summary>A trigger volume on its own object under <paramref name="parent"/> (a box standing on the ground).</summary>
    public static SceneObject Volume(Transform parent, string name, Vector3 localPosition, Vector3 size, bool active = true)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = size;
            c.Center = new Vector3(0f, size.Y / 2f, 0f);
        });
        if (!active)
        {
            o.SetActive(false);
        }
        return o;
    }

    private static SceneObject Flat(Transform parent, string name, Vector3 position, Vector2 size, Color colour)
    {
        var o = Part(parent, name, Shape.Cube, position + new Vector3(0f, 0.02f, 0f), new Vector3(size.X, 0.01f, size.Y), colour);
        var r = o.GetComponent<ShapeRenderer>()!;
        r.Unlit = true;
        r.CastShadow = false;
        return o;
    }
}
