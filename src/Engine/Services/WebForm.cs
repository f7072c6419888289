namespace Engine;

/// <summary>Name-value fields that <see cref="WebRequest.Post"/> sends URL-encoded, in the order added.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    /// <summary>Adds a field. A name may be added more than once; each is sent.</summary>
    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _fields.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;
}
