using System.Text;
using Microsoft.AspNetCore.WebUtilities;

namespace MakerService.Endpoints;

/// <summary>The fields of a URL-encoded form in the order they were sent.</summary>
public sealed class FormFields
{
    public static readonly FormFields Empty = new([]);

    public FormFields(IReadOnlyList<KeyValuePair<string, string>> pairs) => Pairs = pairs;

    public IReadOnlyList<KeyValuePair<string, string>> Pairs { get; }

    /// <summary>The first value sent under <paramref name="name"/> (exact name), or null.</summary>
    public string? this[string name]
    {
        get
        {
            foreach (var pair in Pairs)
            {
                if (string.Equals(pair.Key, name, StringComparison.Ordinal))
                {
                    return pair.Value;
                }
            }
            return null;
        }
    }

    /// <summary>Reads the body of a form post; null when the body is something else.</summary>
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
        var pairs = new List<KeyValuePair<string, string>>();
        using var reader = new FormReader(request.Body, Encoding.UTF8);
        try
        {
            while (await reader.ReadNextPairAsync(token) is { } pair)
            {
                pairs.Add(pair);
            }
        }
        catch (InvalidDataException)
        {
            // Past the reader's limits (field count or length): not a form the game would send.
            return null;
        }
        return new FormFields(pairs);
    }
}
