namespace OrvoWorks.AdWeave;

/// <summary>One identifier of one network on one store platform, as the web service sends it.</summary>
[Serializable]
public class AdIdData
{
    /// <summary>"Google", "Apple", "Amazon" or "UDP"; other values are ignored.</summary>
    public string? Platform;

    /// <summary>Which identifier: "ISKey", "AdmobAppId", "FBAppId", "GAGameKey", "GASecretKey", "FPGameId" or "FPAPIKey".</summary>
    public string? Network;

    /// <summary>The identifier's value.</summary>
    public string? AdKey;
}
