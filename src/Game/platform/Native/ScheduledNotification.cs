using System.Globalization;

namespace OrvoWorks.Platform.Native;

/// <summary>
/// A pending reminder as the schedule file keeps it. Times are UTC in the round-trip format, so
/// the file reads the same on every machine.
/// </summary>
[Serializable]
public sealed class ScheduledNotification
{
    public string Identifier = "";
    public string Title = "";
    public string Body = "";
    public double IntervalSeconds;
    public bool Repeats;

    /// <summary>When it was scheduled.</summary>
    public string ScheduledAt = "";

    /// <summary>When it fires next.</summary>
    public string FireAt = "";

    public static ScheduledNotification From(NotificationRequest request, DateTime nowUtc) => new()
    {
        Identifier = request.Identifier,
        Title = request.Title,
        Body = request.Body,
        IntervalSeconds = request.Trigger.Seconds,
        Repeats = request.Trigger.Repeats,
        ScheduledAt = Format(nowUtc),
        FireAt = Format(nowUtc.AddSeconds(request.Trigger.Seconds)),
    };

    public DateTime ScheduledAtUtc => Parse(ScheduledAt) ?? DateTime.MinValue;

    public DateTime FireAtUtc => Parse(FireAt) ?? DateTime.MaxValue;

    /// <summary>The first <paramref name="count"/> times it fires from now on (one at most when it does not repeat).</summary>
    public IReadOnlyList<DateTime> FireTimes(int count)
    {
        var list = new List<DateTime>();
        var at = FireAtUtc;
        for (var i = 0; i < count && at != DateTime.MaxValue; i++)
        {
            list.Add(at);
            if (!Repeats)
            {
                break;
            }
            at = at.AddSeconds(IntervalSeconds);
        }
        return list;
    }

    /// <summary>
    /// Move past <paramref name="nowUtc"/>: a repeating reminder to its next time after it; false
    /// when a reminder that does not repeat has fired and is done.
    /// </summary>
    public bool Advance(DateTime nowUtc)
    {
        if (!Repeats)
        {
            return FireAtUtc > nowUtc;
        }
        var at = FireAtUtc;
        if (at <= nowUtc)
        {
            var missed = Math.Floor((nowUtc - at).TotalSeconds / IntervalSeconds) + 1;
            FireAt = Format(at.AddSeconds(missed * IntervalSeconds));
        }
        return true;
    }

    /// <summary>Whether the record can be used: it has an identifier, a positive interval and readable times.</summary>
    public bool IsValid =>
        !string.IsNullOrEmpty(Identifier) && IntervalSeconds > 0 && double.IsFinite(IntervalSeconds)
        && Parse(ScheduledAt) is not null && Parse(FireAt) is not null;

    internal static string Format(DateTime utc) => utc.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture);

    private static DateTime? Parse(string text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t) ? t : null;
}
