/*
 * Plays one controller state at a time on its scene object. While enabled, the component is
 * registered in the runtime's animator list. Evaluate takes at most one transition, advances the
 * time, applies the clip, fires the events passed since the last step and finally follows the
 * state's Next. Triggers and bools set from outside wait here until a transition tests them. Clip
 * events call methods by name on the object's components, and those methods may change this
 * animator's state.
 */
namespace Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Runs on game time: slows with the time scale.</summary>
    Normal,

    /// <summary>Runs on real time: screen fades and menus keep their pace during a pause.</summary>
    UnscaledTime,
}

/// <summary>Runs an <see cref="AnimatorController"/>: parameters, state changes, clip playback and clip events.</summary>
public sealed class Animator : Component
{
    /// <summary>
    /// A trigger stays set until a transition uses it or ResetTrigger removes it; setting it twice
    /// counts once.
    /// </summary>
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimatorState? _state;
    private float _time;
    /// <summary>
    /// Clip time up to which events have fired. It is -1 after entering a state or wrapping, so
    /// that an event at time 0 still counts as new.
    /// </summary>
    private float _lastEventTime;

    public AnimatorController? Controller;

    /// <summary>
    /// Evaluate does not read this; it advances by the dt it is given, so the choice of clock lies
    /// with the caller.
    /// </summary>
    public AnimatorUpdateMode UpdateMode;

    public string? CurrentState => _state?.Name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _time;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    /// <summary>Jump to a state and play it from the start.</summary>
    public void Play(string state)
    {
        // Null without a controller too. The current state then simply goes on.
        var s = Controller?.GetState(state);
        if (s is null)
        {
            Log.Warning($"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        Enter(s);
    }

    protected internal override void OnEnable() => SceneObject.Runtime.Animators.Add(this);

    /// <summary>
    /// State, time and parameters are kept, so enabling again resumes where playback stopped.
    /// </summary>
    protected internal override void OnDisable() => SceneObject.Runtime.Animators.Remove(this);

    internal void Evaluate(float dt)
    {
        if (Controller is null)
        {
            return;
        }
        // The default state is entered on first evaluation, not on enable. If it cannot be found,
        // each later call tries again.
        if (_state is null)
        {
            var initial = Controller.GetState(Controller.DefaultState);
            if (initial is null)
            {
                return;
            }
            Enter(initial);
        }
        // Before the time advances, so a newly entered state already receives this step's dt.
        TakeTransition();
        var state = _state!;
        var clip = state.Clip;
        _time += dt * state.Speed;
        // A state without a clip returns before the Next check; only a transition or Play leaves
        // it.
        if (clip is null)
        {
            return;
        }
        var t = _time;
        if (clip.Loop && clip.Length > 0f)
        {
            // Finishes the old lap before starting the new one. With length 2, last event time 1.9
            // and t = 2.3, events after 1.9 up to 2 fire here, and those from 0 to 0.3 fire below.
            if (t > clip.Length)
            {
                FireEvents(_lastEventTime, clip.Length, clip);
                _lastEventTime = -1f;
                t %= clip.Length;
                _time = t;
            }
        }
        else
        {
            // The last pose is held while _time keeps growing.
            t = Math.Min(t, clip.Length);
        }
        // Applied before the events, so the called methods see the object in its pose for this
        // moment.
        clip.Apply(SceneObject, t);
        FireEvents(_lastEventTime, t, clip);
        _lastEventTime = t;
        // An event method may have called Play; comparing the states keeps Next from overriding
        // that choice.
        if (_state == state && !clip.Loop && _time >= clip.Length && state.Next is not null)
        {
            var next = Controller.GetState(state.Next);
            if (next is not null)
            {
                Enter(next);
            }
        }
    }

    /// <summary>
    /// The first transition in list order whose conditions all hold wins, and the search ends
    /// there. A null From matches any state, and a null Trigger or BoolName drops that condition.
    /// </summary>
    private void TakeTransition()
    {
        foreach (var tr in Controller!.Transitions)
        {
            if (tr.From is not null && tr.From != _state?.Name)
            {
                continue;
            }
            if (tr.Trigger is not null && !_triggers.Contains(tr.Trigger))
            {
                continue;
            }
            if (tr.BoolName is not null && GetBool(tr.BoolName) != tr.BoolValue)
            {
                continue;
            }
            if (tr.Trigger is null && tr.To == _state?.Name)
            {
                continue; // a condition that still holds does not restart its own state
            }
            // Used up, so one SetTrigger causes one change; a trigger left set could restart the
            // same state on each evaluation.
            if (tr.Trigger is not null)
            {
                _triggers.Remove(tr.Trigger);
            }
            var to = Controller.GetState(tr.To);
            if (to is not null)
            {
                Enter(to);
            }
            return;
        }
    }

    /// <summary>
    /// Entering the current state again restarts it. Triggers, bools and floats are not touched.
    /// </summary>
    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0f;
        _lastEventTime = -1f;
    }

    private void FireEvents(float after, float upTo, AnimationClip clip)
    {
        foreach (var (time, method) in clip.Events)
        {
            // Open at the start and closed at the end, so consecutive steps share no event: one at
            // 0.5 fires in the step from 0.4 to 0.5, not in the step from 0.5 to 0.6.
            if (time > after && time <= upTo)
            {
                SendMessage(method);
            }
        }
    }

    private void SendMessage(string method)
    {
        var found = false;
        // Iterates over a copy because a called method may add or remove components.
        foreach (var c in SceneObject.Components.ToArray())
        {
            // Matches only instance methods without parameters, public or not. Each component that
            // has one is called, not just the first.
            var m = c.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is null)
            {
                continue;
            }
            found = true;
            try
            {
                m.Invoke(c, null);
            }
            catch (System.Reflection.TargetInvocationException ex)
            {
                // Reflection wraps the method's own exception, so the inner one is logged.
                // Catching it lets the remaining components and the animation carry on.
                Log.Error($"Animation event '{method}' on '{Name}' failed: {ex.InnerException}");
            }
        }
        if (!found)
        {
            Log.Warning($"Animation event '{method}' on '{Name}' has no receiver.");
        }
    }
}
