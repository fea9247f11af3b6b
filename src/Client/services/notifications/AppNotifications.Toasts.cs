using Pitwall.Engine.Platform;

namespace Pitwall.Client.Services.Notifications;

public partial class AppNotifications
{
    /// <summary>How often the schedule is looked at while the game runs.</summary>
    public const float DUE_CHECK_SECONDS = 1f;

    private float m_SinceDueCheck = DUE_CHECK_SECONDS;
    private DateTime? m_RunningSince;

    /// <summary>Once a frame: a notification whose time comes while the game runs shows as a toast.</summary>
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

    /// <summary>Takes what has fallen due off the schedule and shows it on the toast; the number shown.</summary>
    public int ShowDueNotifications(UIToast? toast)
    {
        if (m_NotificationManager == null)
            return 0;
        m_RunningSince ??= m_NotificationManager.Now;
        IReadOnlyList<ScheduledNotification> due = m_NotificationManager.TakeDue();
        if (due.Count == 0)
            return 0;
        int shown = 0;
        foreach (ScheduledNotification notification in due.OrderBy(n => n.FireTime))
        {
            // What fell due while the game was closed was the phone's to show then, not ours now.
            if (notification.FireTime < m_RunningSince.Value)
                continue;
            toast?.Show(notification.Title, notification.Text);
            shown++;
        }
        return shown;
    }
}
