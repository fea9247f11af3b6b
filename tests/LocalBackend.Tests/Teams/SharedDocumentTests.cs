/*
 * Checks two kinds of data that all players share, the leaderboard and the news rewards, against
 * the running backend. Each test starts a world of its own through the harness, acts on it by a
 * function call or a clock shift, and then reads the stored documents back. The board is rebuilt
 * by the scheduler in the background, so that test waits for a timestamp to move, while a news
 * claim has settled once its reply arrives.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

using static Pitwall.LocalBackend.Tests.Teams.TeamWorldHarness;

public class SharedDocumentTests
{
    [Fact]
    public async Task The_shared_documents_exist_from_the_first_start_and_the_board_refreshes_on_the_clock()
    {
        await using var h = await StartAsync();
        foreach (string path in new[] { SharedDocuments.GLOBAL_LEADERBOARD, SharedDocuments.SEASON_PASS, SharedDocuments.PREVIOUS_SEASON_PASS, SharedDocuments.SEASON_DATA, SharedDocuments.NEWS, SharedDocuments.WORLD_CUP })
            Assert.NotNull(h.Doc(path));
        JsonObject board = h.Doc(SharedDocuments.GLOBAL_LEADERBOARD)!;
        Assert.Equal(h.ClubTeams().Count, board["TotalTeamsCount"]!.GetValue<int>());
        long next = board["NextRefreshTimestamp"]!.GetValue<long>();
        Assert.True(next > board["LastRefreshTimestamp"]!.GetValue<long>());

        // The points go to the team that comes last by ID, so its first place on the board can
        // only come from the points and not from the order of the IDs.
        string leader = h.ClubTeams().OrderBy(t => t.ID).Last().ID;
        await h.ChangeTeamAsync(leader, t => t.TotalSeasonPoints = 5000);
        // Shifting the clock by one refresh period makes the board due, and waking the scheduler
        // makes it look at the new time. The refresh runs apart from the test, hence the wait for
        // NextRefreshTimestamp to pass its old value.
        h.Backend.Host.Clock.Shift(SharedDocuments.LEADERBOARD_REFRESH);
        h.Backend.Host.Services.Scheduler.Wake();
        await Wait.UntilAsync(() => h.Doc(SharedDocuments.GLOBAL_LEADERBOARD)!["NextRefreshTimestamp"]!.GetValue<long>() > next, "the board's refresh");

        board = h.Doc(SharedDocuments.GLOBAL_LEADERBOARD)!;
        Assert.Equal(leader, board["TopEntries"]![0]!["TeamID"]!.GetValue<string>());
        Assert.Equal(5000, board["TopEntries"]![0]!["TotalSeasonPoints"]!.GetValue<long>());
        Assert.DoesNotContain(board["TopEntries"]!.AsArray(), e => e!["TeamID"]!.GetValue<string>().StartsWith(TeamWorld.NATIONAL_TEAM_ID_PREFIX));
    }

    [Fact]
    public async Task A_news_reward_is_paid_once_with_the_new_total()
    {
        await using var h = await StartAsync();
        var player = await h.NewPlayerAsync(tokens: 20);
        object Claim(string id) => new { UniqueID = id, SeasonID = "", TeamID = "", RaceID = 0, LapID = 0 };

        JsonObject reply = await CallAsync(player, "news-claimnewsreward", Claim(SharedDocuments.WELCOME_GIFT_NEWS_ID));

        // The player starts with 20 tokens, so 70 means a gift of 50. The reply carries the new
        // total, not the amount added.
        Assert.Equal(70, reply["RewardResponse"]!["HC"]!.GetValue<int>());
        Assert.Equal(new[] { SharedDocuments.WELCOME_GIFT_NEWS_ID }, reply["ClaimedNewsRewards"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Equal(70, h.Game(player)["Tokens"]!.GetValue<int>());
        string before = h.Snapshot();
        // A repeated claim and an unknown news ID are refused with different statuses. The
        // snapshot was taken after the payment, so it shows that neither refusal wrote anything.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await RefusalAsync(player, "news-claimnewsreward", Claim(SharedDocuments.WELCOME_GIFT_NEWS_ID)));
        Assert.Equal(ErrorStatus.NOT_FOUND, await RefusalAsync(player, "news-claimnewsreward", Claim("welcome")));
        Assert.Equal(before, h.Snapshot());
    }
}
