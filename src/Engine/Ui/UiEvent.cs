namespace Engine;

/// <summary>
/// A list of callbacks raised by a UI element. Listeners bound in a scene (persistent) stay when
/// code removes the listeners it added at run time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();

    public int PersistentCount => _persistent.Count;

    public int RuntimeCount => _runtime.Count;

    /// <summary>Bind a callback the way a scene does; <see cref="RemoveAllListeners"/> keeps it.</summary>
    public void AddPersistentListener(Action listener) => _persistent.Add(listener);

    public void AddListener(Action listener) => _runtime.Add(listener);

    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    /// <summary>Remove every listener added from code; scene-bound ones stay.</summary>
    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke()
    {
        foreach (var l in _persistent.ToArray())
        {
            Call(l);
        }
        foreach (var l in _runtime.ToArray())
        {
            Call(l);
        }
    }

    private static void Call(Action l)
    {
        try
        {
            l();
        }
        catch (Exception ex)
        {
            Log.Error("A UI callback failed: " + ex);
        }
    }
}

/// <summary>A UI event with a value (slider value, drop-down index).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _persistent = new();
    private readonly List<Action<T>> _runtime = new();

    public int PersistentCount => _persistent.Count;

    public int RuntimeCount => _runtime.Count;

    public void AddPersistentListener(Action<T> listener) => _persistent.Add(listener);

    public void AddListener(Action<T> listener) => _runtime.Add(listener);

    public void RemoveListener(Action<T> listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke(T value)
    {
        foreach (var l in _persistent.ToArray())
        {
            Call(l, value);
        }
        foreach (var l in _runtime.ToArray())
        {
            Call(l, value);
        }
    }

    private static void Call(Action<T> l, T value)
    {
        try
        {
            l(value);
        }
        catch (Exception ex)
        {
            Log.Error("A UI callback failed: " + ex);
        }
    }
}
