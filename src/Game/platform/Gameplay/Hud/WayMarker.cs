using System.Numerics;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// A HUD way-marker: while its object is active the HUD shows an arrow and the distance to it,
/// over the target when it is in view and at the edge of the screen, pointing the way, when it is
/// not. The minimap shows it as a dot.
/// </summary>
public sealed class WayMarker : Component
{
    /// <summary>What the marker points at; its own object when unset.</summary>
    public Transform? Target;

    /// <summary>Shown under the distance (e.g. "Duty post"); may be empty.</summary>
    public string Label = "";

    public Color Color = Color.FromHex("#FFC53D");

    /// <summary>The marked point above the target, in metres.</summary>
    public Vector3 Offset = new(0f, 2.5f, 0f);

    /// <summary>
    /// Of several markers shown at once, the route leads to the one of the highest priority (a
    /// place to ride to before the car to deal with there); of equals, to the one shown last.
    /// </summary>
    public int Priority;

    private WayMarkerHud? _hud;

    public Vector3 WorldPoint => (Target ?? Transform).Position + Offset;

    // ---- where the HUD put it this frame ---------------------------------------------------

    /// <summary>The target is in front of the camera and inside the screen.</summary>
    public bool OnScreen { get; internal set; }

    /// <summary>Where the arrow stands, in canvas units from the top left.</summary>
    public Vector2 ScreenPoint { get; internal set; }

    /// <summary>Where the arrow points, degrees clockwise from straight up (180 = down onto the target).</summary>
    public float ArrowAngle { get; internal set; }

    /// <summary>Metres from the HUD's reference transform to the target.</summary>
    public float Distance { get; internal set; }

    protected override void OnEnable()
    {
        _hud = SceneObject.FindObjectOfType<WayMarkerHud>();
        _hud?.Add(this);
    }

    protected override void OnDisable()
    {
        _hud?.Remove(this);
        _hud = null;
    }
}
