namespace OrvoWorks.Platform.Analytics;

/// <summary>
/// The analytics SDK's settings: an ordered list of platforms, each with a game key and a secret
/// key, and where the reported build number comes from. Entries are addressed by their index.
/// </summary>
public sealed class AnalyticsSettings
{
    private readonly List<Entry> _entries = new();

    /// <summary>Report the application's own version as the build (otherwise <see cref="Build"/>).</summary>
    public bool UsePlayerSettingsBuildNumber;

    /// <summary>The build reported when <see cref="UsePlayerSettingsBuildNumber"/> is off.</summary>
    public string Build = "0.1";

    public IReadOnlyList<AnalyticsPlatform> Platforms => _entries.Select(e => e.Platform).ToList();

    public void RemoveAllPlatforms() => _entries.Clear();

    /// <summary>Add a platform with empty keys, at the end of the list.</summary>
    public void AddPlatform(AnalyticsPlatform platform) => _entries.Add(new Entry(platform));

    public void UpdateGameKey(int index, string gameKey)
    {
        if (At(index, nameof(UpdateGameKey)) is { } entry)
        {
            entry.GameKey = gameKey ?? "";
        }
    }

    public void UpdateSecretKey(int index, string secretKey)
    {
        if (At(index, nameof(UpdateSecretKey)) is { } entry)
        {
            entry.SecretKey = secretKey ?? "";
        }
    }

    /// <summary>The entry's game key; empty for an entry that does not exist.</summary>
    public string GetGameKey(int index) => index >= 0 && index < _entries.Count ? _entries[index].GameKey : "";

    public string GetSecretKey(int index) => index >= 0 && index < _entries.Count ? _entries[index].SecretKey : "";

    /// <summary>Index of the first entry for the platform, or -1.</summary>
    public int IndexOf(AnalyticsPlatform platform) => _entries.FindIndex(e => e.Platform == platform);

    private Entry? At(int index, string operation)
    {
        if (index < 0 || index >= _entries.Count)
        {
            Engine.Log.Error("Analytics: " + operation + " for platform entry " + index + ", but there are " + _entries.Count + " entries; add the platform first.");
            return null;
        }
        return _entries[index];
    }

    private sealed class Entry(AnalyticsPlatform platform)
    {
        public AnalyticsPlatform Platform { get; } = platform;

        public string GameKey { get; set; } = "";

        public string SecretKey { get; set; } = "";
    }
}
