/*
 * Keeps the notification permission and pending reminders in memory and moves them to and from a
 * JSON file. Load checks and repairs what it reads, so callers get a usable object even from a
 * missing or damaged file. Changes to the fields, repairs included, reach the disk only when Save
 * is called.
 */
using Engine;

namespace OrvoWorks.Platform.Native;

/// <summary>
/// The schedule file "notifications.json" in the persistent data folder: the permission the
/// player gave and the pending reminders. Written whole, atomically, after every change; a file
/// that cannot be read counts as an empty schedule with the permission undecided.
/// </summary>
[Serializable]
public sealed class NotificationSchedule
{
    public const string FileName = "notifications.json";

    public string Permission = nameof(NotificationPermissionStatus.NotDetermined);
    public List<ScheduledNotification> Pending = new();

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public NotificationPermissionStatus PermissionStatus
    {
        // TryParse also accepts numbers, even ones no member has, such as "7"; IsDefined turns
        // those into NotDetermined.
        get => Enum.TryParse<NotificationPermissionStatus>(Permission, ignoreCase: false, out var s) && Enum.IsDefined(s)
            ? s
            : NotificationPermissionStatus.NotDetermined;
        set => Permission = value.ToString();
    }

    /// <summary>The schedule on disk, or an empty one.</summary>
    public static NotificationSchedule Load()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            return new NotificationSchedule();
        }
        NotificationSchedule? schedule;
        try
        {
            schedule = Json.FromJson<NotificationSchedule>(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is JsonFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The notification schedule {path} could not be read ({ex.Message}); starting with an empty schedule.");
            return new NotificationSchedule();
        }
        if (schedule is null)
        {
            Log.Warning($"The notification schedule {path} holds no schedule; starting with an empty schedule.");
            return new NotificationSchedule();
        }
        // Comparing the text catches what the getter lets through: "2" parses as Authorized, but
        // its name differs from "2", so it is reset to undecided.
        if (schedule.PermissionStatus.ToString() != schedule.Permission)
        {
            Log.Warning($"The notification schedule has an unknown permission '{schedule.Permission}'; it counts as not decided.");
            schedule.PermissionStatus = NotificationPermissionStatus.NotDetermined;
        }
        schedule.Pending ??= new List<ScheduledNotification>();
        // The null test must come first, since IsValid is read on the entry. Dropping intervals
        // that are not positive also protects Advance, which divides by IntervalSeconds.
        var dropped = schedule.Pending.RemoveAll(n => n is null || !n.IsValid);
        if (dropped > 0)
        {
            Log.Warning($"The notification schedule had {dropped} unusable entries; they were dropped.");
        }
        return schedule;
    }

    /// <summary>
    /// A failed write is only logged, so the caller is not told and the changes remain in memory
    /// alone.
    /// </summary>
    public void Save()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, Json.ToJson(this, pretty: true));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notification schedule could not be written to {FilePath}: {ex.Message}");
        }
    }
}
