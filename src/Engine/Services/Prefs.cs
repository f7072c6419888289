/*
 * Holds the player's settings in one in-memory dictionary that mirrors a JSON file. Public calls
 * take one lock and go through Values, which loads the file on first use or when the data folder
 * has changed; a change then goes to WriteFile, which serializes the whole dictionary again.
 * Values has to run before WriteFile, because it sets both the dictionary and the path that
 * WriteFile uses. Read and write failures of the expected kinds are logged rather than thrown, so
 * settings then live in memory only.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persistent key-value settings of the player. Kept as one JSON file, "prefs.json" in
/// <see cref="Application.PersistentDataPath"/>, read on first use and rewritten (atomically) on
/// every change. Each key holds an int, a float or a string; asking for a key as another kind
/// gives the default.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// These names are the file format: Load skips a section under another name, so renaming one
    /// loses the values already stored there. They must stay constants because Load uses them in
    /// patterns.
    /// </summary>
    private const string IntsKey = "ints";
    private const string FloatsKey = "floats";
    private const string StringsKey = "strings";

    /// <summary>
    /// Guards s_values and s_loadedFrom together. Values and WriteFile do not take it themselves,
    /// so a new caller must hold it.
    /// </summary>
    private static readonly object s_lock = new();
    /// <summary>
    /// Values are boxed int, float or string, and the boxed type alone decides which section a key
    /// is written to. Null until first use and after Reset.
    /// </summary>
    private static Dictionary<string, object>? s_values;
    private static string? s_loadedFrom;

    public static int GetInt(string key, int defaultValue = 0) => TryGet(key, out int value) ? value : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => TryGet(key, out float value) ? value : defaultValue;

    public static void SetFloat(string key, float value) => Set(key, value);

    /// <summary>
    /// The value cannot be null here, because TryGet succeeds only when the stored object is a
    /// string.
    /// </summary>
    public static string GetString(string key, string defaultValue = "") => TryGet(key, out string? value) ? value! : defaultValue;

    public static void SetString(string key, string value)
    {
        // A stored null would match no type test, so it could be neither read back nor written to
        // a section.
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            return Values().ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            // Deleting an absent key leaves the file untouched.
            if (Values().Remove(key))
            {
                WriteFile();
            }
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            Values().Clear();
            WriteFile();
        }
    }

    /// <summary>Write the file now. Every change already does; this is for callers that want to be sure.</summary>
    public static void Save()
    {
        lock (s_lock)
        {
            // Called for its side effect: WriteFile needs s_values loaded, and for the current
            // folder.
            Values();
            WriteFile();
        }
    }

    /// <summary>Forget what was loaded; the next call reads the file again.</summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            s_values = null;
            s_loadedFrom = null;
        }
    }

    private static bool TryGet<T>(string key, out T? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            // The type test is exact, with no conversion: after SetInt("a", 1), GetFloat("a", 5f)
            // gives 5.
            if (Values().TryGetValue(key, out var stored) && stored is T typed)
            {
                value = typed;
                return true;
            }
        }
        value = default;
        return false;
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            // Keys are shared by the three kinds, so SetString("a", "x") after SetInt("a", 1)
            // replaces the int.
            Values()[key] = value;
            WriteFile();
        }
    }

    private static string CurrentPath() => Path.Combine(Application.PersistentDataPath, FileName);

    // The settings belong to the data folder: when a host points it elsewhere, read that folder's file.
    private static Dictionary<string, object> Values()
    {
        var path = CurrentPath();
        if (s_values is null || s_loadedFrom != path)
        {
            s_values = Load(path);
            s_loadedFrom = path;
        }
        return s_values;
    }

    private static Dictionary<string, object> Load(string path)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        // A missing file is the normal first run, so it gives empty settings without a warning.
        if (!File.Exists(path))
        {
            return values;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the file is not a JSON object");
            }
            foreach (var section in document.RootElement.EnumerateObject())
            {
                // Sections of a later version are left alone rather than taken for damage.
                if (section.Name is not (IntsKey or FloatsKey or StringsKey))
                {
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"\"{section.Name}\" is not an object");
                }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    // The indexer lets a repeated key through, even across sections; the one
                    // latest in the file wins. An entry of the wrong kind throws, which rejects
                    // the whole file.
                    values[entry.Name] = section.Name switch
                    {
                        IntsKey => ReadInt(entry.Name, entry.Value),
                        FloatsKey => ReadFloat(entry.Name, entry.Value),
                        _ => entry.Value.ValueKind == JsonValueKind.String
                            ? entry.Value.GetString()!
                            : throw new FormatException($"\"{entry.Name}\" is not a string"),
                    };
                }
            }
            return values;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Prefs file '{path}' could not be read ({ex.Message}); starting with empty prefs.");
            // A new dictionary, since the one above may be half filled when an entry fails.
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// The kind is checked first because TryGetInt32 throws InvalidOperationException on a
    /// non-number, which Load does not catch. Numbers such as 1.5 or 3000000000 fail the second
    /// test.
    /// </summary>
    private static int ReadInt(string name, JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var i)
            ? i
            : throw new FormatException($"\"{name}\" is not an int");

    private static float ReadFloat(string name, JsonElement element)
    {
        // JSON numbers cannot express these three values, so Serialize writes them as strings and
        // they are matched here exactly.
        if (element.ValueKind == JsonValueKind.String)
        {
            return element.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw new FormatException($"\"{name}\" is not a float"),
            };
        }
        // Finiteness is tested after the cast: 1e300 is a valid double but becomes infinity as a
        // float, so it is refused.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var d) && float.IsFinite((float)d))
        {
            return (float)d;
        }
        throw new FormatException($"\"{name}\" is not a float");
    }

    private static void WriteFile()
    {
        // The values go back to the file they were loaded from.
        var path = s_loadedFrom ?? CurrentPath();
        try
        {
            AtomicFile.WriteAllText(path, Serialize(s_values!));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the next change tries again.
            Log.Warning($"Prefs could not be written to '{path}': {ex.Message}");
        }
    }

    private static string Serialize(Dictionary<string, object> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        var options = new JsonWriterOptions
        {
            Indented = true,
            IndentSize = 4,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        // The writer must be disposed before the buffer is read, as that flushes its pending
        // output.
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            WriteSection<int>(writer, IntsKey, values, static (w, i) => w.WriteNumberValue(i));
            WriteSection<float>(writer, FloatsKey, values, static (w, f) =>
            {
                // WriteNumberValue throws on NaN and the infinities, so they go out under the
                // names ReadFloat accepts.
                if (float.IsFinite(f))
                {
                    w.WriteNumberValue(f);
                }
                else
                {
                    w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                }
            });
            WriteSection<string>(writer, StringsKey, values, static (w, s) => w.WriteStringValue(s));
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Keys sorted, so that the file does not reshuffle between saves.
    private static void WriteSection<T>(Utf8JsonWriter writer, string name, Dictionary<string, object> values, Action<Utf8JsonWriter, T> writeValue)
    {
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            // Each call walks all the keys and keeps those of its own type, so a section without
            // values is still written, as an empty object.
            if (values[key] is T typed)
            {
                writer.WritePropertyName(key);
                writeValue(writer, typed);
            }
        }
        writer.WriteEndObject();
    }
}
