/*
 * Drives WebRequest against a real loopback server and checks the result, status code, body and
 * error text for each way a request can end. A case starts a LoopbackHttpServer with a responder
 * that answers, stalls or streams, calls Send and blocks in WaitUntilDone until the operation
 * finishes. What the client really sent is then read from server.Requests. The size cap cases
 * reuse one body pattern under three kinds of framing.
 */
using System.Net;
using System.Text;

namespace Engine.Tests.Services;

public sealed class WebRequestTests
{
    /// <summary>
    /// Well above the one-second timeout the stall cases set, so a request that ends as it should
    /// finishes long before this bound.
    /// </summary>
    private static readonly TimeSpan s_finishBound = TimeSpan.FromSeconds(10);

    // Polls the way a timed routine does; the bound only keeps a broken request from hanging the run.
    private static void WaitUntilDone(WebRequestOperation operation)
    {
        var deadline = DateTime.UtcNow + s_finishBound;
        while (operation.KeepWaiting && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }
        // The loop also ends at the deadline, so this is what turns a hung request into a failure
        // with a message.
        Assert.True(operation.IsDone, "the request did not finish");
    }

    /// <summary>
    /// Waits on the server's token, so disposing the server ends the task and the connection with
    /// it.
    /// </summary>
    private static Task NeverAnswer(ReceivedRequest request, Stream stream, CancellationToken token) =>
        Task.Delay(Timeout.Infinite, token);

    [Fact]
    public void Get_Success_ReturnsStatusBodyAndNoError()
    {
        // The text has characters that take more than one byte in UTF-8, so a wrong decoding, or a
        // length counted in characters, would show.
        const string body = "Straße frei: 42 ✓";
        using var server = new LoopbackHttpServer((_, s, t) => LoopbackHttpServer.WriteResponseAsync(s, 200, "OK", body, t));
        using var request = WebRequest.Get(server.Url("/v1/config?app=police&lang=de"));

        WaitUntilDone(request.Send());

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(body, request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.Bytes);
        Assert.Null(request.Error);
        // The server queues a request before it answers, so no further waiting is needed once the
        // reply has arrived.
        var received = Assert.Single(server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/v1/config?app=police&lang=de", received.Target);
        Assert.Equal("GET", request.Method);
    }

    [Theory]
    [InlineData(404, "Not Found", "no such placement")]
    [InlineData(500, "Internal Server Error", "{\"error\":\"boom\"}")]
    [InlineData(301, "Moved Permanently", "")] // a redirect without a Location is not followed
    public void ErrorStatus_IsProtocolErrorKeepingTheBody(int status, string reason, string body)
    {
        using var server = new LoopbackHttpServer((_, s, t) => LoopbackHttpServer.WriteResponseAsync(s, status, reason, body, t));
        using var request = WebRequest.Get(server.Url("/x"));

        WaitUntilDone(request.Send());

        Assert.Equal(WebResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        // The body of an error reply stays readable, while Error holds the status line rebuilt
        // from version, code and reason.
        Assert.Equal(body, request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(body), request.Bytes);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
    }

    [Fact]
    public void Post_SendsTheFormUrlEncodedInOrder()
    {
        // The fields hold what form encoding can get wrong: separators inside values, a plus sign,
        // a space, a percent sign, non-ASCII text, an empty value and a repeated name whose order
        // matters.
        var form = new WebForm();
        form.AddField("name", "Tom & Jerry");
        form.AddField("expr", "a=b+c");
        form.AddField("city", "São Paulo");
        form.AddField("emoji", "🚓 100%");
        form.AddField("empty", "");
        form.AddField("dup", "1");
        form.AddField("dup", "2");
        using var server = new LoopbackHttpServer((_, s, t) => LoopbackHttpServer.WriteResponseAsync(s, 200, "OK", "saved", t));
        using var request = WebRequest.Post(server.Url("/submit"), form);
        // Changes after Post belong to the next request, not this one.
        form.AddField("late", "x");

        WaitUntilDone(request.Send());

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("saved", request.Text);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/submit", received.Target);
        Assert.StartsWith("application/x-www-form-urlencoded", received.Headers["Content-Type"], StringComparison.OrdinalIgnoreCase);
        var raw = received.BodyText;
        Assert.All(raw, ch => Assert.True(ch < 128 && ch != ' ', $"unescaped character '{ch}' in \"{raw}\""));
        // Splitting before decoding works only if separators inside values were escaped. An
        // unescaped "a=b+c" would give three parts and fail the length check.
        var pairs = raw.Split('&').Select(p => p.Split('=')).ToArray();
        Assert.All(pairs, p => Assert.Equal(2, p.Length));
        // UrlDecode turns both "+" and "%20" into a space, so either way of encoding spaces is
        // accepted.
        var decoded = pairs.Select(p => new KeyValuePair<string, string>(WebUtility.UrlDecode(p[0]), WebUtility.UrlDecode(p[1])));
        // Seven fields were present when Post was called. The eighth, "late", is left out of the
        // expected list, so sending it would fail the comparison.
        Assert.Equal(form.Fields.Take(7), decoded);
    }

    [Fact]
    public void Redirect_IsFollowedToTheFinalAnswer()
    {
        // The server serves one request per connection, so the redirect reaches it as a second
        // connection and a second entry in Requests. The Location is relative and has to be
        // resolved against the first URL.
        using var server = new LoopbackHttpServer((r, s, t) => r.Target == "/old"
            ? LoopbackHttpServer.WriteResponseAsync(s, 302, "Found", "", t, "Location: /new\r\n")
            : LoopbackHttpServer.WriteResponseAsync(s, 200, "OK", "moved here", t));
        using var request = WebRequest.Get(server.Url("/old"));

        WaitUntilDone(request.Send());

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("moved here", request.Text);
        Assert.Equal(["/old", "/new"], server.Requests.Select(r => r.Target));
    }

    [Fact]
    public void Refused_IsConnectionErrorWithNoReply()
    {
        // FreePort has closed its probe socket by now, so the connection is refused at once and no
        // status line ever arrives. That is why the code stays 0.
        using var request = WebRequest.Get($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/ping");

        WaitUntilDone(request.Send());

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Cannot connect to destination host", request.Error);
        Assert.Equal("", request.Text);
        Assert.Empty(request.Bytes);
    }

    public static TheoryData<string, LoopbackHttpServer.Responder> Stalls => new()
    {
        { "never answers", NeverAnswer },
        {
            "stalls in the body",
            async (_, s, t) =>
            {
                // Promises 100 bytes and sends 11, so the status and headers arrive in time and
                // only a timeout that also covers the body can end the request.
                await LoopbackHttpServer.WriteAsciiAsync(s, "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly a part", t);
                await Task.Delay(Timeout.Infinite, t);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void TimeOut_CoversTheWholeRequest(string stall, LoopbackHttpServer.Responder responder)
    {
        using var server = new LoopbackHttpServer(responder);
        using var request = WebRequest.Get(server.Url("/slow"));
        request.TimeoutSeconds = 1;

        WaitUntilDone(request.Send());

        Assert.True(request.Result == WebResult.ConnectionError, stall);
        Assert.Equal("Request timeout", request.Error);
        // The part of the body that did arrive must not be passed off as a reply.
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void Running_ReportsInProgressUntilAborted()
    {
        using var server = new LoopbackHttpServer(NeverAnswer);
        using var request = WebRequest.Get(server.Url("/hang"));
        // Zero is set so that Abort, and not a timeout, is what ends the request.
        request.TimeoutSeconds = 0;

        var operation = request.Send();

        // A second Send while the request runs returns the running operation and does not start
        // another.
        Assert.Same(operation, request.Send());
        Assert.Same(request, operation.Request);
        Assert.True(operation.KeepWaiting);
        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("", request.Text);

        request.Abort();
        // Abort may return before the operation has finished, so the result is read after waiting.
        WaitUntilDone(operation);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void SendTwice_SendsOnce()
    {
        using var server = new LoopbackHttpServer((_, s, t) => LoopbackHttpServer.WriteResponseAsync(s, 200, "OK", "once", t));
        using var request = WebRequest.Get(server.Url("/once"));

        var first = request.Send();
        WaitUntilDone(first);
        // Here the first request has already finished, and Send must still hand back the old
        // operation. The single entry on the server shows that nothing went out again.
        var second = request.Send();

        Assert.Same(first, second);
        Assert.Single(server.Requests);
        Assert.Equal("once", request.Text);
    }

    /// <summary>
    /// The letters a to z in a repeating run, so a lost or reordered piece changes the bytes and
    /// not just the length.
    /// </summary>
    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)('a' + i % 26)).ToArray();

    private static async Task WriteChunkedAsync(Stream s, int length, CancellationToken t)
    {
        await LoopbackHttpServer.WriteAsciiAsync(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n", t);
        var body = Body(length);
        // Sends pieces of up to 300 bytes: 1000 bytes go out as 300, 300, 300 and 100. Each size
        // is written in hexadecimal, so 300 becomes "12c".
        for (var at = 0; at < length; at += 300)
        {
            var part = body.AsSpan(at, Math.Min(300, length - at)).ToArray();
            await LoopbackHttpServer.WriteAsync(s, [.. Encoding.ASCII.GetBytes($"{part.Length:x}\r\n"), .. part, .. "\r\n"u8.ToArray()], t);
        }
        // The chunk of size zero marks the end of the body; without it the client would see a
        // broken reply.
        await LoopbackHttpServer.WriteAsciiAsync(s, "0\r\n\r\n", t);
    }

    private static async Task WriteUntilClosedAsync(Stream s, int length, CancellationToken t)
    {
        await LoopbackHttpServer.WriteAsciiAsync(s, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", t);
        await LoopbackHttpServer.WriteAsync(s, Body(length), t);
        // Returning closes the connection, which ends a body without length or chunks.
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes under a cap of 1000 succeed and 1001 fail. With "length"
    /// the size is announced in a header, while the other two framings reveal it only as bytes
    /// arrive.
    /// </summary>
    public static TheoryData<string, int, long, WebResult> Caps => new()
    {
        { "length", 5000, 1000, WebResult.DataProcessingError },
        { "chunked", 5000, 1000, WebResult.DataProcessingError },
        { "until-close", 5000, 1000, WebResult.DataProcessingError },
        { "length", 1000, 1000, WebResult.Success },
        { "chunked", 1000, 1000, WebResult.Success },
        { "chunked", 1001, 1000, WebResult.DataProcessingError },
        { "until-close", 1000, 1000, WebResult.Success },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void SizeCap_RefusesLongerBodiesHoweverFramed(string framing, int bodyLength, long cap, WebResult expected)
    {
        using var server = new LoopbackHttpServer((_, s, t) => framing switch
        {
            "length" => LoopbackHttpServer.WriteResponseAsync(s, 200, "OK", Body(bodyLength), t),
            "chunked" => WriteChunkedAsync(s, bodyLength, t),
            _ => WriteUntilClosedAsync(s, bodyLength, t),
        });
        using var request = WebRequest.Get(server.Url("/big"));
        request.MaxResponseBytes = cap;

        WaitUntilDone(request.Send());

        Assert.Equal(expected, request.Result);
        // The status line came before the body was refused, so the code is 200 in both outcomes.
        Assert.Equal(200, request.ResponseCode);
        if (expected == WebResult.Success)
        {
            Assert.Equal(Body(bodyLength), request.Bytes);
            Assert.Null(request.Error);
        }
        else
        {
            // A refused body is dropped whole, not cut at the cap, and the error names the limit.
            Assert.Empty(request.Bytes);
            Assert.Equal("", request.Text);
            Assert.Contains(cap.ToString(), request.Error);
        }
    }

    [Fact]
    public void SizeCap_StopsReadingAnEndlessBody()
    {
        using var server = new LoopbackHttpServer(async (_, s, t) =>
        {
            await LoopbackHttpServer.WriteAsciiAsync(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n", t);
            var chunk = Encoding.ASCII.GetBytes($"{4096:x}\r\n{new string('z', 4096)}\r\n");
            // Ends only when a write throws, because the client has closed the connection or the
            // server is being disposed; ServeAsync swallows that exception.
            while (true)
            {
                await LoopbackHttpServer.WriteAsync(s, chunk, t);
            }
        });
        using var request = WebRequest.Get(server.Url("/endless"));
        request.MaxResponseBytes = 64 * 1024;
        // With no timeout set, the cap is what has to end the request. If reading went on,
        // WaitUntilDone would run into its bound and fail.
        request.TimeoutSeconds = 0;

        WaitUntilDone(request.Send());

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Contains("65536", request.Error);
    }

    /// <summary>
    /// The rows cover text that is no absolute URL, an address without a host, and well-formed URLs
    /// whose scheme is not HTTP.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/file.txt")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://")]
    public void InvalidUrl_FailsAtOnceWithoutThrowing(string url)
    {
        using var request = WebRequest.Get(url);

        var operation = request.Send();

        // Checked right after Send with no waiting, so the refusal must happen inside the call.
        // Neither Get nor Send may throw; the reason is found in Error.
        Assert.True(operation.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Equal(url, request.Url);
    }
}
