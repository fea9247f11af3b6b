/*
 * Answers each session query with a fixed neutral value and turns each session action into a
 * no-op, so season code can run against it without a null check on the session itself. The one
 * piece of state is LastObservedWorldCupSeasonIt, which keeps what is written to it.
 */
namespace Pitwall.Client.Seasons;

/// <summary>The session seen by season data before the session wires its own: no player, no teams, tutorial done.</summary>
public sealed class UnwiredSeasonsSession : ISeasonsSession
{
    public string UserId => "";
    public bool TeamDataReady => false;
    public string ClubTeamId => "";
    public string ClubTeamSeasonId => "";
    public string ClubTeamCupId => "";
    public string ClubTeamLastSeasonId => "";
    public bool HasGameData => false;
    public string PlayerTeamId => "";
    public string NationalTeamId => "";
    public bool HasNationalTeamAccess => false;
    /// <summary>
    /// Stays below the 0 that SharedSeasonIteration reports, so iteration 0 does not compare equal
    /// to a claimed one.
    /// </summary>
    public int LastClaimedRaceSeasonIt => -1;
    /// <summary>
    /// Empty rather than null, so callers can enumerate or count it directly.
    /// </summary>
    public IReadOnlyList<int> ClaimedRaces => Array.Empty<int>();
    public IReadOnlyList<int> ClaimedLiveRaceEnergy => Array.Empty<int>();
    public int LastClaimedSeasonIt => -1;
    public int LastObservedWorldCupSeasonIt { get; set; } = -1;
    public int LastObservedStartWorldCupSeasonIt => -1;
    public string WorldCupSeasonId => "";
    public int SharedSeasonIteration => 0;
    public long NextSeasonSetupTimestamp => 0;
    /// <summary>
    /// No balance is looked up: the caller's fallback decides, so BalanceInt(key, 5) gives 5.
    /// </summary>
    public int BalanceInt(string key, int fallback) => fallback;
    public bool MainTutorialFinished => true;
    public bool NoActiveTutorial => true;
    public bool HasTutorialRaceToShow => false;
    /// <summary>
    /// Null in step with HasTutorialRaceToShow being false; keep the two consistent.
    /// </summary>
    public SeasonsData.RaceData? TutorialRace => null;
    public void SetupLicenseRaces() { }
    public int TrackedRaceGlobalId => -1;
    public string TeamIdForRace(SeasonsData.RaceEvent raceEvent) => raceEvent == SeasonsData.RaceEvent.WorldCupRace ? NationalTeamId : PlayerTeamId;
    public TeamsData.TeamData? PlayingTeam(int cupType) => null;
    public TeamsData.TeamData? PlayerTeamForRace(SeasonsData.RaceEvent raceEvent) => null;
    public TeamsData.TeamData? TutorialTeamData => null;
    public bool SeasonScreenIsCurrent => false;
    public void RefreshCurrentScreen() { }
    public bool CanShowLiveRaceDialog => false;
    public void ShowLiveRaceStartedDialog() { }
    public void QueuePopup(PopupNotificationQueue.NotificationType type) { }
    public void SetupAutoEnergy() { }
    public void UpdateTeamCosmetics(string teamId) { }
}
