/*
 * Ties a name, a tag, a layer, an activity state and components to a Transform, and updates the
 * runtime's records of the object as these change. The constructor registers the object with its
 * scene and the name index; renaming, reparenting and destruction go on to update those records. A
 * change of activity runs down the tree through PropagateActive, which tells the runtime of each
 * component affected. Destroy only schedules, while DestroyNow switches the tree off, tears it
 * down from the leaves up and then unhooks its top.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// An object in a scene: a name, a tag, an active flag, a transform and a list of components.
/// Created into the active scene (or the scene being built) of the current runtime.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached, so that reading the activity needs no walk up the parents. PropagateActive has to
    /// run whenever this object's own flag or a parent's state changes the outcome.
    /// </summary>
    private bool _activeInHierarchy = true;
    private string _name;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        Runtime = EngineRuntime.Require();
        _name = name;
        Transform = new Transform(this);
        Id = Runtime.NextObjectId();
        Scene = Runtime.Scenes.SceneForNewObjects;
        // Every object starts as a root. The parent comes last because OnParentChanged works on an
        // object that already has a scene to leave.
        Scene.AddRoot(this);
        Runtime.Scenes.Names.Add(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorldPose: false);
        }
    }

    internal EngineRuntime Runtime { get; }

    public int Id { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value)
            {
                return;
            }
            // The index files an object under its current name, so it is taken out before the name
            // changes; afterwards Remove would look under the new name and leave the old entry
            // behind. A destroyed object has left the index already and must not be put back by a
            // rename.
            var index = IsDestroyed ? null : Runtime.Scenes.Names;
            index?.Remove(this);
            _name = value;
            index?.Add(this);
        }
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31; pairs of layers can be told not to meet (<see cref="Physics.IgnoreLayerCollision"/>).</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
    }

    private int _layer;

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>True once the object has been destroyed; such an object must not be used.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Destroy has been asked for and will happen at the end of the frame or after its delay.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>
    /// Turns false as soon as destruction is pending, whereas ActiveInHierarchy ignores the pending
    /// state. The scene walks skip an object that is not alive, together with everything below it.
    /// </summary>
    public bool Alive => !IsDestroyed && !IsDestroyPending;

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    internal int RootIndex => Transform.Parent is null ? Scene.IndexOfRoot(this) : -1;

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- components ------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }
        if (component.SceneObjectOrNull is not null)
        {
            throw new InvalidOperationException("A component belongs to one scene object only.");
        }
        // The component gets its object and its place in the list before the runtime hears of it,
        // so code run from OnComponentAdded can already find it through GetComponent.
        component.Attach(this);
        _components.Add(component);
        InvalidateUi(UiDirty.Parts | UiDirty.List);
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>Add and configure in one step; the setup runs before the component wakes.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        using (Runtime.BatchActivation())
        {
            AddComponent(c);
            setup(c);
        }
        return c;
    }

    /// <summary>
    /// Takes the first match in order of adding. T may be a base class or an interface, and
    /// destroyed components still in the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null, although its type does not say so; test the result
        // before using it.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>This object's component of that type or the first one found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (var child in Transform.Children)
        {
            var hit = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts with this object itself, then climbs to the root. Activity is not looked at.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Cuts off the whole branch: nothing below an inactive object is active in the hierarchy,
        // so no match is lost.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    // ---- activation ------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        var was = ActiveInHierarchy;
        _activeSelf = value;
        // A root has no parent to hold it back and counts as having an active one. Under an
        // inactive parent SetActive(true) changes only the object's own flag, since was and now
        // are both false; the flag takes effect when the parent is switched on.
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = value && parentActive;
        if (was != now)
        {
            PropagateActive(now);
        }
    }

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        // Must come before the scene is changed below, because the object is listed as a root in
        // the scene it is leaving. An object that loses its parent stays in its current scene and
        // joins the roots there.
        Scene.RemoveRoot(this);
        if (Transform.Parent is null)
        {
            Scene.AddRoot(this);
        }
        else if (Transform.Parent.SceneObject.Scene != Scene)
        {
            SetSceneRecursive(Transform.Parent.SceneObject.Scene);
        }
        // An active object moved below an inactive parent gives false here against true before, so
        // its whole tree is switched off.
        var now = _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now != wasActiveInHierarchy)
        {
            PropagateActive(now);
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children)
        {
            c.SceneObject.SetSceneRecursive(scene);
        }
    }

    internal void MoveRootToEnd() => Scene.MoveRootToEnd(this);

    private void PropagateActive(bool active)
    {
        // Set before the components are told, so their callbacks already read the new state.
        // Components of this object go before those of its children, both when switching on and
        // when switching off.
        _activeInHierarchy = active;
        InvalidateUi(UiDirty.List);
        // Snapshot: an OnEnable may add components or children.
        using var components = new Snapshot<Component>(_components);
        foreach (var c in components.Items)
        {
            if (active)
            {
                Runtime.ActivateComponent(c);
            }
            else
            {
                Runtime.DeactivateComponent(c);
            }
        }
        // Taken only after the components have run, so it includes children they have just added.
        using var children = new Snapshot<Transform>(Transform.ChildList);
        foreach (var child in children.Items)
        {
            if (child.SceneObject._activeSelf)
            {
                child.SceneObject.PropagateActive(active);
            }
            else
            {
                // A child switched off by its own flag stays inactive whatever the parent does.
                // What lies below it is inactive already, so there is no need to go deeper.
                child.SceneObject._activeInHierarchy = false;
            }
        }
    }

    // ---- destruction -----------------------------------------------------------------

    /// <summary>Destroy at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.Runtime.ScheduleDestroy(obj, delay);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        // A component without an object is ignored, as the runtime that schedules the work is
        // reached through that object.
        if (component is null || component.IsDestroyed || component.SceneObjectOrNull is null)
        {
            return;
        }
        component.SceneObject.Runtime.ScheduleDestroy(component, delay);
    }

    /// <summary>Destroy now: the object's OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        // The whole tree is switched off before any part of it is destroyed, so a component being
        // deactivated still finds the other objects of the tree in place.
        if (ActiveInHierarchy)
        {
            PropagateActive(false);
        }
        DestroyTree();
        // Only the top of the tree is unhooked from its parent and scene; the links inside the
        // branch are left as they are.
        Transform.Parent?.DetachChildForDestroy(Transform);
        Scene.RemoveRoot(this);
    }

    /// <summary>
    /// Children go first, so a component is destroyed after everything below its object. The object
    /// counts as destroyed only once its own components have been dealt with.
    /// </summary>
    private void DestroyTree()
    {
        using (var children = new Snapshot<Transform>(Transform.ChildList))
        {
            foreach (var child in children.Items)
            {
                child.SceneObject.DestroyTree();
            }
        }
        // Walks a snapshot because RemoveComponent edits the same list.
        using (var components = new Snapshot<Component>(_components))
        {
            foreach (var c in components.Items)
            {
                Runtime.DestroyComponent(c);
            }
        }
        _components.Clear();
        InvalidateUi(UiDirty.Parts);
        IsDestroyed = true;
        IsDestroyPending = false;
        Runtime.Scenes.Names.Remove(this);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        InvalidateUi(UiDirty.Parts | UiDirty.List);
    }

    /// <summary>What the user interface keeps about this object; null until it first reads it.</summary>
    internal UiNode? UiNode;

    /// <summary>
    /// Tell the user interface that something it reads on this object changed: its activity, its
    /// components, its parent or children, a UI component's input.
    /// </summary>
    internal void InvalidateUi(UiDirty dirty)
    {
        // Only an object the interface has read, or a control's state, can change what it kept:
        // the rest of the world costs one test.
        if (UiNode is not null || (dirty & UiDirty.States) != 0)
        {
            Runtime.Ui.Invalidate(this, dirty);
        }
    }

    /// <summary>Keep this object (a root) when the scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // Scenes list only roots, so passing a child keeps the entire tree it belongs to.
        var root = obj.Transform.Root.SceneObject;
        root.Runtime.Scenes.MoveToSurvivors(root);
    }

    // ---- creation and search ---------------------------------------------------------

    public static SceneObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) =>
        EngineRuntime.Require().Scenes.FindByName(name);

    /// <summary>
    /// Walks the loaded scenes on each call, as tags have no index like the one Find uses for
    /// names.
    /// </summary>
    public static SceneObject? FindWithTag(string tag) =>
        EngineRuntime.Require().Scenes.FindObject(o => o.Tag == tag, includeInactive: false);

    public static List<SceneObject> FindAllWithTag(string tag) =>
        EngineRuntime.Require().Scenes.FindObjects(o => o.Tag == tag, includeInactive: false);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        EngineRuntime.Require().Scenes.FindObject(o =>
        {
            // Each object visited overwrites the last result, and the walk ends at the first that
            // is not null. If nothing matches, the last value written is null too.
            found = o.GetComponent<T>();
            return found is not null;
        }, includeInactive);
        return found;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineRuntime.Require().Scenes.FindObjects(o =>
        {
            foreach (var c in o._components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    list.Add(t);
                }
            }
            // Never reports a match, so the list of objects that FindObjects builds stays empty.
            // The components are gathered on the side, which also catches several on one object.
            return false;
        }, includeInactive);
        return list;
    }
}
