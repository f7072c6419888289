namespace OrvoWorks.AdWeave;

/// <summary>The web service's reply with the publishing brand's privacy policy and terms of service links.</summary>
[Serializable]
public class brandURLs
{
    public string? PrivacyPolicy;
    public string? TOS;
}
