namespace OrvoWorks.AdWeave;

/// <summary>The region endpoint's reply; only the one flag is read.</summary>
[Serializable]
public class GoogleServiceResponse
{
    public bool is_request_in_eea_or_unknown;

    public bool IsFromEEA => is_request_in_eea_or_unknown;
}
