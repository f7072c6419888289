/*
 * Maps a number between two bounds to a position from 0 to 1 and back. Pointer input, and the
 * arrow keys through UiSystem, write NormalizedValue, which becomes a Value and passes through
 * Set. Set limits and rounds it, calls Refresh to move the fill and handle, and only then tells
 * listeners.
 */
using System.Numerics;

namespace Engine;

/// <summary>A horizontal slider. Dragging or clicking on it sets the value; it shows the value on a fill image and a handle.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;

    /// <summary>Filled horizontally to the normalised value.</summary>
    public Image? FillImage;

    /// <summary>Moved along the slider to the normalised value.</summary>
    public UiRect? Handle;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero. With bounds 10 and 20, a value of 15 gives 0.5.
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void Start() => Refresh();

    private void Set(float value, bool notify)
    {
        // NaN would pass through the clamp and reach the layout, so the old value is kept.
        if (!float.IsFinite(value))
        {
            return;
        }
        // The bounds may be given in reverse, and Math.Clamp throws when min exceeds max.
        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        var v = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }
        var changed = v != _value;
        _value = v;
        Refresh();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void Refresh()
    {
        // The bounds are plain fields, so the stored value can lie outside them: 0 with bounds 5
        // and 10 gives -1, shown as 0.
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (FillImage is not null)
        {
            FillImage.FillMethod = FillMethod.Horizontal;
            FillImage.FillAmount = n;
        }
        if (Handle is not null)
        {
            // Read before the offsets it is computed from are overwritten.
            var size = Handle.Size;
            Handle.AnchorMin = new Vector2(n, 0.5f);
            Handle.AnchorMax = new Vector2(n, 0.5f);
            Handle.Pivot = new Vector2(0.5f, 0.5f);
            Handle.OffsetMin = -size / 2f;
            Handle.OffsetMax = size / 2f;
        }
    }

    internal override void OnPointerDown(Vector2 canvasPoint) => OnPointerDrag(canvasPoint);

    internal override void OnPointerDrag(Vector2 canvasPoint)
    {
        var rect = Ui.LayoutOf(SceneObject).Rect;
        if (rect.Width <= 0)
        {
            return;
        }
        // With the left edge at 100 and a width of 200, a pointer at 150 gives 0.25; the setter
        // clamps drags past either end.
        NormalizedValue = (canvasPoint.X - rect.X) / rect.Width;
    }
}
