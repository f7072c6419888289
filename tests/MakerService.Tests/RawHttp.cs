using System.Net.Sockets;
using System.Text;

namespace MakerService.Tests;

/// <summary>Sends bytes no HTTP client would (a broken chunked body) and reads the whole answer.</summary>
public static class RawHttp
{
    public static async Task<string> SendAsync(Uri root, string request)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(root.Host, root.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        return await reader.ReadToEndAsync(timeout.Token);
    }
}
