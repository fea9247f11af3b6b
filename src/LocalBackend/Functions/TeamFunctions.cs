using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>
/// "team-" functions: a player joins, applies, takes over, creates, invites and answers invitations. Every check
/// comes before the first write, so a refusal (a response code or an error) leaves everything as it was.
/// </summary>
public sealed class TeamFunctions : IFunctionGroup
{
    public sealed class JoinTeamRequest
    {
        public string CurrentTeamId = "";
        public string NewTeamId = "";
    }

    public sealed class UpdateTeamSettingsRequest
    {
        public string CurrentTeamId = "";
        public string DisplayName = "";
        public int MinLevelIndex;
        public int[] TeamCosmetics = new int[5];
        public List<int> Tags = new();
        public int RecruitState;
    }

    public sealed class TeamMemberActionRequest
    {
        public string TeamId = "";
        public string MemberRecipient = "";
    }

    public sealed class RejectTeamInviteRequest
    {
        public string TeamId = "";
    }

    public sealed class CheckTeamCupRequest
    {
        public string TeamId = "";
    }

    /// <summary>Reply of the moves into a team: the player's game data and profile as stored afterwards.</summary>
    public sealed class JoinTeamResponse
    {
        public JsonObject? UserData;
        public JsonObject? ProfileData;
        public TeamActionResponseCode ResponseCode;
    }

    public sealed class TeamAdminActionResponse
    {
        public TeamActionResponseCode ResponseCode;
    }

    /// <summary>The tier a new team starts in: the lowest.</summary>
    public const int NEW_TEAM_TIER = TeamWorld.TIER_COUNT - 1;

    /// <summary>Licences of a player still in the licence races (B and A); leading a team needs the super licence.</summary>
    private static bool InLicenceRaces(JsonObject? profile) => TeamWorld.Int(profile, "License") is (int)LicenseType.BLicense or (int)LicenseType.ALicense;

    private enum Move
    {
        Join,
        AcceptInvite,
        Takeover,
    }

    public void Register(FunctionRegistry registry)
    {
        // A join nearly always writes: it goes to the writer at once rather than first run as a read to learn that.
        registry.Add<JoinTeamRequest, JoinTeamResponse>(FunctionNames.TEAM_JOIN_TEAM, (c, r) => MoveInto(c, r, Move.Join), writes: true);
        registry.Add<JoinTeamRequest, JoinTeamResponse>(FunctionNames.TEAM_ACCEPT_TEAM_INVITE, (c, r) => MoveInto(c, r, Move.AcceptInvite));
        registry.Add<JoinTeamRequest, JoinTeamResponse>(FunctionNames.TEAM_TAKEOVER_TEAM, (c, r) => MoveInto(c, r, Move.Takeover));
        registry.Add<UpdateTeamSettingsRequest, JoinTeamResponse>(FunctionNames.TEAM_CREATE_TEAM, CreateTeam);
        registry.Add<JoinTeamRequest, TeamAdminActionResponse>(FunctionNames.TEAM_SEND_JOIN_TEAM_APPLICATION, SendApplication);
        registry.Add<TeamMemberActionRequest, TeamAdminActionResponse>(FunctionNames.TEAM_INVITE_USER_TO_TEAM, Invite);
        registry.Add<RejectTeamInviteRequest, TeamAdminActionResponse>(FunctionNames.TEAM_REJECT_TEAM_INVITE, RejectInvite);
        registry.Add<CheckTeamCupRequest, TeamAdminActionResponse>(FunctionNames.TEAM_CHECK_TEAM_CUP, CheckTeamCup);
    }

    private static JoinTeamResponse Refused(TeamActionResponseCode code) => new() { ResponseCode = code };

    private static JoinTeamResponse Joined(FunctionContext context, string uid) => new()
    {
        UserData = context.Transaction.Get(TeamWorld.PlayerPath(uid, Membership.GAME_DATA)),
        ProfileData = context.Transaction.Get(TeamWorld.PlayerPath(uid, Membership.PROFILE_DATA)),
        ResponseCode = TeamActionResponseCode.Success,
    };

    private static JoinTeamResponse MoveInto(FunctionContext context, JoinTeamRequest request, Move move)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        JsonObject? game = Membership.GameData(tx, uid);
        if (game == null)
            return Refused(TeamActionResponseCode.CouldntFindUser);
        JsonObject? profile = tx.Get(TeamWorld.PlayerPath(uid, Membership.PROFILE_DATA));
        int level = Math.Max(TeamWorld.Int(game, "XPLevel"), TeamWorld.Int(profile, "Level"));

        string currentTeam = TeamWorld.Text(game, "TeamID");
        bool hasTeam = TeamWorld.Load(tx, currentTeam)?.Member(uid) != null;
        TeamDocument? team;
        bool madeUp = request.NewTeamId == Membership.FAKE_TEAM_ID && move != Move.AcceptInvite;
        if (madeUp)
        {
            // The made-up team has no players, and a player with a team takes such a team over, as the transfer
            // screen offers him; only a player without a team joins it for free.
            if (move == Move.Join && hasTeam)
                throw FunctionException.PermissionDenied("A team without players is taken over, not joined.");
            // The transfer screen made this team up: the backend picks the team of the season that stands in for it.
            team = Membership.TeamForMadeUpTeam(tx, balance.BandOfLevel(level), join: move == Move.Join);
            if (team == null)
                return Refused(TeamActionResponseCode.NoEmptyTeamsToJoin);
        }
        else
        {
            team = TeamWorld.Load(tx, request.NewTeamId) ?? throw FunctionException.NotFound("No such team.");
        }
        if (team.IsNationalTeam || !team.ActiveSeason)
            return Refused(TeamActionResponseCode.TeamHasInvalidSeason);
        if (team.Member(uid) != null)
            return Joined(game, profile);

        var (spent, _) = Membership.Transfers(tx, game);
        if (hasTeam && spent >= balance.MaxTeamSeasonTransfers)
            return Refused(TeamActionResponseCode.NoTransfersRemaining);

        List<JoinRequestEntry>? invites = null;
        switch (move)
        {
            case Move.Join:
                // A team picked for the made-up one was picked by these rules (or is handed over past them).
                if (madeUp)
                    break;
                if (team.RecruitmentState != RecruitmentStates.OPEN)
                    throw FunctionException.PermissionDenied("The team takes applications, not joins.");
                if (level < balance.MinLevelOfBand(team.MinPlayerLevelIdx))
                    throw FunctionException.PermissionDenied("The player's level is below the team's minimum.");
                if (!team.HasRealMembers && hasTeam)
                    throw FunctionException.PermissionDenied("A team without players is taken over, not joined.");
                break;
            case Move.AcceptInvite:
                invites = Membership.Requests(tx.Get(TeamWorld.PlayerPath(uid, Membership.SUBSCRIBED_DATA)), "ReceivedTeamInvites");
                if (!invites.Any(i => i.TeamId == team.ID && !balance.HasExpired(i.Timestamp, tx.NowMs)))
                    return Refused(TeamActionResponseCode.InviteExpired);
                break;
            case Move.Takeover:
                if (team.HasRealMembers)
                    return Refused(TeamActionResponseCode.TakeoverTeamNotEmpty);
                if (InLicenceRaces(profile))
                    return Refused(TeamActionResponseCode.MissingSuperLicense);
                if (TeamWorld.Int(game, "Tokens") < balance.CreateTeamHCCost)
                    throw FunctionException.PermissionDenied("Not enough hard currency to take the team over.");
                break;
        }
        if (team.RealMembersAmount >= balance.TeamMaxSize)
            return Refused(TeamActionResponseCode.TeamIsFull);

        // Every check has passed; from here on the move is written.
        if (!Membership.MovePlayer(tx, uid, game, profile, team, balance))
            return Refused(TeamActionResponseCode.TeamIsFull);
        if (madeUp)
            TeamGrowth.AfterNewcomerJoined(tx, context.Services.Scheduler);
        if (move == Move.Takeover)
        {
            Membership.Assign(game, "Tokens", TeamWorld.Int(game, "Tokens") - balance.CreateTeamHCCost);
            tx.Set(TeamWorld.PlayerPath(uid, Membership.GAME_DATA), game);
        }
        return Joined(game, profile);
    }

    // The player's documents as this call read them and last wrote them: the stored ones, not parsed again.
    private static JoinTeamResponse Joined(JsonObject game, JsonObject? profile) => new()
    {
        UserData = game,
        ProfileData = profile,
        ResponseCode = TeamActionResponseCode.Success,
    };

    private static JoinTeamResponse CreateTeam(FunctionContext context, UpdateTeamSettingsRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        JsonObject? game = Membership.GameData(tx, uid);
        if (game == null)
            return Refused(TeamActionResponseCode.CouldntFindUser);
        TeamSettings settings = TeamSettings.From(request.DisplayName, request.MinLevelIndex, request.TeamCosmetics, request.Tags, request.RecruitState, balance);
        JsonObject? profile = tx.Get(TeamWorld.PlayerPath(uid, Membership.PROFILE_DATA));
        if (InLicenceRaces(profile))
            return Refused(TeamActionResponseCode.MissingSuperLicense);
        bool hasTeam = TeamWorld.Load(tx, TeamWorld.Text(game, "TeamID"))?.Member(uid) != null;
        if (hasTeam && Membership.Transfers(tx, game).Spent >= balance.MaxTeamSeasonTransfers)
            return Refused(TeamActionResponseCode.NoTransfersRemaining);
        int tokens = TeamWorld.Int(game, "Tokens");
        if (tokens < balance.CreateTeamHCCost)
            throw FunctionException.PermissionDenied("Not enough hard currency to create a team.");

        // A new team has unlocked nothing yet: its badge is made of default parts.
        TeamCosmeticRules.Check(tx, null, settings.Cosmetics, null);

        // The season's races were paired when it started, so a team made from nothing would wait for the next
        // season. A team of the season without players takes the new team's name, settings and badge instead, and
        // races at once; its bots stay as the founder's team-mates.
        if (Membership.EmptySeasonTeam(tx) is { } slot)
        {
            settings.ApplyTo(slot);
            // The new team is of its founder's country, as a team made from nothing would be.
            slot.NationalityId = TeamWorld.Int(game, "NationalityID");
            slot.ReceivedJoinRequests.Clear();
            TeamWorld.CreateTeam(tx, slot, balance);
            if (!Membership.MovePlayer(tx, uid, game, slot, balance))
                throw new InvalidOperationException("A team without players had no place for its founder.");
            tx.UpdateIfExists(TeamWorld.PlayerPath(uid, Membership.GAME_DATA), new Dictionary<string, object?> { ["Tokens"] = tokens - balance.CreateTeamHCCost });
            return Joined(context, uid);
        }

        // The id comes from the world seed, the clock and the player, so the same world makes the same ids.
        string id = "PT" + ((ulong)TeamWorld.Mix(context.Services.Options.WorldSeed, tx.NowMs ^ StableHash(uid))).ToString("X12", System.Globalization.CultureInfo.InvariantCulture)[..12];
        while (TeamWorld.Load(tx, id) != null)
            id += "X";
        int level = Math.Max(1, Math.Max(TeamWorld.Int(game, "XPLevel"), TeamWorld.Int(profile, "Level")));
        var team = new TeamDocument
        {
            ID = id,
            Tier = NEW_TEAM_TIER,
            ActiveSeason = true,
            RequestSeason = true,
            NationalityId = TeamWorld.Int(game, "NationalityID"),
            MatchmakingSeed = TeamWorld.Mix(context.Services.Options.WorldSeed, StableHash(id)),
        };
        settings.ApplyTo(team);
        var bots = new BotMaker(balance);
        var rng = new Random(unchecked((int)team.MatchmakingSeed));
        for (int n = 1; n < balance.TeamMaxSize; n++)
            team.Members.Add(bots.MakeBot(rng, team, n, level));
        TeamWorld.CreateTeam(tx, team, balance);
        if (!Membership.MovePlayer(tx, uid, game, team, balance))
            throw new InvalidOperationException("A new team had no place for its founder.");
        tx.UpdateIfExists(TeamWorld.PlayerPath(uid, Membership.GAME_DATA), new Dictionary<string, object?> { ["Tokens"] = tokens - balance.CreateTeamHCCost });
        return Joined(context, uid);
    }

    /// <summary>FNV-1a of the text: the same on every run, unlike the runtime's string hash.</summary>
    public static long StableHash(string text)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return unchecked((long)hash);
    }

    private static TeamAdminActionResponse Code(TeamActionResponseCode code) => new() { ResponseCode = code };

    private static TeamAdminActionResponse SendApplication(FunctionContext context, JoinTeamRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        JsonObject? game = Membership.GameData(tx, uid);
        if (game == null)
            return Code(TeamActionResponseCode.CouldntFindUser);
        TeamDocument team = TeamWorld.Load(tx, request.NewTeamId) ?? throw FunctionException.NotFound("No such team.");
        if (team.IsNationalTeam || !team.ActiveSeason)
            return Code(TeamActionResponseCode.TeamHasInvalidSeason);
        if (team.Member(uid) != null)
            return Code(TeamActionResponseCode.Success);
        List<JoinRequestEntry> sent = Membership.Requests(game, "SentTeamRequests");
        bool repeat = sent.Any(r => r.TeamId == team.ID && !balance.HasExpired(r.Timestamp, tx.NowMs));
        if (!repeat && Membership.Outstanding(sent, balance, tx.NowMs) >= balance.MaxPlayerTeamRequests)
            return Code(TeamActionResponseCode.ExceededMaxJoinRequests);

        var entry = new JoinRequestEntry { UserId = uid, TeamId = team.ID, Timestamp = tx.NowMs };
        sent.RemoveAll(r => r.TeamId == team.ID);
        sent.Add(entry);
        Membership.WriteRequests(tx, uid, Membership.GAME_DATA, "SentTeamRequests", sent, balance);
        team.ReceivedJoinRequests.RemoveAll(r => r.UserId == uid || balance.HasExpired(r.Timestamp, tx.NowMs));
        team.ReceivedJoinRequests.Add(new JoinRequestEntry { UserId = uid, TeamId = team.ID, Timestamp = tx.NowMs });
        TeamWorld.Save(tx, team, balance);
        return Code(TeamActionResponseCode.Success);
    }

    private static TeamAdminActionResponse Invite(FunctionContext context, TeamMemberActionRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        TitleBalance balance = TitleBalance.Read(tx);
        // Any member may bring a player in (the invitee still accepts, and the join rules apply then);
        // only someone outside the team is refused.
        TeamDocument team = TeamWorld.Load(tx, request.TeamId) ?? throw FunctionException.NotFound("No such team.");
        if (team.Member(uid) is not { Bot: false })
            throw FunctionException.PermissionDenied("Only a member of the team may invite for it.");
        JsonObject? recipient = Membership.GameData(tx, request.MemberRecipient ?? "");
        if (recipient == null || request.MemberRecipient == uid)
            return Code(TeamActionResponseCode.CouldntFindUser);
        if (team.Member(request.MemberRecipient!) != null)
            return Code(TeamActionResponseCode.Success);
        JsonObject? inviter = Membership.GameData(tx, uid);
        List<JoinRequestEntry> sent = Membership.Requests(inviter, "SentTeamInvites");
        bool repeat = sent.Any(r => r.UserId == request.MemberRecipient && !balance.HasExpired(r.Timestamp, tx.NowMs));
        if (!repeat && Membership.Outstanding(sent, balance, tx.NowMs) >= balance.MaxPlayerTeamRequests)
            return Code(TeamActionResponseCode.ExceededMaxJoinRequests);

        string to = request.MemberRecipient!;
        string subscribedPath = TeamWorld.PlayerPath(to, Membership.SUBSCRIBED_DATA);
        List<JoinRequestEntry> received = Membership.Requests(tx.Get(subscribedPath), "ReceivedTeamInvites");
        received.RemoveAll(r => r.TeamId == team.ID || balance.HasExpired(r.Timestamp, tx.NowMs));
        // A player receives no more invitations than he may send requests: a full inbox takes a new team once one is answered or expires.
        if (received.Count >= balance.MaxPlayerTeamRequests)
            return Code(TeamActionResponseCode.ExceededMaxJoinRequests);
        sent.RemoveAll(r => r.UserId == to);
        sent.Add(new JoinRequestEntry { UserId = to, TeamId = team.ID, Timestamp = tx.NowMs });
        Membership.WriteRequests(tx, uid, Membership.GAME_DATA, "SentTeamInvites", sent, balance);
        received.Add(new JoinRequestEntry { UserId = to, TeamId = team.ID, Timestamp = tx.NowMs });
        tx.Update(subscribedPath, new Dictionary<string, object?> { ["ReceivedTeamInvites"] = received });
        return Code(TeamActionResponseCode.Success);
    }

    private static TeamAdminActionResponse RejectInvite(FunctionContext context, RejectTeamInviteRequest request)
    {
        string uid = context.RequireUid;
        var tx = context.Transaction;
        string path = TeamWorld.PlayerPath(uid, Membership.SUBSCRIBED_DATA);
        List<JoinRequestEntry> received = Membership.Requests(tx.Get(path), "ReceivedTeamInvites");
        if (received.RemoveAll(r => r.TeamId == request.TeamId) > 0)
            tx.UpdateIfExists(path, new Dictionary<string, object?> { ["ReceivedTeamInvites"] = received });
        return Code(TeamActionResponseCode.Success);
    }

    // Cups are placed by the season rules; a member asking only learns that the call arrived.
    private static TeamAdminActionResponse CheckTeamCup(FunctionContext context, CheckTeamCupRequest request)
    {
        context.RequireUid.ToString();
        return Code(TeamActionResponseCode.Success);
    }
}
