using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Client.Tests.Data.Teams;

namespace Pitwall.Client.Tests.Data.Shared;

[Collection(BackendCollection.NAME)]
public sealed class SharedDataTests : TeamsDataTestBase
{
    public SharedDataTests(BackendHost backend) : base(backend)
    {
    }

    [Fact]
    public void The_shared_documents_are_read_at_start_and_the_leaderboard_follows_its_refreshes()
    {
        StartPlayer();
        var shared = new SharedData();
        int fetched = 0, boards = 0;
        shared.OnGlobalLeaderboardUpdated += () => boards++;

        shared.Start(() => fetched++);
        Until(() => shared.isReady && boards > 0);

        Assert.Equal(1, fetched);
        Assert.NotNull(shared.GlobalLeaderboard);
        Assert.NotNull(shared.SeasonPass);
        Assert.NotNull(shared.LastSeasonPass);
        Assert.NotNull(shared.Season);
        Assert.NotNull(shared.WorldCup);
        Assert.True(shared.News!.NewsItems.Count > 0);
        Assert.True(shared.GlobalLeaderboard!.TotalTeamsCount > 0);
        Assert.Equal(0, ReloadDialogs + Reloads);
        int[] levels = shared.SeasonPass!.Player!.Select(l => l.Level).ToArray();
        Assert.Equal(levels.OrderBy(l => l), levels);

        JsonObject board = JsonNode.Parse(Backend.Read("Shared/GlobalLeaderboard")!)!.AsObject();
        board["NextRefreshTimestamp"] = 42;
        Backend.Write(("Shared/GlobalLeaderboard", board.ToJsonString()));
        Until(() => shared.GlobalLeaderboard!.NextRefreshTimestamp == 42);
        Assert.True(boards >= 2);
    }
}
