/*
 * Exercises what a team's leader may do to the team and its members, and what is refused to
 * others. xUnit makes a new instance of the class for each test and runs InitializeAsync first, so
 * each test begins with a world in which one team holds a leader and a second player. The tests
 * call backend functions by name and compare the reply with the stored team, game and subscribed
 * data. Refusals come in two forms: an error status read by RefusalAsync, or a response code
 * inside a normal reply read by Code. Where a refusal must write nothing, equal snapshots before
 * and after the call prove it.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

using static Pitwall.LocalBackend.Tests.Teams.TeamWorldHarness;

public class TeamAdminFunctionTests : IAsyncLifetime
{
    private TeamWorldHarness m_World = null!;
    private Player m_Leader = null!;
    private Player m_Member = null!;
    private string m_TeamId = "";

    public async Task InitializeAsync()
    {
        m_World = await StartAsync();
        m_TeamId = m_World.OpenTeam().ID;
        m_Leader = await m_World.NewPlayerAsync(name: "Leader");
        m_Member = await m_World.NewPlayerAsync(name: "Member");
        // The order of these two joins matters: the first player to enter a team of bots becomes
        // its leader, so m_Leader has to join before m_Member.
        Assert.Equal(0, Code(await CallAsync(m_Leader, "team-jointeam", new { NewTeamId = m_TeamId })));
        Assert.Equal(0, Code(await CallAsync(m_Member, "team-jointeam", new { NewTeamId = m_TeamId })));
    }

    public async Task DisposeAsync() => await m_World.DisposeAsync();

    /// <summary>
    /// Builds a well-formed request for the function named, so a refusal in the tests comes from
    /// the caller's rank and not from a missing field. The settings function takes the team as
    /// CurrentTeamId where the others take TeamId, and the last arm serves the functions that act
    /// on a single member.
    /// </summary>
    private object Request(string function) => function switch
    {
        "teamadmin-updateteamsettings" => new { CurrentTeamId = m_TeamId, DisplayName = "Renamed", MinLevelIndex = 0, TeamCosmetics = new[] { 1, 1, 1, 0, 0 }, Tags = new[] { 0 }, RecruitState = 2 },
        "teamadmin-updateteamcosmetics" => new { TeamId = m_TeamId, TeamCosmetics = new[] { 3, 3, 3, 0, 0 } },
        _ => new { TeamId = m_TeamId, MemberRecipient = m_Leader.Uid, ReasonIndex = 0 },
    };

    [Theory]
    [InlineData("teamadmin-acceptuserjoinapplication")]
    [InlineData("teamadmin-rejectuserjoinrequest")]
    [InlineData("teamadmin-kickteammember")]
    [InlineData("teamadmin-warnteammember")]
    [InlineData("teamadmin-updateteamcosmetics")]
    [InlineData("teamadmin-updateteamsettings")]
    [InlineData("teamadmin-setteamleader")]
    public async Task A_leaders_action_by_a_member_is_refused_and_writes_nothing(string function)
    {
        string before = m_World.Snapshot();
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(m_Member, function, Request(function)));
        Assert.Equal(before, m_World.Snapshot());
    }

    [Fact]
    public async Task Any_member_may_invite_for_the_team_and_an_outsider_may_not()
    {
        var outsider = await m_World.NewPlayerAsync(name: "Outsider");
        var stranger = await m_World.NewPlayerAsync(name: "Stranger");

        Assert.Equal(0, Code(await CallAsync(m_Member, "team-inviteusertoteam", new { TeamId = m_TeamId, MemberRecipient = outsider.Uid })));
        // An invitation is kept twice: under the invited player's subscribed data with the team's
        // ID, and under the sender's game data with the invited player's ID.
        Assert.Equal(m_TeamId, m_World.Subscribed(outsider)["ReceivedTeamInvites"]![0]!["TeamId"]!.GetValue<string>());
        Assert.Equal(outsider.Uid, m_World.Game(m_Member)["SentTeamInvites"]![0]!["UserId"]!.GetValue<string>());

        // Someone outside the team cannot invite on its behalf.
        string before = m_World.Snapshot();
        // The recipient is the same player a member could invite above, so only the caller's lack
        // of membership differs.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(stranger, "team-inviteusertoteam", new { TeamId = m_TeamId, MemberRecipient = outsider.Uid }));
        Assert.Equal(before, m_World.Snapshot());
    }

    [Fact]
    public async Task A_kicked_member_leaves_with_the_reason_and_cannot_come_back_this_season()
    {
        JsonObject reply = await CallAsync(m_Leader, "teamadmin-kickteammember", new { TeamId = m_TeamId, MemberRecipient = m_Member.Uid, ReasonIndex = 1 });

        Assert.Equal(0, Code(reply));
        TeamDocument team = m_World.Team(m_TeamId);
        Assert.Null(team.Member(m_Member.Uid));
        // The team still counts TeamMaxSize members with the kicked player gone, so the place he
        // left has been filled again.
        Assert.Equal(m_World.Balance.TeamMaxSize, team.Members.Count);
        Assert.Equal("", m_World.Game(m_Member).TeamID());
        Assert.Equal(1, m_World.Subscribed(m_Member)["RemovedFromTeamData"]!["ReasonIndex"]!.GetValue<int>());
        // The bar on coming back is checked through its record: the team's ID must stand in the
        // Teams list of the player's transfers.
        Assert.Contains(m_TeamId, m_World.Game(m_Member)["TeamTransfers"]!["Teams"]!.AsArray().Select(t => t!.GetValue<string>()));
        // A key that is missing from a JsonObject reads as null, so this holds once the player's
        // presence entry has been removed.
        Assert.Null(m_World.Doc(TeamWorld.TeamPath(m_TeamId, TeamWorld.PRESENCE_DATA))!["Members"]![m_Member.Uid]);
    }

    /// <summary>
    /// The values lie just outside what other tests here see accepted: a kick takes reason 1 but
    /// not 2, and a warning takes reason 0 but not -1.
    /// </summary>
    [Theory]
    [InlineData("teamadmin-kickteammember", 2)]
    [InlineData("teamadmin-warnteammember", -1)]
    public async Task Only_the_reasons_a_leader_may_pick_are_taken(string function, int reason)
    {
        string before = m_World.Snapshot();
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await RefusalAsync(m_Leader, function, new { TeamId = m_TeamId, MemberRecipient = m_Member.Uid, ReasonIndex = reason }));
        Assert.Equal(before, m_World.Snapshot());
    }

    [Fact]
    public async Task A_warning_reaches_the_member_and_leaves_him_in_the_team()
    {
        Assert.Equal(0, Code(await CallAsync(m_Leader, "teamadmin-warnteammember", new { TeamId = m_TeamId, MemberRecipient = m_Member.Uid, ReasonIndex = 0 })));
        Assert.NotNull(m_World.Subscribed(m_Member)["WarningFromTeamData"]!["Timestamp"]);
        Assert.NotNull(m_World.Team(m_TeamId).Member(m_Member.Uid));
        // A bot or a stranger is no one to act on.
        string bot = m_World.Team(m_TeamId).Members.First(m => m.Bot).UserID;
        // A bot as recipient is answered with a response code in an ordinary reply, unlike a bad
        // reason, which is refused with an error status.
        Assert.Equal((int)TeamActionResponseCode.CouldntFindUser, Code(await CallAsync(m_Leader, "teamadmin-warnteammember", new { TeamId = m_TeamId, MemberRecipient = bot, ReasonIndex = 0 })));
    }

    [Fact]
    public async Task Settings_answer_the_whole_team_and_cosmetics_answer_the_stored_array()
    {
        JsonObject team = await CallAsync(m_Leader, "teamadmin-updateteamsettings", Request("teamadmin-updateteamsettings"));
        Assert.Equal("Renamed", team["TeamName"]!.GetValue<string>());
        // The upper-case name is stored beside the display name and has to change together with
        // it.
        Assert.Equal("RENAMED", m_World.Team(m_TeamId).TeamNameUpper);
        Assert.Equal(RecruitmentStates.LOCKED, team["RecruitmentState"]!.GetValue<int>());
        Assert.Equal(0, Code(team));

        JsonObject cosmetics = await CallAsync(m_Leader, "teamadmin-updateteamcosmetics", new { TeamId = m_TeamId, TeamCosmetics = new[] { 7, 8, 9, 5, 5 } });
        // The last two numbers were sent as 5 and come back as 0, so only the first three are
        // taken from the request.
        Assert.Equal(new[] { 7, 8, 9, 0, 0 }, cosmetics["Cosmetics"]!.AsArray().Select(c => c!.GetValue<int>()));
        Assert.Contains(m_World.Doc(TeamWorld.TeamPath(m_TeamId, TeamWorld.CHAT_DATA))!["TeamNotifications"]!.AsArray(),
            e => e!["Notification"]!.GetValue<int>() == TeamWorld.EVENT_BADGE_CHANGED);

        // The first name is too short and the other two contain markup. The remaining fields are
        // valid, so the name alone causes the refusal.
        foreach (string bad in new[] { "x", "<b>Renamed</b>", "<size=99>" })
            Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await RefusalAsync(m_Leader, "teamadmin-updateteamsettings",
                new { CurrentTeamId = m_TeamId, DisplayName = bad, MinLevelIndex = 0, TeamCosmetics = new[] { 1, 1, 1, 0, 0 }, Tags = Array.Empty<int>(), RecruitState = 0 }));
    }

    [Fact]
    public async Task The_leadership_moves_to_the_member_named()
    {
        JsonObject team = await CallAsync(m_Leader, "teamadmin-setteamleader", new { TeamId = m_TeamId, MemberRecipient = m_Member.Uid });

        // Single throws if two members carry the leader flag, so this also proves that the former
        // leader lost it.
        Assert.Equal(m_Member.Uid, team["Members"]!.AsArray().Single(m => m!["Leader"]!.GetValue<bool>())!["UserID"]!.GetValue<string>());
        Assert.True(m_World.Team(m_TeamId).IsLeader(m_Member.Uid));
        // The former leader now gets the refusal any ordinary member gets.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(m_Leader, "teamadmin-kickteammember", new { TeamId = m_TeamId, MemberRecipient = m_Member.Uid, ReasonIndex = 0 }));
    }

    [Fact]
    public async Task A_leader_who_leaves_hands_the_team_to_the_player_left()
    {
        string other = m_World.OpenTeam(1).ID;
        // Another player enters the target team first, so the leader moves into a team that
        // already has a player of its own.
        await CallAsync(await m_World.NewPlayerAsync(), "team-jointeam", new { NewTeamId = other });
        Assert.Equal(0, Code(await CallAsync(m_Leader, "team-jointeam", new { NewTeamId = other })));
        // The rest of the team are bots, so the lead must pass to the one player who stayed.
        Assert.True(m_World.Team(m_TeamId).IsLeader(m_Member.Uid));
    }

    [Fact]
    public async Task A_rejected_application_leaves_both_lists()
    {
        // These settings store recruitment state 2, which is LOCKED. An application sent to the
        // team in that state still answers 0, which gives the leader a request to reject.
        await CallAsync(m_Leader, "teamadmin-updateteamsettings", Request("teamadmin-updateteamsettings"));
        var applicant = await m_World.NewPlayerAsync();
        Assert.Equal(0, Code(await CallAsync(applicant, "team-sendjointeamapplication", new { NewTeamId = m_TeamId })));

        Assert.Equal(0, Code(await CallAsync(m_Leader, "teamadmin-rejectuserjoinrequest", new { TeamId = m_TeamId, MemberRecipient = applicant.Uid })));

        // The request is held by the team and by the applicant, and rejecting it has to clear
        // both, or one side would go on showing it.
        Assert.Empty(m_World.Team(m_TeamId).ReceivedJoinRequests);
        Assert.Empty(m_World.Game(applicant)["SentTeamRequests"]!.AsArray());
    }
}
