using System.Text;
using MakerService.Endpoints;
using Microsoft.AspNetCore.WebUtilities;

namespace MakerService.Faults;

/// <summary>Answers a request the way a fault switch says.</summary>
internal static class FaultResponder
{
    private const int ChunkBytes = 64 * 1024;

    /// <summary>Answers under <paramref name="fault"/>; returns what the log line says about it.</summary>
    public static async Task<string> RespondAsync(HttpContext context, Fault fault, Func<Reply> normal)
    {
        var token = context.RequestAborted;
        if (fault.DelayMs > 0)
        {
            try
            {
                await Task.Delay(fault.DelayMs, token);
            }
            catch (OperationCanceledException)
            {
                return $"fault {fault.Kind}: the client left during the delay";
            }
        }

        switch (fault.Kind)
        {
            case FaultKind.Down:
                // Kestrel resets the connection: no status line reaches the client.
                context.Abort();
                return "fault Down: connection dropped";

            case FaultKind.ErrorStatus:
                var reason = ReasonPhrases.GetReasonPhrase(fault.StatusCode);
                await WriteAsync(context, new Reply(fault.StatusCode, Reply.TextType,
                    Encoding.UTF8.GetBytes(string.IsNullOrEmpty(reason) ? "Error" : reason), "error status"), 0);
                return $"fault ErrorStatus {fault.StatusCode}";

            case FaultKind.ErrorWord:
                await WriteAsync(context, Reply.Error(fault.Text), 0);
                return "fault ErrorWord";

            case FaultKind.Garbage:
                await WriteAsync(context, new Reply(StatusCodes.Status200OK, "application/octet-stream",
                    GarbageBytes(fault.Bytes > 0 ? fault.Bytes : Fault.DefaultGarbageBytes), "garbage"), 0);
                return "fault Garbage";

            case FaultKind.Oversized:
                var reply = normal();
                if (reply.StatusCode == StatusCodes.Status204NoContent)
                {
                    // A 204 cannot carry a body; the padded answer of the probe is a 200 "ok".
                    reply = Reply.Text("ok");
                }
                var size = fault.Bytes > 0 ? fault.Bytes : Fault.DefaultOversizedBytes;
                await WriteAsync(context, reply, Math.Max(0, size - reply.Body.Length));
                return $"fault Oversized {size} bytes";

            default:
                var answer = normal();
                await WriteAsync(context, answer, 0);
                return fault.Kind == FaultKind.Slow ? $"fault Slow {fault.DelayMs} ms, then {answer.Outcome}" : answer.Outcome;
        }
    }

    /// <summary>Writes a reply followed by <paramref name="padding"/> spaces (valid trailing JSON white space).</summary>
    public static async Task WriteAsync(HttpContext context, Reply reply, long padding)
    {
        var response = context.Response;
        response.StatusCode = reply.StatusCode;
        if (reply.ContentType is not null)
        {
            response.ContentType = reply.ContentType;
        }
        if (reply.StatusCode == StatusCodes.Status204NoContent)
        {
            return;
        }
        response.ContentLength = reply.Body.Length + padding;
        var token = context.RequestAborted;
        try
        {
            await response.Body.WriteAsync(reply.Body, token);
            if (padding > 0)
            {
                var chunk = new byte[(int)Math.Min(ChunkBytes, padding)];
                Array.Fill(chunk, (byte)' ');
                for (var left = padding; left > 0; left -= chunk.Length)
                {
                    await response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)), token);
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException)
        {
            // The client stopped reading (a size cap did its job); nothing left to answer.
        }
    }

    /// <summary>
    /// Random bytes from 0x80 to 0xFF: no ASCII at all, so never the start of JSON and never an
    /// error word by accident; a test sees the same kind of garbage every time.
    /// </summary>
    internal static byte[] GarbageBytes(int count)
    {
        var bytes = new byte[count];
        Random.Shared.NextBytes(bytes);
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] |= 0x80;
        }
        return bytes;
    }
}
