/*
 * Lays out a static city in world coordinates, with the middle of the crossroads at the origin.
 * Build sets the global light and fog, adds a sun and the ground, then has Roads, Blocks,
 * StreetFurniture and ParkedCars fill in the rest, and finally adds an orbiting camera if asked.
 * Most pieces are parentless objects made by the Shape helper; a parked car is a small hierarchy
 * put together with Part. Nothing is returned or remembered, so a caller gets no handle to the
 * city. Random choices come from a fixed seed, which gives the same skyline on each build.
 */
using System.Numerics;
using Engine;

namespace OrvoWorks.Content;

/// <summary>
/// A crossroads in a small city, for the backdrops of the menus and the gameplay shell: roads
/// with markings and crossings, pavements, blocks of buildings with window bands, trees, street
/// lamps, traffic lights and a few parked cars, under a daylight sun.
/// </summary>
public static class CityBackdrop
{
    /// <summary>
    /// Pavements, kerbs, trees and lamps are measured from this value, but stop lines, crossings,
    /// buildings, signals and parked cars use literals chosen for a road 10 wide. Changing it means
    /// revisiting those too.
    /// </summary>
    private const float RoadHalfWidth = 5f;
    /// <summary>
    /// Half the side of the city: roads and pavements end at ±110. The outermost street lamps, at
    /// 104, have to stay inside it.
    /// </summary>
    private const float Extent = 110f;

    private static readonly Color Asphalt = Color.FromHex("#2B2F36");
    private static readonly Color Marking = Color.FromHex("#F2F2F2");
    private static readonly Color Pavement = Color.FromHex("#9BA2AA");
    private static readonly Color Kerb = Color.FromHex("#C9CDD2");
    private static readonly Color Glass = Color.FromHex("#34465E");
    private static readonly Color Trunk = Color.FromHex("#5A4030");
    private static readonly Color Pole = Color.FromHex("#4A515C");

    /// <summary>Build the city and, unless the scene brings its own, a camera circling the crossroads.</summary>
    public static void Build(bool withCamera = true)
    {
        // These settings are static and affect whatever else the scene draws. A scene that wants
        // different values has to set them after calling Build.
        RenderSettings.AmbientColor = new Color(0.5f, 0.53f, 0.6f);
        RenderSettings.FogColor = Color.FromHex("#A9C8EA");
        // Seen from near the crossroads, the ground's edge at 110 lies beyond the start of the
        // fog, which softens the rim of the city.
        RenderSettings.FogStart = 90f;
        RenderSettings.FogEnd = 260f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.Color = new Color(1f, 0.93f, 0.82f);
            l.Intensity = 1.1f;
        });

        // Ground level is y = 0, and the flat layers are stacked above it in small steps. The enum
        // is written Engine.Shape here because plain Shape means this class's own method.
        Shape(Engine.Shape.Plane, "Ground", Vector3.Zero, new Vector3(Extent * 2f, 1, Extent * 2f), Color.FromHex("#3E6B3A"));
        Roads();
        Blocks();
        StreetFurniture();
        ParkedCars();

        // A scene with its own camera passes false; otherwise there would be two cameras tagged
        // MainCamera.
        if (withCamera)
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 55f;
                c.Background = Color.FromHex("#8DB8E8");
            });
            cam.AddComponent<OrbitCamera>();
        }
    }

    private static void Roads()
    {
        Shape(Engine.Shape.Cube, "Road NS", new Vector3(0, 0.01f, 0), new Vector3(RoadHalfWidth * 2f, 0.02f, Extent * 2f), Asphalt);
        // Lies 2 mm higher than the other road. Where they cross, equal heights would put two
        // surfaces in the same plane and make them flicker.
        Shape(Engine.Shape.Cube, "Road EW", new Vector3(0, 0.012f, 0), new Vector3(Extent * 2f, 0.02f, RoadHalfWidth * 2f), Asphalt);
        for (var i = -100; i <= 100; i += 8)
        {
            if (Math.Abs(i) > 12)
            {
                // Dashes are 3 long at steps of 8. The steps −12, −4, 4 and 12 are skipped to keep
                // the crossroads free, so the first dash is centred at 20. At y = 0.03 the
                // markings top out at 0.04, above both roads.
                Shape(Engine.Shape.Cube, "Lane", new Vector3(0, 0.03f, i), new Vector3(0.25f, 0.02f, 3f), Marking);
                Shape(Engine.Shape.Cube, "Lane", new Vector3(i, 0.03f, 0), new Vector3(3f, 0.02f, 0.25f), Marking);
            }
        }
        // Zebra crossings on the four arms of the crossroads.
        for (var s = -4; s <= 4; s++)
        {
            // Nine bars from −4.2 to 4.2; with half a bar's width added the outermost reaches
            // 4.475, still on the road's half width of 5.
            var across = s * 1.05f;
            foreach (var d in new[] { -8f, 8f })
            {
                Shape(Engine.Shape.Cube, "Crossing", new Vector3(across, 0.03f, d), new Vector3(0.55f, 0.02f, 3f), Marking);
                Shape(Engine.Shape.Cube, "Crossing", new Vector3(d, 0.03f, across), new Vector3(3f, 0.02f, 0.55f), Marking);
            }
        }
        // Stop lines before the crossings.
        Shape(Engine.Shape.Cube, "Stop Line", new Vector3(-2.5f, 0.03f, 10.2f), new Vector3(5f, 0.02f, 0.35f), Marking);
        // The crossings end at 9.5 and these lines begin just past 10. A length of 5 centred on
        // 2.5 covers one half of the road, from the middle to the kerb.
        Shape(Engine.Shape.Cube, "Stop Line", new Vector3(2.5f, 0.03f, -10.2f), new Vector3(5f, 0.02f, 0.35f), Marking);
        Shape(Engine.Shape.Cube, "Stop Line", new Vector3(10.2f, 0.03f, 2.5f), new Vector3(0.35f, 0.02f, 5f), Marking);
        Shape(Engine.Shape.Cube, "Stop Line", new Vector3(-10.2f, 0.03f, -2.5f), new Vector3(0.35f, 0.02f, 5f), Marking);
    }

    private static void Blocks()
    {
        var palette = new[] { "#C9B79C", "#8FA3B8", "#B5836B", "#D8D2C4", "#6F7F95", "#A6B39A", "#D9A77E" };
        // The fixed seed makes the sequence repeatable. A building takes two draws, height and
        // then colour, so adding, removing or reordering a draw changes the buildings that follow.
        var rng = new Random(7);
        foreach (var qx in new[] { -1, 1 })
        {
            foreach (var qz in new[] { -1, 1 })
            {
                // The pavement of the quarter, raised a kerb's height above the road.
                var half = (Extent - RoadHalfWidth) / 2f;
                // With half = 52.5 the centre is at 57.5, so the slab runs from the road's edge at
                // 5 out to 110. qx and qz mirror it into the four quarters.
                var centre = new Vector3(qx * (RoadHalfWidth + half), 0.08f, qz * (RoadHalfWidth + half));
                Shape(Engine.Shape.Cube, "Pavement", centre, new Vector3(half * 2f, 0.16f, half * 2f), Pavement);
                // Overlaps the pavement's first 0.3 and stands 2 cm higher (0.18 against 0.16), so
                // its top is not hidden in the slab.
                Shape(Engine.Shape.Cube, "Kerb", new Vector3(qx * (RoadHalfWidth + 0.15f), 0.09f, centre.Z), new Vector3(0.3f, 0.18f, half * 2f), Kerb);
                Shape(Engine.Shape.Cube, "Kerb", new Vector3(centre.X, 0.09f, qz * (RoadHalfWidth + 0.15f)), new Vector3(half * 2f, 0.18f, 0.3f), Kerb);

                for (var bx = 0; bx < 4; bx++)
                {
                    for (var bz = 0; bz < 4; bz++)
                    {
                        // Heights range from 6 up to, but not including, 28.
                        var h = 6f + (float)rng.NextDouble() * 22f;
                        // Centres at 15, 29, 43 and 57 leave gaps of 4 between buildings 10 wide.
                        // The first row starts at 10, which leaves 5 of open pavement for trees
                        // and lamps.
                        var x = qx * (15f + bx * 14f);
                        var z = qz * (15f + bz * 14f);
                        var colour = Color.FromHex(palette[rng.Next(palette.Length)]);
                        Shape(Engine.Shape.Cube, "Building", new Vector3(x, h / 2f, z), new Vector3(10f, h, 10f), colour);
                        // Sits on top of the walls from h to h + 0.4, overhangs them by 0.2 and is
                        // darkened by 35%.
                        Shape(Engine.Shape.Cube, "Roof", new Vector3(x, h + 0.2f, z), new Vector3(10.4f, 0.4f, 10.4f), Color.Lerp(colour, Color.Black, 0.35f));
                        if (bx < 2 && bz < 2)
                        {
                            // Window bands on the buildings nearest the crossroads.
                            for (var y = 2.2f; y < h - 1f; y += 3f)
                            {
                                // One box slightly wider than the building shows as a band on its
                                // four walls at once. Bands start at 2.2, repeat every 3 and stop
                                // below h − 1: a building 10 high gets bands at 2.2, 5.2 and 8.2,
                                // one 6 high only the first.
                                Shape(Engine.Shape.Cube, "Windows", new Vector3(x, y, z), new Vector3(10.08f, 1.2f, 10.08f), Glass);
                            }
                            // Subtracting qx turns the awning towards the north-south road; its
                            // inner edge sits 0.1 inside the wall. The colour comes from the loop
                            // indices, not from rng, so the random sequence is left alone.
                            Shape(Engine.Shape.Cube, "Awning", new Vector3(x - qx * 5.3f, 3.2f, z), new Vector3(0.8f, 0.15f, 7f), Color.FromHex(palette[(bx + bz) % palette.Length]));
                        }
                    }
                }
            }
        }
    }

    private static void StreetFurniture()
    {
        // Trees and lamps along both sides of both roads, clear of the crossroads.
        for (var d = 16f; d <= 96f; d += 16f)
        {
            foreach (var sign in new[] { -1f, 1f })
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    // 6.6 from the road's centre line, which is on the pavement and short of the
                    // buildings at 10.
                    var edge = side * (RoadHalfWidth + 1.6f);
                    Tree(new Vector3(edge, 0, sign * d));
                    Tree(new Vector3(sign * d, 0, edge));
                    // Shifted by half the spacing of 16, so lamps at 24, 40 and so on up to 104
                    // stand midway between the trees at 16, 32 and so on.
                    Lamp(new Vector3(edge, 0, sign * (d + 8f)), side);
                    Lamp(new Vector3(sign * (d + 8f), 0, edge), side, alongX: true);
                }
            }
        }
        // Traffic lights on the four corners of the crossroads.
        foreach (var (x, z) in new[] { (6.2f, 11f), (-6.2f, -11f), (11f, -6.2f), (-11f, 6.2f) })
        {
            // Positions are centres: half of the 3.2 height puts the foot of the pole at y = 0.
            Shape(Engine.Shape.Cylinder, "Signal Pole", new Vector3(x, 1.6f, z), new Vector3(0.16f, 3.2f, 0.16f), Pole);
            Shape(Engine.Shape.Cube, "Signal Head", new Vector3(x, 3.4f, z), new Vector3(0.4f, 1.1f, 0.4f), Color.FromHex("#1C1F24"));
            Glow(new Vector3(x, 3.75f, z), 0.24f, Color.FromHex("#5A1414"));
            Glow(new Vector3(x, 3.4f, z), 0.24f, Color.FromHex("#5A4A14"));
            Glow(new Vector3(x, 3.05f, z), 0.24f, Color.FromHex("#3CFF6A"));
        }
    }

    private static void ParkedCars()
    {
        var colours = new[] { "#C0392B", "#ECF0F1", "#2C3E50", "#F1C40F", "#2E86C1", "#7F8C8D" };
        // Cars 3.6 from the centre line cover 2.7 to 4.5 of the road's half width of 5. The yaw
        // turns a car, built along Z, parallel to its road.
        var spots = new (float X, float Z, float Yaw)[]
        {
            (3.6f, 22f, 0f), (3.6f, 34f, 0f), (-3.6f, -26f, 180f), (-3.6f, 40f, 180f),
            (24f, -3.6f, 90f), (38f, -3.6f, 90f), (-22f, 3.6f, -90f), (-46f, 3.6f, -90f),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            var (x, z, yaw) = spots[i];
            // There are fewer colours than cars, so the remainder starts the list again: the
            // seventh car takes the first colour.
            Car(new Vector3(x, 0, z), yaw, Color.FromHex(colours[i % colours.Length]));
        }
    }

    private static void Car(Vector3 at, float yaw, Color paint)
    {
        var car = new SceneObject("Parked Car");
        car.Transform.Position = at;
        // The pieces below are placed in the car's local space, so this one rotation turns the
        // complete car.
        car.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        Part(car.Transform, Engine.Shape.Cube, new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.7f, 4.2f), paint);
        // The cabin begins at 0.9, 5 cm below the body's top at 0.95, so no gap shows between
        // them.
        Part(car.Transform, Engine.Shape.Cube, new Vector3(0, 1.2f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f), Color.FromHex("#2A3444"));
        Part(car.Transform, Engine.Shape.Cube, new Vector3(0, 1.52f, -0.2f), new Vector3(1.62f, 0.06f, 2.0f), paint);
        foreach (var (wx, wz) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.35f), (0.85f, -1.35f) })
        {
            // Made by hand because Part takes no rotation, and a wheel's cylinder must be laid on
            // its side. The centre height of 0.34 is half the 0.68 diameter, so the wheel touches
            // the ground.
            var wheel = new SceneObject("Wheel", car.Transform);
            wheel.Transform.LocalPosition = new Vector3(wx, 0.34f, wz);
            wheel.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
            wheel.Transform.LocalScale = new Vector3(0.68f, 0.24f, 0.68f);
            wheel.AddComponent<ShapeRenderer>(r =>
            {
                r.Shape = Engine.Shape.Cylinder;
                r.Color = Color.FromHex("#16171A");
            });
        }
    }

    private static void Tree(Vector3 at)
    {
        Shape(Engine.Shape.Cylinder, "Trunk", at + new Vector3(0, 1.2f, 0), new Vector3(0.3f, 2.4f, 0.3f), Trunk);
        // The crown's bottom at 2.0 overlaps the trunk, which ends at 2.4.
        Shape(Engine.Shape.Sphere, "Crown", at + new Vector3(0, 3.2f, 0), new Vector3(2.6f, 2.4f, 2.6f), Color.FromHex("#3F7F3A"));
    }

    private static void Lamp(Vector3 at, float side, bool alongX = false)
    {
        Shape(Engine.Shape.Cylinder, "Lamp Post", at + new Vector3(0, 2.6f, 0), new Vector3(0.14f, 5.2f, 0.14f), Pole);
        // The minus sign points the arm back from the pavement over the road: for side = 1 at x =
        // 6.6 the light hangs at 5.9. Beside the east-west road (alongX) the same shift is along
        // Z.
        var arm = alongX ? new Vector3(0, 0, -side * 0.7f) : new Vector3(-side * 0.7f, 0, 0);
        // Centred halfway to the light but 1.4 long, so the arm crosses the post and runs 0.35
        // past the light.
        Shape(Engine.Shape.Cube, "Lamp Arm", at + new Vector3(0, 5.15f, 0) + arm * 0.5f, alongX ? new Vector3(0.1f, 0.1f, 1.4f) : new Vector3(1.4f, 0.1f, 0.1f), Pole);
        Glow(at + new Vector3(0, 5.05f, 0) + arm, 0.34f, Color.FromHex("#FFF3C4"));
    }

    /// <summary>
    /// Only an unlit sphere that keeps its own colour; it carries no Light and does not brighten
    /// its surroundings.
    /// </summary>
    private static void Glow(Vector3 at, float size, Color color)
    {
        var o = Shape(Engine.Shape.Sphere, "Lamp", at, new Vector3(size, size, size), color);
        var r = o.GetComponent<ShapeRenderer>()!;
        r.Unlit = true;
        r.CastShadow = false;
    }

    /// <summary>
    /// Positions and sizes are relative to the parent, unlike in Shape, and the object is named
    /// after its shape.
    /// </summary>
    private static void Part(Transform parent, Shape shape, Vector3 local, Vector3 scale, Color color)
    {
        var o = new SceneObject(shape.ToString(), parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
    }

    /// <summary>
    /// Makes a parentless object at a world position. Inside this class the method hides the enum
    /// of the same name in expressions, so values have to be written Engine.Shape.Cube. It returns
    /// the object so that Glow can adjust the renderer.
    /// </summary>
    private static SceneObject Shape(Shape shape, string name, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
        return o;
    }
}
