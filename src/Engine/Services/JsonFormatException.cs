namespace Engine;

/// <summary>
/// The text given to <see cref="Json"/> is not JSON, or holds a value that does not fit the field
/// it is read into (wrong kind, out of range, too deeply nested).
/// </summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string message)
        : base(message)
    {
    }

    public JsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
