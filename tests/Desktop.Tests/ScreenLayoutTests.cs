using System.Numerics;
using Engine;
using Engine.Raylib;
using OrvoWorks.Content;
using OrvoWorks.Stagecraft;
using OrvoWorks.Stagecraft.Generic;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The main menu and the gameplay screen at the window shapes players have (16:9, 4:3, 21:9):
/// a screenshot of each for people to look at, and the laid-out panels checked for leaving the
/// screen or lying on top of one another.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenLayoutTests
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "layout-screenshots");

    private readonly ITestOutputHelper _output;

    public ScreenLayoutTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { nameof(Scenes.MainMenu), nameof(Scenes.GamePlay) })
        {
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768), (2560, 1080) })
            {
                data.Add(screen, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Panels_stay_on_the_screen_and_clear_of_one_another(string screen, int width, int height)
    {
        Display.Require();
        Directory.CreateDirectory(Folder);
        var shot = Path.Combine(Folder, $"{screen}-{width}x{height}.png");
        var data = Path.Combine(Path.GetTempPath(), "layout-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // A player who already answered the reminder question: the first start's dialogue stays away.
        File.WriteAllText(Path.Combine(data, "notifications.json"), "{ \"Permission\": \"Denied\", \"Pending\": [] }");
        var probe = new LayoutState();
        RaylibHost.Run(new HostOptions
        {
            Audio = false,
            Frames = 240,
            Screenshot = shot,
            DataDir = data,
            FixedDeltaTime = 1f / 60f,
            WindowSize = new WindowSize(width, height),
        }, () =>
        {
            GameContent.Register();
            Application.TargetFrameRate = 1000;
            var watcher = new SceneObject("Layout Probe");
            SceneObject.DontDestroyOnLoad(watcher);
            watcher.AddComponent<LayoutProbe>(p =>
            {
                p.State = probe;
                // The shift's briefing and the day's card come first; the player rides out.
                p.Press = screen == nameof(Scenes.GamePlay) ? new Queue<string>(["Start shift", "Ride out"]) : new Queue<string>();
            });
            if (screen == nameof(Scenes.GamePlay))
            {
                var gm = GameManager.Instance;
                gm.SessionStartScene = Scenes.PlayerSelection;
                gm.CurrentLevel = 2; // the first day's tutorial would dim the screen
                gm.CurrentPlayer = 1;
                gm.CurrentGameMode = GameMode.LevelMode;
            }
            SceneManager.LoadScene(screen);
        });
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        var image = Screenshot.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        _output.WriteLine($"Screenshot: {shot}; canvas {probe.Canvas.X:0}x{probe.Canvas.Y:0}");
        foreach (var p in probe.Panels)
        {
            _output.WriteLine($"  {p.Name}: {p.Box.X:0},{p.Box.Y:0} {p.Box.Width:0}x{p.Box.Height:0}{(p.Layer.Length > 0 ? " over " + p.Layer : "")}");
        }
        Assert.True(probe.Unpressed is null, $"The button {probe.Unpressed} was never there to press.");
        Assert.True(probe.Panels.Count >= 5, $"Only {probe.Panels.Count} panels on the {screen} screen.");

        var faults = Faults(probe).ToList();
        foreach (var fault in faults)
        {
            _output.WriteLine("fault: " + fault);
        }
        var known = KnownFaults.Where(k => k.Screen == screen).Select(k => k.Fault).ToHashSet();
        var unexpected = faults.Where(f => !known.Any(k => f.StartsWith(k, StringComparison.Ordinal))).ToList();
        Assert.True(unexpected.Count == 0, $"At {width}x{height} on the {screen} screen:\n" + string.Join("\n", unexpected));
        var mended = known.Where(k => !faults.Any(f => f.StartsWith(k, StringComparison.Ordinal))).ToList();
        Assert.True(mended.Count == 0, "Mended, so off the list of known faults: " + string.Join("; ", mended));
    }

    /// <summary>
    /// Faults of the panels themselves, not of the canvas's scaling, seen at every size and left
    /// for the panels' own work; each fails the test once it is mended, to come off this list.
    /// </summary>
    private static readonly (string Screen, string Fault)[] KnownFaults =
    [
        // The round link buttons' captions are wider than the buttons: each caption's box reaches
        // into its neighbour's, and the last one's past the right edge.
        (nameof(Scenes.MainMenu), "Menu Canvas/InstagramButton leaves the screen"),
        (nameof(Scenes.MainMenu), "Menu Canvas/FacebookButton overlaps Menu Canvas/YoutubeButton"),
        (nameof(Scenes.MainMenu), "Menu Canvas/YoutubeButton overlaps Menu Canvas/InstagramButton"),
    ];

    // Way markers follow their targets across the screen: they may pass over anything.
    private static readonly string[] s_followers = ["/Way Markers/"];

    /// <summary>Panels that leave the canvas, and panels of one layer that lie on one another.</summary>
    private static IEnumerable<string> Faults(LayoutState state)
    {
        const float slack = 0.5f;
        var panels = state.Panels.Where(p => !s_followers.Any(p.Name.Contains)).ToList();
        foreach (var p in panels)
        {
            var b = p.Box;
            if (b.X < -slack || b.Y < -slack || b.Right > state.Canvas.X + slack || b.Bottom > state.Canvas.Y + slack)
            {
                yield return $"{p.Name} leaves the screen: {Describe(b)} on a {state.Canvas.X:0}x{state.Canvas.Y:0} canvas";
            }
        }
        for (var i = 0; i < panels.Count; i++)
        {
            for (var j = i + 1; j < panels.Count; j++)
            {
                var (a, b) = (panels[i], panels[j]);
                if (a.Layer != b.Layer)
                {
                    continue; // a dialogue over its backdrop covers the screen beneath on purpose
                }
                var w = MathF.Min(a.Box.Right, b.Box.Right) - MathF.Max(a.Box.X, b.Box.X);
                var h = MathF.Min(a.Box.Bottom, b.Box.Bottom) - MathF.Max(a.Box.Y, b.Box.Y);
                if (w > slack && h > slack)
                {
                    yield return $"{a.Name} overlaps {b.Name}: {Describe(a.Box)} and {Describe(b.Box)}";
                }
            }
        }
    }

    private static string Describe(Rect r) => $"({r.X:0},{r.Y:0})-({r.Right:0},{r.Bottom:0})";

    /// <summary>An element the canvas lays out, with the box of all it draws; its layer is the dialogue backdrop it sits on, if any.</summary>
    public sealed record Panel(string Name, Rect Box, string Layer);

    public sealed class LayoutState
    {
        public Vector2 Canvas;
        public List<Panel> Panels = new();
        public string? Unpressed;
    }

    /// <summary>On every frame, notes the panels as laid out: the last frame's are the screenshot's.</summary>
    public sealed class LayoutProbe : Component
    {
        public LayoutState? State;

        /// <summary>The labels of buttons to press in turn, each a second after it shows.</summary>
        public Queue<string> Press = new();

        private float _shownFor;

        protected override void LateUpdate()
        {
            if (State is null)
            {
                return;
            }
            State.Unpressed = Press.Count > 0 ? Press.Peek() : null;
            if (Press.TryPeek(out var label))
            {
                var button = SceneObject.FindObjectsOfType<Button>().FirstOrDefault(b =>
                    b.SceneObject.ActiveInHierarchy && b.GetComponentInChildren<Text>()?.Content == label);
                _shownFor = button is null ? 0f : _shownFor + Time.UnscaledDeltaTime;
                if (button is not null && _shownFor >= 1f && button.Click())
                {
                    Press.Dequeue();
                    _shownFor = 0f;
                }
            }
            var ui = EngineRuntime.Current!.Ui;
            State.Canvas = ui.CanvasSize;
            var drawn = new List<UiDrawItem>();
            foreach (var item in ui.RebuildDrawList())
            {
                if (item.Alpha > 0.01f && item.Rect.Width > 0f && item.Rect.Height > 0f)
                {
                    drawn.Add(item);
                }
            }
            var drawing = drawn.Select(i => i.Graphic.SceneObject).ToHashSet();
            var boxes = new Dictionary<SceneObject, (Rect Box, string Layer)>();
            foreach (var item in drawn)
            {
                if (PanelOf(item.Graphic.SceneObject, ui, drawing) is not var (panel, layer))
                {
                    continue;
                }
                boxes[panel] = boxes.TryGetValue(panel, out var b) ? (Union(b.Box, item.Rect), layer) : (item.Rect, layer);
            }
            State.Panels = boxes.Select(kv => new Panel(Path(kv.Key), kv.Value.Box, kv.Value.Layer)).ToList();
        }

        /// <summary>
        /// The element under its canvas that holds this one, passing over full-screen layers; a
        /// layer that draws (a dialogue's backdrop) is the layer of the panels on it.
        /// </summary>
        private static (SceneObject Panel, string Layer)? PanelOf(SceneObject obj, UiSystem ui, HashSet<SceneObject> drawing)
        {
            var chain = new List<SceneObject>();
            for (var t = obj.Transform; t is not null; t = t.Parent)
            {
                chain.Add(t.SceneObject);
            }
            chain.Reverse();
            var canvasAt = chain.FindIndex(o => o.GetComponent<Canvas>() is not null);
            if (canvasAt < 0)
            {
                return null;
            }
            var size = ui.CanvasSize;
            var layer = "";
            for (var i = canvasAt; i < chain.Count; i++)
            {
                var r = ui.LayoutOf(chain[i]).Rect;
                var fullScreen = r.X <= 0.5f && r.Y <= 0.5f && r.Right >= size.X - 0.5f && r.Bottom >= size.Y - 0.5f;
                if (!fullScreen)
                {
                    return (chain[i], layer);
                }
                if (drawing.Contains(chain[i]))
                {
                    layer = Path(chain[i]);
                }
            }
            return null;
        }

        private static string Path(SceneObject obj)
        {
            var names = new List<string>();
            for (var t = obj.Transform; t is not null; t = t.Parent)
            {
                names.Add(t.SceneObject.Name);
            }
            names.Reverse();
            return string.Join("/", names);
        }

        private static Rect Union(Rect a, Rect b)
        {
            var x = MathF.Min(a.X, b.X);
            var y = MathF.Min(a.Y, b.Y);
            return new Rect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
        }
    }
}
