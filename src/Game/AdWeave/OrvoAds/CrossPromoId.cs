namespace OrvoWorks.OrvoAds;

/// <summary>One project to promote, from line 1 of the project-list reply.</summary>
[Serializable]
public sealed class CrossPromoId
{
    public int Project;
}
