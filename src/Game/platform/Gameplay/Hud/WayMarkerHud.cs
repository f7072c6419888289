using System.Globalization;
using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The HUD way-marker package: for every active <see cref="WayMarker"/> an arrow with the
/// distance, measured from <see cref="ReferenceTransform"/> and projected through
/// <see cref="ReferenceCamera"/> (the walking rider and his camera, or the bike and its camera,
/// as whoever switches the player sets them). Put it on a full-screen element of a canvas.
/// </summary>
public sealed class WayMarkerHud : Component
{
    public Transform? ReferenceTransform;

    public Camera? ReferenceCamera;

    /// <summary>
    /// Keep edge arrows this far inside the screen's left, top, right and bottom edges, canvas
    /// units: clear of the panels the HUD keeps along them.
    /// </summary>
    public Vector4 EdgeInsets = new(56f, 56f, 56f, 56f);

    public float ArrowSize = 38f;

    /// <summary>Least distance across and down between two edge arrows, canvas units: room for their texts.</summary>
    public Vector2 EdgeSpacing = new(150f, 88f);

    private readonly List<WayMarker> _markers = new();
    private readonly List<Indicator> _pool = new();
    private readonly List<Vector2> _atEdge = new();
    private Texture2D[]? _arrows;

    public IReadOnlyList<WayMarker> Markers => _markers;

    /// <summary>The marker the route leads to whenever it is shown, whatever the others.</summary>
    public WayMarker? Guide;

    /// <summary>
    /// Where the rider is to go now: <see cref="Guide"/> when it is shown; else, of the markers
    /// shown, the one of the highest <see cref="WayMarker.Priority"/>, the newest of equals.
    /// </summary>
    public WayMarker? Current
    {
        get
        {
            if (Guide is { IsActiveAndEnabled: true } guide)
            {
                return guide;
            }
            WayMarker? best = null;
            foreach (var m in _markers)
            {
                // A marker shown again joins at the end: the later in the list, the newer.
                if (m.IsActiveAndEnabled && (best is null || m.Priority >= best.Priority))
                {
                    best = m;
                }
            }
            return best;
        }
    }

    /// <summary>Measure from <paramref name="reference"/> and project through <paramref name="camera"/>.</summary>
    public void SetReference(Transform? reference, Camera? camera)
    {
        ReferenceTransform = reference;
        ReferenceCamera = camera;
    }

    internal void Add(WayMarker marker)
    {
        if (!_markers.Contains(marker))
        {
            _markers.Add(marker);
        }
    }

    internal void Remove(WayMarker marker) => _markers.Remove(marker);

    protected override void Start()
    {
        foreach (var m in SceneObject.FindObjectsOfType<WayMarker>())
        {
            Add(m);
        }
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Place every marker's arrow for the current camera and reference.</summary>
    public void Refresh()
    {
        _arrows ??= HudArt.SharedArrows();
        var runtime = EngineRuntime.Current!;
        var ui = runtime.Ui;
        var canvas = ui.CanvasSize;
        var camera = ReferenceCamera is { IsActiveAndEnabled: true } c ? c : Camera.Main;
        var reference = ReferenceTransform is { } r && r.SceneObject.Alive ? r.Position : camera?.Transform.Position ?? Vector3.Zero;
        var shown = 0;
        _atEdge.Clear();
        foreach (var marker in _markers)
        {
            if (!marker.IsActiveAndEnabled || camera is null)
            {
                continue;
            }
            var world = marker.WorldPoint;
            marker.Distance = Vector3.Distance(reference, world - marker.Offset);
            var sp = camera.WorldToScreenPoint(world);
            var point = new Vector2(sp.X, sp.Y) / ui.Scale;
            var inside = sp.Z > camera.NearClip && point.X >= EdgeInsets.X && point.X <= canvas.X - EdgeInsets.Z
                && point.Y >= EdgeInsets.Y && point.Y <= canvas.Y - EdgeInsets.W;
            float angle;
            if (inside)
            {
                angle = 180f;
            }
            else
            {
                var centre = canvas / 2f;
                var dir = point - centre;
                if (sp.Z <= camera.NearClip && dir.LengthSquared() < 1f)
                {
                    dir = new Vector2(0f, 1f); // straight behind: point down
                }
                angle = MathF.Atan2(dir.X, -dir.Y) * MathUtil.Rad2Deg;
                if (angle < 0f)
                {
                    angle += 360f;
                }
                point = Spread(ClampToEdge(centre, dir, canvas), canvas);
            }
            marker.OnScreen = inside;
            marker.ScreenPoint = point;
            marker.ArrowAngle = angle;
            Show(shown++, marker, point, angle, inside, canvas);
        }
        for (var i = shown; i < _pool.Count; i++)
        {
            _pool[i].Root.SetActive(false);
        }
    }

    /// <summary>
    /// Moves an edge arrow along its edge, towards the middle of it, until it is clear of the
    /// arrows already placed there this frame, so two markers the same way do not print their
    /// texts over each other.
    /// </summary>
    private Vector2 Spread(Vector2 point, Vector2 canvas)
    {
        var min = new Vector2(EdgeInsets.X, EdgeInsets.Y);
        var max = canvas - new Vector2(EdgeInsets.Z, EdgeInsets.W);
        var upright = MathF.Abs(point.X - min.X) < 1f || MathF.Abs(point.X - max.X) < 1f;
        var step = upright
            ? new Vector2(0f, point.Y < canvas.Y / 2f ? EdgeSpacing.Y : -EdgeSpacing.Y)
            : new Vector2(point.X < canvas.X / 2f ? EdgeSpacing.X : -EdgeSpacing.X, 0f);
        for (var tries = 0; tries < 8 && Crowded(point); tries++)
        {
            point = Vector2.Clamp(point + step, min, Vector2.Max(min, max));
        }
        _atEdge.Add(point);
        return point;
    }

    /// <summary>Whether an arrow placed this frame stands so near <paramref name="at"/> that their texts would meet.</summary>
    private bool Crowded(Vector2 at)
    {
        foreach (var p in _atEdge)
        {
            if (MathF.Abs(p.X - at.X) < EdgeSpacing.X && MathF.Abs(p.Y - at.Y) < EdgeSpacing.Y)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Where the line from the screen's centre along <paramref name="dir"/> meets the edge of the inset area.</summary>
    private Vector2 ClampToEdge(Vector2 centre, Vector2 dir, Vector2 canvas)
    {
        var min = new Vector2(EdgeInsets.X, EdgeInsets.Y);
        var max = canvas - new Vector2(EdgeInsets.Z, EdgeInsets.W);
        // Insets wider than the screen leave only its middle.
        centre = Vector2.Clamp(centre, min, Vector2.Max(min, max));
        var kx = dir.X > 1e-4f ? (max.X - centre.X) / dir.X : dir.X < -1e-4f ? (min.X - centre.X) / dir.X : float.MaxValue;
        var ky = dir.Y > 1e-4f ? (max.Y - centre.Y) / dir.Y : dir.Y < -1e-4f ? (min.Y - centre.Y) / dir.Y : float.MaxValue;
        var k = MathF.Max(0f, MathF.Min(kx, ky));
        return centre + dir * k;
    }

    private void Show(int index, WayMarker marker, Vector2 point, float angle, bool inside, Vector2 canvas)
    {
        while (_pool.Count <= index)
        {
            _pool.Add(CreateIndicator(_pool.Count));
        }
        var ind = _pool[index];
        ind.Root.SetActive(true);
        ind.Rect.AnchorMin = ind.Rect.AnchorMax = Vector2.Zero;
        var size = new Vector2(ArrowSize, ArrowSize);
        // Over a target the arrow's tip touches it; at an edge the arrow sits on the point.
        var arrowCentre = inside ? point - new Vector2(0f, ArrowSize * 0.45f) : point;
        ind.Rect.OffsetMin = arrowCentre - size / 2f;
        ind.Rect.OffsetMax = arrowCentre + size / 2f;
        ind.Arrow.Texture = _arrows![HudArt.ArrowIndex(angle)];
        ind.Arrow.Color = marker.Color;
        ind.Distance.Content = FormatDistance(marker.Distance);
        ind.Label.Content = marker.Label;
        // The text goes on the side of the arrow that faces the middle of the screen; over a
        // target near the top it goes below, clear of the panels up there.
        var below = inside
            ? arrowCentre.Y - ArrowSize - 12f < EdgeInsets.Y
            : point.Y < canvas.Y / 2f;
        // At the left or right edge it leans into the screen, clear of the panels along that edge.
        var lean = inside ? 0f : point.X <= EdgeInsets.X + 1f ? 70f : point.X >= canvas.X - EdgeInsets.Z - 1f ? -70f : 0f;
        ind.TextRect.OffsetMin = new Vector2(-70f + lean, below ? ArrowSize : -ArrowSize - 12f);
        ind.TextRect.OffsetMax = new Vector2(ArrowSize + 70f + lean, below ? ArrowSize + 44f : -ArrowSize + 32f);
    }

    public static string FormatDistance(float metres) =>
        metres < 1000f
            ? ((int)MathF.Round(metres)).ToString(CultureInfo.InvariantCulture) + " m"
            : (metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " km";

    private Indicator CreateIndicator(int n)
    {
        var root = new SceneObject("Way Marker " + n, Transform);
        var rect = root.AddComponent<UiRect>();
        var arrow = root.AddComponent<Image>();
        arrow.RaycastTarget = false;
        arrow.PreserveAspect = true;
        var textBox = new SceneObject("Text", root.Transform);
        var textRect = textBox.AddComponent<UiRect>();
        textRect.AnchorMin = textRect.AnchorMax = Vector2.Zero;
        var distance = Label(textBox.Transform, "Distance", 22f, true, new Vector2(0f, 0f), new Vector2(1f, 0.55f));
        var label = Label(textBox.Transform, "Label", 15f, false, new Vector2(0f, 0.55f), new Vector2(1f, 1f));
        return new Indicator(root, rect, arrow, distance, label, textRect);
    }

    private static Text Label(Transform parent, string name, float size, bool bold, Vector2 min, Vector2 max)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.OffsetMin = r.OffsetMax = Vector2.Zero;
        var t = o.AddComponent<Text>();
        t.FontSize = size;
        t.Bold = bold;
        t.Shadow = true;
        t.Wrap = false;
        t.Color = Color.White;
        return t;
    }

    private sealed record Indicator(SceneObject Root, UiRect Rect, Image Arrow, Text Distance, Text Label, UiRect TextRect);
}
