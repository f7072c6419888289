namespace Engine;

/// <summary>A visible UI element. Drawn by the host in hierarchy order inside its canvas.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    private bool _raycastTarget = true;

    /// <summary>Whether the element catches the pointer (and so blocks what lies beneath it).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => SetUiInput(ref _raycastTarget, value, UiDirty.List);
    }

    /// <summary>Multiplier set by the selectable that uses this graphic (hover, press, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;

    public UiRect? Rect => GetComponent<UiRect>();

    protected Graphic()
    {
        UiPart = UiPart.Graphic;
    }
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A coloured or textured rectangle, optionally rounded, outlined or partly filled.</summary>
public sealed class Image : Graphic
{
    public Texture2D? Texture;

    public FillMethod FillMethod;

    /// <summary>0 to 1; how much of the image is drawn when a fill method is set.</summary>
    public float FillAmount = 1f;

    /// <summary>For horizontal and vertical fills, start from the right or bottom instead.</summary>
    public bool FillFromEnd;

    /// <summary>Corner radius in canvas units; half the height makes a pill, with equal sides a circle.</summary>
    public float CornerRadius;

    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    /// <summary>Keep the texture's aspect inside the rectangle.</summary>
    public bool PreserveAspect;
}

/// <summary>A texture drawn as it is, with an optional part of it (UV rectangle, 0..1).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture;

    public Rect UvRect = new(0, 0, 1, 1);
}

public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    public string Content = string.Empty;

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize = 24f;

    public TextAlign Alignment = TextAlign.MiddleCenter;

    public bool Wrap = true;

    public bool Bold;

    /// <summary>A soft shadow behind the glyphs for legibility over busy backgrounds.</summary>
    public bool Shadow;

    public Text()
    {
        // Labels rarely should swallow clicks meant for the button they sit on.
        RaycastTarget = false;
    }
}
