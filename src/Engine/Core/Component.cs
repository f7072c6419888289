using System.Collections;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the lifecycle methods: Awake when the
/// object is first active, OnEnable/OnDisable as it turns on and off, Start before the first
/// update, then Update, FixedUpdate and LateUpdate every frame, and OnDestroy at the end.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    /// <summary>What the user interface looks for on an object, told apart without a type test.</summary>
    internal UiPart UiPart;

    // The interface keeps its drawing list and its controls' states between frames, so the UI
    // components' inputs are properties that tell it of a change. The same bits again change
    // nothing (a -0 over a 0 does), so a value written every frame costs nothing.

    /// <summary>Store an input of the user interface; on a change, tell it what to work out again.</summary>
    private protected void SetUiInput<T>(ref T field, T value, UiDirty dirty) where T : unmanaged
    {
        if (StoreUiInput(ref field, value))
        {
            _sceneObject?.InvalidateUi(dirty);
        }
    }

    private static bool StoreUiInput<T>(ref T field, T value) where T : unmanaged
    {
        var same = MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in field)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));
        field = value;
        return !same;
    }

    /// <summary>Which contact calls this component's type answers; worked out on first contact.</summary>
    internal ContactCalls? ContactHandlers;

    private bool _enableCalled;
    private bool _isDestroyed;

    internal bool Awoken;

    /// <summary>OnEnable has run and OnDisable has not since: the component is live.</summary>
    internal bool EnableCalled
    {
        get => _enableCalled;
        set
        {
            _enableCalled = value;
            _sceneObject?.InvalidateUi(UiDirty.List);
        }
    }

    internal bool Started;
    internal bool PendingActivation;
    internal bool QueuedForStart;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            _sceneObject?.InvalidateUi(UiDirty.List);
        }
    }

    public bool Alive => !IsDestroyed && _sceneObject is { Alive: true };

    /// <summary>Whether the runtime updates this component. Turning it off calls OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_sceneObject is null || IsDestroyed)
            {
                return;
            }
            if (value)
            {
                _sceneObject.Runtime.ActivateComponent(this);
            }
            else
            {
                _sceneObject.Runtime.DeactivateComponent(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnableCalled;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "(detached)"}";

    // ---- lifecycle -------------------------------------------------------------------

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collider other)
    {
    }

    protected internal virtual void OnCollisionExit(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    // ---- timed routines --------------------------------------------------------------

    /// <summary>
    /// Start a timed routine owned by this component. It runs at once up to its first yield, then
    /// resumes as its waits allow. It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            RoutineScheduler.Stop(routine);
        }
    }

    public void StopAllRoutines() => _sceneObject?.Runtime.Routines.StopAll(this);

    // ---- calls by name ---------------------------------------------------------------

    /// <summary>Call the parameterless method <paramref name="methodName"/> once after a game-time delay.</summary>
    public void Invoke(string methodName, float delay) => SceneObject.Runtime.Invokes.Add(this, methodName, delay, 0f);

    /// <summary>Call <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f)
        {
            Log.Error($"InvokeRepeating of '{methodName}' needs a positive rate, got {rate}.");
            return;
        }
        SceneObject.Runtime.Invokes.Add(this, methodName, delay, rate);
    }

    public void CancelInvoke() => _sceneObject?.Runtime.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => _sceneObject?.Runtime.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => _sceneObject?.Runtime.Invokes.IsInvoking(this, methodName) ?? false;

    public bool IsInvoking() => _sceneObject?.Runtime.Invokes.IsInvoking(this, null) ?? false;
}
