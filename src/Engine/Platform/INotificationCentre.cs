namespace Pitwall.Engine.Platform;

/// <summary>The phone's local notification service: permission, channels, the schedule.</summary>
public interface INotificationCentre
{
    /// <summary>Starts (or repeats) the runtime permission request.</summary>
    void RequestPermission();

    /// <summary>The current state of the permission request.</summary>
    NotificationPermission PermissionStatus { get; }

    void RegisterChannel(NotificationChannel channel);

    IReadOnlyList<NotificationChannel> Channels { get; }

    void Schedule(ScheduledNotification notification);

    void CancelAll();

    /// <summary>What is scheduled, in the order it was scheduled.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>The intent of the last notification the player tapped, if any; read once.</summary>
    string? TakeLastIntent();

    /// <summary>Notifications whose time has come since the last call, removed from the schedule.</summary>
    IReadOnlyList<ScheduledNotification> TakeDue(DateTime now);
}
