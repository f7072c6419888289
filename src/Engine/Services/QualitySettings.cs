namespace Engine;

/// <summary>The graphics quality levels and the chosen one; the renderer reads it every frame.</summary>
public static class QualitySettings
{
    private static string[] s_names = ["Low", "Medium", "High"];
    private static int s_level = 2;

    public static event Action<int>? Changed;

    public static IReadOnlyList<string> Names => s_names;

    public static int Level => s_level;

    public static int GetQualityLevel() => s_level;

    /// <summary>Choose a level; values outside the list are clamped to it.</summary>
    public static void SetQualityLevel(int level)
    {
        var clamped = Math.Clamp(level, 0, s_names.Length - 1);
        if (clamped == s_level)
        {
            return;
        }
        s_level = clamped;
        Changed?.Invoke(clamped);
    }

    public static void SetNames(params string[] names)
    {
        if (names.Length == 0)
        {
            throw new ArgumentException("At least one quality level is needed.", nameof(names));
        }
        s_names = names;
        s_level = Math.Clamp(s_level, 0, names.Length - 1);
    }

    internal static void Reset()
    {
        s_names = ["Low", "Medium", "High"];
        s_level = 2;
        Changed = null;
    }
}
