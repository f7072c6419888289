using System.Collections.Frozen;
using System.Globalization;
using System.Text.Json;
using MakerService.Catalog;
using MakerService.Endpoints;

namespace MakerService.HouseAds;

/// <summary>
/// The house-ad catalogue (orvoads/catalogue.json) and its creative files (orvoads/ads/), read and
/// checked once when the service starts. Creatives are served only by their catalogue link, so no
/// request path ever becomes a file path.
/// </summary>
public sealed class HouseAdCatalog
{
    public const string Folder = "orvoads";
    public const string NothingToPromote = "No Promo Message Synced";

    /// <summary>The file kinds a creative can be.</summary>
    public static readonly IReadOnlyList<int> FileKinds = [1, 2, 4, 7];

    private static readonly JsonSerializerOptions s_readOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    private readonly FrozenDictionary<string, Creative> _creatives;

    private HouseAdCatalog(IReadOnlyList<PromotedGame> games, FrozenDictionary<string, Creative> creatives)
    {
        Games = games;
        _creatives = creatives;
    }

    public static HouseAdCatalog Empty { get; } = new([], FrozenDictionary<string, Creative>.Empty);

    public IReadOnlyList<PromotedGame> Games { get; }

    /// <summary>The link of a creative: the path under the ads base and under the game's cache folder.</summary>
    public static string LinkOf(PromotedGame game, CreativeEntry entry) =>
        game.ProjectId.ToString(CultureInfo.InvariantCulture) + "/" + entry.File;

    /// <summary>The games promoted to <paramref name="callerProject"/> on <paramref name="platform"/>: every other one published there.</summary>
    public IEnumerable<PromotedGame> PromotedTo(int callerProject, string platform) =>
        Games.Where(g => g.ProjectId != callerProject && g.IsPublishedOn(platform));

    public PromotedGame? Find(int projectId) => Games.FirstOrDefault(g => g.ProjectId == projectId);

    /// <summary>The file at a catalogue link, or null for any other path.</summary>
    public Creative? FindCreative(string link) => _creatives.GetValueOrDefault(link);

    /// <summary>Reads the folder; a data folder without one has an empty catalogue.</summary>
    /// <exception cref="InvalidDataException">The catalogue or a creative is missing, unreadable or inconsistent.</exception>
    public static HouseAdCatalog Load(string dataPath)
    {
        var folder = Path.Combine(dataPath, Folder);
        var file = Path.Combine(folder, "catalogue.json");
        if (!File.Exists(file))
        {
            return Empty;
        }
        HouseAdFile data;
        try
        {
            data = JsonSerializer.Deserialize<HouseAdFile>(File.ReadAllText(file), s_readOptions) ?? throw Problem(file, "the file holds null");
        }
        catch (JsonException ex)
        {
            throw Problem(file, ex.Message);
        }

        var creatives = new Dictionary<string, Creative>(StringComparer.Ordinal);
        var ids = new HashSet<int>();
        foreach (var game in data.Games)
        {
            CheckGame(game, file, ids);
            foreach (var entry in game.Creatives)
            {
                var path = Path.Combine(folder, "ads", game.ProjectId.ToString(CultureInfo.InvariantCulture), entry.File);
                if (!File.Exists(path))
                {
                    throw Problem(file, $"the creative {LinkOf(game, entry)} has no file at {path}");
                }
                var bytes = File.ReadAllBytes(path);
                var contentType = ContentTypeOf(entry.File, bytes)
                    ?? throw Problem(path, "a creative must be a PNG, JPEG or GIF file with the matching extension");
                creatives[LinkOf(game, entry)] = new Creative(bytes, contentType);
            }
        }
        return new HouseAdCatalog(data.Games, creatives.ToFrozenDictionary(StringComparer.Ordinal));
    }

    private static void CheckGame(PromotedGame game, string file, HashSet<int> ids)
    {
        if (game.ProjectId <= 0)
        {
            throw Problem(file, "ProjectId must be a positive number");
        }
        if (!ids.Add(game.ProjectId))
        {
            throw Problem(file, $"game {game.ProjectId} is listed twice");
        }
        var what = $"game {game.ProjectId}";
        if (string.IsNullOrWhiteSpace(game.Name))
        {
            throw Problem(file, $"{what} has no name");
        }
        CheckServedText(game.Name, what, file);
        if (game.Platforms.Count == 0 || game.Platforms.Any(p => !KnownValues.IsPlatform(p)) || game.Platforms.Distinct(StringComparer.Ordinal).Count() != game.Platforms.Count)
        {
            throw Problem(file, $"{what}: platforms must be known ones, each once, at least one");
        }
        foreach (var platform in game.Platforms)
        {
            if (!game.StoreLinks.TryGetValue(platform, out var link) || !Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            {
                throw Problem(file, $"{what} needs an absolute https store link for {platform}");
            }
            CheckServedText(link, what, file);
        }
        if (game.StoreLinks.Keys.Any(p => !game.IsPublishedOn(p)))
        {
            throw Problem(file, $"{what} has a store link for a platform it is not promoted on");
        }
        foreach (var message in game.PromoMessages)
        {
            if (string.IsNullOrWhiteSpace(message) || message.Contains('\n') || message.Contains('\r'))
            {
                throw Problem(file, $"{what}: a promo message must be one line of text");
            }
            CheckServedText(message, what, file);
        }
        if (!game.Creatives.Any(c => c.AdType == 1))
        {
            throw Problem(file, $"{what} has no icon (AdType 1): every kind of house ad needs it");
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in game.Creatives)
        {
            if (!FileKinds.Contains(entry.AdType))
            {
                throw Problem(file, $"{what}: AdType {entry.AdType} is not one of 1, 2, 4, 7");
            }
            if (!IsPlainFileName(entry.File))
            {
                throw Problem(file, $"{what}: '{entry.File}' is not a plain file name (letters, digits, '.', '-', '_')");
            }
            if (!names.Add(entry.File))
            {
                throw Problem(file, $"{what}: the file {entry.File} is listed twice");
            }
        }
    }

    /// <summary>The names the game takes as creative files: nothing a path or a URL reads specially.</summary>
    public static bool IsPlainFileName(string name) =>
        name.Length is > 0 and <= 128 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    private static string? ContentTypeOf(string name, byte[] bytes)
    {
        var ext = Path.GetExtension(name).ToLowerInvariant();
        var b = bytes.AsSpan();
        return ext switch
        {
            ".png" when b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) => "image/png",
            ".jpg" or ".jpeg" when b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]) => "image/jpeg",
            ".gif" when b.StartsWith("GIF8"u8) => "image/gif",
            _ => null,
        };
    }

    // A served text with one of the game's error words, or the "nothing to promote" phrase, would
    // turn a good reply into a failed one.
    private static void CheckServedText(string value, string what, string file)
    {
        if (ErrorTexts.ContainsClientErrorWord(value) || value.Contains(NothingToPromote, StringComparison.Ordinal))
        {
            throw Problem(file, $"{what}: '{value}' contains a word the game reads as an error");
        }
    }

    private static InvalidDataException Problem(string file, string message) => new($"{file}: {message}");
}

/// <summary>A creative file as it is served.</summary>
public sealed record Creative(byte[] Bytes, string ContentType);
