using MakerService.Endpoints;

namespace MakerService.Faults;

/// <summary>
/// The live fault settings of one running service: one for all endpoints and one per endpoint,
/// the endpoint's own winning. Changes take effect with the next request; safe to change from
/// a test thread while the service serves.
/// </summary>
public sealed class FaultSwitches
{
    private readonly object _lock = new();
    private readonly Dictionary<MakerEndpoint, Fault> _perEndpoint = [];
    private Fault? _global;

    /// <summary>Switches <paramref name="endpoint"/> to <paramref name="fault"/>; kind None clears it.</summary>
    public void Set(MakerEndpoint endpoint, Fault fault)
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

    /// <summary>Switches every endpoint without a setting of its own; kind None clears it.</summary>
    public void SetAll(Fault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        lock (_lock)
        {
            _global = fault.Kind == FaultKind.None ? null : fault;
        }
    }

    public void Clear(MakerEndpoint endpoint)
    {
        lock (_lock)
        {
            _perEndpoint.Remove(endpoint);
        }
    }

    /// <summary>Clears the setting for all endpoints and every endpoint's own.</summary>
    public void ClearAll()
    {
        lock (_lock)
        {
            _global = null;
            _perEndpoint.Clear();
        }
    }

    /// <summary>The fault the next request to <paramref name="endpoint"/> would meet, without using it up.</summary>
    public Fault? Peek(MakerEndpoint endpoint)
    {
        lock (_lock)
        {
            return _perEndpoint.GetValueOrDefault(endpoint) ?? _global;
        }
    }

    public FaultState Snapshot()
    {
        lock (_lock)
        {
            return new FaultState(_global, _perEndpoint.ToDictionary(p => p.Key.ToString(), p => p.Value));
        }
    }

    /// <summary>The fault for this request, counting it against a limited setting.</summary>
    internal Fault? Take(MakerEndpoint endpoint)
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

/// <summary>What the admin endpoint shows: the setting for all and each endpoint's own, by name.</summary>
public sealed record FaultState(Fault? Global, IReadOnlyDictionary<string, Fault> Endpoints);
