using OrvoWorks.Shared;

namespace OrvoWorks.Stagecraft.Settings;

/// <summary>The project's identity on one store platform.</summary>
[Serializable]
public class ProjectInfo
{
    public string? ProjectName;
    public Brands Brand;
    public ProjectCategory Category;
    public string? BundleIdentifier;
    public string? Version;
    public int BuildCode;

    public ProjectInfo()
    {
    }

    /// <summary>A record without version and build code (they belong to each platform's build).</summary>
    public ProjectInfo(string projectName, Brands brand, ProjectCategory category, string bundleIdentifier)
    {
        ProjectName = projectName;
        Brand = brand;
        Category = category;
        BundleIdentifier = bundleIdentifier;
    }
}
