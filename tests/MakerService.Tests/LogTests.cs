/*
 * Starts a service whose log lines go into a queue, sends it good, wrong and mixed-up requests,
 * then searches the joined lines. The lines must hold the fingerprints of the signatures, so
 * callers can still be told apart, and must not hold a signature or a mediation key itself. The
 * keys to look for are read from the service's own reply and so follow the shipped data.
 */
using System.Collections.Concurrent;
using MakerService.Endpoints;
using Microsoft.Extensions.Logging;

namespace MakerService.Tests;

/// <summary>The service's log names callers but never carries a signature or a key in clear.</summary>
public sealed class LogTests
{
    private sealed class CapturingProvider : ILoggerProvider
    {
        /// <summary>
        /// Requests may be logged from several server threads at once, so the collection has to
        /// accept concurrent writes.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        /// <summary>
        /// Loggers of all categories write to the same queue, so lines of the web framework are
        /// searched as well as those of the service.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => new Capture(this);

        public void Dispose()
        {
        }

        private sealed class Capture(CapturingProvider owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// The exception is appended because formatters commonly leave it out, and a secret in
            /// its message would go unnoticed; a null exception adds nothing.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue(formatter(state, exception) + exception);
        }
    }

    [Fact]
    public async Task LogLines_CarryFingerprintsNotSecrets()
    {
        var provider = new CapturingProvider();
        // A host of its own is needed because logging is configured when the host starts. The
        // Trace level lets the most detailed lines through too.
        await using var host = await MakerServiceHost.StartAsync(new MakerServiceOptions
        {
            ConfigureLogging = logging => logging.ClearProviders().AddProvider(provider).SetMinimumLevel(LogLevel.Trace),
        });
        using var client = new HttpClient();
        const string wrongSignature = "wrong-but-still-secret-0123456789abcdef";

        foreach (var endpoint in MakerEndpoints.All)
        {
            (await ServiceFixture.Send(client, host, endpoint)).Dispose();
        }
        var mediation = await (await ServiceFixture.Send(client, host, MakerEndpoint.MediationIds)).Content.ReadAsStringAsync();
        (await ServiceFixture.Send(client, host, MakerEndpoint.Project, Forms.Project(MakerEndpoint.Project, signature: wrongSignature))).Dispose();
        // A client that mixes up its fields must not get a secret into the log that way either.
        (await ServiceFixture.Send(client, host, MakerEndpoint.Project,
            Forms.Project(MakerEndpoint.Project, projectId: Forms.PoliceSignature, platform: wrongSignature))).Dispose();
        (await ServiceFixture.Send(client, host, MakerEndpoint.PrivacyUrls, Forms.Privacy(brand: Forms.BusSignature))).Dispose();

        var log = string.Join('\n', provider.Lines);
        Assert.Contains("POST stg/fetchproject.php", log);
        Assert.Contains(Catalog.SignatureCheck.Fingerprint(Forms.PoliceSignature), log);
        Assert.Contains(Catalog.SignatureCheck.Fingerprint(wrongSignature), log);
        // The pattern needs at least one character between the quotes, so blank keys are skipped;
        // an empty secret would be found in any log and fail the test.
        var secrets = new[] { Forms.PoliceSignature, Forms.BusSignature, wrongSignature }
            .Concat(System.Text.RegularExpressions.Regex.Matches(mediation, "\"AdKey\":\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .ToArray();
        // Three entries are signatures, so this demands at least eight keys. Without it, a pattern
        // that matches nothing would let the search below pass with little to look for.
        Assert.True(secrets.Length > 10, "the mediation reply had no keys to look for");
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, log);
        }
    }
}
