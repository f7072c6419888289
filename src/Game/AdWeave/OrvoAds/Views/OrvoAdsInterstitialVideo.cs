using System.Collections;
using System.Globalization;
using Engine;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

/// <summary>
/// The full-screen house video: a loader while the video prepares, then playback with the time
/// left; the close button comes 5 seconds into playback and its ring drains as the video plays.
/// At the end the promoted game's still picture and a replay button show.
/// </summary>
public sealed class OrvoAdsInterstitialVideo : Component
{
    /// <summary>The views on screen now: while one is, the game holds its clocks.</summary>
    internal static readonly HashSet<OrvoAdsInterstitialVideo> Live = new();

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    public const float CloseAfterSeconds = 5f;

    public OrvoAdData Components = new();
    public SceneObject? LoaderPanel;
    public SceneObject? ReplayButton;
    public Text? VideoTimer;
    public VideoPlayer? player;
    public Texture2D? InterstitialVideoTex;

    /// <summary>Whole seconds of playback counted by the timer; −1 before the video is loaded.</summary>
    public float CloseTimer = -1f;

    public double videoTimer;
    public double videoMaxTimer;
    public string appURL = string.Empty;
    public string appName = string.Empty;
    public bool adStarted;

    private OrvoAds? _orvoAds;
    private Routine? _timer;

    protected override void Awake() => player ??= GetComponent<VideoPlayer>();

    public void CreateAd(string name, string promo, string url, string videoURL, OrvoAds orvoAds)
    {
        _orvoAds = orvoAds;
        player ??= GetComponent<VideoPlayer>();
        InterstitialVideoTex = Components.AdImage?.Texture;
        OrvoViewParts.SetActive(LoaderPanel, true);
        OrvoViewParts.SetActive(ReplayButton, false);
        appURL = url;
        appName = name;
        OrvoViewParts.SetTexture(Components.Icon, orvoAds.interstitialIcon);
        CloseTimer = -1f;
        if (player is not null)
        {
            player.Url = videoURL;
            player.Prepare();
            player.PrepareCompleted -= OnVideoLoaded;
            player.PrepareCompleted += OnVideoLoaded;
            player.ErrorReceived -= OnVideoFailed;
            player.ErrorReceived += OnVideoFailed;
        }
        OrvoViewParts.SetText(Components.Name, name);
        OrvoViewParts.SetPromo(Components.PromoText, promo);
        OrvoViewParts.SetActive(Components.CloseBtn, false);
        SetAppRating();
        OrvoViewParts.Bind(Components.DownloadBtn, OpenURL);
        OrvoViewParts.Bind(Components.CloseBtn, CloseInterstitial);
        OrvoViewParts.ReportDisplay(AdTypes.INTERSTITIALVIDEO, appName);
    }

    public void OpenURL() => OrvoViewParts.OpenStore(AdTypes.INTERSTITIALVIDEO, appURL, appName);

    public void ReplayVideo()
    {
        if (player is null)
        {
            return;
        }
        player.Stop();
        player.Play();
        CloseTimer = 0f;
        videoTimer = videoMaxTimer = player.Length;
        OrvoViewParts.SetActive(ReplayButton, false);
        OrvoViewParts.SetActive(VideoTimer, true);
        OrvoViewParts.SetTexture(Components.AdBG, InterstitialVideoTex);
        OrvoViewParts.SetTexture(Components.AdImage, InterstitialVideoTex);
        adStarted = true;
        StartTimer();
        player.LoopPointReached -= OnVideoEnded;
        player.LoopPointReached += OnVideoEnded;
    }

    /// <summary>Close the ad: the interval between interstitials starts again, and the service takes the view away.</summary>
    public void CloseInterstitial()
    {
        global::AdWeave.Instance?.ResetAdTimer();
        player?.ReleaseTargetTexture();
        if (_orvoAds is { Alive: true } service)
        {
            service.DestroyAd(AdTypes.INTERSTITIALVIDEO);
        }
        else
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public void OnVideoLoaded(VideoPlayer source)
    {
        OrvoViewParts.SetActive(LoaderPanel, false);
        source.Play();
        OrvoViewParts.SetActive(ReplayButton, false);
        source.LoopPointReached -= OnVideoEnded;
        source.LoopPointReached += OnVideoEnded;
        CloseTimer = 0f;
        videoTimer = videoMaxTimer = source.Length;
        source.PrepareCompleted -= OnVideoLoaded;
        adStarted = true;
        StartTimer();
    }

    public void OnVideoEnded(VideoPlayer source)
    {
        source.LoopPointReached -= OnVideoEnded;
        OrvoViewParts.SetActive(VideoTimer, false);
        var still = _orvoAds?.interstitialAdImage;
        OrvoViewParts.SetTexture(Components.AdBG, still);
        OrvoViewParts.SetTexture(Components.AdImage, still);
        OrvoViewParts.SetActive(ReplayButton, true);
    }

    // A video that will not play must not leave a screen without a way out: the still picture
    // shows, and the close button at once.
    private void OnVideoFailed(VideoPlayer source, string error)
    {
        source.PrepareCompleted -= OnVideoLoaded;
        source.ErrorReceived -= OnVideoFailed;
        adStarted = false;
        StopRoutine(_timer);
        OrvoViewParts.SetActive(LoaderPanel, false);
        OrvoViewParts.SetActive(VideoTimer, false);
        var still = _orvoAds?.interstitialAdImage;
        OrvoViewParts.SetTexture(Components.AdBG, still);
        OrvoViewParts.SetTexture(Components.AdImage, still);
        if (Components.CloseFill is { } fill)
        {
            fill.FillAmount = 0f;
        }
        ShowCloseButton();
    }

    private void SetAppRating() => OrvoViewParts.SetAppRating(Components.RateStarsFill, Components.RateStarsValue);

    private void StartTimer()
    {
        StopRoutine(_timer);
        _timer = StartRoutine(Timer());
    }

    /// <summary>Ticks each second of real time while the ad runs.</summary>
    private IEnumerator Timer()
    {
        while (adStarted)
        {
            yield return new WaitForSecondsRealtime(1f);
            CloseTimer += 1f;
            if (CloseTimer >= CloseAfterSeconds)
            {
                ShowCloseButton();
            }
            if (videoTimer > 0 && player is not null)
            {
                videoTimer = Math.Max(0, videoMaxTimer - player.Time);
                if (Components.CloseFill is { } fill)
                {
                    fill.FillAmount = videoMaxTimer > 0 ? (float)(videoTimer / videoMaxTimer) : 0f;
                }
                OrvoViewParts.SetText(VideoTimer, videoTimer.ToString("0", CultureInfo.InvariantCulture));
            }
            else
            {
                videoTimer = 0;
                // Ends with the video, but never before the close button is there: a video shorter
                // than the wait must not leave the ad without a way out.
                if (CloseTimer >= CloseAfterSeconds)
                {
                    adStarted = false;
                }
            }
        }
    }

    private void ShowCloseButton()
    {
        if (Components.CloseBtn is { } close)
        {
            close.SceneObject.SetActive(true);
            close.Interactable = true;
        }
    }
}
