using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// A second X display in front of the test's own. It turns away the connections it is told to
/// (taken and closed at once, as a display under load does now and then) and passes every other
/// one through to the real display, so a program can open its window through it.
/// </summary>
internal sealed class RefusingDisplay : IDisposable
{
    private const string SocketFolder = "/tmp/.X11-unix";
    private const ushort FamilyWild = 0xFFFF;

    private readonly Socket _listener;
    private readonly HashSet<int> _refused;
    private readonly string _realSocket;
    private readonly string _socketPath;
    private readonly string _lockPath;
    private readonly string? _authority;
    private readonly Task _accepting;
    private readonly List<Task> _links = [];
    private int _connections;

    private RefusingDisplay(Socket listener, int number, string realSocket, HashSet<int> refused, string? authority)
    {
        _listener = listener;
        _realSocket = realSocket;
        _refused = refused;
        _authority = authority;
        Name = ":" + number;
        _socketPath = SocketPath(number);
        _lockPath = LockPath(number);
        _accepting = Task.Run(AcceptAsync);
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>The authority file that lets a client in (for XAUTHORITY); null when the real display asks for none.</summary>
    public string? AuthorityFile => _authority;

    /// <summary>The connections made so far, the refused ones included.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>Open a display in front of DISPLAY that turns away the connections with these numbers (the first is 1).</summary>
    public static RefusingDisplay Open(string workFolder, params int[] refused)
    {
        var real = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        var colon = real.LastIndexOf(':');
        var digits = colon < 0 ? "" : new string(real[(colon + 1)..].TakeWhile(char.IsAsciiDigit).ToArray());
        Assert.True(colon == 0 && digits.Length > 0, $"DISPLAY '{real}' is not a local display (:N).");
        var realNumber = int.Parse(digits);
        Assert.True(File.Exists(SocketPath(realNumber)), $"The display {real} has no socket at {SocketPath(realNumber)}.");

        for (var number = 400; number < 500; number++)
        {
            if (File.Exists(LockPath(number)) || File.Exists(SocketPath(number)))
            {
                continue;
            }
            // A lock file with a living process keeps a display server from taking the number meanwhile.
            try
            {
                using var lockFile = new FileStream(LockPath(number), FileMode.CreateNew, FileAccess.Write);
                lockFile.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId,10}\n"));
            }
            catch (IOException)
            {
                continue;
            }
            var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                listener.Bind(new UnixDomainSocketEndPoint(SocketPath(number)));
                listener.Listen(64);
            }
            catch (SocketException)
            {
                listener.Dispose();
                File.Delete(LockPath(number));
                continue;
            }
            var authority = Authority(realNumber, number, workFolder);
            return new RefusingDisplay(listener, number, SocketPath(realNumber), [.. refused], authority);
        }
        Assert.Fail("No free display number for the refusing display.");
        return null!;
    }

    public void Dispose()
    {
        _listener.Dispose();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        Task[] links;
        lock (_links)
        {
            links = [.. _links];
        }
        Task.WaitAll(links, TimeSpan.FromSeconds(5));
        File.Delete(_socketPath);
        File.Delete(_lockPath);
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await _listener.AcceptAsync();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return;
            }
            var number = Interlocked.Increment(ref _connections);
            if (_refused.Contains(number))
            {
                client.Dispose();
                continue;
            }
            lock (_links)
            {
                _links.Add(LinkAsync(client));
            }
        }
    }

    /// <summary>Pass the bytes both ways between a client and the real display until either side closes.</summary>
    private async Task LinkAsync(Socket client)
    {
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        using (client)
        {
            try
            {
                await server.ConnectAsync(new UnixDomainSocketEndPoint(_realSocket));
                using var toServer = new NetworkStream(client, ownsSocket: false);
                using var toClient = new NetworkStream(server, ownsSocket: false);
                await Task.WhenAny(toServer.CopyToAsync(toClient), toClient.CopyToAsync(toServer));
            }
            catch (Exception ex) when (ex is SocketException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// The real display's cookie in a file of its own, for any host and this display's number;
    /// null when the real display is used without an authority file.
    /// </summary>
    private static string? Authority(int realNumber, int number, string workFolder)
    {
        var path = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return null;
        }
        var file = File.ReadAllBytes(path);
        var at = 0;
        byte[] Field()
        {
            var length = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));
            var value = file.AsSpan(at + 2, length).ToArray();
            at += 2 + length;
            return value;
        }
        while (at < file.Length)
        {
            at += 2; // family
            Field(); // address
            var entryNumber = Encoding.ASCII.GetString(Field());
            var name = Field();
            var data = Field();
            if (entryNumber != realNumber.ToString())
            {
                continue;
            }
            var copy = new MemoryStream();
            void Write(ReadOnlySpan<byte> bytes)
            {
                Span<byte> length = stackalloc byte[2];
                BinaryPrimitives.WriteUInt16BigEndian(length, (ushort)bytes.Length);
                copy.Write(length);
                copy.Write(bytes);
            }
            Span<byte> family = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(family, FamilyWild);
            copy.Write(family);
            Write([]);
            Write(Encoding.ASCII.GetBytes(number.ToString()));
            Write(name);
            Write(data);
            Directory.CreateDirectory(workFolder);
            var own = Path.Combine(workFolder, "Xauthority");
            File.WriteAllBytes(own, copy.ToArray());
            return own;
        }
        Assert.Fail($"The authority file {path} holds no cookie for display :{realNumber}.");
        return null;
    }

    private static string SocketPath(int number) => Path.Combine(SocketFolder, "X" + number);

    private static string LockPath(int number) => $"/tmp/.X{number}-lock";
}
