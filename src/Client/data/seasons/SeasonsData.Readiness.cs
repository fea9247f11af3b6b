
namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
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
