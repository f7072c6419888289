namespace Engine;

public enum Shape
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
}

/// <summary>
/// Draws a unit shape scaled by its object's transform: a cube of side 1, a sphere and cylinder
/// of diameter 1 and height 1, a plane of 1×1 facing up.
/// </summary>
public sealed class ShapeRenderer : Component
{
    public Shape Shape = Shape.Cube;

    public Color Color = Color.White;

    /// <summary>
    /// A picture drawn on the shape, tinted by <see cref="Color"/>; null draws the plain colour.
    /// A cube shows the whole picture upright on each side face (read from outside) and on the
    /// top with its upper edge toward the shape's forward; round shapes wrap it around.
    /// </summary>
    public Texture2D? MainTexture;

    /// <summary>Lit by nothing: drawn at full colour (lamps, flashers, markers).</summary>
    public bool Unlit;

    public bool CastShadow = true;

    /// <summary>Place in the run's list of shapes to draw while enabled, or -1.</summary>
    internal int RegistrySlot = -1;

    protected internal override void OnEnable() => SceneObject.Runtime.Render.AddShape(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Render.RemoveShape(this);
}
