
/*
 * Moves the live model to another season or cup when the club team's document names one.
 * OnTeamDataUpdated deals with the season first and the cup second, in both cases dropping the old
 * listener and race records before it subscribes to the new document. RemoveRaceRecords chooses
 * those records by a range of global race ids.
 */
namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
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
            // Cup races take their global ids from a block of one hundred per cup type: CupType 0
            // with 4 races covers 100 to 103, passed as 100 and the excluded end 104.
            int first = 100 * ((int)m_PlayerCupData.CupType + 1);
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
}
