using System.Runtime.CompilerServices;
using MakerService.Endpoints;
using MakerService.Faults;

namespace MakerService.HouseAds;

/// <summary>
/// The house-ad endpoints' own fault switches and request record, beside the service's: one
/// setting for all of them and one per endpoint, the endpoint's own winning. Reach them with
/// <c>options.HouseAds()</c> or <c>host.HouseAds()</c>.
/// </summary>
public sealed class HouseAdSwitches : FaultBoard<HouseAdEndpoint>
{
    public const int Capacity = 10_000;

    private readonly List<HouseAdRequest> _received = [];

    public IReadOnlyList<HouseAdRequest> Received
    {
        get
        {
            lock (Lock)
            {
                return _received.ToArray();
            }
        }
    }

    public IReadOnlyList<HouseAdRequest> Of(HouseAdEndpoint endpoint)
    {
        lock (Lock)
        {
            return _received.Where(r => r.Endpoint == endpoint).ToArray();
        }
    }

    public int Count(HouseAdEndpoint endpoint) => Of(endpoint).Count;

    public void ClearReceived()
    {
        lock (Lock)
        {
            _received.Clear();
        }
    }

    internal void Add(HouseAdRequest request)
    {
        lock (Lock)
        {
            if (_received.Count == Capacity)
            {
                _received.RemoveAt(0);
            }
            _received.Add(request);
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
