using MakerService.Endpoints;

namespace MakerService.Faults;

/// <summary>
/// The live fault settings of one running service: one for all endpoints and one per endpoint,
/// the endpoint's own winning. Changes take effect with the next request; safe to change from
/// a test thread while the service serves.
/// </summary>
public sealed class FaultSwitches : FaultBoard<MakerEndpoint>;

/// <summary>
/// Fault settings by endpoint: one for all endpoints and one per endpoint, the endpoint's own
/// winning; a setting with a count of times wears out request by request. Every member takes
/// <see cref="Lock"/>, which derived boards use for their own state.
/// </summary>
public abstract class FaultBoard<TEndpoint>
    where TEndpoint : struct, Enum
{
    protected readonly object Lock = new();
    private readonly Dictionary<TEndpoint, Fault> _perEndpoint = [];
    private Fault? _global;

    /// <summary>Switches <paramref name="endpoint"/> to <paramref name="fault"/>; kind None clears it.</summary>
    public void Set(TEndpoint endpoint, Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (Lock)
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

    /// <summary>Switches every endpoint without a setting of its own; kind None clears it.</summary>
    public void SetAll(Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (Lock)
        {
            _global = fault.Kind == FaultKind.None ? null : fault;
        }
    }

    public void Clear(TEndpoint endpoint)
    {
        lock (Lock)
        {
            _perEndpoint.Remove(endpoint);
        }
    }

    /// <summary>Clears the setting for all endpoints and every endpoint's own.</summary>
    public void ClearAll()
    {
        lock (Lock)
        {
            _global = null;
            _perEndpoint.Clear();
        }
    }

    /// <summary>The fault the next request to <paramref name="endpoint"/> would meet, without using it up.</summary>
    public Fault? Peek(TEndpoint endpoint)
    {
        lock (Lock)
        {
            return _perEndpoint.GetValueOrDefault(endpoint) ?? _global;
        }
    }

    public FaultState Snapshot()
    {
        lock (Lock)
        {
            return new FaultState(_global, _perEndpoint.ToDictionary(p => p.Key.ToString(), p => p.Value));
        }
    }

    /// <summary>The fault for this request, counting it against a limited setting.</summary>
    internal Fault? Take(TEndpoint endpoint)
    {
        lock (Lock)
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

/// <summary>What the admin endpoint shows: the setting for all and each endpoint's own, by name.</summary>
public sealed record FaultState(Fault? Global, IReadOnlyDictionary<string, Fault> Endpoints);
