/*
 * Shows a card about one member, named by the event's Subject. Setup first fills the card with
 * what is known at once: the text for the event type, the online state, the leader line and a
 * placeholder name. It then asks the profile cache for the member, and the callback replaces the
 * name and picture. The m_Request counter ties each callback to the Setup call that started it.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>A member's card: left, removed, or became the leader; the name arrives with the member's profile.</summary>
public class UIChatNotificationPlayer : UIChatNotification
{
    public Label? m_Text;
    public Label? m_UserName;
    public UIProfilePicture? m_ProfileIcon;
    public GameObject?[] m_LeaderObjects = Array.Empty<GameObject?>();
    /// <summary>
    /// Number of the latest profile request. If Setup runs for member A (1) and then for member B
    /// (2), A's callback still holds 1, finds 2 here and stops.
    /// </summary>
    private int m_Request;

    public static UIChatNotificationPlayer Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "PlayerCard");
        var view = card.With(new UIChatNotificationPlayer { m_Card = card.GameObject });
        view.m_ProfileIcon = ChatViews.Avatar(picture, ChatViews.CARD_ICON);
        view.m_UserName = ChatViews.Text(column, "Name", Theme.CaptionSize, Theme.Accent2, bold: true, wrap: false);
        Label leader = ChatViews.Text(column, "Leader", Theme.SmallSize, Theme.Money, bold: true);
        leader.Text = Text(ChatScreen.LEADER_TEXT);
        view.m_LeaderObjects = [leader.GameObject];
        view.m_Text = ChatViews.Text(column, "Text", Theme.BodySize, Theme.Text);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        base.Setup(notification);
        SetText(m_Text, Text(GetLocTextID((TeamNotification)notification.Notification)));
        string subject = notification.Subject;
        m_ProfileIcon?.ResetProfilePicture();
        bool online = IsOnline(ModePresence, subject);
        m_ProfileIcon?.SetOnlineStatus(online);
        // Without a team the member counts as no leader and the leader line is hidden.
        bool leader = ModeTeam?.IsTeamLeader(subject) ?? false;
        foreach (GameObject? obj in m_LeaderObjects)
            Show(obj, leader);
        // The placeholder is written before the request, so that a callback running at once is not
        // overwritten by it.
        SetText(m_UserName, Text(UNKNOWN_MEMBER_TEXT));
        int request = ++m_Request;
        App.instance?.playerProfileCache.CachePlayerProfile(subject, profile =>
        {
            // A late profile for an event this card no longer shows is dropped.
            if (request != m_Request || GameObject == null)
                return;
            SetText(m_UserName, profile.DisplayName);
            m_ProfileIcon?.SetProfilePicture(profile);
            // Applies the state read during Setup again after the new picture; it is not looked up
            // anew when the profile arrives.
            m_ProfileIcon?.SetOnlineStatus(online);
        });
        return true;
    }
}
