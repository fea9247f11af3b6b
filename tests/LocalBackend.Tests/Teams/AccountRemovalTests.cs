/*
 * Puts a player into a national team and a club team, removes the account or its data, and then
 * searches teams, player documents and presence for what remains. LeaderOfATeamAsync builds the
 * common starting point, with a second club member who can take over the lead. Deletion is tried
 * both as a scheduled job and through the identity endpoint, and must end the same way. Some
 * checks query the store's tables directly, which finds traces and jobs that the functions would
 * not show.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

using static Pitwall.LocalBackend.Tests.Teams.TeamWorldHarness;

/// <summary>Deleting an account or clearing a player's data leaves no membership, document, presence or socket behind.</summary>
public class AccountRemovalTests
{
    /// <summary>
    /// CurrentTeamId is empty because the players who use this are in no club team yet.
    /// </summary>
    private static object Join(string teamId) => new { NewTeamId = teamId, CurrentTeamId = "" };

    /// <summary>A player made as the client makes one (so in a national team), leading a club team with a second player in it.</summary>
    private static async Task<(Player Leader, Player Other, string Club, string National)> LeaderOfATeamAsync(TeamWorldHarness h, int nationality = 44)
    {
        var client = await h.Backend.NewClientAsync();
        var leader = new Player(client, client.Auth.CurrentUser!.UserId);
        await CallAsync(leader, "profile-generateuserclouddata", new { DisplayName = "Leader", Nationality = nationality, ProfilePic = 0 });
        string club = h.OpenTeam().ID;
        Assert.Equal(0, Code(await CallAsync(leader, "team-jointeam", Join(club))));
        var other = await h.NewPlayerAsync();
        Assert.Equal(0, Code(await CallAsync(other, "team-jointeam", Join(club))));
        // The first to join the open team leads it. This is asserted here so that the later check
        // on the other player proves a handover.
        Assert.True(h.Team(club).IsLeader(leader.Uid));
        string national = h.Game(leader)["TeamIDNational"]!.GetValue<string>();
        Assert.NotNull(h.Team(national).Member(leader.Uid));
        return (leader, other, club, national);
    }

    /// <summary>
    /// Searches the raw text of each team document for the user id, so a mention in any field
    /// counts, not just in the member list. It returns the number of such documents, not of
    /// mentions.
    /// </summary>
    private static int TeamsListing(TeamWorldHarness h, string uid)
    {
        using var connection = h.Backend.Host.Services.Store.OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM docs WHERE doc_id = 'TeamData' AND instr(data, $u) > 0";
        command.Parameters.AddWithValue("$u", uid);
        return (int)(long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Blocks on the write because the waiting helper takes a plain condition, not an async one.
    /// </summary>
    private static bool AccountExists(TestBackend backend, string uid) =>
        backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx => Auth.AccountStore.Exists(tx, uid)).GetAwaiter().GetResult();

    [Theory]
    [InlineData("scheduled")]
    [InlineData("identity route")]
    public async Task A_deleted_account_leaves_its_teams_documents_presence_and_sockets(string how)
    {
        await using var h = await StartAsync();
        var (leader, other, club, national) = await LeaderOfATeamAsync(h);
        // Fetched while the account still exists, since the identity route needs it to name the
        // account to delete.
        string token = await leader.Client.Auth.GetIdTokenAsync();
        await using var socket = await RawSocket.OpenAsync(h.Backend, leader.Client);
        await socket.SendAsync("{\"op\":\"set\",\"id\":1,\"path\":\"Status/" + leader.Uid + "\",\"value\":{\"State\":1,\"LastChanged\":1}}");
        // Waits for the reply to the first message, so the presence is set before the close action
        // is registered and the deletion starts.
        await socket.ReceiveForAsync(1);
        // What the client leaves for its close: it must not bring the presence back once the account is gone.
        await socket.SendAsync("{\"op\":\"ondisconnect-update\",\"id\":2,\"path\":\"Status/" + leader.Uid + "\",\"value\":{\"State\":0,\"LastChanged\":{\".sv\":\"timestamp\"}}}");
        await socket.ReceiveForAsync(2);

        if (how == "scheduled")
        {
            var services = h.Backend.Host.Services;
            // Due 50 ms ahead, so the backend's scheduler carries it out by itself; the test only
            // waits for the outcome.
            await services.Store.WriteAsync(h.Backend.Host.Clock.NowMs, tx => Players.SetDeletionTime(tx, services.Scheduler, leader.Uid, tx.NowMs + 50));
        }
        else
        {
            var (status, _) = await h.Backend.PostRawAsync("identitytoolkit/v1/accounts:delete", new JsonObject { ["idToken"] = token }.ToJsonString());
            Assert.Equal(200, status);
        }

        // The account's end is waited for first and the socket's second, since neither route
        // promises that all is done when the request returns.
        await Wait.UntilAsync(() => !AccountExists(h.Backend, leader.Uid), "the deletion");
        await Wait.UntilAsync(() => h.Backend.Host.Services.Listeners.SessionCount == 0, "the socket ended");
        // Messages sent before the close may still arrive, so they are received and disposed of
        // until a receive throws.
        await Assert.ThrowsAnyAsync<Exception>(async () => { while (true) (await socket.ReceiveAsync(5000)).Dispose(); });
        foreach (string id in Players.DOCUMENTS)
            Assert.Null(h.Backend.Read(TeamWorld.PlayerPath(leader.Uid, id)));
        Assert.Null(h.Backend.Read("Status/" + leader.Uid));
        Assert.Null(h.Team(club).Member(leader.Uid));
        // The club must not be left without a leader: the role passes to the member who stays.
        Assert.True(h.Team(club).IsLeader(other.Uid));
        Assert.Null(h.Team(national).Member(leader.Uid));
        Assert.Equal(0, TeamsListing(h, leader.Uid));
        // A presence document that does not exist passes as well, being read as empty text.
        Assert.DoesNotContain(leader.Uid, h.Backend.Read(TeamWorld.TeamPath(club, TeamWorld.PRESENCE_DATA)) ?? "");
    }

    [Fact]
    public async Task Clearing_data_leaves_every_team_first_so_a_new_player_is_in_one_national_team_and_no_club()
    {
        await using var h = await StartAsync();
        var (leader, other, club, national) = await LeaderOfATeamAsync(h);

        await CallAsync(leader, "auth-ClearData", new { });

        Assert.Null(h.Team(club).Member(leader.Uid));
        Assert.True(h.Team(club).IsLeader(other.Uid));
        Assert.Null(h.Team(national).Member(leader.Uid));
        // The account itself is still signed in, so the refusal comes from the lost membership:
        // the club's chat can no longer be read.
        var denied = await Assert.ThrowsAsync<BackendException>(() => leader.Client.Documents.GetAsync(TeamWorld.TeamPath(club, TeamWorld.CHAT_DATA)));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, denied.Status);

        // A new player of another country: one national team, no club team, nobody's leader.
        await CallAsync(leader, "profile-generateuserclouddata", new { DisplayName = "Again", Nationality = 45, ProfilePic = 0 });
        // One means that only the new country's team names the player; the club or the old
        // national team would raise the count.
        Assert.Equal(1, TeamsListing(h, leader.Uid));
        Assert.Equal("", h.Game(leader)["TeamID"]!.GetValue<string>());
    }

    [Fact]
    public async Task Requests_and_withdrawals_of_a_deletion_keep_one_job_for_the_account()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await client.Functions.CallByNameAsync("profile-generateuserclouddata", TestBackend.Envelope(uid, new { DisplayName = "Racer", Nationality = 1, ProfilePic = 0 }));
        // Repeated many times so that a job left behind by any one withdrawal would show in the
        // count.
        for (int i = 0; i < 20; i++)
        {
            await client.Functions.CallByNameAsync("auth-RequestAccountDeletion", TestBackend.Envelope(uid, null));
            await client.Functions.CallByNameAsync("auth-CancelAccountDeletionRequest", TestBackend.Envelope(uid, null));
        }
        Assert.Equal(0, DeletionJobs(backend));
        // Two requests without a withdrawal between them must share one job, or the deletion would
        // be scheduled twice.
        await client.Functions.CallByNameAsync("auth-RequestAccountDeletion", TestBackend.Envelope(uid, null));
        await client.Functions.CallByNameAsync("auth-RequestAccountDeletion", TestBackend.Envelope(uid, null));
        Assert.Equal(1, DeletionJobs(backend));
    }

    /// <summary>
    /// Counts the deletion jobs of all accounts, which serves here because the test's backend has
    /// just one player.
    /// </summary>
    private static long DeletionJobs(TestBackend backend)
    {
        using var connection = backend.Host.Services.Store.OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM jobs WHERE kind = $k";
        command.Parameters.AddWithValue("$k", Players.DELETION_JOB);
        return (long)command.ExecuteScalar()!;
    }
}
