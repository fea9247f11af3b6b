/*
 * Follows players into teams by each route there is a test for: joining, taking over, creating,
 * applying and being invited. A test starts its own world, creates players through the harness,
 * calls team functions by name and then compares the reply with the team, game and subscribed data
 * in the store. Expected refusals within the rules of play come back as a TeamActionResponseCode
 * in a normal reply, others as an error status. The ID FAKE_TEAM_1 names no stored team; the
 * backend picks a real one for it, and several tests pin down which one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

using static Pitwall.LocalBackend.Tests.Teams.TeamWorldHarness;

public class TeamFunctionTests
{
    /// <summary>
    /// CurrentTeamId is left empty even when the player already has a team, as in the second move
    /// of the first test, so the backend has to find the present team in its own data.
    /// </summary>
    private static object Join(string teamId) => new { NewTeamId = teamId, CurrentTeamId = "" };

    [Fact]
    public async Task Joining_an_open_team_moves_the_player_in_and_a_bot_steps_out()
    {
        await using var h = await StartAsync();
        var player = await h.NewPlayerAsync();
        TeamDocument before = h.OpenTeam();

        JsonObject reply = await CallAsync(player, "team-jointeam", Join(before.ID));

        Assert.Equal(0, Code(reply));
        Assert.Equal(before.ID, reply["UserData"]!["TeamID"]!.GetValue<string>());
        Assert.Equal(before.ID, reply["ProfileData"]!["TeamID"]!.GetValue<string>());
        TeamDocument after = h.Team(before.ID);
        // The number of members is unchanged although a player came in, which means that one bot
        // gave up its place.
        Assert.Equal(before.Members.Count, after.Members.Count);
        Assert.Equal(1, after.RealMembersAmount);
        Assert.True(after.HasRealMembers);
        // The first player among bots becomes the leader. Other tests rely on this to get a leader
        // simply by joining first.
        Assert.True(after.IsLeader(player.Uid));
        Assert.Contains(h.Doc(TeamWorld.TeamPath(before.ID, TeamWorld.CHAT_DATA))!["TeamNotifications"]!.AsArray(),
            e => e!["Notification"]!.GetValue<int>() == TeamWorld.EVENT_PLAYER_JOINED && e["Subject"]!.GetValue<string>() == player.Uid);
        // A first team is free; the move to a second team spends a transfer and the first counts as left.
        TeamDocument next = h.OpenTeam(1);
        // A different player enters the second team beforehand, so the move that follows goes to a
        // team which already has a player.
        Assert.Equal(0, Code(await CallAsync(await h.NewPlayerAsync(), "team-jointeam", Join(next.ID))));
        Assert.Equal(0, Code(await CallAsync(player, "team-jointeam", Join(next.ID))));
        JsonObject transfers = h.Game(player)["TeamTransfers"]!.AsObject();
        Assert.Equal(1, transfers["SpentTransfers"]!.GetValue<int>());
        Assert.Null(h.Team(before.ID).Member(player.Uid));
        // The team that was left is filled up again to the size it had before.
        Assert.Equal(before.Members.Count, h.Team(before.ID).Members.Count);
    }

    [Fact]
    public async Task Two_players_joining_the_last_free_place_at_once_get_one_in_and_one_team_full()
    {
        await using var h = await StartAsync();
        TeamDocument team = h.OpenTeam();
        var filler = new List<Player>();
        // Players replace bots one by one until a single place is left, so the two calls below
        // compete for it.
        for (int i = 0; i < h.Balance.TeamMaxSize - 1; i++)
        {
            var p = await h.NewPlayerAsync();
            Assert.Equal(0, Code(await CallAsync(p, "team-jointeam", Join(team.ID))));
        }
        var a = await h.NewPlayerAsync();
        var b = await h.NewPlayerAsync();

        // Both calls are started before either is awaited, so they can overlap. Either player may
        // win, which is why the codes are sorted before they are compared.
        JsonObject[] replies = await Task.WhenAll(CallAsync(a, "team-jointeam", Join(team.ID)), CallAsync(b, "team-jointeam", Join(team.ID)));

        Assert.Equal(new[] { 0, (int)TeamActionResponseCode.TeamIsFull }, replies.Select(Code).OrderBy(c => c));
        TeamDocument full = h.Team(team.ID);
        Assert.Equal(h.Balance.TeamMaxSize, full.RealMembersAmount);
        Assert.False(full.HasFreeSpace);
        // Exactly one of the two may be in the team, and the next line asks the same of the
        // players' own game data. A lost update would show up as none or two on one of the sides.
        Assert.Single(new[] { a, b }, p => full.Member(p.Uid) != null);
        Assert.Single(new[] { a, b }, p => h.Game(p).TeamID() == team.ID);
    }

    /// <summary>
    /// Names the situations in which a move is refused. The switch in the test below turns each
    /// into a prepared world and a request.
    /// </summary>
    public enum Refusal
    {
        NationalTeam,
        NoTransfers,
        InviteMissing,
        TakeoverNotEmpty,
        TakeoverInLicenceRaces,
        TooManyApplications,
        NoEmptyTeam,
    }

    [Theory]
    [InlineData(Refusal.NationalTeam, TeamActionResponseCode.TeamHasInvalidSeason)]
    [InlineData(Refusal.NoTransfers, TeamActionResponseCode.NoTransfersRemaining)]
    [InlineData(Refusal.InviteMissing, TeamActionResponseCode.InviteExpired)]
    [InlineData(Refusal.TakeoverNotEmpty, TeamActionResponseCode.TakeoverTeamNotEmpty)]
    [InlineData(Refusal.TakeoverInLicenceRaces, TeamActionResponseCode.MissingSuperLicense)]
    [InlineData(Refusal.TooManyApplications, TeamActionResponseCode.ExceededMaxJoinRequests)]
    [InlineData(Refusal.NoEmptyTeam, TeamActionResponseCode.NoEmptyTeamsToJoin)]
    public async Task A_refused_move_answers_its_code_and_writes_nothing(Refusal refusal, TeamActionResponseCode expected)
    {
        await using var h = await StartAsync();
        // The licence is 1 only for the case that is about licence races and -1 otherwise. With
        // 1000 tokens the cost of a takeover cannot be the cause of a refusal.
        var player = await h.NewPlayerAsync(tokens: 1000, license: refusal == Refusal.TakeoverInLicenceRaces ? 1 : -1);
        TeamDocument open = h.OpenTeam();
        // These are the defaults, a plain join of an open team. A case overrides only what it
        // needs to be refused.
        string function = "team-jointeam";
        object request = Join(open.ID);
        switch (refusal)
        {
            case Refusal.NationalTeam:
                // JoinNationalTeam runs directly in a store transaction as part of the setup, and
                // the request then names a national team's ID instead of a club's.
                await h.Backend.Host.Services.Store.WriteAsync(h.Backend.Host.Clock.NowMs, tx => TeamWorld.JoinNationalTeam(tx, player.Uid));
                request = Join("-NAT_1_44");
                break;
            case Refusal.NoTransfers:
                // A first team costs no transfer, so the player needs a team before the limit can
                // apply. The seeded data then sets SpentTransfers to the season's maximum, and the
                // next move would be one too many.
                Assert.Equal(0, Code(await CallAsync(await h.NewPlayerAsync(), "team-jointeam", Join(open.ID))));
                Assert.Equal(0, Code(await CallAsync(player, "team-jointeam", Join(h.OpenTeam(1).ID))));
                await h.Backend.SeedAsync((TeamWorld.PlayerPath(player.Uid, "GameData"), MergeGame(h, player, g =>
                    g["TeamTransfers"] = new JsonObject { ["SeasonIt"] = 1, ["SpentTransfers"] = h.Balance.MaxTeamSeasonTransfers, ["Teams"] = new JsonArray() })));
                break;
            case Refusal.InviteMissing:
                // No invitation was sent, and accepting one that does not exist gives the same
                // code as accepting one that has run out.
                function = "team-acceptteaminvite";
                break;
            case Refusal.TakeoverNotEmpty:
                // A takeover needs a team without players, so one player in the target is enough
                // to refuse it.
                var other = await h.NewPlayerAsync();
                Assert.Equal(0, Code(await CallAsync(other, "team-jointeam", Join(open.ID))));
                function = "team-takeoverteam";
                break;
            case Refusal.TakeoverInLicenceRaces:
                function = "team-takeoverteam";
                break;
            case Refusal.TooManyApplications:
                // Takes one team more than the limit allows. With a limit of 3 that is four teams:
                // the loop applies to the first three, and the request goes to the fourth,
                // asked[^1].
                var asked = h.ClubTeams().Where(t => t.RecruitmentState == RecruitmentStates.REQUEST).Take(h.Balance.MaxPlayerTeamRequests + 1).ToList();
                for (int i = 0; i < h.Balance.MaxPlayerTeamRequests; i++)
                    Assert.Equal(0, Code(await CallAsync(player, "team-sendjointeamapplication", Join(asked[i].ID))));
                function = "team-sendjointeamapplication";
                request = Join(asked[^1].ID);
                break;
            case Refusal.NoEmptyTeam:
                // With no club team active in the season, the made-up ID has nothing to stand for.
                foreach (TeamDocument team in h.ClubTeams())
                    await h.ChangeTeamAsync(team.ID, t => t.ActiveSeason = false);
                request = Join("FAKE_TEAM_1");
                break;
        }
        // The snapshot comes after the setup, which writes to the world itself, so only the
        // refused call is measured.
        string before = h.Snapshot();

        JsonObject reply = await CallAsync(player, function, request);

        Assert.Equal((int)expected, Code(reply));
        Assert.Equal(before, h.Snapshot());
    }

    /// <summary>
    /// Starts from the player's stored game data and changes one part of it, so that seeding the
    /// result keeps the other fields, the team included.
    /// </summary>
    private static JsonObject MergeGame(TeamWorldHarness h, Player p, Action<JsonObject> change)
    {
        JsonObject game = h.Game(p);
        change(game);
        return game;
    }

    [Fact]
    public async Task The_made_up_transfer_team_gives_a_team_without_players_for_a_join_and_for_a_takeover()
    {
        await using var h = await StartAsync();
        var joiner = await h.NewPlayerAsync();
        var taker = await h.NewPlayerAsync(tokens: 500);

        // Both players send the same made-up ID, one to join and one to take over. The first
        // answer puts a player in its team, so the second must be given a different one.
        JsonObject joined = await CallAsync(joiner, "team-jointeam", Join("FAKE_TEAM_1"));
        JsonObject taken = await CallAsync(taker, "team-takeoverteam", new { NewTeamId = "FAKE_TEAM_1", CurrentTeamId = "" });

        string joinedTeam = joined["UserData"]!["TeamID"]!.GetValue<string>();
        string takenTeam = taken["UserData"]!["TeamID"]!.GetValue<string>();
        Assert.NotEqual(joinedTeam, takenTeam);
        Assert.Equal(1, h.Team(joinedTeam).RealMembersAmount);
        Assert.True(h.Team(takenTeam).IsLeader(taker.Uid));
        // Taking over a team costs the same as creating one.
        Assert.Equal(500 - h.Balance.CreateTeamHCCost, taken["UserData"]!["Tokens"]!.GetValue<int>());
    }

    // A fresh world has only a few open teams without players that a first-level player may join; newcomers keep
    // arriving after those are gone, and each must still get a team of his own that races this season.
    [Theory]
    [InlineData("team-jointeam")]
    [InlineData("team-takeoverteam")]
    public async Task Thirty_newcomers_on_the_made_up_transfer_team_each_get_a_team_of_their_own_with_races(string function)
    {
        await using var h = await StartAsync();
        // The season's number is read once before the loop, and each newcomer's championship must
        // carry it, so a team placed in some other season would fail.
        int season = h.Doc(SharedDocuments.SEASON_DATA)!["SeasonIteration"]!.GetValue<int>();
        var teams = new HashSet<string>();
        for (int i = 0; i < 30; i++)
        {
            var newcomer = await h.NewPlayerAsync(level: 1, tokens: 500);

            JsonObject reply = await CallAsync(newcomer, function, Join("FAKE_TEAM_1"));

            Assert.Equal(0, Code(reply));
            string teamId = reply["UserData"]!["TeamID"]!.GetValue<string>();
            // Add returns false for an ID that is already in the set, which happens as soon as two
            // newcomers share a team.
            Assert.True(teams.Add(teamId), $"newcomer {i} was put into a team another newcomer had");
            TeamDocument team = h.Team(teamId);
            Assert.Equal(1, team.RealMembersAmount);
            Assert.True(team.IsLeader(newcomer.Uid));
            // One member is the newcomer, and the other places up to TeamMaxSize must be filled
            // too.
            Assert.Equal(h.Balance.TeamMaxSize, team.Members.Count);
            // Being in a team is not enough: the championship the team points to has to list it,
            // and the first race, number 0, has to pair it with a rival. A team may stand on
            // either side of a pair, so both are searched.
            GroupingDoc championship = h.Doc(Races.GroupingPath(team.CurrentSeasonID))!.Deserialize<GroupingDoc>(BackendJson.Options)!;
            Assert.Equal(season, championship.SeasonIteration);
            Assert.Contains(championship.Teams, row => row.TeamID == teamId);
            RaceDoc firstRace = h.Doc(Races.RacePath(team.CurrentSeasonID, 0))!.Deserialize<RaceDoc>(BackendJson.Options)!;
            Assert.Contains(firstRace.Rivals, pair => pair.TeamA == teamId || pair.TeamB == teamId);
        }
    }

    [Fact]
    public async Task When_every_team_of_the_season_has_players_a_newcomer_on_the_made_up_team_joins_an_open_one_with_room()
    {
        await using var h = await StartAsync();
        TeamDocument open = h.OpenTeam();
        TeamDocument locked = h.TeamWithRecruitment(RecruitmentStates.LOCKED);
        // Two players make this a team with players and still leave it room. The newcomer is then
        // expected to be the third.
        for (int i = 0; i < 2; i++)
            Assert.Equal(0, Code(await CallAsync(await h.NewPlayerAsync(), "team-jointeam", Join(open.ID))));
        // The locked team would come first by tier, band and players; only its recruitment keeps newcomers out.
        await h.ChangeTeamAsync(open.ID, t => t.Tier = TeamWorld.TIER_COUNT - 1);
        await h.ChangeTeamAsync(locked.ID, t =>
        {
            // The entry replaces the one in slot 0, so the number of members stays the same while
            // the locked team gains a player. Level index 0 keeps the level band from shutting out
            // a newcomer of level 1.
            t.Members[0] = new TeamMemberEntry { UserID = "someone", Level = 10 };
            t.Tier = TeamWorld.TIER_COUNT - 1;
            t.MinPlayerLevelIdx = 0;
        });
        // The other teams leave the season, so the open and the locked team are the only ones the
        // backend can choose from.
        foreach (TeamDocument team in h.ClubTeams().Where(t => t.ID != open.ID && t.ID != locked.ID))
            await h.ChangeTeamAsync(team.ID, t => t.ActiveSeason = false);
        var newcomer = await h.NewPlayerAsync(level: 1);

        JsonObject reply = await CallAsync(newcomer, "team-jointeam", Join("FAKE_TEAM_1"));

        Assert.Equal(0, Code(reply));
        Assert.Equal(open.ID, reply["UserData"]!["TeamID"]!.GetValue<string>());
        Assert.Equal(3, h.Team(open.ID).RealMembersAmount);
        // With no team left for newcomers the world grows: the made-up team then stands for one of the new teams.
        int before = h.ClubTeams().Count;
        // The world grows in the background and not within the join, so the test polls the number
        // of club teams until it rises.
        await Wait.UntilAsync(() => h.ClubTeams().Count > before, "the world to grow");
        JsonObject takeover = await CallAsync(await h.NewPlayerAsync(tokens: 500), "team-takeoverteam", Join("FAKE_TEAM_1"));
        Assert.Equal(0, Code(takeover));
        // The team handed out after the growth must have the Tier value TIER_COUNT - 1.
        Assert.Equal(TeamWorld.TIER_COUNT - 1, h.Team(takeover["UserData"]!["TeamID"]!.GetValue<string>()).Tier);
    }

    [Fact]
    public async Task A_player_with_a_team_takes_the_made_up_team_over_and_cannot_join_it_for_free()
    {
        await using var h = await StartAsync();
        var player = await h.NewPlayerAsync(tokens: 500);
        Assert.Equal(0, Code(await CallAsync(player, "team-jointeam", Join(h.OpenTeam().ID))));
        string before = h.Snapshot();

        // For a player who already has a team the made-up ID is refused on a join, while the
        // takeover below accepts it and charges CreateTeamHCCost.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(player, "team-jointeam", Join("FAKE_TEAM_1")));
        Assert.Equal(before, h.Snapshot());

        JsonObject taken = await CallAsync(player, "team-takeoverteam", Join("FAKE_TEAM_1"));
        Assert.Equal(0, Code(taken));
        Assert.True(h.Team(taken["UserData"]!["TeamID"]!.GetValue<string>()).IsLeader(player.Uid));
        Assert.Equal(500 - h.Balance.CreateTeamHCCost, taken["UserData"]!["Tokens"]!.GetValue<int>());
    }

    [Fact]
    public async Task Creating_a_team_charges_its_cost_and_the_name_rules_hold_on_the_backend()
    {
        await using var h = await StartAsync();
        // 150 tokens must pay for one team but not for two, so the test holds only while the cost
        // is above 75 and no more than 150. After a change of that balance value this number has
        // to be looked at again.
        var player = await h.NewPlayerAsync(tokens: 150);
        object Settings(string name) => new { CurrentTeamId = "", DisplayName = name, MinLevelIndex = 1, TeamCosmetics = new[] { 1, 2, 3, 0, 0 }, Tags = new[] { 4, 1 }, RecruitState = 1 };
        string before = h.Snapshot();
        // Two characters are too few and thirty are too many. The last two names show that markup
        // is refused and that a single angle bracket is enough for it.
        foreach (string bad in new[] { "ab", "A name far too long for a team", "<b>Owls</b>", "Owls>" })
            Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await RefusalAsync(player, "team-createteam", Settings(bad)));
        Assert.Equal(before, h.Snapshot());

        JsonObject reply = await CallAsync(player, "team-createteam", Settings("Night Owls"));

        Assert.Equal(0, Code(reply));
        Assert.Equal(150 - h.Balance.CreateTeamHCCost, reply["UserData"]!["Tokens"]!.GetValue<int>());
        TeamDocument team = h.Team(reply["UserData"]!["TeamID"]!.GetValue<string>());
        Assert.Equal("Night Owls", team.TeamName);
        Assert.Equal("NIGHT OWLS", team.TeamNameUpper);
        Assert.True(team.IsLeader(player.Uid));
        // The tags were sent as 4, 1 and are stored in ascending order.
        Assert.Equal(new List<int> { 1, 4 }, team.Tags);
        Assert.Equal(RecruitmentStates.REQUEST, team.RecruitmentState);
        Assert.Equal(h.Balance.TeamMaxSize, team.Members.Count);
        Assert.True(team.ActiveSeason);
        // Too little currency left for a second team.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(player, "team-createteam", Settings("Early Birds")));
    }

    [Fact]
    public async Task An_application_reaches_the_leader_who_accepts_it_and_the_applicant_hears_of_it()
    {
        await using var h = await StartAsync();
        var leader = await h.NewPlayerAsync(tokens: 500);
        // RecruitState 1 is stored as REQUEST, so players reach this team by applying.
        // CurrentTeamId is left out here and the creation still succeeds.
        JsonObject created = await CallAsync(leader, "team-createteam", new { DisplayName = "Apex", MinLevelIndex = 0, TeamCosmetics = new[] { 0, 0, 0, 0, 0 }, Tags = Array.Empty<int>(), RecruitState = 1 });
        string teamId = created["UserData"]!["TeamID"]!.GetValue<string>();
        var applicant = await h.NewPlayerAsync();

        Assert.Equal(0, Code(await CallAsync(applicant, "team-sendjointeamapplication", Join(teamId))));
        // The application is recorded with the team and with the applicant, and accepting it later
        // starts from the team's entry.
        Assert.Equal(applicant.Uid, Assert.Single(h.Team(teamId).ReceivedJoinRequests).UserId);
        Assert.Equal(teamId, h.Game(applicant)["SentTeamRequests"]![0]!["TeamId"]!.GetValue<string>());

        Assert.Equal(0, Code(await CallAsync(leader, "teamadmin-acceptuserjoinapplication", new { TeamId = teamId, MemberRecipient = applicant.Uid })));

        Assert.NotNull(h.Team(teamId).Member(applicant.Uid));
        Assert.Empty(h.Team(teamId).ReceivedJoinRequests);
        Assert.Equal(teamId, h.Game(applicant).TeamID());
        // The applicant made no call when he was accepted, so the news reaches him through his
        // subscribed data.
        Assert.Equal(teamId, h.Subscribed(applicant)["AcceptedToTeamData"]!["TeamId"]!.GetValue<string>());
        // Accepting again finds no application left.
        var late = await h.NewPlayerAsync();
        // This player never applied, and the answer is the same code as for an application that
        // has run out.
        Assert.Equal((int)TeamActionResponseCode.InviteExpired, Code(await CallAsync(leader, "teamadmin-acceptuserjoinapplication", new { TeamId = teamId, MemberRecipient = late.Uid })));
    }

    [Fact]
    public async Task An_invitation_is_recorded_on_both_sides_expires_and_can_be_turned_down()
    {
        await using var h = await StartAsync();
        var leader = await h.NewPlayerAsync();
        string teamId = h.OpenTeam().ID;
        await CallAsync(leader, "team-jointeam", Join(teamId));
        var invited = await h.NewPlayerAsync();
        var declining = await h.NewPlayerAsync();

        Assert.Equal(0, Code(await CallAsync(leader, "team-inviteusertoteam", new { TeamId = teamId, MemberRecipient = invited.Uid })));
        Assert.Equal(0, Code(await CallAsync(leader, "team-inviteusertoteam", new { TeamId = teamId, MemberRecipient = declining.Uid })));
        Assert.Equal(teamId, h.Subscribed(invited)["ReceivedTeamInvites"]![0]!["TeamId"]!.GetValue<string>());
        // The sender's list keeps one entry for each player invited, here two.
        Assert.Equal(2, h.Game(leader)["SentTeamInvites"]!.AsArray().Count);

        await CallAsync(declining, "team-rejectteaminvite", new { TeamId = teamId });
        // Turning the invitation down removes it from the invited player's list.
        Assert.Empty(h.Subscribed(declining)["ReceivedTeamInvites"]!.AsArray());

        // Shifting by the bare limit, without a day to spare, is enough to make the remaining
        // invitation run out.
        h.Backend.Host.Clock.Shift(TimeSpan.FromDays(h.Balance.TeamRequestExpireDays));
        Assert.Equal((int)TeamActionResponseCode.InviteExpired, Code(await CallAsync(invited, "team-acceptteaminvite", Join(teamId))));
    }

    /// <summary>
    /// A user's ID becomes part of the path of his documents, so values with path separators and
    /// the empty value must be turned down before a path is built from them.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("someone/PlayerData/SubscribedData/x")]
    [InlineData("")]
    public async Task A_recipient_that_is_no_user_id_is_not_found_and_nothing_is_written(string recipient)
    {
        await using var h = await StartAsync();
        var leader = await h.NewPlayerAsync();
        string teamId = h.OpenTeam().ID;
        await CallAsync(leader, "team-jointeam", Join(teamId));
        string before = h.Snapshot();
        Assert.Equal((int)TeamActionResponseCode.CouldntFindUser, Code(await CallAsync(leader, "team-inviteusertoteam", new { TeamId = teamId, MemberRecipient = recipient })));
        // The accept call is the leader's own right, so it is the recipient and not the caller's
        // rank that decides the answer.
        Assert.Equal((int)TeamActionResponseCode.CouldntFindUser, Code(await CallAsync(leader, "teamadmin-acceptuserjoinapplication", new { TeamId = teamId, MemberRecipient = recipient })));
        Assert.Equal(before, h.Snapshot());
    }

    [Fact]
    public async Task An_accepted_invitation_skips_the_level_band_and_a_join_does_not()
    {
        await using var h = await StartAsync();
        // Picks the open team with the highest level demand. The check that follows guards the
        // test itself: with a demand of 0 the rookie would be let in and nothing would be shown.
        TeamDocument demanding = h.ClubTeams().Where(t => t.RecruitmentState == RecruitmentStates.OPEN).OrderByDescending(t => t.MinPlayerLevelIdx).First();
        Assert.True(demanding.MinPlayerLevelIdx > 0);
        // Level 99 lets the leader pass the same demand that stops the rookie.
        var leader = await h.NewPlayerAsync(level: 99);
        await CallAsync(leader, "team-jointeam", Join(demanding.ID));
        var rookie = await h.NewPlayerAsync(level: 1);

        // The rookie is refused on a join and let in on an invitation to the same team, so the
        // invitation alone lifts the level demand.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(rookie, "team-jointeam", Join(demanding.ID)));
        await CallAsync(leader, "team-inviteusertoteam", new { TeamId = demanding.ID, MemberRecipient = rookie.Uid });
        Assert.Equal(0, Code(await CallAsync(rookie, "team-acceptteaminvite", Join(demanding.ID))));
        // Accepting uses the invitation up, so it may not stay in the list.
        Assert.Empty(h.Subscribed(rookie)["ReceivedTeamInvites"]!.AsArray());
    }
}
