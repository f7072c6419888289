namespace Engine;

/// <summary>
/// Plays an animated GIF file into a render texture, for the house ads. <see cref="Prepare"/>
/// reads and decodes the file off the game thread and reports <see cref="PrepareCompleted"/> (or
/// <see cref="ErrorReceived"/>) from a later update, also when the file is prepared already, so
/// every caller hears back; <see cref="Play"/> prepares first when needed.
/// Frames go into <see cref="TargetTexture"/>: one the template gave the player is filled with the
/// picture fitted inside it, otherwise the player makes one of the video's own size.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Largest file the player reads.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Largest decoded size of all frames together.</summary>
    public const long MaxDecodedBytes = 256L * 1024 * 1024;

    public const int MaxFrames = 3000;

    private Task<(GifVideo? Video, string Error)>? _pending;
    private string? _pendingUrl;
    private GifVideo? _video;
    private string? _preparedUrl;
    private bool _playWhenPrepared;
    private bool _announcePrepared;
    private double _time;
    private int _shownFrame = -1;
    private int[]? _mapX;
    private int[]? _mapY;
    private (int TargetW, int TargetH, int VideoW, int VideoH) _mapKey;

    /// <summary>The file to play: a path, or a file:// URL.</summary>
    public string Url = string.Empty;

    public bool IsLooping;

    /// <summary>Start playing when the component starts.</summary>
    public bool PlayOnAwake;

    /// <summary>Follow the game clock (and its time scale) instead of real time.</summary>
    public bool UseGameTime;

    /// <summary>The texture the frames are drawn into; a RawImage that shows it shows the video.</summary>
    public Texture2D? TargetTexture;

    /// <summary>Keeps a finished preparation from being delivered, so tests can make preparing take as long as they like.</summary>
    internal bool HoldPreparation;

    /// <summary>The video of <see cref="Url"/> is decoded and ready to play.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Playback reached the end of the video (every time round when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The file could not be prepared; the text says why.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    public bool IsPrepared => _video is not null && _preparedUrl == Url;

    public bool IsPreparing => _pending is not null;

    public bool IsPlaying { get; private set; }

    /// <summary>Length of the prepared video in seconds; 0 before it is prepared.</summary>
    public double Length => IsPrepared ? _video!.Length : 0;

    /// <summary>Seconds of the video played; setting it seeks (clamped to the video).</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = double.IsFinite(value) ? Math.Clamp(value, 0, Length) : 0;
            ShowFrame();
        }
    }

    /// <summary>Index of the frame on show; -1 when none is.</summary>
    public int Frame => _shownFrame;

    public int FrameCount => IsPrepared ? _video!.Frames.Length : 0;

    /// <summary>Size of the prepared video; 0 before.</summary>
    public int Width => IsPrepared ? _video!.Width : 0;

    public int Height => IsPrepared ? _video!.Height : 0;

    /// <summary>
    /// Read and decode <see cref="Url"/>. When it is prepared already it is not read again, but
    /// <see cref="PrepareCompleted"/> is still raised from the next update; when it is under way
    /// already, its one report answers this call too.
    /// </summary>
    public void Prepare()
    {
        if (IsPrepared)
        {
            _announcePrepared = true;
            return;
        }
        if (_pending is not null && _pendingUrl == Url)
        {
            return;
        }
        var url = Url;
        _pendingUrl = url;
        _video = null;
        _preparedUrl = null;
        _shownFrame = -1;
        IsPlaying = false;
        _time = 0;
        _pending = Task.Run(() => Load(url));
    }

    /// <summary>Play from where it stands, from the start once it has ended; prepares first when needed.</summary>
    public void Play()
    {
        if (!IsPrepared)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        if (_time >= Length)
        {
            _time = 0;
        }
        IsPlaying = true;
        ShowFrame();
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stop and go back to the start.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
        _time = 0;
        ShowFrame();
    }

    /// <summary>
    /// Stop, forget the decoded frames and clear the render texture (the view that showed it is
    /// going). A later <see cref="Prepare"/> or <see cref="Play"/> starts over.
    /// </summary>
    public void ReleaseTargetTexture()
    {
        Abandon();
        if (TargetTexture is { } target)
        {
            Array.Clear(target.Pixels);
            target.Apply();
        }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        // The frame that delivers the video shows its first picture; time runs from the next.
        if (DeliverPreparation() || AnnouncePrepared() || !IsPlaying || !IsPrepared)
        {
            return;
        }
        var dt = UseGameTime ? Engine.Time.DeltaTime : Engine.Time.UnscaledDeltaTime;
        _time += dt;
        var length = _video!.Length;
        if (_time >= length)
        {
            if (IsLooping)
            {
                _time = length > 0 ? _time % length : 0;
            }
            else
            {
                _time = length;
                IsPlaying = false;
            }
            ShowFrame();
            LoopPointReached?.Invoke(this);
            return;
        }
        ShowFrame();
    }

    protected internal override void OnDestroy() => Abandon();

    private void Abandon()
    {
        _pending = null;
        _pendingUrl = null;
        _video = null;
        _preparedUrl = null;
        _playWhenPrepared = false;
        _announcePrepared = false;
        IsPlaying = false;
        _time = 0;
        _shownFrame = -1;
    }

    // The answer to a Prepare of the file that was prepared already.
    private bool AnnouncePrepared()
    {
        if (!_announcePrepared)
        {
            return false;
        }
        _announcePrepared = false;
        if (!IsPrepared)
        {
            // The URL changed since that call: prepare the new one, as a call now would.
            Prepare();
            return false;
        }
        PrepareCompleted?.Invoke(this);
        return true;
    }

    private bool DeliverPreparation()
    {
        if (_pending is not { IsCompleted: true } task || HoldPreparation)
        {
            return false;
        }
        var url = _pendingUrl;
        _pending = null;
        _pendingUrl = null;
        if (url != Url)
        {
            // The URL changed while this one was decoding: start on the new one.
            Prepare();
            return false;
        }
        var (video, error) = task.Result;
        if (video is null)
        {
            _playWhenPrepared = false;
            Log.Warning($"Video '{url}' cannot be played: {error}");
            ErrorReceived?.Invoke(this, error);
            return false;
        }
        _video = video;
        _preparedUrl = url;
        _time = 0;
        ShowFrame();
        PrepareCompleted?.Invoke(this);
        if (_playWhenPrepared && IsPrepared)
        {
            _playWhenPrepared = false;
            Play();
        }
        return true;
    }

    private static (GifVideo? Video, string Error) Load(string url)
    {
        try
        {
            var path = ToPath(url);
            if (path is null)
            {
                return (null, "only video files are played, not " + url);
            }
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                return (null, "the file does not exist");
            }
            if (file.Length > MaxFileBytes)
            {
                return (null, $"the file is larger than {MaxFileBytes} bytes");
            }
            var video = GifVideo.Decode(File.ReadAllBytes(path), MaxDecodedBytes, MaxFrames, out var error);
            return (video, error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, "the file cannot be read: " + ex.Message);
        }
    }

    private static string? ToPath(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return null;
        }
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme != Uri.UriSchemeFile && uri.Scheme.Length > 1)
        {
            return null; // a network address; one-letter schemes are drive letters
        }
        return uri is { IsFile: true } ? uri.LocalPath : url;
    }

    private void ShowFrame()
    {
        if (!IsPrepared)
        {
            return;
        }
        var video = _video!;
        var index = video.FrameAt(_time);
        if (index == _shownFrame && TargetTexture is not null)
        {
            return;
        }
        _shownFrame = index;
        TargetTexture ??= new Texture2D(video.Width, video.Height, "Video");
        Blit(video.Frames[index], video.Width, video.Height, TargetTexture);
    }

    /// <summary>The frame fitted inside the target, centred, the rest left clear.</summary>
    private void Blit(byte[] frame, int width, int height, Texture2D target)
    {
        var tw = target.Width;
        var th = target.Height;
        if (tw == 0 || th == 0)
        {
            return;
        }
        var dst = target.Pixels;
        if (tw == width && th == height)
        {
            Buffer.BlockCopy(frame, 0, dst, 0, frame.Length);
            target.Apply();
            return;
        }
        if (_mapX is null || _mapKey != (tw, th, width, height))
        {
            BuildMap(tw, th, width, height);
        }
        var mapX = _mapX!;
        var mapY = _mapY!;
        for (var y = 0; y < th; y++)
        {
            var sy = mapY[y];
            var row = y * tw * 4;
            for (var x = 0; x < tw; x++)
            {
                var d = row + x * 4;
                var sx = mapX[x];
                if (sx < 0 || sy < 0)
                {
                    dst[d] = dst[d + 1] = dst[d + 2] = dst[d + 3] = 0;
                    continue;
                }
                var s = (sy * width + sx) * 4;
                dst[d] = frame[s];
                dst[d + 1] = frame[s + 1];
                dst[d + 2] = frame[s + 2];
                dst[d + 3] = frame[s + 3];
            }
        }
        target.Apply();
    }

    // Nearest source pixel for every target column and row; -1 outside the fitted picture.
    private void BuildMap(int tw, int th, int width, int height)
    {
        var scale = Math.Min(tw / (double)width, th / (double)height);
        var fw = width * scale;
        var fh = height * scale;
        var ox = (tw - fw) / 2;
        var oy = (th - fh) / 2;
        _mapX = new int[tw];
        _mapY = new int[th];
        for (var x = 0; x < tw; x++)
        {
            var u = (x + 0.5 - ox) / scale;
            _mapX[x] = u < 0 || u >= width ? -1 : (int)u;
        }
        for (var y = 0; y < th; y++)
        {
            var v = (y + 0.5 - oy) / scale;
            _mapY[y] = v < 0 || v >= height ? -1 : (int)v;
        }
        _mapKey = (tw, th, width, height);
    }
}
