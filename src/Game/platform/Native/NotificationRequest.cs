namespace OrvoWorks.Platform.Native;

/// <summary>Fires a number of seconds after scheduling, and again every as many seconds when it repeats.</summary>
public sealed record TimeIntervalTrigger(double Seconds, bool Repeats);

/// <summary>A notification to schedule.</summary>
public sealed record NotificationRequest(string Identifier, string Title, string Body, TimeIntervalTrigger Trigger);

/// <summary>Why a notification could not be scheduled.</summary>
public sealed record NotificationError(string Description);
