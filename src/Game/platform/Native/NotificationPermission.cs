namespace OrvoWorks.Platform.Native;

/// <summary>Whether the player lets the game notify.</summary>
public enum NotificationPermissionStatus
{
    NotDetermined,
    Denied,
    Authorized,
    Provisional,
}

/// <summary>What a permission request asks for.</summary>
[Flags]
public enum NotificationPermissionOptions
{
    None = 0,
    Badge = 1,
    Sound = 2,
    Alert = 4,

    /// <summary>The game offers its own page of notification settings.</summary>
    ProvidesAppNotificationSettings = 8,
}

/// <summary>The notification settings the kit reports.</summary>
public sealed record NotificationSettings(NotificationPermissionStatus PermissionStatus);
