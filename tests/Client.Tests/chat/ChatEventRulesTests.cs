/*
 * Checks the rules that turn events of the chat document into cards, by calling static methods of
 * ChatScreen and UIChatNotification with hand-made events, so no screen or backend is started.
 * Scheduled events go through a time window, team events are thinned out and sorted, and each
 * listed type is matched to its kind of card. Times are counted from a fixed moment, so results do
 * not depend on when the tests run.
 */
namespace Pitwall.Client.Tests.Chat;

/// <summary>Which events of the chat document become cards, and when.</summary>
public sealed class ChatEventRulesTests
{
    /// <summary>
    /// The moment the tests take as the present, in milliseconds.
    /// </summary>
    private const long NOW = 1_800_000_000_000;
    /// <summary>
    /// One hour in milliseconds, the unit of the offsets below.
    /// </summary>
    private const long HOUR = 3_600_000;

    /// <summary>
    /// An expiry of -1 means the event has none.
    /// </summary>
    private static ScheduledTeamNotificationEvent Scheduled(TeamNotification type, long timestamp, long expiry = -1) =>
        new() { Notification = (int)type, Timestamp = timestamp, ExpiryTimestamp = expiry };

    /// <summary>
    /// The window depends on the type. With the 24 hours passed below, a pass purchase 23 hours old
    /// shows and one 25 hours old does not, while one stamped an hour ahead still shows. A cup's
    /// start shows only once its time has come, and a cup's result goes when its expiry has passed.
    /// </summary>
    [Theory]
    [InlineData(TeamNotification.VIPPurchase, -23 * HOUR, -1, true)]
    [InlineData(TeamNotification.VIPPurchase, -25 * HOUR, -1, false)]
    [InlineData(TeamNotification.VIPPurchase, HOUR, -1, true)]
    [InlineData(TeamNotification.CupStarting, -HOUR, -1, true)]
    [InlineData(TeamNotification.CupStarting, HOUR, -1, false)]
    [InlineData(TeamNotification.CupResult, -HOUR, HOUR, true)]
    [InlineData(TeamNotification.CupResult, -2 * HOUR, -HOUR, false)]
    public void A_scheduled_card_shows_within_its_window(TeamNotification type, long fromNow, long expiryFromNow, bool shown)
    {
        // The -1 is passed on as it is: added to NOW it would become a real expiry one millisecond
        // in the past.
        var e = Scheduled(type, NOW + fromNow, expiryFromNow == -1 ? -1 : NOW + expiryFromNow);
        Assert.Equal(shown, ChatScreen.GetActiveScheduledNotifications([e], 24, NOW).Count == 1);
    }

    /// <summary>
    /// A missing list and an empty one are treated alike: both give an empty result, not null.
    /// </summary>
    [Fact]
    public void No_scheduled_list_gives_no_cards()
    {
        Assert.Empty(ChatScreen.GetActiveScheduledNotifications(null, 24, NOW));
        Assert.Empty(ChatScreen.GetActiveScheduledNotifications([], 24, NOW));
    }

    [Fact]
    public void Only_the_newest_race_end_and_livery_vote_show_in_time_order()
    {
        TeamNotificationEvent E(TeamNotification type, long t) => new() { Notification = (int)type, Timestamp = t, Subject = t.ToString() };
        // Given out of order on purpose. Of the race ends at 30, 10 and 20 only 30 stays. The
        // vote's start at 20 and its end at 25 compete for one place, so 25 stays. The badge
        // change at 5 is not thinned out, and sorting gives 5, 25, 30.
        var events = new List<TeamNotificationEvent>
        {
            E(TeamNotification.RaceHasEnded, 30), E(TeamNotification.LiveryVotingEnded, 25), E(TeamNotification.RaceHasEnded, 10),
            E(TeamNotification.TeamBadgeChanged, 5), E(TeamNotification.LiveryVotingStarted, 20), E(TeamNotification.RaceHasEnded, 20),
        };

        List<TeamNotificationEvent> shown = ChatScreen.FilterEvents(events);

        Assert.Equal(new long[] { 5, 25, 30 }, shown.Select(e => e.Timestamp));
        Assert.Equal(new[] { TeamNotification.TeamBadgeChanged, TeamNotification.LiveryVotingEnded, TeamNotification.RaceHasEnded }, shown.Select(e => (TeamNotification)e.Notification));
    }

    /// <summary>
    /// The two answers are independent: the season's end and the start of a livery vote share the
    /// Team card, yet only the vote counts as a chat notification.
    /// </summary>
    [Theory]
    [InlineData(TeamNotification.PlayerJoinedTeam, UIChatNotification.UIChatNotificationType.OtherPlayerJoined, true)]
    [InlineData(TeamNotification.PlayerBecameTeamOwner, UIChatNotification.UIChatNotificationType.Player, true)]
    [InlineData(TeamNotification.PlayerKickedByOwner, UIChatNotification.UIChatNotificationType.OtherPlayer, true)]
    [InlineData(TeamNotification.TeamNameChanged, UIChatNotification.UIChatNotificationType.Tweet, true)]
    [InlineData(TeamNotification.RaceHasEnded, UIChatNotification.UIChatNotificationType.Race, true)]
    [InlineData(TeamNotification.VIPPurchase, UIChatNotification.UIChatNotificationType.VIPPurchased, true)]
    [InlineData(TeamNotification.SeasonEnd, UIChatNotification.UIChatNotificationType.Team, false)]
    [InlineData(TeamNotification.LiveryVotingStarted, UIChatNotification.UIChatNotificationType.Team, true)]
    public void Each_event_type_has_its_card(TeamNotification type, UIChatNotification.UIChatNotificationType card, bool fromTeamList)
    {
        Assert.Equal(card, UIChatNotification.GetUIChatNotificationType(type));
        Assert.Equal(fromTeamList, UIChatNotification.IsChatNotification(type));
    }
}
