/*
 * Drives account deletion end to end through the client SDK against a running TestBackend: a
 * profile is created, a deletion requested, and the host's clock moved instead of waited on.
 * MoveClock shifts that clock and wakes the scheduler, whose jobs run in the background, so the
 * tests wait or poll before they assert on the store. Every test starts its own backend. The
 * restart test carries state across by copying the server files into a second directory and
 * starting there with a later clock.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>A requested deletion takes effect on the backend clock, survives a restart, and a withdrawal cancels it.</summary>
public class AccountDeletionTests
{
    /// <summary>
    /// The delay between request and effect that the assertions are built on; it must match the one
    /// the backend applies.
    /// </summary>
    private static readonly TimeSpan s_Week = TimeSpan.FromDays(7);

    /// <summary>
    /// Puts the request in an envelope carrying the signed-in user's id and parses the reply text.
    /// The client must already be signed in and the reply must be JSON, or this throws.
    /// </summary>
    private static async Task<JsonNode> CallAsync(BackendClient client, string name, object? request = null)
    {
        FunctionResult result = await client.Functions.CallByNameAsync(name, TestBackend.Envelope(client.Auth.CurrentUser!.UserId, request));
        return JsonNode.Parse(result.Text!)!;
    }

    /// <summary>
    /// Creates the profile whose GameData document the tests later look for; the returned uid is
    /// the key to those document paths.
    /// </summary>
    private static async Task<string> NewPlayerAsync(TestBackend backend, BackendClient client)
    {
        await CallAsync(client, "profile-generateuserclouddata", new { DisplayName = "Racer", Nationality = 1, ProfilePic = 0 });
        return client.Auth.CurrentUser!.UserId;
    }

    private static long Pending(TestBackend backend) => backend.Host.Services.Scheduler.PendingCount(backend.Host.Services.Store);

    /// <summary>
    /// Reads inside a store transaction stamped with the backend's clock, and blocks on it so that
    /// it can stand directly in an assertion.
    /// </summary>
    private static bool AccountExists(TestBackend backend, string uid) =>
        backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx => Auth.AccountStore.Exists(tx, uid)).GetAwaiter().GetResult();

    private static void MoveClock(TestBackend backend, TimeSpan by)
    {
        // Shift comes first, so that the woken scheduler compares its jobs with the new time.
        backend.Host.Clock.Shift(by);
        backend.Host.Services.Scheduler.Wake();
    }

    [Fact]
    public async Task The_account_and_its_documents_go_when_the_deletion_time_comes()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = await NewPlayerAsync(backend, client);
        JsonNode reply = await CallAsync(client, "auth-RequestAccountDeletion");
        Assert.True(reply["Success"]!.GetValue<bool>());

        // One minute short of the week. Waiting for idle gives a job that ran early the chance to
        // finish, so the document still being there means something.
        MoveClock(backend, s_Week - TimeSpan.FromMinutes(1));
        await backend.Host.WhenIdleAsync();
        Assert.NotNull(backend.Read("Users/" + uid + "/PlayerData/GameData"));

        // The shifts add up to seven days less one minute plus two, which is one minute past the
        // due time.
        MoveClock(backend, TimeSpan.FromMinutes(2));
        await Wait.UntilAsync(() => backend.Read("Users/" + uid + "/PlayerData/GameData") == null, "the deletion");
        // The wait watched GameData alone; the rest are read at once without polling, so they must
        // go together with it.
        foreach (string id in Pitwall.LocalBackend.World.Players.DOCUMENTS)
            Assert.Null(backend.Read("Users/" + uid + "/PlayerData/" + id));
        Assert.False(AccountExists(backend, uid));
        Assert.Equal(0, Pending(backend));
        // Every call before had found the account; once the deletion commits, a token signed for it is refused.
        string idToken = backend.Host.Services.Tokens.CreateIdToken(uid, "custom");
        await Wait.UntilAsync(() => backend.Host.Services.Tokens.ValidateIdToken(idToken) == null, "the deleted account's token refused");
    }

    [Fact]
    public async Task A_withdrawn_deletion_does_nothing_when_its_time_comes_and_a_new_request_counts_from_its_own_time()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = await NewPlayerAsync(backend, client);
        await CallAsync(client, "auth-RequestAccountDeletion");
        JsonNode withdrawn = await CallAsync(client, "auth-CancelAccountDeletionRequest");
        Assert.True(withdrawn["Success"]!.GetValue<bool>());

        MoveClock(backend, TimeSpan.FromDays(3));
        long second = (await CallAsync(client, "auth-RequestAccountDeletion"))["DeletionTime"]!.GetValue<long>();
        // Three days plus five is day eight: past the first request's day seven, short of the
        // second's day ten, so one job must still be pending.
        MoveClock(backend, TimeSpan.FromDays(5));
        await Wait.UntilAsync(() => Pending(backend) == 1, "the withdrawn job to run and find nothing");
        Assert.NotNull(backend.Read("Users/" + uid + "/PlayerData/GameData"));
        Assert.True(AccountExists(backend, uid));
        // The stored time must be the second request's, untouched by the first one's due time
        // passing.
        Assert.Equal(second, JsonNode.Parse(backend.Read("Users/" + uid + "/PlayerData/GameData")!)!["AccountDeletionTime"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_deletion_due_while_the_backend_was_down_takes_effect_when_it_starts_again()
    {
        string directory = TestBackend.NewDirectory();
        string uid;
        string data;
        await using (var backend = await TestBackend.StartAsync(directory: Path.Combine(directory, "a")))
        {
            var client = await backend.NewClientAsync();
            uid = await NewPlayerAsync(backend, client);
            await CallAsync(client, "auth-RequestAccountDeletion");
            // The host is stopped before the copy so that its files are no longer being written.
            await backend.Host.DisposeAsync();
            data = Path.Combine(directory, "b", "server");
            Directory.CreateDirectory(data);
            foreach (string file in Directory.GetFiles(Path.Combine(backend.Directory, "server")))
                File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        }
        // The offset puts the new clock an hour past the due time from the start, so no shift or
        // wake is needed.
        await using var restarted = await TestBackend.StartAsync(directory: Path.Combine(directory, "b"), clockOffset: s_Week + TimeSpan.FromHours(1));
        await Wait.UntilAsync(() => restarted.Read("Users/" + uid + "/PlayerData/GameData") == null, "the deletion after the restart");
        Assert.False(AccountExists(restarted, uid));
    }
}
