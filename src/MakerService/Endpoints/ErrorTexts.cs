namespace MakerService.Endpoints;

/// <summary>
/// The plain-text answers to a request the service cannot serve. They come with status 200, as
/// the maker's scripts answer: the game tells them from data by the words in them. Every text
/// carries a word every client check catches — the mediation fetch only looks for "Invalid" and
/// "Failed" in that exact case, the placement fetch skips "failed" — so that one list of texts
/// serves every endpoint.
/// </summary>
public static class ErrorTexts
{
    /// <summary>The body is not a URL-encoded form.</summary>
    public const string InvalidRequest = "Invalid request";

    /// <summary>"ProjectId" missing or not a decimal number.</summary>
    public const string InvalidProjectId = "Invalid ProjectId";

    public const string ProjectNotFound = "Sorry, project not found (Invalid ProjectId)";

    /// <summary>"Signature" missing or not the project's.</summary>
    public const string InvalidSignature = "Invalid signature";

    /// <summary>"Platform" missing or not one of Google, Apple, Amazon, UDP.</summary>
    public const string InvalidPlatform = "Invalid platform";

    /// <summary>A known platform the project is not published on.</summary>
    public const string PlatformMismatch = "Invalid platform for this project (platform mismatch)";

    /// <summary>"Brand" missing or not a brand of the maker.</summary>
    public const string InvalidBrand = "Invalid brand";

    /// <summary>The brand is not the one of the project the signature belongs to.</summary>
    public const string BrandMismatch = "Invalid brand for this signature (brand mismatch)";

    public const string NoBrandLinks = "Sorry, no privacy links for this brand (Invalid brand)";

    /// <summary>The project has no mediation data; the game has its own message for this text.</summary>
    public const string NoMediationData = "No Data";

    /// <summary>What the error-word fault answers unless told otherwise: caught by every client check.</summary>
    public const string FaultErrorWord = "Failed: sorry, the service could not answer the request";

    /// <summary>Words that make the game treat a reply as an error, in any letter case.</summary>
    public static readonly IReadOnlyList<string> ClientErrorWords = ["failed", "sorry", "invalid", "mismatch"];

    public static bool ContainsClientErrorWord(string text) =>
        ClientErrorWords.Any(word => text.Contains(word, StringComparison.OrdinalIgnoreCase));
}
