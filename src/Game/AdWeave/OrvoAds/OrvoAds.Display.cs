using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft.Generic;

/// <summary>
/// The show side of the house-ad service: each show decodes the cached files of its kind's
/// current project into textures the service owns, creates or refills the kind's view, and asks
/// for the kind's next ad at once so that the following show finds it cached.
/// </summary>
public sealed partial class OrvoAds
{
    private const string IntervalRefusal = "Cannot show interstitial before 30 seconds !";

    // The textures the views show; each show replaces the one it is about to change.
    public Texture2D? icon;
    public Texture2D? bannerIcon;
    public Texture2D? interstitialIcon;
    public Texture2D? interstitialAdImage;
    public Texture2D? nativeIcon;
    public Texture2D? nativeAdImage;

    // The live views: reused by the kinds that refill theirs, the last one made by the others.
    public OrvoAdsIcon? iconAdPrefab;
    public OrvoAdsBanner? bannerAdPrefab;
    public OrvoAdsInterstitial? interstitialAdPrefab;
    public OrvoAdsInterstitialVideo? interstitialVideoAdPrefab;
    public OrvoAdsNative? nativeAdPrefab;
    public OrvoAdsNativeVideo? nativeVideoAdPrefab;
    public OrvoAdsVideo? videoPrefab;

    public void ShowIconAd()
    {
        if (!AWSettings.EnableIconAd() || !isIconAdReady)
        {
            SharedUtils.ShowWarning_AW("Icon Ad either not enabled or not ready!");
            return;
        }
        if (CurrentProject(AdTypes.ICON) is not { } data || CachedFile(data, data.iconFileLink) is not { } path)
        {
            Rerequest(AdTypes.ICON);
            return;
        }
        icon = null;
        if (LoadImage(path, "House Icon") is not { } texture)
        {
            Rerequest(AdTypes.ICON);
            return;
        }
        icon = texture;
        if (LiveOrNew(ref iconAdPrefab, IconAdPrefab) is not { } view)
        {
            return;
        }
        view.CreateAd(this, data.name ?? string.Empty, data.downloadLink ?? string.Empty);
        RequestIconAd();
    }

    public void ShowBannerAd()
    {
        if (!AWSettings.EnableBannerAd() || !isBannerAdReady)
        {
            SharedUtils.ShowWarning_AW("Banner Ad either not enabled or not ready!");
            return;
        }
        bannerIcon = null;
        if (CurrentProject(AdTypes.BANNER) is not { } data || CachedFile(data, data.iconFileLink) is not { } path
            || LoadImage(path, "House Banner Icon") is not { } texture)
        {
            Rerequest(AdTypes.BANNER);
            return;
        }
        bannerIcon = texture;
        if (LiveOrNew(ref bannerAdPrefab, BannerAdPrefab) is not { } view)
        {
            return;
        }
        view.CreateAd(bannerIcon, data.name ?? string.Empty, GetPromoText(CurrentIndex(AdTypes.BANNER)), data.downloadLink ?? string.Empty);
        RequestBanneAd();
    }

    public bool ShowInterstitialAd()
    {
        if (!global::AdWeave.CanShowAd())
        {
            SharedUtils.ShowMessage_AW(IntervalRefusal);
            return false;
        }
        if (!AWSettings.EnableInterstitialAd() || !isInterstitialAdReady)
        {
            SharedUtils.ShowWarning_AW("Interstitial Ad either not enabled or not ready!");
            return false;
        }
        interstitialIcon = null;
        interstitialAdImage = null;
        if (CurrentProject(AdTypes.INTERSTITIAL) is not { } data
            || CachedFile(data, data.iconFileLink) is not { } iconPath
            || CachedFile(data, LinkAt(data.interstitialFileLink, data.interstitialFileCounter)) is not { } imagePath
            || LoadImage(iconPath, "House Interstitial Icon") is not { } iconTexture
            || LoadImage(imagePath, "House Interstitial") is not { } image)
        {
            Rerequest(AdTypes.INTERSTITIAL);
            return false;
        }
        interstitialIcon = iconTexture;
        interstitialAdImage = image;
        if (New(InterstitialAdPrefab, ref interstitialAdPrefab) is not { } view)
        {
            return false;
        }
        view.CreateAd(data.name ?? string.Empty, GetPromoText(CurrentIndex(AdTypes.INTERSTITIAL)), data.downloadLink ?? string.Empty, this);
        RequestInterstitialAd();
        return true;
    }

    public bool ShowInterstitialVideoAd()
    {
        if (!global::AdWeave.CanShowAd())
        {
            SharedUtils.ShowMessage_AW(IntervalRefusal);
            return false;
        }
        if (!AWSettings.EnableIntersitialVideoAd() || !isInterstitialVideoAdReady)
        {
            SharedUtils.ShowWarning_AW("Interstitial Video Ad either not enabled or not ready!");
            return false;
        }
        interstitialIcon = null;
        interstitialAdImage = null;
        if (CurrentProject(AdTypes.INTERSTITIALVIDEO) is not { } data
            || CachedFile(data, data.iconFileLink) is not { } iconPath
            || CachedFile(data, LinkAt(data.interstitialVideoLink, data.interstitialVideoCounter)) is not { } videoPath
            || CachedFile(data, LinkAt(data.interstitialFileLink, data.interstitialFileCounter)) is not { } imagePath
            || LoadImage(iconPath, "House Interstitial Icon") is not { } iconTexture
            || LoadImage(imagePath, "House Interstitial") is not { } image)
        {
            Rerequest(AdTypes.INTERSTITIALVIDEO);
            return false;
        }
        interstitialIcon = iconTexture;
        interstitialAdImage = image;
        if (New(InterstitialVideoAdPrefab, ref interstitialVideoAdPrefab) is not { } view)
        {
            return false;
        }
        view.CreateAd(data.name ?? string.Empty, GetPromoText(CurrentIndex(AdTypes.INTERSTITIALVIDEO)), data.downloadLink ?? string.Empty, videoPath, this);
        RequestInterstitialVideoAd();
        return true;
    }

    /// <summary>Show the video ad, or, when it is not ready yet, as soon as it is.</summary>
    public void ShowVideoAd() => ShowVideo(null);

    /// <summary>
    /// Show the video ad with its centre at (<paramref name="PosX"/>, <paramref name="PosY"/>) in
    /// canvas units from the top left; a show that has to wait comes at the view's own position.
    /// </summary>
    public void ShowVideoWithPosition(float PosX, float PosY) => ShowVideo((PosX, PosY));

    private void ShowVideo((float X, float Y)? position)
    {
        OnVideoAdReady -= ShowVideoAd;
        if (!AWSettings.EnableVideoAd())
        {
            SharedUtils.ShowWarning_AW(position is null ? "Video Ad either not enabled or not ready!" : "Video Ad not enabled !");
            return;
        }
        if (isVideoAdReady && CurrentProject(AdTypes.VIDEO) is { } data
            && CachedFile(data, LinkAt(data.videoFileLink, data.videoFileCounter)) is { } path)
        {
            if (LiveOrNew(ref videoPrefab, VideoAdPrefab) is not { } view)
            {
                return;
            }
            if (position is { } p)
            {
                view.CreateAdWithPosition(p.X, p.Y, path, data.name ?? string.Empty, data.downloadLink ?? string.Empty, this);
            }
            else
            {
                view.CreateAd(path, data.name ?? string.Empty, data.downloadLink ?? string.Empty, this);
            }
            SetNextAdCounter(AdTypes.VIDEO);
            RequestVideoAd();
            OnVideoAdReady -= ShowVideoAd;
            return;
        }
        var fileGone = isVideoAdReady;
        OnVideoAdReady += ShowVideoAd;
        SharedUtils.ShowWarning_AW("Video Ad not ready yet!");
        if (fileGone)
        {
            // Ready, but its file has gone: prepare the kind again; the waiting show follows it.
            Rerequest(AdTypes.VIDEO);
        }
    }

    public bool ShowNativeAd() => ShowNative(null);

    /// <summary>The native ad with its centre at (<paramref name="PosX"/>, <paramref name="PosY"/>) in canvas units from the top left.</summary>
    public bool ShowNativeAdWithPosition(float PosX, float PosY) => ShowNative((PosX, PosY));

    private bool ShowNative((float X, float Y)? position)
    {
        if (!AWSettings.EnableNativeAd() || !isNativeAdReady)
        {
            SharedUtils.ShowWarning_AW("Native Ad either not enabled or not ready!");
            return false;
        }
        nativeAdImage = null;
        nativeIcon = null;
        if (CurrentProject(AdTypes.NATIVE) is not { } data
            || CachedFile(data, data.iconFileLink) is not { } iconPath
            || CachedFile(data, LinkAt(data.interstitialFileLink, data.interstitialFileCounter)) is not { } imagePath
            || LoadImage(iconPath, "House Native Icon") is not { } iconTexture
            || LoadImage(imagePath, "House Native") is not { } image)
        {
            Rerequest(AdTypes.NATIVE);
            return false;
        }
        nativeIcon = iconTexture;
        nativeAdImage = image;
        if (LiveOrNew(ref nativeAdPrefab, NativeAdPrefab) is not { } view)
        {
            return false;
        }
        var promo = GetPromoText(CurrentIndex(AdTypes.NATIVE));
        if (position is { } p)
        {
            view.CreateAdWithPosition(this, p.X, p.Y, data.name ?? string.Empty, promo, data.downloadLink ?? string.Empty);
        }
        else
        {
            view.CreateAd(this, data.name ?? string.Empty, promo, data.downloadLink ?? string.Empty);
        }
        RequestNativeAd();
        return true;
    }

    public bool ShowNativeVideoAd()
    {
        if (!AWSettings.EnableNativeVideoAd() || !isNativeVideoAdReady)
        {
            SharedUtils.ShowWarning_AW("Native Video Ad either not enabled or not ready!");
            return false;
        }
        nativeIcon = null;
        if (CurrentProject(AdTypes.NATIVEVIDEO) is not { } data || !OrvoCache.TryGetPath(data.project, data.iconFileLink, out var iconPath))
        {
            Rerequest(AdTypes.NATIVEVIDEO);
            return false;
        }
        var iconTexture = FileExists(iconPath) ? LoadImage(iconPath, "House Native Icon") : null;
        if (iconTexture is null)
        {
            // The icon of the project now in turn is not cached: fetch it, and show when it is in.
            OnNativeIconLoaded -= OnNativeIconDownloaded;
            OnNativeIconLoaded += OnNativeIconDownloaded;
            StartRoutine(AdDownloadHandler(WebAddress.Join(OrvoURLs.AD_BASE, data.iconFileLink), iconPath, AdTypes.NATIVEVIDEO, 1, true));
            return false;
        }
        if (CachedFile(data, LinkAt(data.videoFileLink, data.videoFileCounter)) is not { } videoPath)
        {
            Rerequest(AdTypes.NATIVEVIDEO);
            return false;
        }
        nativeIcon = iconTexture;
        if (LiveOrNew(ref nativeVideoAdPrefab, NativeVideoAdPrefab) is not { } view)
        {
            return false;
        }
        view.CreateAd(this, data.name ?? string.Empty, GetPromoText(CurrentIndex(AdTypes.NATIVEVIDEO)), videoPath, data.downloadLink ?? string.Empty);
        SetNextAdCounter(AdTypes.NATIVEVIDEO);
        RequestNativeVideoAd();
        return true;
    }

    /// <summary>The icon of the native video's project has been written: try the show again.</summary>
    public void OnNativeIconDownloaded() => ShowNativeVideoAd();

    /// <summary>Take away every view of a kind (those of earlier shows too) and the textures it used.</summary>
    public void DestroyAd(AdTypes adType)
    {
        switch (adType)
        {
            case AdTypes.ICON:
                DestroyViews<OrvoAdsIcon>(null);
                icon = null;
                break;
            case AdTypes.BANNER:
                DestroyViews<OrvoAdsBanner>(null);
                bannerIcon = null;
                break;
            case AdTypes.INTERSTITIAL:
                DestroyViews<OrvoAdsInterstitial>(null);
                interstitialIcon = null;
                interstitialAdImage = null;
                break;
            case AdTypes.INTERSTITIALVIDEO:
                DestroyViews<OrvoAdsInterstitialVideo>(null);
                interstitialIcon = null;
                interstitialAdImage = null;
                break;
            case AdTypes.NATIVE:
                DestroyViews<OrvoAdsNative>(null);
                nativeIcon = null;
                nativeAdImage = null;
                break;
            case AdTypes.NATIVEVIDEO:
                DestroyViews<OrvoAdsNativeVideo>(v => v.player?.ReleaseTargetTexture());
                nativeIcon = null;
                nativeAdImage = null;
                break;
            case AdTypes.VIDEO:
                OnVideoAdReady -= ShowVideoAd;
                DestroyViews<OrvoAdsVideo>(v => v.player?.ReleaseTargetTexture());
                break;
        }
    }

    /// <summary>Deferred video and native-video shows stay on the main menu and are dropped on the way to any other scene.</summary>
    public void OnSceneChanged(Scene? current, Scene next)
    {
        if (next.Name == nameof(Scenes.MainMenu))
        {
            return;
        }
        OnVideoAdReady -= ShowVideoAd;
        OnNativeIconLoaded -= OnNativeIconDownloaded;
    }

    // ---- helpers -------------------------------------------------------------------------

    /// <summary>The cache path of a creative of the project when that file is there; null when it is missing or its link is refused.</summary>
    private static string? CachedFile(AdData data, string? link)
    {
        if (string.IsNullOrEmpty(link))
        {
            return null;
        }
        if (!OrvoCache.TryGetPath(data.project, link, out var path))
        {
            RefuseLink(data.project, link);
            return null;
        }
        return FileExists(path) ? path : null;
    }

    /// <summary>The picture in a cache file; a file that does not decode is deleted, so it counts as missing from now on.</summary>
    private static Texture2D? LoadImage(string path, string name)
    {
        var texture = CreativeFile.DecodeImage(OrvoCache.TryRead(path), name);
        if (texture is null)
        {
            OrvoCache.TryDelete(path);
        }
        return texture;
    }

    /// <summary>A kind found ready whose files are gone or broken is prepared again, which fetches them anew.</summary>
    private void Rerequest(AdTypes adType)
    {
        switch (adType)
        {
            case AdTypes.ICON:
                RequestIconAd();
                break;
            case AdTypes.BANNER:
                RequestBanneAd();
                break;
            case AdTypes.INTERSTITIAL:
                RequestInterstitialAd();
                break;
            case AdTypes.INTERSTITIALVIDEO:
                RequestInterstitialVideoAd();
                break;
            case AdTypes.VIDEO:
                RequestVideoAd();
                break;
            case AdTypes.NATIVE:
                RequestNativeAd();
                break;
            case AdTypes.NATIVEVIDEO:
                RequestNativeVideoAd();
                break;
        }
    }

    /// <summary>The live view in <paramref name="view"/>, or a new one from the template when it has gone.</summary>
    private static T? LiveOrNew<T>(ref T? view, Template? template) where T : Component
    {
        if (view is { Alive: true })
        {
            return view;
        }
        view = null;
        return New(template, ref view);
    }

    private static T? New<T>(Template? template, ref T? view) where T : Component
    {
        if (template is null)
        {
            Log.Error($"The house-ad view template of {typeof(T).Name} is missing from the resources ({PrefabsPath}{SharedUtils.GameOrientation}).");
            return null;
        }
        var root = SceneObject.Instantiate(template);
        var made = root.GetComponent<T>();
        if (made is null)
        {
            Log.Error($"The house-ad view template '{template.Name}' has no {typeof(T).Name} on its root.");
            SceneObject.Destroy(root);
            return null;
        }
        view = made;
        return made;
    }

    private static void DestroyViews<T>(Action<T>? beforeDestroy) where T : Component
    {
        foreach (var view in SceneObject.FindObjectsOfType<T>(includeInactive: true))
        {
            if (!view.Alive)
            {
                continue;
            }
            beforeDestroy?.Invoke(view);
            SceneObject.Destroy(view.SceneObject);
        }
    }
}
