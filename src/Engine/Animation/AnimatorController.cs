namespace Engine;

/// <summary>A state of an animator: a clip to play and, optionally, the state to go to when it ends.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, string? Next, float Speed);

/// <summary>
/// A change of state. From null means from any state. It fires on a trigger, on a bool parameter
/// having a value, or on both.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger, string? BoolName, bool BoolValue);

/// <summary>The states and transitions an animator runs (what an editor calls an animator controller).</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string defaultState)
    {
        DefaultState = defaultState;
    }

    public string DefaultState { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController State(string name, AnimationClip? clip = null, string? next = null, float speed = 1f)
    {
        _states[name] = new AnimatorState(name, clip, next, speed);
        return this;
    }

    public AnimatorController OnTrigger(string trigger, string to, string? from = null)
    {
        _transitions.Add(new AnimatorTransition(from, to, trigger, null, false));
        return this;
    }

    public AnimatorController OnBool(string name, bool value, string to, string? from = null)
    {
        _transitions.Add(new AnimatorTransition(from, to, null, name, value));
        return this;
    }

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);
}
