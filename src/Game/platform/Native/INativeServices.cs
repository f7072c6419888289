namespace OrvoWorks.Platform.Native;

/// <summary>
/// The native-services kit as the game uses it: alert dialogues, the share sheet, the store-review
/// prompt and local notifications with their permission. Every callback is raised on the engine's
/// main thread; none is raised from inside a call unless the call says so.
/// </summary>
public interface INativeServices
{
    /// <summary>
    /// Show an alert over everything. Alerts appear one at a time, in the order asked for; pressing a
    /// button closes the alert first and then calls the button's callback.
    /// </summary>
    void ShowAlert(AlertDialog dialog);

    /// <summary>Offer text (and a link) to share; <paramref name="completion"/> gets the outcome.</summary>
    void ShowShareSheet(ShareSheet sheet, Action<ShareSheetResultCode>? completion = null);

    /// <summary>Ask the player to rate the game, now.</summary>
    void RequestStoreReview();

    /// <summary>Remove every reminder this application has scheduled.</summary>
    void CancelAllScheduledNotifications();

    /// <summary>Report the notification permission (called at once).</summary>
    void GetNotificationSettings(Action<NotificationSettings> completion);

    /// <summary>
    /// Ask the player for permission to notify, when that is still undecided; otherwise report the
    /// decision at once. With <paramref name="showPrePermissionDialog"/> the kit explains what it asks
    /// for in its own dialogue. The answer is remembered across runs.
    /// </summary>
    void RequestNotificationPermission(NotificationPermissionOptions options, bool showPrePermissionDialog, Action<NotificationSettings> completion);

    /// <summary>Build a notification to schedule.</summary>
    NotificationRequest CreateNotification(string identifier, string title, string body, TimeIntervalTrigger trigger);

    /// <summary>
    /// Schedule a notification; one with the identifier of a pending one replaces it.
    /// <paramref name="completion"/> gets null on success or the error.
    /// </summary>
    void ScheduleNotification(NotificationRequest notification, Action<NotificationError?>? completion = null);

    /// <summary>The reminders waiting to be delivered.</summary>
    IReadOnlyList<ScheduledNotification> GetScheduledNotifications();
}
