/*
 * Connects the data objects, services and text code to the running session without giving them a
 * reference to it. The Link methods hand out small views behind interfaces, while InstallLinks
 * fills static delegate hooks and sets the context's text variables. Views and hooks look the
 * session up at the moment of the call, so they follow a change of session and hold no session
 * state of their own. When there is no session, or the document asked for is missing, session
 * reads answer with null or a fallback and writes are dropped.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Client;
using Pitwall.Client.Backend;
using Pitwall.Client.Data;
using Pitwall.Client.Seasons;
using Pitwall.Client.Shell;
using Pitwall.Client.Text;

public partial class Game
{
    /// <summary>
    /// Filled by the first read of Context and then kept, so a session stays with one context even
    /// if the current one changes later. That first read has to happen where a context is current,
    /// because Require throws otherwise.
    /// </summary>
    private ClientContext? m_Context;

    /// <summary>
    /// Short name for the nested views. It is read anew on each call, so a caller that needs
    /// several steps on one session should take it into a local first.
    /// </summary>
    private static Game? Current => s_Instance;

    // The context this session was made under: its views are the ones the session's objects are given.
    private ClientContext Context => m_Context ??= ClientContext.Require();

    /// <summary>The season data's view of the session of a context.</summary>
    internal static ISeasonsSession LinkSeasons(ClientContext context) => new GameSeasonsSession();

    /// <summary>
    /// The view has no fields, so it may be made before a session exists: it answers with fallbacks
    /// until there is one, then from that session.
    /// </summary>
    internal static IPlayerView LinkPlayer(ClientContext context) => new GamePlayerView();

    internal static IBalanceView LinkBalance(ClientContext context) => new GameBalanceView();

    internal static ITeamDataSession LinkTeamSession(ClientContext context) => new GameTeamDataSession();

    // Every data object of a session is given the views of the context the session was made under.
    private TeamsData NewTeamsData() => new(Context.Player, Context.Balance, Context.TeamSession);

    /// <summary>
    /// Null both without a session and while the session holds no game data; the fallbacks in the
    /// views cover the two cases alike.
    /// </summary>
    private static UserData.PlayerGameData? GameData => s_Instance?.UserData.gameData;

    private static BalanceDataDocument? Balance => s_Instance?.TitleData.BalanceData;

    /// <summary>
    /// Points the data objects' and services' look-ups at the current session. They read <see cref="instance"/>
    /// each time; the session data of every set-up installs them again, so nothing else's wiring lingers.
    /// </summary>
    public static void InstallLinks()
    {
        // Comes first because Require throws without a current context, and the static hooks below
        // are then left as they were. This link belongs to one context, whereas the hooks are
        // shared by the whole process.
        Pitwall.Client.ClientContext.Require().TextVariables = new GameTextVariables();
        Pitwall.Client.Teams.TeamsSession.Players = static () => s_Instance?.playerCosmeticsManager;
        // Goes to the player preferences rather than to the session, so it also answers when no
        // session exists.
        FrontendState.ReadLastNewsTimestamp = static () => GameUtility.GetLongValueFromStringPlayerPrefs(FrontendState.LAST_NEWS_READ_KEY);
        InstallPlayerLinks();
        InstallTitleLinks();
    }

    private static void InstallPlayerLinks()
    {
        PlayerDataHooks.SessionId = static () => s_Instance?.m_SessionID;
        // The season test comes first so that a missing season gives null instead of whatever
        // iteration the season data would report. It also covers a missing session, since the
        // comparison with null is then true.
        PlayerDataHooks.CurrentSeasonIteration = static () => s_Instance?.SeasonsData.PlayerSeason == null ? null : s_Instance.SeasonsData.CurrentSeasonIteration;
        PlayerDataHooks.RunningSimulatorEventId = static () => s_Instance?.SimulatorData.CurrentSimulatorEvent?.EventID;
        PlayerDataHooks.ClubTeamLastChatTimestamp = static () => s_Instance?.TeamsData.PlayerTeamData?.LastChatUpdatedTimestamp;
        PlayerDataHooks.NationalTeamLastChatTimestamp = static () => s_Instance?.TeamsData.NationalTeamData?.LastChatUpdatedTimestamp;
        // Copies the timestamp and reason into the team data's own record type. Without a session
        // the removal is not passed on.
        PlayerDataHooks.ProcessPlayerRemovedFromTeam = static removed =>
            s_Instance?.TeamsData.ProcessPlayerRemovedFromTeam(new RemovedFromTeam(removed.Timestamp, removed.ReasonIndex));
    }

    private static void InstallTitleLinks()
    {
        TitleDataLinks.SharedSeasonIteration = static () => s_Instance?.SharedData.Season?.SeasonIteration;
        TitleDataLinks.SharedSeasonDays = static () => s_Instance?.SharedData.Season?.Days;
        // Level 1 stands in when there is no session or no current simulator group, so callers get
        // a number where the two links above may give null.
        TitleDataLinks.SimulatorAveragePlayerLevel = static () => s_Instance?.SimulatorData.CurrentSimulatorGroup?.AveragePlayerLevel ?? 1;
    }

    // A join made during set-up answers with the player's new game data and profile, which replace the held ones.
    private void ApplyJoinedPlayerData(string? gameDataJson, string? profileJson)
    {
        try
        {
            // An empty text, or JSON that holds just null, leaves the held object in place. The
            // two texts are applied one after the other: unreadable game data throws before the
            // profile is tried, while an unreadable profile leaves the new game data applied.
            if (!string.IsNullOrEmpty(gameDataJson) && JsonSerializer.Deserialize<UserData.PlayerGameData>(gameDataJson, BackendJson.Options) is { } gameData)
                UserData.gameData = gameData;
            if (!string.IsNullOrEmpty(profileJson) && JsonSerializer.Deserialize<UserData.PlayerProfileData>(profileJson, BackendJson.Options) is { } profile)
                UserData.profile = profile;
        }
        catch (JsonException e)
        {
            Pitwall.Engine.Log.Exception(e, "The joined player's data could not be read", CATEGORY);
        }
    }

    private IReadOnlyList<FinishedRace> FinishedRaces()
    {
        string teamId = TeamsData.PlayerTeamData?.ID ?? "";
        var races = new List<FinishedRace>();
        foreach (SeasonsData.RaceData race in SeasonsData.CombinedRaces)
        {
            // A finished race is listed even if its results have no entry for the team;
            // TryGetValue then fails and the flag is false. The flag is true just for a stored
            // result equal to Win, so a finished race without a win is listed with false.
            if (race.Finished)
                races.Add(new FinishedRace(race.RaceFinishedTimestamp, race.RaceResults.TryGetValue(teamId, out int result) && result == (int)SeasonsData.MatchResult.Win));
        }
        return races;
    }

    /// <summary>The signed-in player's documents.</summary>
    private sealed class GamePlayerView : IPlayerView
    {
        public string SignedInUserId => ClientBackend.authentication.userID ?? "";
        public string PlayerTeamId => GameData?.TeamID ?? "";
        public string PlayerNationalTeamId => GameData?.TeamIDNational ?? "";
        public string ProfileTeamId => Current?.UserData.profile?.TeamID ?? "";
        public int NationalityId => GameData?.NationalityID ?? 0;
        /// <summary>
        /// Comes from the game data, while Level below comes from the profile. Both fall back to 1
        /// rather than 0.
        /// </summary>
        public int XPLevel => GameData?.XPLevel ?? 1;
        public int Level => Current?.UserData.profile?.Level ?? 1;
        public int Tokens => GameData?.Tokens ?? 0;
        /// <summary>
        /// Needs a pass that is both marked premium and still valid by its own check; a missing
        /// pass fails the pattern and gives false.
        /// </summary>
        public bool HasPremiumSeasonPass => GameData?.SeasonPass is { Premium: true } pass && pass.IsValid();
        public List<TeamsData.JoinTeamInvite>? SentTeamRequests => GameData?.SentTeamRequests;
        public List<TeamsData.JoinTeamInvite>? SentTeamInvites => GameData?.SentTeamInvites;
        public List<TeamsData.JoinTeamInvite>? ReceivedTeamInvites => Current?.UserData.subscribedData?.ReceivedTeamInvites;

        public RemovedFromTeam? RemovedFromTeam => Current?.UserData.subscribedData?.RemovedFromTeamData is { } r
            ? new RemovedFromTeam(r.Timestamp, r.ReasonIndex)
            : null;

        /// <summary>
        /// Callers need no null check: without a transfer record they get 0 spent transfers and an
        /// empty team list.
        /// </summary>
        public SeasonTransfers CurrentSeasonTransfers => Current?.UserData.GetCurrentSeasonTransfers() is { } t
            ? new SeasonTransfers(t.SpentTransfers, t.Teams)
            : new SeasonTransfers(0, Array.Empty<string>());

        public void ApplyJoinedPlayerData(string? gameDataJson, string? profileJson) => Current?.ApplyJoinedPlayerData(gameDataJson, profileJson);
    }

    /// <summary>The title balance document of this session.</summary>
    private sealed class GameBalanceView : IBalanceView
    {
        /// <summary>
        /// Null means no balance document or no such key, which lets a caller tell a missing value
        /// from a stored 0.
        /// </summary>
        public int? Int(string key) => Balance is { } b && b.TryGetInt(key, out int v) ? v : null;
        public int[]? Array(string key) => Balance?.GetArrayOrDefault(key);
        public int HigherTeamIndexForLevel(int level) => Balance?.GetHigherTeamIndexForLevel(level) ?? 0;
    }

    /// <summary>The team and shared data's view of this session.</summary>
    private sealed class GameTeamDataSession : ITeamDataSession
    {
        public TeamsData? Teams => Current?.TeamsData;
        public SharedData? Shared => Current?.SharedData;
        public bool CurrentRaceIsLive => Current?.SeasonsData.CurrentPlayerRace is { RaceIsLive: true };
        public IReadOnlyList<FinishedRace> CombinedFinishedRaces => Current?.FinishedRaces() ?? Array.Empty<FinishedRace>();

        public void OnClubTeamDocument(TeamsData.TeamData team, bool badgeChanged)
        {
            // One local for the whole method, so the caching and the update that follows reach the
            // same session. The team is cached before the season data hear of its season and cup
            // ids; keep that order, so the new document is handed over first.
            if (Current is not { } game)
                return;
            game.SeasonsData.CacheTeam(team.ID, team);
            game.SeasonsData.OnTeamDataUpdated(team.CurrentSeasonID ?? "", team.CurrentCupID ?? "");
            if (badgeChanged)
                UpdateTeamIcon(team);
        }

        public void GrabUpdatedTeamData(string teamId) => Current?.GrabUpdatedTeamData(teamId);

        // The deep-link service that makes short links is not part of this client yet.
        public void ShareTeamInvitation(string teamId) =>
            Pitwall.Engine.Log.Info("Team invitation links are not available in this build (team " + teamId + ").", CATEGORY);
    }

    /// <summary>The season data's view of this session.</summary>
    private sealed class GameSeasonsSession : ISeasonsSession
    {
        public string UserId => ClientBackend.authentication.userID ?? "";
        public bool TeamDataReady => Current?.TeamsData.mainTeamReady ?? false;
        public string ClubTeamId => Current?.TeamsData.PlayerTeamData?.ID ?? "";
        public string ClubTeamSeasonId => Current?.TeamsData.PlayerTeamData?.CurrentSeasonID ?? "";
        public string ClubTeamCupId => Current?.TeamsData.PlayerTeamData?.CurrentCupID ?? "";
        public string ClubTeamLastSeasonId => Current?.TeamsData.PlayerTeamData?.LastSeasonID ?? "";
        public bool HasGameData => GameData != null;
        public string PlayerTeamId => GameData?.TeamID ?? "";
        public string NationalTeamId => GameData?.TeamIDNational ?? "";
        public bool HasNationalTeamAccess => GameData?.HasNationalTeamAccess() ?? false;
        /// <summary>
        /// The fallback is -1, not 0, because SharedSeasonIteration falls back to 0: without a
        /// session the two compare as -1 and 0 and do not look like a season already claimed.
        /// </summary>
        public int LastClaimedRaceSeasonIt => GameData?.LastClaimedRaceSeasonIt ?? -1;
        public IReadOnlyList<int> ClaimedRaces => GameData?.ClaimedRaces ?? [];
        public IReadOnlyList<int> ClaimedLiveRaceEnergy => GameData?.ClaimedLiveRaceEnergy ?? [];
        public int LastClaimedSeasonIt => GameData?.LastClaimedSeasonIt ?? -1;

        public int LastObservedWorldCupSeasonIt
        {
            get => GameData?.LastObservedWorldCupSeasonIt ?? -1;
            // Changes the held game data in memory and saves nothing here. Without game data the
            // value is dropped and the getter goes on returning -1.
            set
            {
                if (GameData is { } data)
                    data.LastObservedWorldCupSeasonIt = value;
            }
        }

        public int LastObservedStartWorldCupSeasonIt => GameData?.LastObservedStartWorldCupSeasonIt ?? -1;
        public string WorldCupSeasonId => Current?.SharedData.WorldCup?.CurrentSeasonId ?? "";
        public int SharedSeasonIteration => Current?.SharedData.Season?.SeasonIteration ?? 0;
        public long NextSeasonSetupTimestamp => Current?.SharedData.Season?.NextSeasonSetupTimestamp ?? 0;
        /// <summary>
        /// The fallback is used twice: handed to the document for a key it lacks, and returned here
        /// when there is no document.
        /// </summary>
        public int BalanceInt(string key, int fallback) => Balance?.GetIntOrDefault(key, fallback) ?? fallback;
        /// <summary>
        /// Without a session this answers true, whereas the simulator's view of the same property
        /// answers false. Keep the difference in mind before sharing code between the two.
        /// </summary>
        public bool MainTutorialFinished => Current?.tutorialManager.MainTutorialFinished ?? true;
        public bool NoActiveTutorial => Current?.tutorialManager.NoActiveTutorial ?? true;
        public bool HasTutorialRaceToShow => Current?.tutorialManager.HasTutorialRaceToShow ?? false;
        public SeasonsData.RaceData? TutorialRace => Current?.tutorialManager.CurrentRaceData;
        public void SetupLicenseRaces() => Current?.tutorialManager.SetupLicenseRaces();
        public int TrackedRaceGlobalId => Current?.simulationManager.m_GlobalRaceId ?? -1;

        public void FollowRaceStarts(Action onRaceStarted)
        {
            // The Action is wrapped in the event's own delegate type, and the wrapper's target is
            // that Action object. Without a session nothing is subscribed, and the call is not
            // remembered for a later one.
            if (Current != null)
                Current.simulationManager.OnRaceStarted += new SimulationManager.OnStartRace(onRaceStarted);
        }

        public void StopFollowingRaceStarts(Action onRaceStarted)
        {
            // Removal matches a fresh wrapper against the stored one by its target, so the caller
            // must pass the same Action object it gave to FollowRaceStarts. Naming the same method
            // again can create a different object, which would not match.
            if (Current != null)
                Current.simulationManager.OnRaceStarted -= new SimulationManager.OnStartRace(onRaceStarted);
        }

        /// <summary>
        /// The World Cup race belongs to the national team; any other race event counts as the
        /// club's.
        /// </summary>
        public string TeamIdForRace(SeasonsData.RaceEvent raceEvent) => raceEvent == SeasonsData.RaceEvent.WorldCupRace ? NationalTeamId : PlayerTeamId;

        public TeamsData.TeamData? PlayingTeam(int cupType) => Current?.TeamsData.GetPlayerTeamDataForCup(cupType);

        public TeamsData.TeamData? PlayerTeamForRace(SeasonsData.RaceEvent raceEvent) =>
            raceEvent == SeasonsData.RaceEvent.WorldCupRace ? Current?.TeamsData.NationalTeamData : Current?.TeamsData.PlayerTeamData;

        public TeamsData.TeamData? TutorialTeamData => null;

        public bool SeasonScreenIsCurrent => UIManager.instance?.currentScreen is SeasonScreen;
        public void RefreshCurrentScreen() => UIManager.instance?.RefreshCurrentScreen();

        /// <summary>
        /// The comparisons with true and false turn a missing session or dialog manager into a
        /// refusal. The state test must stay ahead of the queue and tutorial tests, which use the
        /// session without a null check of their own.
        /// </summary>
        public bool CanShowLiveRaceDialog => DataIsReady && !App.Reloading && Current?.stateManager.IsInState(GameState.State.Frontend) == true
            && UIManager.instance is { isLoadingScreens: false } ui && ui.dialogBoxManager?.AreAnyDialogsOpen(true) == false
            && Current.popupNotificationQueue.IsEmpty && Current.tutorialManager.NoActiveTutorial;

        public void ShowLiveRaceStartedDialog() => Pitwall.Engine.Log.Info("The player's race is live.", CATEGORY);
        public void QueuePopup(PopupNotificationQueue.NotificationType type) => Current?.popupNotificationQueue.AddNotificationToQueue(type, true);
        public void SetupAutoEnergy() => Current?.energyManager.SetupAutoEnergy();

        public void UpdateTeamCosmetics(string teamId)
        {
            // Cosmetics are updated just when the season data can supply the team; an id it has no
            // team for is ignored.
            if (Current?.SeasonsData.GetRivalTeamData(teamId, true) is { } team)
                Current.teamCosmeticsManager.UpdateTeamCosmetics(team);
        }
    }

    /// <summary>The simulator data's view of this session.</summary>
    private sealed class GameSimulatorSession : ISimulatorSession
    {
        /// <summary>
        /// Turns an empty id into null, so a signed-out player has one form here; the season view's
        /// UserId gives an empty text instead.
        /// </summary>
        public string? PlayerId => ClientBackend.authentication.userID is { Length: > 0 } id ? id : null;
        /// <summary>
        /// Prefers the loaded season's id, then the session's cached one, so an id can be had
        /// before the season document is there.
        /// </summary>
        public string SeasonDocId => Current?.SeasonsData.PlayerSeason?.DocID ?? Current?.m_CachedSeason ?? "";
        public int CurrentSeasonIteration => Current?.SeasonsData.CurrentSeasonIteration ?? 0;
        public int LastClaimedSimulatorSeasonIt => GameData?.LastClaimedSimulatorSeasonIt ?? -1;
        public IReadOnlyList<int>? ClaimedSimulatorEvents => GameData?.ClaimedSimulatorEvents;

        public void StoreClaimedSimulatorEvents(int seasonIteration, int[] claimedEvents)
        {
            if (GameData is not { } data)
                return;
            // The iteration and the list are written together because the claims count for that
            // iteration; changing one alone would tie them to the wrong season.
            data.LastClaimedSimulatorSeasonIt = seasonIteration;
            data.ClaimedSimulatorEvents = claimedEvents;
        }

        public int? GetBalanceInt(string key) => Balance is { } b && b.TryGetInt(key, out int v) ? v : null;
        public long? NextSeasonSetupTimestamp => Current?.SharedData.Season?.NextSeasonSetupTimestamp;
        public bool MainTutorialFinished => Current?.tutorialManager.MainTutorialFinished ?? false;
        public SimulatorRewardsBalanceData? GetSimulatorRewards(int place) => Balance?.GetSimulatorRewards(place);
        public void ApplyRewards(Rewards.ApplyRewardResponse rewardsResponse) => Current?.UserData.ParseUserRewards(rewardsResponse, true);
    }

    /// <summary>The game state the text variables read: names of the player and teams, races of the season.</summary>
    private sealed class GameTextVariables : ITextVariableSource
    {
        public string? PlayerTeamName => Current?.TeamsData.PlayerTeamData?.TeamName;
        public string? PlayerDisplayName => Current?.UserData.profile?.DisplayName;

        public int? GetCorrectedChampionshipRaceIndex(object? race)
        {
            SeasonsData? seasons = Current?.SeasonsData;
            // Null, or an object of another type, selects the player's current season race. The
            // result is null if that is missing too.
            SeasonsData.RaceData? r = race as SeasonsData.RaceData ?? seasons?.CurrentPlayerSeasonRace;
            return seasons == null || r == null ? null : seasons.GetCorrectedChampionshipRaceIndex(r);
        }

        /// <summary>
        /// Null without a season, so a text can tell "no season" from a season with a count of 0.
        /// </summary>
        public int? ChampionshipRaceCount => Current?.SeasonsData.PlayerSeason == null ? null : Current.SeasonsData.ChampionshipRacesCount;
        public IReadOnlyList<string>? SeasonTeamIds => Current?.SeasonsData.PlayerSeason?.Teams.Select(t => t.TeamID).ToList();
        public string? GetRivalTeamName(string teamId) => Current?.SeasonsData.GetRivalTeamData(teamId, false)?.TeamName;
        public string? GetRandomPressOutletName() => null;
        public object? GetRandomFan() => null;
    }
}
