namespace Engine;

/// <summary>
/// Every live scene object of a run by name. Looking an object up by name is what game code does
/// most (often every frame, often for something that is not there), and a walk of a city's
/// thousands of objects for each look-up is most of a headless frame.
/// </summary>
internal sealed class NameIndex
{
    // One object (the usual case) or a set of objects that share the name.
    private readonly Dictionary<string, object> _byName = new(StringComparer.Ordinal);

    /// <summary>Objects created and not yet destroyed, in every scene and among the survivors.</summary>
    public int Count { get; private set; }

    public void Add(SceneObject obj)
    {
        Count++;
        var key = Key(obj.Name);
        if (!_byName.TryGetValue(key, out var entry))
        {
            _byName[key] = obj;
        }
        else if (entry is HashSet<SceneObject> set)
        {
            set.Add(obj);
        }
        else
        {
            _byName[key] = new HashSet<SceneObject> { (SceneObject)entry, obj };
        }
    }

    public void Remove(SceneObject obj)
    {
        var key = Key(obj.Name);
        if (!_byName.TryGetValue(key, out var entry))
        {
            return;
        }
        if (entry == obj)
        {
            _byName.Remove(key);
            Count--;
        }
        else if (entry is HashSet<SceneObject> set && set.Remove(obj))
        {
            Count--;
            if (set.Count == 1)
            {
                _byName[key] = set.First();
            }
        }
    }

    /// <summary>
    /// The one object of that name that <paramref name="qualifies"/>, or null when none does;
    /// <paramref name="ambiguous"/> when more than one does and the caller must decide by order.
    /// </summary>
    public SceneObject? Single(string? name, Func<SceneObject, bool> qualifies, out bool ambiguous)
    {
        ambiguous = false;
        if (!_byName.TryGetValue(Key(name), out var entry))
        {
            return null;
        }
        if (entry is SceneObject one)
        {
            return qualifies(one) ? one : null;
        }
        SceneObject? found = null;
        foreach (var o in (HashSet<SceneObject>)entry)
        {
            if (!qualifies(o))
            {
                continue;
            }
            if (found is not null)
            {
                ambiguous = true;
                return null;
            }
            found = o;
        }
        return found;
    }

    // A name is not meant to be null, but an object may still be given none.
    private static string Key(string? name) => name ?? "\u0000";
}
