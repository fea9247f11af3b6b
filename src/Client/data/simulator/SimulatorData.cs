using Pitwall.Engine;

namespace Pitwall.Client.Data.Simulator;

/// <summary>
/// The player's simulator group of the season and its timed events: which event runs now and which comes next,
/// live updates of the group and the running event, ranks, prize brackets and claims.
/// </summary>
public partial class SimulatorData
{
    public const string CLAIM_SIMULATOR_REWARDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.SIMULATOR_CLAIM_SIMULATOR_REWARDS;
    public const string GET_PLAYER_SIMULATOR_GROUPS = Pitwall.BackendSdk.Vocabulary.FunctionNames.SIMULATOR_GET_PLAYER_SIMULATOR_GROUPS;
    public const int MAX_HOURS_TO_CLAIM_REWARD = 72;
    public const string SIMULATOR_CHALLENGES_PER_SEASON = "SimChallengesPerSeason";
    public const string DAYS_BETWEEN_CHALLENGES = "DaysBetweenSimEvents";
    public const string SIMULATOR_CHALLENGE_START_TIME_UTC = "SimUTCStartTime";
    public const string BOT_ID_PREFIX = "Bot_";
    public const int NATIONALITY_COUNT = 218;
    public const int UPDATE_FRAME_INTERVAL = 13;
    public const int COLLECT_NOTICE_HOURS = 48;
    public const int GO_TO_SIMULATOR_TEXT = 8000813;
    public const int GO_TO_SIMULATOR_TITLE = 8000812;
    private const string CATEGORY = "SimulatorData";

    private GroupUpdated? m_OnSimulatorGroupUpdated;
    private EventUpdated? m_OnSimulatorEventUpdated;
    private bool m_IsReady;
    private SimulatorGroup? m_PlayerSeasonSimulatorData;
    private SimulatorEvent[]? m_PlayerSimulatorEvents;
    private SimulatorEvent? m_CurrentSimEvent;
    private SimulatorEvent? m_NextSimEvent;
    private DateTime m_CurrentSimulatorEndTime;
    private DateTime m_NextSimulatorStartTime;
    private int m_SimulatorGroupSubscriptionHandle = -1;
    private int m_SimulatorEventSubscriptionHandle = -1;
    private Action? m_ClaimRewardsCallback;
    private bool m_Stopped;
    private readonly ISimulatorSession m_Session;

    public SimulatorData(ISimulatorSession session) => m_Session = session;

    public event GroupUpdated? OnSimulatorGroupUpdated
    {
        add => m_OnSimulatorGroupUpdated += value;
        remove => m_OnSimulatorGroupUpdated -= value;
    }

    public event EventUpdated? OnSimulatorEventUpdated
    {
        add => m_OnSimulatorEventUpdated += value;
        remove => m_OnSimulatorEventUpdated -= value;
    }

    public bool isReady => m_IsReady;

    /// <summary>This object was replaced: its listeners are gone and late replies are dropped.</summary>
    public bool isStopped => m_Stopped;

    public SimulatorGroup? CurrentSimulatorGroup => m_PlayerSeasonSimulatorData;

    public SimulatorEvent? CurrentSimulatorEvent => m_CurrentSimEvent;

    public SimulatorEvent? NextSimEvent => m_NextSimEvent;

    public IReadOnlyList<SimulatorEvent>? Events => m_PlayerSimulatorEvents;

    public SimulatorEvent? GetSimulatorEvent() => m_CurrentSimEvent;

    public int GetSimulatorActiveInt => m_CurrentSimEvent != null ? 1 : 0;

    public int GetSimulatorRewardInt => PendingForClaim() != null ? 1 : 0;

    private static DateTime Now => ServerTime.LocalNow();

    private static DateTime Local(long serverMs) => ServerTime.GetCorrectedLocalTimeOffset(serverMs);

    /// <summary>Asks the backend for the player's group and events.</summary>
    public void Start()
    {
        m_IsReady = false;
        CloudFunctions.ExecuteCloudFunctionURL(GET_PLAYER_SIMULATOR_GROUPS, null, OnGroupsReply, OnGroupsError);
    }

    private void OnGroupsReply(CloudFunctions.ExecutedFunctionResult reply)
    {
        if (m_Stopped)
            return;
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(reply, out GetPlayerSimulatorGroupResponse? response) || response == null)
        {
            m_IsReady = true;
            return;
        }
        m_PlayerSeasonSimulatorData = response.SeasonGroup;
        // A reply without an events list is taken as one with none, so the set-up goes on.
        m_PlayerSimulatorEvents = response.Events ?? [];
        FindCurrentAndNextEvent();
    }

    // The object stays not ready, so the set-up waits; its reload offer after a minute without progress covers it.
    private void OnGroupsError(CloudFunctions.ExecutedFunctionError error) => CloudFunctions.OnSilentErrorCallback(error);

    /// <summary>Ends this object: its live listeners stop and replies that come later are ignored.</summary>
    public void Stop()
    {
        m_Stopped = true;
        Unsubscribe(ref m_SimulatorGroupSubscriptionHandle);
        Unsubscribe(ref m_SimulatorEventSubscriptionHandle);
        m_OnSimulatorGroupUpdated = null;
        m_OnSimulatorEventUpdated = null;
        m_ClaimRewardsCallback = null;
    }

    private void FindCurrentAndNextEvent()
    {
        SimulatorEvent[] events = m_PlayerSimulatorEvents ?? [];
        DateTime now = Now;
        foreach (SimulatorEvent e in events)
        {
            DateTime start = Local(e.StartTimestamp);
            DateTime end = Local(e.EndTimestamp);
            if (!(now < end))
                continue;
            if (now >= start)
            {
                m_CurrentSimEvent = e;
                SortBySpeed(e);
                m_CurrentSimulatorEndTime = end;
                SubscribeToGroup();
                SubscribeToEvent();
            }
            if (m_NextSimEvent == null || e.StartTimestamp < m_NextSimEvent.StartTimestamp)
            {
                m_NextSimEvent = e;
                m_NextSimulatorStartTime = start;
            }
        }
        m_IsReady = true;
    }

    /// <summary>Once every 13 frames: the next event starting, the current one ending.</summary>
    public void Update()
    {
        if (m_Stopped || m_Session.FrameCount % UPDATE_FRAME_INTERVAL != 0)
            return;
        DateTime now = Now;
        if (m_CurrentSimEvent == null && m_NextSimEvent != null && now > m_NextSimulatorStartTime)
        {
            m_CurrentSimEvent = m_NextSimEvent;
            SortBySpeed(m_CurrentSimEvent);
            m_CurrentSimulatorEndTime = Local(m_CurrentSimEvent.EndTimestamp);
            SubscribeToGroup();
            SubscribeToEvent();
            m_Session.UpdateSimBundlesWidget();
            UIManager.instance?.RefreshCurrentScreen();
        }
        if (m_CurrentSimEvent == null)
            return;
        if (now > m_CurrentSimulatorEndTime)
        {
            m_CurrentSimEvent = null;
            m_NextSimEvent = null;
            m_Session.RefreshNotificationBadges();
            m_Session.UpdateSimBundlesWidget();
            FindCurrentAndNextEvent();
        }
    }

    /// <summary>Rewrites the speeds in descending order; equal speeds keep their order.</summary>
    public static void SortBySpeed(SimulatorEvent e)
    {
        var sorted = new OrderedDictionary<string, int>(e.PlayersSpeed.Count);
        // OrderBy is a stable sort, which is what keeps equal speeds in place.
        foreach (KeyValuePair<string, int> pair in e.PlayersSpeed.OrderByDescending(p => p.Value))
            sorted.Add(pair.Key, pair.Value);
        e.PlayersSpeed = sorted;
    }

    public FakeMember? GetFakeMember(string userId)
    {
        if (m_CurrentSimEvent == null || m_PlayerSeasonSimulatorData == null)
            return null;
        foreach (FakeMember member in m_PlayerSeasonSimulatorData.FakeMembers)
        {
            if (member.ID == userId)
                return member;
        }
        return null;
    }

    /// <summary>The first ended event, inside its 72-hour window, not claimed this season, in which the player raced.</summary>
    public SimulatorEvent? PendingForClaim()
    {
        if (m_PlayerSimulatorEvents == null)
            return null;
        DateTime now = Now;
        string? player = m_Session.PlayerId;
        foreach (SimulatorEvent e in m_PlayerSimulatorEvents)
        {
            DateTime end = Local(e.EndTimestamp);
            if (!(now >= end && now < end.AddHours(MAX_HOURS_TO_CLAIM_REWARD)))
                continue;
            bool claimedThisSeason = m_Session.LastClaimedSimulatorSeasonIt == m_Session.CurrentSeasonIteration
                && (m_Session.ClaimedSimulatorEvents?.Contains(e.EventID) ?? false);
            if (claimedThisSeason)
                continue;
            if (player != null && e.PlayersSpeed.ContainsKey(player))
                return e;
        }
        return null;
    }

    /// <summary>The running event, else the first unclaimed event that ended within the last 48 hours.</summary>
    public SimulatorEvent? GetSimulatorEventToCollect()
    {
        if (m_CurrentSimEvent != null)
            return m_CurrentSimEvent;
        if (m_PlayerSimulatorEvents == null)
            return null;
        DateTime now = Now;
        foreach (SimulatorEvent e in m_PlayerSimulatorEvents)
        {
            DateTime end = Local(e.EndTimestamp);
            if (end < now && end.AddHours(COLLECT_NOTICE_HOURS) > now && !(m_Session.ClaimedSimulatorEvents?.Contains(e.EventID) ?? false))
                return e;
        }
        return null;
    }

    /// <summary>
    /// The 0-based place of the player in the event, in speed order; null when the player did not race in it
    /// (such a player has no place, so no prize bracket).
    /// </summary>
    public int? GetPlayerPlace(SimulatorEvent e)
    {
        SortBySpeed(e);
        string? player = m_Session.PlayerId;
        if (player == null || !e.PlayersSpeed.ContainsKey(player))
            return null;
        return CountAhead(e, player);
    }

    // Entries ahead of the player in speed order; every entry when the player is not in the event.
    private static int CountAhead(SimulatorEvent e, string? player)
    {
        int ahead = 0;
        foreach (string id in e.PlayersSpeed.Keys)
        {
            if (id == player)
                break;
            ahead++;
        }
        return ahead;
    }

    /// <summary>The prize bracket of the player's place in the event; a player not in it is placed after every entry.</summary>
    public SimulatorRewardsBalanceData? GetSimulatorRewards(SimulatorEvent e)
    {
        SortBySpeed(e);
        return m_Session.GetSimulatorRewards(CountAhead(e, m_Session.PlayerId));
    }

    /// <summary>The player's 1-based rank in the event (the current one by default); -1 when not in it.</summary>
    public int GetPlayerPosition(SimulatorEvent? e = null)
    {
        e ??= m_CurrentSimEvent;
        if (e == null)
            return -1;
        return GetPlayerPlace(e) is int place ? place + 1 : -1;
    }

    /// <summary>
    /// When the next event starts: the next event's start, else the day after "DaysBetweenSimEvents" days from
    /// the next season's set-up, at "SimUTCStartTime" o'clock. The hour is a UTC hour, so the date and hour are
    /// put together in UTC and only then turned into device time.
    /// </summary>
    public DateTime? GetNextSimulatorEventStartTime()
    {
        if (m_NextSimEvent != null)
            return Local(m_NextSimEvent.StartTimestamp);
        if (m_Session.GetBalanceInt(DAYS_BETWEEN_CHALLENGES) is not int days || m_Session.GetBalanceInt(SIMULATOR_CHALLENGE_START_TIME_UTC) is not int hour)
            return null;
        if (m_Session.NextSeasonSetupTimestamp is not long setup)
            return null;
        DateTime setupDayUtc = DateTime.UnixEpoch.AddMilliseconds(setup).Date;
        DateTime startUtc = setupDayUtc.AddDays(days + 1).AddHours(hour);
        return Local((long)(startUtc - DateTime.UnixEpoch).TotalMilliseconds);
    }

    /// <summary>Claims the event's prizes; the callback runs after a successful claim.</summary>
    public void ClaimSimRewards(SimulatorEvent? e, Action? callback = null)
    {
        if (e == null)
            return;
        m_ClaimRewardsCallback = callback;
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        var request = new ClaimimulatorRewardRequest { SeasonID = m_Session.SeasonDocId, SimulatorID = e.SimulatorID, EventID = e.EventID };
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_SIMULATOR_REWARDS, request, OnClaimReply, CloudFunctions.OnErrorCallback);
    }

    private void OnClaimReply(CloudFunctions.ExecutedFunctionResult reply)
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        if (m_Stopped)
            return;
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(reply, out ClaimSimulatorRewardsResponse? response) || response == null)
            return;
        if (response.RewardsResponse is { } rewards)
            m_Session.ApplyRewards(rewards);
        m_Session.StoreClaimedSimulatorEvents(response.LastClaimedSimulatorSeasonIt, response.ClaimedSimulatorEvents ?? []);
        m_ClaimRewardsCallback?.Invoke();
    }

    /// <summary>Opens the simulator roll screen, or the notice that the tutorial must be finished first.</summary>
    public void GoToSimulator(bool skipTutorialCheck = false)
    {
        if (!skipTutorialCheck && !m_Session.MainTutorialFinished)
        {
            ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(0, 0, GO_TO_SIMULATOR_TEXT, GO_TO_SIMULATOR_TITLE));
            return;
        }
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        ClientContext.Require().Dialogs.HideBusyOverlay();
        UIManager.instance?.RaceScene?.SetMode(MatchRepresentation.RepresentationMode.Simulator);
        m_Session.ShowSimulatorScreen();
    }

    private void SubscribeToGroup()
    {
        SimulatorGroup? group = m_PlayerSeasonSimulatorData;
        if (group == null)
            return;
        Unsubscribe(ref m_SimulatorGroupSubscriptionHandle);
        m_SimulatorGroupSubscriptionHandle = CloudData.SubscribeToSimulatorGroupUpdates<SimulatorGroup>(group.SeasonID, group.DocID ?? "", OnGroupSnapshot, CloudFunctions.OnErrorCallback);
    }

    private void SubscribeToEvent()
    {
        SimulatorGroup? group = m_PlayerSeasonSimulatorData;
        if (m_CurrentSimEvent == null || group == null)
            return;
        Unsubscribe(ref m_SimulatorEventSubscriptionHandle);
        m_SimulatorEventSubscriptionHandle = CloudData.SubscribeToSimulatorGroupEventUpdates<SimulatorEvent>(group.SeasonID, group.DocID ?? "",
            m_CurrentSimEvent.EventID, OnEventSnapshot, CloudFunctions.OnErrorCallback);
    }

    private static void Unsubscribe(ref int handle)
    {
        if (handle == -1)
            return;
        CloudData.UnsubscribeToDataUpdates(handle);
        handle = -1;
    }

    private void OnGroupSnapshot(SimulatorGroup snapshot)
    {
        if (m_Stopped)
            return;
        if (m_PlayerSeasonSimulatorData != null && snapshot.DocID == m_PlayerSeasonSimulatorData.DocID)
            m_PlayerSeasonSimulatorData = snapshot;
        m_OnSimulatorGroupUpdated?.Invoke(snapshot.DocID ?? "");
    }

    private void OnEventSnapshot(SimulatorEvent snapshot)
    {
        if (m_Stopped || m_CurrentSimEvent == null || m_PlayerSeasonSimulatorData == null)
            return;
        DateTime now = Now;
        if (snapshot.SimulatorID != m_PlayerSeasonSimulatorData.GroupID || snapshot.EventID != m_CurrentSimEvent.EventID
            || !(now >= Local(snapshot.StartTimestamp) && now < Local(snapshot.EndTimestamp)))
            return;
        m_OnSimulatorEventUpdated?.Invoke(snapshot);
        if (m_PlayerSimulatorEvents != null)
        {
            int i = Array.FindIndex(m_PlayerSimulatorEvents, e => e.EventID == snapshot.EventID);
            if (i >= 0)
                m_PlayerSimulatorEvents[i] = snapshot;
        }
        m_CurrentSimEvent = snapshot;
        SortBySpeed(snapshot);
    }
}
