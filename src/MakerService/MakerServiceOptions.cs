using MakerService.Faults;
using MakerService.Hosting;

namespace MakerService;

/// <summary>How one service instance runs; the switches stay live while it serves.</summary>
public sealed class MakerServiceOptions
{
    /// <summary>Where the game's shipped settings expect the service.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    // 0 no override, 1 in the area, 2 outside: one field so a test thread can flip it safely.
    private volatile int _inConsentArea;

    /// <summary>
    /// The address(es) to listen on, ";"-separated. Null: the "--urls" argument or
    /// ASPNETCORE_URLS if given, else <see cref="DefaultUrl"/>. Port 0 picks a free port.
    /// </summary>
    public string? Urls { get; set; }

    /// <summary>The data folder; by default the one copied next to the service's assembly.</summary>
    public string DataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Data");

    public FaultSwitches Faults { get; } = new();

    public ReceivedRequests Received { get; } = new();

    /// <summary>Overrides the region check's data value while set (a query parameter still wins).</summary>
    public bool? InConsentArea
    {
        get => _inConsentArea switch { 1 => true, 2 => false, _ => null };
        set => _inConsentArea = value switch { true => 1, false => 2, null => 0 };
    }

    /// <summary>Serves "admin/faults" and "admin/region" to loopback callers.</summary>
    public bool EnableAdmin { get; set; } = true;

    /// <summary>
    /// Whether the service stops with its process on Ctrl+C or a termination signal (the service
    /// run on its own). Started inside another program (<see cref="MakerServiceHost"/>), it leaves
    /// the signals to that program, which then stops as it would without the service.
    /// </summary>
    public bool OwnsProcessSignals { get; set; } = true;

    /// <summary>Runs after the default logging set-up (single-line console); tests replace the providers.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
