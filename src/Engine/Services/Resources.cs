namespace Engine;

/// <summary>Plain text or bytes shipped among the built-in resources.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// Built-in resources by path ("Folder/Name", no extension). A path is looked up first among the
/// resources that code registered (templates and other built content), then as a file below
/// <see cref="RootFolder"/> with one of the known extensions.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> s_registered = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> s_cache = new(StringComparer.Ordinal);
    private static readonly string[] s_extensions = [".json", ".txt", ".png", ".jpg", ".jpeg", ".gif", ".wav", ".bytes"];

    /// <summary>The folder of resource files; by default "Resources" beside the application.</summary>
    public static string RootFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Register built content under a path. A later registration replaces an earlier one.</summary>
    public static void Register(string path, Func<object?> factory)
    {
        s_registered[Normalize(path)] = factory;
        s_cache.Remove(Normalize(path));
    }

    public static bool IsRegistered(string path) => s_registered.ContainsKey(Normalize(path));

    /// <summary>
    /// The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null when there is
    /// none of that type. A file that exists but cannot be read as that type logs an error naming it.
    /// </summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        var key = Normalize(path);
        if (s_registered.TryGetValue(key, out var factory))
        {
            object? made;
            try
            {
                made = factory();
            }
            catch (Exception ex)
            {
                Log.Error($"Resource '{path}' failed to build: {ex.Message}");
                return null;
            }
            return type.IsInstanceOfType(made) ? made : null;
        }

        var file = FindFile(key, type);
        if (file is null)
        {
            return null;
        }
        var cacheKey = file + "|" + type.FullName;
        if (!typeof(DataAsset).IsAssignableFrom(type) && s_cache.TryGetValue(cacheKey, out var cached))
        {
            return cached;
        }
        try
        {
            var loaded = LoadFile(file, key, type);
            if (loaded is not null && !typeof(DataAsset).IsAssignableFrom(type))
            {
                s_cache[cacheKey] = loaded;
            }
            return loaded;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonFormatException)
        {
            Log.Error($"Resource '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Forget registrations and cached files (between test runs).</summary>
    internal static void Reset()
    {
        s_registered.Clear();
        s_cache.Clear();
    }

    private static string? FindFile(string key, Type type)
    {
        var basePath = Path.Combine(RootFolder, key.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in s_extensions)
        {
            if (!AcceptsExtension(type, ext))
            {
                continue;
            }
            var candidate = basePath + ext;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static bool AcceptsExtension(Type type, string ext)
    {
        if (type == typeof(object) || type == typeof(TextAsset))
        {
            return true;
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return ext == ".json";
        }
        if (type == typeof(Texture2D))
        {
            return ext is ".png" or ".jpg" or ".jpeg" or ".gif";
        }
        if (type == typeof(AudioClip))
        {
            return ext == ".wav";
        }
        return false;
    }

    private static object? LoadFile(string file, string key, Type type)
    {
        var name = Path.GetFileName(key);
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            var asset = (DataAsset)Json.FromJson(File.ReadAllText(file), type);
            asset.ResourcePath = key;
            return asset;
        }
        var bytes = File.ReadAllBytes(file);
        if (type == typeof(Texture2D) || (type == typeof(object) && ext is ".png" or ".jpg" or ".jpeg" or ".gif"))
        {
            var tex = Texture2D.Decode(bytes, name);
            if (tex is null)
            {
                Log.Error($"Resource '{key}' is not a readable image.");
            }
            return tex;
        }
        if (type == typeof(AudioClip) || (type == typeof(object) && ext == ".wav"))
        {
            var clip = AudioClip.FromWav(bytes, name);
            if (clip is null)
            {
                Log.Error($"Resource '{key}' is not a readable WAV sound.");
            }
            return clip;
        }
        return new TextAsset(name, bytes);
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
