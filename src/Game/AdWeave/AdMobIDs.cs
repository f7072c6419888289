namespace OrvoWorks.AdWeave;

/// <summary>The ad network's application identifier on one store.</summary>
[Serializable]
public class AdMobIDs
{
    public string? AppID;

    public AdMobIDs(string? appID)
    {
        AppID = appID;
    }
}
