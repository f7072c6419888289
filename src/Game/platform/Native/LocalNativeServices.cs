using System.Collections;
using Engine;

namespace OrvoWorks.Platform.Native;

/// <summary>
/// Our native-services kit, drawn in the game window: alerts and the store-review prompt as modal
/// dialogues over everything but the scene fader, one at a time; the share sheet as the
/// clipboard; local notifications in the schedule file, delivered as a banner when one comes due
/// while the game runs. It records what it showed and shared, for the developer's tools and tests.
/// </summary>
public sealed class LocalNativeServices : Component, INativeServices
{
    /// <summary>Above every screen, ad view and the consent dialogue; below the scene fader (10000).</summary>
    public const int SortOrder = 9500;

    public const string PermissionAllowLabel = "Allow";
    public const string PermissionDenyLabel = "Don't Allow";
    public const float BannerSeconds = 4.5f;
    public const string NotAllowedError = "Notifications are not allowed for this application.";

    private readonly Queue<PendingModal> _queue = new();
    private readonly List<AlertDialog> _alertHistory = new();
    private readonly List<string> _shared = new();
    private readonly List<ScheduledNotification> _delivered = new();
    private readonly List<Action<NotificationSettings>> _permissionWaiters = new();
    private NotificationSchedule? _schedule;
    private SceneObject? _modal;
    private SceneObject? _banner;
    private Routine? _bannerRoutine;
    private float _sinceDeliveryCheck;

    /// <summary>The clock reminders are scheduled and delivered by (tests move it).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>The alert on screen, if one is.</summary>
    public AlertDialog? CurrentAlert { get; private set; }

    public bool IsStoreReviewShowing { get; private set; }

    public bool IsModalShowing => _modal is { Alive: true };

    /// <summary>Every alert shown in this run, in order.</summary>
    public IReadOnlyList<AlertDialog> AlertHistory => _alertHistory;

    /// <summary>Every text handed to the share sheet in this run.</summary>
    public IReadOnlyList<string> SharedTexts => _shared;

    public int StoreReviewRequests { get; private set; }

    /// <summary>Stars the player gave in the last review prompt; null when none was given.</summary>
    public int? LastStoreReviewRating { get; private set; }

    /// <summary>Reminders that came due during this run.</summary>
    public IReadOnlyList<ScheduledNotification> DeliveredNotifications => _delivered;

    /// <summary>The text of the banner on screen, or null.</summary>
    public string? BannerText { get; private set; }

    private NotificationSchedule Schedule
    {
        get
        {
            if (_schedule is null)
            {
                _schedule = NotificationSchedule.Load();
                // What came due while the game was closed was delivered then, by the system.
                if (DropPast(_schedule, UtcNow()))
                {
                    _schedule.Save();
                }
            }
            return _schedule;
        }
    }

    /// <summary>The kit on an object of its own that survives scene changes.</summary>
    public static LocalNativeServices Create()
    {
        var obj = new SceneObject("NativeServices");
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<Canvas>().SortOrder = SortOrder;
        return obj.AddComponent<LocalNativeServices>();
    }

    // ---- alerts -----------------------------------------------------------------------

    public void ShowAlert(AlertDialog dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        if (dialog.Buttons.Count == 0)
        {
            dialog.AddCancelButton("OK"); // an alert without a button could never be closed
        }
        _queue.Enqueue(new PendingModal(dialog));
        ShowNext();
    }

    private void ShowNext()
    {
        if (IsModalShowing || _queue.Count == 0 || !Alive)
        {
            return;
        }
        var next = _queue.Dequeue();
        Selectable? focus;
        if (next.Alert is { } dialog)
        {
            _modal = NativeDialogViews.Alert(Transform, dialog, b => Press(dialog, b), out var defaultButton);
            focus = defaultButton;
            CurrentAlert = dialog;
            _alertHistory.Add(dialog);
        }
        else
        {
            _modal = NativeDialogViews.StoreReview(Transform, this, out var firstStar);
            focus = firstStar;
            IsStoreReviewShowing = true;
        }
        if (EngineRuntime.Current is { } runtime)
        {
            runtime.Ui.Selected = focus;
        }
    }

    private void Press(AlertDialog dialog, AlertButton button)
    {
        if (CurrentAlert != dialog)
        {
            return; // a second press in the same frame
        }
        CloseModal();
        if (button.Callback is { } callback)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Log.Error($"The alert button '{button.Label}' failed: {ex}");
            }
        }
        ShowNext();
    }

    private void CloseModal()
    {
        if (_modal is not null)
        {
            _modal.SetActive(false);
            SceneObject.Destroy(_modal);
            _modal = null;
        }
        CurrentAlert = null;
        IsStoreReviewShowing = false;
    }

    // ---- share sheet -------------------------------------------------------------------

    public void ShowShareSheet(ShareSheet sheet, Action<ShareSheetResultCode>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        var text = sheet.Composed;
        _shared.Add(text);
        // On a desktop the clipboard is the way out to every other application.
        var copied = Application.SetClipboardText(text);
        if (copied)
        {
            ShowBanner("Copied to the clipboard", "Paste it anywhere to share it.");
        }
        var result = copied ? ShareSheetResultCode.Done : ShareSheetResultCode.Failed;
        try
        {
            completion?.Invoke(result);
        }
        catch (Exception ex)
        {
            Log.Error("The share sheet's completion failed: " + ex);
        }
    }

    // ---- store review ------------------------------------------------------------------

    public void RequestStoreReview()
    {
        StoreReviewRequests++;
        if (IsStoreReviewShowing || _queue.Any(q => q.Alert is null))
        {
            return; // one prompt at a time is plenty
        }
        _queue.Enqueue(new PendingModal(null));
        ShowNext();
    }

    internal void FinishStoreReview(StoreReviewPrompt prompt, int? rating)
    {
        if (_modal is null || prompt.SceneObject != _modal)
        {
            return;
        }
        CloseModal();
        if (rating is { } stars)
        {
            LastStoreReviewRating = stars;
            ShowBanner("Thank you!", "Your " + stars + "-star rating has been sent.");
        }
        ShowNext();
    }

    // ---- notifications -----------------------------------------------------------------

    public void CancelAllScheduledNotifications()
    {
        var schedule = Schedule;
        schedule.Pending.Clear();
        schedule.Save();
    }

    public void GetNotificationSettings(Action<NotificationSettings> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        Report(completion, new NotificationSettings(Schedule.PermissionStatus));
    }

    public void RequestNotificationPermission(NotificationPermissionOptions options, bool showPrePermissionDialog, Action<NotificationSettings> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var status = Schedule.PermissionStatus;
        if (status != NotificationPermissionStatus.NotDetermined)
        {
            Report(completion, new NotificationSettings(status));
            return;
        }
        _permissionWaiters.Add(completion);
        if (_permissionWaiters.Count > 1)
        {
            return; // the question is already on its way to the player
        }
        // The window's own dialogue is both the explanation and the question.
        var message = "Reminders may include " + Describe(options) + ".";
        if (showPrePermissionDialog)
        {
            message = "We would like to remind you now and then when a new shift is waiting. " + message;
        }
        var dialog = new AlertDialog("\u201C" + Application.ProductName + "\u201D would like to send you notifications", message);
        dialog.AddCancelButton(PermissionDenyLabel, () => Decide(NotificationPermissionStatus.Denied));
        dialog.AddButton(PermissionAllowLabel, () => Decide(NotificationPermissionStatus.Authorized));
        ShowAlert(dialog);
    }

    public NotificationRequest CreateNotification(string identifier, string title, string body, TimeIntervalTrigger trigger) =>
        new(identifier ?? string.Empty, title ?? string.Empty, body ?? string.Empty, trigger);

    public void ScheduleNotification(NotificationRequest notification, Action<NotificationError?>? completion = null)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var error = Validate(notification);
        if (error is null)
        {
            var schedule = Schedule;
            if (schedule.PermissionStatus == NotificationPermissionStatus.Denied)
            {
                error = new NotificationError(NotAllowedError);
            }
            else
            {
                // One identifier, one pending reminder: a new one replaces the old.
                schedule.Pending.RemoveAll(p => p.Identifier == notification.Identifier);
                schedule.Pending.Add(ScheduledNotification.From(notification, UtcNow()));
                schedule.Save();
            }
        }
        if (completion is not null)
        {
            try
            {
                completion(error);
            }
            catch (Exception ex)
            {
                Log.Error("The notification scheduling completion failed: " + ex);
            }
        }
    }

    public IReadOnlyList<ScheduledNotification> GetScheduledNotifications() => Schedule.Pending.ToArray();

    protected override void Update()
    {
        if (_schedule is null)
        {
            return; // nothing scheduled in this run has been read yet
        }
        _sinceDeliveryCheck += Time.UnscaledDeltaTime;
        if (_sinceDeliveryCheck < 1f)
        {
            return;
        }
        _sinceDeliveryCheck = 0f;
        DeliverDue();
    }

    /// <summary>Deliver what has come due by the kit's clock (once a second on its own).</summary>
    public void DeliverDue()
    {
        var schedule = Schedule;
        var now = UtcNow();
        var allowed = schedule.PermissionStatus is NotificationPermissionStatus.Authorized or NotificationPermissionStatus.Provisional;
        var due = schedule.Pending.Where(p => p.FireAtUtc <= now).ToList();
        if (due.Count == 0)
        {
            return;
        }
        foreach (var n in due)
        {
            if (allowed)
            {
                _delivered.Add(n);
                ShowBanner(n.Title, n.Body);
            }
        }
        DropPast(schedule, now);
        schedule.Save();
    }

    /// <summary>Move repeating reminders past <paramref name="now"/> and drop the finished ones; true when anything changed.</summary>
    private static bool DropPast(NotificationSchedule schedule, DateTime now)
    {
        var changed = false;
        for (var i = schedule.Pending.Count - 1; i >= 0; i--)
        {
            var reminder = schedule.Pending[i];
            var before = reminder.FireAt;
            if (!reminder.Advance(now))
            {
                schedule.Pending.RemoveAt(i);
                changed = true;
            }
            else if (reminder.FireAt != before)
            {
                changed = true;
            }
        }
        return changed;
    }

    private void Decide(NotificationPermissionStatus status)
    {
        var schedule = Schedule;
        schedule.PermissionStatus = status;
        schedule.Save();
        var waiters = _permissionWaiters.ToArray();
        _permissionWaiters.Clear();
        foreach (var w in waiters)
        {
            Report(w, new NotificationSettings(status));
        }
    }

    private static NotificationError? Validate(NotificationRequest n)
    {
        if (string.IsNullOrEmpty(n.Identifier))
        {
            return new NotificationError("A notification needs an identifier.");
        }
        if (n.Trigger is null || !double.IsFinite(n.Trigger.Seconds) || n.Trigger.Seconds <= 0)
        {
            return new NotificationError("The time interval must be greater than 0.");
        }
        if (n.Trigger.Repeats && n.Trigger.Seconds < 60)
        {
            return new NotificationError("The time interval must be at least 60 seconds if repeating.");
        }
        return null;
    }

    private static string Describe(NotificationPermissionOptions options)
    {
        var parts = new List<string>();
        if (options.HasFlag(NotificationPermissionOptions.Alert))
        {
            parts.Add("alerts");
        }
        if (options.HasFlag(NotificationPermissionOptions.Sound))
        {
            parts.Add("sounds");
        }
        if (options.HasFlag(NotificationPermissionOptions.Badge))
        {
            parts.Add("icon badges");
        }
        return parts.Count switch
        {
            0 => "alerts",
            1 => parts[0],
            _ => string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1],
        };
    }

    private static void Report(Action<NotificationSettings> completion, NotificationSettings settings)
    {
        try
        {
            completion(settings);
        }
        catch (Exception ex)
        {
            Log.Error("A notification settings completion failed: " + ex);
        }
    }

    // ---- banner ------------------------------------------------------------------------

    private void ShowBanner(string title, string body)
    {
        if (_banner is not null)
        {
            SceneObject.Destroy(_banner);
        }
        StopRoutine(_bannerRoutine);
        _banner = NativeDialogViews.Banner(Transform, title, body);
        BannerText = title + "\n" + body;
        _bannerRoutine = StartRoutine(HideBannerLater(_banner));
    }

    private IEnumerator HideBannerLater(SceneObject banner)
    {
        yield return new WaitForSecondsRealtime(BannerSeconds);
        if (_banner == banner)
        {
            SceneObject.Destroy(banner);
            _banner = null;
            BannerText = null;
        }
    }

    private sealed record PendingModal(AlertDialog? Alert);
}
