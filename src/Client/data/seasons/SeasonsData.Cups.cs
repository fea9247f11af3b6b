namespace Pitwall.Client.Data.Seasons;

public partial class SeasonsData
{
    /// <summary>Whether a cup of that type is over, as the cup screens count it.</summary>
    public bool IsCupFinished(int cupType)
    {
        if (cupType == WORLD_CUP)
            return m_WorldCupData?.IsFinished ?? false;
        if (m_PlayerCupData == null)
            return false;
        if ((int)m_PlayerCupData.CupType == cupType)
            return m_PlayerCupData.IsFinished;
        // A team in the champions or redemption cup counts every other cup as over.
        return m_PlayerCupData.CupType != CupsBalanceData.CupType.SuperCup;
    }

    public CupState GetCupState(int cupType)
    {
        if (session.PlayingTeam(cupType) == null)
            return CupState.NA_NotQualified;
        TeamsData.CupHistory? entry = CurrentCupHistory(cupType);
        if (entry != null)
        {
            CupState candidate;
            if (entry.HighestRound == CUP_FINAL_ROUND)
                candidate = CupState.Finished_Win;
            else if (entry.KnockedOut)
                candidate = CupState.Finished_KO;
            else
                return CupState.InProgress;
            return IsCupFinished(cupType) && entry.CanClaimCupReward() ? CupState.Can_Collect : candidate;
        }
        return m_PlayerCupData is { CupType: SUPER_CUP } ? CupState.NA_NotStarted : CupState.NA_NotQualified;
    }

    // A club cup record of an older season counts as none; the world cup's counts whatever its season.
    private TeamsData.CupHistory? CurrentCupHistory(int cupType)
    {
        TeamsData.CupHistory? entry = CupHistoryOf(cupType);
        return entry != null && cupType != WORLD_CUP && entry.SeasonIteration != session.SharedSeasonIteration ? null : entry;
    }

    private TeamsData.CupHistory? CupHistoryOf(int cupType) =>
        session.PlayingTeam(cupType)?.CupHistory is { } history && history.TryGetValue(cupType.ToString(System.Globalization.CultureInfo.InvariantCulture), out TeamsData.CupHistory? entry) ? entry : null;

    public int PlayerCupsUnclaimedRewards
    {
        get
        {
            int count = 0;
            for (int type = SUPER_CUP; type <= WORLD_CUP; type++)
            {
                if (GetCupState(type) == CupState.Can_Collect)
                    count++;
            }
            return count;
        }
    }

    /// <summary>Marks the claim in the local copy of the team's cup record; the backend records the same.</summary>
    public void SetCupRewardClaimed(int cupType)
    {
        if (CupHistoryOf(cupType) is { } entry)
            entry.PlayerClaimedRewards[session.UserId] = true;
    }

    public void SetCupEndObserved(int cupType)
    {
        if (cupType == WORLD_CUP)
        {
            if (m_WorldCupData != null)
                session.LastObservedWorldCupSeasonIt = m_WorldCupData.SeasonIteration;
            return;
        }
        if (CupHistoryOf(cupType) is { } entry)
            entry.PlayerObservedCupEnd[session.UserId] = true;
    }

    public void AttemptQueueCupEndPopup(int cupType)
    {
        if (!session.NoActiveTutorial)
            return;
        if (cupType == WORLD_CUP)
        {
            if (m_WorldCupData != null && session.LastObservedWorldCupSeasonIt < m_WorldCupData.SeasonIteration && IsCupFinished(WORLD_CUP))
                session.QueuePopup(PopupNotificationQueue.NotificationType.WorldCupEnd);
            return;
        }
        TeamsData.CupHistory? entry = CurrentCupHistory(cupType);
        if (entry == null || !IsCupFinished(cupType) || !entry.CanObserveCupEnd())
            return;
        session.QueuePopup(PopupNotificationQueue.CupEndOf(cupType));
    }

    /// <summary>
    /// Once the session's data are all in: a cup document that came before its team's cup record queued nothing, and a
    /// finished cup sends no more documents, so its end popup is looked for once more.
    /// </summary>
    private void RetryCupEndPopups()
    {
        if (m_PlayerCupData != null)
            RetryCupEndPopup((int)m_PlayerCupData.CupType);
        if (m_WorldCupData != null)
            RetryCupEndPopup(WORLD_CUP);
    }

    private void RetryCupEndPopup(int cupType)
    {
        if (!session.IsPopupQueued(PopupNotificationQueue.CupEndOf(cupType)))
            AttemptQueueCupEndPopup(cupType);
    }

    public void AttemptQueueWorldCupStartPopup()
    {
        if (m_WorldCupData == null || !session.MainTutorialFinished)
            return;
        if (session.LastObservedStartWorldCupSeasonIt < m_WorldCupData.SeasonIteration && !m_WorldCupData.IsFinished)
            session.QueuePopup(PopupNotificationQueue.NotificationType.WorldCupStart);
    }

    /// <summary>The cup cannot be followed: it counts as answered, and the backend is asked to look at the team's cup.</summary>
    public void OnSubscriptionToCupFailed(CloudFunctions.ExecutedFunctionError error)
    {
        m_HasCupResponse = true;
        CloudFunctions.OnSilentErrorCallback(error);
        string teamId = session.PlayerTeamId;
        if (!string.IsNullOrEmpty(teamId))
            CloudFunctions.ExecuteCloudFunction(Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAM_CHECK_TEAM_CUP, new CheckTeamCupRequest { TeamId = teamId }, null, CloudFunctions.OnSilentErrorCallback, versioned: true);
        CheckReady(false);
    }

    public void OnSubscriptionToWorldCupFailed(CloudFunctions.ExecutedFunctionError error)
    {
        m_HasWorldCupResponse = true;
        CloudFunctions.OnSilentErrorCallback(error);
        CheckReady(false);
    }

    /// <summary>Holds a season as if its documents had arrived and were ready (tests).</summary>
    internal void HoldSeasonForTests(SeasonData season)
    {
        m_PlayerSeasonData = season;
        m_IsReady = true;
        RefreshCombinedRaces();
    }

    /// <summary>Holds a cup and a world cup as if their documents had arrived (tests).</summary>
    internal void HoldCupsForTests(CupData? cup, CupData? worldCup)
    {
        m_PlayerCupData = cup;
        m_WorldCupData = worldCup;
    }

    public class CheckTeamCupRequest
    {
        public string TeamId = "";
    }
}
