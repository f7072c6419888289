/*
 * Gives tests a real HTTP peer on a loopback socket whose replies they script byte by byte, and
 * records what the client sent. The constructor starts the listener and an accept loop; an
 * accepted connection gets its own unawaited task, which reads one request, queues it for Requests
 * and then hands the stream to the test's responder. Responders usually answer through the static
 * write helpers. One cancellation token runs through accepting, reading and responding, and
 * Dispose cancels it before closing the sockets.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Services;

/// <summary>A request as the loopback server read it off the wire.</summary>
public sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A hand-driven HTTP/1.1 server on 127.0.0.1 with a free port. Each connection carries one
/// request; the responder writes raw bytes, so tests control framing, stalls and lies exactly.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public delegate Task Responder(ReceivedRequest request, Stream stream, CancellationToken token);

    private readonly TcpListener _listener;
    private readonly Responder _responder;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> _requests = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();

    public LoopbackHttpServer(Responder responder)
    {
        _responder = responder;
        // Port 0 asks the system to pick a free port, so the real number can be read from
        // LocalEndpoint only once Start has bound the socket.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoopAsync();
    }

    public int Port { get; }

    /// <summary>
    /// A snapshot in arrival order. A request is queued before its responder runs, so a client that
    /// has its answer will find its request here.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Requests => _requests.ToArray();

    public string Url(string pathAndQuery) => $"http://127.0.0.1:{Port}{pathAndQuery}";

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A complete response with Content-Length, closing the connection after it.</summary>
    public static Task WriteResponseAsync(Stream stream, int status, string reason, byte[] body, CancellationToken token, string? extraHeaders = null)
    {
        // The blank line that ends the head follows extraHeaders directly, so a caller must end
        // its own header with CRLF, as in "Location: /new\r\n"; null adds nothing. Content-Length
        // counts encoded bytes, not characters.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n{extraHeaders}\r\n";
        return WriteAsync(stream, [.. Encoding.ASCII.GetBytes(head), .. body], token);
    }

    public static Task WriteResponseAsync(Stream stream, int status, string reason, string body, CancellationToken token, string? extraHeaders = null) =>
        WriteResponseAsync(stream, status, reason, Encoding.UTF8.GetBytes(body), token, extraHeaders);

    public static async Task WriteAsync(Stream stream, byte[] bytes, CancellationToken token)
    {
        await stream.WriteAsync(bytes, token);
        await stream.FlushAsync(token);
    }

    public static Task WriteAsciiAsync(Stream stream, string text, CancellationToken token) =>
        WriteAsync(stream, Encoding.ASCII.GetBytes(text), token);

    public void Dispose()
    {
        // Cancelling first wakes the accept loop and any responder that is waiting on the token.
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _clients)
        {
            client.Dispose();
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                // Cancellation and a stopped listener both surface here as exceptions, and either
                // one ends the loop.
                return;
            }
            // Kept so that Dispose can also close connections whose responder is still stalled.
            _clients.Add(client);
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            // Leaving this block closes the connection, which is how a responder ends a body sent
            // without a length or chunks.
            using (client)
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream, _stop.Token);
                if (request is null)
                {
                    return;
                }
                _requests.Enqueue(request);
                await _responder(request, stream, _stop.Token);
            }
        }
        catch (Exception)
        {
            // The client went away or the server is stopping; either way this connection is over.
        }
    }

    private static async Task<ReceivedRequest?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        // The head is read one byte at a time so that no byte of the body is taken from the stream
        // before its length is known.
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                return null;
            }
            head.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var lengthText) && int.TryParse(lengthText, out var length) && length > 0)
        {
            body = new byte[length];
            // Throws if the client closes early, so a request with a partial body is dropped by
            // ServeAsync and not recorded.
            await stream.ReadExactlyAsync(body, token);
        }
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
