using System.Collections;
using System.Globalization;
using Engine;
using OrvoWorks.AdWeave;
using OrvoWorks.OrvoAds;
using OrvoWorks.Shared;

/// <summary>
/// The house-ad service: promotes the maker's other games with icon, banner, interstitial,
/// interstitial-video, video, native and native-video ads. From the first <see cref="Initialize"/>
/// it fetches the catalogue from the maker's web service, keeps one shuffled list of projects per
/// kind, and prefetches one ad of every enabled kind into the cache (one folder per project in
/// the persistent data folder, files refreshed after 168 hours). A kind is ready once every file
/// of its current ad is cached. The mediation layer adds it to its own object and fronts it.
/// </summary>
public sealed partial class OrvoAds : Component
{
    public delegate void OnAdsInitialize();

    public delegate void OnAdRequestInitComplete();

    public delegate void onVideoAdReady();

    public delegate void OnNativeIconLoad();

    /// <summary>Where the view templates are registered, before the orientation's name.</summary>
    public const string PrefabsPath = "OrvoWorks/AdWeave/OrvoAds/Prefabs/";

    public const string BaseUrlsPath = "utilities/fetchBaseURLs.php";
    public const string ProjectsPath = "orvoads/scripts/fetchcpproject.php";
    public const string AdUrlsPath = "orvoads/scripts/fetchcpadurl.php";

    private const string NoPromoMessage = "No Promo Message Synced";

    /// <summary>Once, when the ad-URL reply has been configured with at least one project.</summary>
    public static event OnAdsInitialize? OnAdsInitialized;

    /// <summary>After every completed file while the start-up prefetch chain runs.</summary>
    public static event OnAdRequestInitComplete? OnAdRequestInitCompleted;

    /// <summary>When the video kind becomes ready.</summary>
    public static event onVideoAdReady? OnVideoAdReady;

    /// <summary>When an icon downloaded on demand for a native video has been written.</summary>
    public static event OnNativeIconLoad? OnNativeIconLoaded;

    // Per kind, positions in adData of the projects that can serve it, shuffled.
    public List<int> IconAds = new();
    public List<int> BannerAds = new();
    public List<int> InterstitialAds = new();
    public List<int> InterstitialVideoAds = new();
    public List<int> VideoAds = new();
    public List<int> NativeAds = new();
    public List<int> NativeVideoAds = new();

    // Per kind, the index into its list of the project prepared and shown next.
    public int currentIcon;
    public int currentBanner;
    public int currentInterstitial;
    public int currentInterstitialVideo;
    public int currentVideo;
    public int currentNative;
    public int currentNativeVideo;

    public int seedValue = -1;

    public bool isIconAdReady;
    public bool isBannerAdReady;
    public bool isInterstitialAdReady;
    public bool isInterstitialVideoAdReady;
    public bool isVideoAdReady;
    public bool isNativeAdReady;
    public bool isNativeVideoAdReady;

    // Per kind, files of the current request completed so far.
    public int iconFilesCounter;
    public int bannerFilesCounter;
    public int interstitialFilesCounter;
    public int interstitialVideoFilesCounter;
    public int videoFilesCounter;
    public int nativeFilesCounter;
    public int nativeVideoFilesCounter;

    public int[]? projects;
    public List<AdData> adData = new();

    public Template? IconAdPrefab;
    public Template? BannerAdPrefab;
    public Template? InterstitialAdPrefab;
    public Template? InterstitialVideoAdPrefab;
    public Template? NativeAdPrefab;
    public Template? NativeVideoAdPrefab;
    public Template? VideoAdPrefab;

    public bool startInitialized;
    public bool isInitialized;

    /// <summary>The start-up prefetch chain, one request per enabled kind.</summary>
    public List<Action> RequestQueues = new();
    public int requestIndex = -1;
    public bool InitRequest;

    /// <summary>The clock a cached file's age is measured against; tests move it on instead of waiting.</summary>
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>Where the shuffle's first draw and the promo-text picks come from; tests seed it.</summary>
    public Random Draws = Random.Shared;

    /// <summary>Caps of each of the three catalogue requests: short texts, answered quickly.</summary>
    public int CatalogueTimeoutSeconds = 20;
    public long MaxCatalogueBytes = 1024 * 1024;

    /// <summary>Caps of one creative download: a longer or slower file is not taken.</summary>
    public int DownloadTimeoutSeconds = 60;
    public long MaxCreativeBytes = 16L * 1024 * 1024;

    private bool _sceneChangeSubscribed;

    /// <summary>Start the service: once per component; later calls do nothing.</summary>
    public void Initialize()
    {
        if (startInitialized)
        {
            return;
        }
        startInitialized = true;
        if (isInitialized)
        {
            return;
        }
        CacheAdPrefabs();
        StartRoutine(FetchBaseURLS());
        SceneManager.ActiveSceneChanged += OnSceneChanged;
        _sceneChangeSubscribed = true;
    }

    protected override void OnDestroy()
    {
        OnAdRequestInitCompleted -= RequestAdsInit;
        OnVideoAdReady -= ShowVideoAd;
        OnNativeIconLoaded -= OnNativeIconDownloaded;
        if (_sceneChangeSubscribed)
        {
            _sceneChangeSubscribed = false;
            try
            {
                SceneManager.ActiveSceneChanged -= OnSceneChanged;
            }
            catch (InvalidOperationException)
            {
                // The run is over: there is no scene notification left to leave.
            }
        }
    }

    // ---- the seven kind requests ---------------------------------------------------------

    public void RequestIconAd() => RequestAd(AdTypes.ICON, IconAds, ref isIconAdReady);

    public void RequestBanneAd() => RequestAd(AdTypes.BANNER, BannerAds, ref isBannerAdReady);

    public void RequestInterstitialAd() => RequestAd(AdTypes.INTERSTITIAL, InterstitialAds, ref isInterstitialAdReady);

    public void RequestInterstitialVideoAd() => RequestAd(AdTypes.INTERSTITIALVIDEO, InterstitialVideoAds, ref isInterstitialVideoAdReady);

    public void RequestVideoAd() => RequestAd(AdTypes.VIDEO, VideoAds, ref isVideoAdReady);

    public void RequestNativeAd() => RequestAd(AdTypes.NATIVE, NativeAds, ref isNativeAdReady);

    public void RequestNativeVideoAd() => RequestAd(AdTypes.NATIVEVIDEO, NativeVideoAds, ref isNativeVideoAdReady);

    private void RequestAd(AdTypes adType, List<int> list, ref bool ready)
    {
        if (!isInitialized || list.Count == 0)
        {
            Initialize();
            return;
        }
        ready = false;
        AdRequestHandler(adType);
    }

    // ---- start-up ------------------------------------------------------------------------

    /// <summary>Load the seven view templates of the game's orientation; a missing one leaves its field empty.</summary>
    public void CacheAdPrefabs()
    {
        var folder = PrefabsPath + SharedUtils.GameOrientation;
        IconAdPrefab = Resources.Load<Template>(folder + "/IconAd");
        BannerAdPrefab = Resources.Load<Template>(folder + "/BannerAd");
        InterstitialAdPrefab = Resources.Load<Template>(folder + "/InterstitialAd");
        InterstitialVideoAdPrefab = Resources.Load<Template>(folder + "/InterstitialVideoAd");
        NativeAdPrefab = Resources.Load<Template>(folder + "/NativeAd");
        NativeVideoAdPrefab = Resources.Load<Template>(folder + "/NativeVideoAd");
        VideoAdPrefab = Resources.Load<Template>(folder + "/VideoAd");
    }

    /// <summary>Ask for the creative store's root; an error status still answers it, only no reply at all stops the start.</summary>
    public IEnumerator FetchBaseURLS()
    {
        var form = new WebForm();
        form.AddField("Signature", SharedUtils.Signature);
        form.AddField("UrlType", "OrvoAds");
        var request = CatalogueRequest(BaseUrlsPath, form);
        yield return request.Send();
        // A reply past the size cap was never taken in: as good as no reply.
        if (request.Result is WebResult.ConnectionError or WebResult.DataProcessingError)
        {
            SharedUtils.ShowError_AW("Failed to fetch URL: " + request.Error);
            yield break;
        }
        OrvoURLs.AD_BASE = OrvoURLs.Below(request.Text);
        StartRoutine(FetchProjectsMeta());
    }

    /// <summary>Ask for the projects to promote and their promo messages.</summary>
    public IEnumerator FetchProjectsMeta()
    {
        if (SharedUtils.ProjectID == -1)
        {
            SharedUtils.ShowError_AW("Project Id Not Created. Sync Project First");
            yield break;
        }
        var form = new WebForm();
        form.AddField("ProjectId", SharedUtils.ProjectID.ToString(CultureInfo.InvariantCulture));
        form.AddField("Signature", SharedUtils.Signature);
        form.AddField("Platform", SharedUtils.Platform.ToString());
        form.AddField("Brand", SharedUtils.Brand.ToString());
        form.AddField("Category", SharedUtils.Category.ToString());
        var request = CatalogueRequest(ProjectsPath, form);
        yield return request.Send();
        if (ServiceRequest.ReplyOrLog(request, SharedUtils.ShowError_AW) is not { } reply)
        {
            yield break;
        }
        if (SharedUtils.HasError_AW(reply))
        {
            yield break;
        }
        if (!TryReadProjectList(reply, out var ids, out var promoTxt, out var fault))
        {
            if (fault.Length > 0)
            {
                SharedUtils.ShowError_AW("The list of projects to promote could not be read: " + fault);
            }
            yield break;
        }
        projects = ids;
        StartRoutine(ConfigureBaseAds(projects, promoTxt));
    }

    /// <summary>
    /// Line 1 (its "Id" keys read as "Project") holds the projects, line 2 their messages. False,
    /// with an empty fault, when the reply says there is nothing to promote.
    /// </summary>
    public static bool TryReadProjectList(string reply, out int[] ids, out PromoText[] promoTxt, out string fault)
    {
        ids = [];
        promoTxt = [];
        fault = string.Empty;
        var lines = reply.Split('\n');
        if (lines.Length < 2 || reply.Contains(NoPromoMessage, StringComparison.Ordinal))
        {
            return false;
        }
        lines[0] = lines[0].Replace("Id", "Project", StringComparison.Ordinal);
        try
        {
            var idRecords = JsonHelper.FromJson<CrossPromoId>(lines[0]) ?? [];
            var messages = JsonHelper.FromJson<PromoText>(lines[1]) ?? [];
            ids = idRecords.Where(r => r is not null).Select(r => r.Project).ToArray();
            promoTxt = messages.Where(m => m is not null).ToArray();
            return true;
        }
        // InvalidOperationException: a string the reader cannot decode (an escaped half surrogate).
        catch (Exception ex) when (ex is JsonFormatException or InvalidOperationException)
        {
            fault = ex.Message;
            return false;
        }
    }

    /// <summary>Ask for the creative files of <paramref name="projectIds"/> and build the catalogue from them.</summary>
    public IEnumerator ConfigureBaseAds(int[] projectIds, PromoText[] promoTxt)
    {
        var form = new WebForm();
        for (var i = 0; i < projectIds.Length; i++)
        {
            form.AddField("ProjectId" + (i + 1).ToString(CultureInfo.InvariantCulture), projectIds[i].ToString(CultureInfo.InvariantCulture));
        }
        form.AddField("Signature", SharedUtils.Signature);
        form.AddField("Platform", SharedUtils.Platform.ToString());
        form.AddField("Count", projectIds.Length.ToString(CultureInfo.InvariantCulture));
        var request = CatalogueRequest(AdUrlsPath, form);
        yield return request.Send();
        if (ServiceRequest.ReplyOrLog(request, SharedUtils.ShowError_AW) is not { } reply)
        {
            yield break;
        }
        if (SharedUtils.HasError_AW(reply))
        {
            SharedUtils.ShowError_AW(reply);
            yield break;
        }
        if (!TryReadCreativeLinks(reply, out var urls, out var fault))
        {
            SharedUtils.ShowError_AW("The creative list could not be read: " + fault);
            yield break;
        }
        Configure(projectIds, promoTxt, urls);
    }

    /// <summary>The creative entries of an ad-URL reply, empty records dropped; false with the reader's fault when it cannot be read.</summary>
    public static bool TryReadCreativeLinks(string reply, out CrossPromoURL[] urls, out string fault)
    {
        urls = [];
        fault = string.Empty;
        try
        {
            urls = (JsonHelper.FromJson<CrossPromoURL>(reply) ?? []).Where(u => u is not null).ToArray();
            return true;
        }
        catch (Exception ex) when (ex is JsonFormatException or InvalidOperationException)
        {
            fault = ex.Message;
            return false;
        }
    }

    /// <summary>Build the catalogue from the replies, then start the prefetch of every enabled kind.</summary>
    internal void Configure(int[] projectIds, PromoText[] promoTxt, CrossPromoURL[] urls)
    {
        projects = projectIds;
        adData.Clear();
        // Fresh lists: after a shuffle the native-video list is the video list itself.
        IconAds = new();
        BannerAds = new();
        InterstitialAds = new();
        InterstitialVideoAds = new();
        VideoAds = new();
        NativeAds = new();
        NativeVideoAds = new();
        for (var i = 0; i < projectIds.Length; i++)
        {
            var id = projectIds[i];
            var data = new AdData { project = id };
            adData.Add(data);
            var first = true;
            foreach (var entry in urls)
            {
                if (entry.Project != id)
                {
                    continue;
                }
                if (first)
                {
                    first = false;
                    data.name = entry.Name;
                    data.downloadLink = entry.DownloadLink;
                    data.promoMessage = GetPromoMessages(id, promoTxt);
                    data.interstitialFileLink = GetLinks(id, (int)AdTypes.INTERSTITIAL, urls);
                    data.videoFileLink = GetLinks(id, (int)AdTypes.VIDEO, urls);
                    data.interstitialVideoLink = GetLinks(id, (int)AdTypes.INTERSTITIALVIDEO, urls);
                }
                if (entry.AdType == (int)AdTypes.ICON)
                {
                    data.iconFileLink = entry.FileLink;
                }
                if (string.IsNullOrEmpty(entry.FileLink))
                {
                    continue;
                }
                if (!OrvoCache.IsSafeLink(id, entry.FileLink))
                {
                    // The server's link would lead out of the project's folder: it never becomes a
                    // path, and the project serves no kind through it.
                    RefuseLink(id, entry.FileLink);
                    continue;
                }
                switch (entry.AdType)
                {
                    case (int)AdTypes.ICON:
                        AddOnce(IconAds, i);
                        AddOnce(BannerAds, i);
                        break;
                    case (int)AdTypes.INTERSTITIAL:
                        AddOnce(InterstitialAds, i);
                        AddOnce(NativeAds, i);
                        break;
                    case (int)AdTypes.VIDEO:
                        AddOnce(VideoAds, i);
                        break;
                    case (int)AdTypes.INTERSTITIALVIDEO:
                        AddOnce(InterstitialVideoAds, i);
                        AddOnce(NativeVideoAds, i);
                        break;
                }
            }
        }

        isInitialized = true;
        ShuffleAdCounters();
        CleanExtraAds();
        if (adData.Count == 0)
        {
            SharedUtils.ShowWarning_AW("No Ids Fetched. Please check the server");
            return;
        }
        OnAdsInitialized?.Invoke();
        if (AWSettings.EnableIconAd())
        {
            RequestQueues.Add(RequestIconAd);
        }
        if (AWSettings.EnableBannerAd())
        {
            RequestQueues.Add(RequestBanneAd);
        }
        if (AWSettings.EnableInterstitialAd())
        {
            RequestQueues.Add(RequestInterstitialAd);
        }
        if (AWSettings.EnableIntersitialVideoAd())
        {
            RequestQueues.Add(RequestInterstitialVideoAd);
        }
        if (AWSettings.EnableVideoAd())
        {
            RequestQueues.Add(RequestVideoAd);
        }
        if (AWSettings.EnableNativeAd())
        {
            RequestQueues.Add(RequestNativeAd);
        }
        if (AWSettings.EnableNativeVideoAd())
        {
            RequestQueues.Add(RequestNativeVideoAd);
        }
        RequestAdsInit();
    }

    /// <summary>The file links of the project's entries of one file kind, in reply order.</summary>
    public static string[] GetLinks(int project, int adType, CrossPromoURL[] url) =>
        url.Where(u => u.Project == project && u.AdType == adType).Select(u => u.FileLink ?? string.Empty).ToArray();

    /// <summary>The project's promo messages in reply order; null when it has none.</summary>
    public static string[]? GetPromoMessages(int project, PromoText[] promoText)
    {
        var messages = promoText.Where(p => p.Project == project && p.PromoMessage is not null).Select(p => p.PromoMessage!).ToArray();
        return messages.Length == 0 ? null : messages;
    }

    /// <summary>
    /// Shuffle the kind lists from one random draw; the native-video kind then shares the video
    /// kind's very list, and so its projects and order.
    /// </summary>
    public void ShuffleAdCounters()
    {
        var r = Draws.Next(0, 10);
        OrvoUtils.Shuffle(IconAds, r + 1);
        OrvoUtils.Shuffle(BannerAds, r + 2);
        OrvoUtils.Shuffle(InterstitialAds, r + 3);
        OrvoUtils.Shuffle(InterstitialVideoAds, r + 4);
        OrvoUtils.Shuffle(VideoAds, r + 5);
        OrvoUtils.Shuffle(NativeAds, r + 6);
        NativeVideoAds = VideoAds;
    }

    /// <summary>
    /// Delete the cache folders of projects that are no longer promoted. A catalogue that names no
    /// project at all says nothing about which ones are old (an empty or unfinished reply reads
    /// so), and then nothing is deleted.
    /// </summary>
    public void CleanExtraAds()
    {
        if (projects is not { Length: > 0 } current)
        {
            return;
        }
        OrvoCache.DeleteProjectFoldersExcept(current);
    }

    /// <summary>
    /// One step of the start-up prefetch chain. Every completed file of any request moves it on
    /// by one entry, so an entry may start before all files of the one before are in.
    /// </summary>
    public void RequestAdsInit()
    {
        if (RequestQueues.Count == 0)
        {
            return;
        }
        OnAdRequestInitCompleted -= RequestAdsInit;
        OnAdRequestInitCompleted += RequestAdsInit;
        InitRequest = true;
        requestIndex++;
        if (requestIndex < RequestQueues.Count)
        {
            RequestQueues[requestIndex]();
            return;
        }
        InitRequest = false;
        requestIndex = -1;
        RequestQueues.Clear();
        OnAdRequestInitCompleted -= RequestAdsInit;
    }

    // ---- preparing one ad ------------------------------------------------------------------

    /// <summary>
    /// Prepare the current ad of a kind: step its creatives on, then count each of its files that is
    /// fresh in the cache as completed and download the others.
    /// </summary>
    public void AdRequestHandler(AdTypes adType)
    {
        if (CurrentProject(adType) is not { } data)
        {
            return;
        }
        string?[] links;
        switch (adType)
        {
            case AdTypes.ICON:
            case AdTypes.BANNER:
                links = [data.iconFileLink];
                break;
            case AdTypes.INTERSTITIAL:
            case AdTypes.NATIVE:
                Step(ref data.interstitialFileCounter, data.interstitialFileLink.Length);
                links = [LinkAt(data.interstitialFileLink, data.interstitialFileCounter), data.iconFileLink];
                break;
            case AdTypes.INTERSTITIALVIDEO:
                Step(ref data.interstitialVideoCounter, data.interstitialVideoLink.Length);
                Step(ref data.interstitialFileCounter, data.interstitialFileLink.Length);
                links = [LinkAt(data.interstitialVideoLink, data.interstitialVideoCounter), LinkAt(data.interstitialFileLink, data.interstitialFileCounter), data.iconFileLink];
                break;
            case AdTypes.VIDEO:
                Step(ref data.videoFileCounter, data.videoFileLink.Length);
                links = [LinkAt(data.videoFileLink, data.videoFileCounter)];
                break;
            case AdTypes.NATIVEVIDEO:
                Step(ref data.videoFileCounter, data.videoFileLink.Length);
                links = [LinkAt(data.videoFileLink, data.videoFileCounter), data.iconFileLink];
                break;
            default:
                return;
        }

        // A file the ad cannot have (no link, or one refused) leaves the whole request incomplete.
        var paths = new string[links.Length];
        for (var i = 0; i < links.Length; i++)
        {
            if (string.IsNullOrEmpty(links[i]))
            {
                return;
            }
            if (!OrvoCache.TryGetPath(data.project, links[i], out paths[i]))
            {
                RefuseLink(data.project, links[i]);
                return;
            }
        }
        var n = links.Length;
        for (var i = 0; i < n; i++)
        {
            if (IsCachedAndFresh(paths[i]))
            {
                AdRequestCompleted(adType, n);
            }
            else
            {
                StartRoutine(AdDownloadHandler(WebAddress.Join(OrvoURLs.AD_BASE, links[i]), paths[i], adType, n, false));
            }
        }
    }

    /// <summary>
    /// Download one creative into the cache. A failed download, or one that is not a whole image
    /// or video file, does not count as completed.
    /// </summary>
    public IEnumerator AdDownloadHandler(string downloadURL, string saveURL, AdTypes adType, int totalFiles, bool subscribe)
    {
        if (CurrentProject(adType) is not { } data || !OrvoCache.IsInProjectFolder(saveURL, data.project))
        {
            SharedUtils.ShowWarning_AW("Ads download Failed." + "The file does not belong to the project's cache folder");
            yield break;
        }
        try
        {
            Directory.CreateDirectory(OrvoCache.ProjectFolder(data.project));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SharedUtils.ShowWarning_AW("Ads download Failed." + ex.Message);
            yield break;
        }

        var request = WebRequest.Get(downloadURL);
        request.TimeoutSeconds = DownloadTimeoutSeconds;
        request.MaxResponseBytes = MaxCreativeBytes;
        yield return request.Send();
        if (request.Result != WebResult.Success)
        {
            SharedUtils.ShowWarning_AW("Ads download Failed." + request.Error);
            yield break;
        }
        var bytes = request.Bytes;
        if (!CreativeFile.IsComplete(bytes, out var problem))
        {
            // A cut or foreign file is as good as none: it is not kept, and neither is an old copy.
            OrvoCache.TryDelete(saveURL);
            SharedUtils.ShowWarning_AW("Ads download Failed." + problem);
            yield break;
        }
        if (!OrvoCache.TryWrite(saveURL, bytes, out var writeError))
        {
            SharedUtils.ShowWarning_AW("Ads download Failed." + writeError);
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        if (subscribe)
        {
            OnNativeIconLoaded?.Invoke();
            OnNativeIconLoaded -= OnNativeIconDownloaded;
        }
        AdRequestCompleted(adType, totalFiles);
        SharedUtils.ShowWarning_AW("Ads download Complete.");
    }

    /// <summary>Count one completed file of a kind; the last one makes the kind ready.</summary>
    public void AdRequestCompleted(AdTypes adType, int TotalFiles)
    {
        switch (adType)
        {
            case AdTypes.ICON:
                Complete(ref iconFilesCounter, TotalFiles, ref isIconAdReady);
                break;
            case AdTypes.BANNER:
                Complete(ref bannerFilesCounter, TotalFiles, ref isBannerAdReady);
                break;
            case AdTypes.INTERSTITIAL:
                Complete(ref interstitialFilesCounter, TotalFiles, ref isInterstitialAdReady);
                break;
            case AdTypes.INTERSTITIALVIDEO:
                Complete(ref interstitialVideoFilesCounter, TotalFiles, ref isInterstitialVideoAdReady);
                break;
            case AdTypes.VIDEO:
                if (Complete(ref videoFilesCounter, TotalFiles, ref isVideoAdReady))
                {
                    OnVideoAdReady?.Invoke();
                }
                break;
            case AdTypes.NATIVE:
                Complete(ref nativeFilesCounter, TotalFiles, ref isNativeAdReady);
                break;
            case AdTypes.NATIVEVIDEO:
                Complete(ref nativeVideoFilesCounter, TotalFiles, ref isNativeVideoAdReady);
                break;
        }
        if (InitRequest)
        {
            OnAdRequestInitCompleted?.Invoke();
        }
    }

    /// <summary>
    /// Move a kind on to its next project. The video kinds share one position and never reshuffle;
    /// the others reshuffle their list each time round.
    /// </summary>
    public void SetNextAdCounter(AdTypes adType)
    {
        switch (adType)
        {
            case AdTypes.VIDEO:
            case AdTypes.NATIVEVIDEO:
                currentVideo = Wrap(currentVideo + 1, VideoAds.Count);
                currentNativeVideo = Wrap(currentNativeVideo + 1, NativeVideoAds.Count);
                break;
            case AdTypes.ICON:
                currentIcon = NextOrReshuffle(currentIcon, IconAds);
                break;
            case AdTypes.BANNER:
                currentBanner = NextOrReshuffle(currentBanner, BannerAds);
                break;
            case AdTypes.INTERSTITIAL:
                currentInterstitial = NextOrReshuffle(currentInterstitial, InterstitialAds);
                break;
            case AdTypes.NATIVE:
                currentNative = NextOrReshuffle(currentNative, NativeAds);
                break;
            case AdTypes.INTERSTITIALVIDEO:
                currentInterstitialVideo = NextOrReshuffle(currentInterstitialVideo, InterstitialVideoAds);
                break;
        }
    }

    /// <summary>One of the promo messages of <c>adData[adIndex]</c>; empty when it has none.</summary>
    public string GetPromoText(int adIndex)
    {
        if (adIndex < 0 || adIndex >= adData.Count || adData[adIndex].promoMessage is not { Length: > 0 } messages)
        {
            return string.Empty;
        }
        return messages[Draws.Next(messages.Length)];
    }

    public static bool IsFileFresh(double hours) => hours < OrvoCache.FreshHours;

    public static bool FileExists(string path) => File.Exists(path);

    // ---- helpers -------------------------------------------------------------------------

    private WebRequest CatalogueRequest(string path, WebForm form) =>
        ServiceRequest.Post(AWSettings.Instance.WebServiceURL, path, form, MaxCatalogueBytes, CatalogueTimeoutSeconds);

    // An empty file is as good as a missing one: it is fetched again.
    private bool IsCachedAndFresh(string path) =>
        OrvoCache.AgeInHours(path, UtcNow()) is { } hours && IsFileFresh(hours) && OrvoCache.HasContent(path);

    /// <summary>The kind's list and position, as the kind table has them (native video draws on the video position).</summary>
    private (List<int> List, int Position) KindSlot(AdTypes adType) => adType switch
    {
        AdTypes.ICON => (IconAds, currentIcon),
        AdTypes.BANNER => (BannerAds, currentBanner),
        AdTypes.INTERSTITIAL => (InterstitialAds, currentInterstitial),
        AdTypes.INTERSTITIALVIDEO => (InterstitialVideoAds, currentInterstitialVideo),
        AdTypes.VIDEO => (VideoAds, currentVideo),
        AdTypes.NATIVE => (NativeAds, currentNative),
        AdTypes.NATIVEVIDEO => (NativeVideoAds, currentVideo),
        _ => ([], 0),
    };

    /// <summary>The position in adData of the kind's current project, or -1.</summary>
    private int CurrentIndex(AdTypes adType)
    {
        var (list, position) = KindSlot(adType);
        if (position < 0 || position >= list.Count)
        {
            return -1;
        }
        var index = list[position];
        return index >= 0 && index < adData.Count ? index : -1;
    }

    private AdData? CurrentProject(AdTypes adType) => CurrentIndex(adType) is var i and >= 0 ? adData[i] : null;

    private static string? LinkAt(string[] links, int index) => index >= 0 && index < links.Length ? links[index] : null;

    private static void Step(ref int counter, int length)
    {
        counter++;
        if (counter >= length)
        {
            counter = 0;
        }
    }

    private static int Wrap(int value, int count) => value >= count ? 0 : value;

    private int NextOrReshuffle(int position, List<int> list)
    {
        position++;
        if (position >= list.Count)
        {
            seedValue++;
            OrvoUtils.Shuffle(list, seedValue);
            position = 0;
        }
        return position;
    }

    private static bool Complete(ref int counter, int total, ref bool ready)
    {
        counter++;
        // At or past the total: a request of one file laid over one of two still makes the kind ready.
        if (counter < total)
        {
            return false;
        }
        ready = true;
        counter = 0;
        return true;
    }

    private static void AddOnce(List<int> list, int position)
    {
        if (!list.Contains(position))
        {
            list.Add(position);
        }
    }

    private static void RefuseLink(int project, string? link) =>
        Log.Warning($"House ads: refused the file link \"{link}\" of project {project}: it does not name a file in the project's own cache folder. The file is treated as missing.");

    static OrvoAds() => EngineRuntime.RegisterStaticReset(ResetEvents);

    /// <summary>Back to the state of a fresh process (between test runs).</summary>
    internal static void ResetEvents()
    {
        OnAdsInitialized = null;
        OnAdRequestInitCompleted = null;
        OnVideoAdReady = null;
        OnNativeIconLoaded = null;
    }
}
