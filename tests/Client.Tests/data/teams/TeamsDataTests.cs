using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.Client.Data;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Data.Teams;

[Collection(BackendCollection.NAME)]
public sealed class TeamsDataTests : TeamsDataTestBase
{
    public TeamsDataTests(BackendHost backend) : base(backend)
    {
    }

    [Fact]
    public void A_player_without_a_team_is_told_he_needs_one_and_nothing_is_read()
    {
        StartPlayer();
        var called = new List<string>();

        Teams.Start(called.Add);

        Assert.True(Teams.needsTeam);
        Assert.False(Teams.mainTeamReady);
        Assert.False(Teams.WaitingFetchingTeamData);
        Assert.Equal(new[] { "" }, called);
    }

    [Fact]
    public void A_join_during_set_up_loads_the_new_team_and_the_team_then_follows_other_players_live()
    {
        StartPlayer();
        TeamsData.TeamData chosen = OpenTeams().First(t => !t.HasRealMembers);

        Teams.JoinTeam(chosen.ID);
        Until(() => Teams.mainTeamReady);

        Assert.Equal(new[] { "joined " + chosen.ID, "grab " + chosen.ID }, Links);
        Assert.Equal(chosen.ID, Teams.PlayerTeamData!.ID);
        Assert.NotNull(Teams.PlayerTeamData.GetTeamMember(Uid));
        Assert.True(Teams.IsPlayerLeader);
        Assert.NotNull(Teams.TeamStats);
        Assert.NotNull(Teams.PlayerTeamChat);
        Assert.NotNull(Teams.TeamCosmeticUnlocks);

        var updates = new List<TeamsData.TeamData>();
        Teams.OnTeamDataUpdated += updates.Add;
        Other other = OtherPlayer(level: 30);
        Assert.Equal(0, Call(other, "team-jointeam", new { NewTeamId = chosen.ID })["ResponseCode"]!.GetValue<int>());
        Until(() => updates.Count > 0 && updates[^1].RealMembersAmount == 2);
        // The stronger newcomer sorts first.
        Assert.Equal(other.Uid, Teams.PlayerTeamData!.Members[0].UserID);
    }

    [Fact]
    public void A_kick_by_the_leader_reaches_the_kicked_players_own_device_live()
    {
        StartPlayer();
        TeamsData.TeamData team = OpenTeams().First(t => !t.HasRealMembers);
        Teams.JoinTeam(team.ID);
        Until(() => Teams.mainTeamReady);
        Other member = OtherPlayer();
        Call(member, "team-jointeam", new { NewTeamId = team.ID });
        var removals = new List<JsonElement>();
        member.Client.Documents.Listen(PlayerPath(member.Uid, "SubscribedData"), (DocumentSnapshot s) =>
        {
            if (s.Exists && s.Data.TryGetProperty("RemovedFromTeamData", out var removed) && removed.ValueKind == JsonValueKind.Object)
                lock (removals) removals.Add(removed.Clone());
        });
        string? reply = null;

        CloudFunctions.ExecuteCloudFunctionURL("teamadmin-kickteammember", new TeamsData.TeamMemberKickRequest { TeamId = team.ID, MemberRecipient = member.Uid, ReasonIndex = 1 },
            r => reply = r.FunctionResult, e => reply = "error " + e.ErrorMessage);
        Until(() => reply != null);

        Assert.Contains("\"ResponseCode\":0", reply);
        Until(() => { lock (removals) return removals.Count > 0; });
        lock (removals) Assert.Equal(1, removals[0].GetProperty("ReasonIndex").GetInt32());
        Until(() => Teams.PlayerTeamData!.GetTeamMember(member.Uid) == null);
    }

    [Fact]
    public void A_refused_join_shows_its_message_raises_the_failure_and_changes_nothing()
    {
        StartPlayer(nationality: 99);
        string national = JoinNationalTeam(Uid);
        string before = Backend.Read(PlayerPath(Uid, "GameData"))!;
        int failures = 0;
        Teams.OnTeamJoinFailed += () => failures++;

        Teams.JoinTeam(national);
        Until(() => failures == 1);

        Assert.Empty(Links);
        Assert.Equal(TeamsData.TEAM_UNAVAILABLE_TEXT, Assert.Single(Dialogs).Text);
        Assert.Equal(before, Backend.Read(PlayerPath(Uid, "GameData")));
    }

    [Fact]
    public void The_national_team_is_read_by_its_derived_id_when_the_player_has_none_and_never_with_an_empty_path()
    {
        StartPlayer(nationality: 96);
        JoinNationalTeam(Uid);
        var shared = new SharedData();
        DataLinks.Shared = () => shared;
        shared.Start();
        Until(() => shared.isReady);
        string expected = TeamsData.NationalTeamId(shared.WorldCup!.CurrentSeasonIteration, 96);
        var called = new List<string>();

        // The defaults (cached data, no id) derive the id rather than read "Teams//...".
        Teams.StartNational(called.Add);
        Until(() => Teams.nationalTeamReady);

        Assert.Equal(new[] { expected }, called);
        Assert.Equal(expected, Teams.NationalTeamData!.ID);
        Assert.True(Teams.NationalTeamData.IsNationalTeam);
        Assert.Null(Teams.NationalTeamChat);
        Assert.False(LogLines.Contains("Teams//"));

        // With the known id every document is read and the chat is followed.
        var chats = new List<TeamsData.TeamChat>();
        TeamsData.OnNationalChatUpdated += chats.Add;
        try
        {
            Teams.StartNational(null, expected, false);
            Until(() => Teams.NationalTeamChat != null && chats.Count > 0);
        }
        finally
        {
            TeamsData.OnNationalChatUpdated -= chats.Add;
        }
        Assert.NotNull(Teams.NationalTeamPresence);
    }

    [Fact]
    public void An_application_counts_from_now_and_a_failed_one_is_taken_back()
    {
        StartPlayer();
        string requestTeam = OpenTeams()[0].ID;
        var sent = new List<string>();
        Teams.OnSentJoinTeamApplication += sent.Add;

        Teams.SendJoinTeamApplication(requestTeam);
        Teams.SendJoinTeamApplication("no-such-team");

        Assert.Equal(2, SentRequests.Count);
        Assert.All(SentRequests, r => Assert.InRange(r.Timestamp, TeamsData.ServerNowMs() - 5000, TeamsData.ServerNowMs()));
        Assert.Equal(new[] { requestTeam, "no-such-team" }, sent);
        Until(() => SentRequests.Count == 1 && Dialogs.Count == 1);
        Assert.Equal(requestTeam, SentRequests[0].TeamId);
        Until(() => JsonNode.Parse(Backend.Read(PlayerPath(Uid, "GameData"))!)!["SentTeamRequests"]!.AsArray().Count == 1);
    }
}
