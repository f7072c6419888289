/*
 * Keeps a list of delayed calls, each bound to a component and due at a game time. Add resolves
 * the method name by reflection and queues an entry, and Run makes the calls that are due. Cancel
 * only flags entries; Run drops them after its loop, so called methods can add or cancel calls
 * without shifting the indices in use.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Calls parameterless methods by name after a delay, once or repeatedly, in game time.</summary>
internal sealed class InvokeScheduler
{
    /// <summary>
    /// A failed look-up is cached as null, so later attempts skip the reflection but still log the
    /// error.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly EngineRuntime _runtime;
    private readonly List<Entry> _entries = new();

    public InvokeScheduler(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    public int Count => _entries.Count;

    public void Add(Component owner, string name, float delay, float rate)
    {
        var method = s_methods.GetOrAdd((owner.GetType(), name), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Error($"{owner.GetType().Name} has no parameterless method '{name}' to call.");
            return;
        }
        var action = method.CreateDelegate<Action>(owner);
        // A negative delay counts as zero, and a rate of zero or below makes a one-time call.
        _entries.Add(new Entry(owner, name, action, _runtime.Clock.GameTime + Math.Max(0f, delay), rate));
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (name is null || e.Name == name))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Component owner, string? name) =>
        _entries.Exists(e => !e.Cancelled && e.Owner == owner && (name is null || e.Name == name));

    public void Run()
    {
        var now = _runtime.Clock.GameTime;
        // Calls added by the actions below land past this count and wait for the next Run, even
        // with no delay.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            // A repeating call catches up when one frame spans several periods, within reason.
            for (var guard = 0; guard < 100 && !e.Cancelled && now >= e.Next; guard++)
            {
                if (e.Owner.IsDestroyed)
                {
                    e.Cancelled = true;
                    break;
                }
                // The entry is advanced or retired before its action runs, so a call that throws
                // is not repeated. With Rate 0.5, Next 9 and now 10, the loop calls for 9, 9.5 and
                // 10 and leaves Next at 10.5.
                if (e.Rate > 0f)
                {
                    e.Next += e.Rate;
                }
                else
                {
                    e.Cancelled = true;
                }
                // An inactive owner misses the call instead of getting it later, because its due
                // time is already used up.
                if (e.Owner.SceneObject.ActiveInHierarchy)
                {
                    try
                    {
                        e.Action();
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"{e.Owner.GetType().Name}.{e.Name} failed: {ex}");
                    }
                }
            }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Reflection on a derived type does not return private methods of its bases, so each level
        // is searched separately, most derived first.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }
        return null;
    }

    private sealed class Entry
    {
        public Entry(Component owner, string name, Action action, double next, float rate)
        {
            Owner = owner;
            Name = name;
            Action = action;
            Next = next;
            Rate = rate;
        }

        public Component Owner { get; }
        public string Name { get; }
        public Action Action { get; }
        public double Next { get; set; }
        public float Rate { get; }
        public bool Cancelled { get; set; }
    }
}
