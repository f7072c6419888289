using MakerService.Endpoints;

namespace MakerService.Hosting;

/// <summary>The requests the service has received, oldest first; safe to read while it serves.</summary>
public sealed class ReceivedRequests
{
    // Bounded so a long demo run does not grow without end; tests stay far below it.
    public const int Capacity = 10_000;

    private readonly object _lock = new();
    private readonly List<ReceivedRequest> _requests = [];

    public IReadOnlyList<ReceivedRequest> All
    {
        get
        {
            lock (_lock)
            {
                return _requests.ToArray();
            }
        }
    }

    public IReadOnlyList<ReceivedRequest> Of(MakerEndpoint endpoint)
    {
        lock (_lock)
        {
            return _requests.Where(r => r.Endpoint == endpoint).ToArray();
        }
    }

    public int Count(MakerEndpoint endpoint) => Of(endpoint).Count;

    public void Clear()
    {
        lock (_lock)
        {
            _requests.Clear();
        }
    }

    internal void Add(ReceivedRequest request)
    {
        lock (_lock)
        {
            if (_requests.Count == Capacity)
            {
                _requests.RemoveAt(0);
            }
            _requests.Add(request);
        }
    }
}
