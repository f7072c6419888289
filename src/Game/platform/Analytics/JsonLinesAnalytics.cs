using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace OrvoWorks.Platform.Analytics;

/// <summary>
/// Our analytics SDK: every event becomes one JSON line appended to "analytics.jsonl" in the
/// persistent data folder, flushed as it is written, and the latest ones are kept in memory for
/// tests. Keys never reach the file or the log; the game key appears only as a short fingerprint.
/// A file that cannot be written (a full disk) is logged once and given up: the events go on in
/// memory, and no failure of the file ever reaches the caller.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsSdk, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How many of the latest events (and their lines) stay in memory; the file has them all.</summary>
    public const int MemoryWindow = 1000;

    private const string LogPrefix = "Analytics: ";

    private static readonly JsonWriterOptions s_lineOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly List<AnalyticsEvent> _events = new();
    private readonly List<string> _lines = new();
    private StreamWriter? _writer;
    private int _sequence;
    private bool _fileFaultReported;

    public AnalyticsSettings Settings { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The platform entry in use since the start.</summary>
    public AnalyticsPlatform? Platform { get; private set; }

    public string? Build { get; private set; }

    /// <summary>The file the lines go to; null before the start or when it could not be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>The latest events, oldest first, at most <see cref="MemoryWindow"/> of them.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>The latest lines as written to the file, one per event of <see cref="Events"/>.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Opens the file for appending; a test puts in a stream that fails.</summary>
    internal Func<string, Stream> OpenStream { get; set; } =
        path => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    public void Initialize(AnalyticsPlatform platform)
    {
        if (IsInitialized)
        {
            Log.Warning(LogPrefix + "already started; the second start is ignored.");
            return;
        }
        var index = Settings.IndexOf(platform);
        var gameKey = Settings.GetGameKey(index);
        var secretKey = Settings.GetSecretKey(index);
        if (gameKey.Length == 0 || secretKey.Length == 0)
        {
            // There is no server behind this SDK, so the keys only identify the game; without them
            // the events are still worth keeping on the device.
            Log.Warning(LogPrefix + "no game key and secret key for " + platform + "; events are recorded without them.");
        }
        Platform = platform;
        Build = Settings.UsePlayerSettingsBuildNumber ? Application.Version : Settings.Build;
        OpenFile();
        IsInitialized = true;
        Log.Info(LogPrefix + "started for " + platform + ", build " + Build + ", game key " + Fingerprint(gameKey) + ".");
        AddSessionEvent("start", ("platform", platform.ToString()), ("build", Build), ("gameKey", Fingerprint(gameKey)));
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression01) =>
        AddProgression(status, [progression01 ?? ""]);

    public void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        AddProgression(status, [progression01 ?? "", progression02 ?? ""]);

    public void AddAdEvent(AdAction action, AdKind kind, string adSdkName, string placement)
    {
        if (!RequireStarted("ad"))
        {
            return;
        }
        var e = new AnalyticsEvent(++_sequence, "ad", action.ToString(), [], kind, adSdkName ?? "", placement ?? "");
        Append(e, w =>
        {
            w.WriteString("action", e.Action);
            w.WriteString("adType", kind.ToString());
            w.WriteString("adSdkName", e.AdSdkName);
            w.WriteString("placement", e.Placement);
        });
    }

    /// <summary>A session mark of the SDK's own (start, pause, resume).</summary>
    public void AddSessionEvent(string action, params (string Key, string Value)[] fields)
    {
        if (!IsInitialized)
        {
            return;
        }
        var e = new AnalyticsEvent(++_sequence, "session", action, []);
        Append(e, w =>
        {
            w.WriteString("action", action);
            foreach (var (key, value) in fields)
            {
                w.WriteString(key, value);
            }
        });
    }

    public void Dispose()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // The last lines could not be flushed; the failure was or will be noted once.
            ReportFileFault(ex);
        }
    }

    /// <summary>A short fingerprint of a key, safe to print: it cannot be turned back into the key.</summary>
    public static string Fingerprint(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "(none)";
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return "#" + Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    private void AddProgression(ProgressionStatus status, string[] names)
    {
        if (!RequireStarted("progression"))
        {
            return;
        }
        var e = new AnalyticsEvent(++_sequence, "progression", status.ToString(), names);
        Append(e, w =>
        {
            w.WriteString("status", e.Action);
            w.WriteStartArray("progression");
            foreach (var name in names)
            {
                w.WriteStringValue(name);
            }
            w.WriteEndArray();
        });
    }

    private bool RequireStarted(string kind)
    {
        if (IsInitialized)
        {
            return true;
        }
        Log.Warning(LogPrefix + "a " + kind + " event before the start is dropped.");
        return false;
    }

    private void Append(AnalyticsEvent e, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, s_lineOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", e.Sequence);
            w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("category", e.Category);
            body(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (_events.Count >= MemoryWindow)
        {
            _events.RemoveRange(0, _events.Count - MemoryWindow + 1);
            _lines.RemoveRange(0, _lines.Count - MemoryWindow + 1);
        }
        _events.Add(e);
        _lines.Add(line);
        if (_writer is null)
        {
            return;
        }
        try
        {
            _writer.WriteLine(line);
            // A crash or a killed process must not take the last events with it.
            _writer.Flush();
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            ReportFileFault(ex);
            Abandon();
        }
    }

    private void OpenFile()
    {
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        try
        {
            var stream = OpenStream(path);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
            FilePath = path;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Log.Error(LogPrefix + "could not open " + path + ": " + ex.Message + "; events stay in memory only.");
            _fileFaultReported = true;
        }
    }

    // Drop the writer without flushing it: its buffer holds the line that just failed, and a
    // flush on the way out would only fail again (and throw from here).
    private void Abandon()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.BaseStream.Dispose();
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            // The stream's own buffer failed the same way; nothing more to keep.
        }
    }

    private void ReportFileFault(Exception ex)
    {
        if (_fileFaultReported)
        {
            return;
        }
        _fileFaultReported = true;
        Log.Error(LogPrefix + "could not write to " + FilePath + ": " + ex.Message + "; events stay in memory only.");
    }

    private static bool IsFileFault(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;
}
