using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.Platform;

namespace Pitwall.Client.Services.Notifications;

/// <summary>Wraps the platform's notification service: the permission, the one channel, posting and cancelling.</summary>
public class AndroidNotificationManager
{
    public const string DEFAULT_CHANNEL_ID = "channel_id";
    public const string DEFAULT_CHANNEL_NAME = "Default Channel";
    public const string DEFAULT_CHANNEL_DESCRIPTION = "Generic notifications";
    public const int IMPORTANCE_DEFAULT = 3;
    public const string SMALL_ICON = "icon_small";
    public const string LARGE_ICON = "icon_large";

    private readonly INotificationCentre m_Centre;
    private readonly Action<IEnumerator> m_StartRoutine;
    private readonly Func<DateTime> m_Now;

    /// <param name="startRoutine">Runs the permission routine once a frame (the app object's routines).</param>
    /// <param name="now">The device's local clock.</param>
    public AndroidNotificationManager(INotificationCentre centre, Action<IEnumerator> startRoutine, Func<DateTime> now)
    {
        m_Centre = centre ?? throw new ArgumentNullException(nameof(centre));
        m_StartRoutine = startRoutine ?? throw new ArgumentNullException(nameof(startRoutine));
        m_Now = now ?? throw new ArgumentNullException(nameof(now));
    }

    public INotificationCentre Centre => m_Centre;

    public void Initialize() => m_StartRoutine(PermissionRoutine());

    private IEnumerator PermissionRoutine()
    {
        m_Centre.RequestPermission();
        while (m_Centre.PermissionStatus == NotificationPermission.RequestPending)
            yield return null;
        if (m_Centre.PermissionStatus != NotificationPermission.Allowed)
            yield break;
        m_Centre.RegisterChannel(new NotificationChannel(DEFAULT_CHANNEL_ID, DEFAULT_CHANNEL_NAME, IMPORTANCE_DEFAULT, DEFAULT_CHANNEL_DESCRIPTION));
        // Nothing is done with a tapped notification; reading it clears it.
        m_Centre.TakeLastIntent();
    }

    public bool CanSendNotification()
    {
        NotificationPermission status = m_Centre.PermissionStatus;
        Log.Debug("Android Notification Permission " + status, "Notifications");
        return status == NotificationPermission.Allowed;
    }

    public void ScheduleNotification(int seconds, string title, string text, int id, int badgeNumber = 0)
    {
        m_Centre.Schedule(new ScheduledNotification
        {
            Id = id,
            Title = title,
            Text = text,
            FireTime = m_Now().AddSeconds(seconds),
            Channel = DEFAULT_CHANNEL_ID,
            SmallIcon = SMALL_ICON,
            LargeIcon = LARGE_ICON,
        });
    }

    public void ClearAllNotifications() => m_Centre.CancelAll();

    /// <summary>The device-local time the schedule is kept in.</summary>
    public DateTime Now => m_Now();

    /// <summary>What has fallen due by now, taken off the schedule.</summary>
    public IReadOnlyList<ScheduledNotification> TakeDue() => m_Centre.TakeDue(m_Now());

    public void SetBadge(int number)
    {
    }

    public void OnNotificationClicked()
    {
    }
}
