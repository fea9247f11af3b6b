namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
    private int m_LastSeasonRacesPulling;

    public bool LastSeasonRewardsReadyToBeClaimed => m_LastSeasonRacesPulling == 0 && m_LastSeasonRacesPendingToBeClaimed.Count > 0;

    public IReadOnlyList<RaceData> LastSeasonRacesPendingToBeClaimed => m_LastSeasonRacesPendingToBeClaimed;

    public void LastSeasonRewardsClaimed() => m_LastSeasonRacesPendingToBeClaimed.Clear();

    /// <summary>Combined races whose rewards can still be claimed (the navigation bar's badge).</summary>
    public int PlayerRaceUnclaimedRewards
    {
        get
        {
            if (m_CombinedRaces.Count == 0 || !session.HasGameData)
                return 0;
            bool newSeason = session.LastClaimedRaceSeasonIt < CurrentSeasonIteration;
            IReadOnlyList<int> claimed = session.ClaimedRaces;
            int count = 0;
            foreach (RaceData race in m_CombinedRaces)
            {
                if (race.IsAvailableToClaimRewards() && (newSeason || !claimed.Contains(race.GlobalID)))
                    count++;
            }
            return count;
        }
    }

    /// <summary>Called by the session once the user data and the season are fetched: reads the previous season.</summary>
    public void PostProcessSeasonData()
    {
        string lastSeasonId = session.ClubTeamLastSeasonId;
        if (string.IsNullOrEmpty(lastSeasonId))
            return;
        CloudData.GetSeasonData<SeasonData>(lastSeasonId, OnLastSeasonRetrieved, CloudFunctions.OnSilentErrorCallback);
    }

    private void OnLastSeasonRetrieved(SeasonData season)
    {
        if (m_Stopped || season.SeasonIteration >= CurrentSeasonIteration)
            return;
        m_PlayerLastSeasonData = season;
        SortStandings(season.Teams);
        AttemptSeasonEndPopup();
        CheckPendingRewardsFromLastSeason();
    }

    private void AttemptSeasonEndPopup()
    {
        if (m_PlayerLastSeasonData != null && session.LastClaimedSeasonIt < m_PlayerLastSeasonData.SeasonIteration && session.MainTutorialFinished)
            session.QueuePopup(PopupNotificationQueue.NotificationType.SeasonRewards);
    }

    /// <summary>Gathers the previous season's races whose rewards were never taken.</summary>
    private void CheckPendingRewardsFromLastSeason()
    {
        m_LastSeasonRacesPendingToBeClaimed.Clear();
        m_LastSeasonRacesPulling = 0;
        SeasonData? last = m_PlayerLastSeasonData;
        // The claimed list belongs to the season of the last claim, so only that season's races can be told apart.
        if (last == null || session.LastClaimedRaceSeasonIt != last.SeasonIteration)
            return;
        IReadOnlyList<int> claimed = session.ClaimedRaces;
        // Replies of an earlier gathering must not count against this one.
        int generation = ++m_LastSeasonGeneration;
        for (int id = 0; id < last.RacesCount; id++)
        {
            if (claimed.Contains(id))
                continue;
            m_LastSeasonRacesPulling++;
            CloudData.GetSeasonRaceData<RaceData>(last.DocID ?? "", id, race =>
            {
                if (generation != m_LastSeasonGeneration)
                    return;
                m_LastSeasonRacesPendingToBeClaimed.Add(race);
                m_LastSeasonRacesPulling--;
            }, error =>
            {
                // A race that cannot be read is left out instead of keeping the whole gathering open for good.
                if (generation != m_LastSeasonGeneration)
                    return;
                m_LastSeasonRacesPulling--;
                CloudFunctions.OnSilentErrorCallback(error);
            });
        }
    }

    private int m_LastSeasonGeneration;

    /// <summary>
    /// The most valuable player of the player's team in a race, and its rising star: the fastest member at or below
    /// the team's middle level, else one picked at random from the lower half of the member list.
    /// </summary>
    public void GetRaceMVPRisingStar(RaceData race, out TeamsData.TeamMember? mvp, out TeamsData.TeamMember? risingStar) =>
        race.GetRaceMVPRisingStar(race, this, out mvp, out risingStar);
}

public partial class SeasonsData
{
    public partial class RaceData
    {
        public void GetRaceMVPRisingStar(RaceData race, SeasonsData seasons, out TeamsData.TeamMember? mvp, out TeamsData.TeamMember? risingStar)
        {
            mvp = null;
            risingStar = null;
            TeamsData.TeamData? team = seasons.session.PlayerTeamForRace(race.RaceEvent);
            if (PlayerTotalSpeed == null || team == null)
                return;
            List<TeamsData.TeamMember> members = team.Members ?? new List<TeamsData.TeamMember>();
            string? rivalId = race.GetRival(team.ID);
            TeamsData.TeamData? rival = seasons.GetRivalTeamData(rivalId, true);
            TeamsData.TeamMember? Find(string id) => members.Find(m => m.UserID == id) ?? rival?.Members?.Find(m => m.UserID == id);
            if (race.MVP != null && race.MVP.TryGetValue(team.ID, out MVPData? named) && named != null)
                mvp = Find(named.ID);
            // With nobody in the team there is no level bar and no rising star.
            if (members.Count == 0)
                return;
            int levelBar = members[members.Count / 2].Level;
            foreach (KeyValuePair<string, int> pair in PlayerTotalSpeed.OrderByDescending(p => p.Value))
            {
                if (mvp != null && risingStar != null)
                    break;
                mvp ??= Find(pair.Key);
                if (risingStar == null && members.Find(m => m.UserID == pair.Key) is { } member && member.Level <= levelBar)
                    risingStar = member;
            }
            if (risingStar == null)
            {
                int from = members.Count / 2;
                risingStar = members[from + Random.Shared.Next(members.Count - from)];
            }
        }
    }
}
