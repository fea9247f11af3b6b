/*
 * Runs TeamsData against the local backend through joins, kicks, applications, invitations,
 * national teams and team creation. Each test starts its player with StartPlayer and acts on
 * Teams; where the answer comes later, it polls with Until for a loaded flag, a callback, a dialog
 * or a stored document. Other players act through their own clients, so what they do reaches this
 * client only by its live listeners. Asserts placed straight after a call, without Until, check
 * what must already hold before the backend answers.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Data.Teams;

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

        // The asserts follow with no wait, so Start has to settle the case of no team within the
        // call itself. The callback still runs, with an empty id, so a caller waiting for it is
        // not left hanging.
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
        // A team without real members makes the joining player its leader and the only real
        // member, which the leader check and the later count of 2 depend on.
        TeamsData.TeamData chosen = OpenTeams().First(t => !t.HasRealMembers);

        Teams.JoinTeam(chosen.ID);
        Until(() => Teams.mainTeamReady);

        // The tutorial manager reads the replaced game data's record before the team is fetched again.
        Assert.Equal(new[] { "joined " + chosen.ID, "tutorial", "grab " + chosen.ID }, Links);
        Assert.Equal(chosen.ID, Teams.PlayerTeamData!.ID);
        Assert.NotNull(Teams.PlayerTeamData.GetTeamMember(Uid));
        Assert.True(Teams.IsPlayerLeader);
        Assert.NotNull(Teams.TeamStats);
        Assert.NotNull(Teams.PlayerTeamChat);
        Assert.NotNull(Teams.TeamCosmeticUnlocks);

        // Subscribed only after the team has loaded, so the list is about what follows the join.
        var updates = new List<TeamsData.TeamData>();
        Teams.OnTeamDataUpdated += updates.Add;
        // Level 30 against this player's 10 puts the newcomer at the head of the sorted members.
        Other other = OtherPlayer(level: 30);
        Assert.Equal(0, Call(other, "team-jointeam", new { NewTeamId = chosen.ID })["ResponseCode"]!.GetValue<int>());
        // Only the latest update is looked at, because one join may arrive as more than one
        // snapshot.
        Until(() => updates.Count > 0 && updates[^1].RealMembersAmount == 2);
        // The stronger newcomer sorts first.
        Assert.Equal(other.Uid, Teams.PlayerTeamData!.Members[0].UserID);
    }

    [Fact]
    public void A_replaced_team_data_object_stops_listening_and_feeds_nothing_into_the_new_session()
    {
        StartPlayer();
        TeamsData.TeamData chosen = OpenTeams().First(t => !t.HasRealMembers);
        Teams.JoinTeam(chosen.ID);
        Until(() => Teams.mainTeamReady);
        TeamsData old = Teams;
        // The session's next team data object follows the same team, with its own view of the session.
        var next = new FakeDataViews();
        next.Player.SignedInUserId = Uid;
        next.Player.PlayerTeamId = chosen.ID;
        // Both objects now follow one team in the same process, so whatever the old one still
        // receives after Stop would show in its own counters.
        TeamsData replacement = next.NewTeamsData();
        replacement.Start(null, chosen.ID);
        Until(() => replacement.mainTeamReady);
        int oldUpdates = 0;
        old.OnTeamDataUpdated += _ => oldUpdates++;
        // Taken before Stop, together with the update counter, so that any later growth can only
        // come from a listener that was left running.
        int before = Views.Session.ClubTeamDocuments.Count;

        old.Stop();
        Other other = OtherPlayer(level: 30);
        Assert.Equal(0, Call(other, "team-jointeam", new { NewTeamId = chosen.ID })["ResponseCode"]!.GetValue<int>());
        // The live object has the change: a snapshot the stopped one would have had is past.
        Until(() => replacement.PlayerTeamData?.RealMembersAmount == 2 && next.Session.ClubTeamDocuments.Count > 0);

        Assert.Equal(0, oldUpdates);
        Assert.Equal(before, Views.Session.ClubTeamDocuments.Count);
        // Stop ends the listening but leaves the last data in place: the old object still shows
        // the one real member from before the second join.
        Assert.Equal(1, old.PlayerTeamData!.RealMembersAmount);
        Assert.True(old.isStopped);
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
        // The other client's listener may call back on a thread other than the test's, so the list
        // is locked wherever it is touched.
        var removals = new List<JsonElement>();
        member.Client.Documents.Listen(PlayerPath(member.Uid, "SubscribedData"), (DocumentSnapshot s) =>
        {
            // The property can be absent or null before a kick, so only an object counts. Clone
            // detaches the element from the snapshot's JSON document, so it can still be read
            // after the callback returns.
            if (s.Exists && s.Data.TryGetProperty("RemovedFromTeamData", out var removed) && removed.ValueKind == JsonValueKind.Object)
                lock (removals) removals.Add(removed.Clone());
        });
        // Success and error both fill the reply, so a refused kick fails at the assert with its
        // message instead of running into the wait's time limit.
        string? reply = null;

        CloudFunctions.ExecuteCloudFunctionURL("teamadmin-kickteammember", new TeamsData.TeamMemberKickRequest { TeamId = team.ID, MemberRecipient = member.Uid, ReasonIndex = 1 },
            r => reply = r.FunctionResult, e => reply = "error " + e.ErrorMessage);
        Until(() => reply != null);

        Assert.Contains("\"ResponseCode\":0", reply);
        Until(() => { lock (removals) return removals.Count > 0; });
        lock (removals) Assert.Equal(1, removals[0].GetProperty("ReasonIndex").GetInt32());
        // The leader's own view has to lose the member too, through the live team document and not
        // through the function's reply.
        Until(() => Teams.PlayerTeamData!.GetTeamMember(member.Uid) == null);
    }

    [Fact]
    public void A_refused_join_shows_its_message_raises_the_failure_and_changes_nothing()
    {
        StartPlayer(nationality: 99);
        string national = JoinNationalTeam(Uid);
        // Read after the national team was joined, so the comparison covers the refused join
        // alone.
        string before = Backend.Read(PlayerPath(Uid, "GameData"))!;
        int failures = 0;
        Teams.OnTeamJoinFailed += () => failures++;

        Teams.JoinTeam(national);
        Until(() => failures == 1);

        // No callback at all: a refusal must stop before the player data is replaced or a team is
        // fetched.
        Assert.Empty(Links);
        Assert.Equal(TeamsData.TEAM_UNAVAILABLE_TEXT, Assert.Single(Dialogs).Text);
        Assert.Equal(before, Backend.Read(PlayerPath(Uid, "GameData")));
    }

    [Fact]
    public void The_national_team_is_read_by_its_derived_id_when_the_player_has_none_and_never_with_an_empty_path()
    {
        StartPlayer(nationality: 96);
        // This happens in the backend only. The fake player is not told his national team's id, so
        // the client has to work it out.
        JoinNationalTeam(Uid);
        var shared = new SharedData();
        Views.Session.Shared = shared;
        shared.Start();
        Until(() => shared.isReady);
        // The id depends on the current World Cup season as well as on the nationality, which is
        // why the shared data must be ready first.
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
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when the wait fails. Each chats.Add makes a new delegate, but delegates with
        // the same target and method are equal, so the removal finds it.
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
        // The backend's refusal of "no-such-team" is logged as an error, so it is announced before
        // the call that causes it.
        using var expectedLog = LogAssert.Expect("[CloudFunctions] No such team.");
        StartPlayer();
        string requestTeam = OpenTeams()[0].ID;
        var sent = new List<string>();
        Teams.OnSentJoinTeamApplication += sent.Add;

        Teams.SendJoinTeamApplication(requestTeam);
        Teams.SendJoinTeamApplication("no-such-team");

        // Checked before any answer is awaited: both applications are held at once, even the one
        // that is bound to fail.
        Assert.Equal(2, SentRequests.Count);
        Assert.All(SentRequests, r => Assert.InRange(r.Timestamp, TeamsData.ServerNowMs() - 5000, TeamsData.ServerNowMs()));
        Assert.Equal(new[] { requestTeam, "no-such-team" }, sent);
        // The refused application has gone from the list and has shown its dialog; the accepted
        // one stays.
        Until(() => SentRequests.Count == 1 && Dialogs.Count == 1);
        Assert.Equal(requestTeam, SentRequests[0].TeamId);
        Until(() => JsonNode.Parse(Backend.Read(PlayerPath(Uid, "GameData"))!)!["SentTeamRequests"]!.AsArray().Count == 1);

        // The game data is not live: only because this session's applications count does the limit hold before
        // the backend would turn the next one down unheard.
        Views.Balance.Ints["MaxPlayerTeamRequests"] = 3;
        // With a limit of 3 and one application left from above, this one makes two and leaves
        // room, and the next makes three and closes it. Both checks run right after sending,
        // before an answer could change the count.
        Teams.SendJoinTeamApplication(OpenTeams()[1].ID);
        Assert.True(TeamsData.CanSendNewTeamRequest(SentRequests));
        Teams.SendJoinTeamApplication(OpenTeams()[2].ID);
        Assert.False(TeamsData.CanSendNewTeamRequest(SentRequests));
    }

    [Fact]
    public void An_invitation_is_held_at_once_and_one_the_backend_never_took_is_taken_back()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] No such team.");
        StartPlayer();
        Other invited = OtherPlayer();

        // Without a club team the backend refuses the call: the invitation never left, so it may be sent again.
        Teams.InviteUserToTeam(invited.Uid);
        Assert.Equal(invited.Uid, Assert.Single(SentInvites).UserId);
        Until(() => SentInvites.Count == 0 && Dialogs.Count == 1);

        // With a club team the same player can be invited again, which also shows that the first
        // invitation left nothing behind to block it.
        Teams.JoinTeam(OpenTeams().First(t => !t.HasRealMembers).ID);
        Until(() => Teams.mainTeamReady);
        Teams.InviteUserToTeam(invited.Uid);
        Assert.InRange(Assert.Single(SentInvites).Timestamp, TeamsData.ServerNowMs() - 5000, TeamsData.ServerNowMs());
        // Once the backend has stored the invitation, the local list must still hold exactly one:
        // neither taken back nor entered twice.
        Until(() => JsonNode.Parse(Backend.Read(PlayerPath(Uid, "GameData"))!)!["SentTeamInvites"]!.AsArray().Count == 1);
        Assert.Single(SentInvites);
    }

    [Fact]
    public void A_leader_accepts_one_application_and_rejects_another_and_each_applicant_hears_of_it_on_his_device()
    {
        StartPlayer();
        TeamsData.TeamData team = OpenTeams().First(t => !t.HasRealMembers);
        Teams.JoinTeam(team.ID);
        Until(() => Teams.mainTeamReady);
        Other accepted = OtherPlayer();
        Other rejected = OtherPlayer();
        var accepts = new List<string>();
        accepted.Client.Documents.Listen(PlayerPath(accepted.Uid, "SubscribedData"), (DocumentSnapshot s) =>
        {
            if (s.Exists && s.Data.TryGetProperty("AcceptedToTeamData", out var a) && a.ValueKind == JsonValueKind.Object)
                lock (accepts) accepts.Add(a.GetProperty("TeamId").GetString()!);
        });
        // The applicants call the backend themselves, so this client learns of them only through
        // its live team document.
        Call(accepted, "team-sendjointeamapplication", new { NewTeamId = team.ID });
        Call(rejected, "team-sendjointeamapplication", new { NewTeamId = team.ID });
        // Both applications must have arrived before they are answered, since accepting and
        // rejecting work on this list. Each of them counts as one notification.
        Until(() => Teams.PlayerTeamData!.ReceivedJoinRequests.Count == 2);
        Assert.Equal(2, Teams.GetTotalTransferNotifications());

        Assert.True(Teams.AcceptTeamJoinApplication(accepted.Uid));
        Teams.RejectTeamJoinApplication(rejected.Uid);

        // The decline leaves the list at once, before the backend has answered.
        Assert.DoesNotContain(Teams.PlayerTeamData!.ReceivedJoinRequests, r => r.UserId == rejected.Uid);
        // Unlike a rejected one, an accepted application stays listed until the backend's change
        // comes in, when the applicant turns up as a member.
        Assert.Contains(Teams.PlayerTeamData.ReceivedJoinRequests, r => r.UserId == accepted.Uid);
        Until(() => Teams.PlayerTeamData!.GetTeamMember(accepted.Uid) != null && Teams.PlayerTeamData.ReceivedJoinRequests.Count == 0);
        Until(() => { lock (accepts) return accepts.Count > 0; });
        lock (accepts) Assert.Equal(team.ID, accepts[0]);
        Assert.Equal(0, Teams.GetTotalTransferNotifications());
        Assert.Empty(Dialogs);
    }

    [Fact]
    public void Creating_a_team_needs_the_currency_first_and_then_moves_the_player_into_his_new_team()
    {
        StartPlayer();
        var settings = new TeamsData.UpdateTeamSettingsRequest { DisplayName = "Night Owls", MinLevelIndex = 0, TeamCosmetics = new[] { 1, 2, 3, 0, 0 }, Tags = { TeamsData.Tag.Friendly }, RecruitState = TeamsData.RecruitmentState.Request };

        // The number of busy overlays shows whether a call was begun: the player has 0 tokens and
        // creating a team costs 100, so it must not grow.
        int overlays = BusyOverlays.Count;
        Teams.CreateTeam(settings);
        Teams.TakeoverTeam("any");
        // Lets anything already under way finish, so that the two asserts below do not pass merely
        // by being early.
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Equal(overlays, BusyOverlays.Count);
        Assert.Empty(Links);

        // The tokens are raised in the stored document and in the fake player, because the client
        // checks its own view before calling and the backend charges the document. The document is
        // read back and changed, which keeps its other fields.
        Backend.Write((PlayerPath(Uid, "GameData"), JsonNode.Parse(Backend.Read(PlayerPath(Uid, "GameData"))!)!.AsObject().Also(g => g["Tokens"] = 150).ToJsonString()));
        Views.Player.Tokens = 150;
        Teams.CreateTeam(settings);
        Until(() => Teams.mainTeamReady);

        Assert.Equal("Night Owls", Teams.PlayerTeamData!.TeamName);
        Assert.True(Teams.IsPlayerLeader);
        Assert.Equal(TeamsData.RecruitmentState.Request, Teams.PlayerTeamData.RecruitmentState);
        // 150 held less the price of 100.
        Assert.Equal(50, JsonNode.Parse(Backend.Read(PlayerPath(Uid, "GameData"))!)!["Tokens"]!.GetValue<int>());
    }
}

internal static class JsonObjectChanges
{
    /// <summary>
    /// Changes the object in place and returns that same object, so a change can sit in the middle
    /// of an expression.
    /// </summary>
    public static JsonObject Also(this JsonObject o, Action<JsonObject> change)
    {
        change(o);
        return o;
    }
}
