using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Desktop.Tests;

/// <summary>
/// Shapes with a picture, drawn once in the window host: a 2×2 picture (red, green over blue,
/// white) on faces turned toward the camera in different ways, tinted, repainted while shown,
/// and a plain shape beside them. All unlit, so the colours arrive as they are.
/// </summary>
public sealed class TexturedFrames : IDisposable
{
    public const float Size = 1.6f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "textured-" + Guid.NewGuid().ToString("N"));

    public TexturedFrames()
    {
        Display.Require();
        var path = Path.Combine(_dir, "textured.png");
        RaylibHost.Run(new HostOptions { Audio = false, Frames = 6, Screenshot = path, DataDir = Path.Combine(_dir, "data") }, Build);
        Image = Screenshot.Load(path);
    }

    public Screenshot Image { get; }

    /// <summary>Screen points of the four quarters of each shape's face toward the camera.</summary>
    public Dictionary<(string Shape, string Quarter), Vector2> Points { get; } = new();

    private void Build()
    {
        RenderSettings.FogEnd = 0f;
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -8f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = new Color(0.2f, 0.3f, 0.5f);

        // The world is left-handed: a yaw of 90 turns the +X side toward the camera, a pitch of
        // -90 the top; each must still show the picture upright and the right way round.
        Add(camera, "Front", Shape.Cube, new Vector3(-4.5f, 1.2f, 0f), Quaternion.Identity, Color.White, RenderScene.Quadrants());
        Add(camera, "Side", Shape.Cube, new Vector3(-1.5f, 1.2f, 0f), MathUtil.Euler(0f, 90f, 0f), Color.White, RenderScene.Quadrants());
        Add(camera, "Top", Shape.Cube, new Vector3(1.5f, 1.2f, 0f), MathUtil.Euler(-90f, 0f, 0f), Color.White, RenderScene.Quadrants());
        Add(camera, "Plane", Shape.Plane, new Vector3(4.5f, 1.2f, 0f), MathUtil.Euler(-90f, 0f, 0f), Color.White, RenderScene.Quadrants());
        Add(camera, "Tinted", Shape.Cube, new Vector3(-3f, -1.2f, 0f), Quaternion.Identity, new Color(1f, 1f, 0f), RenderScene.Quadrants());
        var repainted = RenderScene.Quadrants();
        var shape = Add(camera, "Repainted", Shape.Cube, new Vector3(0f, -1.2f, 0f), Quaternion.Identity, Color.White, repainted);
        shape.SceneObject.AddComponent<Repaint>(r => r.Picture = repainted);
        Add(camera, "Plain", Shape.Cube, new Vector3(3f, -1.2f, 0f), Quaternion.Identity, new Color(1f, 0.5f, 0f), null);
    }

    private ShapeRenderer Add(Camera camera, string name, Shape shape, Vector3 position, Quaternion rotation, Color color, Texture2D? picture)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        o.Transform.LocalScale = new Vector3(Size, Size, Size);
        var renderer = o.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
            r.Unlit = true;
            r.MainTexture = picture;
        });
        // The face toward the camera is the one at -Z, whatever turned it there.
        var face = shape == Shape.Plane ? 0f : -Size / 2f;
        var q = Size / 4f;
        foreach (var (quarter, dx, dy) in new[] { ("top left", -q, q), ("top right", q, q), ("bottom left", -q, -q), ("bottom right", q, -q) })
        {
            var p = camera.WorldToScreenPoint(position + new Vector3(dx, dy, face));
            Points[(name, quarter)] = new Vector2(p.X, p.Y);
        }
        return renderer;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>Paints its picture magenta once the picture has been drawn for two frames.</summary>
    public sealed class Repaint : Component
    {
        public Texture2D? Picture;
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 3)
            {
                Picture!.Fill(new Color(1f, 0f, 1f));
            }
        }
    }
}

[Collection(WindowCollection.Name)]
public sealed class TexturedShapeTests : IClassFixture<TexturedFrames>
{
    private static readonly (byte, byte, byte) Red = (255, 0, 0);
    private static readonly (byte, byte, byte) Green = (0, 255, 0);
    private static readonly (byte, byte, byte) Blue = (0, 0, 255);
    private static readonly (byte, byte, byte) White = (255, 255, 255);
    private static readonly (byte, byte, byte) Black = (0, 0, 0);
    private static readonly (byte, byte, byte) Yellow = (255, 255, 0);
    private static readonly (byte, byte, byte) Magenta = (255, 0, 255);
    private static readonly (byte, byte, byte) Orange = (255, 128, 0);

    private readonly TexturedFrames _frames;

    public TexturedShapeTests(TexturedFrames frames)
    {
        _frames = frames;
    }

    public static TheoryData<string, string, (byte, byte, byte)> Quarters()
    {
        var data = new TheoryData<string, string, (byte, byte, byte)>();
        // Upright and not mirrored, whichever face or shape shows it.
        foreach (var shape in new[] { "Front", "Side", "Top", "Plane" })
        {
            data.Add(shape, "top left", Red);
            data.Add(shape, "top right", Green);
            data.Add(shape, "bottom left", Blue);
            data.Add(shape, "bottom right", White);
        }
        // The shape's colour tints the picture: yellow keeps red and green, blackens blue, turns white yellow.
        data.Add("Tinted", "top left", Red);
        data.Add("Tinted", "top right", Green);
        data.Add("Tinted", "bottom left", Black);
        data.Add("Tinted", "bottom right", Yellow);
        // A picture changed while it is shown is uploaded again.
        data.Add("Repainted", "top left", Magenta);
        data.Add("Repainted", "bottom right", Magenta);
        // No picture: the plain colour, as before.
        data.Add("Plain", "top left", Orange);
        data.Add("Plain", "bottom right", Orange);
        return data;
    }

    [Theory]
    [MemberData(nameof(Quarters))]
    public void Pictures_show_on_shapes_upright_and_tinted_by_their_colour(string shape, string quarter, (byte, byte, byte) expected)
    {
        var p = _frames.Points[(shape, quarter)];
        var actual = _frames.Image.At((int)p.X, (int)p.Y);

        Assert.True(Screenshot.Distance(actual, expected) <= 30, $"{shape}, {quarter}: expected {expected} at ({p.X:0}, {p.Y:0}), found {actual}.");
    }
}
