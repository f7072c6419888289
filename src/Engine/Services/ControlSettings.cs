namespace Engine;

/// <summary>
/// Where the player's control bindings are kept: with the host's own settings (a desktop's
/// settings file), not in the game's save. The engine does not read them; the game gives them
/// as JSON text and takes them back as it gave them.
/// </summary>
public static class ControlSettings
{
    /// <summary>The bindings as last kept, or null when there are none (or no host keeps any).</summary>
    public static string? Load() => Application.Host?.LoadControls();

    /// <summary>Keep the bindings; false when the host could not.</summary>
    public static bool Save(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Application.Host?.SaveControls(json) ?? false;
    }
}
