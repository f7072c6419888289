/*
 * Drives a game run frame by frame and carries components through waking, enabling, starting,
 * disabling and destruction. Tick is the heart: it advances the clock, then runs pending Starts,
 * fixed steps, Update, routines, timed calls, animators, audio and LateUpdate in a fixed order,
 * and destroys queued objects near the end. Activation registers a component in the phase lists
 * its type overrides and queues its Start; deactivation takes it out again. Game code called from
 * here may add, disable or destroy components, so loops walk copies or re-check state, and flags
 * are set before the call they guard.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// One run of the engine: the scenes and their objects, the clock, physics, input, user
/// interface, audio, routines and repeating calls. A host creates it, feeds it input and real
/// time through <see cref="Tick"/>, and draws what it holds. There is one current runtime.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    /// <summary>
    /// Whether a type overrides a phase method cannot change while the process runs, so the answers
    /// are kept across runtimes.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), bool> s_overrides = new();

    private readonly PhaseList _updaters = new();
    private readonly PhaseList _lateUpdaters = new();
    private readonly PhaseList _fixedUpdaters = new();
    /// <summary>
    /// These two lists trade places in RunPendingStarts, so Starts queued during a batch never
    /// alter the list being walked.
    /// </summary>
    private List<Component> _pendingStart = new();
    private List<Component> _startBatch = new();
    private readonly List<Component> _pendingActivation = new();
    /// <summary>
    /// At is a GameTime value, so the time scale stretches the delay and a scale of 0 holds it.
    /// </summary>
    private readonly List<(object Target, double At)> _delayedDestroys = new();
    private readonly InsertionOrderSet<object> _destroyQueue = new();
    private int _batchDepth;
    private int _nextObjectId;
    private bool _disposed;

    public EngineRuntime(IHostPlatform host, string? persistentDataPath = null)
    {
        // The earlier run must end before Current and Application.Host are set: its Dispose clears
        // both, and its OnDestroy calls still find it as the current runtime.
        if (Current is { _disposed: false })
        {
            Current.Dispose();
        }
        Current = this;
        Host = host;
        Application.Host = host;
        Application.ResetForRun(persistentDataPath);
        Clock = new TimeState();
        Replies = new ReplySchedule(Clock);
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
        Animators = new List<Animator>();
        Render = new RenderRegistry();
        QualitySettings.Reset();
        RenderSettings.Reset();
        Prefs.Reset();
    }

    /// <summary>The runtime of this process, if one is running.</summary>
    public static EngineRuntime? Current { get; private set; }

    public IHostPlatform Host { get; }

    /// <summary>Whether the host draws frames (see <see cref="IHostPlatform.RendersFrames"/>).</summary>
    public bool RendersFrames => Host.RendersFrames;

    internal TimeState Clock { get; }

    /// <summary>When web replies are seen: as they come, or at fixed points of the host's clock.</summary>
    public ReplySchedule Replies { get; }

    /// <summary>The reply schedule of the running runtime, if one is running.</summary>
    internal static ReplySchedule? CurrentReplies => Current is { _disposed: false } rt ? rt.Replies : null;

    internal SceneRegistry Scenes { get; }

    internal RoutineScheduler Routines { get; }

    internal InvokeScheduler Invokes { get; }

    internal PhysicsWorld Physics { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    internal List<Animator> Animators { get; }

    public RenderRegistry Render { get; }

    /// <summary>Screen size in pixels, set by the host.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool ApplicationPaused { get; private set; }

    internal static EngineRuntime Require() =>
        Current is { _disposed: false } rt ? rt : throw new InvalidOperationException("No engine runtime is running; create a host first.");

    /// <summary>
    /// Ids start at 1 and rise by one within a run; a new runtime starts over.
    /// </summary>
    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>Every live scene object of the run, survivors of scene changes included.</summary>
    public int SceneObjectCount => Scenes.Names.Count;

    /// <summary>Count what the run holds now.</summary>
    public RuntimeCensus TakeCensus() => new(
        SceneObjects: Scenes.Names.Count,
        Updaters: _updaters.Count + _lateUpdaters.Count + _fixedUpdaters.Count,
        Colliders: Physics.ColliderCount,
        Contacts: Physics.ContactCount,
        Routines: Routines.Count,
        RepeatingCalls: Invokes.Count,
        AudioSources: Audio.Sources.Count,
        OneShots: Audio.OneShots.Count,
        Animators: Animators.Count,
        Canvases: Ui.CanvasCount,
        Shapes: Render.Shapes.Count,
        Lights: Render.Lights.Count,
        Cameras: Render.Cameras.Count,
        SceneChangeListeners: Scenes.SceneChangeListeners);

    // ---- the frame ---------------------------------------------------------------------

    /// <summary>Run one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        var clock = Clock;
        // A not-a-number, infinite or negative duration counts as 0, so time never runs backwards
        // and the clock sums stay finite.
        var real = float.IsFinite(realDeltaSeconds) ? Math.Max(0f, realDeltaSeconds) : 0f;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = real;
        clock.RealTime += real;
        Replies.AwaitDueReplies();
        // The cap applies before the scale: with a maximum of 0.1 and a scale of 0.5, a 2 second
        // frame gives 0.05 game seconds, while UnscaledDeltaTime stays 2.
        clock.DeltaTime = Math.Min(real, clock.MaximumDeltaTime) * clock.TimeScale;

        Scenes.ProcessLoads();
        Input.BeginFrame();
        Ui.ProcessInput();

        // RunPhase skips components that have not started, so Starts run here to let newly enabled
        // ones take part in this frame's fixed steps.
        RunPendingStarts();
        clock.FixedAccumulator += clock.DeltaTime;
        clock.GameTime += clock.DeltaTime;
        var steps = 0;
        // Whole steps are taken and the rest carries over: with a step of 0.02 and 0.05
        // accumulated, two steps run and 0.01 stays for the next frame.
        while (clock.FixedAccumulator >= clock.FixedDeltaTime && steps < 50)
        {
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            steps++;
            clock.InFixedStep = true;
            try
            {
                RunPhase(_fixedUpdaters, static c => c.FixedUpdate());
                Physics.Step(clock.FixedDeltaTime);
            }
            finally
            {
                // Component failures are caught in RunPhase, but one from the physics step leaves
                // through here, and the flag must not stay set after it.
                clock.InFixedStep = false;
            }
            Routines.RunAfterFixedStep();
        }
        // After 50 steps the remaining backlog is dropped, so one very long stretch of game time
        // does not burden the frames that follow.
        if (steps == 50)
        {
            clock.FixedAccumulator = 0;
        }

        // Components enabled during the fixed steps get their Start here, in time for this frame's
        // Update.
        RunPendingStarts();
        RunPhase(_updaters, static c => c.Update());
        Routines.RunFramePhase();
        Invokes.Run();
        // Targets that fall due now only join the destroy queue; they still see LateUpdate and go
        // in the flush near the end of this same frame.
        RunDelayedDestroys();
        UpdateAnimators();
        // Sound follows real time, so neither the time scale nor the delta cap slows it.
        Audio.Advance(real);
        RunPhase(_lateUpdaters, static c => c.LateUpdate());
        Routines.RunEndOfFrame();
        FlushDestroyQueue();
        Input.EndFrame();
    }

    /// <summary>Tell every active component that the application lost or regained the foreground.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused)
        {
            return;
        }
        ApplicationPaused = paused;
        Audio.ApplicationPaused = paused;
        foreach (var o in Scenes.FindObjects(_ => true, includeInactive: false))
        {
            // The copy lets a handler add or remove components on the object while the loop runs.
            foreach (var c in o.Components.ToArray())
            {
                if (c.EnableCalled)
                {
                    SafeCall(c, static (x, p) => x.OnApplicationPause(p), paused);
                }
            }
        }
    }

    private static void RunPhase(PhaseList list, Action<Component> call)
    {
        foreach (var c in list.Snapshot())
        {
            // The snapshot is fixed when the phase begins, so this check skips components turned
            // off by an earlier one in the same phase, and those enabled this frame whose Start is
            // still to come.
            if (c.EnableCalled && c.Started)
            {
                try
                {
                    call(c);
                }
                catch (Exception ex)
                {
                    Log.Error($"{c.GetType().Name} on '{c.SceneObjectOrNull?.Name}' failed: {ex}");
                }
            }
        }
    }

    private void RunPendingStarts()
    {
        // Starts may enable further components; loop until none is left.
        while (_pendingStart.Count > 0)
        {
            // Swap in the spare list: Starts queue further components on the other one.
            var batch = _pendingStart;
            _pendingStart = _startBatch;
            _startBatch = batch;
            foreach (var c in batch)
            {
                // Cleared before the checks, so that a component skipped because it is off can be
                // queued again when it is next enabled.
                c.QueuedForStart = false;
                if (c.Started || c.IsDestroyed)
                {
                    continue;
                }
                if (!c.EnableCalled)
                {
                    continue; // re-queued by its next OnEnable
                }
                // Set before the call, so a Start that throws is logged and not tried again.
                c.Started = true;
                SafeCall(c, static (x, _) => x.Start(), false);
            }
            // The emptied list becomes the spare for the next swap.
            batch.Clear();
        }
    }

    private void UpdateAnimators()
    {
        var count = Animators.Count;
        // Animators added during the loop wait for the next frame, and the second bound keeps the
        // index valid if the list shrinks.
        for (var i = 0; i < count && i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (a.EnableCalled)
            {
                try
                {
                    a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);
                }
                catch (Exception ex)
                {
                    Log.Error($"Animator on '{a.Name}' failed: {ex}");
                }
            }
        }
    }

    // ---- activation --------------------------------------------------------------------

    /// <summary>
    /// Hold back Awake and OnEnable of components added inside the scope until it ends, so that a
    /// tree built piece by piece wakes as a whole (scene builds, template instantiation).
    /// </summary>
    public ActivationBatch BatchActivation()
    {
        _batchDepth++;
        return new ActivationBatch(this);
    }

    internal void EndBatch()
    {
        // Only the end of the outermost scope wakes anything: with two nested scopes the inner end
        // takes the depth from 2 to 1 and returns.
        if (--_batchDepth > 0)
        {
            return;
        }
        while (_pendingActivation.Count > 0)
        {
            var batch = _pendingActivation.ToArray();
            _pendingActivation.Clear();
            foreach (var c in batch)
            {
                // ActivateComponent ignores a component while this flag is set, so it must be
                // cleared first.
                c.PendingActivation = false;
                if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
                {
                    ActivateComponent(c);
                }
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (_batchDepth > 0)
        {
            c.PendingActivation = true;
            _pendingActivation.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy)
        {
            ActivateComponent(c);
        }
    }

    internal void ActivateComponent(Component c)
    {
        // A component held by an open batch is left alone here; EndBatch brings it back once its
        // tree is complete.
        if (c.PendingActivation || c.IsDestroyed)
        {
            return;
        }
        var obj = c.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (!c.Awoken)
        {
            // Marked first, so Awake runs once even if it throws or leads back into this method.
            c.Awoken = true;
            SafeCall(c, static (x, _) => x.Awake(), false);
            // Awake may have destroyed the component or switched its object off, and then OnEnable
            // must not follow.
            if (c.IsDestroyed || !obj.ActiveInHierarchy)
            {
                return;
            }
        }
        // Awake above runs even for a component that is turned off; only OnEnable and Start depend
        // on Enabled. EnableCalled is checked again because Awake may itself have toggled Enabled
        // and so completed this step.
        if (c.Enabled && !c.EnableCalled)
        {
            // Live and registered before OnEnable runs, so an OnEnable that turns the component
            // off goes through DeactivateComponent and is fully undone.
            c.EnableCalled = true;
            Register(c);
            SafeCall(c, static (x, _) => x.OnEnable(), false);
            // QueuedForStart prevents a second entry when a component goes off and on again before
            // its Start; EnableCalled is false if OnEnable turned it off.
            if (!c.Started && !c.QueuedForStart && c.EnableCalled)
            {
                c.QueuedForStart = true;
                _pendingStart.Add(c);
            }
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.EnableCalled)
        {
            return;
        }
        c.EnableCalled = false;
        Unregister(c);
        SafeCall(c, static (x, _) => x.OnDisable(), false);
        // Turning off just the component leaves its routines running; they stop only when its
        // object is inactive too.
        if (!c.SceneObject.ActiveInHierarchy)
        {
            Routines.StopAll(c);
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // OnDisable comes before OnDestroy, and runs while the component does not yet count as
        // destroyed.
        DeactivateComponent(c);
        Routines.StopAll(c);
        // A null name cancels all of the component's calls.
        Invokes.Cancel(c, null);
        c.IsDestroyed = true;
        if (c.SceneObjectOrNull is { } owner)
        {
            owner.InvalidateUi(UiDirty.Parts);
        }
        // A component that never woke gets no OnDestroy, so OnDestroy can rely on Awake having
        // been called.
        if (c.Awoken)
        {
            SafeCall(c, static (x, _) => x.OnDestroy(), false);
        }
    }

    /// <summary>
    /// Each enabling appends, so a component turned off and on again moves to the end of its
    /// phases.
    /// </summary>
    private void Register(Component c)
    {
        var t = c.GetType();
        if (Overrides(t, nameof(Component.Update)))
        {
            _updaters.Add(c);
        }
        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            _lateUpdaters.Add(c);
        }
        if (Overrides(t, nameof(Component.FixedUpdate)))
        {
            _fixedUpdaters.Add(c);
        }
    }

    private void Unregister(Component c)
    {
        _updaters.Remove(c);
        _lateUpdaters.Remove(c);
        _fixedUpdaters.Remove(c);
    }

    private static bool Overrides(Type t, string method) =>
        s_overrides.GetOrAdd((t, method), static key =>
        {
            // The lookup finds the most derived parameterless method; if that is still the empty
            // one declared on Component, the type need not be called in that phase.
            var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Component);
        });

    /// <summary>
    /// An exception from game code is logged and goes no further, so the surrounding lifecycle step
    /// completes. The argument is passed along so that callers can use static lambdas that capture
    /// nothing.
    /// </summary>
    private static void SafeCall<TArg>(Component c, Action<Component, TArg> call, TArg arg)
    {
        try
        {
            call(c, arg);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObjectOrNull?.Name}' failed: {ex}");
        }
    }

    // ---- destruction -------------------------------------------------------------------

    internal void ScheduleDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            // Asked at game time 10 with a delay of 2, the target falls due in the first frame
            // whose GameTime reaches 12.
            _delayedDestroys.Add((target, Clock.GameTime + delay));
            return;
        }
        if (target is SceneObject o)
        {
            o.IsDestroyPending = true;
        }
        // The set ignores a target that is already queued, so repeated requests destroy it once.
        _destroyQueue.Add(target);
    }

    private void RunDelayedDestroys()
    {
        // Walking backwards keeps the indices still to visit valid after RemoveAt; targets due in
        // the same frame are therefore queued latest request first.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Clock.GameTime >= _delayedDestroys[i].At)
            {
                var target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                ScheduleDestroy(target, 0f);
            }
        }
    }

    private void FlushDestroyQueue()
    {
        // OnDestroy code may queue further targets; the loop takes them in this same flush.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch)
            {
                switch (target)
                {
                    case SceneObject o:
                        o.DestroyNow();
                        break;
                    // The component may already have gone with its object earlier in the batch,
                    // and is then passed over.
                    case Component c when !c.IsDestroyed:
                        DestroyComponent(c);
                        c.SceneObjectOrNull?.RemoveComponent(c);
                        break;
                }
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        try
        {
            Scenes.DestroyAll();
        }
        finally
        {
            // Set only after the scenes are torn down, so OnDestroy code can still reach this
            // runtime through Require, and set even if the teardown throws.
            _disposed = true;
            if (Current == this)
            {
                Current = null;
                Application.Host = null;
            }
        }
    }

    /// <summary>Components of one per-frame phase, in the order they were enabled.</summary>
    private sealed class PhaseList
    {
        private readonly List<Component> _items = new();
        private Component[] _snapshot = [];
        private bool _changed;

        public int Count => _items.Count;

        public void Add(Component c)
        {
            _items.Add(c);
            _changed = true;
        }

        public void Remove(Component c)
        {
            if (_items.Remove(c))
            {
                _changed = true;
            }
        }

        /// <summary>
        /// The array is rebuilt only after a change and never edited in place, so a phase already
        /// walking one is undisturbed by components coming and going. Callers share it and must not
        /// write to it.
        /// </summary>
        public Component[] Snapshot()
        {
            if (_changed)
            {
                _snapshot = _items.ToArray();
                _changed = false;
            }
            return _snapshot;
        }
    }
}

/// <summary>Scope of <see cref="EngineRuntime.BatchActivation"/>.</summary>
public readonly struct ActivationBatch : IDisposable
{
    private readonly EngineRuntime _runtime;

    internal ActivationBatch(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// Each call lowers the batch depth by one, so a scope must be disposed exactly once. A default
    /// value has no runtime and does nothing.
    /// </summary>
    public void Dispose() => _runtime?.EndBatch();
}
