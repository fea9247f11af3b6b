/*
 * Carries the push-message state, which the caller must set before queuing, since Fill looks
 * nothing up. Fill checks one length and runs the callback at once, and Serialize then writes the
 * fields whose bits are set.
 */
using System.Text;

namespace Pitwall.Client.Services.Ombrisk.HarbinthEvents;

/// <summary>"client_init_extended": whether push messages are on.</summary>
public sealed class ClientInitExtended : HarbinthEvent
{
    private const uint NOTIFICATION_ID = 1, NOTIFICATIONS_ENABLED = 2;

    private string m_NotificationId = "";
    private bool m_NotificationsEnabled;

    public ClientInitExtended(AnalyticsServices services) : base(services) { }

    public override string EventName => "client_init_extended";

    public string NotificationId { get => m_NotificationId; set => SetOptional(ref m_NotificationId, value, "NotificationId", NOTIFICATION_ID); }
    /// <summary>
    /// False is stored and sent as false; only a flag that was never assigned is left out.
    /// </summary>
    public bool NotificationsEnabled { get => m_NotificationsEnabled; set => Store(ref m_NotificationsEnabled, value, "NotificationsEnabled", NOTIFICATIONS_ENABLED); }

    public override bool Fill(Action callback)
    {
        // Neither field is required, so an event with nothing set still goes out, with "{}" as its
        // body.
        CheckLength(NOTIFICATION_ID, m_NotificationId, 256, "NotificationId");
        callback();
        return false;
    }

    public override string Serialize()
    {
        var b = new StringBuilder();
        Member(b, NOTIFICATION_ID, "notification_id", m_NotificationId);
        Member(b, NOTIFICATIONS_ENABLED, "notifications_enabled", m_NotificationsEnabled);
        return b.ToString();
    }
}
