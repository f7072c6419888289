using System.Numerics;
using Engine;
using OrvoWorks.Content.Ui;

namespace OrvoWorks.Content;

/// <summary>
/// The main menu's scene: a small night city under a slowly circling camera, with the title.
/// The menu's buttons join it with the menu screens.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        CityBackdrop.Build();

        var canvas = UiKit.Canvas("Menu Canvas");
        var band = UiKit.Box(canvas.Transform, "TitleBand", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(820, 150));
        UiKit.Panel(band, new Color(0.06f, 0.09f, 0.15f, 0.78f), radius: 24f);
        var title = UiKit.Label(band.Transform, "Title", "TRAFFIC POLICE RIDER", Theme.TitleSize * 0.8f, TextAlign.UpperCenter);
        title.Bold = true;
        title.Shadow = true;
        title.SceneObject.GetComponent<UiRect>()!.Stretch(0, 22, 0, 0);
        var sub = UiKit.Label(band.Transform, "Subtitle", "Keep the city moving", Theme.BodySize, TextAlign.LowerCenter, Theme.Amber);
        sub.SceneObject.GetComponent<UiRect>()!.Stretch(0, 0, 0, 22);
    }
}

/// <summary>A few blocks of lit buildings, a crossroads and a circling camera, for menu backdrops.</summary>
public static class CityBackdrop
{
    public static void Build()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.93f, 0.82f); l.Intensity = 1.1f; });

        Shape(Engine.Shape.Plane, "Ground", Vector3.Zero, new Vector3(220, 1, 220), Color.FromHex("#3E6B3A"));
        Shape(Engine.Shape.Cube, "Road NS", new Vector3(0, 0.01f, 0), new Vector3(10, 0.02f, 220), Color.FromHex("#2B2F36"));
        Shape(Engine.Shape.Cube, "Road EW", new Vector3(0, 0.012f, 0), new Vector3(220, 0.02f, 10), Color.FromHex("#2B2F36"));
        for (var i = -100; i <= 100; i += 8)
        {
            if (Math.Abs(i) > 6)
            {
                Shape(Engine.Shape.Cube, "Lane", new Vector3(0, 0.03f, i), new Vector3(0.25f, 0.02f, 3f), Color.FromHex("#F2F2F2"));
                Shape(Engine.Shape.Cube, "Lane", new Vector3(i, 0.03f, 0), new Vector3(3f, 0.02f, 0.25f), Color.FromHex("#F2F2F2"));
            }
        }

        var palette = new[] { "#C9B79C", "#8FA3B8", "#B5836B", "#D8D2C4", "#6F7F95", "#A6B39A" };
        var rng = new Random(7);
        foreach (var qx in new[] { -1, 1 })
        {
            foreach (var qz in new[] { -1, 1 })
            {
                for (var bx = 0; bx < 4; bx++)
                {
                    for (var bz = 0; bz < 4; bz++)
                    {
                        var h = 6f + (float)rng.NextDouble() * 22f;
                        var x = qx * (14f + bx * 14f);
                        var z = qz * (14f + bz * 14f);
                        Shape(Engine.Shape.Cube, "Building", new Vector3(x, h / 2f, z), new Vector3(10f, h, 10f), Color.FromHex(palette[rng.Next(palette.Length)]));
                    }
                }
            }
        }

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.Background = Color.FromHex("#8DB8E8"); });
        cam.AddComponent<OrbitCamera>();
    }

    private static void Shape(Shape shape, string name, Vector3 position, Vector3 scale, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<ShapeRenderer>(r => { r.Shape = shape; r.Color = color; });
    }
}

/// <summary>Circles the crossroads slowly, for menu backdrops.</summary>
public sealed class OrbitCamera : Component
{
    public float Radius = 62f;
    public float Height = 30f;
    public float DegreesPerSecond = 6f;

    private float _angle = 35f;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.UnscaledDeltaTime;
        var rad = _angle * MathUtil.Deg2Rad;
        Transform.Position = new Vector3(MathF.Sin(rad) * Radius, Height, MathF.Cos(rad) * Radius);
        Transform.LookAt(new Vector3(0, 4f, 0));
    }
}
