using Pitwall.Engine.Platform;

namespace Pitwall.Client.Services.Notifications;

public partial class AppNotifications
{
    /// <summary>How often the schedule is looked at while the game runs.</summary>
    public const float DUE_CHECK_SECONDS = 1f;

    /// <summary>
    /// A notification that fell due while the game was closed is shown at the next start only when it fell due this
    /// recently: one older than this tells of a race, a refill or an event that is over by now.
    /// </summary>
    public static readonly TimeSpan MISSED_NOTIFICATION_LIFETIME = TimeSpan.FromHours(12);

    private float m_SinceDueCheck = DUE_CHECK_SECONDS;
    private DateTime? m_RunningSince;
    private readonly List<ScheduledNotification> m_Missed = new();
    private IDesktopNotifier? m_Desktop;
    private Func<bool> m_PlayerLooking = static () => true;
    private Action<Action> m_ToMainThread = static a => a();

    /// <summary>What fell due while the game was closed and waits to be shown, oldest first.</summary>
    public IReadOnlyList<ScheduledNotification> MissedWhileClosed => m_Missed;

    /// <summary>
    /// The desktop's notification service, for a player who is not looking (<paramref name="playerLooking"/> false);
    /// its answers come back through <paramref name="toMainThread"/>, and one it did not take shows on the toast.
    /// </summary>
    public void UseDesktop(IDesktopNotifier? notifier, Func<bool> playerLooking, Action<Action> toMainThread)
    {
        m_Desktop = notifier;
        m_PlayerLooking = playerLooking ?? throw new ArgumentNullException(nameof(playerLooking));
        m_ToMainThread = toMainThread ?? throw new ArgumentNullException(nameof(toMainThread));
    }

    // At the start, before the schedule is cleared: what fell due while the game was closed is kept to be shown once.
    // Of several with the same words only the newest is kept (the morning message comes on five days), and one that
    // fell due longer ago than the lifetime is dropped.
    private void KeepMissedWhileClosed()
    {
        if (m_NotificationManager == null)
            return;
        DateTime now = m_NotificationManager.Now;
        m_RunningSince ??= now;
        IEnumerable<ScheduledNotification> recent = m_NotificationManager.TakeDue()
            .Where(n => now - n.FireTime <= MISSED_NOTIFICATION_LIFETIME)
            .GroupBy(n => (n.Title, n.Text))
            .Select(g => g.MaxBy(n => n.FireTime)!)
            .OrderBy(n => n.FireTime);
        m_Missed.AddRange(recent);
        if (m_Missed.Count > 0)
            Pitwall.Engine.Log.Info(m_Missed.Count + " notifications fell due while the game was closed; they show once it is up.", "Notifications");
    }

    /// <summary>Once a frame: a notification whose time comes while the game runs shows as a toast, or on the desktop.</summary>
    public void OnUpdate(float unscaledDeltaTime)
    {
        if (m_NotificationManager == null)
            return;
        m_SinceDueCheck += unscaledDeltaTime;
        if (m_SinceDueCheck < DUE_CHECK_SECONDS)
            return;
        m_SinceDueCheck = 0f;
        ShowDueNotifications(UIToast.Current);
    }

    /// <summary>
    /// Shows what was missed while the game was closed (once there is somewhere to show it), then what has fallen due
    /// since the start; the number handed on.
    /// </summary>
    public int ShowDueNotifications(UIToast? toast)
    {
        if (m_NotificationManager == null)
            return 0;
        m_RunningSince ??= m_NotificationManager.Now;
        int shown = 0;
        bool looking = m_PlayerLooking();
        // What was missed waits for the game to be up, so that it is not spent behind the loading screen.
        if (m_Missed.Count > 0 && m_Facts.GameActiveAndReady && (toast != null || (!looking && m_Desktop != null)))
        {
            foreach (ScheduledNotification missed in m_Missed)
                Deliver(missed, toast, looking);
            shown += m_Missed.Count;
            m_Missed.Clear();
        }
        IReadOnlyList<ScheduledNotification> due = m_NotificationManager.TakeDue();
        if (due.Count == 0)
            return shown;
        foreach (ScheduledNotification notification in due.OrderBy(n => n.FireTime))
        {
            // Before the start took what was missed there is nothing to compare with: older ones were the phone's.
            if (notification.FireTime < m_RunningSince.Value)
                continue;
            Deliver(notification, toast, looking);
            shown++;
        }
        return shown;
    }

    private void Deliver(ScheduledNotification notification, UIToast? toast, bool looking)
    {
        if (looking || m_Desktop == null)
        {
            toast?.Show(notification.Title, notification.Text);
            return;
        }
        m_Desktop.ShowAsync(notification.Title, notification.Text).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result)
                return;
            // Nobody on the desktop took it: the toast waits in the window for the player's return, or, while the
            // window has none yet, the notification waits to be shown once it has.
            m_ToMainThread(() =>
            {
                if ((UIToast.Current ?? toast) is { } shown)
                    shown.Show(notification.Title, notification.Text);
                else
                    m_Missed.Add(notification);
            });
        }, TaskScheduler.Default);
    }
}
