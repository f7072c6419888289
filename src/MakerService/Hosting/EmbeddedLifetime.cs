namespace MakerService.Hosting;

/// <summary>
/// The lifetime of a service started inside another program: it neither waits for nor takes over
/// Ctrl+C and the termination signal (the console lifetime would swallow them, waiting for the
/// service to stop, and the program round it would go on running); the program stops the service.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
