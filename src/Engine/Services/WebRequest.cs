using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// One HTTP request that a timed routine waits on: <c>yield return request.Send();</c>, then read
/// <see cref="Result"/>, <see cref="Text"/> and friends. The work runs on the thread pool; the game
/// thread only polls <see cref="IsDone"/>. Nothing here throws: every failure ends as a
/// <see cref="WebResult"/> with a readable <see cref="Error"/>. When the host holds replies to its
/// clock (<see cref="ReplySchedule"/>), a reply that came in early stays unseen until its due time.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int DefaultTimeoutSeconds = 30;
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;
    private const int MaxRedirects = 5;

    // One client for the whole game so connections are pooled; the per-request time-out is ours,
    // so the client's own is switched off.
    private static readonly HttpClient s_client = CreateClient();

    private readonly List<KeyValuePair<string, string>>? _formFields;
    private readonly object _lock = new();
    private CancellationTokenSource? _abort;
    private WebRequestOperation? _operation;
    private bool _abortRequested;

    // Written by the worker before _done turns true, read by the game thread only after it did.
    private WebResult _result = WebResult.InProgress;
    private long _responseCode;
    private byte[] _bytes = [];
    private string _text = string.Empty;
    private string? _error;
    private bool _done;
    private Task? _work;
    private ReplySchedule? _schedule;
    private double _dueAt;

    private int _timeoutSeconds = DefaultTimeoutSeconds;
    private long _maxResponseBytes = DefaultMaxResponseBytes;

    private WebRequest(string url, string method, WebForm? form)
    {
        Url = url ?? string.Empty;
        Method = method;
        if (form is not null)
        {
            _formFields = new List<KeyValuePair<string, string>>(form.Fields);
        }
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A POST whose body is <paramref name="form"/> as application/x-www-form-urlencoded.</summary>
    public static WebRequest Post(string url, WebForm form) => new(url, "POST", form ?? new WebForm());

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds for the whole request, body included; 0 waits forever. Read when sent.</summary>
    public int TimeoutSeconds
    {
        get => _timeoutSeconds;
        set => _timeoutSeconds = Math.Max(0, value);
    }

    /// <summary>The longest body taken in; a longer one ends as <see cref="WebResult.DataProcessingError"/>. Read when sent.</summary>
    public long MaxResponseBytes
    {
        get => _maxResponseBytes;
        set => _maxResponseBytes = Math.Max(0, value);
    }

    public bool IsDone => Volatile.Read(ref _done) && (_schedule is null || _schedule.Now >= _dueAt);

    public WebResult Result => IsDone ? _result : WebResult.InProgress;

    /// <summary>The HTTP status of the reply, 0 when there was none.</summary>
    public long ResponseCode => IsDone ? _responseCode : 0;

    /// <summary>The body as UTF-8, "" when there is none.</summary>
    public string Text => IsDone ? _text : string.Empty;

    public byte[] Bytes => IsDone ? _bytes : [];

    public string? Error => IsDone ? _error : null;

    /// <summary>Starts the request. Only the first call sends; later calls return the same operation.</summary>
    public WebRequestOperation Send()
    {
        lock (_lock)
        {
            if (_operation is not null)
            {
                return _operation;
            }
            _operation = new WebRequestOperation(this);
            if (EngineRuntime.CurrentReplies is { } schedule && schedule.DueTimeForNewRequest() is { } due)
            {
                _schedule = schedule;
                _dueAt = due;
            }

            if (_abortRequested)
            {
                Complete(WebResult.ConnectionError, 0, [], "Request aborted");
                return _operation;
            }
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Complete(WebResult.ConnectionError, 0, [], $"Invalid URL: \"{Url}\" is not an absolute http or https address");
                return _operation;
            }

            _abort = new CancellationTokenSource();
            var timeout = _timeoutSeconds;
            var cap = _maxResponseBytes;
            var token = _abort.Token;
            // The thread pool, not the caller, does even the first synchronous part of the send.
            _work = Task.Run(() => RunAsync(uri, timeout, cap, token));
            _schedule?.Track(this);
            return _operation;
        }
    }

    /// <summary>Stops a running request; it ends as a connection error "Request aborted". No effect once done.</summary>
    public void Abort()
    {
        lock (_lock)
        {
            _abortRequested = true;
            try
            {
                _abort?.Cancel();
            }
            catch (ObjectDisposedException)
            {
                // Finished meanwhile.
            }
        }
    }

    public void Dispose() => Abort();

    /// <summary>For the reply schedule: the reply came in, or it is due at <paramref name="now"/>.</summary>
    internal bool ArrivedOrDue(double now) => Volatile.Read(ref _done) || now >= _dueAt;

    /// <summary>For the reply schedule: block until the reply came in (the request's time-out bounds it).</summary>
    internal void WaitUntilArrived()
    {
        Task? work;
        lock (_lock)
        {
            work = _work;
        }
        work?.Wait();
    }

    private async Task RunAsync(Uri uri, int timeoutSeconds, long cap, CancellationToken abortToken)
    {
        using var timeoutCts = new CancellationTokenSource();
        if (timeoutSeconds > 0)
        {
            timeoutCts.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        }
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abortToken, timeoutCts.Token);
        var token = linked.Token;
        long status = 0;
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (_formFields is not null)
            {
                message.Content = new FormUrlEncodedContent(_formFields);
            }

            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            status = (long)response.StatusCode;

            var declared = response.Content.Headers.ContentLength;
            if (declared > cap)
            {
                Complete(WebResult.DataProcessingError, status, [], CapError(cap));
                return;
            }

            var body = await ReadCappedAsync(response.Content, cap, token).ConfigureAwait(false);
            if (body is null)
            {
                Complete(WebResult.DataProcessingError, status, [], CapError(cap));
                return;
            }

            if (response.IsSuccessStatusCode)
            {
                Complete(WebResult.Success, status, body, null);
            }
            else
            {
                Complete(WebResult.ProtocolError, status, body, StatusLine(response));
            }
        }
        catch (Exception ex)
        {
            // Cancellation may surface as an I/O error when the socket is torn down, so the tokens
            // decide first; then the kind of failure. Never a throw: every path ends in a result.
            if (abortToken.IsCancellationRequested)
            {
                Complete(WebResult.ConnectionError, status, [], "Request aborted");
            }
            else if (timeoutCts.IsCancellationRequested)
            {
                Complete(WebResult.ConnectionError, status, [], "Request timeout");
            }
            else if (ex is HttpRequestException requestError)
            {
                Complete(WebResult.ConnectionError, status, [], Describe(requestError));
            }
            else if (ex is InvalidDataException)
            {
                // A compressed body that does not inflate.
                Complete(WebResult.DataProcessingError, status, [], "Cannot decode the response body: " + ex.Message);
            }
            else if (status != 0)
            {
                Complete(WebResult.ConnectionError, status, [], "Connection lost while receiving the response: " + ex.Message);
            }
            else
            {
                Complete(WebResult.ConnectionError, status, [], "Cannot connect to destination host: " + ex.Message);
            }
        }
        finally
        {
            lock (_lock)
            {
                _abort?.Dispose();
                _abort = null;
            }
        }
    }

    /// <summary>The body, or null when it runs past <paramref name="cap"/>. Counts what arrives rather than trusting Content-Length.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long cap, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        long total = 0;
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            total += read;
            if (total > cap)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
    }

    private void Complete(WebResult result, long status, byte[] body, string? error)
    {
        _result = result;
        _responseCode = status;
        _bytes = body;
        _text = DecodeText(body);
        _error = error;
        Volatile.Write(ref _done, true);
    }

    private static string DecodeText(byte[] body)
    {
        if (body.Length == 0)
        {
            return string.Empty;
        }
        var span = body.AsSpan();
        // A byte-order mark is not part of the text; JSON readers trip over it.
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }
        return Encoding.UTF8.GetString(span);
    }

    private static string CapError(long cap) => $"Response body is larger than the size cap of {cap} bytes";

    private static string StatusLine(HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? ReasonFromName(response.StatusCode) : response.ReasonPhrase;
        var line = $"HTTP/{response.Version.Major}.{response.Version.Minor} {code}";
        return string.IsNullOrEmpty(reason) ? line : line + " " + reason;
    }

    // "NotFound" -> "Not Found", for servers that send no reason phrase (HTTP/2 never does).
    private static string ReasonFromName(HttpStatusCode code)
    {
        var name = code.ToString();
        if (name.Length == 0 || char.IsDigit(name[0]))
        {
            return string.Empty;
        }
        var sb = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                sb.Append(' ');
            }
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    private static string Describe(HttpRequestException ex) => ex.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Connection closed before a response was received",
        HttpRequestError.InvalidResponse => "Received an invalid response",
        HttpRequestError.ProxyTunnelError => "Cannot connect through the proxy",
        _ => "Cannot connect to destination host: " + ex.Message,
    };

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            AutomaticDecompression = DecompressionMethods.All,
            // Fresh connections now and then so a changed DNS entry is picked up in a long session.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Engine", "1.0"));
        return client;
    }
}

/// <summary>What <see cref="WebRequest.Send"/> hands a timed routine to wait on.</summary>
public sealed class WebRequestOperation : IWait
{
    internal WebRequestOperation(WebRequest request)
    {
        Request = request;
    }

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;

    public bool KeepWaiting => !IsDone;
}
