namespace Engine;

/// <summary>A loaded scene: a name and its root objects, in creation order.</summary>
public sealed class Scene
{
    // A set, not a list: a city adds and destroys thousands of roots, and a walk of the list for
    // each one made that quadratic. The order of adding is kept: walks of the scene (finds, the
    // destruction at a scene change) and sibling indices go by it.
    private readonly InsertionOrderSet<SceneObject> _roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots.Items;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRootToEnd(SceneObject obj) => _roots.MoveToEnd(obj);

    public override string ToString() => Name;
}
