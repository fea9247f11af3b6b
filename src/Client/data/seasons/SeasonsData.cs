using Pitwall.Client.Seasons;

/// <summary>
/// The live model of the team's competitions: the championship season with its races, the team's cup, the world cup
/// of the national team and the previous season. It follows their documents, the fixtures and laps of the races
/// the team can play and the rivals, reports readiness once the set-up data are complete, and raises race and lap
/// events for the race screens.
/// </summary>
public partial class SeasonsData
{
    public const string TEAM_DATA = "TeamData";
    public const string CHAT_DATA = "TeamChat";
    public const string PRESENCE_DATA = "TeamPresence";
    public const string CLAIM_RACE_REWARDS = "race-claimracerewards";
    public const string CLAIM_LIVE_RACE_ENERGY = "race-claimliveraceenergy";
    public const string PURCHASED_LIVE_RACE_BUNDLE = "race-purchasedliveracebundle";
    public const string CLAIM_CUP_REWARDS = "cup-claimcuprewards";
    public const string OBSERVE_CUP_FINSHED = "cup-observecupfinished";
    public const string OBSERVE_WORLDCUP_STARTED = "worldcup-observeworldcupstarted";
    public const string DAYS_FOR_CLAIMING_REWARDS = "DaysForClaimingRaceRewards";
    public const string SECONDS_BETWEEN_LAPS = "SecondsBetweenLaps";
    public const int DEFAULT_DAYS_FOR_CLAIMING_REWARDS = 7;
    public const int RACES_PER_SEASON = 22;
    public const int LAPS_PER_RACE = 10;

    public static readonly List<string> TEAM_DATA_KEYS = new() { TEAM_DATA, PRESENCE_DATA };

    // What the season data reads of the rest of the session, given by the session that makes it.
    private readonly ISeasonsSession m_Session;

    private ISeasonsSession session => m_Session;

    // The season records answer for the session of the context they are read under.
    private static ISeasonsSession RecordSession => Pitwall.Client.ClientContext.Require().Seasons;

    // The club team the latest season data was started with: a race's rival asked for no team is this team's.
    private static string s_StartedTeamId = "";

    /// <summary>Device-local now, the clock every server time is compared with after correction.</summary>
    internal static DateTime Now => ServerTime.LocalNow();

    /// <summary>A server time (ms since 1970) as device-local time, with the run's server-time offset.</summary>
    internal static DateTime Corrected(long serverMs) => ServerTime.GetCorrectedLocalTimeOffset(serverMs);

    public event Action? OnRaceTicked;
    public event Action<int>? OnRaceUpdated;
    // Race screens may listen; nothing here raises it.
#pragma warning disable CS0067
    public event Action<string, int, int>? OnFixtureUpdated;
#pragma warning restore CS0067
    public event Action<string, int, int, int, int, int>? OnLapUpdated;
    public event Action<int, int>? OnLapLocked;

    private CupData? m_PlayerCupData;
    private CupData? m_WorldCupData;
    private SeasonData? m_PlayerSeasonData;
    private SeasonData? m_PlayerLastSeasonData;
    private readonly List<RaceData> m_CombinedRaces;
    private readonly List<RaceData> m_LastSeasonRacesPendingToBeClaimed;
    private bool m_IsReady;
    private bool m_CupIsReady;
    private bool m_HasCupResponse;
    private bool m_WorldCupIsReady;
    private bool m_HasWorldCupResponse;
    private NextBotUpdateData m_NextBotUpdate = new();
    private NextLapLockData? m_NextLapLock;
    private int m_ChampionshipRacesCount;
    private readonly List<RaceSubscriptionData> m_RacesSubscriptionData;
    private int m_SeasonSubscriptionHandler;
    private int m_CupSubscriptionHandler;
    private int m_WorldCupSubscriptionHandler;
    private Action<string?>? m_DataFetchedCallback;
    private Action<string?>? m_CupDataFetchedCallback;
    private Action<string?>? m_WorldCupDataFetchedCallback;
    private string m_CachedSeasonID = "";
    private string m_CachedCupID = "";
    private string m_CachedWorldCupID = "";
    private string m_CachedWorldCupTeamID = "";
    private string m_CachedTeamID = "";

    // Set by Stop: listener replies still on their way to the main thread change nothing any more.
    private bool m_Stopped;

    public SeasonsData(ISeasonsSession session)
    {
        m_Session = session ?? throw new ArgumentNullException(nameof(session));
        m_CombinedRaces = new List<RaceData>();
        m_LastSeasonRacesPendingToBeClaimed = new List<RaceData>();
        m_RacesSubscriptionData = new List<RaceSubscriptionData>();
    }

    /// <summary>The listener record of one followed race.</summary>
    public class RaceSubscriptionData
    {
        public int RaceGlobalID;
        public bool Subscribed;
        public bool SubscribedToFixtureData;
        public int RaceSubscriptionHandler = -1;
        public int FixtureSubscriptionHandler = -1;
        public int RivalSubscriptionHandler = -1;
        public int RivalPresenceHandler = -1;
        public List<int> LapSubscriptionHandlers = new();

        public RaceSubscriptionData(int raceGlobalId) => RaceGlobalID = raceGlobalId;

        public void Unsubscribe()
        {
            CloudData.UnsubscribeToDataUpdates(RaceSubscriptionHandler);
            CloudData.UnsubscribeToDataUpdates(FixtureSubscriptionHandler);
            foreach (int lap in LapSubscriptionHandlers)
                CloudData.UnsubscribeToDataUpdates(lap);
            LapSubscriptionHandlers.Clear();
            CloudData.UnsubscribeToDataUpdates(RivalSubscriptionHandler);
            CloudData.UnsubscribeToDataUpdates(RivalPresenceHandler);
            RaceSubscriptionHandler = FixtureSubscriptionHandler = RivalSubscriptionHandler = RivalPresenceHandler = -1;
            Subscribed = false;
            SubscribedToFixtureData = false;
        }
    }

    public bool isReady => m_IsReady && m_CupIsReady && m_WorldCupIsReady;

    public bool SeasonIsReady => m_IsReady;

    public bool CupIsReady => m_CupIsReady;

    public bool WorldCupIsReady => m_WorldCupIsReady;

    public SeasonData? PlayerSeason => m_PlayerSeasonData;

    public CupData? PlayerCup => m_PlayerCupData;

    public CupData? WorldCup => m_WorldCupData;

    public SeasonData? PlayerLastSeason => m_PlayerLastSeasonData;

    public List<RaceData> CombinedRaces => m_CombinedRaces;

    public int ChampionshipRacesCount => m_ChampionshipRacesCount;

    public int CurrentSeasonIteration => m_PlayerSeasonData?.SeasonIteration ?? 0;

    public IReadOnlyList<RaceSubscriptionData> RacesSubscriptionData => m_RacesSubscriptionData;

    public RaceData? CurrentPlayerRace
    {
        get
        {
            if (session.HasTutorialRaceToShow)
                return session.TutorialRace;
            if (m_CombinedRaces.Count == 0)
                return null;
            return m_CombinedRaces.Find(r => !r.Finished) ?? m_CombinedRaces[^1];
        }
    }

    public RaceData? CurrentPlayerSeasonRace
    {
        get
        {
            if (session.HasTutorialRaceToShow)
                return session.TutorialRace;
            if (m_PlayerSeasonData == null || m_PlayerSeasonData.Races.Length == 0)
                return null;
            foreach (RaceData? race in m_PlayerSeasonData.Races)
            {
                if (race is { Finished: false })
                    return race;
            }
            return m_PlayerSeasonData.Races[^1];
        }
    }

    public RaceData? NextPlayerRace
    {
        get
        {
            if (session.HasTutorialRaceToShow)
                return null;
            RaceData? current = CurrentPlayerRace;
            return m_CombinedRaces.Find(r => !r.Finished && r != current);
        }
    }

    public int ActiveCompetitions => (m_PlayerCupData != null ? 1 : 0) + (CurrentPlayerRace is { Finished: false } ? 1 : 0);

    // ---- start ----

    /// <summary>Starts following the season; empty ids are the club team's.</summary>
    public void Start(Action<string?>? callback, string seasonId, string teamId)
    {
        m_DataFetchedCallback = callback;
        m_NextBotUpdate = new NextBotUpdateData();
        m_CountdownForNextRaceActive = false;
        if (string.IsNullOrEmpty(seasonId))
            seasonId = session.ClubTeamSeasonId;
        if (string.IsNullOrEmpty(seasonId))
        {
            m_IsReady = true;
            Action<string?>? done = m_DataFetchedCallback;
            m_DataFetchedCallback = null;
            done?.Invoke(null);
            return;
        }
        if (string.IsNullOrEmpty(teamId))
            teamId = session.ClubTeamId;
        m_CachedSeasonID = seasonId;
        m_CachedTeamID = teamId;
        s_StartedTeamId = teamId;
        m_IsReady = false;
        m_SeasonSubscriptionHandler = SubscribeToSeason(seasonId);
    }

    public void StartCup(Action<string?>? callback, string cupId)
    {
        m_CupDataFetchedCallback = callback;
        // A cup followed before goes with all its listeners.
        if (m_PlayerCupData != null)
            RemoveRaceRecords(GlobalRaceId(0, RaceEvent.CupRace, SUPER_CUP), GlobalRaceId(0, RaceEvent.CupRace, WORLD_CUP));
        CloudData.UnsubscribeToDataUpdates(m_CupSubscriptionHandler);
        m_PlayerCupData = null;
        m_HasCupResponse = false;
        if (string.IsNullOrEmpty(cupId))
            cupId = session.ClubTeamCupId;
        if (string.IsNullOrEmpty(cupId))
        {
            m_CupIsReady = true;
            Action<string?>? done = m_CupDataFetchedCallback;
            m_CupDataFetchedCallback = null;
            done?.Invoke(null);
            return;
        }
        m_CachedCupID = cupId;
        m_CupIsReady = false;
        m_CupSubscriptionHandler = SubscribeToCup(cupId);
    }

    public void StartWorldCup(Action<string?>? callback, string cupId, string teamId)
    {
        m_WorldCupDataFetchedCallback = callback;
        // The set-up may start the world cup again; the earlier one's race listeners go first.
        RemoveRaceRecords(GlobalRaceId(0, RaceEvent.WorldCupRace, WORLD_CUP), GlobalRaceId(100, RaceEvent.WorldCupRace, WORLD_CUP));
        CloudData.UnsubscribeToDataUpdates(m_WorldCupSubscriptionHandler);
        m_WorldCupSubscriptionHandler = 0;
        m_WorldCupData = null;
        m_HasWorldCupResponse = false;
        if (string.IsNullOrEmpty(teamId))
            teamId = session.NationalTeamId;
        if (string.IsNullOrEmpty(cupId))
            cupId = session.WorldCupSeasonId;
        m_CachedWorldCupID = cupId;
        m_CachedWorldCupTeamID = teamId;
        m_WorldCupIsReady = false;
        if (string.IsNullOrEmpty(cupId))
        {
            m_WorldCupIsReady = true;
            Action<string?>? done = m_WorldCupDataFetchedCallback;
            m_WorldCupDataFetchedCallback = null;
            done?.Invoke(null);
            return;
        }
        m_WorldCupSubscriptionHandler = CloudData.SubscribeToSeasonUpdates<CupData>(cupId, OnWorldCupUpdate, OnSubscriptionToWorldCupFailed);
    }

    /// <summary>Stops every listener of this object (a replaced season data object must not keep writing).</summary>
    public void Stop()
    {
        foreach (RaceSubscriptionData record in m_RacesSubscriptionData)
            record.Unsubscribe();
        m_RacesSubscriptionData.Clear();
        CloudData.UnsubscribeToDataUpdates(m_SeasonSubscriptionHandler);
        CloudData.UnsubscribeToDataUpdates(m_CupSubscriptionHandler);
        CloudData.UnsubscribeToDataUpdates(m_WorldCupSubscriptionHandler);
        m_SeasonSubscriptionHandler = m_CupSubscriptionHandler = m_WorldCupSubscriptionHandler = -1;
        m_Stopped = true;
    }

    private int SubscribeToSeason(string seasonId)
    {
        m_PlayerSeasonData = new SeasonData { DocID = seasonId, Races = new RaceData?[RACES_PER_SEASON] };
        for (int i = 0; i < RACES_PER_SEASON; i++)
        {
            var record = new RaceSubscriptionData(i);
            record.RaceSubscriptionHandler = CloudData.SubscribeToSeasonRacesUpdates<RaceData>(seasonId, i, OnRaceUpdate, CloudFunctions.OnSilentErrorCallback);
            record.Subscribed = true;
            m_RacesSubscriptionData.Add(record);
        }
        return CloudData.SubscribeToSeasonUpdates<SeasonData>(seasonId, OnSeasonUpdate, CloudFunctions.OnSilentErrorCallback);
    }

    private int SubscribeToCup(string cupId)
    {
        if (string.IsNullOrEmpty(cupId))
            return -1;
        return CloudData.SubscribeToSeasonUpdates<CupData>(cupId, OnCupUpdate, OnSubscriptionToCupFailed);
    }

    // ---- grouping documents ----

    private void OnSeasonUpdate(SeasonData document)
    {
        if (m_Stopped || m_PlayerSeasonData == null || document.DocID != m_PlayerSeasonData.DocID && !string.IsNullOrEmpty(document.DocID))
            return;
        if (!m_PlayerSeasonData.Initialized)
        {
            m_PlayerSeasonData.Initialized = true;
            m_PlayerSeasonData.Copy(document);
            m_ChampionshipRacesCount = document.RacesCount;
            SortStandings(m_PlayerSeasonData.Teams);
            foreach (SeasonTeamData team in m_PlayerSeasonData.Teams)
                ReadRivalForSetup(team.TeamID, silent: false);
            session.SetupAutoEnergy();
            CheckReady(false);
            return;
        }
        m_PlayerSeasonData.CurrentRaceIndex = document.CurrentRaceIndex;
        SortStandings(document.Teams);
        m_PlayerSeasonData.Teams = document.Teams;
        OnRaceTicked?.Invoke();
    }

    private void OnCupUpdate(CupData document) => OnCupDocument(document, worldCup: false);

    private void OnWorldCupUpdate(CupData document) => OnCupDocument(document, worldCup: true);

    private void OnCupDocument(CupData document, bool worldCup)
    {
        if (m_Stopped)
            return;
        CupData? held = worldCup ? m_WorldCupData : m_PlayerCupData;
        string teamId = worldCup ? m_CachedWorldCupTeamID : m_CachedTeamID;
        if (held == null)
        {
            if (worldCup)
                m_HasWorldCupResponse = true;
            else
                m_HasCupResponse = true;
            held = document;
            held.Initialized = true;
            held.Races = new RaceData?[Math.Max(0, document.RacesCount)];
            if (worldCup)
                m_WorldCupData = held;
            else
                m_PlayerCupData = held;
            string? rival = held.GetCurrentRival(teamId);
            if (!string.IsNullOrEmpty(rival))
                ReadRivalForSetup(rival, silent: true);
            for (int i = 0; i < held.Races.Length; i++)
            {
                int globalId = i + 100 * (held.CupType + 1);
                var record = new RaceSubscriptionData(globalId);
                record.RaceSubscriptionHandler = CloudData.SubscribeToSeasonRacesUpdates<RaceData>(held.DocID ?? "", i, OnRaceUpdate, CloudFunctions.OnSilentErrorCallback);
                record.Subscribed = true;
                m_RacesSubscriptionData.Add(record);
            }
            CheckReady(false);
        }
        else
        {
            held.CurrentRaceIndex = document.CurrentRaceIndex;
            held.Teams = document.Teams;
            held.Rounds = document.Rounds;
            OnRaceTicked?.Invoke();
        }
        AttemptQueueCupEndPopup(held.CupType);
        if (worldCup)
            AttemptQueueWorldCupStartPopup();
    }

    private RaceGroupingEventData? GroupingOf(RaceEvent raceEvent) => raceEvent switch
    {
        RaceEvent.CupRace => m_PlayerCupData,
        RaceEvent.ChampionshipRace => m_PlayerSeasonData,
        _ => m_WorldCupData,
    };

    public RaceGroupingEventData? GetRaceEvent(RaceEvent raceEvent) => GroupingOf(raceEvent);

    // ---- races ----

    private void OnRaceUpdate(RaceData document)
    {
        if (m_Stopped)
            return;
        RaceGroupingEventData? grouping = GroupingOf(document.RaceEvent);
        if (grouping == null || document.ID < 0 || document.ID >= grouping.Races.Length)
            return;
        // The fixture and its laps live under the race's own season; a race that names none is its grouping's.
        if (string.IsNullOrEmpty(document.SeasonID))
            document.SeasonID = grouping.DocID ?? "";
        if (document.GlobalID == 0)
            document.GlobalID = document.ID;

        RaceData? held = grouping.Races[document.ID];
        if (held != null)
        {
            bool becameSetUp = !held.Setup && document.Setup;
            document.Fixture = held.Fixture;
            grouping.Races[document.ID] = document;
            if (becameSetUp)
            {
                bool current = document.ID == grouping.CurrentRaceIndex;
                bool laterUnlocked = document.ID > grouping.CurrentRaceIndex && document.IsUnlocked;
                if (current || laterUnlocked)
                    SubscribeFixtureAndRival(document, teamId: session.TeamIdForRace(document.RaceEvent));
                if (document.RaceEvent != RaceEvent.ChampionshipRace)
                {
                    string? rival = document.GetRival(TeamFor(document));
                    if (!string.IsNullOrEmpty(rival) && GetRivalTeamData(rival, true) == null)
                        LoadRivalTeamData(rival, null);
                }
            }
            if (document.Finished)
            {
                RaceSubscriptionData? record = GetRaceSubscription(document.GlobalID);
                if (record is { Subscribed: true })
                    record.Unsubscribe();
                if (session.SeasonScreenIsCurrent)
                    session.RefreshCurrentScreen();
            }
            RefreshCombinedRaces();
            // A pending lock stays until it has been announced; without one, the changed race may bring the next.
            if (m_NextLapLock == null)
                CalculateNextLapLock();
            OnRaceUpdated?.Invoke(document.GlobalID);
            return;
        }

        grouping.Races[document.ID] = document;
        if (document.Setup && !document.Finished && document.IsUnlocked)
            SubscribeFixtureAndRival(document, TeamFor(document));
        CheckReady(true);
        RefreshCombinedRaces();
    }

    private string TeamFor(RaceData race) => race.RaceEvent == RaceEvent.WorldCupRace ? m_CachedWorldCupTeamID : m_CachedTeamID;

    private void SubscribeFixtureAndRival(RaceData race, string teamId)
    {
        RaceSubscriptionData? record = GetRaceSubscription(race.GlobalID);
        if (record == null || record.SubscribedToFixtureData)
            return;
        string? fixtureId = race.GetRacedFixtureID(teamId);
        if (fixtureId == null)
            return;
        record.FixtureSubscriptionHandler = SubscribeToFixture(record, race, fixtureId);
        string? rival = race.GetRival(teamId);
        if (!string.IsNullOrEmpty(rival))
            SubscribeToRival(record, rival);
        record.SubscribedToFixtureData = true;
    }

    private int SubscribeToFixture(RaceSubscriptionData record, RaceData race, string fixtureId)
    {
        race.Fixture = new FixtureRaceData();
        int globalId = race.GlobalID;
        // Fixture and laps both under the race's season, so the two can never point at different places.
        for (int lap = 0; lap < LAPS_PER_RACE; lap++)
        {
            record.LapSubscriptionHandlers.Add(CloudData.SubscribeToLapUpdates<LapData>(race.SeasonID, race.ID, fixtureId, lap,
                (doc, fixture, _) => OnLapUpdate(doc, fixture, globalId), CloudFunctions.OnSilentErrorCallback));
        }
        return CloudData.SubscribeToSeasonRaceTeamUpdates<FixtureRaceData>(race.SeasonID, race.ID, fixtureId,
            (doc, _) => OnFixtureUpdate(doc, globalId), CloudFunctions.OnSilentErrorCallback);
    }

    private void OnFixtureUpdate(FixtureRaceData document, int globalId)
    {
        if (m_Stopped || GetRaceFromGlobalID(globalId) is not { Fixture: { } fixture } race)
            return;
        if (fixture.Initialized && race.Finished)
            return;
        fixture.Copy(document);
        if (!fixture.Initialized)
        {
            fixture.Initialized = true;
            CheckReady(false);
        }
    }

    /// <summary>The first listener record of that race, or null.</summary>
    public RaceSubscriptionData? GetRaceSubscription(int globalId) => m_RacesSubscriptionData.Find(r => r.RaceGlobalID == globalId);

    public RaceData? GetRaceFromGlobalID(int globalId) =>
        Find(m_PlayerSeasonData, globalId) ?? Find(m_PlayerCupData, globalId) ?? Find(m_WorldCupData, globalId);

    private static RaceData? Find(RaceGroupingEventData? grouping, int globalId)
    {
        if (grouping == null)
            return null;
        foreach (RaceData? race in grouping.Races)
        {
            if (race != null && race.GlobalID == globalId)
                return race;
        }
        return null;
    }

    /// <summary>The race's number among the championship races.</summary>
    public int GetCorrectedChampionshipRaceIndex(RaceData race) => GetCorrectedChampionshipRaceIndex(race.ID);

    public int GetCorrectedChampionshipRaceIndex(int raceId)
    {
        if (raceId <= 0 || m_PlayerSeasonData == null)
            return raceId;
        int others = 0;
        for (int i = 0; i < raceId && i < m_PlayerSeasonData.Races.Length; i++)
        {
            if (m_PlayerSeasonData.Races[i] is { } r && r.RaceEvent != RaceEvent.ChampionshipRace)
                others++;
        }
        return raceId - others;
    }

    /// <summary>Makes sure every playable season race has its fixture followed (the calendar calls it).</summary>
    public void GrabDataForRacesIfNecessary()
    {
        if (m_PlayerSeasonData == null)
            return;
        foreach (RaceData? race in m_PlayerSeasonData.Races)
        {
            if (race == null || race.Finished || !race.IsUnlocked)
                continue;
            RaceSubscriptionData? record = GetRaceSubscription(race.GlobalID);
            if (record == null || record.SubscribedToFixtureData)
                continue;
            string? fixtureId = race.GetRacedFixtureID(session.TeamIdForRace(race.RaceEvent));
            if (fixtureId == null)
                continue;
            record.FixtureSubscriptionHandler = SubscribeToFixture(record, race, fixtureId);
            record.SubscribedToFixtureData = true;
        }
    }

    public void RefreshCombinedRaces()
    {
        m_CombinedRaces.Clear();
        if (m_PlayerSeasonData != null)
        {
            foreach (RaceData? race in m_PlayerSeasonData.Races)
            {
                if (race != null)
                    m_CombinedRaces.Add(race);
            }
        }
        AddPairedRaces(m_PlayerCupData, m_CachedTeamID);
        if (m_WorldCupData != null && session.HasNationalTeamAccess)
            AddPairedRaces(m_WorldCupData, session.NationalTeamId);
        // A stable sort keeps races with equal starts in calendar order.
        List<RaceData> sorted = m_CombinedRaces.OrderBy(r => r.RaceStartTimestamp).ToList();
        m_CombinedRaces.Clear();
        m_CombinedRaces.AddRange(sorted);
    }

    private void AddPairedRaces(CupData? cup, string teamId)
    {
        if (cup == null || string.IsNullOrEmpty(teamId))
            return;
        foreach (RaceData? race in cup.Races)
        {
            if (race is { Setup: true } && race.GetFixtureID(teamId) != null)
                m_CombinedRaces.Add(race);
        }
    }

    // ---- team changes ----

    /// <summary>The club team's document changed: follow a new season or cup.</summary>
    public void OnTeamDataUpdated(string currentSeasonId, string currentCupId)
    {
        if (!m_IsReady || m_Stopped)
            return;
        if (m_PlayerSeasonData != null && !string.IsNullOrEmpty(currentSeasonId) && currentSeasonId != m_PlayerSeasonData.DocID)
        {
            m_PlayerLastSeasonData = m_PlayerSeasonData;
            CloudData.UnsubscribeToDataUpdates(m_SeasonSubscriptionHandler);
            RemoveRaceRecords(0, RACES_PER_SEASON);
            m_CachedSeasonID = currentSeasonId;
            m_SeasonSubscriptionHandler = SubscribeToSeason(currentSeasonId);
            CheckPendingRewardsFromLastSeason();
        }
        string cupId = currentCupId ?? "";
        if (m_PlayerCupData?.DocID == cupId || (m_PlayerCupData == null && cupId.Length == 0))
            return;
        if (m_PlayerCupData != null)
        {
            int first = 100 * (m_PlayerCupData.CupType + 1);
            RemoveRaceRecords(first, first + m_PlayerCupData.Races.Length);
            m_PlayerCupData = null;
        }
        CloudData.UnsubscribeToDataUpdates(m_CupSubscriptionHandler);
        m_CachedCupID = cupId;
        m_CupSubscriptionHandler = SubscribeToCup(cupId);
    }

    private void RemoveRaceRecords(int firstGlobalId, int endGlobalId)
    {
        m_RacesSubscriptionData.RemoveAll(record =>
        {
            if (record.RaceGlobalID < firstGlobalId || record.RaceGlobalID >= endGlobalId)
                return false;
            if (record.Subscribed || record.SubscribedToFixtureData)
                record.Unsubscribe();
            return true;
        });
    }

    // ---- readiness ----

    private void CheckReady(bool refresh)
    {
        if (m_Stopped || HasEmptySlot(m_PlayerSeasonData) || HasEmptySlot(m_PlayerCupData) || HasEmptySlot(m_WorldCupData))
            return;
        if (refresh)
            RefreshCombinedRaces();
        if (!m_IsReady && SeasonCheck())
        {
            m_IsReady = true;
            Action<string?>? done = m_DataFetchedCallback;
            m_DataFetchedCallback = null;
            done?.Invoke(m_CachedSeasonID);
        }
        if (!m_CupIsReady && CupCheck())
        {
            m_CupIsReady = true;
            Action<string?>? done = m_CupDataFetchedCallback;
            m_CupDataFetchedCallback = null;
            done?.Invoke(m_CachedCupID);
        }
        if (!m_WorldCupIsReady && WorldCupCheck())
        {
            m_WorldCupIsReady = true;
            Action<string?>? done = m_WorldCupDataFetchedCallback;
            m_WorldCupDataFetchedCallback = null;
            done?.Invoke(m_CachedWorldCupID);
        }
    }

    private static bool HasEmptySlot(RaceGroupingEventData? grouping) => grouping != null && !grouping.AreAllRacesReady();

    private static bool NeedsFixture(RaceData race) => race.Setup && !race.Finished && race.IsUnlocked;

    /// <summary>
    /// A playable race has its fixture followed, or the team has no fixture in it to follow. A race can become
    /// playable after its document came in (its unlock passed, or the server time of a reload arrived after the
    /// races did), so its fixture is followed here rather than waited for; a race the team sits out (no pairing, or a
    /// bye) has none.
    /// </summary>
    private bool FixtureFollowed(RaceData race, string teamId)
    {
        if (!NeedsFixture(race) || race.Fixture != null)
            return true;
        SubscribeFixtureAndRival(race, teamId);
        return race.Fixture != null || race.GetRacedFixtureID(teamId) == null;
    }

    private bool SeasonCheck()
    {
        if (m_PlayerSeasonData == null)
            return true;
        if (!m_PlayerSeasonData.Initialized || !m_PlayerSeasonData.AreAllRacesReady())
            return false;
        bool ok = true;
        foreach (RaceData? race in m_PlayerSeasonData.Races)
        {
            string? rival = race!.GetRival(m_CachedTeamID);
            // A race without a pairing for the team has no rival to wait for.
            if (!string.IsNullOrEmpty(rival) && !RivalSettled(rival))
                ok = false;
            if (!FixtureFollowed(race, m_CachedTeamID))
                ok = false;
        }
        return ok;
    }

    private bool CupCheck()
    {
        if (session.TeamDataReady && string.IsNullOrEmpty(session.ClubTeamCupId) && m_PlayerCupData == null)
            return true;
        if (!m_HasCupResponse)
            return false;
        return m_PlayerCupData == null || CurrentCupRaceReady(m_PlayerCupData, m_CachedTeamID);
    }

    private bool WorldCupCheck()
    {
        if (!m_HasWorldCupResponse)
            return false;
        // The current world-cup race needs its fixture followed like every other race; waiting for all ten laps as
        // well would hold the whole session back on a lap document that is late or never written.
        return m_WorldCupData == null || CurrentCupRaceReady(m_WorldCupData, m_CachedWorldCupTeamID);
    }

    private bool CurrentCupRaceReady(CupData cup, string teamId)
    {
        if (!cup.AreAllRacesReady())
            return false;
        if (cup.CurrentRaceIndex < 0 || cup.CurrentRaceIndex >= cup.Races.Length)
            return true;
        RaceData race = cup.Races[cup.CurrentRaceIndex]!;
        string? rival = race.GetRival(teamId);
        if (string.IsNullOrEmpty(rival))
            return true;
        if (!RivalSettled(rival))
            return false;
        return FixtureFollowed(race, teamId);
    }
}
