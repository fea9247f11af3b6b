/*
 * Carries out a team leader's actions: answering applications, kicking, warning, editing the badge
 * or settings and handing over the lead. The handlers share one path: get the caller's id, load
 * the team through LedTeam, check the request, then change the documents in the call's
 * transaction. Outcomes the client should show come back as response codes, while bad arguments
 * and missing rights are thrown. The settings and leader calls reply with the whole team as JSON.
 * Team changes stay in memory until the team is saved, so code that edits a TeamDocument must also
 * store it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

using static Pitwall.LocalBackend.Functions.TeamFunctions;

/// <summary>
/// "teamadmin-" functions: what a team's leader does. The caller must be the team's leader; anyone else is refused
/// with an error and nothing is written.
/// </summary>
public sealed class TeamAdminFunctions : IFunctionGroup
{
    /// <summary>
    /// Used by both the kick and the warning, which take the same team, member and reason.
    /// </summary>
    public sealed class TeamMemberKickRequest
    {
        public string TeamId = "";
        public string MemberRecipient = "";
        public int ReasonIndex;
    }

    public sealed class UpdateTeamCosmeticsRequest
    {
        public string TeamId = "";
        public int[] TeamCosmetics = new int[5];
    }

    /// <summary>Reply of the badge editor: the cosmetics as stored (the response code for readers of the admin reply).</summary>
    public sealed class UpdateTeamCosmeticsResponse
    {
        public int[] Cosmetics = Array.Empty<int>();
        public TeamActionResponseCode ResponseCode;
    }

    /// <summary>Removal and warning reasons a leader may pick (inactivity, improper behaviour).</summary>
    public const int MANUAL_REASON_COUNT = (int)MemberRemoveReason.ManualReasonCount;

    public void Register(FunctionRegistry registry)
    {
        registry.Add<TeamMemberActionRequest, TeamAdminActionResponse>(FunctionNames.TEAMADMIN_ACCEPT_USER_JOIN_APPLICATION, AcceptApplication);
        registry.Add<TeamMemberActionRequest, TeamAdminActionResponse>(FunctionNames.TEAMADMIN_REJECT_USER_JOIN_REQUEST, RejectApplication);
        registry.Add<TeamMemberKickRequest, TeamAdminActionResponse>(FunctionNames.TEAMADMIN_KICK_TEAM_MEMBER, Kick);
        registry.Add<TeamMemberKickRequest, TeamAdminActionResponse>(FunctionNames.TEAMADMIN_WARN_TEAM_MEMBER, Warn);
        registry.Add<UpdateTeamCosmeticsRequest, UpdateTeamCosmeticsResponse>(FunctionNames.TEAMADMIN_UPDATE_TEAM_COSMETICS, UpdateCosmetics);
        // These two calls are registered raw because their reply is a JSON string built by
        // TeamReply, not a typed response. They therefore parse the request themselves through
        // Read.
        registry.AddRaw(FunctionNames.TEAMADMIN_UPDATE_TEAM_SETTINGS, c => Task.FromResult(UpdateSettings(c, Read<UpdateTeamSettingsRequest>(c))));
        registry.AddRaw(FunctionNames.TEAMADMIN_SET_TEAM_LEADER, c => Task.FromResult(SetLeader(c, Read<TeamMemberActionRequest>(c))));
    }

    private static T Read<T>(FunctionContext context) where T : new() => RequestReader.Read<T>(context);

    /// <summary>The team the caller leads; a refusal for anyone who is not its (player) leader.</summary>
    public static TeamDocument LedTeam(DocumentTransaction tx, string? teamId, string uid)
    {
        // A missing team is NotFound and a caller who does not lead it is PermissionDenied. Both
        // are thrown, so a handler has to call this before its first write to keep a refusal free
        // of changes.
        TeamDocument team = TeamWorld.Load(tx, teamId) ?? throw FunctionException.NotFound("No such team.");
        if (!team.IsLeader(uid))
            throw FunctionException.PermissionDenied("Only the team's leader may do this.");
        return team;
    }

    private static TeamAdminActionResponse Code(TeamActionResponseCode code) => new() { ResponseCode = code };

    private static TeamAdminActionResponse AcceptApplication(FunctionContext context, TeamMemberActionRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        TeamDocument team = LedTeam(tx, request.TeamId, uid);
        string applicant = request.MemberRecipient ?? "";
        // Without game data there is no such player to move, so the leader gets a code and the
        // team stays as it is.
        JsonObject? game = Membership.GameData(tx, applicant);
        if (game == null)
            return Code(TeamActionResponseCode.CouldntFindUser);
        // Checked before the application itself, so accepting a player who is already in the team
        // succeeds even if his application is gone.
        if (team.Member(applicant) != null)
            return Code(TeamActionResponseCode.Success);
        // An expired application counts the same as none: both give InviteExpired. Expiry is
        // measured against the transaction's clock.
        if (!team.ReceivedJoinRequests.Any(r => r.UserId == applicant && !balance.HasExpired(r.Timestamp, tx.NowMs)))
            return Code(TeamActionResponseCode.InviteExpired);
        // Compares the number of real members, not the length of the member list, because bots
        // fill places that players can take. With a limit of 10, a team of 4 players and 6 bots
        // still has room.
        if (team.RealMembersAmount >= balance.TeamMaxSize)
            return Code(TeamActionResponseCode.TeamIsFull);
        // A TeamID alone does not prove membership: the team must exist and list the applicant. A
        // player with a stale TeamID counts as having no team, and the transfer limit below is
        // then skipped. With a limit of 3, a player in a team is refused once he has spent 3
        // transfers, but not at 2.
        bool hasTeam = TeamWorld.Load(tx, TeamWorld.Text(game, "TeamID"))?.Member(applicant) != null;
        if (hasTeam && Membership.Transfers(tx, game).Spent >= balance.MaxTeamSeasonTransfers)
            return Code(TeamActionResponseCode.NoTransfersRemaining);

        // The move can still find no place, which gives the same code as the check above. No
        // TeamWorld.Save follows, so storing both sides of the move is left to MovePlayer. The
        // notice comes after it, so a failed move announces nothing.
        if (!Membership.MovePlayer(tx, applicant, game, team, balance))
            return Code(TeamActionResponseCode.TeamIsFull);
        // The applicant's client shows the acceptance until he acknowledges it.
        Membership.Notify(tx, applicant, "AcceptedToTeamData", new JsonObject { ["Timestamp"] = tx.NowMs, ["TeamId"] = team.ID });
        return Code(TeamActionResponseCode.Success);
    }

    private static TeamAdminActionResponse RejectApplication(FunctionContext context, TeamMemberActionRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        TeamDocument team = LedTeam(tx, request.TeamId, uid);
        string applicant = request.MemberRecipient ?? "";
        // Nothing to remove counts as success without a write, so rejecting the same application
        // twice does no harm.
        if (team.ReceivedJoinRequests.RemoveAll(r => r.UserId == applicant) == 0)
            return Code(TeamActionResponseCode.Success);
        TeamWorld.Save(tx, team, balance);
        // An application is stored twice, in the team and in the applicant's SentTeamRequests, and
        // both copies have to go. If the applicant has no game data, the team's copy is all that
        // is removed.
        if (Membership.GameData(tx, applicant) is { } game)
        {
            List<JoinRequestEntry> sent = Membership.Requests(game, "SentTeamRequests");
            // The applicant's document is written only when an entry for this team was actually in
            // his list.
            if (sent.RemoveAll(r => r.TeamId == team.ID) > 0)
                Membership.WriteRequests(tx, applicant, Membership.GAME_DATA, "SentTeamRequests", sent, balance);
        }
        return Code(TeamActionResponseCode.Success);
    }

    /// <summary>The member a leader acts on: a player of the team other than himself.</summary>
    private static TeamMemberEntry? ActedOn(TeamDocument team, string uid, string? recipient) =>
        recipient != null && recipient != uid && team.Member(recipient) is { Bot: false } member ? member : null;

    /// <summary>
    /// The upper bound is exclusive: with the two reasons the message names, 0 and 1 pass while -1
    /// and 2 are refused. A reason added to the enum moves the bound but not the text of the
    /// message.
    /// </summary>
    private static void CheckReason(int reason)
    {
        if (reason < 0 || reason >= MANUAL_REASON_COUNT)
            throw FunctionException.InvalidArgument("ReasonIndex must be a reason a leader may pick (0 or 1).");
    }

    private static TeamAdminActionResponse Kick(FunctionContext context, TeamMemberKickRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        TeamDocument team = LedTeam(tx, request.TeamId, uid);
        // Runs before the member is looked up, so a bad reason is an error even when the recipient
        // is unknown too.
        CheckReason(request.ReasonIndex);
        // Null covers four cases with one answer: no recipient given, the leader himself, someone
        // outside the team, or a bot.
        TeamMemberEntry? member = ActedOn(team, uid, request.MemberRecipient);
        if (member == null)
            return Code(TeamActionResponseCode.CouldntFindUser);

        TeamWorld.RemoveMember(tx, team, member.UserID, balance, TeamWorld.EVENT_PLAYER_KICKED_BY_OWNER);
        // The player's own document is changed only if it still names this team. If it already
        // points to another team, he is taken off this team's list but keeps the other one.
        if (Membership.GameData(tx, member.UserID) is { } game && TeamWorld.Text(game, "TeamID") == team.ID)
        {
            TeamWorld.SetPlayerClubTeam(tx, member.UserID, "");
            // He may not come back this season: the team counts as one he was in.
            tx.UpdateIfExists(TeamWorld.PlayerPath(member.UserID, Membership.GAME_DATA), new Dictionary<string, object?>
            {
                ["TeamTransfers"] = Membership.TransfersAfterMove(tx, game, team.ID, hadTeam: false),
            });
        }
        // Sent whether or not the player's document was changed above, so a removed member is told
        // the reason in either case.
        Membership.Notify(tx, member.UserID, "RemovedFromTeamData", new JsonObject { ["Timestamp"] = tx.NowMs, ["ReasonIndex"] = request.ReasonIndex });
        return Code(TeamActionResponseCode.Success);
    }

    private static TeamAdminActionResponse Warn(FunctionContext context, TeamMemberKickRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        // A warning changes nothing in the team, so no balance is read and the team is not saved;
        // the notice to the member is its whole effect.
        TeamDocument team = LedTeam(tx, request.TeamId, uid);
        CheckReason(request.ReasonIndex);
        TeamMemberEntry? member = ActedOn(team, uid, request.MemberRecipient);
        if (member == null)
            return Code(TeamActionResponseCode.CouldntFindUser);
        Membership.Notify(tx, member.UserID, "WarningFromTeamData", new JsonObject { ["Timestamp"] = tx.NowMs, ["ReasonIndex"] = request.ReasonIndex });
        return Code(TeamActionResponseCode.Success);
    }

    // Slots 0 to 2 (badge background, logo, colours) change; the rest of the array stays as stored.
    private static UpdateTeamCosmeticsResponse UpdateCosmetics(FunctionContext context, UpdateTeamCosmeticsRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        TeamDocument team = LedTeam(tx, request.TeamId, uid);
        // The array returned by the check is used from here on, not the one in the request.
        int[] asked = TeamSettings.CheckCosmetics(request.TeamCosmetics, TeamSettings.COSMETIC_SLOTS);
        // Must run before the loop: it compares the wanted parts with the team's current ones, and
        // the loop overwrites those in place.
        TeamCosmeticRules.Check(tx, team.ID, asked, team.TeamCosmetics);
        bool changed = false;
        for (int slot = 0; slot < 3; slot++)
        {
            // The comparison has to come before the assignment, or no change would be seen. Stored
            // 1,2,3,4,5 and asked 1,7,3,0,0 gives changed = true at slot 1 and leaves 1,7,3,4,5.
            changed |= team.TeamCosmetics[slot] != asked[slot];
            team.TeamCosmetics[slot] = asked[slot];
        }
        // However many slots differ, one badge event is added; an identical badge adds none,
        // though the team is still saved.
        if (changed)
            TeamWorld.AddTeamEvent(tx, team, TeamWorld.EVENT_BADGE_CHANGED, uid);
        TeamWorld.Save(tx, team, balance);
        return new UpdateTeamCosmeticsResponse { Cosmetics = team.TeamCosmetics, ResponseCode = TeamActionResponseCode.Success };
    }

    /// <summary>The team as stored, with a success code for readers of the admin reply; the admin screen reads it as the team.</summary>
    private static string TeamReply(TeamDocument team)
    {
        // The team is turned into a separate JSON tree, so removing and adding keys below shapes
        // the reply and leaves the document itself untouched.
        JsonObject reply = JsonSerializer.SerializeToNode(team, BackendJson.Options)!.AsObject();
        reply.Remove("MinPlayerLevelIdxArray");
        reply["ResponseCode"] = (int)TeamActionResponseCode.Success;
        return reply.ToJsonString();
    }

    private static string UpdateSettings(FunctionContext context, UpdateTeamSettingsRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        TeamDocument team = LedTeam(tx, request.CurrentTeamId, uid);
        // Settings are built and checked in full before the team is touched, so a refused request
        // leaves it unchanged.
        TeamSettings settings = TeamSettings.From(request.DisplayName, request.MinLevelIndex, request.TeamCosmetics, request.Tags, request.RecruitState, balance);
        TeamCosmeticRules.Check(tx, team.ID, settings.Cosmetics, team.TeamCosmetics);
        // These three comparisons and the livery copy need the old values, so they must stay ahead
        // of ApplyTo. Stored 1,2,3,4,5 and new 1,2,9,4,0 under the same name sets only recoloured,
        // and slot 4 ends as 5 again. Slot 3 is not compared and raises no event.
        bool renamed = team.TeamName != settings.Name;
        bool recoloured = team.TeamCosmetics[2] != settings.Cosmetics[2];
        bool rebadged = team.TeamCosmetics[0] != settings.Cosmetics[0] || team.TeamCosmetics[1] != settings.Cosmetics[1];
        int livery = team.TeamCosmetics[4];
        settings.ApplyTo(team);
        // The livery has its own history and is not a setting.
        team.TeamCosmetics[4] = livery;
        // The name event carries the new name, since ApplyTo has already run; the other two carry
        // the leader's id. One call can add all three.
        if (renamed)
            TeamWorld.AddTeamEvent(tx, team, TeamWorld.EVENT_NAME_CHANGED, team.TeamName);
        if (recoloured)
            TeamWorld.AddTeamEvent(tx, team, TeamWorld.EVENT_COLOURS_CHANGED, uid);
        if (rebadged)
            TeamWorld.AddTeamEvent(tx, team, TeamWorld.EVENT_BADGE_CHANGED, uid);
        TeamWorld.Save(tx, team, balance);
        return TeamReply(team);
    }

    private static string SetLeader(FunctionContext context, TeamMemberActionRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        TeamDocument team = LedTeam(tx, request.TeamId, uid);
        // ActedOn leaves out the caller and bots, so a leader cannot name himself or a bot. This
        // is thrown, where the kick returns a code, because a successful reply here is the team
        // itself.
        TeamMemberEntry member = ActedOn(team, uid, request.MemberRecipient)
            ?? throw FunctionException.NotFound("The new leader must be a player of the team.");
        // Clearing every flag before setting one keeps a single leader in the team; in the reverse
        // order the new leader would be cleared too. From then on LedTeam refuses the caller.
        foreach (TeamMemberEntry m in team.Members)
            m.Leader = false;
        member.Leader = true;
        TeamWorld.AddTeamEvent(tx, team, TeamWorld.EVENT_BECAME_OWNER, member.UserID);
        TeamWorld.Save(tx, team, balance);
        return TeamReply(team);
    }
}
