using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// A small north-up map of the area around the player: a window onto a picture of the whole
/// map, the player's arrow turned to his heading, and a dot for each way-marker (held at the rim
/// when it lies outside the window). Put it on a square element; it builds its parts itself.
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>The whole map, row 0 at the north edge.</summary>
    public Texture2D? MapTexture;

    /// <summary>World X and Z of the map picture's west and south edges.</summary>
    public Vector2 WorldMin;

    /// <summary>World size of the picture, X east-west and Z north-south, in metres.</summary>
    public Vector2 WorldSize = new(100f, 100f);

    /// <summary>Metres from the middle of the window to its edge.</summary>
    public float ViewRadius = 170f;

    /// <summary>Where the player is (and the markers); its reference transform when unset.</summary>
    public WayMarkerHud? Markers;

    public Transform? Player;

    private RawImage? _map;
    private Image? _arrow;
    private UiRect? _arrowRect;
    private Texture2D[]? _arrows;
    private readonly List<(Image Dot, UiRect Rect)> _dots = new();

    /// <summary>Where the player's arrow stands in the window, 0 to 1 from the top left.</summary>
    public Vector2 PlayerPoint { get; private set; }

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

    protected override void LateUpdate()
    {
        if (_map is null || MapTexture is null)
        {
            return;
        }
        _arrows ??= HudArt.SharedArrows(48);
        _map.Texture = MapTexture;
        var player = Player ?? Markers?.ReferenceTransform;
        var centre = player is { } p && p.SceneObject.Alive ? p.Position : Camera.Main?.Transform.Position ?? Vector3.Zero;
        var span = new Vector2(ViewRadius * 2f / WorldSize.X, ViewRadius * 2f / WorldSize.Y);
        var uv = ToUv(centre);
        // The window stays on the picture; near the edge the arrow moves off the middle instead.
        var x0 = Math.Clamp(uv.X - span.X / 2f, 0f, Math.Max(0f, 1f - span.X));
        var y0 = Math.Clamp(uv.Y - span.Y / 2f, 0f, Math.Max(0f, 1f - span.Y));
        _map.UvRect = new Rect(x0, y0, Math.Min(1f, span.X), Math.Min(1f, span.Y));
        var rect = GetComponent<UiRect>()!;
        var size = rect.Size;
        var inner = size - new Vector2(8f, 8f);
        PlayerPoint = new Vector2((uv.X - x0) / span.X, (uv.Y - y0) / span.Y);
        var heading = player is null ? 0f : MathUtil.YawOf(player.Forward);
        _arrow!.Texture = _arrows[HudArt.ArrowIndex(heading)];
        Place(_arrowRect!, PlayerPoint, inner, 26f);

        var shown = 0;
        if (Markers is not null)
        {
            foreach (var m in Markers.Markers)
            {
                if (!m.IsActiveAndEnabled)
                {
                    continue;
                }
                var muv = ToUv(m.WorldPoint);
                var local = new Vector2((muv.X - x0) / span.X, (muv.Y - y0) / span.Y);
                var off = local - new Vector2(0.5f, 0.5f);
                var reach = MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y));
                if (reach > 0.46f)
                {
                    local = new Vector2(0.5f, 0.5f) + off * (0.46f / reach);
                }
                while (_dots.Count <= shown)
                {
                    var o = new SceneObject("Marker Dot", Transform);
                    var r = o.AddComponent<UiRect>();
                    var img = o.AddComponent<Image>();
                    img.CornerRadius = 7f;
                    img.OutlineWidth = 2f;
                    img.OutlineColor = Color.Black;
                    img.RaycastTarget = false;
                    _dots.Add((img, r));
                }
                var (dot, dotRect) = _dots[shown++];
                dot.SceneObject.SetActive(true);
                dot.Color = m.Color;
                Place(dotRect, local, inner, 14f);
            }
        }
        for (var i = shown; i < _dots.Count; i++)
        {
            _dots[i].Dot.SceneObject.SetActive(false);
        }
    }

    private Vector2 ToUv(Vector3 world) =>
        new((world.X - WorldMin.X) / WorldSize.X, 1f - (world.Z - WorldMin.Y) / WorldSize.Y);

    private static void Place(UiRect rect, Vector2 local, Vector2 inner, float size)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        var c = new Vector2(4f, 4f) + new Vector2(local.X * inner.X, local.Y * inner.Y);
        rect.OffsetMin = c - new Vector2(size / 2f);
        rect.OffsetMax = c + new Vector2(size / 2f);
    }
}
