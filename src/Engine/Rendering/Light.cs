using System.Numerics;

namespace Engine;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>
/// A light. The directional light (the sun) shines along its object's forward axis; point lights
/// (street lamps, police flashers) light what is within <see cref="Range"/>.
/// </summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;

    public Color Color = Color.White;

    public float Intensity = 1f;

    public float Range = 10f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => SceneObject.Runtime.Render.LightList.Add(this);

    protected internal override void OnDisable() => SceneObject.Runtime.Render.LightList.Remove(this);
}

/// <summary>Scene-wide look: ambient light and distance fog.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    public static Color FogColor { get; set; } = new(0.7f, 0.78f, 0.88f);

    /// <summary>Distance where fog starts and where it fully hides the world; 0 end = no fog.</summary>
    public static float FogStart { get; set; } = 120f;

    public static float FogEnd { get; set; } = 300f;

    internal static void Reset()
    {
        AmbientColor = new(0.45f, 0.47f, 0.52f);
        FogColor = new(0.7f, 0.78f, 0.88f);
        FogStart = 120f;
        FogEnd = 300f;
    }
}
