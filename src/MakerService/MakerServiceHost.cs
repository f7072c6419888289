using MakerService.Faults;
using MakerService.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace MakerService;

/// <summary>
/// A service instance started in-process, for integration tests: by default on 127.0.0.1 with a
/// free port and no log output. Point the game's settings at <see cref="BaseUrl"/>.
/// </summary>
public sealed class MakerServiceHost : IAsyncDisposable, IDisposable
{
    public const string LoopbackAnyPort = "http://127.0.0.1:0";

    private MakerServiceHost(WebApplication app, MakerServiceOptions options, Uri baseAddress)
    {
        App = app;
        Options = options;
        BaseAddress = baseAddress;
    }

    public WebApplication App { get; }

    public MakerServiceOptions Options { get; }

    /// <summary>The bound root, ending in "/", e.g. http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    public string BaseUrl => BaseAddress.AbsoluteUri;

    public FaultSwitches Faults => Options.Faults;

    public ReceivedRequests Received => Options.Received;

    /// <summary>The address of a path under the root ("stg/fetchproject.php").</summary>
    public string Url(string path) => new Uri(BaseAddress, path.TrimStart('/')).AbsoluteUri;

    /// <param name="options">Null for the defaults; a null <see cref="MakerServiceOptions.Urls"/> becomes a free loopback port
    /// and a null <see cref="MakerServiceOptions.ConfigureLogging"/> silences the log. The service leaves Ctrl+C and
    /// the termination signal to the program it runs in.</param>
    public static async Task<MakerServiceHost> StartAsync(MakerServiceOptions? options = null)
    {
        options ??= new MakerServiceOptions();
        options.Urls ??= LoopbackAnyPort;
        options.ConfigureLogging ??= logging => logging.ClearProviders();
        options.OwnsProcessSignals = false;

        var app = MakerServiceApp.Build(options);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("The server reported no address");
        return new MakerServiceHost(app, options, new Uri(address.TrimEnd('/') + "/"));
    }

    /// <summary>For tests that are not asynchronous.</summary>
    public static MakerServiceHost Start(MakerServiceOptions? options = null) => StartAsync(options).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
