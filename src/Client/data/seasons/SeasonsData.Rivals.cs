using System.Text.Json;
using RivalTeam = System.Text.Json.JsonElement;

public partial class SeasonsData
{
    /// <summary>A load of one team that several callers may wait for.</summary>
    public class RivalTeamDataRequest
    {
        public event Action<RivalTeam?>? OnLoaded;

        public void ExecuteLoaded(RivalTeam? team) => OnLoaded?.Invoke(team);
    }

    private readonly Dictionary<string, RivalTeam> m_SeasonRivalsTeamData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RivalTeam?> m_SeasonRivalsTeamPresenceData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RivalTeamDataRequest> m_LoadingSeasonRivalsTeamData = new(StringComparer.Ordinal);

    // Teams whose set-up read is in flight, and teams whose last read failed or found nothing: readiness waits for
    // the first, never for the second (a team that cannot be read must not hold the session back for good).
    private readonly HashSet<string> m_SetupRivalReads = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_FailedRivalReads = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, RivalTeam> RivalsTeamData => m_SeasonRivalsTeamData;

    public IReadOnlyDictionary<string, RivalTeam?> RivalsTeamPresenceData => m_SeasonRivalsTeamPresenceData;

    /// <summary>The cached team (the tutorial's while it shows its race, unless forced), or null.</summary>
    public RivalTeam? GetRivalTeamData(string? teamId, bool forceNonTutorial)
    {
        if (!forceNonTutorial && session.HasTutorialRaceToShow)
            return null;
        return teamId != null && m_SeasonRivalsTeamData.TryGetValue(teamId, out RivalTeam team) ? team : null;
    }

    public RivalTeam? GetRivalTeamPresenceData(string? teamId, bool forceNonTutorial)
    {
        if (!forceNonTutorial && session.HasTutorialRaceToShow)
            return null;
        return teamId != null && m_SeasonRivalsTeamPresenceData.TryGetValue(teamId, out RivalTeam? presence) ? presence : null;
    }

    /// <summary>Stores the player's own club team too, so it is found among the season's teams.</summary>
    public void CacheTeam(string teamId, RivalTeam team) => m_SeasonRivalsTeamData[teamId] = team;

    /// <summary>Loads a team into the cache; one read serves every caller that asks before it arrives.</summary>
    public void LoadRivalTeamData(string teamId, Action<RivalTeam?>? callback)
    {
        if (string.IsNullOrEmpty(teamId))
            return;
        if (m_LoadingSeasonRivalsTeamData.TryGetValue(teamId, out RivalTeamDataRequest? inFlight))
        {
            if (callback != null)
                inFlight.OnLoaded += callback;
            return;
        }
        var request = new RivalTeamDataRequest();
        if (callback != null)
            request.OnLoaded += callback;
        m_LoadingSeasonRivalsTeamData[teamId] = request;
        CloudData.GetTeamData(new CloudData.GetTeamDataRequest { ID = teamId, Keys = TEAM_DATA_KEYS },
            result => OnRivalTeamDataResponsePostBoot(teamId, result),
            error => OnRivalLoadFailed(teamId, error));
    }

    private void ReadRivalForSetup(string teamId, bool silent)
    {
        if (string.IsNullOrEmpty(teamId) || !m_SetupRivalReads.Add(teamId))
            return;
        CloudData.GetTeamData(new CloudData.GetTeamDataRequest { ID = teamId, Keys = TEAM_DATA_KEYS },
            result => OnRivalTeamDataResponse(teamId, result),
            error =>
            {
                m_SetupRivalReads.Remove(teamId);
                m_FailedRivalReads.Add(teamId);
                if (silent)
                    CloudFunctions.OnSilentErrorCallback(error);
                else
                    CloudFunctions.OnErrorCallback(error);
                CheckReady(false);
            });
    }

    private void OnRivalTeamDataResponse(string teamId, CloudData.GetDataResult result)
    {
        m_SetupRivalReads.Remove(teamId);
        if (!TakeTeamRead(teamId, result))
            m_FailedRivalReads.Add(teamId);
        CheckReady(false);
    }

    private void OnRivalTeamDataResponsePostBoot(string teamId, CloudData.GetDataResult result)
    {
        bool stored = TakeTeamRead(teamId, result);
        if (!stored)
            m_FailedRivalReads.Add(teamId);
        if (m_LoadingSeasonRivalsTeamData.Remove(teamId, out RivalTeamDataRequest? request))
            request.ExecuteLoaded(stored ? m_SeasonRivalsTeamData[teamId] : null);
        CheckReady(false);
    }

    // A failed load is dropped, so its waiters hear of it and a later load tries again.
    private void OnRivalLoadFailed(string teamId, CloudFunctions.ExecutedFunctionError error)
    {
        CloudFunctions.OnSilentErrorCallback(error);
        m_FailedRivalReads.Add(teamId);
        if (m_LoadingSeasonRivalsTeamData.Remove(teamId, out RivalTeamDataRequest? request))
            request.ExecuteLoaded(null);
        CheckReady(false);
    }

    /// <summary>Caches a read's team and presence; false when the read held no team.</summary>
    private bool TakeTeamRead(string teamId, CloudData.GetDataResult result)
    {
        if (m_Stopped || result?.Result == null || !result.Result.TryGetValue(TEAM_DATA, out object? teamRecord) || teamRecord is not RivalTeam team)
            return false;
        string id = TeamIdOf(team) ?? teamId;
        m_SeasonRivalsTeamData[id] = team;
        m_FailedRivalReads.Remove(id);
        session.UpdateTeamCosmetics(id);
        if (result.Result.TryGetValue(PRESENCE_DATA, out object? presence))
            m_SeasonRivalsTeamPresenceData[id] = presence is RivalTeam p ? p : null;
        return true;
    }

    private static string? TeamIdOf(RivalTeam team) =>
        team.ValueKind == JsonValueKind.Object && team.TryGetProperty("ID", out JsonElement id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;

    /// <summary>A rival is settled once it is cached or its read has failed; one never asked for is read now.</summary>
    private bool RivalSettled(string teamId)
    {
        if (m_SeasonRivalsTeamData.ContainsKey(teamId))
            return true;
        if (m_FailedRivalReads.Contains(teamId))
            return true;
        if (!m_SetupRivalReads.Contains(teamId) && !m_LoadingSeasonRivalsTeamData.ContainsKey(teamId))
            LoadRivalTeamData(teamId, null);
        return false;
    }

    private void SubscribeToRival(RaceSubscriptionData record, string rivalId)
    {
        record.RivalSubscriptionHandler = CloudData.SubscribeToTeamDataUpdates<RivalTeam>(
            new CloudData.SubscribeToTeamDataRequest { ID = rivalId, Key = TEAM_DATA }, OnRivalTeamDataUpdate, CloudFunctions.OnSilentErrorCallback);
        record.RivalPresenceHandler = CloudData.SubscribeToTeamDataUpdates<RivalTeam>(
            new CloudData.SubscribeToTeamDataRequest { ID = rivalId, Key = PRESENCE_DATA },
            presence =>
            {
                if (!m_Stopped)
                    m_SeasonRivalsTeamPresenceData[rivalId] = presence;
            }, CloudFunctions.OnSilentErrorCallback);
    }

    private void OnRivalTeamDataUpdate(RivalTeam team)
    {
        if (m_Stopped || TeamIdOf(team) is not { } id)
            return;
        bool known = m_SeasonRivalsTeamData.ContainsKey(id);
        m_SeasonRivalsTeamData[id] = team;
        m_FailedRivalReads.Remove(id);
        if (!known)
            CheckReady(false);
    }
}
