namespace OrvoWorks.OrvoAds;

/// <summary>One promotional sentence for a promoted project, from line 2 of the project-list reply.</summary>
[Serializable]
public sealed class PromoText
{
    public int Project;
    public string? PromoMessage;
}
