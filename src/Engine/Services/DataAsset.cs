namespace Engine;

/// <summary>
/// A data object a designer authors and ships among the built-in resources (what an editor
/// calls a settings asset). Loaded from a JSON file by <see cref="Resources.Load{T}"/>: its
/// public fields are the JSON keys.
/// </summary>
public abstract class DataAsset
{
    /// <summary>Resource path it was loaded from, or null for one made in memory.</summary>
    [NonSerialized]
    public string? ResourcePath;
}
