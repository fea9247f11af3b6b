using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>A team card: the badge changed, a reward unlocked, and every event of a type without a card of its own.</summary>
public class UIChatNotificationTeam : UIChatNotification
{
    public Label? m_Text;
    public TeamBadgeView? m_TeamBadge;

    public static UIChatNotificationTeam Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "TeamCard");
        var view = card.With(new UIChatNotificationTeam { m_Card = card.GameObject });
        view.m_TeamBadge = ChatViews.Badge(picture);
        view.m_Text = ChatViews.Text(column, "Text", Theme.BodySize, Theme.Text);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        base.Setup(notification);
        int text = GetLocTextID((TeamNotification)notification.Notification);
        SetText(m_Text, text == 0 ? "" : Text(text));
        m_TeamBadge?.Setup(ClubTeam);
        return true;
    }
}
