namespace Engine;

/// <summary>What becomes of a later component while a live one holds a <see cref="SingleInstance{T}"/>.</summary>
public enum LaterInstance
{
    /// <summary>Its object is destroyed at once, before any other of its components wakes.</summary>
    DestroyedAtOnce,

    /// <summary>Its object is destroyed at the end of the frame.</summary>
    DestroyedAtEndOfFrame,

    /// <summary>It stays, without the slot.</summary>
    Kept,
}

/// <summary>
/// The static slot of a component type that keeps one live instance: the first to wake claims it
/// in Awake, a later one gives way while that one lives, and the holder gives the slot up in
/// OnDestroy. The slot registers its own reset with the runtime.
/// </summary>
public sealed class SingleInstance<T> where T : Component
{
    public SingleInstance()
    {
        EngineRuntime.RegisterStaticReset(() => Current = null);
    }

    /// <summary>The holder; it may have been destroyed with its scene (tell by <see cref="Component.Alive"/>).</summary>
    public T? Current { get; private set; }

    /// <summary>
    /// Make <paramref name="candidate"/> the instance unless another live one holds the slot;
    /// true when the candidate holds it. A holder that is gone (its scene was unloaded) counts
    /// as none.
    /// </summary>
    public bool Claim(T candidate, LaterInstance later = LaterInstance.DestroyedAtOnce)
    {
        if (Current is { Alive: true } held && held != candidate)
        {
            switch (later)
            {
                case LaterInstance.DestroyedAtOnce:
                    SceneObject.DestroyImmediate(candidate.SceneObject);
                    break;
                case LaterInstance.DestroyedAtEndOfFrame:
                    SceneObject.Destroy(candidate.SceneObject);
                    break;
            }
            return false;
        }
        Current = candidate;
        return true;
    }

    /// <summary>Empty the slot if <paramref name="holder"/> holds it (from its OnDestroy).</summary>
    public void Release(T holder)
    {
        if (Current == holder)
        {
            Current = null;
        }
    }
}
