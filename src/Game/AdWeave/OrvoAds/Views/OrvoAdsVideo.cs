using System.Numerics;
using Engine;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

/// <summary>
/// A house video playlist in a screen's layout: it plays one video with the game's name and a
/// button to its store page, and at the end of each video asks the service for the next, which
/// the same view then plays (at the same place when it was placed).
/// </summary>
public sealed class OrvoAdsVideo : Component
{
    public Text? AppName;
    public VideoPlayer? player;

    /// <summary>The view's own rectangle, moved by the positioned fill.</summary>
    public UiRect? VideoObject;

    public bool withPosition;
    public Vector2 Pos = Vector2.Zero;
    public string appURL = string.Empty;
    public string appName = string.Empty;

    private OrvoAds? _orvoAds;
    private OrvoViewParts.Placement? _defaultPlacement;

    protected override void Awake()
    {
        player ??= GetComponent<VideoPlayer>();
        if (VideoObject is not null)
        {
            _defaultPlacement = OrvoViewParts.Placement.Of(VideoObject);
        }
    }

    protected override void OnEnable()
    {
        if (player is not null)
        {
            player.LoopPointReached += OnVideoEnded;
            player.ErrorReceived += OnVideoFailed;
        }
    }

    protected override void OnDisable()
    {
        if (player is not null)
        {
            player.LoopPointReached -= OnVideoEnded;
            player.ErrorReceived -= OnVideoFailed;
        }
    }

    public void CreateAd(string videoUrl, string name, string appurl, OrvoAds orvoAds)
    {
        Fill(videoUrl, name, appurl, orvoAds, positioned: false);
        // Not placed by the caller: back where the layout puts it, whatever an earlier fill did.
        if (VideoObject is not null && _defaultPlacement is { } home)
        {
            home.ApplyTo(VideoObject);
        }
    }

    public void CreateAdWithPosition(float PosX, float PosY, string videoUrl, string name, string appurl, OrvoAds orvoAds)
    {
        Fill(videoUrl, name, appurl, orvoAds, positioned: true);
        Pos = new Vector2(PosX, PosY);
        VideoObject ??= SceneObject.GetComponentInChildren<UiRect>();
        OrvoViewParts.MoveTo(VideoObject, Pos.X, Pos.Y);
    }

    public void OpenURL() => OrvoViewParts.OpenStore(AdTypes.VIDEO, appURL, appName);

    private void Fill(string videoUrl, string name, string appurl, OrvoAds orvoAds, bool positioned)
    {
        _orvoAds = orvoAds;
        withPosition = positioned;
        appURL = appurl;
        appName = name;
        OrvoViewParts.SetText(AppName, name);
        if (player is not null)
        {
            player.Url = videoUrl;
            player.Play();
        }
        OrvoViewParts.Bind(SceneObject.GetComponentInChildren<Button>(), OpenURL);
        OrvoViewParts.ReportDisplay(AdTypes.VIDEO, appName);
    }

    private void OnVideoEnded(VideoPlayer source)
    {
        if (_orvoAds is not { Alive: true } service)
        {
            return;
        }
        if (withPosition)
        {
            service.ShowVideoWithPosition(Pos.X, Pos.Y);
        }
        else
        {
            service.ShowVideoAd();
        }
    }

    // A playlist that cannot play its video goes rather than stand empty or try again every frame.
    private void OnVideoFailed(VideoPlayer source, string error)
    {
        source.ReleaseTargetTexture();
        if (_orvoAds is { Alive: true } service)
        {
            service.DestroyAd(AdTypes.VIDEO);
        }
        else
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
