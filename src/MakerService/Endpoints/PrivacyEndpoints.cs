using MakerService.Catalog;

namespace MakerService.Endpoints;

/// <summary>The publishing brand's privacy and terms links.</summary>
internal static class PrivacyEndpoints
{
    /// <summary>
    /// Form "Signature", "Brand". There is no project id in this request, so the signature names
    /// the project, and the brand must be that project's brand.
    /// </summary>
    public static Reply PrivacyUrls(MakerCatalog catalog, FormFields form)
    {
        var signature = form["Signature"];
        var project = string.IsNullOrEmpty(signature) ? null : catalog.FindProjectBySignature(signature);
        if (project is null)
        {
            return Reply.Error(ErrorTexts.InvalidSignature);
        }
        var brand = form["Brand"];
        if (!KnownValues.IsBrand(brand))
        {
            return Reply.Error(ErrorTexts.InvalidBrand);
        }
        if (!string.Equals(project.Identity.Brand, brand, StringComparison.Ordinal))
        {
            return Reply.Error(ErrorTexts.BrandMismatch);
        }
        var links = catalog.FindBrandLinks(brand!);
        return links is null ? Reply.Error(ErrorTexts.NoBrandLinks) : Reply.Json(links);
    }
}
