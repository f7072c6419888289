namespace Engine.Raylib;

/// <summary>
/// What each graphics quality level changes in the scene renderer. Low: no point lights, a short
/// draw distance and coarse round shapes; medium: four point lights; high: all eight, the
/// camera's full far distance and the finest round shapes up close. Multisampling is a host
/// option chosen when the window opens (<see cref="HostOptions.Msaa"/>), the same at every level.
/// </summary>
internal readonly record struct RenderQuality(int MaxPointLights, float DrawDistanceFactor, int MaxDetail, float DetailScale)
{
    public static RenderQuality For(int level) => level switch
    {
        <= 0 => new RenderQuality(MaxPointLights: 0, DrawDistanceFactor: 0.45f, MaxDetail: 1, DetailScale: 0.5f),
        1 => new RenderQuality(MaxPointLights: 4, DrawDistanceFactor: 0.7f, MaxDetail: 2, DetailScale: 0.75f),
        _ => new RenderQuality(MaxPointLights: Shaders.MaxPointLights, DrawDistanceFactor: 1f, MaxDetail: 2, DetailScale: 1f),
    };

    /// <summary>
    /// Mesh detail for a shape of this apparent radius in pixels: round shapes far away need
    /// few triangles, and a software renderer pays for every one.
    /// </summary>
    public int DetailFor(float radiusPixels)
    {
        var px = radiusPixels * DetailScale;
        var detail = px >= 40f ? 2 : px >= 10f ? 1 : 0;
        return Math.Min(detail, MaxDetail);
    }
}
