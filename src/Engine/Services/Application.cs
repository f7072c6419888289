using System.Collections.Concurrent;

namespace Engine;

/// <summary>Application facts and the services a host provides to the game.</summary>
public static class Application
{
    private static string? s_persistentDataPath;
    private static string? s_persistentDataPathError;

    public static string ProductName { get; set; } = "Game";

    public static string CompanyName { get; set; } = "Studio";

    public static string Version { get; set; } = "1.0.0";

    public static string Identifier { get; set; } = "com.studio.game";

    /// <summary>Platform word the game may report (the desktop build says "Desktop").</summary>
    public static string Platform { get; set; } = "Desktop";

    /// <summary>The frame rate the host aims for; -1 leaves it to the host.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool IsQuitting { get; internal set; }

    internal static IHostPlatform? Host { get; set; }

    /// <summary>
    /// The per-user folder for saves and caches. Hosts may point it elsewhere (tests, --data-dir);
    /// by default it lives under the user's local application data. Created on first use; when it
    /// cannot be (a file in its place, a read-only disk or home), the path is still given and
    /// <see cref="PersistentDataPathError"/> says why, so that the game plays on from memory
    /// instead of failing at the first look-up.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = s_persistentDataPath ??= DefaultPersistentDataPath();
            try
            {
                Directory.CreateDirectory(path);
                s_persistentDataPathError = null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (s_persistentDataPathError != ex.Message)
                {
                    Log.Warning($"The data folder '{path}' cannot be created: {ex.Message}");
                }
                s_persistentDataPathError = ex.Message;
            }
            return path;
        }
        set => s_persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>Why <see cref="PersistentDataPath"/> could not be created at its last look-up; null when it is there.</summary>
    public static string? PersistentDataPathError
    {
        get
        {
            _ = PersistentDataPath;
            return s_persistentDataPathError;
        }
    }

    /// <summary>The folder the application runs from (its built-in data sits below it).</summary>
    public static string DataPath => AppContext.BaseDirectory;

    /// <summary>
    /// Open a link with the system's URL handler. Only absolute http and https links are opened;
    /// anything else is refused with a warning and opens nothing. The handler gets the address as
    /// it was checked (parsed and written out again), never the text as it came.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (ParseOpenableUrl(url) is not { } address)
        {
            Log.Warning("Refused to open a link that is not http or https: " + (url ?? "(null)"));
            return false;
        }
        if (Host is null)
        {
            Log.Warning("No host to open the link: " + address.AbsoluteUri);
            return false;
        }
        Host.OpenUrl(address.AbsoluteUri);
        return true;
    }

    public static bool IsOpenableUrl(string? url) => ParseOpenableUrl(url) is not null;

    /// <summary>The absolute http or https address the text names, or null when it names none.</summary>
    private static Uri? ParseOpenableUrl(string? url)
    {
        if (url is null)
        {
            return null;
        }
        // Screens ask about the same few links every frame (to grey out their buttons): answers are kept.
        if (s_openableUrls.TryGetValue(url, out var known))
        {
            return known;
        }
        var openable = !string.IsNullOrWhiteSpace(url)
            && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host)
                ? uri
                : null;
        if (s_openableUrls.Count >= 64)
        {
            s_openableUrls.Clear();
        }
        s_openableUrls[url] = openable;
        return openable;
    }

    private static readonly ConcurrentDictionary<string, Uri?> s_openableUrls = new(StringComparer.Ordinal);

    /// <summary>Put text on the system clipboard (the share sheet's way out on a desktop); false when the host cannot.</summary>
    public static bool SetClipboardText(string? text)
    {
        if (Host is null)
        {
            Log.Warning("No host to take the clipboard text.");
            return false;
        }
        return Host.SetClipboardText(text ?? string.Empty);
    }

    public static void Quit()
    {
        IsQuitting = true;
        Host?.Quit();
    }

    internal static void ResetForRun(string? persistentDataPath)
    {
        s_persistentDataPath = persistentDataPath is null ? null : Path.GetFullPath(persistentDataPath);
        s_persistentDataPathError = null;
        IsQuitting = false;
        TargetFrameRate = -1;
    }

    // Not verified here (that would try to create the user's folder and throw on a read-only
    // home): the getter creates the whole path and reports what stands in its way.
    private static string DefaultPersistentDataPath() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        Sanitize(CompanyName),
        Sanitize(ProductName));

    private static string Sanitize(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.Select(c => invalid.Contains(c) ? '_' : c).ToArray();
        var s = new string(chars).Trim();
        return s.Length == 0 ? "Game" : s;
    }
}
