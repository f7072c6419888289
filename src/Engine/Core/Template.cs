using System.Numerics;

namespace Engine;

/// <summary>
/// A named builder of a scene-object tree (what an editor calls a prefab). Every instantiation
/// runs the builder afresh; the tree's components wake only once the whole tree is built.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var runtime = EngineRuntime.Require();
        using (runtime.BatchActivation())
        {
            var root = new SceneObject(Name);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPose: false);
            }
            _build(root);
            if (position is { } p)
            {
                root.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
            return root;
        }
    }
}
