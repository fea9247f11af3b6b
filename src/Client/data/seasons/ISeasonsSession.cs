namespace Pitwall.Client.Data.Seasons;

/// <summary>
/// What the season data reads of the rest of the session: the player's game data, its teams, the shared and title
/// documents, the tutorial, the screens and the popup queue. The session wires it to its data objects; tests give
/// their own.
/// </summary>
public interface ISeasonsSession
{
    /// <summary>The signed-in user id ("" when none).</summary>
    string UserId { get; }

    /// <summary>The club team record is held (the team data has taken in its first document).</summary>
    bool TeamDataReady { get; }

    /// <summary>The club team's <c>ID</c>; "" without a club team.</summary>
    string ClubTeamId { get; }

    /// <summary>The club team's <c>CurrentSeasonID</c>; "" without one.</summary>
    string ClubTeamSeasonId { get; }

    /// <summary>The club team's <c>CurrentCupID</c>; "" without one.</summary>
    string ClubTeamCupId { get; }

    /// <summary>The club team's <c>LastSeasonID</c>; "" without one.</summary>
    string ClubTeamLastSeasonId { get; }

    /// <summary>The player's game data has arrived.</summary>
    bool HasGameData { get; }

    /// <summary>Game data <c>TeamID</c> (club team).</summary>
    string PlayerTeamId { get; }

    /// <summary>Game data <c>TeamIDNational</c>.</summary>
    string NationalTeamId { get; }

    /// <summary>The player may play the world cup with a national team.</summary>
    bool HasNationalTeamAccess { get; }

    int LastClaimedRaceSeasonIt { get; }

    IReadOnlyList<int> ClaimedRaces { get; }

    IReadOnlyList<int> ClaimedLiveRaceEnergy { get; }

    int LastClaimedSeasonIt { get; }

    /// <summary>Game data <c>LastObservedWorldCupSeasonIt</c>; set locally when the world-cup end is seen.</summary>
    int LastObservedWorldCupSeasonIt { get; set; }

    int LastObservedStartWorldCupSeasonIt { get; }

    /// <summary>Shared "WorldCupData" <c>CurrentSeasonId</c>; "" when unknown.</summary>
    string WorldCupSeasonId { get; }

    /// <summary>Shared "SeasonData" <c>SeasonIteration</c>.</summary>
    int SharedSeasonIteration { get; }

    /// <summary>Shared "SeasonData" <c>NextSeasonSetupTimestamp</c> (server ms).</summary>
    long NextSeasonSetupTimestamp { get; }

    /// <summary>An integer of the balance document, or the fallback when the title data or the key is missing.</summary>
    int BalanceInt(string key, int fallback);

    bool MainTutorialFinished { get; }

    bool NoActiveTutorial { get; }

    bool HasTutorialRaceToShow { get; }

    /// <summary>The tutorial's race while it shows one.</summary>
    SeasonsData.RaceData? TutorialRace { get; }

    /// <summary>Has the tutorial set up its licence races.</summary>
    void SetupLicenseRaces();

    /// <summary>The race the race picture follows (its global id).</summary>
    int TrackedRaceGlobalId { get; }

    /// <summary>Runs the action each time the followed race starts (the race picture's notification).</summary>
    void FollowRaceStarts(Action onRaceStarted);

    /// <summary>Stops running an action given to <see cref="FollowRaceStarts"/>.</summary>
    void StopFollowingRaceStarts(Action onRaceStarted);

    /// <summary>The player's team id for a race of that kind: national for a world-cup race, else club.</summary>
    string TeamIdForRace(SeasonsData.RaceEvent raceEvent);

    /// <summary>The team that plays a cup type: the national team for the world cup, else the club team; null without one.</summary>
    TeamsData.TeamData? PlayingTeam(int cupType);

    /// <summary>The player's team record for a race of that kind (national for a world-cup race).</summary>
    TeamsData.TeamData? PlayerTeamForRace(SeasonsData.RaceEvent raceEvent);

    /// <summary>The tutorial's made-up rival while it shows its race.</summary>
    TeamsData.TeamData? TutorialTeamData { get; }

    /// <summary>The season screen is the current screen.</summary>
    bool SeasonScreenIsCurrent { get; }

    void RefreshCurrentScreen();

    /// <summary>Nothing else is on screen that a live-race dialog would cover (data ready, front end, no dialog...).</summary>
    bool CanShowLiveRaceDialog { get; }

    void ShowLiveRaceStartedDialog();

    void QueuePopup(PopupNotificationQueue.NotificationType type);

    /// <summary>Whether a popup of that kind waits in the session's queue.</summary>
    bool IsPopupQueued(PopupNotificationQueue.NotificationType type);

    void SetupAutoEnergy();

    /// <summary>A team read for the rival cache; its cosmetics are refreshed.</summary>
    void UpdateTeamCosmetics(string teamId);
}
