/*
 * Holds both message layouts and all event cards in one list row, and switches between them
 * instead of building new widgets. One Setup overload takes a message and the other an event; each
 * hides what the other may have left visible. m_ActiveEntry is set only while a message is shown
 * and m_NotificationIndex only while an event is, and RefreshTime and shownCard choose by them.
 * Create leaves the row itself inactive and neither Setup activates it, so the caller has to.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>
/// One row of the chat list: the player's own message, another member's message, or one of the event cards, one
/// at a time. The cards are indexed by card type; types served by the same kind share its widget.
/// </summary>
public class UIChatEntryPair : Component
{
    public UIChatEntry? m_PlayerChatEntry;
    public UIChatEntry? m_OtherChatEntry;
    /// <summary>
    /// Indexed by the numeric value of UIChatNotificationType. One widget may stand at several
    /// indexes.
    /// </summary>
    public UIChatNotification?[] m_Notifications = Array.Empty<UIChatNotification?>();
    public UIChatEntry? m_ActiveEntry;
    public int m_NotificationIndex = -1;

    public bool IsChatMessage => m_ActiveEntry != null;

    /// <summary>The card shown, or none.</summary>
    public UIChatNotification? shownCard => m_ActiveEntry == null && m_NotificationIndex >= 0 && m_NotificationIndex < m_Notifications.Length ? m_Notifications[m_NotificationIndex] : null;

    public static UIChatEntryPair Create(RectTransform parent, int index)
    {
        var row = new RectTransform("ChatRow" + index);
        row.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        parent.Add(row);
        var pair = row.With(new UIChatEntryPair());
        pair.m_PlayerChatEntry = UIChatEntry.Create(row, "PlayerEntry", own: true);
        pair.m_OtherChatEntry = UIChatEntry.Create(row, "OtherEntry", own: false);
        UIChatNotificationPlayer player = UIChatNotificationPlayer.Create(row);
        UIChatNotificationTeam team = UIChatNotificationTeam.Create(row);
        UIChatNotificationTweet tweet = UIChatNotificationTweet.Create(row);
        // The position is the enum value, so the order must follow UIChatNotificationType: a cup
        // result maps to Cup, which is 8, and so to the ninth element. A new type needs its widget
        // at its own number.
        pair.m_Notifications =
        [
            player, // Player
            player, // OtherPlayer
            team, // Team
            team, // Voting: no event maps to it
            UIChatNotificationRaceEvent.Create(row),
            tweet, // Tweet
            tweet, // OtherPlayerJoined
            UIChatNotificationSimulator.Create(row),
            UIChatNotificationCup.Create(row),
            UIChatNotificationMVP.Create(row),
            UIChatNotificationVIP.Create(row),
            UIChatNotificationFinalLap.Create(row),
        ];
        pair.HideAll();
        row.GameObject.SetActive(false);
        return pair;
    }

    public void Setup(TeamsData.ChatItem message, bool club)
    {
        // Goes first so that a visible card runs its OnHidden clean-up and the index returns to -1
        // before the message takes over.
        HideCards();
        string self = Game.instance?.UserData.profile?.ID ?? "";
        bool own = message.UserId == self;
        UIChatEntry? entry = own ? m_PlayerChatEntry : m_OtherChatEntry;
        UIChatEntry? other = own ? m_OtherChatEntry : m_PlayerChatEntry;
        GameUtility.SetActive(other?.GameObject, false);
        entry?.Setup(message, club);
        m_ActiveEntry = entry;
        GameUtility.SetActive(entry?.GameObject, true);
    }

    public void Setup(TeamNotificationEvent notification)
    {
        m_ActiveEntry = null;
        GameUtility.SetActive(m_PlayerChatEntry?.GameObject, false);
        GameUtility.SetActive(m_OtherChatEntry?.GameObject, false);
        m_NotificationIndex = (int)UIChatNotification.GetUIChatNotificationType((TeamNotification)notification.Notification);
        // A type beyond the end of the array gives no card; the loop then hides every widget and
        // the method stops.
        UIChatNotification? card = m_NotificationIndex < m_Notifications.Length ? m_Notifications[m_NotificationIndex] : null;
        foreach (UIChatNotification? other in m_Notifications)
        {
            // Compares widgets, not indexes, so going from Tweet to OtherPlayerJoined keeps their
            // shared card instead of hiding it.
            if (other != null && other != card)
                Hide(other);
        }
        if (card == null)
            return;
        bool shown = card.Setup(notification);
        GameUtility.SetActive(card.m_Card, shown);
        // Setup may have attached listeners before it declined. Hide would not clean up here,
        // because it skips a card that is already inactive.
        if (!shown)
            card.OnHidden();
    }

    public void RefreshTime()
    {
        if (m_ActiveEntry != null)
            m_ActiveEntry.RefreshTime();
        else
            shownCard?.RefreshTime();
    }

    public void HideAll()
    {
        m_ActiveEntry = null;
        GameUtility.SetActive(m_PlayerChatEntry?.GameObject, false);
        GameUtility.SetActive(m_OtherChatEntry?.GameObject, false);
        HideCards();
    }

    private void HideCards()
    {
        m_NotificationIndex = -1;
        foreach (UIChatNotification? card in m_Notifications)
        {
            if (card != null)
                Hide(card);
        }
    }

    private static void Hide(UIChatNotification card)
    {
        // The check makes OnHidden run once per hiding: a widget listed twice is already inactive
        // at its second visit. ActiveSelf looks at the card's own flag, so this also works while
        // the row is inactive.
        if (card.m_Card != null && card.m_Card.ActiveSelf)
        {
            card.m_Card.SetActive(false);
            card.OnHidden();
        }
    }
}
