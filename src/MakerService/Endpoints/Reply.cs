using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace MakerService.Endpoints;

/// <summary>An answer before it is written, so that a fault switch can pad or replace it.</summary>
/// <param name="Outcome">What the log line says about it: "ok" or the error text.</param>
public sealed record Reply(int StatusCode, string? ContentType, byte[] Body, string Outcome)
{
    public const string JsonType = "application/json; charset=utf-8";
    public const string TextType = "text/plain; charset=utf-8";

    // Field names as declared (the game reads keys by exact name); links kept readable.
    internal static readonly JsonSerializerOptions WireOptions = new()
    {
        PropertyNamingPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static Reply Json<T>(T value) =>
        new(StatusCodes.Status200OK, JsonType, JsonSerializer.SerializeToUtf8Bytes(value, WireOptions), "ok");

    public static Reply Text(string text) => new(StatusCodes.Status200OK, TextType, Encoding.UTF8.GetBytes(text), "ok");

    /// <summary>An error text with status 200: the game reads the words, not the status.</summary>
    public static Reply Error(string text) => new(StatusCodes.Status200OK, TextType, Encoding.UTF8.GetBytes(text), text);

    public static Reply NoContent() => new(StatusCodes.Status204NoContent, null, [], "ok");
}
