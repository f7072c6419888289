using Engine;

namespace OrvoWorks.Shared;

/// <summary>
/// What every layer shares: the project's identity as plain values (so the ad layers need not
/// know the framework's settings), the log helpers of each layer under one switch, and the
/// error-word test for web-service replies.
/// </summary>
public static class SharedUtils
{
    private const string StagecraftPrefix = "Stagecraft: ";
    private const string AdWeavePrefix = "Yieldcraft: ";

    // Written together by STGSettings.OverrideSharedData; nothing else writes them.
    public static int ProjectID { get; set; } = -1;
    public static string Signature { get; set; } = "";
    public static bool EnableLogs { get; set; }
    public static bool TestAds { get; set; }
    public static Brands Brand { get; set; } = Brands.Zunder;
    public static Platforms Platform { get; set; } = Platforms.Google;
    public static ProjectCategory Category { get; set; } = ProjectCategory.Action;
    public static Orientation GameOrientation { get; set; } = Orientation.Landscape;

    // Checked in this order; "failed" first, because the framework may skip it.
    private static readonly string[] s_errorWords = ["failed", "sorry", "invalid", "mismatch"];

    public static int GetProjectId => ProjectID;

    public static Platforms GetCurrentPlatform() => Platform;

    /// <summary>The editor-side project meta file, beside the application's data folder.</summary>
    public static string GetSavePath()
    {
        var dataPath = Path.TrimEndingDirectorySeparator(Application.DataPath);
        var parent = Path.GetDirectoryName(dataPath) ?? dataPath;
        return Path.Combine(parent + "/ProjectSettings", "ProjectMeta.asset");
    }

    /// <summary>The project meta record, or null where there is no such file (on every device).</summary>
    public static ProjectMeta? GetMeta
    {
        get
        {
            var path = GetSavePath();
            if (!File.Exists(path))
            {
                return null;
            }
            try
            {
                return Json.FromJson<ProjectMeta>(File.ReadAllText(path));
            }
            catch (Exception ex) when (ex is JsonFormatException or IOException or UnauthorizedAccessException)
            {
                // Only tooling reads it; a broken file is as good as none.
                return null;
            }
        }
    }

    public static void ShowMessage_STG(string message) => Write(StagecraftPrefix, message);

    public static void ShowWarning_STG(string message) => Write(StagecraftPrefix, message);

    public static void ShowError_STG(string message) => Write(StagecraftPrefix, message);

    public static void ShowMessage_AW(string message) => Write(AdWeavePrefix, message);

    public static void ShowWarning_AW(string message) => Write(AdWeavePrefix, message);

    public static void ShowError_AW(string message) => Write(AdWeavePrefix, message);

    /// <summary>
    /// Whether a framework reply is an error text. <paramref name="ignore"/> skips the word
    /// "failed", for replies that carry it legitimately (the placement name LevelFailed).
    /// </summary>
    public static bool HasError_STG(string query, bool ignore) => ContainsErrorWord(query, skipFailed: ignore);

    public static bool HasError_AW(string query) => ContainsErrorWord(query, skipFailed: false);

    static SharedUtils() => EngineRuntime.RegisterStaticReset(Reset);

    /// <summary>Back to the values before anything set them (between test runs).</summary>
    internal static void Reset()
    {
        ProjectID = -1;
        Signature = "";
        EnableLogs = false;
        TestAds = false;
        Brand = Brands.Zunder;
        Platform = Platforms.Google;
        Category = ProjectCategory.Action;
        GameOrientation = Orientation.Landscape;
    }

    // The three helpers of a family differ only in name: all write at the ordinary level.
    private static void Write(string prefix, string message)
    {
        if (EnableLogs)
        {
            Log.Info(prefix + message);
        }
    }

    private static bool ContainsErrorWord(string query, bool skipFailed)
    {
        var text = query.ToLowerInvariant();
        foreach (var word in s_errorWords)
        {
            if (skipFailed && word == "failed")
            {
                continue;
            }
            if (text.Contains(word, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}
