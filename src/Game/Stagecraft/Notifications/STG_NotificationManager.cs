using Engine;
using OrvoWorks.Platform.Native;
using OrvoWorks.Shared;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// Invites the player back: at every start it throws away the previous run's reminders and
/// schedules one repeating local notification with a message drawn at random, asking for
/// permission first while that is undecided. All of it goes through the native-services kit.
/// </summary>
public sealed class STG_NotificationManager : Component
{
    /// <summary>The one identifier every reminder carries, so a new one replaces the old.</summary>
    public const string NotificationIdentifier = "notification-default";

    private static readonly SingleInstance<STG_NotificationManager> s_single = new();

    public static STG_NotificationManager? Instance => s_single.Current;

    /// <summary>Hours between reminders.</summary>
    public double TimeValue;

    /// <summary>Candidate reminder texts; one is drawn per scheduling.</summary>
    public string[] Messages = [];

    protected override void Awake()
    {
        if (!s_single.Claim(this))
        {
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start() => InitializeNotifications();

    protected override void OnDestroy() => s_single.Release(this);

    private void InitializeNotifications()
    {
        var kit = NativeServices.Instance;
        kit.CancelAllScheduledNotifications();
        kit.GetNotificationSettings(settings =>
        {
            if (settings.PermissionStatus == NotificationPermissionStatus.NotDetermined)
            {
                StartRoutine(RequestAuthorizationWhenFree());
            }
            ScheduleNotification(TimeValue * 3600.0);
        });
    }

    /// <summary>Longest real wait for the privacy question to settle before asking anyway.</summary>
    internal const float ConsentWaitSeconds = 15f;

    // The first start may also ask for privacy consent, and it shows the splash: the question
    // waits until the splash is over and no consent question is open or about to open (for a
    // while at most), so that two questions never stand on top of each other.
    private System.Collections.IEnumerator RequestAuthorizationWhenFree()
    {
        var started = Time.RealTime;
        yield return new WaitUntil(() =>
        {
            var consent = global::AdWeave.Instance?.GetComponent<OrvoWorks.AdWeave.AW_PrivacyConsent>();
            if (consent is { IsDialogueShown: true })
            {
                return false;
            }
            if (Time.RealTime - started >= ConsentWaitSeconds)
            {
                return true;
            }
            if (SceneManager.GetActiveScene().Name == nameof(OrvoWorks.Stagecraft.Generic.Scenes.SplashScreen))
            {
                return false;
            }
            return consent is null || consent.ConsentInitialized;
        });
        RequestAuthorization();
    }

    private void RequestAuthorization()
    {
        const NotificationPermissionOptions options = NotificationPermissionOptions.Badge | NotificationPermissionOptions.Sound
            | NotificationPermissionOptions.Alert | NotificationPermissionOptions.ProvidesAppNotificationSettings;
        NativeServices.Instance.RequestNotificationPermission(options, showPrePermissionDialog: true, settings =>
        {
            SharedUtils.ShowMessage_STG("Request for access finished.");
            SharedUtils.ShowMessage_STG("Notification access status: " + settings.PermissionStatus);
            if (settings.PermissionStatus == NotificationPermissionStatus.Authorized)
            {
                ScheduleNotification(TimeValue * 3600.0);
            }
        });
    }

    private void ScheduleNotification(double intervalSeconds)
    {
        if (Messages is not { Length: > 0 })
        {
            Log.Error("STG_NotificationManager has no messages to schedule.");
            return;
        }
        var message = Messages[new Random().Next(Messages.Length)];
        var kit = NativeServices.Instance;
        var notification = kit.CreateNotification(NotificationIdentifier, Application.ProductName, message,
            new TimeIntervalTrigger(intervalSeconds, Repeats: true));
        kit.ScheduleNotification(notification, error =>
        {
            if (error is not null)
            {
                SharedUtils.ShowMessage_STG("Request to schedule notification failed with error. Error: " + error.Description);
            }
            else
            {
                SharedUtils.ShowMessage_STG("Request to schedule notification finished successfully.");
            }
        });
    }

}
