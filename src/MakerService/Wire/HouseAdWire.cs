namespace MakerService.Wire;

/// <summary>Line 1 of the project-list reply: a project to promote, under the key the back office uses.</summary>
public sealed record PromotedIdEntry(int Id);

/// <summary>Line 2 of the project-list reply: one promotional sentence of a project.</summary>
public sealed record PromoTextEntry(int Project, string PromoMessage);

/// <summary>One creative file of the ad-URL reply; <c>FileLink</c> is "project id/file name".</summary>
public sealed record CrossPromoUrlEntry(string Name, int Project, int AdType, string FileLink, string DownloadLink);
