namespace Engine;

/// <summary>What the renderer draws: the enabled cameras, lights and shapes of the run.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> LightList = new();
    internal readonly List<ShapeRenderer> ShapeList = new();

    public IReadOnlyList<Light> Lights => LightList;

    public IReadOnlyList<ShapeRenderer> Shapes => ShapeList;

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (c.EnableCalled && (best is null || c.Depth >= best.Depth))
                {
                    best = c;
                }
            }
            return best;
        }
    }
}
