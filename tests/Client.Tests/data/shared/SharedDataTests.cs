/*
 * Reads the shared documents from a live local backend through SharedData and follows a change to
 * the leaderboard. Start reads the documents and then reports through its callback and isReady,
 * while leaderboard snapshots are announced by OnGlobalLeaderboardUpdated. The test writes the
 * leaderboard and season pass first, checks the loaded state, then rewrites the leaderboard and
 * waits for the new value.
 */
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Client.Tests.Data.Teams;

namespace Pitwall.Client.Tests.Data.Shared;

public sealed class SharedDataTests : TeamsDataTestBase
{
    public SharedDataTests(BackendHost backend) : base(backend)
    {
    }

    [Fact]
    public void The_shared_documents_are_read_at_start_and_the_leaderboard_follows_its_refreshes()
    {
        StartPlayer();
        // Other tests of this backend write their own shared documents; these two are set here.
        Backend.Write(("Shared/GlobalLeaderboard", "{\"TopEntries\":[{\"TeamID\":\"a\"}],\"TotalTeamsCount\":7,\"LastTeamPoints\":3}"),
            ("Shared/SeasonPassData", "{\"Player\":[{\"Level\":3},{\"Level\":1},{\"Level\":2}],\"Team\":[{\"Level\":2},{\"Level\":1}],\"SeasonIteration\":4}"));
        var shared = new SharedData();
        int fetched = 0, boards = 0;
        // Subscribed before Start so that the first leaderboard snapshot is counted too.
        shared.OnGlobalLeaderboardUpdated += () => boards++;

        shared.Start(() => fetched++);
        Until(() => shared.isReady && boards > 0);

        Assert.Equal(1, fetched);
        Assert.NotNull(shared.GlobalLeaderboard);
        Assert.NotNull(shared.SeasonPass);
        Assert.NotNull(shared.LastSeasonPass);
        Assert.NotNull(shared.Season);
        Assert.NotNull(shared.WorldCup);
        Assert.NotNull(shared.News);
        Assert.Equal(7, shared.GlobalLeaderboard!.TotalTeamsCount);
        Assert.Equal(0, ReloadDialogs + Reloads);
        Assert.Equal(new[] { 1, 2, 3 }, shared.SeasonPass!.Player!.Select(l => l.Level));
        Assert.Equal(new[] { 1, 2 }, shared.SeasonPass.Team!.Select(l => l.Level));

        // Changes one field of the stored document and writes the whole of it back, so the other
        // leaderboard values survive.
        JsonObject board = JsonNode.Parse(Backend.Read("Shared/GlobalLeaderboard")!)!.AsObject();
        board["NextRefreshTimestamp"] = 42;
        Backend.Write(("Shared/GlobalLeaderboard", board.ToJsonString()));
        Until(() => shared.GlobalLeaderboard!.NextRefreshTimestamp == 42);
        // A lower bound is used because the first wait asks just for more than zero updates, so
        // the exact number is not fixed.
        Assert.True(boards >= 2);
    }
}
