
namespace Pitwall.Client.Data.Teams;

public partial class TeamsData
{
    public const string APPLY_JOIN_TEAM = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAM_SEND_JOIN_TEAM_APPLICATION;
    public const string ACCEPT_JOIN_TEAM_APPLICATION = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAMADMIN_ACCEPT_USER_JOIN_APPLICATION;
    public const string REJECT_JOIN_TEAM_APPLICATION = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAMADMIN_REJECT_USER_JOIN_REQUEST;
    public const string INVITE_TO_TEAM = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAM_INVITE_USER_TO_TEAM;
    public const string REJECT_TEAM_INVITE = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAM_REJECT_TEAM_INVITE;
    public const string MAX_TEAM_REQUESTS = "MaxPlayerTeamRequests";
    public const string TEAM_REQUEST_EXPIRE_DAYS = "TeamRequestExpireDays";

    public const int ADMIN_TITLE = 8000643;
    public const int ACCEPT_DURING_LIVE_RACE_TEXT = 8000651;
    public const int INVITE_TITLE = 8000404;
    public const int TOO_MANY_INVITES_TEXT = 8000403;
    public const int ALREADY_A_MEMBER_TEXT = 8000405;

    public class TeamMemberActionRequest
    {
        public string TeamId = "";
        public string MemberRecipient = "";
    }

    public class TeamMemberKickRequest : TeamMemberActionRequest
    {
        public int ReasonIndex;
    }

    public class UpdateTeamCosmeticsRequest
    {
        public string TeamId = "";
        public int[] TeamCosmetics = new int[5];
    }

    public class RejectTeamInviteRequest
    {
        public string TeamId = "";
    }

    public class TeamAdminActionResponse
    {
        public TeamActionResponseCode ResponseCode;
    }

    /// <summary>The request no longer counts: "TeamRequestExpireDays" days or more since it was made.</summary>
    public static bool HasExpired(JoinTeamInvite request)
    {
        double days = (ServerTime.LocalNow() - ServerTime.GetCorrectedLocalTimeOffset(request.Timestamp)).TotalDays;
        return days >= (ClientContext.Require().Balance.Int(TEAM_REQUEST_EXPIRE_DAYS) ?? 0);
    }

    /// <summary>
    /// One more request of this kind is allowed while fewer than "MaxPlayerTeamRequests" are outstanding. The list
    /// is in the order the requests were made, so the ones after the last expired entry are the outstanding ones.
    /// </summary>
    public static bool CanSendNewTeamRequest(List<JoinTeamInvite>? requests)
    {
        int max = ClientContext.Require().Balance.Int(MAX_TEAM_REQUESTS) ?? 0;
        if (requests == null || requests.Count < max)
            return true;
        int lastExpired = requests.FindLastIndex(HasExpired);
        return requests.Count - (lastExpired + 1) < max;
    }

    /// <summary>Applies to a team whose recruitment is not open; the backend keeps the real list.</summary>
    public void SendJoinTeamApplication(string teamId)
    {
        var request = new JoinTeamRequest { NewTeamId = teamId, CurrentTeamId = m_Player.PlayerTeamId ?? "" };
        // Counted from now, not as already expired: the game data is not live, so an entry that did not count would
        // let the player past the limit for the whole session, and the backend turns such an application down
        // without a word. The team dialog hides its apply button on this entry, so a call that failed takes it out
        // again and the player may try once more.
        List<JoinTeamInvite>? sent = m_Player.SentTeamRequests;
        var entry = new JoinTeamInvite { TeamId = teamId, Timestamp = ServerNowMs() };
        sent?.Add(entry);
        CloudFunctions.ExecuteCloudFunctionURL(APPLY_JOIN_TEAM, request, null, UndoThenReport(() => sent?.Remove(entry)));
        OnSentJoinTeamApplication?.Invoke(teamId);
    }

    /// <summary>An error handler that first takes back a local change made before the call.</summary>
    private static Action<CloudFunctions.ExecutedFunctionError> UndoThenReport(Action undo) => error =>
    {
        undo();
        CloudFunctions.OnErrorCallback(error);
    };

    /// <summary>The device's now in server milliseconds since 1970.</summary>
    internal static long ServerNowMs()
    {
        DateTime now = ServerTime.LocalNow();
        DateTime zero = ServerTime.GetCorrectedLocalTimeOffset(0L);
        return (long)(now - zero).TotalMilliseconds;
    }

    /// <summary>A leader accepts an application; true when the request was sent.</summary>
    public bool AcceptTeamJoinApplication(string userId)
    {
        if (m_PlayerTeam == null || !m_PlayerTeam.HasFreeSpace)
        {
            ShowMessage(TEAM_FULL_TEXT, ADMIN_TITLE);
            return false;
        }
        if (m_Session.CurrentRaceIsLive)
        {
            ShowMessage(ACCEPT_DURING_LIVE_RACE_TEXT, ADMIN_TITLE);
            return false;
        }
        var request = new TeamMemberActionRequest { MemberRecipient = userId, TeamId = m_PlayerTeam.ID };
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        CloudFunctions.ExecuteCloudFunctionURL(ACCEPT_JOIN_TEAM_APPLICATION, request, reply =>
        {
            // The overlay goes first: a reply that cannot be read must not leave it up.
            ClientContext.Require().Dialogs.HideBusyOverlay();
            if (CloudFunctions.TryDeserializeCloudFunctionResult(reply, out TeamAdminActionResponse? response) && response != null
                && response.ResponseCode != TeamActionResponseCode.Success)
                HandleTeamActionResponseCode(response.ResponseCode);
        }, CloudFunctions.OnErrorCallback);
        return true;
    }

    /// <summary>A leader rejects an application; the entry leaves the team's list at once, without waiting for the reply.</summary>
    public void RejectTeamJoinApplication(string userId)
    {
        if (m_PlayerTeam == null)
            return;
        var request = new TeamMemberActionRequest { MemberRecipient = userId, TeamId = m_PlayerTeam.ID };
        CloudFunctions.ExecuteCloudFunctionURL(REJECT_JOIN_TEAM_APPLICATION, request, null, CloudFunctions.OnErrorCallback);
        // The live team document brings the backend's list back, so a failed decline is not lost for good.
        int index = m_PlayerTeam.ReceivedJoinRequests.FindIndex(r => r.UserId == userId);
        if (index >= 0)
            m_PlayerTeam.ReceivedJoinRequests.RemoveAt(index);
    }

    /// <summary>Invites a player after the limit and membership checks; true when sent.</summary>
    public bool AttemptInviteUserToTeam(string userId)
    {
        if (!CanSendNewTeamRequest(m_Player.SentTeamInvites))
        {
            ShowMessage(TOO_MANY_INVITES_TEXT, INVITE_TITLE);
            return false;
        }
        if (m_PlayerTeam?.GetTeamMember(userId) != null)
        {
            ShowMessage(ALREADY_A_MEMBER_TEXT, INVITE_TITLE);
            return false;
        }
        InviteUserToTeam(userId);
        return true;
    }

    /// <summary>
    /// Sends an invitation; the local list holds it at once. The game data is not live, so an invitation that never
    /// left would block inviting that player again for the session: a failed call takes it out.
    /// </summary>
    public void InviteUserToTeam(string userId)
    {
        var request = new TeamMemberActionRequest { TeamId = m_PlayerTeam?.ID ?? "", MemberRecipient = userId };
        List<JoinTeamInvite>? sent = m_Player.SentTeamInvites;
        var entry = new JoinTeamInvite { UserId = userId, Timestamp = ServerNowMs() };
        sent?.Add(entry);
        CloudFunctions.ExecuteCloudFunctionURL(INVITE_TO_TEAM, request, null, UndoThenReport(() => sent?.Remove(entry)));
    }

    /// <summary>Declines an invitation. The local list is the transfer screen's to change; the live subscribed data follows the backend.</summary>
    public void RejectTeamInvitation(string teamId) =>
        CloudFunctions.ExecuteCloudFunctionURL(REJECT_TEAM_INVITE, new RejectTeamInviteRequest { TeamId = teamId }, null, CloudFunctions.OnErrorCallback);

    /// <summary>Makes a team-invitation link and opens the share sheet with it.</summary>
    public void CreateTeamInvitationLink(TeamData team)
    {
        m_Session.ShareTeamInvitation(team.ID);
    }

    /// <summary>Pending requests that concern the player: received invitations, and the team's applications for its leader.</summary>
    public int GetTotalTransferNotifications()
    {
        if (m_PlayerTeam == null)
            return 0;
        m_CachedTransfers.Clear();
        GetValidTransferRequests(m_Player.ReceivedTeamInvites, m_CachedTransfers, false);
        if (IsPlayerLeader)
            GetValidTransferRequests(m_PlayerTeam.ReceivedJoinRequests, m_CachedTransfers, true);
        return m_CachedTransfers.Count;
    }

    /// <summary>Appends the ids of the unexpired requests (user ids for a user list, else team ids).</summary>
    public static void GetValidTransferRequests(List<JoinTeamInvite>? requests, List<string> output, bool isUserList)
    {
        if (requests == null)
            return;
        foreach (JoinTeamInvite request in requests)
        {
            if (!HasExpired(request))
                output.Add(isUserList ? request.UserId : request.TeamId);
        }
    }
}
