using System.Numerics;

namespace Engine;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: anchors as fractions of the parent
/// (0,0 top left to 1,1 bottom right), offsets of the element's corners from the anchors in
/// canvas units, and a pivot for placement and scaling.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _offsetMin = new(-50f, -50f);
    private Vector2 _offsetMax = new(50f, 50f);
    private Vector2 _pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetUiInput(ref _anchorMin, value, UiDirty.Placement);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetUiInput(ref _anchorMax, value, UiDirty.Placement);
    }

    public Vector2 OffsetMin
    {
        get => _offsetMin;
        set => SetUiInput(ref _offsetMin, value, UiDirty.Placement);
    }

    public Vector2 OffsetMax
    {
        get => _offsetMax;
        set => SetUiInput(ref _offsetMax, value, UiDirty.Placement);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetUiInput(ref _pivot, value, UiDirty.Placement);
    }

    public UiRect()
    {
        UiPart = UiPart.Rect;
    }

    /// <summary>Fill the parent, inset by the given margins.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>
    /// Anchor to one point of the parent and place the element's pivot at <paramref name="position"/>
    /// from it, with a fixed size.
    /// </summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        OffsetMin = position - size * Pivot;
        OffsetMax = OffsetMin + size;
        return this;
    }

    /// <summary>Size when both anchors are one point; setting keeps the pivot where it is.</summary>
    public Vector2 Size
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var pivotPos = AnchoredPosition;
            OffsetMin = pivotPos - value * Pivot;
            OffsetMax = OffsetMin + value;
        }
    }

    /// <summary>Position of the pivot relative to the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (OffsetMax - OffsetMin) * Pivot;
        set
        {
            var size = OffsetMax - OffsetMin;
            OffsetMin = value - size * Pivot;
            OffsetMax = OffsetMin + size;
        }
    }

    /// <summary>The element's rectangle in canvas units, after its own and its parents' scale.</summary>
    public Rect CanvasRect => Ui.LayoutOf(SceneObject).Rect;

    private static UiSystem Ui => EngineRuntime.Require().Ui;
}
