
/*
 * Follows the player's season, club cup and world cup through live document subscriptions and
 * keeps the held copies up to date. Each start method falls back to the session's ids when given
 * empty ones, and with no id at all reports ready at once. Season races are subscribed together
 * with the season, but cup races only when the first cup document tells their number and type. The
 * first document of a grouping sets it up and checks readiness; later ones refresh a few fields
 * and raise the race tick. Stop removes the listeners and makes late season and cup documents be
 * ignored.
 */
namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
    // ---- start ----

    /// <summary>Starts following the season; empty ids are the club team's.</summary>
    public void Start(Action<string?>? callback, string seasonId, string teamId)
    {
        // Kept until the data are ready; an id that stays empty after the fallback calls it before
        // Start returns.
        m_DataFetchedCallback = callback;
        // A started race brings its lap locks; the object follows race starts until it is stopped.
        if (m_OnRaceStarted == null)
        {
            m_OnRaceStarted = CalculateNextLapLock;
            session.FollowRaceStarts(m_OnRaceStarted);
        }
        m_NextBotUpdate = new NextBotUpdateData();
        m_CountdownForNextRaceActive = false;
        if (string.IsNullOrEmpty(seasonId))
            seasonId = session.ClubTeamSeasonId;
        if (string.IsNullOrEmpty(seasonId))
        {
            m_IsReady = true;
            Action<string?>? done = m_DataFetchedCallback;
            // Cleared before the call, so a callback that starts the season again does not have
            // its new callback wiped.
            m_DataFetchedCallback = null;
            done?.Invoke(null);
            return;
        }
        if (string.IsNullOrEmpty(teamId))
            teamId = session.ClubTeamId;
        m_CachedSeasonID = seasonId;
        // OnCupDocument also uses this id to find the club cup's rival, as StartCup takes no team
        // id.
        m_CachedTeamID = teamId;
        s_StartedTeamId = teamId;
        // Cleared before subscribing, so that readiness reached through a document is not
        // overwritten here.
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
        // With no cup held, the next document takes the first-document path of OnCupDocument and
        // sets up new race listeners.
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
        // Kept apart from the club team's id, because the world cup is played by the national team
        // and its rival is looked up with this one.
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
        // A failed subscription also counts as a response, so readiness does not wait for a world
        // cup that cannot be read.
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
        if (m_OnRaceStarted != null)
            session.StopFollowingRaceStarts(m_OnRaceStarted);
        // Documents already on their way are dropped by this flag. The start methods do not clear
        // it, so a stopped object stays deaf to season and cup documents.
        m_Stopped = true;
    }

    /// <summary>
    /// Non-null once registered, which keeps a repeated Start from following race starts twice;
    /// Stop hands the same delegate back.
    /// </summary>
    private Action? m_OnRaceStarted;

    private int SubscribeToSeason(string seasonId)
    {
        // The season is held with its race slots before any document arrives; its DocID is what
        // OnSeasonUpdate checks documents against.
        m_PlayerSeasonData = new SeasonData { DocID = seasonId, Races = new RaceData?[RACES_PER_SEASON] };
        for (int i = 0; i < RACES_PER_SEASON; i++)
        {
            // A championship race's global id is its plain index, below the cup ids that begin at
            // 100.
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
        // && binds tighter than ||: a document with another, non-empty id is dropped, while one
        // without an id is accepted.
        if (m_Stopped || m_PlayerSeasonData == null || document.DocID != m_PlayerSeasonData.DocID && !string.IsNullOrEmpty(document.DocID))
            return;
        if (!m_PlayerSeasonData.Initialized)
        {
            m_PlayerSeasonData.Initialized = true;
            // Copy leaves Races untouched, so the slots made in SubscribeToSeason survive.
            m_PlayerSeasonData.Copy(document);
            m_ChampionshipRacesCount = document.RacesCount;
            SortStandings(m_PlayerSeasonData.Teams);
            foreach (SeasonTeamData team in m_PlayerSeasonData.Teams)
                ReadRivalForSetup(team.TeamID, silent: false);
            session.SetupAutoEnergy();
            CheckReady(false);
            return;
        }
        // Only the race index and the standings move after the first document; tier, iteration and
        // race count keep their first values.
        m_PlayerSeasonData.CurrentRaceIndex = document.CurrentRaceIndex;
        // Sorted before it is assigned, so the held list is in standings order when the tick is
        // raised.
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
            // The document itself becomes the held cup, with no copy made.
            held = document;
            held.Initialized = true;
            // A negative count would make the array creation throw, so it is treated as no races.
            held.Races = new RaceData?[Math.Max(0, document.RacesCount)];
            if (worldCup)
                m_WorldCupData = held;
            else
                m_PlayerCupData = held;
            // Only the current rival is read here, whereas the season reads all its teams.
            string? rival = held.GetCurrentRival(teamId);
            if (!string.IsNullOrEmpty(rival))
                ReadRivalForSetup(rival, silent: true);
            for (int i = 0; i < held.Races.Length; i++)
            {
                // Each cup type has its own block of a hundred: race 2 is 102 in the super cup
                // (type 0) and 402 in the world cup (type 3). The subscription below still uses
                // the plain index.
                int globalId = i + 100 * ((int)held.CupType + 1);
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
            // A new round arrives this way, and the sixth is what turns IsFinished true.
            held.Rounds = document.Rounds;
            OnRaceTicked?.Invoke();
        }
        // Runs after the rounds are stored, because the finished check reads them, and for a first
        // document too, since the cup may already be over.
        AttemptQueueCupEndPopup((int)held.CupType);
        if (worldCup)
            AttemptQueueWorldCupStartPopup();
    }

    /// <summary>
    /// Anything other than a cup or championship race, None included, gives the world cup.
    /// </summary>
    private RaceGroupingEventData? GroupingOf(RaceEvent raceEvent) => raceEvent switch
    {
        RaceEvent.CupRace => m_PlayerCupData,
        RaceEvent.ChampionshipRace => m_PlayerSeasonData,
        _ => m_WorldCupData,
    };

    /// <summary>
    /// Null while no such grouping is held. A season can be held before its document has come;
    /// Initialized is then still false.
    /// </summary>
    public RaceGroupingEventData? GetRaceEvent(RaceEvent raceEvent) => GroupingOf(raceEvent);
}
