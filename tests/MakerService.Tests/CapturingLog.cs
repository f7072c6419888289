using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace MakerService.Tests;

/// <summary>Keeps every log line of a service started with <see cref="Options"/>, with any exception appended.</summary>
public sealed class CapturingLog : ILoggerProvider
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public MakerServiceOptions Options() => new()
    {
        ConfigureLogging = logging => logging.ClearProviders().AddProvider(this).SetMinimumLevel(LogLevel.Trace),
    };

    public ILogger CreateLogger(string categoryName) => new Capture(this);

    public void Dispose()
    {
    }

    private sealed class Capture(CapturingLog owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue(formatter(state, exception) + exception);
    }
}
