namespace Engine;

/// <summary>
/// A hash of what the active scene holds: every object's name, whether it is active, its local
/// pose bit for bit and which of its components are enabled. Only local values are read, so
/// taking the hash works out nothing the game would not have worked out itself. Two runs that
/// play the same game give the same hashes frame for frame.
/// </summary>
public static class PoseHash
{
    public static ulong OfActiveScene()
    {
        var hash = 14695981039346656037UL;
        foreach (var root in SceneManager.GetActiveScene().Roots)
        {
            Add(ref hash, root.Transform);
        }
        return hash;
    }

    private static void Add(ref ulong hash, Transform t)
    {
        var o = t.SceneObject;
        foreach (var ch in o.Name)
        {
            Mix(ref hash, ch);
        }
        Mix(ref hash, o.ActiveSelf ? 1u : 0u);
        var p = t.LocalPosition;
        var r = t.LocalRotation;
        var s = t.LocalScale;
        Mix(ref hash, Bits(p.X), Bits(p.Y), Bits(p.Z));
        Mix(ref hash, Bits(r.X), Bits(r.Y), Bits(r.Z), Bits(r.W));
        Mix(ref hash, Bits(s.X), Bits(s.Y), Bits(s.Z));
        var enabled = 0u;
        for (var i = 0; i < o.Components.Count && i < 32; i++)
        {
            enabled |= o.Components[i].Enabled ? 1u << i : 0u;
        }
        Mix(ref hash, enabled, (uint)o.Components.Count);
        foreach (var c in t.Children)
        {
            Add(ref hash, c);
        }
    }

    private static uint Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f);

    private static void Mix(ref ulong hash, params ReadOnlySpan<uint> values)
    {
        foreach (var v in values)
        {
            hash = (hash ^ v) * 1099511628211UL;
        }
    }
}
