namespace Pitwall.Client.Data.Player;

/// <summary>What the player data asks of the rest of the session: the other data objects, managers and screens.</summary>
public interface IPlayerDataSession
{
    /// <summary>The session's own id; null without a session object.</summary>
    int? SessionId { get; }

    /// <summary>The current season's iteration; null without a season record.</summary>
    int? CurrentSeasonIteration { get; }

    /// <summary>The event id of the simulator event that runs now; null when none runs.</summary>
    int? RunningSimulatorEventId { get; }

    /// <summary>The club team's last chat time; null while there is no team data or no club team.</summary>
    long? ClubTeamLastChatTimestamp { get; }

    /// <summary>The national team's last chat time; null while its data is not loaded.</summary>
    long? NationalTeamLastChatTimestamp { get; }

    /// <summary>UI particle flights are switched on in the graphics settings.</summary>
    bool UIParticlesEnabled { get; }

    /// <summary>The player was removed from the club team: the team data handles it.</summary>
    void ProcessPlayerRemovedFromTeam(UserData.ActionFromTeamState removed);

    /// <summary>The friends list changed on the backend and must be fetched again.</summary>
    void RefreshFriendsList();

    /// <summary>The gift list changed.</summary>
    void ParseGifts(List<GiftManager.GiftData> gifts);

    /// <summary>Queues a start-up popup to be shown when possible.</summary>
    void QueuePopup(PopupNotificationQueue.NotificationType type);

    /// <summary>The season-pass screen refreshes itself when it is the current screen.</summary>
    void RefreshSeasonPassScreen();

    /// <summary>The roll screens stop their automatic rolling when one of them is the current screen.</summary>
    void StopAutoRolling();

    void QuitApplication();
}
