/*
 * Carries the push-message state exactly as its creator sets it: Fill has no defaults to fetch and
 * no answer to wait for, so it checks and runs the callback within one call.
 */
using System.Text;
using Pitwall.Client.Services;

namespace Ombrisk.HarbinthEvents;

/// <summary>"client_init_extended": whether push messages are on.</summary>
public sealed class ClientInitExtended : HarbinthEvent
{
    private const uint NOTIFICATION_ID = 1, NOTIFICATIONS_ENABLED = 2;

    private string notification_id = "";
    private bool notifications_enabled;

    public ClientInitExtended(AnalyticsServices services) : base(services) { }

    public override string EventName => "client_init_extended";

    public string NotificationId { get => notification_id; set => SetOptional(ref notification_id, value, "NotificationId", NOTIFICATION_ID); }
    public bool NotificationsEnabled { get => notifications_enabled; set => Store(ref notifications_enabled, value, "NotificationsEnabled", NOTIFICATIONS_ENABLED); }

    /// <summary>
    /// By the time this returns false the callback has already run, unlike in ClientInit, where it
    /// may come later.
    /// </summary>
    public override bool Fill(Action callback)
    {
        // Only the text has a limit, 256; the bool needs no check.
        CheckLength(NOTIFICATION_ID, notification_id, 256, "NotificationId");
        callback();
        return false;
    }

    public override string Serialize()
    {
        var b = new StringBuilder();
        Member(b, NOTIFICATION_ID, "notification_id", notification_id);
        Member(b, NOTIFICATIONS_ENABLED, "notifications_enabled", notifications_enabled);
        return b.ToString();
    }
}
