namespace MakerService.Catalog;

/// <summary>One project with everything the service keeps for it, checked when the data was loaded.</summary>
public sealed class Project
{
    public Project(ProjectFile identity, StagecraftFile stagecraft, MediationFile? mediation)
    {
        Identity = identity;
        Stagecraft = stagecraft;
        Mediation = mediation;
    }

    public ProjectFile Identity { get; }

    public StagecraftFile Stagecraft { get; }

    /// <summary>Null when the project has no mediation data on the server.</summary>
    public MediationFile? Mediation { get; }

    public int Id => Identity.ProjectId;

    public bool IsPublishedOn(string platform) => Identity.Platforms.Contains(platform, StringComparer.Ordinal);
}
