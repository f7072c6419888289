/*
 * Tests the reminder manager together with the in-window notification kit and the schedule file
 * they leave in the data folder. StartManager opens the plain screen with the kit on a fixed
 * clock, adds a manager and runs two frames, in which it asks for permission if needed and
 * schedules its reminder. Restart followed by another start plays the next run, with only the file
 * carrying state over. The later tests leave the manager out and call the kit directly. Time of
 * day moves only when a test sets UtcNow, so due times can be compared exactly.
 */
using Engine;
using OrvoWorks.Content.Framework;
using OrvoWorks.Platform.Native;
using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;

namespace Game.Tests.Native;

public sealed class NotificationTests : NativeTestBase
{
    private static readonly DateTime FirstStart = new(2030, 3, 1, 9, 0, 0, DateTimeKind.Utc);
    private static readonly string[] TwoMessages = ["Come back, officer!", "A new shift is waiting."];

    private const string ScheduledFine = "Stagecraft: Request to schedule notification finished successfully.";

    /// <summary>Start a run: the kit on its clock, then the manager in the plain screen, and its first frame.</summary>
    private STG_NotificationManager StartManager(DateTime now, double hours = 24, string[]? messages = null)
    {
        // Many tests look for or count the framework's log lines, so logging has to be on before
        // the manager runs.
        SharedUtils.EnableLogs = true;
        OpenPlainScreen(now);
        var manager = new SceneObject("STG_NotificationManager").AddComponent<STG_NotificationManager>(n =>
        {
            n.TimeValue = hours;
            n.Messages = messages ?? TwoMessages;
        });
        Run.Step(2);
        return manager;
    }

    /// <summary>
    /// Counts entries whose whole message equals the line, which tells one scheduling from two; a
    /// search for part of a text could not.
    /// </summary>
    private static int LogCount(string line) => Log.Entries.Count(e => e.Message == line);

    /// <summary>
    /// Fails on none as well as on two, so each use also proves that a new reminder replaced the
    /// old one under the same identifier.
    /// </summary>
    private ScheduledNotification OnlyPendingReminder()
    {
        var pending = Assert.Single(Kit.GetScheduledNotifications());
        Assert.Equal("notification-default", pending.Identifier);
        return pending;
    }

    [Fact]
    public void The_first_start_asks_for_permission_and_an_allowed_answer_schedules_the_reminder_again()
    {
        StartManager(FirstStart);
        Assert.Equal(LocalNativeServices.PermissionAllowLabel, Kit.CurrentAlert!.DefaultButton!.Label);
        Assert.Equal(1, LogCount(ScheduledFine)); // scheduled while the question is still open

        Assert.True(Run.Click("Allow"));

        Assert.True(Log.Contains("Stagecraft: Request for access finished."));
        Assert.True(Log.Contains("Stagecraft: Notification access status: Authorized"));
        // The manager schedules once at its start and once more after the answer. Both use one
        // identifier, so there are two log lines but a single pending reminder.
        Assert.Equal(2, LogCount(ScheduledFine));
        var reminder = OnlyPendingReminder(); // the second took the place of the first
        Assert.Equal(Application.ProductName, reminder.Title);
        Assert.Contains(reminder.Body, TwoMessages);
        Assert.True(reminder.Repeats);
        // Looks at the raw text and so fixes the file's format: the permission is stored by name.
        Assert.Contains("\"Permission\": \"Authorized\"", File.ReadAllText(ScheduleFile));
    }

    /// <summary>
    /// Closing the question with Escape counts as a refusal and is remembered like one.
    /// </summary>
    [Theory]
    [InlineData("Allow", NotificationPermissionStatus.Authorized)]
    [InlineData("Don't Allow", NotificationPermissionStatus.Denied)]
    [InlineData("Escape", NotificationPermissionStatus.Denied)]
    public void The_answer_is_remembered_and_not_asked_again_on_the_next_start(string answer, NotificationPermissionStatus expected)
    {
        StartManager(FirstStart);
        if (answer == "Escape")
        {
            Run.PressKey(Key.Escape);
        }
        else
        {
            Assert.True(Run.Click(answer));
        }

        Restart();
        StartManager(FirstStart.AddDays(1));

        Assert.False(Kit.IsModalShowing);
        Kit.GetNotificationSettings(s => Assert.Equal(expected, s.PermissionStatus));
        // Only the second run should be in the log here. This check and the count of 1 below both
        // rely on Restart leaving no lines from the first run.
        Assert.False(Log.Contains("Request for access finished."));
        if (expected == NotificationPermissionStatus.Denied)
        {
            Assert.True(Log.Contains("Stagecraft: Request to schedule notification failed with error. Error: " + LocalNativeServices.NotAllowedError));
            Assert.Empty(Kit.GetScheduledNotifications());
        }
        else
        {
            Assert.Equal(1, LogCount(ScheduledFine));
            // The stamp is that of the second start, so an allowed reminder is scheduled anew on
            // each start and not merely kept.
            Assert.Equal(FirstStart.AddDays(1), OnlyPendingReminder().ScheduledAtUtc);
        }
    }

    [Fact]
    public void Starting_twice_leaves_one_pending_reminder_scheduled_by_the_second_run()
    {
        DecideNotificationsBeforehand(NotificationPermissionStatus.Authorized);
        StartManager(FirstStart);
        Assert.Equal(FirstStart, OnlyPendingReminder().ScheduledAtUtc);

        Restart();
        // Five hours is well inside the 24-hour interval, so the first reminder is still pending
        // when the second run takes its place.
        var second = FirstStart.AddHours(5);
        StartManager(second);

        var reminder = OnlyPendingReminder();
        Assert.Equal(second, reminder.ScheduledAtUtc);
        Assert.Contains(reminder.Body, TwoMessages);
        // And what is on disk says the same.
        var onDisk = Json.FromJson<NotificationSchedule>(File.ReadAllText(ScheduleFile));
        Assert.Equal(second, Assert.Single(onDisk.Pending).ScheduledAtUtc);
    }

    /// <summary>
    /// Half an hour is 1800 seconds: started at 09:00, the reminder fires at 09:30, 10:00 and
    /// 10:30. Fractions of an hour must therefore survive the conversion to seconds.
    /// </summary>
    [Theory]
    [InlineData(24.0, 24 * 60)]
    [InlineData(0.5, 30)]
    [InlineData(2.0, 120)]
    public void The_reminder_fires_one_interval_after_the_start_and_every_interval_after(double hours, int minutes)
    {
        DecideNotificationsBeforehand(NotificationPermissionStatus.Authorized);
        StartManager(FirstStart, hours);

        var reminder = OnlyPendingReminder();

        Assert.Equal(hours * 3600.0, reminder.IntervalSeconds);
        Assert.Equal(
            [FirstStart.AddMinutes(minutes), FirstStart.AddMinutes(2 * minutes), FirstStart.AddMinutes(3 * minutes)],
            reminder.FireTimes(3));
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_removes_itself_and_schedules_nothing()
    {
        DecideNotificationsBeforehand(NotificationPermissionStatus.Authorized);
        var first = StartManager(FirstStart);
        // Moving the clock makes a wrong rescheduling visible: its stamp would read 09:10 instead
        // of 09:00.
        Kit.UtcNow = () => FirstStart.AddMinutes(10);

        Run.LoadScene(PlainScene);
        var later = new SceneObject("STG_NotificationManager").AddComponent<STG_NotificationManager>(n =>
        {
            n.TimeValue = 1;
            n.Messages = ["other"];
        });
        Run.Step(2);

        // The newcomer gives way, not the manager already there, so its one-hour interval and
        // other message must leave no trace.
        Assert.False(later.Alive);
        Assert.Same(first, STG_NotificationManager.Instance);
        Assert.True(first.Alive);
        Assert.Equal(1, LogCount(ScheduledFine));
        Assert.Equal(FirstStart, OnlyPendingReminder().ScheduledAtUtc);
    }

    [Fact]
    public void The_framework_objects_of_the_first_scene_carry_the_reminders()
    {
        DecideNotificationsBeforehand(NotificationPermissionStatus.Authorized);
        // Goes through the game's own first scene instead of StartManager, so the interval and
        // messages come from FrameworkObjects.
        StartAtSplash();

        var reminder = OnlyPendingReminder();
        Assert.Equal(FrameworkObjects.ReminderHours * 3600.0, reminder.IntervalSeconds);
        Assert.Contains(reminder.Body, FrameworkObjects.ReminderMessages);
    }

    /// <summary>
    /// Each row fails differently: plain text, JSON that breaks off, an array at the top, a bare
    /// null, and members of the wrong type.
    /// </summary>
    public static TheoryData<string> JunkFiles => new()
    {
        "this is not a schedule",
        "{\"Permission\": \"Authorized\", \"Pending\": [",
        "[1, 2, 3]",
        "null",
        "{\"Permission\": 7, \"Pending\": {}}",
    };

    [Theory]
    [MemberData(nameof(JunkFiles))]
    public void A_schedule_file_that_cannot_be_read_counts_as_empty_with_a_warning(string junk)
    {
        // Written before the kit exists, since the kit has to meet this file when it loads its
        // schedule.
        File.WriteAllText(ScheduleFile, junk);

        StartManager(FirstStart);

        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("notification schedule"));
        Assert.NotNull(Kit.CurrentAlert); // the permission counts as undecided, so the question comes again
        Assert.True(Run.Click("Allow"));
        Assert.Equal(FirstStart, OnlyPendingReminder().ScheduledAtUtc);
        // Answering the question writes the schedule again, so a readable file takes the place of
        // the junk.
        var repaired = Json.FromJson<NotificationSchedule>(File.ReadAllText(ScheduleFile));
        Assert.Equal(NotificationPermissionStatus.Authorized, repaired.PermissionStatus);
    }

    [Fact]
    public void Unusable_entries_and_an_unknown_permission_are_dropped_with_a_warning()
    {
        // The first entry has no identifier and the second a date that cannot be read, which makes
        // the 2 unusable entries of the warning. One bad entry does not cost the good one, and the
        // unknown permission falls back to undecided.
        File.WriteAllText(ScheduleFile, """
            {"Permission": "Maybe", "Pending": [
              {"Identifier": "", "IntervalSeconds": 60, "ScheduledAt": "2030-01-01T00:00:00Z", "FireAt": "2030-01-01T00:01:00Z"},
              {"Identifier": "x", "IntervalSeconds": 3600, "Repeats": true, "ScheduledAt": "yesterday", "FireAt": "2030-01-01T00:01:00Z"},
              {"Identifier": "keep", "IntervalSeconds": 3600, "Repeats": true, "ScheduledAt": "2030-01-01T00:00:00Z", "FireAt": "2030-01-01T13:00:00Z"}
            ]}
            """);
        // The clock stands an hour before the kept entry's time of 13:00, so that entry is still
        // pending.
        OpenPlainScreen(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));

        var kept = Assert.Single(Kit.GetScheduledNotifications());

        Assert.Equal("keep", kept.Identifier);
        Assert.True(Log.Contains("unknown permission 'Maybe'", LogLevel.Warning));
        Assert.True(Log.Contains("2 unusable entries", LogLevel.Warning));
        Kit.GetNotificationSettings(s => Assert.Equal(NotificationPermissionStatus.NotDetermined, s.PermissionStatus));
    }

    [Fact]
    public void A_reminder_that_comes_due_while_the_game_runs_shows_a_banner_and_moves_on_to_its_next_time()
    {
        DecideNotificationsBeforehand(NotificationPermissionStatus.Authorized);
        var kit = OpenPlainScreen(FirstStart);
        kit.ScheduleNotification(kit.CreateNotification("notification-default", "Traffic Police Rider", "Come back!", new TimeIntervalTrigger(3600, true)));

        kit.UtcNow = () => FirstStart.AddMinutes(59);
        // UtcNow stays where the test put it. Running for 1.1 seconds only gives the kit frames in
        // which to look at its clock.
        Run.RunFor(1.1f);
        Assert.Empty(kit.DeliveredNotifications);

        kit.UtcNow = () => FirstStart.AddMinutes(61);
        Run.RunFor(1.1f);

        Assert.Equal("Come back!", Assert.Single(kit.DeliveredNotifications).Body);
        Assert.Equal("Traffic Police Rider\nCome back!", kit.BannerText);
        // The next time is counted from when the reminder was due, not from when it was noticed.
        // Due at 10:00 and shown at 10:01, it moves to 11:00, not 11:01.
        Assert.Equal(FirstStart.AddHours(2), OnlyPendingReminder().FireAtUtc);
    }

    [Fact]
    public void Reminders_due_while_the_game_was_closed_are_not_shown_at_the_next_start()
    {
        DecideNotificationsBeforehand(NotificationPermissionStatus.Authorized);
        var kit = OpenPlainScreen(FirstStart);
        // The daily reminder falls due at 09:00 one and two days after the start. The game opens
        // again at 10:00 on the second day, so both times are skipped and the third is next. The
        // one-off, due after ten minutes, is dropped.
        kit.ScheduleNotification(kit.CreateNotification("daily", "T", "B", new TimeIntervalTrigger(86400, true)));
        kit.ScheduleNotification(kit.CreateNotification("once", "T", "B", new TimeIntervalTrigger(600, false)));

        Restart();
        kit = OpenPlainScreen(FirstStart.AddDays(2).AddHours(1));
        var pending = kit.GetScheduledNotifications();
        Run.RunFor(1.5f);

        Assert.Empty(kit.DeliveredNotifications);
        Assert.Null(kit.BannerText);
        var daily = Assert.Single(pending);
        Assert.Equal("daily", daily.Identifier);
        Assert.Equal(FirstStart.AddDays(3), daily.FireAtUtc);
    }

    /// <summary>
    /// The last column is the expected error, with null for an accepted request. The minimum of 60
    /// seconds holds only for repeating reminders, so 30 seconds pass once and fail when repeated.
    /// </summary>
    public static TheoryData<string, double, bool, string?> Requests => new()
    {
        { "notification-default", 86400, true, null },
        { "notification-default", 30, false, null },
        { "notification-default", 30, true, "The time interval must be at least 60 seconds if repeating." },
        { "notification-default", 0, false, "The time interval must be greater than 0." },
        { "", 600, true, "A notification needs an identifier." },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Scheduling_checks_the_request(string identifier, double seconds, bool repeats, string? error)
    {
        var kit = OpenPlainScreen(FirstStart);
        // Preset to a value no row expects. An accepted request must still call back with null; if
        // the callback never ran, this text would remain and fail the comparison.
        NotificationError? reported = new("not called");

        kit.ScheduleNotification(kit.CreateNotification(identifier, "T", "B", new TimeIntervalTrigger(seconds, repeats)), e => reported = e);

        Assert.Equal(error, reported?.Description);
        Assert.Equal(error is null ? 1 : 0, kit.GetScheduledNotifications().Count);
    }

    [Fact]
    public void Cancelling_removes_every_pending_reminder_from_the_file_too()
    {
        // No permission was decided here, and scheduling works all the same; only a refusal blocks
        // it.
        var kit = OpenPlainScreen(FirstStart);
        kit.ScheduleNotification(kit.CreateNotification("a", "T", "B", new TimeIntervalTrigger(600, true)));
        kit.ScheduleNotification(kit.CreateNotification("b", "T", "B", new TimeIntervalTrigger(600, true)));
        Assert.Equal(2, kit.GetScheduledNotifications().Count);

        kit.CancelAllScheduledNotifications();

        Assert.Empty(kit.GetScheduledNotifications());
        // The file is read as well, because a reminder left there would come back at the next
        // start.
        Assert.Empty(Json.FromJson<NotificationSchedule>(File.ReadAllText(ScheduleFile)).Pending);
    }
}
