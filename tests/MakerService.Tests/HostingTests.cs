using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace MakerService.Tests;

/// <summary>Who stops the service: the service run on its own stops on Ctrl+C; inside a program (a bench, a test run) the program does.</summary>
public sealed class HostingTests
{
    [Fact]
    public async Task A_service_started_in_process_leaves_the_stop_signals_to_its_program()
    {
        // The console lifetime takes Ctrl+C and the termination signal over and only stops the
        // service: a program busy on its main thread would then run on after either.
        await using var embedded = await MakerServiceHost.StartAsync();
        Assert.IsNotType<Microsoft.Extensions.Hosting.Internal.ConsoleLifetime>(embedded.App.Services.GetRequiredService<IHostLifetime>());

        await using var alone = MakerServiceApp.Build(new MakerServiceOptions { Urls = MakerServiceHost.LoopbackAnyPort });
        Assert.IsType<Microsoft.Extensions.Hosting.Internal.ConsoleLifetime>(alone.Services.GetRequiredService<IHostLifetime>());
    }
}
