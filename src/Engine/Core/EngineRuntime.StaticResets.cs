namespace Engine;

public sealed partial class EngineRuntime
{
    private static readonly Lock s_staticResetsLock = new();
    private static readonly List<Action> s_staticResets = new();

    /// <summary>
    /// Register how to put some static state back to its value at process start. An owner
    /// registers from its static constructor: a type nobody has touched yet still holds its
    /// initial values, so it has nothing to reset until then.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_staticResetsLock)
        {
            s_staticResets.Add(reset);
        }
    }

    /// <summary>
    /// Put every registered static value back to its state at process start, so that one run of
    /// the game (a test) does not leak into the next. The test host calls it before each test.
    /// </summary>
    public static void ResetStatics()
    {
        // Resets run outside the lock: one may touch a type for the first time, and that type's
        // static constructor registers in turn (the new reset is not needed this time round).
        Action[] resets;
        lock (s_staticResetsLock)
        {
            resets = s_staticResets.ToArray();
        }
        foreach (var reset in resets)
        {
            reset();
        }
    }
}
