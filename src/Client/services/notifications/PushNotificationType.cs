/*
 * Lists the message types that PushNotificationManager parses from a message's text by name or
 * number and then checks partly by numeric range, so both the names and the values must stay
 * stable.
 */
namespace Pitwall.Client.Services.Notifications
{
    /// <summary>The "type" of a push message's data.</summary>
    public enum PushNotificationType
    {
        None = -1,
        Test = 0,
        ReceivedGift = 1,
        LeaderMessage = 2,
        DefendTokenLost = 3,
        LiveRaceStarting = 4,
        LiveRacePosition = 5,
        LiveRaceWinning = 6,
        LiveRaceLostLead = 7,
        LiveRaceSecond = 8,
        LiveRaceUpPlaces = 9,
        LiveRaceLastLapPosition = 10,
        LiveRaceLosingToRival = 11,
        CardGameLostLead = 12,
        UserJoinedTeam = 13,
        RacePrepLosingToRivalQual = 14,
        Count = 15,
    }
}
