/*
 * Builds a scene of known shapes, lights and interface elements, and records where chosen world
 * points fall on the screen. Build has to run in the host's setup callback, because it needs a
 * current EngineRuntime. It reads the screen size and interface scale, places the camera, lights
 * and shapes, projects the points, and ends with BuildUi. RendererTests reads the results after
 * the run and holds the expected colours and interface coordinates, so a change here usually needs
 * one there.
 */
using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// A scene of known shapes, lights and interface elements, and the pixels where each should
/// show. Shapes are placed through the engine's transforms and located on screen through the
/// engine's own camera projection, so the renderer must agree with both.
/// </summary>
public sealed class RenderScene
{
    public static readonly Color Sky = new(0.2f, 0.3f, 0.5f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Ambient and Sun add up to 1, so a surface facing the sun shows exactly its own colour,
    /// neither darkened nor clipped.
    /// </summary>
    public const float Ambient = 0.3f;
    public const float Sun = 0.7f;

    /// <summary>
    /// Screen pixels by point name, filled by Build and empty before it. The names are the keys
    /// that RendererTests looks up.
    /// </summary>
    public readonly Dictionary<string, Vector2> Points = new();

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float UiScale { get; private set; }

    public void Build()
    {
        var runtime = EngineRuntime.Current!;
        ScreenWidth = runtime.ScreenWidth;
        ScreenHeight = runtime.ScreenHeight;
        UiScale = runtime.Ui.Scale;

        RenderSettings.AmbientColor = new Color(Ambient, Ambient, Ambient);
        RenderSettings.FogEnd = 0f; // exact colours at every distance

        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 2f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Sky;

        // The sun shines straight down: the ground is fully lit, upright faces get ambient only.
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        sun.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = Sun; });

        Shape("Ground", Engine.Shape.Plane, Grey, new Vector3(0f, 0f, 10f), scale: new Vector3(60f, 1f, 60f));
        Shape("Block", Engine.Shape.Cube, Grey, new Vector3(2.5f, 1f, -3f));
        Shape("Red", Engine.Shape.Cube, Color.Red, new Vector3(-3.5f, 2.5f, 0f), scale: new Vector3(1.5f, 1.5f, 1.5f), unlit: true);
        Shape("Green", Engine.Shape.Sphere, Color.Green, new Vector3(4f, 3.5f, 2f), scale: new Vector3(2f, 2f, 2f), unlit: true);
        // Half-transparent glass in front of the red cube: drawn after it, blended over it.
        Shape("Glass", Engine.Shape.Cube, Color.White.WithAlpha(0.5f), new Vector3(-2.65f, 2.38f, -3f), scale: new Vector3(0.6f, 0.6f, 0.5f), unlit: true);
        // A thin cylinder laid on its side along x: only a correct rotation puts it across the view.
        Shape("Bar", Engine.Shape.Cylinder, Color.Blue, new Vector3(0f, 5f, 4f), MathUtil.Euler(0f, 0f, 90f), new Vector3(0.6f, 6f, 0.6f), unlit: true);

        // The lamp hangs 0.6 above the ground with a range of 3. Ground.Plain is about 5.4 away
        // and the block is farther still, so their expected colours hold with or without it.
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(-4f, 0.6f, 4f);
        lamp.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = Color.Red; l.Intensity = 2f; l.Range = 3f; });

        // The points lie on the faces turned to the camera: the red cube is 1.5 deep around z = 0,
        // so its front is at z = -0.75.
        Point(camera, "Red", new Vector3(-2.9f, 3.1f, -0.75f)); // beside the glass
        // The line from the camera through this point meets the red cube's front near (-3.63,
        // 2.52), close to its middle, so red is what shows through the glass.
        Point(camera, "Glass", new Vector3(-2.65f, 2.38f, -3.25f));
        Point(camera, "Green", new Vector3(4f, 3.5f, 1f));
        // An upright bar would miss the left and right points and cover the one above, so the
        // three together prove the rotation.
        Point(camera, "Bar.Left", new Vector3(-2f, 5f, 4f));
        Point(camera, "Bar.Right", new Vector3(2f, 5f, 4f));
        Point(camera, "Bar.Above", new Vector3(0f, 6.2f, 4f));
        Point(camera, "Block.Front", new Vector3(2.5f, 1f, -3.5f));
        Point(camera, "Ground.Lamp", new Vector3(-4f, 0f, 4f));
        Point(camera, "Ground.Plain", new Vector3(1f, 0f, 6f));
        // High enough that the line of sight passes over the bar, at about y = 6.7 where the bar
        // lies at 5.
        Point(camera, "Sky", new Vector3(0f, 12f, 20f));

        BuildUi();
    }

    /// <summary>
    /// Four different colours, so a texture flipped or mirrored on either axis shows up. Row 0 is
    /// expected at the top.
    /// </summary>
    public static Texture2D Quadrants()
    {
        var t = new Texture2D(2, 2, "quadrants");
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Green);
        t.SetPixel(0, 1, Color.Blue);
        t.SetPixel(1, 1, Color.White);
        return t;
    }

    private void BuildUi()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Element(canvas, "Panel", 40, 40, 240, 140);
        panel.AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 0.5f, 0f);
            i.CornerRadius = 24f;
            i.OutlineWidth = 4f;
            i.OutlineColor = Color.White;
        });
        // Offsets count from the parent's corner, so 0 to 200 by 0 to 100 covers the whole panel.
        var label = Element(panel, "Label", 0, 0, 200, 100);
        label.AddComponent<Text>(t =>
        {
            t.Content = "Hi";
            t.FontSize = 40f;
            t.Color = Color.Black;
            t.Alignment = TextAlign.MiddleLeft;
        });

        // Half of the 200 units is filled, from x = 40 to 140. The next element mirrors this and
        // fills 140 to 240.
        Element(canvas, "FillStart", 40, 200, 240, 240).AddComponent<Image>(i =>
        {
            i.Color = Color.Yellow;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0.5f;
        });
        Element(canvas, "FillEnd", 40, 260, 240, 300).AddComponent<Image>(i =>
        {
            i.Color = Color.Yellow;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0.5f;
            i.FillFromEnd = true;
        });
        Element(canvas, "Quadrants", 300, 40, 400, 140).AddComponent<RawImage>(r => r.Texture = Quadrants());
        Element(canvas, "UvPart", 300, 160, 400, 260).AddComponent<RawImage>(r =>
        {
            r.Texture = Quadrants();
            // Selects the right half of the top row, which is the green pixel alone.
            r.UvRect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        });
        // A radius of 50 on a 100 by 100 square makes a full circle, of which a quarter is filled.
        Element(canvas, "Dial", 440, 40, 540, 140).AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.CornerRadius = 50f;
            i.FillMethod = FillMethod.Radial;
            i.FillAmount = 0.25f;
        });
        var button = Element(canvas, "Button", 1000, 600, 1240, 680);
        button.AddComponent<Image>(i => { i.Color = new Color(0.1f, 0.3f, 0.8f); i.CornerRadius = 16f; });
        button.AddComponent<Button>();
        Element(button, "Caption", 0, 0, 240, 80).AddComponent<Text>(t =>
        {
            t.Content = "Start shift";
            t.FontSize = 30f;
            t.Bold = true;
            t.Shadow = true;
        });
    }

    /// <summary>
    /// Takes two corners, top left and bottom right, not a size. With both anchors at zero the
    /// offsets are plain positions inside the parent, in interface units that UiScale turns into
    /// pixels.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, float x0, float y0, float x1, float y1)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.OffsetMin = new Vector2(x0, y0);
        r.OffsetMax = new Vector2(x1, y1);
        return o;
    }

    /// <summary>
    /// Rotation and scale are nullable because Quaternion.Identity and Vector3.One are not
    /// constants and cannot be default values. Pass unlit for a shape whose colour must reach the
    /// screen unchanged by the lights.
    /// </summary>
    private static void Shape(string name, Shape shape, Color color, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, bool unlit = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent<ShapeRenderer>(r => { r.Shape = shape; r.Color = color; r.Unlit = unlit; });
    }

    /// <summary>
    /// Projects at once, so the camera must already be in its final place. Nothing checks whether
    /// another shape hides the point; the caller has to choose a visible one.
    /// </summary>
    private void Point(Camera camera, string name, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        Points[name] = new Vector2(p.X, p.Y);
    }
}
