
/*
 * Stands in for the session that season code talks to, holding plain values that a test sets and
 * recording the calls that the code under test makes. Queries answer from those properties, lists
 * and dictionaries, while most commands raise a counter or append to a list for later assertions.
 * Race starts are the one push channel: code follows them, and the test raises them by hand.
 */
namespace Pitwall.Client.Tests.Data;

/// <summary>A session for season data tests: every fact settable, every call counted.</summary>
public sealed class TestSeasonsSession : ISeasonsSession
{
    public string UserId { get; set; } = "";
    /// <summary>
    /// The defaults describe a player whose data is loaded and whose tutorial is over, so a test
    /// sets only the facts it departs from.
    /// </summary>
    public bool TeamDataReady { get; set; } = true;
    public string ClubTeamId { get; set; } = "";
    public string ClubTeamSeasonId { get; set; } = "";
    public string ClubTeamCupId { get; set; } = "";
    public string ClubTeamLastSeasonId { get; set; } = "";
    public bool HasGameData { get; set; } = true;
    public string PlayerTeamId { get; set; } = "";
    public string NationalTeamId { get; set; } = "";
    public bool HasNationalTeamAccess { get; set; } = true;
    public int LastClaimedRaceSeasonIt { get; set; } = -1;
    public List<int> Claimed { get; } = new();
    /// <summary>
    /// This is the same list as Claimed, so an entry added halfway through a test is visible at
    /// once.
    /// </summary>
    public IReadOnlyList<int> ClaimedRaces => Claimed;
    public List<int> LiveEnergy { get; } = new();
    public IReadOnlyList<int> ClaimedLiveRaceEnergy => LiveEnergy;
    public int LastClaimedSeasonIt { get; set; } = -1;
    public int LastObservedWorldCupSeasonIt { get; set; } = -1;
    public int LastObservedStartWorldCupSeasonIt { get; set; } = -1;
    public string WorldCupSeasonId { get; set; } = "";
    public int SharedSeasonIteration { get; set; } = 1;
    public long NextSeasonSetupTimestamp { get; set; }
    public Dictionary<string, int> Balance { get; } = new();
    /// <summary>
    /// The fallback is used only when the key is absent; a stored 0 is returned as 0.
    /// </summary>
    public int BalanceInt(string key, int fallback) => Balance.TryGetValue(key, out int v) ? v : fallback;
    public bool MainTutorialFinished { get; set; } = true;
    public bool NoActiveTutorial { get; set; } = true;
    public bool HasTutorialRaceToShow { get; set; }
    public SeasonsData.RaceData? TutorialRace { get; set; }
    /// <summary>
    /// Does nothing and leaves no trace, so a test can't assert that it was called.
    /// </summary>
    public void SetupLicenseRaces() { }
    public int TrackedRaceGlobalId { get; set; } = -1;

    /// <summary>
    /// Kept private so that handlers come and go only through the two follow methods. With no
    /// handlers the event is null, which is why the count below falls back to 0.
    /// </summary>
    private event Action? RaceStarted;

    /// <summary>What the race picture's race-start notification reaches.</summary>
    public int RaceStartFollowers => RaceStarted?.GetInvocationList().Length ?? 0;

    public void RaiseRaceStarted() => RaceStarted?.Invoke();

    public void FollowRaceStarts(Action onRaceStarted) => RaceStarted += onRaceStarted;

    /// <summary>
    /// Removal needs a delegate equal to the one added, meaning the same method on the same target.
    /// A leftover handler shows up in RaceStartFollowers.
    /// </summary>
    public void StopFollowingRaceStarts(Action onRaceStarted) => RaceStarted -= onRaceStarted;
    public string TeamIdForRace(SeasonsData.RaceEvent raceEvent) => raceEvent == SeasonsData.RaceEvent.WorldCupRace ? NationalTeamId : PlayerTeamId;
    public Dictionary<int, TeamsData.TeamData> Teams { get; } = new();
    /// <summary>
    /// Slot 1 holds the team for the world cup and slot 0 the team for other cup types. An unfilled
    /// slot gives null.
    /// </summary>
    public TeamsData.TeamData? PlayingTeam(int cupType) => Teams.GetValueOrDefault(cupType == SeasonsData.WORLD_CUP ? 1 : 0);
    public TeamsData.TeamData? PlayerTeamForRace(SeasonsData.RaceEvent raceEvent) => PlayingTeam(raceEvent == SeasonsData.RaceEvent.WorldCupRace ? SeasonsData.WORLD_CUP : 0);
    public TeamsData.TeamData? TutorialTeamData { get; set; }
    public bool SeasonScreenIsCurrent { get; set; }
    public int Refreshes { get; private set; }
    public void RefreshCurrentScreen() => Refreshes++;
    public bool CanShowLiveRaceDialog { get; set; }
    public int LiveRaceDialogs { get; private set; }
    public void ShowLiveRaceStartedDialog() => LiveRaceDialogs++;
    public List<PopupNotificationQueue.NotificationType> Popups { get; } = new();
    /// <summary>
    /// Nothing here takes popups out again, so IsPopupQueued stays true until the test clears the
    /// list, and repeated types are kept as duplicates.
    /// </summary>
    public void QueuePopup(PopupNotificationQueue.NotificationType type) => Popups.Add(type);
    public bool IsPopupQueued(PopupNotificationQueue.NotificationType type) => Popups.Contains(type);
    public int AutoEnergySetups { get; private set; }
    public void SetupAutoEnergy() => AutoEnergySetups++;
    public List<string> CosmeticsUpdates { get; } = new();
    public void UpdateTeamCosmetics(string teamId) => CosmeticsUpdates.Add(teamId);
}
