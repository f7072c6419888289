using Engine;

namespace OrvoWorks.Shared;

/// <summary>Reads the JSON arrays that web replies wrap in an object under the key "Data".</summary>
public static class JsonHelper
{
    /// <summary>
    /// The records of <c>{"Data": [...]}</c>. A text without "Data" gives null; text the reader
    /// refuses raises <see cref="JsonFormatException"/> for the caller to handle.
    /// </summary>
    public static T[]? FromJson<T>(string json) => Json.FromJson<Wrapper<T>>(json).Data;

    [Serializable]
    public class Wrapper<T>
    {
        public T[]? Data;
    }
}
