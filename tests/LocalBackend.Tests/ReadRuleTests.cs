/*
 * Checks which documents a signed-in player may read, and that single reads, listeners, queries
 * and counts all follow the same rules. Each test starts its own backend, signs in a new client
 * and seeds documents directly through the backend, which needs no read permission. Access to a
 * team's private documents depends on the Members list in that team's TeamData, so the tests steer
 * it by seeding that document.
 */
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

public class ReadRuleTests
{
    /// <summary>
    /// In these paths ME is replaced by the player's own id, while OTHER stays as written and
    /// stands for someone else. The player is a member of T1 and not of T2, so the two TeamChat
    /// rows differ by membership alone.
    /// </summary>
    [Theory]
    [InlineData("Users/ME/PlayerData/GameData", true)]
    [InlineData("Users/OTHER/PlayerData/ProfileData", true)]
    [InlineData("Users/OTHER/PlayerData/GameData", false)]
    [InlineData("Users/OTHER/PlayerData/SubscribedData", false)]
    [InlineData("Users/OTHER/PlayerData/PlayerStats", true)]
    [InlineData("Users/OTHER/PlayerData/MiniGames", false)]
    [InlineData("Users/OTHER/PlayerData/PlayerCosmeticUnlocks", false)]
    [InlineData("Users/OTHER/PlayerData/PlayerStoreData", false)]
    [InlineData("Teams/T1/TeamDataCollection/TeamData", true)]
    [InlineData("Teams/T1/TeamDataCollection/TeamChat", true)]
    [InlineData("Teams/T2/TeamDataCollection/TeamData", true)]
    [InlineData("Teams/T2/TeamDataCollection/TeamPresence", true)]
    [InlineData("Teams/T2/TeamDataCollection/TeamStats", true)]
    [InlineData("Teams/T2/TeamDataCollection/TeamChat", false)]
    [InlineData("Teams/T2/TeamDataCollection/TeamCosmeticUnlocks", false)]
    [InlineData("Shared/News", true)]
    [InlineData("TitleData/VersionData", true)]
    [InlineData("Seasons/S1/RaceCollection/3", true)]
    [InlineData("Status/ME", true)]
    [InlineData("Status/OTHER", false)]
    [InlineData("Secrets/Keys", false)]
    public async Task A_player_reads_what_the_rules_allow(string template, bool allowed)
    {
        await using var backend = await TestBackend.StartAsync();
        var me = await backend.NewClientAsync();
        string uid = me.Auth.CurrentUser!.UserId;
        // Replace is case sensitive, so the "me" in names such as GameData is left as it is.
        string path = template.Replace("ME", uid);
        // The document under test is written last. In the TeamData rows it takes the place of a
        // member list seeded just before it, which does no harm there because TeamData is readable
        // without membership.
        await backend.SeedAsync(
            ("Teams/T1/TeamDataCollection/TeamData", new { Members = new[] { new { UserID = "bot1" }, new { UserID = uid } } }),
            ("Teams/T2/TeamDataCollection/TeamData", new { Members = new[] { new { UserID = "OTHER" } } }),
            (path, new { Value = 1 }));

        if (allowed)
        {
            var snapshot = await me.Documents.GetAsync(path);
            Assert.True(snapshot.Exists);
            Assert.Equal(1, snapshot.Data.GetProperty("Value").GetInt32());
        }
        else
        {
            // The document exists, so the refusal can't be mistaken for a missing document.
            var failure = await Assert.ThrowsAsync<BackendException>(() => me.Documents.GetAsync(path));
            Assert.Equal(ErrorStatus.PERMISSION_DENIED, failure.Status);

            // Whichever callback comes first settles this task. A snapshot makes it fail, so the
            // test passes only if the refusal arrives and no data came before it.
            var refused = new TaskCompletionSource<BackendException>();
            me.Documents.Listen(path, _ => refused.TrySetException(new Exception("a snapshot was sent")), e => refused.TrySetResult(e));
            Assert.Equal(ErrorStatus.PERMISSION_DENIED, (await refused.Task.WaitAsync(TimeSpan.FromSeconds(60))).Status);
        }
    }

    [Fact]
    public async Task A_member_who_leaves_loses_the_team_listener_while_public_ones_stay()
    {
        await using var backend = await TestBackend.StartAsync();
        var me = await backend.NewClientAsync();
        string uid = me.Auth.CurrentUser!.UserId;
        const string CHAT = "Teams/T1/TeamDataCollection/TeamChat";
        const string DATA = "Teams/T1/TeamDataCollection/TeamData";
        await backend.SeedAsync((DATA, new { Members = new[] { new { UserID = uid } } }), (CHAT, new { Value = 1 }));
        var chat = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var data = new System.Collections.Concurrent.ConcurrentQueue<int>();
        var ended = new TaskCompletionSource<BackendException>();
        me.Documents.Listen(CHAT, s => chat.Enqueue(s.Data.GetProperty("Value").GetInt32()), e => ended.TrySetResult(e));
        me.Documents.Listen(DATA, s => data.Enqueue(s.Data.GetProperty("Members").GetArrayLength()));
        // Both listeners must be running before the member list changes. Otherwise the chat
        // listener could be refused at the start, and the test would not show one being ended
        // midway.
        await Wait.UntilAsync(() => chat.Count == 1 && data.Count == 1, "the first snapshots");

        // The order matters: membership goes first, so the chat change to 2 happens when the
        // player may no longer see it.
        await backend.SeedAsync((DATA, new { Members = Array.Empty<object>() }));
        await backend.SeedAsync((CHAT, new { Value = 2 }));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, (await ended.Task.WaitAsync(TimeSpan.FromSeconds(60))).Status);
        // The second entry is the emptied member list, which still reaches the player because
        // TeamData is public.
        await Wait.UntilAsync(() => data.Count == 2, "the public document's change");
        // Only the value from before the player left was delivered; 2 never arrived.
        Assert.Equal(new[] { 1 }, chat);
        // The ended chat listener is removed on the backend as well, leaving the one on TeamData.
        Assert.Equal(1, backend.Host.Services.Listeners.Count);
    }

    [Fact]
    public async Task Reads_need_a_valid_token_and_a_good_path()
    {
        await using var backend = await TestBackend.StartAsync();
        // This plain HTTP client sends no token, so even a document open to every player is
        // refused.
        using var anonymous = await backend.Http.GetAsync("docs?path=Shared/News");
        Assert.Equal(401, (int)anonymous.StatusCode);

        var me = await backend.NewClientAsync();
        // The paths fail for different reasons: a single segment, a ".." segment, a space, and an
        // empty segment.
        foreach (string bad in new[] { "Shared", "Shared/../Users/x", "Shared/a b", "Users//PlayerData" })
        {
            var failure = await Assert.ThrowsAsync<BackendException>(() => me.Documents.GetAsync(bad));
            Assert.Equal(ErrorStatus.INVALID_ARGUMENT, failure.Status);
        }
        // A trailing slash is accepted, and a readable path without a document gives a snapshot
        // that doesn't exist, not an exception.
        Assert.False((await me.Documents.GetAsync("Seasons/S9/")).Exists);
    }

    [Fact]
    public async Task Queries_leave_out_documents_the_reader_may_not_read()
    {
        await using var backend = await TestBackend.StartAsync();
        var me = await backend.NewClientAsync();
        string uid = me.Auth.CurrentUser!.UserId;
        await backend.SeedAsync(
            ("Users/" + uid + "/PlayerData/GameData", new { Level = 3 }),
            ("Users/other/PlayerData/GameData", new { Level = 3 }),
            ("Users/other/PlayerData/ProfileData", new { Level = 3 }));
        // All three seeded documents match Level 3. The other player's GameData is left out
        // silently; it doesn't make the whole query fail.
        var found = await me.Documents.QueryAsync(Query.CollectionGroup("PlayerData").WhereEqualTo("Level", 3));
        // The player's id differs from run to run, so its place relative to "other" is unknown.
        // Both sides are sorted the same way before comparing.
        Assert.Equal(new[] { "Users/" + uid + "/PlayerData/GameData", "Users/other/PlayerData/ProfileData" }.Order(StringComparer.Ordinal),
            found.Documents.Select(d => d.Path).Order(StringComparer.Ordinal));
        // The count follows the same rule and gives 2, not 3, so it doesn't reveal that a hidden
        // document matched.
        Assert.Equal(2, await me.Documents.CountAsync(Query.CollectionGroup("PlayerData").WhereEqualTo("Level", 3)));
    }
}
