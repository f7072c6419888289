/*
 * Holds the expected result of each remote request under each service fault, as data for a theory
 * that starts the game once per pair. The test takes every combination of the two enums and looks
 * up its row with Single, so a missing or repeated pair fails the case. The row's fault decides
 * which switch is set on the service, its outcome steers how long the test waits and what state it
 * checks, and its log line is searched for in the game's log. A new enum member therefore needs
 * its rows here and its branches in the test's switches.
 */
namespace Game.Tests.Faults;

/// <summary>The game's requests to the maker's web service (and the region check beside it).</summary>
public enum RemoteRequest
{
    ConnectivityProbe,
    /// <summary>
    /// Gates the placements: when this record is refused, the test expects no placements request at
    /// all and no second try for the record.
    /// </summary>
    ProjectRecord,
    AdPlacements,
    MediationData,
    /// <summary>
    /// The service reports the player as inside the consent area for this request's cases only, so
    /// a reply taken late opens the consent dialogue, while a refused one leaves the region unknown
    /// and shows none.
    /// </summary>
    RegionCheck,
    BrandLinks,
    /// <summary>
    /// Sent only once an interval ad is in the scene, so the test first waits for the mediation
    /// layer and then places one.
    /// </summary>
    IntervalConfig,
    /// <summary>
    /// The reply is used as plain text, which is why an error page or error word can become an
    /// address instead of being refused.
    /// </summary>
    HouseAdBaseUrl,
    HouseAdProjectList,
    HouseAdCreativeLinks,
    HouseAdDownload,
}

/// <summary>What the service does wrong; each maps onto one of its fault switches.</summary>
public enum ServiceFault
{
    Down,
    /// <summary>
    /// The delay depends on the request: 400 ms normally, which ends in TakenLate, but 2500 ms
    /// against a time-out cut to 1 second for the project list, creative links and download, which
    /// ends in Refused.
    /// </summary>
    Slow,
    ErrorStatus,
    ErrorWord,
    Garbage,
    /// <summary>
    /// The body is 17 MiB (17,825,792 bytes), so it must stay above the largest cap below,
    /// 16,777,216 bytes, for these rows to hold.
    /// </summary>
    Oversized,
}

/// <summary>What the game makes of the faulty reply.</summary>
public enum Outcome
{
    /// <summary>The reply comes late but within the request's time-out and is taken as if on time.</summary>
    TakenLate,

    /// <summary>Logged; the game goes on with what it already had.</summary>
    Refused,

    /// <summary>The reply is an error text or says nothing: dropped without a line of its own; the game goes on.</summary>
    DroppedQuietly,

    /// <summary>The probe counts the device as offline and tries again a minute later; nothing is fetched meanwhile.</summary>
    RetriedInAMinute,

    /// <summary>The probe got an answer, which is all it asks: the start goes on.</summary>
    CountsAsOnline,

    /// <summary>An answer that is not an address still becomes the creative store's root; every download then fails.</summary>
    BecomesTheBase,
}

/// <summary>
/// One row of the fault table. <see cref="LogLine"/> is the exact line the game must log, or,
/// ending in "…", the start of it (the rest is the reader's own message); null when the row
/// expects no line. "{connection error}" stands for the engine's text of a dropped connection.
/// </summary>
public sealed record FaultRow(RemoteRequest Request, ServiceFault Fault, Outcome Outcome, string? LogLine)
{
    /// <summary>
    /// Replaces the record's generated text, which would list all four properties, with a short
    /// name such as "BrandLinks × Slow".
    /// </summary>
    public override string ToString() => $"{Request} × {Fault}";
}

/// <summary>Every request × every fault, and what the game must do.</summary>
public static class FaultTable
{
    /// <summary>
    /// Looked for before the ellipsis. The text in front of it must open the message, and one of
    /// the test's three connection errors must follow directly; whatever comes after that is
    /// ignored. So "Stagecraft: {connection error}" accepts "Stagecraft: Cannot connect to
    /// destination host".
    /// </summary>
    public const string ConnectionError = "{connection error}";
    /// <summary>
    /// A single character, not three dots. It counts only at the very end of a line, where it is
    /// cut off and the rest compared as a prefix; a line without it must equal the message exactly.
    /// </summary>
    public const string Ellipsis = "…";

    /// <summary>
    /// Shared by the project record and the placements. Like the other caps used in rows, its
    /// number is printed in the expected line, so it has to equal the limit the game enforces, here
    /// 1048576.
    /// </summary>
    public const int ProjectCap = 1024 * 1024;
    public const int MediationCap = 1024 * 1024;
    /// <summary>
    /// Covers both the region check and the brand links.
    /// </summary>
    public const int PrivacyCap = 64 * 1024;
    public const int IntervalCap = 4 * 1024 * 1024;
    /// <summary>
    /// Covers the three house-ad lookups: base address, project list and creative links.
    /// </summary>
    public const int CatalogueCap = 1024 * 1024;
    public const int CreativeCap = 16 * 1024 * 1024;
    public const int ProbeCap = 16 * 1024 * 1024;

    private const string Stg = "Stagecraft: ";
    private const string Aw = "Yieldcraft: ";
    /// <summary>
    /// Has to agree with the 503 that the test sets for ErrorStatus.
    /// </summary>
    private const string Status = "HTTP/1.1 503 Service Unavailable";
    private const string Timeout = "Request timeout";
    /// <summary>
    /// Must be the service's own error-word reply, since the mediation and creative-link rows
    /// expect it logged word for word and the base-address row expects it inside the broken URL.
    /// </summary>
    private const string ErrorText = "Failed: sorry, the service could not answer the request";
    private const string Ids = "for Project ID: 1001 - Platform: Google";
    private const string Offline = Stg + "Could not connect to server. Please check your internet connection. Trying again after 1 minute.";
    private const string Online = Stg + "Internet connection is available. Initializing the framework !";
    private const string Region = Aw + "Region Status : Validate EEA region status via Google service error: ";
    /// <summary>
    /// Ends without a space because the reason follows the full stop directly, as in "Ads download
    /// Failed.Request timeout".
    /// </summary>
    private const string Download = Aw + "Ads download Failed.";
    /// <summary>
    /// The quotation mark stays open: the faulty reply comes next, and the rows using this end in
    /// the ellipsis, so the rest of the URL is not compared.
    /// </summary>
    private const string BadBase = Download + "Invalid URL: \"";

    /// <summary>
    /// The number is written without group separators, so PrivacyCap gives "size cap of 65536
    /// bytes".
    /// </summary>
    private static string Cap(int bytes) => $"Response body is larger than the size cap of {bytes} bytes";

    /// <summary>
    /// Lines are compared ordinally, so spelling, spacing and punctuation must stay exactly as the
    /// game logs them. A null line skips the log check, and the test then relies on request counts
    /// and game state.
    /// </summary>
    public static readonly IReadOnlyList<FaultRow> Rows =
    [
        new(RemoteRequest.ConnectivityProbe, ServiceFault.Down, Outcome.RetriedInAMinute, Offline),
        new(RemoteRequest.ConnectivityProbe, ServiceFault.Slow, Outcome.CountsAsOnline, Online),
        new(RemoteRequest.ConnectivityProbe, ServiceFault.ErrorStatus, Outcome.RetriedInAMinute, Offline),
        new(RemoteRequest.ConnectivityProbe, ServiceFault.ErrorWord, Outcome.CountsAsOnline, Online),
        new(RemoteRequest.ConnectivityProbe, ServiceFault.Garbage, Outcome.CountsAsOnline, Online),
        new(RemoteRequest.ConnectivityProbe, ServiceFault.Oversized, Outcome.RetriedInAMinute, Offline),

        new(RemoteRequest.ProjectRecord, ServiceFault.Down, Outcome.Refused, Stg + ConnectionError),
        new(RemoteRequest.ProjectRecord, ServiceFault.Slow, Outcome.TakenLate, Stg + "Project record fetched from server " + Ids),
        new(RemoteRequest.ProjectRecord, ServiceFault.ErrorStatus, Outcome.Refused, Stg + Status),
        new(RemoteRequest.ProjectRecord, ServiceFault.ErrorWord, Outcome.Refused, Stg + "Project record not synced to server " + Ids),
        new(RemoteRequest.ProjectRecord, ServiceFault.Garbage, Outcome.Refused, Stg + "Project record from server could not be read " + Ids + " - " + Ellipsis),
        new(RemoteRequest.ProjectRecord, ServiceFault.Oversized, Outcome.Refused, Stg + Cap(ProjectCap)),

        new(RemoteRequest.AdPlacements, ServiceFault.Down, Outcome.Refused, Stg + ConnectionError),
        new(RemoteRequest.AdPlacements, ServiceFault.Slow, Outcome.TakenLate, Stg + "Project ad placements fetched from server " + Ids),
        new(RemoteRequest.AdPlacements, ServiceFault.ErrorStatus, Outcome.Refused, Stg + Status),
        new(RemoteRequest.AdPlacements, ServiceFault.ErrorWord, Outcome.Refused, Stg + "Project ad placements were not synced to server " + Ids),
        new(RemoteRequest.AdPlacements, ServiceFault.Garbage, Outcome.Refused, Stg + "Project ad placements from server could not be read " + Ids + " - " + Ellipsis),
        new(RemoteRequest.AdPlacements, ServiceFault.Oversized, Outcome.Refused, Stg + Cap(ProjectCap)),

        new(RemoteRequest.MediationData, ServiceFault.Down, Outcome.Refused, Aw + ConnectionError),
        new(RemoteRequest.MediationData, ServiceFault.Slow, Outcome.TakenLate, Aw + "Mediation data fetched from server !"),
        new(RemoteRequest.MediationData, ServiceFault.ErrorStatus, Outcome.Refused, Aw + Status),
        new(RemoteRequest.MediationData, ServiceFault.ErrorWord, Outcome.Refused, Aw + ErrorText),
        new(RemoteRequest.MediationData, ServiceFault.Garbage, Outcome.Refused, Aw + "Mediation data from server could not be read: the reply is not two lines"),
        new(RemoteRequest.MediationData, ServiceFault.Oversized, Outcome.Refused, Aw + Cap(MediationCap)),

        new(RemoteRequest.RegionCheck, ServiceFault.Down, Outcome.Refused, Region + ConnectionError),
        new(RemoteRequest.RegionCheck, ServiceFault.Slow, Outcome.TakenLate, Aw + "Region Status : InEEA"),
        new(RemoteRequest.RegionCheck, ServiceFault.ErrorStatus, Outcome.Refused, Region + Status),
        new(RemoteRequest.RegionCheck, ServiceFault.ErrorWord, Outcome.Refused, Region + Ellipsis),
        new(RemoteRequest.RegionCheck, ServiceFault.Garbage, Outcome.Refused, Region + Ellipsis),
        new(RemoteRequest.RegionCheck, ServiceFault.Oversized, Outcome.Refused, Region + Cap(PrivacyCap)),

        new(RemoteRequest.BrandLinks, ServiceFault.Down, Outcome.Refused, Aw + ConnectionError),
        new(RemoteRequest.BrandLinks, ServiceFault.Slow, Outcome.TakenLate, null),
        new(RemoteRequest.BrandLinks, ServiceFault.ErrorStatus, Outcome.Refused, Aw + Status),
        new(RemoteRequest.BrandLinks, ServiceFault.ErrorWord, Outcome.DroppedQuietly, null),
        new(RemoteRequest.BrandLinks, ServiceFault.Garbage, Outcome.Refused, Aw + "Brand urls reply could not be read: " + Ellipsis),
        new(RemoteRequest.BrandLinks, ServiceFault.Oversized, Outcome.Refused, Aw + Cap(PrivacyCap)),

        new(RemoteRequest.IntervalConfig, ServiceFault.Down, Outcome.Refused, Stg + ConnectionError),
        new(RemoteRequest.IntervalConfig, ServiceFault.Slow, Outcome.TakenLate, null),
        new(RemoteRequest.IntervalConfig, ServiceFault.ErrorStatus, Outcome.Refused, Stg + Status),
        new(RemoteRequest.IntervalConfig, ServiceFault.ErrorWord, Outcome.Refused, Stg + "No Config Exists. Using defaullt."),
        new(RemoteRequest.IntervalConfig, ServiceFault.Garbage, Outcome.Refused, Stg + "No Config Exists. Using defaullt."),
        new(RemoteRequest.IntervalConfig, ServiceFault.Oversized, Outcome.Refused, Stg + Cap(IntervalCap)),

        new(RemoteRequest.HouseAdBaseUrl, ServiceFault.Down, Outcome.Refused, Aw + "Failed to fetch URL: " + ConnectionError),
        new(RemoteRequest.HouseAdBaseUrl, ServiceFault.Slow, Outcome.TakenLate, null),
        new(RemoteRequest.HouseAdBaseUrl, ServiceFault.ErrorStatus, Outcome.BecomesTheBase, BadBase + "Service Unavailable/orvoads/ads/" + Ellipsis),
        new(RemoteRequest.HouseAdBaseUrl, ServiceFault.ErrorWord, Outcome.BecomesTheBase, BadBase + ErrorText + "/orvoads/ads/" + Ellipsis),
        new(RemoteRequest.HouseAdBaseUrl, ServiceFault.Garbage, Outcome.BecomesTheBase, BadBase + Ellipsis),
        new(RemoteRequest.HouseAdBaseUrl, ServiceFault.Oversized, Outcome.Refused, Aw + "Failed to fetch URL: " + Cap(CatalogueCap)),

        new(RemoteRequest.HouseAdProjectList, ServiceFault.Down, Outcome.Refused, Aw + ConnectionError),
        new(RemoteRequest.HouseAdProjectList, ServiceFault.Slow, Outcome.Refused, Aw + Timeout),
        new(RemoteRequest.HouseAdProjectList, ServiceFault.ErrorStatus, Outcome.Refused, Aw + Status),
        new(RemoteRequest.HouseAdProjectList, ServiceFault.ErrorWord, Outcome.DroppedQuietly, null),
        new(RemoteRequest.HouseAdProjectList, ServiceFault.Garbage, Outcome.DroppedQuietly, null),
        new(RemoteRequest.HouseAdProjectList, ServiceFault.Oversized, Outcome.Refused, Aw + Cap(CatalogueCap)),

        new(RemoteRequest.HouseAdCreativeLinks, ServiceFault.Down, Outcome.Refused, Aw + ConnectionError),
        new(RemoteRequest.HouseAdCreativeLinks, ServiceFault.Slow, Outcome.Refused, Aw + Timeout),
        new(RemoteRequest.HouseAdCreativeLinks, ServiceFault.ErrorStatus, Outcome.Refused, Aw + Status),
        new(RemoteRequest.HouseAdCreativeLinks, ServiceFault.ErrorWord, Outcome.Refused, Aw + ErrorText),
        new(RemoteRequest.HouseAdCreativeLinks, ServiceFault.Garbage, Outcome.Refused, Aw + "The creative list could not be read: " + Ellipsis),
        new(RemoteRequest.HouseAdCreativeLinks, ServiceFault.Oversized, Outcome.Refused, Aw + Cap(CatalogueCap)),

        new(RemoteRequest.HouseAdDownload, ServiceFault.Down, Outcome.Refused, Download + ConnectionError),
        new(RemoteRequest.HouseAdDownload, ServiceFault.Slow, Outcome.Refused, Download + Timeout),
        new(RemoteRequest.HouseAdDownload, ServiceFault.ErrorStatus, Outcome.Refused, Download + Status),
        new(RemoteRequest.HouseAdDownload, ServiceFault.ErrorWord, Outcome.Refused, Download + "The file is not a PNG, JPEG or GIF file"),
        new(RemoteRequest.HouseAdDownload, ServiceFault.Garbage, Outcome.Refused, Download + "The file is not a PNG, JPEG or GIF file"),
        new(RemoteRequest.HouseAdDownload, ServiceFault.Oversized, Outcome.Refused, Download + Cap(CreativeCap)),
    ];
}
