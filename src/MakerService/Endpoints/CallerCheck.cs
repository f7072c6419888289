using System.Globalization;
using MakerService.Catalog;

namespace MakerService.Endpoints;

/// <summary>Who is asking: the project, signature and platform fields of a project request.</summary>
internal static class CallerCheck
{
    /// <summary>
    /// Checks "ProjectId", "Signature" and "Platform" in that order; on failure
    /// <paramref name="error"/> is the text to answer.
    /// </summary>
    public static bool TryProjectCaller(MakerCatalog catalog, FormFields form, out Project project, out string platform, out string error)
    {
        project = null!;
        platform = "";
        var idText = form["ProjectId"];
        if (!int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var projectId))
        {
            error = ErrorTexts.InvalidProjectId;
            return false;
        }
        var found = catalog.FindProject(projectId);
        if (found is null)
        {
            error = ErrorTexts.ProjectNotFound;
            return false;
        }
        if (!SignatureCheck.Matches(found.Identity.Signature, form["Signature"]))
        {
            error = ErrorTexts.InvalidSignature;
            return false;
        }
        var sentPlatform = form["Platform"];
        if (!KnownValues.IsPlatform(sentPlatform))
        {
            error = ErrorTexts.InvalidPlatform;
            return false;
        }
        if (!found.IsPublishedOn(sentPlatform!))
        {
            error = ErrorTexts.PlatformMismatch;
            return false;
        }
        project = found;
        platform = sentPlatform!;
        error = "";
        return true;
    }
}
