using System.Runtime.CompilerServices;
using MakerService.Endpoints;
using MakerService.Faults;

namespace MakerService.HouseAds;

/// <summary>
/// The house-ad endpoints' own fault switches and request record, beside the service's: one
/// setting for all of them and one per endpoint, the endpoint's own winning. Reach them with
/// <c>options.HouseAds()</c> or <c>host.HouseAds()</c>.
/// </summary>
public sealed class HouseAdSwitches
{
    public const int Capacity = 10_000;

    private readonly object _lock = new();
    private readonly Dictionary<HouseAdEndpoint, Fault> _perEndpoint = [];
    private readonly List<HouseAdRequest> _received = [];
    private Fault? _global;

    public void Set(HouseAdEndpoint endpoint, Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (_lock)
        {
            if (fault.Kind == FaultKind.None)
            {
                _perEndpoint.Remove(endpoint);
            }
            else
            {
                _perEndpoint[endpoint] = fault;
            }
        }
    }

    public void SetAll(Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (_lock)
        {
            _global = fault.Kind == FaultKind.None ? null : fault;
        }
    }

    public void ClearAll()
    {
        lock (_lock)
        {
            _global = null;
            _perEndpoint.Clear();
        }
    }

    public IReadOnlyList<HouseAdRequest> Received
    {
        get
        {
            lock (_lock)
            {
                return _received.ToArray();
            }
        }
    }

    public IReadOnlyList<HouseAdRequest> Of(HouseAdEndpoint endpoint)
    {
        lock (_lock)
        {
            return _received.Where(r => r.Endpoint == endpoint).ToArray();
        }
    }

    public int Count(HouseAdEndpoint endpoint) => Of(endpoint).Count;

    public void ClearReceived()
    {
        lock (_lock)
        {
            _received.Clear();
        }
    }

    internal void Add(HouseAdRequest request)
    {
        lock (_lock)
        {
            if (_received.Count == Capacity)
            {
                _received.RemoveAt(0);
            }
            _received.Add(request);
        }
    }

    /// <summary>The fault for this request, counting it against a limited setting.</summary>
    internal Fault? Take(HouseAdEndpoint endpoint)
    {
        lock (_lock)
        {
            if (_perEndpoint.TryGetValue(endpoint, out var own))
            {
                if (own.Times is { } left)
                {
                    if (left == 1)
                    {
                        _perEndpoint.Remove(endpoint);
                    }
                    else
                    {
                        _perEndpoint[endpoint] = own with { Times = left - 1 };
                    }
                }
                return own;
            }
            var global = _global;
            if (global?.Times is { } globalLeft)
            {
                _global = globalLeft == 1 ? null : global with { Times = globalLeft - 1 };
            }
            return global;
        }
    }
}

/// <summary>One house-ad request as it arrived: which endpoint, the path (for creatives) and the form in order.</summary>
public sealed record HouseAdRequest(HouseAdEndpoint Endpoint, string Method, string Path, FormFields Form)
{
    public string? Field(string name) => Form[name];

    public IReadOnlyList<string> FieldNames => Form.Pairs.Select(p => p.Key).ToArray();
}

public static class HouseAdSwitchesOfService
{
    private static readonly ConditionalWeakTable<MakerServiceOptions, HouseAdSwitches> s_switches = new();

    /// <summary>The house-ad switches of the service that runs with these options.</summary>
    public static HouseAdSwitches HouseAds(this MakerServiceOptions options) => s_switches.GetValue(options, _ => new HouseAdSwitches());

    public static HouseAdSwitches HouseAds(this MakerServiceHost host) => host.Options.HouseAds();
}
