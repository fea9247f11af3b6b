using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

public class ReadRuleTests
{
    [Theory]
    [InlineData("Users/ME/PlayerData/GameData", true)]
    [InlineData("Users/OTHER/PlayerData/ProfileData", true)]
    [InlineData("Users/OTHER/PlayerData/GameData", false)]
    [InlineData("Users/OTHER/PlayerData/SubscribedData", false)]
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
        string path = template.Replace("ME", uid);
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
            var failure = await Assert.ThrowsAsync<BackendException>(() => me.Documents.GetAsync(path));
            Assert.Equal(ErrorStatus.PERMISSION_DENIED, failure.Status);

            var refused = new TaskCompletionSource<BackendException>();
            me.Documents.Listen(path, _ => refused.TrySetException(new Exception("a snapshot was sent")), e => refused.TrySetResult(e));
            Assert.Equal(ErrorStatus.PERMISSION_DENIED, (await refused.Task.WaitAsync(TimeSpan.FromSeconds(5))).Status);
        }
    }

    [Fact]
    public async Task Reads_need_a_valid_token_and_a_good_path()
    {
        await using var backend = await TestBackend.StartAsync();
        using var anonymous = await backend.Http.GetAsync("docs?path=Shared/News");
        Assert.Equal(401, (int)anonymous.StatusCode);

        var me = await backend.NewClientAsync();
        foreach (string bad in new[] { "Shared", "Shared/../Users/x", "Shared/a b", "Users//PlayerData" })
        {
            var failure = await Assert.ThrowsAsync<BackendException>(() => me.Documents.GetAsync(bad));
            Assert.Equal(ErrorStatus.INVALID_ARGUMENT, failure.Status);
        }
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
        var found = await me.Documents.QueryAsync(Query.CollectionGroup("PlayerData").WhereEqualTo("Level", 3));
        Assert.Equal(new[] { "Users/" + uid + "/PlayerData/GameData", "Users/other/PlayerData/ProfileData" },
            found.Documents.Select(d => d.Path).OrderBy(p => p, StringComparer.Ordinal));
        Assert.Equal(2, await me.Documents.CountAsync(Query.CollectionGroup("PlayerData").WhereEqualTo("Level", 3)));
    }
}
