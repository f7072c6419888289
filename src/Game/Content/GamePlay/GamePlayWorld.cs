/*
 * Builds the gameplay scenery from coloured primitive shapes. BuildGround sets the light and fog,
 * lays out the roads, then calls Blocks and DutyPost to fill the same Ground object. Beacon and
 * Cone are separate because the level builder calls them and parents the result to a level's own
 * object. All shapes go through Part, which places them relative to their parent. Many positions
 * are plain numbers chosen to fit the road width, so a change to RoadHalfWidth means checking them
 * too.
 */
using System.Numerics;
using Engine;

namespace OrvoWorks.Content.GamePlay;

/// <summary>
/// The stand-in ground of the gameplay scene until the city arrives: a crossroads on grass, a few
/// blocks around it, and the duty post where every shift is reported. Also the small pieces the
/// levels place: the duty post's beacon and traffic cones.
/// </summary>
public static class GamePlayWorld
{
    /// <summary>
    /// Measured from the centre line, so the road is 10 wide. Each pavement is centred 1.5 beyond
    /// this and is 3 wide, covering 5 to 8; the duty post's door spot at (10, 9) lies clear of
    /// both.
    /// </summary>
    public const float RoadHalfWidth = 5f;
    /// <summary>
    /// Distance from the centre to the edge of the ground; roads and grass use twice this, 240 in
    /// all.
    /// </summary>
    private const float Extent = 120f;

    /// <summary>Where the rider reports: in front of the duty post's door.</summary>
    public static readonly Vector3 DutyPostDoor = new(10f, 0f, 9f);

    /// <summary>Where the rider starts each shift: on the road south of the crossroads, facing north.</summary>
    public static readonly Vector3 RiderStart = new(2.4f, 0f, -16f);

    private static readonly Color Asphalt = Color.FromHex("#2B2F36");
    private static readonly Color Marking = Color.FromHex("#F2F2F2");
    private static readonly Color Pavement = Color.FromHex("#9BA2AA");
    private static readonly Color PostBlue = Color.FromHex("#1E63D6");
    private static readonly Color PostWhite = Color.FromHex("#EEF2F7");
    private static readonly Color ConeOrange = Color.FromHex("#FF7A1A");

    public static void BuildGround()
    {
        // These are global render settings, not properties of the ground object, so the call
        // affects whatever is drawn with them.
        RenderSettings.AmbientColor = new Color(0.5f, 0.53f, 0.6f);
        RenderSettings.FogColor = Color.FromHex("#A9C8EA");
        RenderSettings.FogStart = 90f;
        RenderSettings.FogEnd = 260f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Color = new Color(1f, 0.93f, 0.82f);
            l.Intensity = 1.1f;
        });

        var ground = new SceneObject("Ground");
        Part(ground.Transform, "Grass", Shape.Plane, Vector3.Zero, new Vector3(Extent * 2f, 1f, Extent * 2f), Color.FromHex("#4A7A3F"));
        // Overlapping strips get slightly different heights: this road's top is at 0.02 and the
        // other's at 0.022, and the pavements differ by 0.005. Equal heights would make the
        // surfaces flicker where they cross.
        Part(ground.Transform, "Road NS", Shape.Cube, new Vector3(0, 0.01f, 0), new Vector3(RoadHalfWidth * 2f, 0.02f, Extent * 2f), Asphalt);
        Part(ground.Transform, "Road EW", Shape.Cube, new Vector3(0, 0.012f, 0), new Vector3(Extent * 2f, 0.02f, RoadHalfWidth * 2f), Asphalt);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(ground.Transform, "Pavement NS", Shape.Cube, new Vector3(side * (RoadHalfWidth + 1.5f), 0.06f, 0), new Vector3(3f, 0.12f, Extent * 2f), Pavement);
            Part(ground.Transform, "Pavement EW", Shape.Cube, new Vector3(0, 0.065f, side * (RoadHalfWidth + 1.5f)), new Vector3(Extent * 2f, 0.12f, 3f), Pavement);
        }
        // One counter serves both roads, as z on one and x on the other. Marks are 3 long every 8,
        // leaving gaps of 5. Values -8, 0 and 8 are skipped to keep the junction clear, so the
        // first mark on each arm is centred at 16.
        for (var i = -96; i <= 96; i += 8)
        {
            if (Math.Abs(i) > 8)
            {
                Part(ground.Transform, "Lane Mark", Shape.Cube, new Vector3(0, 0.03f, i), new Vector3(0.25f, 0.02f, 3f), Marking);
                Part(ground.Transform, "Lane Mark", Shape.Cube, new Vector3(i, 0.03f, 0), new Vector3(3f, 0.02f, 0.25f), Marking);
            }
        }
        // Zebra crossings on the four arms of the junction.
        for (var s = -4; s <= 4; s += 2)
        {
            Part(ground.Transform, "Crossing", Shape.Cube, new Vector3(s, 0.032f, -7f), new Vector3(1f, 0.02f, 3f), Marking);
            Part(ground.Transform, "Crossing", Shape.Cube, new Vector3(s, 0.032f, 7f), new Vector3(1f, 0.02f, 3f), Marking);
        }

        Blocks(ground.Transform);
        DutyPost(ground.Transform);
    }

    private static void Blocks(Transform parent)
    {
        var palette = new[] { "#C9B79C", "#8FA3B8", "#B5836B", "#D8D2C4", "#6F7F95", "#A6B39A" };
        // The fixed seed gives the same heights and colours on each run. Each building draws
        // twice, height then colour, so adding, removing or reordering a draw changes the
        // buildings after it.
        var rng = new Random(11);
        foreach (var qx in new[] { -1, 1 })
        {
            foreach (var qz in new[] { -1, 1 })
            {
                for (var b = 0; b < 3; b++)
                {
                    // The duty post's corner keeps its front open.
                    if (qx > 0 && qz > 0 && b == 0)
                    {
                        // A building here would cover 15 to 25 on both axes, right behind the
                        // booth. Skipping happens before any random draw, so the next building
                        // takes the numbers this one would have used.
                        continue;
                    }
                    // Heights range from 7 up to just under 23; the centre is placed at half the
                    // height so the base rests on the ground.
                    var h = 7f + (float)rng.NextDouble() * 16f;
                    // The three buildings of a corner zigzag: offsets from the centre are (20,
                    // 20), (33, 32) and (46, 20), mirrored by the signs of qx and qz.
                    var x = qx * (20f + b * 13f);
                    var z = qz * (20f + (b % 2) * 12f);
                    Part(parent, "Building", Shape.Cube, new Vector3(x, h / 2f, z), new Vector3(10f, h, 10f), Color.FromHex(palette[rng.Next(palette.Length)]));
                }
            }
        }
    }

    private static void DutyPost(Transform parent)
    {
        var post = new SceneObject("Duty Post", parent);
        // The booth's centre lies diagonally behind the door spot, at (12.2, 0, 11.2). The 225
        // degree turn points its local +Z side, which carries the door, back towards that spot and
        // the junction. Changing the offset or the angle alone would break this match.
        post.Transform.Position = DutyPostDoor + new Vector3(2.2f, 0f, 2.2f);
        post.Transform.Rotation = MathUtil.Euler(0f, 225f, 0f);
        var t = post.Transform;
        Part(t, "Booth", Shape.Cube, new Vector3(0, 1.4f, 0), new Vector3(3.2f, 2.8f, 2.6f), PostWhite);
        // Slightly larger than the booth, so it stands 0.025 proud on each side instead of sharing
        // its faces. The door and window likewise straddle the wall surface.
        Part(t, "Band", Shape.Cube, new Vector3(0, 2.1f, 0), new Vector3(3.25f, 0.4f, 2.65f), PostBlue);
        Part(t, "Roof", Shape.Cube, new Vector3(0, 2.95f, 0), new Vector3(3.8f, 0.25f, 3.2f), Color.FromHex("#20324F"));
        Part(t, "Door", Shape.Cube, new Vector3(0, 1.05f, 1.31f), new Vector3(0.9f, 2.1f, 0.04f), Color.FromHex("#2F3A4C"));
        Part(t, "Window", Shape.Cube, new Vector3(1.61f, 1.6f, 0), new Vector3(0.04f, 0.8f, 1.4f), Color.FromHex("#34465E"));
        var lamp = Part(t, "Roof Lamp", Shape.Sphere, new Vector3(0, 3.25f, 0), new Vector3(0.4f, 0.3f, 0.4f), Color.FromHex("#2A6BFF"));
        // The null-forgiving operator holds because Part adds a ShapeRenderer to each object it
        // makes.
        lamp.GetComponent<ShapeRenderer>()!.Unlit = true;
    }

    /// <summary>The beacon over the duty post, shown while reporting there is the objective.</summary>
    public static SceneObject Beacon(Transform parent)
    {
        var beacon = new SceneObject("Duty Post Beacon", parent);
        // Uses the same point as the duty post's placement, so beacon and booth move together when
        // DutyPostDoor changes.
        beacon.Transform.Position = DutyPostDoor;
        var column = Part(beacon.Transform, "Column", Shape.Cylinder, new Vector3(0, 3f, 0), new Vector3(2.4f, 6f, 2.4f), new Color(1f, 0.77f, 0.24f, 0.28f));
        column.GetComponent<ShapeRenderer>()!.Unlit = true;
        // The column is mostly transparent, so a shadow from it would look out of place.
        column.GetComponent<ShapeRenderer>()!.CastShadow = false;
        var ring = Part(beacon.Transform, "Ring", Shape.Cylinder, new Vector3(0, 0.04f, 0), new Vector3(3f, 0.04f, 3f), new Color(1f, 0.77f, 0.24f, 0.8f));
        ring.GetComponent<ShapeRenderer>()!.Unlit = true;
        // The cone shape points up by default, as in the traffic cone's body; the 180 degree pitch
        // turns it down towards the reporting spot.
        var arrow = Part(beacon.Transform, "Arrow", Shape.Cone, new Vector3(0, 4.2f, 0), new Vector3(1f, 1.2f, 1f), Color.FromHex("#FFC53D"), 180f);
        arrow.GetComponent<ShapeRenderer>()!.Unlit = true;
        return beacon;
    }

    /// <summary>A traffic cone with its reflective band, standing on y = 0.</summary>
    public static SceneObject Cone(Transform parent, string name)
    {
        var cone = new SceneObject(name, parent);
        Part(cone.Transform, "Base", Shape.Cube, new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), ConeOrange);
        // Reaches from 0.03 to 0.77, starting inside the base so no gap shows between them.
        Part(cone.Transform, "Body", Shape.Cone, new Vector3(0, 0.4f, 0), new Vector3(0.36f, 0.74f, 0.36f), ConeOrange);
        Part(cone.Transform, "Band", Shape.Cylinder, new Vector3(0, 0.42f, 0), new Vector3(0.26f, 0.1f, 0.26f), Color.FromHex("#F4F6F8"));
        return cone;
    }

    /// <summary>
    /// Position and scale are local, so the parent's placement and rotation carry the part along.
    /// Pitch is in degrees and is applied only when it is not zero.
    /// </summary>
    private static SceneObject Part(Transform parent, string name, Shape shape, Vector3 position, Vector3 scale, Color color, float pitch = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (pitch != 0f)
        {
            o.Transform.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
        }
        o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
        return o;
    }
}
