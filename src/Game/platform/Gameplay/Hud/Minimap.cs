using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// A small map of the area around the player, turned so that his heading is up (or north-up,
/// as a setting): drawn each frame from a picture of the whole map, with the route ahead, the
/// player's arrow and a dot for each way-marker. A marker outside the window is held at its rim
/// with its distance. Put it on a square element; it builds its parts itself.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>Pixels across the drawn window.</summary>
    public const int ViewPixels = 200;

    /// <summary>How far out from the middle a dot may go before it is held at the rim, 0 to 0.5.</summary>
    public const float Rim = 0.45f;

    /// <summary>The whole map, row 0 at the north edge.</summary>
    public Texture2D? MapTexture;

    /// <summary>World X and Z of the map picture's west and south edges.</summary>
    public Vector2 WorldMin;

    /// <summary>World size of the picture, X east-west and Z north-south, in metres.</summary>
    public Vector2 WorldSize = new(100f, 100f);

    /// <summary>Metres from the middle of the window to its edge.</summary>
    public float ViewRadius = 170f;

    /// <summary>North stays up instead of the player's heading (a player's setting).</summary>
    public bool NorthUp;

    /// <summary>Where the player is (and the markers); its reference transform when unset.</summary>
    public WayMarkerHud? Markers;

    public Transform? Player;

    /// <summary>The route to draw; none when unset.</summary>
    public RouteGuide? Route;

    /// <summary>The "N" on the frame, moved round the rim to where north lies.</summary>
    public UiRect? NorthLabel;

    private static readonly Color Outside = Color.FromHex("#1B1F24");
    private static readonly Color RouteEdge = Color.FromHex("#0B3A57");

    private RawImage? _map;
    private Texture2D? _view;
    private Image? _arrow;
    private UiRect? _arrowRect;
    private Texture2D[]? _arrows;
    private readonly List<Dot> _dots = new();
    private Vector2 _centre;
    private float _sin;
    private float _cos = 1f;

    /// <summary>Where the player's arrow stands in the window, 0 to 1 from the top left.</summary>
    public Vector2 PlayerPoint { get; private set; }

    /// <summary>The turn of the map, degrees: the world direction that is up in the window, clockwise from north.</summary>
    public float Turn { get; private set; }

    /// <summary>The picture drawn this frame.</summary>
    public Texture2D? View => _view;

    protected override void Awake()
    {
        var frame = new SceneObject("Map", Transform);
        frame.AddComponent<UiRect>().Stretch(4f, 4f, 4f, 4f);
        _map = frame.AddComponent<RawImage>();
        _map.RaycastTarget = false;
        var arrow = new SceneObject("Player Arrow", Transform);
        _arrowRect = arrow.AddComponent<UiRect>();
        _arrow = arrow.AddComponent<Image>();
        _arrow.RaycastTarget = false;
        _arrow.Color = Color.FromHex("#FF3B30");
    }

    // Whoever built the frame's "N" before the map was made: it goes over the map.
    protected override void Start() => NorthLabel?.Transform.SetAsLastSibling();

    protected override void LateUpdate()
    {
        if (_map is null || MapTexture is null)
        {
            return;
        }
        _arrows ??= HudArt.SharedArrows(48);
        var player = Player ?? Markers?.ReferenceTransform;
        var at = player is { } p && p.SceneObject.Alive ? p.Position : Camera.Main?.Transform.Position ?? Vector3.Zero;
        var heading = player is null ? 0f : MathUtil.YawOf(player.Forward);
        Turn = NorthUp ? 0f : heading;
        (_sin, _cos) = MathF.SinCos(Turn * MathUtil.Deg2Rad);
        // The window stays over the map; near its edge the arrow moves off the middle instead.
        var min = WorldMin + new Vector2(ViewRadius);
        var max = WorldMin + WorldSize - new Vector2(ViewRadius);
        _centre = new Vector2(
            min.X <= max.X ? Math.Clamp(at.X, min.X, max.X) : WorldMin.X + WorldSize.X / 2f,
            min.Y <= max.Y ? Math.Clamp(at.Z, min.Y, max.Y) : WorldMin.Y + WorldSize.Y / 2f);

        _view ??= new Texture2D(ViewPixels, ViewPixels, "Minimap View");
        DrawMap(_view);
        if (Route is { Ahead.Count: > 1 } route)
        {
            DrawRoute(_view, route.Ahead);
        }
        _view.Apply();
        _map.Texture = _view;
        _map.UvRect = new Rect(0f, 0f, 1f, 1f);

        var inner = GetComponent<UiRect>()!.Size - new Vector2(8f, 8f);
        PlayerPoint = ToWindow(at);
        _arrow!.Texture = _arrows[HudArt.ArrowIndex(heading - Turn)];
        Place(_arrowRect!, PlayerPoint, inner, 26f);
        if (NorthLabel is not null)
        {
            // North is up the window turned back by the map's turn.
            Place(NorthLabel, new Vector2(0.5f - _sin * 0.42f, 0.5f - _cos * 0.42f), inner + new Vector2(8f, 8f), 22f, offset: 0f);
        }
        PlaceDots(at, inner);
    }

    /// <summary>Where <paramref name="world"/> lies in the window, 0 to 1 from the top left (outside it past the edges).</summary>
    public Vector2 ToWindow(Vector3 world)
    {
        var east = world.X - _centre.X;
        var north = world.Z - _centre.Y;
        var right = east * _cos - north * _sin;
        var up = east * _sin + north * _cos;
        return new Vector2(0.5f + right / (2f * ViewRadius), 0.5f - up / (2f * ViewRadius));
    }

    /// <summary>The map under the window, turned: each pixel of the window reads the map pixel under it.</summary>
    private void DrawMap(Texture2D view)
    {
        var src = MapTexture!.Pixels;
        var sw = MapTexture.Width;
        var sh = MapTexture.Height;
        var dst = view.Pixels;
        var n = view.Width;
        var metresPerPixel = 2f * ViewRadius / n;
        // World metres to map pixels; the map's rows run from the north edge down.
        var kx = sw / WorldSize.X;
        var ky = sh / WorldSize.Y;
        var (or, og, ob, oa) = Outside.ToBytes();
        for (var y = 0; y < n; y++)
        {
            var up = (n / 2f - (y + 0.5f)) * metresPerPixel;
            for (var x = 0; x < n; x++)
            {
                var right = (x + 0.5f - n / 2f) * metresPerPixel;
                var east = right * _cos + up * _sin;
                var north = -right * _sin + up * _cos;
                var mx = (int)MathF.Floor((_centre.X + east - WorldMin.X) * kx);
                var my = (int)MathF.Floor(sh - (_centre.Y + north - WorldMin.Y) * ky);
                var d = (y * n + x) * 4;
                if ((uint)mx < (uint)sw && (uint)my < (uint)sh)
                {
                    var s = (my * sw + mx) * 4;
                    dst[d] = src[s];
                    dst[d + 1] = src[s + 1];
                    dst[d + 2] = src[s + 2];
                    dst[d + 3] = 255;
                }
                else
                {
                    dst[d] = or;
                    dst[d + 1] = og;
                    dst[d + 2] = ob;
                    dst[d + 3] = oa;
                }
            }
        }
    }

    /// <summary>The route as a bright line with a dark edge, so it reads on roads and roofs alike.</summary>
    private void DrawRoute(Texture2D view, IReadOnlyList<Vector3> points)
    {
        var n = view.Width;
        for (var pass = 0; pass < 2; pass++)
        {
            var radius = pass == 0 ? 3.4f : 2.1f;
            var colour = pass == 0 ? RouteEdge : RouteGuide.RouteColor;
            var prev = ToWindow(points[0]) * n;
            for (var i = 1; i < points.Count; i++)
            {
                var next = ToWindow(points[i]) * n;
                Stroke(view, prev, next, radius, colour);
                prev = next;
            }
        }
    }

    private static void Stroke(Texture2D view, Vector2 a, Vector2 b, float radius, Color colour)
    {
        var n = view.Width;
        var reach = radius + 1f;
        // Wholly outside the window: nothing to draw.
        if (MathF.Max(a.X, b.X) < -reach || MathF.Min(a.X, b.X) > n + reach || MathF.Max(a.Y, b.Y) < -reach || MathF.Min(a.Y, b.Y) > n + reach)
        {
            return;
        }
        var (cr, cg, cb, _) = colour.ToBytes();
        var px = view.Pixels;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach));
        var x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
        var y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        var ab = b - a;
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                var d = Vector2.Distance(p, a + ab * t);
                // A soft edge of a pixel keeps the line from stepping.
                var cover = Math.Clamp(radius + 0.5f - d, 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }
                var i = (y * n + x) * 4;
                px[i] = (byte)(px[i] + (cr - px[i]) * cover);
                px[i + 1] = (byte)(px[i + 1] + (cg - px[i + 1]) * cover);
                px[i + 2] = (byte)(px[i + 2] + (cb - px[i + 2]) * cover);
            }
        }
    }

    private void PlaceDots(Vector3 at, Vector2 inner)
    {
        var shown = 0;
        if (Markers is not null)
        {
            foreach (var m in Markers.Markers)
            {
                if (!m.IsActiveAndEnabled)
                {
                    continue;
                }
                var ground = m.WorldPoint - m.Offset;
                var local = ToWindow(ground);
                var off = local - new Vector2(0.5f, 0.5f);
                var reach = MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y));
                var atRim = reach > Rim;
                if (atRim)
                {
                    local = new Vector2(0.5f, 0.5f) + off * (Rim / reach);
                }
                while (_dots.Count <= shown)
                {
                    _dots.Add(CreateDot());
                }
                var dot = _dots[shown++];
                dot.Image.SceneObject.SetActive(true);
                dot.Image.Color = m.Color;
                Place(dot.Rect, local, inner, 14f);
                dot.AtRim = atRim;
                dot.Distance.SceneObject.SetActive(atRim);
                if (atRim)
                {
                    dot.Distance.Content = WayMarkerHud.FormatDistance(Vector3.Distance(at with { Y = 0f }, ground with { Y = 0f }));
                    // The distance on the inner side of the dot, so it stays on the map.
                    var inward = -off / MathF.Max(1e-4f, off.Length());
                    var c = new Vector2(7f, 7f) + new Vector2(inward.X * 34f, inward.Y * 20f);
                    dot.DistanceRect.OffsetMin = c - new Vector2(36f, 10f);
                    dot.DistanceRect.OffsetMax = c + new Vector2(36f, 10f);
                }
            }
        }
        for (var i = shown; i < _dots.Count; i++)
        {
            _dots[i].Image.SceneObject.SetActive(false);
        }
    }

    /// <summary>The dots shown this frame, in the order of the markers: where, and whether held at the rim with the distance.</summary>
    public IEnumerable<(Vector2 Point, bool AtRim, string Distance)> Dots =>
        _dots.Where(d => d.Image.SceneObject.ActiveSelf)
            .Select(d => (CentreOf(d.Rect), d.AtRim, d.AtRim ? d.Distance.Content : ""));

    private Vector2 CentreOf(UiRect rect)
    {
        var inner = GetComponent<UiRect>()!.Size - new Vector2(8f, 8f);
        var c = (rect.OffsetMin + rect.OffsetMax) / 2f - new Vector2(4f, 4f);
        return new Vector2(c.X / inner.X, c.Y / inner.Y);
    }

    private Dot CreateDot()
    {
        var o = new SceneObject("Marker Dot", Transform);
        var r = o.AddComponent<UiRect>();
        var img = o.AddComponent<Image>();
        img.CornerRadius = 7f;
        img.OutlineWidth = 2f;
        img.OutlineColor = Color.Black;
        img.RaycastTarget = false;
        var label = new SceneObject("Distance", o.Transform);
        var lr = label.AddComponent<UiRect>();
        lr.AnchorMin = lr.AnchorMax = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = 13f;
        text.Bold = true;
        text.Shadow = true;
        text.Wrap = false;
        text.Color = Color.White;
        text.Alignment = TextAlign.MiddleCenter;
        return new Dot(img, r, text, lr);
    }

    private static void Place(UiRect rect, Vector2 local, Vector2 inner, float size, float offset = 4f)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        var c = new Vector2(offset, offset) + new Vector2(local.X * inner.X, local.Y * inner.Y);
        rect.OffsetMin = c - new Vector2(size / 2f);
        rect.OffsetMax = c + new Vector2(size / 2f);
    }

    private sealed class Dot(Image image, UiRect rect, Text distance, UiRect distanceRect)
    {
        public Image Image { get; } = image;

        public UiRect Rect { get; } = rect;

        public Text Distance { get; } = distance;

        public UiRect DistanceRect { get; } = distanceRect;

        public bool AtRim { get; set; }
    }
}
