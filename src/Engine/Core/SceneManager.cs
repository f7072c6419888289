namespace Engine;

/// <summary>Scenes by name: registration, loading, background loading and the change notification.</summary>
public static class SceneManager
{
    private static SceneRegistry R => EngineRuntime.Require().Scenes;

    /// <summary>Raised after a scene became the active one: (previous, new).</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged
    {
        add => R.ActiveSceneChanged += value;
        remove => R.ActiveSceneChanged -= value;
    }

    /// <summary>Register a scene builder under a name. Builders live for the process.</summary>
    public static void Register(string name, Action<Scene> build) => SceneRegistry.Register(name, build);

    public static bool Exists(string name) => SceneRegistry.Exists(name);

    public static Scene GetActiveScene() => R.Active;

    /// <summary>
    /// Replace every loaded scene by <paramref name="name"/> at the start of the next frame. Objects
    /// marked to survive scene changes stay.
    /// </summary>
    public static void LoadScene(string name) => R.RequestLoad(name);

    /// <summary>Load in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => R.RequestLoadAsync(name);

    /// <summary>Seconds a background load takes to reach 0.9, so progress displays have something to show.</summary>
    public static float BackgroundLoadSeconds
    {
        get => R.BackgroundLoadSeconds;
        set => R.BackgroundLoadSeconds = Math.Max(0f, value);
    }
}

internal sealed class SceneRegistry
{
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    private readonly EngineRuntime _runtime;
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private string? _pendingLoad;
    private int _nextHandle = 1;

    public SceneRegistry(EngineRuntime runtime)
    {
        _runtime = runtime;
        Survivors = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Untitled", _nextHandle++);
        SceneForNewObjects = Active;
    }

    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>How many handlers listen for scene changes (a soak checks it stays flat).</summary>
    public int SceneChangeListeners => ActiveSceneChanged?.GetInvocationList().Length ?? 0;

    /// <summary>Every live object by name.</summary>
    public NameIndex Names { get; } = new();

    public Scene Active { get; private set; }

    public Scene Survivors { get; }

    /// <summary>The scene new objects join: the active one, or the one being built.</summary>
    public Scene SceneForNewObjects { get; private set; }

    public float BackgroundLoadSeconds { get; set; } = 0.5f;

    public bool HasPendingWork => _pendingLoad is not null || _asyncLoads.Count > 0;

    public static void Register(string name, Action<Scene> build)
    {
        lock (s_lock)
        {
            s_builders[name] = build;
        }
    }

    public static bool Exists(string name)
    {
        lock (s_lock)
        {
            return s_builders.ContainsKey(name);
        }
    }

    public void RequestLoad(string name)
    {
        if (!Exists(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        _pendingLoad = name;
    }

    public SceneLoadOperation RequestLoadAsync(string name)
    {
        var op = new SceneLoadOperation(name, _runtime.Clock.RealTime);
        if (!Exists(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            op.Progress = 0f;
            return op;
        }
        _asyncLoads.Add(op);
        return op;
    }

    /// <summary>Called at the start of each frame: finish due loads.</summary>
    public void ProcessLoads()
    {
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            LoadNow(name);
        }
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            var elapsed = _runtime.Clock.RealTime - op.StartedAt;
            op.Progress = BackgroundLoadSeconds <= 0f ? 0.9f : (float)Math.Min(0.9, 0.9 * elapsed / BackgroundLoadSeconds);
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _asyncLoads.RemoveAt(i);
                LoadNow(op.SceneName);
                op.Progress = 1f;
                op.IsDone = true;
                break; // one activation per frame; the rest belong to the new scene's frame
            }
        }
    }

    public void LoadNow(string name)
    {
        Action<Scene> build;
        lock (s_lock)
        {
            build = s_builders[name];
        }
        var previous = Active;
        foreach (var root in previous.Roots.ToArray())
        {
            root.DestroyNow();
        }
        previous.IsLoaded = false;
        var scene = new Scene(name, _nextHandle++);
        Active = scene;
        using (_runtime.BatchActivation())
        {
            SceneForNewObjects = scene;
            try
            {
                build(scene);
            }
            catch (Exception ex)
            {
                Log.Error($"Scene '{name}' failed to build: {ex}");
            }
            finally
            {
                SceneForNewObjects = scene;
            }
        }
        ActiveSceneChanged?.Invoke(previous, scene);
    }

    public void MoveToSurvivors(SceneObject root)
    {
        if (root.Scene == Survivors)
        {
            return;
        }
        root.Scene.RemoveRoot(root);
        SetScene(root, Survivors);
        Survivors.AddRoot(root);
    }

    private static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.Children)
        {
            SetScene(c.SceneObject, scene);
        }
    }

    /// <summary>Every loaded scene: the active one, then the survivors.</summary>
    public IEnumerable<Scene> Loaded
    {
        get
        {
            yield return Active;
            yield return Survivors;
        }
    }

    public SceneObject? FindObject(Func<SceneObject, bool> match, bool includeInactive)
    {
        foreach (var scene in Loaded)
        {
            foreach (var root in scene.Roots)
            {
                var hit = FindIn(root, match, includeInactive);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }
        return null;
    }

    /// <summary>The first active object of that name, in the order a walk of the loaded scenes meets them.</summary>
    public SceneObject? FindByName(string name)
    {
        var one = Names.Single(name, Findable, out var ambiguous);
        return ambiguous ? FindObject(o => o.Name == name, includeInactive: false) : one;
    }

    /// <summary>What a walk of the loaded scenes would reach and accept as active.</summary>
    private bool Findable(SceneObject o)
    {
        if (!o.ActiveInHierarchy || (o.Scene != Active && o.Scene != Survivors))
        {
            return false;
        }
        // The walk does not go below an object that is about to be destroyed.
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.Alive)
            {
                return false;
            }
        }
        return true;
    }

    public List<SceneObject> FindObjects(Func<SceneObject, bool> match, bool includeInactive)
    {
        var list = new List<SceneObject>();
        foreach (var scene in Loaded)
        {
            foreach (var root in scene.Roots)
            {
                Collect(root, match, includeInactive, list);
            }
        }
        return list;
    }

    /// <summary>Destroy every object of every scene (end of a run).</summary>
    public void DestroyAll()
    {
        foreach (var scene in Loaded.ToArray())
        {
            foreach (var root in scene.Roots.ToArray())
            {
                root.DestroyNow();
            }
        }
        _asyncLoads.Clear();
        _pendingLoad = null;
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match, bool includeInactive)
    {
        if (!o.Alive || (!includeInactive && !o.ActiveInHierarchy))
        {
            return null;
        }
        if (match(o))
        {
            return o;
        }
        foreach (var c in o.Transform.Children)
        {
            var hit = FindIn(c.SceneObject, match, includeInactive);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private static void Collect(SceneObject o, Func<SceneObject, bool> match, bool includeInactive, List<SceneObject> list)
    {
        if (!o.Alive || (!includeInactive && !o.ActiveInHierarchy))
        {
            return;
        }
        if (match(o))
        {
            list.Add(o);
        }
        foreach (var c in o.Transform.Children)
        {
            Collect(c.SceneObject, match, includeInactive, list);
        }
    }
}
