using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace MakerService.Endpoints;

/// <summary>The fields of a URL-encoded form in the order they were sent.</summary>
public sealed class FormFields
{
    /// <summary>
    /// The most fields a form may have: room for the longest request the game sends, the
    /// creative list of <see cref="HouseAds.HouseAdEndpointsMap.MaxCount"/> projects and its
    /// three other fields.
    /// </summary>
    public const int MaxFields = 1024;

    /// <summary>The largest form body; that longest request is about 20 KiB.</summary>
    public const int MaxBytes = 64 * 1024;

    public static readonly FormFields Empty = new([]);

    private readonly Dictionary<string, string> _firstByName = new(StringComparer.Ordinal);

    public FormFields(IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        Pairs = pairs;
        foreach (var (key, value) in pairs)
        {
            _firstByName.TryAdd(key, value);
        }
    }

    public IReadOnlyList<KeyValuePair<string, string>> Pairs { get; }

    /// <summary>The first value sent under <paramref name="name"/> (exact name), or null.</summary>
    public string? this[string name] => _firstByName.GetValueOrDefault(name);

    /// <summary>Reads the body of a form post; null when the body is something else.</summary>
    /// <exception cref="BadHttpRequestException">Status 413: the form has more than <see cref="MaxFields"/>
    /// fields or more than <see cref="MaxBytes"/> bytes; status 400: the body itself is malformed.</exception>
    public static async Task<FormFields?> ReadAsync(HttpRequest request, CancellationToken token)
    {
        var contentType = request.ContentType;
        if (string.IsNullOrEmpty(contentType))
        {
            // No body at all is an empty form; a body of unknown kind is not one.
            return request.ContentLength is null or 0 ? Empty : null;
        }
        if (!contentType.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var body = await ReadBodyAsync(request, token);
        var pairs = new List<KeyValuePair<string, string>>();
        // The body is within its cap already, and so is every key and value in it.
        using var reader = new FormReader(body, Encoding.UTF8) { KeyLengthLimit = MaxBytes, ValueLengthLimit = MaxBytes };
        while (await reader.ReadNextPairAsync(token) is { } pair)
        {
            if (pairs.Count == MaxFields)
            {
                throw TooLarge($"more than {MaxFields} fields");
            }
            pairs.Add(pair);
        }
        return new FormFields(pairs);
    }

    // The whole body, up to the cap, before any of it is decoded: a sender of a huge form learns
    // so after at most MaxBytes, whatever its length header says (or when it sends none).
    private static async Task<MemoryStream> ReadBodyAsync(HttpRequest request, CancellationToken token)
    {
        if (request.ContentLength > MaxBytes)
        {
            throw TooLarge($"more than {MaxBytes} bytes");
        }
        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = await request.Body.ReadAsync(buffer.AsMemory(length), token);
            if (read == 0)
            {
                return new MemoryStream(buffer, 0, length, writable: false);
            }
            length += read;
        }
        throw TooLarge($"more than {MaxBytes} bytes");
    }

    private static BadHttpRequestException TooLarge(string what) =>
        new($"{ErrorTexts.InvalidRequest}: the form has {what}", StatusCodes.Status413PayloadTooLarge);
}
