namespace Engine;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>A 2xx reply whose body was read in full.</summary>
    Success,

    /// <summary>No usable reply: refused, unresolved host, time-out, abort, invalid URL, lost connection.</summary>
    ConnectionError,

    /// <summary>The server replied with a status outside 2xx; the error body is still kept.</summary>
    ProtocolError,

    /// <summary>The reply could not be taken in, e.g. its body is longer than the size cap.</summary>
    DataProcessingError,
}
