/*
 * Assembles a motorbike and its rider from primitive shapes, as children of one root object in the
 * root's local space. Build makes the root, then lets BuildBike and BuildRider hang their pieces
 * on it; neither reads what the other made, so hands, hips and handle bar meet only because their
 * coordinates agree. Pieces come from Part, imported from ShapeKit, or from the local helpers
 * Limb, Wheel and Lamp. The livery supplies colours, tyre width, windscreen height and the Sport
 * and Panniers switches. Nothing is kept between calls, and flashing is left to the PoliceFlasher
 * components added to four lamps.
 */
using System.Numerics;
using Engine;
using static OrvoWorks.Content.ShapeKit;

namespace OrvoWorks.Content.Riders;

/// <summary>
/// A policeman on a police motorbike, built from the engine's shapes: wheels, frame, engine,
/// fairing with a windscreen, head and tail lights, a flashing light bar, and a seated rider in
/// uniform and helmet. The bike faces +Z and stands on y = 0; it is about 2.2 m long.
/// </summary>
public static class RiderModel
{
    /// <summary>
    /// Also the height of both axles, which is what puts the bottom of the tyres at y = 0.
    /// </summary>
    private const float WheelRadius = 0.34f;
    /// <summary>
    /// The axles lie 1.48 m apart, centred on the root. The wheels, fenders, fork feet and swing
    /// arm ends follow these two constants; the rest of the bike and the rider use literal
    /// coordinates and must be moved by hand if the wheelbase changes.
    /// </summary>
    private const float FrontAxleZ = 0.74f;
    private const float RearAxleZ = -0.74f;

    /// <summary>
    /// A colour, not to be confused with RiderLivery.Tyre, which is a width in metres.
    /// </summary>
    private static readonly Color Tyre = Color.FromHex("#18191D");
    private static readonly Color Metal = Color.FromHex("#3A3F48");
    private static readonly Color Chrome = Color.FromHex("#C9CED6");
    private static readonly Color Rubber = Color.FromHex("#0F1013");
    private static readonly Color Skin = Color.FromHex("#C99A78");
    /// <summary>
    /// The fourth component is alpha: the visor is nearly opaque at 0.92, the windscreen glass
    /// mostly clear at 0.35.
    /// </summary>
    private static readonly Color Visor = new(0.08f, 0.1f, 0.14f, 0.92f);
    private static readonly Color Glass = new(0.7f, 0.85f, 1f, 0.35f);
    private static readonly Color Reflective = Color.FromHex("#D9DDE3");
    private static readonly Color LampWhite = Color.FromHex("#FFF6D8");
    private static readonly Color LampRed = Color.FromHex("#FF2A2A");
    private static readonly Color LampBlue = Color.FromHex("#2A6BFF");

    /// <summary>Build the model under <paramref name="parent"/> (or as a root) and return its root object.</summary>
    public static SceneObject Build(string name, RiderLivery livery, Transform? parent = null)
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        // BuildBike and BuildRider must be edited as a pair. For example, the gloves are placed
        // around (±0.3, 1.12, 0.44) because the bike's grips are at (±0.31, 1.1, 0.44).
        BuildBike(t, livery);
        BuildRider(t, livery);
        return root;
    }

    /// <summary>Every rider of the catalogue under one parent, in catalogue order.</summary>
    public static List<SceneObject> BuildAll(Transform parent)
    {
        // The order matters: RiderShowcase picks a model by its position, CurrentPlayer − 1, so a
        // list given to it has to match the catalogue's order.
        var list = new List<SceneObject>();
        foreach (var entry in RiderCatalogue.Riders)
        {
            // Build gives the root no offset, so the models share one spot under the parent until
            // something moves or hides them.
            list.Add(Build(entry.Name, entry.Livery, parent));
        }
        return list;
    }

    private static void BuildBike(Transform t, RiderLivery l)
    {
        Wheel(t, "Front Wheel", FrontAxleZ, l.Tyre);
        // The rear tyre is 2 cm wider than the front: a livery width of 0.14 gives 0.14 in front
        // and 0.16 behind.
        Wheel(t, "Rear Wheel", RearAxleZ, l.Tyre + 0.02f);

        // Fenders over both wheels.
        Part(t, "Front Fender", Shape.Cube, new Vector3(0, 0.72f, FrontAxleZ + 0.02f), new Vector3(l.Tyre + 0.04f, 0.04f, 0.42f), l.Paint, -12f);
        // Tyre + 0.05 leaves 1.5 cm of fender on either side of the rear tyre, which is itself
        // Tyre + 0.02 wide. The centre at 0.7, less half the 0.04 thickness, rests on the tyre's
        // top at 0.68 before the tilt.
        Part(t, "Rear Fender", Shape.Cube, new Vector3(0, 0.7f, RearAxleZ - 0.08f), new Vector3(l.Tyre + 0.05f, 0.04f, 0.46f), l.Paint, 14f);

        // Front fork, raked back from the axle to the steering head.
        foreach (var side in new[] { -1f, 1f })
        {
            Limb(t, "Fork", new Vector3(side * 0.085f, WheelRadius, FrontAxleZ), new Vector3(side * 0.085f, 1.0f, 0.5f), 0.055f, Chrome);
        }
        Part(t, "Steering Head", Shape.Cylinder, new Vector3(0, 1.0f, 0.5f), new Vector3(0.12f, 0.16f, 0.12f), Metal, -20f);

        // Frame, swing arm and engine.
        Limb(t, "Frame Spine", new Vector3(0, 0.98f, 0.48f), new Vector3(0, 0.72f, -0.42f), 0.09f, Metal);
        Limb(t, "Frame Down Tube", new Vector3(0, 0.95f, 0.46f), new Vector3(0, 0.3f, 0.12f), 0.08f, Metal);
        foreach (var side in new[] { -1f, 1f })
        {
            // Ends exactly at the rear axle, so it follows WheelRadius and RearAxleZ.
            Limb(t, "Swing Arm", new Vector3(side * 0.1f, 0.42f, -0.18f), new Vector3(side * 0.1f, WheelRadius, RearAxleZ), 0.06f, Metal);
        }
        Part(t, "Engine", Shape.Cube, new Vector3(0, 0.46f, -0.02f), new Vector3(0.34f, 0.3f, 0.46f), Metal);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(t, "Cylinder Head", Shape.Cylinder, new Vector3(side * 0.2f, 0.56f, 0.08f), new Vector3(0.16f, 0.12f, 0.16f), Chrome, 0f, 90f);
        }
        // Centred on the engine's side face (0.34 / 2 = 0.17), so half of the flattened sphere
        // shows as a dome. The cover and exhaust are on the +X side only; the wheel discs are on
        // −X.
        Part(t, "Crankcase Cover", Shape.Sphere, new Vector3(0.17f, 0.4f, -0.06f), new Vector3(0.06f, 0.2f, 0.2f), Chrome);
        Limb(t, "Exhaust Pipe", new Vector3(0.16f, 0.4f, 0.1f), new Vector3(0.2f, 0.3f, -0.3f), 0.07f, Chrome);
        // Starts 1 cm from the end of the exhaust pipe and is thicker (0.12 against 0.07), so the
        // joint is buried inside it.
        Limb(t, "Silencer", new Vector3(0.21f, 0.31f, -0.3f), new Vector3(0.23f, 0.4f, -0.95f), 0.12f, Chrome);

        // Tank, seat and tail in the livery.
        Part(t, "Tank", Shape.Sphere, new Vector3(0, 0.9f, 0.18f), new Vector3(0.38f, 0.26f, 0.6f), l.Paint);
        // 1 cm wider than the tank, so the stripe stands proud of the paint instead of sharing its
        // surface and flickering. The tail and top box stripes are oversized for the same reason.
        Part(t, "Tank Stripe", Shape.Cube, new Vector3(0, 0.9f, 0.18f), new Vector3(0.39f, 0.05f, 0.5f), l.Stripe);
        Part(t, "Seat", Shape.Cube, new Vector3(0, 0.86f, -0.3f), new Vector3(0.3f, 0.1f, 0.52f), Rubber, 4f);
        Part(t, "Tail", Shape.Cube, new Vector3(0, 0.84f, -0.7f), new Vector3(0.3f, 0.16f, 0.4f), l.Paint, 10f);
        // Needs the same 10 degree tilt as the tail, or it would cut through the paint at an
        // angle.
        Part(t, "Tail Stripe", Shape.Cube, new Vector3(0, 0.84f, -0.7f), new Vector3(0.31f, 0.04f, 0.36f), l.Stripe, 10f);
        Lamp(t, "Tail Light", new Vector3(0, 0.84f, -0.91f), new Vector3(0.16f, 0.06f, 0.03f), LampRed);
        Part(t, "Number Plate", Shape.Cube, new Vector3(0, 0.66f, -0.92f), new Vector3(0.2f, 0.12f, 0.02f), Color.FromHex("#F5F0D6"), 20f);

        // Rounded nose fairing with a band of the stripe colour, the windscreen and the lamps.
        var noseZ = l.Sport ? 0.64f : 0.6f;
        // The fairing, windscreen, head light, flashers and indicators are placed from noseZ and
        // noseWidth, so the sport nose (further forward, narrower, lower) carries them along.
        var noseWidth = l.Sport ? 0.4f : 0.5f;
        var noseHeight = l.Sport ? 0.36f : 0.48f;
        Part(t, "Fairing", Shape.Sphere, new Vector3(0, 0.98f, noseZ), new Vector3(noseWidth, noseHeight, 0.36f), l.Paint, -14f);
        Part(t, "Fairing Stripe", Shape.Sphere, new Vector3(0, 0.9f, noseZ), new Vector3(noseWidth + 0.02f, 0.08f, 0.37f), l.Stripe, -14f);
        Part(t, "Fairing Cheek", Shape.Cube, new Vector3(0, 0.86f, noseZ - 0.16f), new Vector3(noseWidth - 0.04f, noseHeight * 0.6f, 0.24f), l.Paint, -14f);
        if (l.Sport)
        {
            // A belly pan down to the engine, chequered along its sides.
            Part(t, "Belly Pan", Shape.Cube, new Vector3(0, 0.6f, 0.3f), new Vector3(0.4f, 0.32f, 0.5f), l.Paint, -8f);
            foreach (var side in new[] { -1f, 1f })
            {
                for (var i = 0; i < 4; i++)
                {
                    // The pan's side face is at x = 0.2; a 0.01 thick plate centred on 0.206
                    // begins 1 mm outside it. Plates are 0.1 long at steps of 0.11, which leaves 1
                    // cm gaps, and even ones take Check, odd ones Stripe.
                    Part(t, "Check", Shape.Cube, new Vector3(side * 0.206f, 0.62f, 0.14f + i * 0.11f), new Vector3(0.01f, 0.09f, 0.1f), i % 2 == 0 ? l.Check : l.Stripe, -8f);
                }
            }
        }
        // The livery's height comes on top of a fixed 0.12, so even a Windscreen of 0 gives a
        // visible pane: the default 0.3 makes 0.42, the sport bike's 0.12 makes 0.24.
        var screenHeight = 0.12f + l.Windscreen;
        // Raising the centre by 0.45 of the height, not half, keeps the lower edge just below the
        // trim at y = 1.16 for short and tall screens alike. For 0.42 the centre is 1.349 and the
        // edge 1.139, before the tilt.
        Part(t, "Windscreen", Shape.Cube, new Vector3(0, 1.16f + screenHeight * 0.45f, noseZ - 0.1f), new Vector3(noseWidth * 0.8f, screenHeight, 0.02f), Glass, -30f);
        Part(t, "Screen Trim", Shape.Cube, new Vector3(0, 1.16f, noseZ - 0.02f), new Vector3(noseWidth * 0.82f, 0.04f, 0.05f), Rubber, -30f);
        Lamp(t, "Head Light", new Vector3(0, 0.99f, noseZ + 0.165f), new Vector3(0.17f, 0.15f, 0.05f), LampWhite, Shape.Sphere);
        // Larger than the lamp but set 1 cm further back, so it shows as a ring around the light
        // rather than covering it.
        Part(t, "Head Light Rim", Shape.Sphere, new Vector3(0, 0.99f, noseZ + 0.155f), new Vector3(0.21f, 0.19f, 0.05f), Chrome);
        foreach (var side in new[] { -1f, 1f })
        {
            var at = new Vector3(side * noseWidth * 0.36f, 0.86f, noseZ + 0.15f);
            var lamp = Lamp(t, side < 0 ? "Flasher Red" : "Flasher Blue", at, new Vector3(0.08f, 0.05f, 0.03f), side < 0 ? LampRed : LampBlue);
            // Red sits on −X with phase 0 and blue on +X with phase 0.5, the same pairing as on
            // the light bar below; keep the two sets alike so that they stay in step.
            AddFlasher(lamp, side < 0 ? LampRed : LampBlue, side < 0 ? 0f : 0.5f);
            // Half the fairing's width plus 2 cm puts the indicator just outside the nose: x =
            // ±0.27 upright, ±0.22 sport. It gets no flasher and so glows steadily.
            Lamp(t, "Indicator", new Vector3(side * (noseWidth * 0.5f + 0.02f), 0.96f, noseZ + 0.02f), new Vector3(0.05f, 0.04f, 0.05f), Color.FromHex("#FFA41C"));
        }

        // Handle bar with grips and mirrors.
        Part(t, "Handle Bar", Shape.Cylinder, new Vector3(0, 1.1f, 0.44f), new Vector3(0.04f, 0.68f, 0.04f), Rubber, 0f, 0f, 90f);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(t, "Grip", Shape.Cylinder, new Vector3(side * 0.31f, 1.1f, 0.44f), new Vector3(0.055f, 0.12f, 0.055f), Rubber, 0f, 0f, 90f);
            Limb(t, "Mirror Stem", new Vector3(side * 0.24f, 1.1f, 0.46f), new Vector3(side * 0.3f, 1.32f, 0.5f), 0.02f, Chrome);
            Part(t, "Mirror", Shape.Cube, new Vector3(side * 0.31f, 1.34f, 0.5f), new Vector3(0.12f, 0.07f, 0.02f), Rubber);
        }

        // The light bar on its mast behind the seat.
        Limb(t, "Light Mast", new Vector3(0, 0.9f, -0.82f), new Vector3(0, 1.3f, -0.86f), 0.04f, Metal);
        // Its underside is at 1.29, so the mast, which ends at 1.3, finishes inside it and leaves
        // no gap.
        Part(t, "Light Bar", Shape.Cube, new Vector3(0, 1.32f, -0.86f), new Vector3(0.44f, 0.06f, 0.08f), Rubber);
        // The lamps cover x from 0.03 to 0.21 on their sides, within the bar's half width of 0.22,
        // and sink 1.5 cm into its top.
        var red = Lamp(t, "Bar Red", new Vector3(-0.12f, 1.37f, -0.86f), new Vector3(0.18f, 0.07f, 0.09f), LampRed);
        var blue = Lamp(t, "Bar Blue", new Vector3(0.12f, 1.37f, -0.86f), new Vector3(0.18f, 0.07f, 0.09f), LampBlue);
        AddFlasher(red, LampRed, 0f);
        AddFlasher(blue, LampBlue, 0.5f);

        if (l.Panniers)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Part(t, "Pannier", Shape.Cube, new Vector3(side * 0.3f, 0.62f, -0.6f), new Vector3(0.2f, 0.34f, 0.5f), l.Paint);
                for (var i = 0; i < 4; i++)
                {
                    for (var j = 0; j < 2; j++)
                    {
                        // The parity of column plus row makes neighbours differ in both
                        // directions: (0,0) is Stripe, (1,0) and (0,1) are Check, (1,1) is Stripe
                        // again.
                        var c = (i + j) % 2 == 0 ? l.Stripe : l.Check;
                        // The pannier's outer face is at 0.3 + 0.1 = 0.4, so a plate centred on
                        // 0.401 is half sunk and shows about 6 mm.
                        Part(t, "Check", Shape.Cube, new Vector3(side * 0.401f, 0.55f + j * 0.14f, -0.79f + i * 0.125f), new Vector3(0.01f, 0.13f, 0.12f), c);
                    }
                }
            }
            // The top is at 1.2, which keeps the box clear of the light bar's underside at 1.29.
            Part(t, "Top Box", Shape.Cube, new Vector3(0, 1.05f, -0.98f), new Vector3(0.38f, 0.3f, 0.32f), l.Paint);
            Part(t, "Top Box Stripe", Shape.Cube, new Vector3(0, 1.05f, -0.98f), new Vector3(0.39f, 0.07f, 0.33f), l.Stripe);
        }
    }

    private static void BuildRider(Transform t, RiderLivery l)
    {
        // A tucked-in sport rider sits lower and leans further forward.
        var lean = l.Sport ? 0.16f : 0f;
        // The hips stay put in both poses; only the shoulders and what hangs from them move.
        var hip = new Vector3(0, 0.98f, -0.28f);
        var shoulder = new Vector3(0, l.Sport ? 1.46f : 1.56f, l.Sport ? 0.02f : -0.12f);
        // Upright, the head comes to (0, 1.8, −0.06). With a lean of 0.16 it drops and advances by
        // a further 0.064 relative to the shoulders, to (0, 1.636, 0.144).
        var head = shoulder + new Vector3(0, 0.24f - lean * 0.4f, 0.06f + lean * 0.4f);

        foreach (var side in new[] { -1f, 1f })
        {
            var hipSide = hip + new Vector3(side * 0.13f, 0, 0);
            var knee = new Vector3(side * 0.22f, 0.92f, 0.14f);
            var ankle = new Vector3(side * 0.21f, 0.5f, -0.04f);
            Limb(t, "Thigh", hipSide, knee, 0.17f, l.Trousers);
            Limb(t, "Shin", knee, ankle, 0.14f, l.Trousers);
            // Covers the corner where the two box-shaped limbs meet; the shoulder sphere does the
            // same for the arm.
            Part(t, "Knee", Shape.Sphere, knee, new Vector3(0.16f, 0.16f, 0.16f), l.Trousers);
            Part(t, "Boot", Shape.Cube, ankle + new Vector3(0, -0.06f, 0.06f), new Vector3(0.13f, 0.16f, 0.28f), Rubber);

            var shoulderSide = shoulder + new Vector3(side * 0.22f, -0.04f, 0);
            var grip = new Vector3(side * 0.3f, 1.12f, 0.44f);
            // The midpoint of the straight arm, pushed outward, down and back so that the arm
            // bends. For the upright rider's +X arm the midpoint (0.26, 1.32, 0.16) becomes (0.34,
            // 1.27, 0.12).
            var elbow = Vector3.Lerp(shoulderSide, grip, 0.5f) + new Vector3(side * 0.08f, -0.05f, -0.04f);
            Limb(t, "Upper Arm", shoulderSide, elbow, 0.12f, l.Jacket);
            Limb(t, "Forearm", elbow, grip, 0.1f, l.Jacket);
            Part(t, "Shoulder", Shape.Sphere, shoulderSide, new Vector3(0.15f, 0.15f, 0.15f), l.Jacket);
            Part(t, "Glove", Shape.Sphere, grip + new Vector3(0, 0.02f, 0), new Vector3(0.1f, 0.1f, 0.12f), Rubber);
            Part(t, "Cuff Stripe", Shape.Sphere, Vector3.Lerp(elbow, grip, 0.75f), new Vector3(0.11f, 0.11f, 0.04f), Reflective);
        }

        // Torso from hip to shoulders, with reflective bands.
        Limb(t, "Torso", hip + new Vector3(0, 0.02f, 0), shoulder, 0.4f, l.Jacket, depth: 0.26f);
        var band1 = Vector3.Lerp(hip, shoulder, 0.35f);
        var band2 = Vector3.Lerp(hip, shoulder, 0.6f);
        // A band reaches 3% of the hip-to-shoulder line either way from its centre, about 3.6 cm
        // in total when upright. Being 1 cm wider and deeper than the torso, it wraps around the
        // jacket.
        Limb(t, "Band", band1 - (shoulder - hip) * 0.03f, band1 + (shoulder - hip) * 0.03f, 0.41f, Reflective, depth: 0.27f);
        Limb(t, "Band", band2 - (shoulder - hip) * 0.03f, band2 + (shoulder - hip) * 0.03f, 0.41f, Reflective, depth: 0.27f);
        Part(t, "Belt", Shape.Cube, hip + new Vector3(0, 0.06f, 0.02f), new Vector3(0.42f, 0.07f, 0.26f), Rubber);
        Part(t, "Collar", Shape.Cylinder, shoulder + new Vector3(0, 0.04f, 0.02f), new Vector3(0.16f, 0.08f, 0.16f), l.Trousers);

        // Head and helmet with its visor and a stripe over the crown.
        Part(t, "Chin", Shape.Sphere, head + new Vector3(0, -0.08f, 0.07f), new Vector3(0.16f, 0.12f, 0.14f), Skin);
        Part(t, "Helmet", Shape.Sphere, head, new Vector3(0.3f, 0.3f, 0.33f), l.Helmet);
        // Reaches 0.155 above the head's centre against the helmet's 0.15, so it just breaks
        // through the crown.
        Part(t, "Helmet Stripe", Shape.Cube, head + new Vector3(0, 0.1f, 0), new Vector3(0.06f, 0.11f, 0.3f), l.Stripe);
        Part(t, "Visor", Shape.Sphere, head + new Vector3(0, 0.0f, 0.09f), new Vector3(0.25f, 0.12f, 0.18f), Visor);
    }

    private static void Wheel(Transform t, string name, float z, float width)
    {
        // Tyre, rim and hub share this centre. They shrink in diameter but grow in width, so the
        // smaller ones stick out of both faces of the larger.
        var centre = new Vector3(0, WheelRadius, z);
        // The cylinder's axis is Y until the 90 degree turn about Z lays it along the axle, hence
        // the scale order diameter, width, diameter.
        Part(t, name, Shape.Cylinder, centre, new Vector3(WheelRadius * 2f, width, WheelRadius * 2f), Tyre, 0f, 0f, 90f);
        Part(t, name + " Rim", Shape.Cylinder, centre, new Vector3(WheelRadius * 1.36f, width + 0.01f, WheelRadius * 1.36f), Metal, 0f, 0f, 90f);
        Part(t, name + " Hub", Shape.Cylinder, centre, new Vector3(0.14f, width + 0.04f, 0.14f), Chrome, 0f, 0f, 90f);
        // Only on the −X face, 1.5 cm outside the tyre; the hub extends 2 cm, so it pokes through
        // the disc.
        Part(t, name + " Disc", Shape.Cylinder, centre + new Vector3(-(width / 2f + 0.015f), 0, 0), new Vector3(0.36f, 0.01f, 0.36f), Chrome, 0f, 0f, 90f);
    }

    private static SceneObject Lamp(Transform parent, string name, Vector3 position, Vector3 scale, Color color, Shape shape = Shape.Cube)
    {
        var o = Part(parent, name, shape, position, scale, color);
        // Relies on Part having added a ShapeRenderer; without one the next line would throw.
        var r = o.GetComponent<ShapeRenderer>()!;
        // Unlit keeps the lamp at its full colour whatever the sun does, and a light source should
        // not throw a shadow.
        r.Unlit = true;
        r.CastShadow = false;
        return o;
    }

    /// <summary>
    /// The off colour goes 70% of the way to black, so a dark lamp keeps a dim tint of its own
    /// colour: a red of 1.0 falls to 0.3.
    /// </summary>
    private static void AddFlasher(SceneObject lamp, Color on, float phase) =>
        lamp.AddComponent<PoliceFlasher>(f =>
        {
            f.OnColor = on;
            f.OffColor = Color.Lerp(on, Color.Black, 0.7f);
            f.Phase = phase;
        });

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/>, as thick as given.</summary>
    private static void Limb(Transform parent, string name, Vector3 from, Vector3 to, float thickness, Color color, float? depth = null)
    {
        // The two points must differ, because normalising a zero vector gives NaN. Above 0.95 the
        // limb is nearly parallel to Y, which then cannot serve as the up direction, so Z takes
        // over. The upright torso (0, 0.56, 0.16) has a normalised Y of 0.96 and uses Z; the sport
        // torso, at 0.84, keeps Y.
        var o = new SceneObject(name, parent);
        var along = to - from;
        o.Transform.LocalPosition = (from + to) / 2f;
        // The box's depth axis runs along the limb; its height axis stays as upright as it can.
        o.Transform.LocalRotation = MathUtil.LookRotation(along, MathF.Abs(Vector3.Normalize(along).Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        // X is the width, Y the depth (equal to the width if none is given) and Z the length,
        // matching the rotation above. For the torso this makes 0.4 the side-to-side size and 0.26
        // the front-to-back one.
        o.Transform.LocalScale = new Vector3(thickness, depth ?? thickness, along.Length());
        o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = Shape.Cube;
            r.Color = color;
        });
    }
}
