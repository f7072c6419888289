/*
 * Serves real HTTP over a loopback socket, so that a test can decide path by path what a client
 * gets back and afterwards inspect what it sent. The constructor starts listening and launches an
 * accept loop, which hands each connection to a task of its own; that task reads one request,
 * records it, picks the next scripted reply, writes it and closes the connection. The script and
 * the record are shared between those tasks and the test's thread, hence the concurrent
 * collections and the lock on each queue. A path has to be scripted before the client asks for it,
 * or the client gets a 404.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.RemoteData;

/// <summary>What a scripted web service does with one request.</summary>
public sealed record ScriptedReply(int Status, string Body)
{
    /// <summary>Close the connection without answering (the client sees a connection error).</summary>
    public bool Drop { get; init; }

    public static ScriptedReply Ok(string body) => new(200, body);

    public static ScriptedReply WithStatus(int status, string body = "") => new(status, body);

    /// <summary>
    /// The status 0 and the empty body never reach the wire, because Serve tests Drop before it
    /// builds a response.
    /// </summary>
    public static ScriptedReply Dropped() => new(0, "") { Drop = true };
}

/// <summary>One request as the scripted web service received it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Form)
{
    /// <summary>
    /// The pairs are structs, so a missing name yields a default pair and thus null, while a field
    /// sent as "a=" yields an empty string. If a name occurs twice, the first value wins.
    /// </summary>
    public string? Field(string name) => Form.FirstOrDefault(f => f.Key == name).Value;
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port. Each path answers from a queue of
/// scripted replies (the last one repeats); unknown paths answer 404. Every request is recorded.
/// </summary>
public sealed class ScriptedWebService : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keys have no leading slash and no query, the form Serve reduces a request to. Each queue is
    /// also the lock object that guards it.
    /// </summary>
    private readonly ConcurrentDictionary<string, Queue<ScriptedReply>> _script = new();
    private readonly ConcurrentQueue<ReceivedRequest> _received = new();
    private readonly Task _loop;

    public ScriptedWebService()
    {
        // Port 0 lets the system choose a free port; the number is known only after Start, so it
        // must be read in this order.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The root address, ending in "/".</summary>
    public string Root => $"http://127.0.0.1:{Port}/";

    /// <summary>
    /// Returns a snapshot: requests that arrive later do not show up in a list already taken.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received => _received.ToArray();

    public int CountOf(string path) => _received.Count(r => r.Path == path);

    /// <summary>Answer <paramref name="path"/> (no leading slash) with these replies in turn; the last repeats.</summary>
    public ScriptedWebService On(string path, params ScriptedReply[] replies)
    {
        // Replaces the whole queue, so scripting a path again discards what was left of its
        // earlier replies. An empty list of replies makes Next answer 404.
        _script[path] = new Queue<ScriptedReply>(replies);
        return this;
    }

    public ScriptedWebService On(string path, string body) => On(path, ScriptedReply.Ok(body));

    /// <summary>An address on which nothing listens: requests to it are refused.</summary>
    public static string ClosedAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    private ScriptedReply Next(string path)
    {
        if (!_script.TryGetValue(path, out var queue))
        {
            return ScriptedReply.WithStatus(404, "Not Found");
        }
        // Connections are served in parallel and Queue is not thread-safe, so counting and
        // removing must happen as one step.
        lock (queue)
        {
            if (queue.Count == 0)
            {
                return ScriptedReply.WithStatus(404, "Not Found");
            }
            // The last reply is peeked, not removed. Scripted with 503 then 200, a path answers
            // 503 once and 200 from the second request on.
            return queue.Count > 1 ? queue.Dequeue() : queue.Peek();
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Dispose ends this wait through the token and by stopping the listener; the
                // exceptions that causes are caught below, so the loop finishes normally instead
                // of faulting.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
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
                var head = await ReadHead(stream);
                if (head is null)
                {
                    return;
                }
                var (requestLine, headers, rest) = head.Value;
                var parts = requestLine.Split(' ');
                var method = parts[0];
                // The query is cut off before unescaping, so an escaped question mark stays in the
                // path: "/a%20b%3F?x=1" becomes "a b?".
                var path = Uri.UnescapeDataString(parts[1].TrimStart('/').Split('?')[0]);
                var length = headers.TryGetValue("content-length", out var l) ? int.Parse(l) : 0;
                // ReadHead may already have read part of the body, so those bytes come first and
                // only the remainder up to Content-Length is read from the stream.
                var body = new List<byte>(rest);
                var buffer = new byte[8192];
                while (body.Count < length)
                {
                    var read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0)
                    {
                        break;
                    }
                    body.AddRange(buffer.AsSpan(0, read).ToArray());
                }
                // Recorded before any reply goes out, so a client that has its answer is already
                // counted, and dropped requests and 404s are counted too.
                _received.Enqueue(new ReceivedRequest(method, path, ParseForm(Encoding.UTF8.GetString(body.ToArray()))));

                var reply = Next(path);
                if (reply.Drop)
                {
                    // With a linger time of zero, closing the socket sends a reset instead of an
                    // orderly end, which the client sees as a connection error.
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }
                var payload = Encoding.UTF8.GetBytes(reply.Body);
                // Content-Length must count UTF-8 bytes, not characters. "Connection: close" tells
                // the client not to reuse a socket on which only one request is served.
                var header = $"HTTP/1.1 {reply.Status} {Reason(reply.Status)}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(payload, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private async Task<(string RequestLine, Dictionary<string, string> Headers, byte[] Body)?> ReadHead(NetworkStream stream)
    {
        var data = new List<byte>();
        var buffer = new byte[8192];
        while (true)
        {
            // ASCII decoding gives one character per byte, so an index in the text is also an
            // index in the data, which the Skip below relies on. Decoding everything again after
            // each read finds a blank line split across two reads.
            var text = Encoding.ASCII.GetString(data.ToArray());
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                var lines = text[..end].Split("\r\n");
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in lines.Skip(1))
                {
                    var colon = line.IndexOf(':');
                    if (colon > 0)
                    {
                        headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                    }
                }
                return (lines[0], headers, data.Skip(end + 4).ToArray());
            }
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0)
            {
                return null;
            }
            data.AddRange(buffer.AsSpan(0, read).ToArray());
        }
    }

    /// <summary>
    /// Splits before decoding, so an escaped "&amp;" or "=" stays inside its value.
    /// "a=1&amp;b=x=y&amp;c" gives a with "1", b with "x=y" and c with an empty string; order and
    /// duplicates are kept.
    /// </summary>
    private static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (body.Length == 0)
        {
            return fields;
        }
        foreach (var pair in body.Split('&'))
        {
            var eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : pair[(eq + 1)..];
            fields.Add(new(Decode(name), Decode(value)));
        }
        return fields;
    }

    /// <summary>
    /// The plus signs must be replaced first, so that an escaped one survives: "a+b%2Bc" becomes "a
    /// b+c".
    /// </summary>
    private static string Decode(string text) => Uri.UnescapeDataString(text.Replace('+', ' '));

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>
    /// The cancelled token doubles as the mark of an earlier call, which makes a second Dispose do
    /// nothing. Only the accept loop is waited for, at most two seconds; requests still being
    /// served meet the cancelled token at their next read or write.
    /// </summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

    }
}
