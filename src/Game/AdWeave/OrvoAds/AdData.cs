namespace OrvoWorks.OrvoAds;

/// <summary>
/// Everything the service knows of one promoted project, built from the replies and kept in
/// memory only. The counters point at the creative now in rotation; −1 before the first request.
/// </summary>
public sealed class AdData
{
    public int project;
    public string[]? promoMessage;
    public string? name;
    public string? iconFileLink;
    public int interstitialFileCounter = -1;
    public string[] interstitialFileLink = [];
    public int videoFileCounter = -1;
    public string[] videoFileLink = [];
    public int interstitialVideoCounter = -1;
    public string[] interstitialVideoLink = [];
    public string? downloadLink;
}
