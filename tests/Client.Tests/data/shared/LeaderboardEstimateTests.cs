
/*
 * Checks how a team's season place and totals are worked out from a leaderboard that lists just
 * the top teams. Board builds the leaderboard and Team the player's own team; both go to
 * GetSynchedTeamSeasonData, which returns its results through out parameters. A listed team takes
 * the values of its entry, while an unlisted one gets an estimated place and its own totals, less
 * the races run since the board's refresh.
 */
namespace Pitwall.Client.Tests.Data.Shared;

public sealed class LeaderboardEstimateTests
{
    private static SharedData.GlobalLeaderboardData Board(int listed, int total, long lastPoints, long refresh = 1000, string? include = null)
    {
        // Points fall by one per place and the last listed team has lastPoints + 1, so the entries
        // are in descending order.
        var entries = Enumerable.Range(0, listed).Select(i => new SharedData.GlobalLeaderboardEntry { TeamID = "top" + i, TotalSeasonPoints = lastPoints + listed - i }).ToArray();
        if (include != null)
            entries[2] = new SharedData.GlobalLeaderboardEntry { TeamID = include, TotalSeasonPoints = 777, TotalSeasonRaces = 9, TotalSeasonWins = 4, TotalSeasonScoredPoints = 55 };
        return new SharedData.GlobalLeaderboardData { TopEntries = entries, TotalTeamsCount = total, LastTeamPoints = lastPoints, LastRefreshTimestamp = refresh };
    }

    private static TeamsData.TeamData Team(long points) => new() { ID = "mine", TotalSeasonPoints = points, TotalSeasonRaces = 10, TotalSeasonWins = 6, TotalSeasonScoredPoints = 40 };

    /// <summary>
    /// Points between zero and the last team's are spread over the unlisted places. With 250 of 500
    /// points, half of the 900 places are added to 100, giving 550; with 499 the sum is 101.8, cut
    /// to 101. More points than the last team stop at index 100.
    /// </summary>
    [Theory]
    [InlineData(100, 1000, 500L, 250L, 550)]
    [InlineData(100, 1000, 500L, 0L, 1000)]
    [InlineData(100, 1000, 500L, 900L, 100)]
    [InlineData(100, 1000, 0L, 10L, 100)]
    [InlineData(100, 1000, 0L, 0L, 1000)]
    [InlineData(100, 1000, 500L, 499L, 101)]
    public void A_team_outside_the_board_is_placed_linearly_and_never_inside_the_listed_teams(int listed, int total, long lastPoints, long points, int index)
    {
        // The first place after N listed teams is the 0-based index N (shown as N + 1).
        Board(listed, total, lastPoints).GetSynchedTeamSeasonData(Team(points), Array.Empty<FinishedRace>(), out int place, out long p, out _, out _, out _);
        Assert.Equal(index, place);
        Assert.Equal(points, p);
    }

    [Fact]
    public void A_listed_team_takes_its_entry_and_an_unlisted_one_rolls_back_races_after_the_refresh()
    {
        Board(10, 50, 100, include: "mine").GetSynchedTeamSeasonData(Team(300), Array.Empty<FinishedRace>(), out int place, out long points, out int races, out int wins, out int scored);
        Assert.Equal((2, 777L, 9, 4, 55), (place, points, races, wins, scored));

        // With the refresh at 1000, the races at 1500 and 2000 are taken off: 10 races become 8.
        // One of them was a win, so 6 wins become 5, while points and scored points stay as they
        // are.
        var races2 = new[] { new FinishedRace(500, true), new FinishedRace(1500, true), new FinishedRace(2000, false) };
        Board(10, 50, 100, refresh: 1000).GetSynchedTeamSeasonData(Team(30), races2, out _, out points, out races, out wins, out scored);
        Assert.Equal((30L, 8, 5, 40), (points, races, wins, scored));
    }
}
