namespace OrvoWorks.Stagecraft.Settings;

/// <summary>The project's social-media links on one store platform.</summary>
[Serializable]
public class SocialMediaLinks
{
    public string? Facebook;
    public string? Instagram;
    public string? Youtube;
}
