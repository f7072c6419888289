namespace OrvoWorks.AdWeave;

/// <summary>Banner and interval values of one store platform, as the web service sends them.</summary>
[Serializable]
public class BannerData
{
    /// <summary>"Google", "Apple" or "Amazon"; other values are ignored.</summary>
    public string? Platform;

    /// <summary>A <see cref="BannerSizes"/> value; 0 when the server sent none (requested as SMART).</summary>
    public int BannerSize;

    /// <summary>1 top, 2 bottom.</summary>
    public int BannerPosition;

    /// <summary>Interstitial interval in seconds.</summary>
    public float AdTimer;
}
