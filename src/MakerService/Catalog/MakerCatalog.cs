/*
 * Builds and holds the in-memory catalogue the endpoints query for projects, brand links, the
 * region answer and the interval-ad entries. The constructor is private, so Load is the way in:
 * for each project it reads the identity, then the stagecraft and mediation files named after its
 * id, and finally the shared privacy, region and interval files. Read turns a file into an object,
 * and a Check method then judges everything but the region file. Order matters, because a
 * project's checked platform list is what its other two files are measured against. A failed check
 * throws, so no partly filled catalogue is returned.
 */
using System.Globalization;
using System.Text.Json;
using MakerService.Endpoints;
using MakerService.Wire;

namespace MakerService.Catalog;

/// <summary>
/// Everything the service answers from, read once from the data folder and checked as a whole, so
/// that a typing mistake in a data file stops the service at start with the file's name rather
/// than surfacing later as a reply the game cannot read.
/// </summary>
/// <remarks>
/// One folder per concern: projects/, stagecraft/, mediation/ (one file per project id),
/// privacy/, region/, intervalads/. Folders this version does not know are left alone, so a
/// newer data folder still loads.
/// </remarks>
public sealed class MakerCatalog
{
    /// <summary>
    /// Unknown members are refused because a misspelled name would otherwise leave its property at
    /// the default unnoticed. Names are matched by exact case, so "platforms" in place of
    /// "Platforms" is refused too.
    /// </summary>
    private static readonly JsonSerializerOptions s_readOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    private readonly Dictionary<int, Project> _projects;
    /// <summary>
    /// Keyed by exact brand name. A known brand may have no entry; FindBrandLinks then gives null
    /// and the privacy endpoint answers NoBrandLinks.
    /// </summary>
    private readonly Dictionary<string, BrandUrls> _brandLinks;

    private MakerCatalog(
        Dictionary<int, Project> projects,
        Dictionary<string, BrandUrls> brandLinks,
        bool inConsentArea,
        IReadOnlyList<AdConfigEntry> intervalConfig)
    {
        _projects = projects;
        _brandLinks = brandLinks;
        InConsentArea = inConsentArea;
        IntervalConfig = intervalConfig;
    }

    public IReadOnlyCollection<Project> Projects => _projects.Values;

    /// <summary>The region check's answer when neither the caller nor the options override it.</summary>
    public bool InConsentArea { get; }

    /// <summary>The interval-ad entries in file order (the game takes the first match).</summary>
    public IReadOnlyList<AdConfigEntry> IntervalConfig { get; }

    public Project? FindProject(int projectId) => _projects.GetValueOrDefault(projectId);

    /// <summary>
    /// Scans the projects and hashes both texts for each comparison. Load refuses repeated
    /// signatures, so at most one project can match and the scan order does not affect the answer.
    /// </summary>
    public Project? FindProjectBySignature(string signature) =>
        _projects.Values.FirstOrDefault(p => SignatureCheck.Matches(p.Identity.Signature, signature));

    public BrandUrls? FindBrandLinks(string brand) => _brandLinks.GetValueOrDefault(brand);

    /// <exception cref="InvalidDataException">A file is missing, unreadable or inconsistent.</exception>
    public static MakerCatalog Load(string dataPath)
    {
        if (!Directory.Exists(dataPath))
        {
            throw new InvalidDataException($"Data folder not found: {dataPath}");
        }

        var projects = new Dictionary<int, Project>();
        var signatures = new HashSet<string>(StringComparer.Ordinal);
        // Sorting makes the load order, and so which file a clash is blamed on, independent of the
        // file system. The order is by text: 10.json comes before 9.json. A missing folder gives
        // an empty sequence and ends in the "No project" error after the loop.
        var projectFiles = Directory.Exists(Path.Combine(dataPath, "projects"))
            ? Directory.GetFiles(Path.Combine(dataPath, "projects"), "*.json").Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();
        foreach (var file in projectFiles)
        {
            var identity = Read<ProjectFile>(file);
            CheckIdentity(identity, file);
            // FindProjectBySignature identifies a project by signature alone, so two projects
            // sharing one would make its answer ambiguous.
            if (!signatures.Add(identity.Signature))
            {
                throw Problem(file, "the signature is already used by another project");
            }
            // Tested ahead of the Add below, which would throw an ArgumentException without the
            // file's name.
            if (projects.ContainsKey(identity.ProjectId))
            {
                throw Problem(file, $"project {identity.ProjectId} is defined twice");
            }

            // The same invariant text that CheckIdentity compared with the file name, so one id
            // names the project's file in all three folders.
            var id = identity.ProjectId.ToString(CultureInfo.InvariantCulture);
            var stagecraftPath = Path.Combine(dataPath, "stagecraft", id + ".json");
            // Required for each project: Read throws when the file is missing.
            var stagecraft = Read<StagecraftFile>(stagecraftPath);
            CheckStagecraft(stagecraft, identity, stagecraftPath);

            var mediationPath = Path.Combine(dataPath, "mediation", id + ".json");
            MediationFile? mediation = null;
            // Mediation is optional. Without the file the project keeps null here, which the
            // mediation endpoint answers with "No Data".
            if (File.Exists(mediationPath))
            {
                mediation = Read<MediationFile>(mediationPath);
                CheckMediation(mediation, identity, mediationPath);
            }

            projects.Add(identity.ProjectId, new Project(identity, stagecraft, mediation));
        }
        if (projects.Count == 0)
        {
            throw new InvalidDataException($"No project in {Path.Combine(dataPath, "projects")}");
        }

        var privacyPath = Path.Combine(dataPath, "privacy", "brands.json");
        var privacy = Read<PrivacyFile>(privacyPath);
        CheckPrivacy(privacy, privacyPath);

        // Needs no check of its own: it holds a single boolean, which stays true when the file
        // omits it.
        var region = Read<RegionFile>(Path.Combine(dataPath, "region", "pubvendors.json"));

        var intervalPath = Path.Combine(dataPath, "intervalads", "adConfig.json");
        var interval = Read<List<AdConfigEntry>>(intervalPath);
        CheckIntervalConfig(interval, intervalPath);

        // Copied into a dictionary with an explicit ordinal comparer, so brand lookups are by
        // exact case.
        return new MakerCatalog(projects, new Dictionary<string, BrandUrls>(privacy.Brands, StringComparer.Ordinal), region.InConsentArea, interval);
    }

    private static T Read<T>(string path)
    {
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"Data file not found: {path}");
        }
        try
        {
            // A file holding just the JSON literal null deserializes to null without an exception,
            // so it is turned into a problem here. That exception is not a JsonException and
            // passes the catch below untouched.
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), s_readOptions)
                ?? throw Problem(path, "the file holds null");
        }
        catch (JsonException ex)
        {
            throw Problem(path, ex.Message);
        }
    }

    private static void CheckIdentity(ProjectFile identity, string file)
    {
        // Also catches a file that leaves ProjectId out, since the property then stays 0.
        if (identity.ProjectId <= 0)
        {
            throw Problem(file, "ProjectId must be a positive number");
        }
        // Compared as text, so 007.json with id 7 is refused; the sibling files are looked up as
        // 7.json.
        if (Path.GetFileNameWithoutExtension(file) != identity.ProjectId.ToString(CultureInfo.InvariantCulture))
        {
            throw Problem(file, $"the file name must be the project id {identity.ProjectId}");
        }
        if (string.IsNullOrWhiteSpace(identity.Signature))
        {
            throw Problem(file, "the signature is empty");
        }
        if (!KnownValues.IsBrand(identity.Brand))
        {
            throw Problem(file, $"unknown brand '{identity.Brand}'");
        }
        if (!KnownValues.Categories.Contains(identity.Category, StringComparer.Ordinal))
        {
            throw Problem(file, $"unknown category '{identity.Category}'");
        }
        if (identity.Platforms.Count == 0)
        {
            throw Problem(file, "the project is published on no platform");
        }
        foreach (var platform in identity.Platforms)
        {
            if (!KnownValues.IsPlatform(platform))
            {
                throw Problem(file, $"unknown platform '{platform}'");
            }
        }
        // For example, Google listed twice gives 1 distinct name against a count of 2.
        if (identity.Platforms.Distinct(StringComparer.Ordinal).Count() != identity.Platforms.Count)
        {
            throw Problem(file, "a platform is listed twice");
        }
        CheckServedText(identity.BundleIdentifier, "BundleIdentifier", file);
    }

    private static void CheckStagecraft(StagecraftFile stagecraft, ProjectFile identity, string file)
    {
        // This loop and the next work in opposite directions: together they make the record keys
        // exactly the published platforms, with none missing and none extra.
        foreach (var platform in identity.Platforms)
        {
            if (!stagecraft.Records.ContainsKey(platform))
            {
                throw Problem(file, $"no project record for the published platform {platform}");
            }
        }
        foreach (var (platform, record) in stagecraft.Records)
        {
            if (!identity.Platforms.Contains(platform, StringComparer.Ordinal))
            {
                throw Problem(file, $"a record for {platform}, which the project is not published on");
            }
            // Both campaign fields are names that must exist as keys in the table, the override
            // included; a record that omits them gets "LocalCampaign" for each.
            if (!KnownValues.CampaignTypes.ContainsKey(record.CampaignType) || !KnownValues.CampaignTypes.ContainsKey(record.CampaignOverride))
            {
                throw Problem(file, $"unknown campaign type in the record for {platform}");
            }
        }
        foreach (var placement in stagecraft.Placements)
        {
            if (!KnownValues.PlacementNames.Contains(placement.Placement, StringComparer.Ordinal))
            {
                throw Problem(file, $"unknown placement '{placement.Placement}'");
            }
            if (!KnownValues.PlacementTypes.Contains(placement.PlacementType, StringComparer.Ordinal))
            {
                throw Problem(file, $"unknown placement type '{placement.PlacementType}'");
            }
        }
    }

    private static void CheckMediation(MediationFile mediation, ProjectFile identity, string file)
    {
        foreach (var banner in mediation.Banners)
        {
            if (!KnownValues.BannerPlatforms.Contains(banner.Platform, StringComparer.Ordinal))
            {
                throw Problem(file, $"banner values for '{banner.Platform}': only Google, Apple and Amazon have them");
            }
            // The mediation endpoint indexes the size and position tables directly with these
            // names, so an unknown one let through would throw during a request.
            if (!KnownValues.BannerSizes.ContainsKey(banner.BannerSize))
            {
                throw Problem(file, $"unknown banner size '{banner.BannerSize}'");
            }
            if (!KnownValues.BannerPositions.ContainsKey(banner.BannerPosition))
            {
                throw Problem(file, $"unknown banner position '{banner.BannerPosition}' (Top or Bottom)");
            }
            // Zero is accepted. The negated form also refuses NaN, which a plain "less than 0"
            // test would let pass.
            if (!(banner.AdTimer >= 0))
            {
                throw Problem(file, $"negative interstitial interval for {banner.Platform}");
            }
        }
        foreach (var (platform, ids) in mediation.AdIds)
        {
            // Only extra platforms are refused. A published platform without identifiers is
            // allowed, and the endpoint leaves it out of the reply.
            if (!identity.Platforms.Contains(platform, StringComparer.Ordinal))
            {
                throw Problem(file, $"identifiers for {platform}, which the project is not published on");
            }
            foreach (var network in KnownValues.Networks)
            {
                // An empty identifier passes, as it contains none of the words; it marks a network
                // not used on that platform.
                CheckServedText(ids.ValueOf(network), $"{platform} {network}", file);
            }
        }
    }

    private static void CheckPrivacy(PrivacyFile privacy, string file)
    {
        foreach (var (brand, links) in privacy.Brands)
        {
            if (!KnownValues.IsBrand(brand))
            {
                throw Problem(file, $"unknown brand '{brand}'");
            }
            foreach (var link in new[] { links.PrivacyPolicy, links.TOS })
            {
                // Uri lower-cases the scheme, so HTTPS in capitals passes, while http and relative
                // links are refused.
                if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
                {
                    throw Problem(file, $"the links of {brand} must be absolute https addresses");
                }
                CheckServedText(link, brand, file);
            }
        }
    }

    private static void CheckIntervalConfig(List<AdConfigEntry> entries, string file)
    {
        foreach (var entry in entries)
        {
            if (string.IsNullOrWhiteSpace(entry.BundleId))
            {
                throw Problem(file, "an entry without BundleId");
            }
            // Zero is valid for all five values; one negative value refuses the whole file.
            if (!(entry.GoogleInterval >= 0 && entry.AppleInterval >= 0 && entry.GoogleInterval_Threshold >= 0
                && entry.AppleInterval_Threshold >= 0 && entry.ImpressionThreshold >= 0))
            {
                throw Problem(file, $"negative value in the entry of {entry.BundleId}");
            }
        }
    }

    // A served value with one of the game's error words would turn a good reply into an error.
    private static void CheckServedText(string value, string what, string file)
    {
        // The error words match in any letter case and inside longer words, so
        // com.example.invalidator is refused for "invalid". "No Data" is not among those words, so
        // it needs its own test, by exact case.
        if (ErrorTexts.ContainsClientErrorWord(value) || value.Contains(ErrorTexts.NoMediationData, StringComparison.Ordinal))
        {
            throw Problem(file, $"{what} contains a word the game reads as an error");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and can use
    /// it in an expression, as Read does after ??.
    /// </summary>
    private static InvalidDataException Problem(string file, string message) => new($"{file}: {message}");
}
