
namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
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
            SettleDecidedLaps(document);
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

    /// <summary>
    /// Marks the fixture's laps that the race has summarised as decided at their locks and counts their speeds
    /// again, so a decided lap shows the speeds its result came from; a speed that moves is announced as any lap's.
    /// </summary>
    private void SettleDecidedLaps(RaceData race)
    {
        if (race.Fixture?.Laps is not { } laps || race.LapLocks == null)
            return;
        int decided = Math.Min(race.LapsSummary?.Count ?? 0, race.LapLocks.Count);
        for (int i = 0; i < decided && i < laps.Length; i++)
        {
            long lockMs = race.LapLocks[i];
            if (laps[i] is not { } lap || lap.TeamA.DecidedAtMs == lockMs && lap.TeamB.DecidedAtMs == lockMs)
                continue;
            lap.MarkDecided(lockMs);
            lap.CalculateSpeedPoints();
            if (lap.TeamA.SpeedValueDelta != 0)
                OnLapUpdated?.Invoke(lap.TeamA.TeamId, race.GlobalID, i, lap.TeamA.SpeedValue, lap.TeamA.SpeedValueDelta, -1);
            if (lap.TeamB.SpeedValueDelta != 0)
                OnLapUpdated?.Invoke(lap.TeamB.TeamId, race.GlobalID, i, lap.TeamB.SpeedValue, lap.TeamB.SpeedValueDelta, -1);
        }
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
                (doc, fixture, _) => OnLapUpdate(doc, fixture, globalId), OnRaceDocumentError));
        }
        return CloudData.SubscribeToSeasonRaceTeamUpdates<FixtureRaceData>(race.SeasonID, race.ID, fixtureId,
            (doc, _) => OnFixtureUpdate(doc, globalId), OnRaceDocumentError);
    }

    // A race's fixture and laps are written when it is set up, hours before it starts: until then their listeners
    // find nothing, which is no fault (the listener reports it as a warning and waits for the document).
    private static void OnRaceDocumentError(CloudFunctions.ExecutedFunctionError error)
    {
        if (error.ErrorMessage != FirebaseCloudData.NO_LAP_SNAPSHOT_MESSAGE)
            CloudFunctions.OnSilentErrorCallback(error);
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
}
