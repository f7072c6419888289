namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log. Every line is kept in memory (tests read it) and, unless switched off,
/// echoed to the console.
/// </summary>
public static class Log
{
    private static readonly List<LogEntry> s_entries = new();
    private static readonly object s_lock = new();

    /// <summary>Echo lines to standard error. Hosts switch this off for quiet benchmarks.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lines kept in memory; older lines are dropped past this count.</summary>
    public static int Capacity { get; set; } = 10_000;

    public static event Action<LogEntry>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (s_lock)
            {
                return s_entries.ToArray();
            }
        }
    }

    public static bool Contains(string fragment, LogLevel? level = null)
    {
        lock (s_lock)
        {
            foreach (var e in s_entries)
            {
                if ((level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        return false;
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_entries.Clear();
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty);
        lock (s_lock)
        {
            if (s_entries.Count >= Capacity)
            {
                s_entries.RemoveRange(0, s_entries.Count - Capacity + 1);
            }
            s_entries.Add(entry);
        }
        if (EchoToConsole)
        {
            var tag = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Error.WriteLine(tag + entry.Message);
        }
        MessageLogged?.Invoke(entry);
    }
}
