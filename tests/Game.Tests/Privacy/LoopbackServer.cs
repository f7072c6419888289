/*
 * Runs a small HTTP server inside the test process, so that code under test can send real requests
 * without leaving the machine. The constructor starts an accept loop, and each accepted connection
 * gets its own task that reads one request, records it, looks up the reply for its path and closes
 * the connection. The test and those tasks share two concurrent collections, the routes and the
 * recorded requests. A route must be set before its request arrives, or the client gets 404.
 * Dispose ends the accept loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Privacy;

/// <summary>One request as the loopback server received it.</summary>
public sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Form);

/// <summary>One reply: a status and a body.</summary>
public sealed record LoopbackReply(int Status, byte[] Body)
{
    public static LoopbackReply Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a port of the system's choosing, answering each path
/// with a reply set by the test (404 for any other path) and recording what it was sent.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keys are normalized paths compared with letter case. The value is a function called for each
    /// request, though both Answer overloads end in one that returns a fixed reply.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<LoopbackReply>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<LoopbackRequest> _requests = new();

    public LoopbackServer()
    {
        // Port 0 lets the system pick a free port, and the number is known only after Start, so
        // Port is read last.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The server's root address, ending in "/".</summary>
    public string Root => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Each read copies the queue, so a list already obtained does not grow with later requests.
    /// </summary>
    public IReadOnlyList<LoopbackRequest> Requests => _requests.ToArray();

    /// <summary>
    /// A second call for the same path replaces the first reply.
    /// </summary>
    public void Answer(string path, LoopbackReply reply) => _routes[Normalize(path)] = () => reply;

    public void Answer(string path, string body, int status = 200) => Answer(path, LoopbackReply.Text(body, status));

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    /// <summary>
    /// "a/b", "/a/b" and "//a/b" all become "/a/b", the form in which a request line names the
    /// path.
    /// </summary>
    private static string Normalize(string path) => "/" + path.TrimStart('/');

    private async Task AcceptLoop()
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
                return; // stopped
            }
            // Not awaited, so a slow client does not hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (method, path, body) = await ReadRequest(stream);
                var form = ParseForm(body);
                // Recorded before the reply is written, so a client that has its answer can
                // already find its request in Requests.
                _requests.Enqueue(new LoopbackRequest(method, path, form));
                var reply = _routes.TryGetValue(path, out var route) ? route() : LoopbackReply.Text("not found", 404);
                // Content-Length counts encoded bytes, not characters: "é" counts as 2.
                var head = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Status")}\r\n" +
                           $"Content-Type: text/plain; charset=utf-8\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(reply.Body, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception)
            {
                // A client that went away mid-request is no concern of the test.
            }
        }
    }

    private static async Task<(string Method, string Path, string Body)> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Headers, byte by byte up to the blank line: requests here are tiny.
        while (!EndsWithBlankLine(buffer))
        {
            // Zero bytes means the client closed its side, and the loop would otherwise never end.
            if (await stream.ReadAsync(one) == 0)
            {
                break;
            }
            buffer.Add(one[0]);
        }
        var head = Encoding.ASCII.GetString(buffer.ToArray());
        var lines = head.Split("\r\n");
        var parts = lines[0].Split(' ');
        var method = parts.Length > 0 ? parts[0] : "";
        var target = parts.Length > 1 ? parts[1] : "/";
        // The query is cut off, so "/a?x=1" is answered by the route "/a".
        var path = target.Split('?')[0];
        var length = 0;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line[(colon + 1)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var body = new byte[length];
        var read = 0;
        // One read may return only part of the body, so reading goes on until the announced length
        // or the end of the stream.
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                break;
            }
            read += n;
        }
        return (method, path, Encoding.UTF8.GetString(body, 0, read));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    /// <summary>
    /// Pairs are split before decoding, so an encoded "&amp;" or "=" stays inside its value.
    /// "a=1&amp;b&amp;a=2" gives a = "2" and b = "".
    /// </summary>
    private static Dictionary<string, string> ParseForm(string body)
    {
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in body.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = WebUtility.UrlDecode(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : WebUtility.UrlDecode(pair[(eq + 1)..]);
            form[key] = value;
        }
        return form;
    }
}
