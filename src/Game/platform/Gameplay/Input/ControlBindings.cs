using System.Text;
using System.Text.Json;
using Engine;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>
/// The keys of the player's actions: the defaults, or what the player chose on the Controls page.
/// Kept by the host beside its own settings (a desktop's settings file, never the save) through
/// <see cref="ControlSettings"/>. The pad's controls are fixed. A key serves one action of a
/// context only; the keys the menus and the window use are kept for them.
/// </summary>
public sealed class ControlBindings
{
    private static ControlBindings? s_current;

    private readonly Key[][] _keys;

    private ControlBindings(Key[][] keys)
    {
        _keys = keys;
    }

    /// <summary>The bindings of this run: read from the host on first use.</summary>
    public static ControlBindings Current => s_current ??= LoadStored();

    /// <summary>Goes up with every change, so what shows the keys knows to show them again.</summary>
    public int Revision { get; private set; }

    public static ControlBindings Defaults() => new(ActionInfo.All.Select(a => a.DefaultKeys.ToArray()).ToArray());

    public IReadOnlyList<Key> KeysOf(GameAction action) => _keys[(int)action];

    /// <summary>The key named on screen for the action: its first.</summary>
    public Key KeyOf(GameAction action) => _keys[(int)action] is { Length: > 0 } k ? k[0] : Key.None;

    public static PadButton PadOf(GameAction action) => ActionInfo.Of(action).Pad;

    /// <summary>One of the action's keys is held.</summary>
    public bool IsHeld(GameAction action)
    {
        foreach (var k in _keys[(int)action])
        {
            if (Input.GetKey(k))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>What a key already does that keeps it from <paramref name="action"/>, or null when it is free for it.</summary>
    public string? WhyNot(GameAction action, Key key)
    {
        if (!ActionInfo.Of(action).Rebindable)
        {
            return ActionInfo.Of(action).Caption + " keeps its key";
        }
        if (IsReserved(key))
        {
            return KeyNames.Label(key) + " is kept for the menus and the window";
        }
        var context = ActionInfo.Of(action).Context;
        foreach (var other in ActionInfo.All)
        {
            if (other.Action != action && (other.Context & context) != 0 && Array.IndexOf(_keys[(int)other.Action], key) >= 0)
            {
                return KeyNames.Label(key) + " is already bound to " + other.Caption;
            }
        }
        return null;
    }

    /// <summary>
    /// Bind <paramref name="key"/> alone to the action (its other keys let go) and keep the
    /// bindings; refused, with the reason in <paramref name="message"/>, when the key is taken.
    /// </summary>
    public bool TryRebind(GameAction action, Key key, out string message)
    {
        if (WhyNot(action, key) is { } why)
        {
            message = why + ": not changed.";
            return false;
        }
        _keys[(int)action] = [key];
        Revision++;
        Save();
        message = ActionInfo.Of(action).Caption + " is now " + KeyNames.Label(key) + ".";
        return true;
    }

    public void RestoreDefaults()
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i] = ActionInfo.All[i].DefaultKeys.ToArray();
        }
        Revision++;
        Save();
    }

    /// <summary>Escape, Enter and Tab drive the menus; the function keys are the window's and the developer's.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.Tab or (>= Key.F1 and <= Key.F12);

    private void Save()
    {
        if (!ControlSettings.Save(ToJson()))
        {
            Log.Warning("The control bindings could not be kept; they hold until the game closes.");
        }
    }

    /// <summary>The rebindable actions by name, each with its keys by name: a file a player can read and mend.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var info in ActionInfo.All)
            {
                if (!info.Rebindable)
                {
                    continue;
                }
                writer.WriteStartArray(info.Action.ToString());
                foreach (var key in _keys[(int)info.Action])
                {
                    writer.WriteStringValue(key.ToString());
                }
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Bindings from <see cref="ToJson"/>'s text; an action it leaves out keeps its default. Null,
    /// with the reason, for anything else: text that is not such an object, an action or a key
    /// that does not exist, a key the menus keep, or a key bound twice in one context.
    /// </summary>
    public static ControlBindings? Parse(string json, out string? error)
    {
        var bindings = Defaults();
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "they are not an object of actions";
                return null;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!TryName(property.Name, out GameAction action) || !ActionInfo.Of(action).Rebindable || property.Value.ValueKind != JsonValueKind.Array)
                {
                    error = $"'{property.Name}' is no action with keys";
                    return null;
                }
                var keys = new List<Key>();
                foreach (var item in property.Value.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.String || !TryName(item.GetString()!, out Key key) || IsReserved(key) || keys.Contains(key))
                    {
                        error = $"{property.Name} has a key that cannot be bound ({item.GetRawText()})";
                        return null;
                    }
                    keys.Add(key);
                }
                if (keys.Count == 0)
                {
                    error = property.Name + " has no key";
                    return null;
                }
                bindings._keys[(int)action] = keys.ToArray();
            }
        }
        catch (JsonException ex)
        {
            error = "they are not JSON (" + ex.Message + ")";
            return null;
        }
        foreach (var info in ActionInfo.All)
        {
            foreach (var key in bindings._keys[(int)info.Action])
            {
                if (bindings.WhyNotShared(info, key) is { } clash)
                {
                    error = clash;
                    return null;
                }
            }
        }
        error = null;
        return bindings;
    }

    /// <summary>A member by its exact name only: no numbers, no lists of names, no other spelling.</summary>
    private static bool TryName<T>(string name, out T value) where T : struct, Enum =>
        Enum.TryParse(name, ignoreCase: false, out value) && Enum.GetName(value) == name;

    private string? WhyNotShared(ActionInfo info, Key key)
    {
        foreach (var other in ActionInfo.All)
        {
            if (other.Action != info.Action && (other.Context & info.Context) != 0 && Array.IndexOf(_keys[(int)other.Action], key) >= 0)
            {
                return $"{key} is bound to both {info.Action} and {other.Action}";
            }
        }
        return null;
    }

    /// <summary>The stored bindings; the defaults when there are none, and after one warning when they cannot be used.</summary>
    private static ControlBindings LoadStored()
    {
        if (ControlSettings.Load() is not { } text)
        {
            return Defaults();
        }
        if (Parse(text, out var error) is { } stored)
        {
            return stored;
        }
        Log.Warning($"The stored control bindings cannot be used ({error}); playing with the default keys.");
        return Defaults();
    }

    // Each run, and each test, reads the host's bindings afresh.
    static ControlBindings() => EngineRuntime.RegisterStaticReset(() => s_current = null);
}
