using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace MakerService.Hosting;

/// <summary>
/// Every line the service writes to its log. Each value passes through <see cref="Safe"/> first:
/// a request path or form value can carry CR, LF or terminal escapes, which must neither forge a
/// log line nor drive the terminal that shows the log.
/// </summary>
internal static partial class ServiceLog
{
    // The values are made safe only for a line that is written: a level that is off costs nothing.
    // The analyser does not see an IsEnabled guard around a generated log method, hence the notes.
    private const string GuardedAbove = "Guarded by IsEnabled above.";

    [SuppressMessage("Performance", "CA1873", Justification = GuardedAbove)]
    public static void Serving(ILogger logger, int projects, string dataPath)
    {
        if (logger.IsEnabled(LogLevel.Information))
        {
            LogServing(logger, projects, Safe(dataPath));
        }
    }

    /// <param name="caller">The caller's description, empty or starting with a space.</param>
    [SuppressMessage("Performance", "CA1873", Justification = GuardedAbove)]
    public static void Request(ILogger logger, string method, string path, string caller, int status, string outcome)
    {
        if (logger.IsEnabled(LogLevel.Information))
        {
            LogRequest(logger, Safe(method), Safe(path), Safe(caller), status, Safe(outcome));
        }
    }

    /// <summary>A request refused before any endpoint saw it (a body that is too large or malformed).</summary>
    public static void Refused(ILogger logger, string method, string path, int status, string reason)
    {
        if (logger.IsEnabled(LogLevel.Warning))
        {
            LogRefused(logger, Safe(method), Safe(path), status, Safe(reason));
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Serving {Projects} project(s) from {DataPath}")]
    private static partial void LogServing(ILogger logger, int projects, string dataPath);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path}{Caller} -> {Status} {Outcome}")]
    private static partial void LogRequest(ILogger logger, string method, string path, string caller, int status, string outcome);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Method} {Path} -> {Status} refused: {Reason}")]
    private static partial void LogRefused(ILogger logger, string method, string path, int status, string reason);

    /// <summary>
    /// The text with every control character (C0, DEL and C1) written as <c>\xNN</c> and the
    /// backslash doubled, so that what the log shows reads back to exactly what was sent.
    /// </summary>
    public static string Safe(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        if (!value.Any(NeedsEscape))
        {
            return value;
        }
        var text = new StringBuilder(value.Length + 16);
        foreach (var c in value)
        {
            if (c == '\\')
            {
                text.Append(@"\\");
            }
            else if (char.IsControl(c))
            {
                text.Append(@"\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }
        return text.ToString();
    }

    // char.IsControl is exactly U+0000–U+001F, U+007F and U+0080–U+009F.
    private static bool NeedsEscape(char c) => c == '\\' || char.IsControl(c);
}
