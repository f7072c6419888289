namespace Engine;

/// <summary>What the renderer draws: the enabled cameras, lights and shapes of the run.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> LightList = new();
    // The enabled shapes in the order they were enabled. A shape that goes leaves a hole, closed
    // up (order kept) the next time the list is read: taking a street's traffic away takes
    // thousands of shapes out of a list of thousands, one search each would be millions of steps.
    private readonly List<ShapeRenderer?> _shapes = new();
    private int _holes;

    public IReadOnlyList<Light> Lights => LightList;

    public IReadOnlyList<ShapeRenderer> Shapes
    {
        get
        {
            if (_holes > 0)
            {
                CloseHoles();
            }
            return _shapes!;
        }
    }

    internal void AddShape(ShapeRenderer shape)
    {
        if (shape.RegistrySlot >= 0)
        {
            return;
        }
        shape.RegistrySlot = _shapes.Count;
        _shapes.Add(shape);
    }

    internal void RemoveShape(ShapeRenderer shape)
    {
        var slot = shape.RegistrySlot;
        if (slot < 0)
        {
            return;
        }
        _shapes[slot] = null;
        shape.RegistrySlot = -1;
        _holes++;
    }

    private void CloseHoles()
    {
        var kept = 0;
        for (var i = 0; i < _shapes.Count; i++)
        {
            if (_shapes[i] is { } shape)
            {
                shape.RegistrySlot = kept;
                _shapes[kept++] = shape;
            }
        }
        _shapes.RemoveRange(kept, _shapes.Count - kept);
        _holes = 0;
    }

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
