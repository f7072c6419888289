namespace Engine;

/// <summary>
/// Holds the replies of web requests to fixed points of the host's clock. With a
/// <see cref="Delay"/> set, a request sent at real time T is seen as finished from the first frame
/// at T + <see cref="Delay"/> on, never earlier, and that frame does not start before the reply
/// has actually come in (the frame waits for it). A run then sees every reply in the same frame,
/// however fast the machine or the service is, which is what makes a headless run repeatable.
/// Without a delay (the window host) replies are seen in the first frame after they come in.
/// </summary>
public sealed class ReplySchedule
{
    private readonly TimeState _clock;
    private readonly List<WebRequest> _outstanding = new();
    private readonly object _lock = new();
    private double? _delay;
    private int _frameThread;

    internal ReplySchedule(TimeState clock)
    {
        _clock = clock;
        _frameThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Seconds of host real time between sending a request and seeing its reply; null: as it comes.</summary>
    public double? Delay
    {
        get => _delay;
        set => _delay = value is { } d ? (double.IsFinite(d) ? Math.Max(0, d) : throw new ArgumentOutOfRangeException(nameof(value))) : null;
    }

    /// <summary>Requests sent under a delay whose reply has not come in yet.</summary>
    public int Outstanding
    {
        get
        {
            lock (_lock)
            {
                return _outstanding.Count;
            }
        }
    }

    internal double Now => _clock.RealTime;

    /// <summary>The real time from which a request sent now may be seen finished, or null when replies are not held.</summary>
    /// <remarks>
    /// Only requests sent on the thread that runs the frames are held: another thread's request
    /// (a tool, a test running beside the runtime) belongs to no frame of this clock.
    /// </remarks>
    internal double? DueTimeForNewRequest() =>
        _delay is { } d && Environment.CurrentManagedThreadId == Volatile.Read(ref _frameThread) ? _clock.RealTime + d : null;

    internal void Track(WebRequest request)
    {
        lock (_lock)
        {
            _outstanding.Add(request);
        }
    }

    /// <summary>
    /// At the start of a frame (the clock already moved on): wait for every reply due by now that
    /// has not come in, and forget the requests that are over.
    /// </summary>
    internal void AwaitDueReplies()
    {
        Volatile.Write(ref _frameThread, Environment.CurrentManagedThreadId);
        WebRequest[] outstanding;
        lock (_lock)
        {
            if (_outstanding.Count == 0)
            {
                return;
            }
            outstanding = _outstanding.ToArray();
        }
        var now = _clock.RealTime;
        foreach (var request in outstanding)
        {
            if (!request.ArrivedOrDue(now))
            {
                continue;
            }
            // Bounded by the request's own time-out: it always ends in some result.
            request.WaitUntilArrived();
            lock (_lock)
            {
                _outstanding.Remove(request);
            }
        }
    }
}
