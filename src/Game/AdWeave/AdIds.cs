namespace OrvoWorks.AdWeave;

/// <summary>All identifiers of one store platform as last received from the web service.</summary>
[Serializable]
public class AdIds
{
    /// <summary>The mediation app key.</summary>
    public string? ISKey;
    public string? AdmobAppId;
    public string? FBAppId;
    public string? GAGameKey;
    public string? GASecretKey;
    public string? FPGameId;
    public string? FPAPIKey;

    public AdIds(string? isKey, string? admobAppId, string? fbAppId, string? gaGameKey, string? gaSecretKey, string? fpGameId, string? fpApiKey)
    {
        ISKey = isKey;
        AdmobAppId = admobAppId;
        FBAppId = fbAppId;
        GAGameKey = gaGameKey;
        GASecretKey = gaSecretKey;
        FPGameId = fpGameId;
        FPAPIKey = fpApiKey;
    }
}
