using Engine;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

/// <summary>
/// A native house ad whose picture is a video: a loader while it prepares, then one playback. It
/// reports as the native kind.
/// </summary>
public sealed class OrvoAdsNativeVideo : Component
{
    public OrvoAdData Components = new();
    public UiRect? NativeObject;
    public SceneObject? LoaderPanel;
    public VideoPlayer? player;
    public string appURL = string.Empty;
    public string appName = string.Empty;

    private OrvoAds? _orvoAds;

    protected override void Awake() => player ??= GetComponent<VideoPlayer>();

    public void CreateAd(OrvoAds orvoAds, string name, string promo, string videoURL, string url)
    {
        _orvoAds = orvoAds;
        player ??= GetComponent<VideoPlayer>();
        appURL = url;
        appName = name;
        OrvoViewParts.SetTexture(Components.Icon, orvoAds.nativeIcon);
        OrvoViewParts.SetText(Components.Name, name);
        OrvoViewParts.SetPromo(Components.PromoText, promo);
        OrvoViewParts.SetAppRating(Components.RateStarsFill, Components.RateStarsValue);
        OrvoViewParts.Bind(Components.DownloadBtn, OpenURL);
        OrvoViewParts.SetActive(LoaderPanel, true);
        OrvoViewParts.SetActive(Components.AdImage, true);
        if (player is not null)
        {
            // A reused view may be handed the file it is playing or has played: a new show
            // starts it over, and the player answers the Prepare of a prepared file as well.
            player.Stop();
            player.Url = videoURL;
            player.Prepare();
            player.PrepareCompleted -= OnVideoLoaded;
            player.PrepareCompleted += OnVideoLoaded;
            player.ErrorReceived -= OnVideoFailed;
            player.ErrorReceived += OnVideoFailed;
        }
        OrvoViewParts.ReportDisplay(AdTypes.NATIVE, appName);
    }

    /// <summary>
    /// The video address comes before the store address; both are strings, so a swapped pair would
    /// still compile.
    /// </summary>
    public void CreateAdWithPosition(OrvoAds orvoAds, float PosX, float PosY, string name, string promo, string videoURL, string url)
    {
        _orvoAds = orvoAds;
        CreateAd(orvoAds, name, promo, videoURL, url);
        NativeObject ??= SceneObject.GetComponentInChildren<UiRect>();
        // A 300 by 200 card placed at (400, 300) spans (250, 200) to (550, 400); a null rectangle
        // is left alone.
        OrvoViewParts.MoveTo(NativeObject, PosX, PosY);
    }

    public void OpenURL() => OrvoViewParts.OpenStore(AdTypes.NATIVE, appURL, appName);

    public void OnVideoLoaded(VideoPlayer source)
    {
        source.PrepareCompleted -= OnVideoLoaded;
        OrvoViewParts.SetActive(LoaderPanel, false);
        source.Play();
        source.LoopPointReached -= OnVideoEnded;
        source.LoopPointReached += OnVideoEnded;
    }

    /// <summary>
    /// Playback ends here with no replay or next video; the handler just detaches itself.
    /// </summary>
    public void OnVideoEnded(VideoPlayer source) => source.LoopPointReached -= OnVideoEnded;

    // Without its video the card still stands: the loader and the empty picture go, the rest stays.
    private void OnVideoFailed(VideoPlayer source, string error)
    {
        // Detached so that a late completion cannot start playback behind the hidden picture.
        source.PrepareCompleted -= OnVideoLoaded;
        source.ErrorReceived -= OnVideoFailed;
        OrvoViewParts.SetActive(LoaderPanel, false);
        OrvoViewParts.SetActive(Components.AdImage, false);
    }
}
