using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Data.Seasons;

using RivalPresence = TeamsData.TeamPresence;
using RivalTeam = TeamsData.TeamData;

public partial class SeasonsData
{
    /// <summary>A load of one team that several callers may wait for.</summary>
    public class RivalTeamDataRequest
    {
        public event Action<RivalTeam?>? OnLoaded;

        public void ExecuteLoaded(RivalTeam? team) => OnLoaded?.Invoke(team);
    }

    private readonly Dictionary<string, RivalTeam> m_SeasonRivalsTeamData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RivalPresence?> m_SeasonRivalsTeamPresenceData = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RivalTeamDataRequest> m_LoadingSeasonRivalsTeamData = new(StringComparer.Ordinal);

    // Teams whose set-up read is in flight, and teams whose last read failed or found nothing: readiness waits for
    // the first, never for the second (a team that cannot be read must not hold the session back for good).
    private readonly HashSet<string> m_SetupRivalReads = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_FailedRivalReads = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, RivalTeam> RivalsTeamData => m_SeasonRivalsTeamData;

    public IReadOnlyDictionary<string, RivalPresence?> RivalsTeamPresenceData => m_SeasonRivalsTeamPresenceData;

    /// <summary>The cached team (the tutorial's while it shows its race, unless forced), or null.</summary>
    public RivalTeam? GetRivalTeamData(string? teamId, bool forceNonTutorial)
    {
        if (!forceNonTutorial && session.HasTutorialRaceToShow)
            return session.TutorialTeamData;
        return teamId != null && m_SeasonRivalsTeamData.TryGetValue(teamId, out RivalTeam? team) ? team : null;
    }

    /// <summary>The first member with that user id in any cached team, or null.</summary>
    public TeamsData.TeamMember? GetTeamMemberFromWholeSeason(string? userId)
    {
        foreach (RivalTeam team in m_SeasonRivalsTeamData.Values)
        {
            if (team.Members?.Find(m => m.UserID == userId) is { } member)
                return member;
        }
        return null;
    }

    /// <summary>The first cached team that has a member with that user id, or null.</summary>
    public RivalTeam? FindTeamDataForSeasonPlayer(string? userId)
    {
        foreach (RivalTeam team in m_SeasonRivalsTeamData.Values)
        {
            if (team.Members?.Exists(m => m.UserID == userId) == true)
                return team;
        }
        return null;
    }

    public RivalPresence? GetRivalTeamPresenceData(string? teamId, bool forceNonTutorial)
    {
        if (!forceNonTutorial && session.HasTutorialRaceToShow)
            return null;
        return teamId != null && m_SeasonRivalsTeamPresenceData.TryGetValue(teamId, out RivalPresence? presence) ? presence : null;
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
        if (m_Stopped || result?.Result == null || !result.Result.TryGetValue(TEAM_DATA, out object? teamRecord) || As<RivalTeam>(teamRecord) is not { } team)
            return false;
        string id = string.IsNullOrEmpty(team.ID) ? teamId : team.ID;
        m_SeasonRivalsTeamData[id] = team;
        m_FailedRivalReads.Remove(id);
        session.UpdateTeamCosmetics(id);
        if (result.Result.TryGetValue(PRESENCE_DATA, out object? presence))
            m_SeasonRivalsTeamPresenceData[id] = As<RivalPresence>(presence);
        return true;
    }

    // The team data object registers the team records with the document service; before it has, reads come raw.
    private static T? As<T>(object? record) where T : class
    {
        if (record is T typed)
            return typed;
        if (record is not JsonElement { ValueKind: JsonValueKind.Object } raw)
            return null;
        try
        {
            return raw.Deserialize<T>(BackendJson.Options);
        }
        catch (JsonException e)
        {
            // The rival stays unread rather than wrong; the log says which record did not fit.
            Pitwall.Engine.Log.Warning("A rival's document could not be read as " + typeof(T).FullName + ": " + e.Message, "SeasonsData");
            return null;
        }
    }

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
        record.RivalPresenceHandler = CloudData.SubscribeToTeamDataUpdates<RivalPresence>(
            new CloudData.SubscribeToTeamDataRequest { ID = rivalId, Key = PRESENCE_DATA },
            presence =>
            {
                if (!m_Stopped)
                    m_SeasonRivalsTeamPresenceData[rivalId] = presence;
            }, CloudFunctions.OnSilentErrorCallback);
    }

    private void OnRivalTeamDataUpdate(RivalTeam team)
    {
        if (m_Stopped || string.IsNullOrEmpty(team?.ID))
            return;
        string id = team.ID;
        bool known = m_SeasonRivalsTeamData.ContainsKey(id);
        m_SeasonRivalsTeamData[id] = team;
        m_FailedRivalReads.Remove(id);
        if (!known)
            CheckReady(false);
    }
}
