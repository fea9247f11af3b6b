namespace Pitwall.Engine.Platform;

/// <summary>The answer of the runtime permission to post notifications, as the phone reports it.</summary>
public enum NotificationPermission
{
    NotRequested = 0,
    Allowed = 1,
    Denied = 2,
    DeniedDontAskAgain = 3,
    RequestPending = 4,
    NotificationsBlockedForApp = 5,
}
