namespace Pitwall.Client.Tests.Seasons;

/// <summary>The rules the result screens and the league table derive from a race: pure, so checked as tables.</summary>
public class RaceResultsRulesTests
{
    private static readonly int[] s_Points = [3, 1, 0];

    private static SeasonsData.SeasonTeamData Row(string id, int points, int scored) => new() { TeamID = id, Points = points, ScoredPoints = scored };

    private static SeasonsData.RaceData RaceWith(params (string Team, int Result)[] results) =>
        new() { RaceResults = results.ToDictionary(r => r.Team, r => r.Result) };

    [Fact]
    public void A_winner_that_passed_a_team_climbs_and_the_team_it_passed_drops()
    {
        // Before the race: B 6, A 4, C 2. A won (+3) and B lost: A 7, B 6, C 2.
        var table = new List<SeasonsData.SeasonTeamData> { Row("A", 7, 10), Row("B", 6, 9), Row("C", 2, 3) };
        int[] changes = LeagueScreen.PositionChanges(table, RaceWith(("A", 0), ("B", 2), ("C", 1)), s_Points);
        Assert.Equal([1, -1, 0], changes);
    }

    [Fact]
    public void A_team_missing_from_the_results_counts_as_a_loss_and_an_empty_result_moves_no_one()
    {
        var table = new List<SeasonsData.SeasonTeamData> { Row("A", 4, 5), Row("B", 3, 9) };
        // A is absent: loses nothing with a loss worth 0, B drew (-1 before): no change.
        Assert.Equal([0, 0], LeagueScreen.PositionChanges(table, RaceWith(("B", 1)), s_Points));
        Assert.Equal([0, 0], LeagueScreen.PositionChanges(table, new SeasonsData.RaceData(), s_Points));
        // A loss worth points: the absent team is taken back by them, level with B, behind it on scored points.
        Assert.Equal([1, -1], LeagueScreen.PositionChanges(table, RaceWith(("B", 1)), [3, 1, 2]));
    }

    [Fact]
    public void Teams_level_on_points_are_ordered_by_scored_points_before_the_race()
    {
        // A and B both won and C lost: before, C 5 led A and B, level on 3 and on scored points, in table order.
        var table = new List<SeasonsData.SeasonTeamData> { Row("A", 6, 12), Row("B", 6, 12), Row("C", 5, 1) };
        int[] changes = LeagueScreen.PositionChanges(table, RaceWith(("A", 0), ("B", 0), ("C", 2)), s_Points);
        Assert.Equal([1, 1, -2], changes);
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(2, 2, 1, 1)]
    [InlineData(3, 0, 3, 0)]
    [InlineData(1, 4, 0, 3)]
    public void The_result_is_worth_the_win_entry_to_the_side_with_more_points_and_the_draw_entry_when_level(int a, int b, int pointsA, int pointsB)
    {
        Assert.Equal((pointsA, pointsB), UIFixtureResultEntry.ResultPoints(s_Points, a, b));
        Assert.Equal((0, 0), UIFixtureResultEntry.ResultPoints(null, a, b));
    }

    [Fact]
    public void The_players_pairing_comes_first_even_past_the_rows_and_the_rest_keep_their_order()
    {
        var pairs = Enumerable.Range(0, 8).Select(i => new SeasonsData.RivalPair { TeamA = "a" + i, TeamB = "b" + i }).ToList();
        List<SeasonsData.RivalPair> ordered = RaceResultsTeamScreen.OrderedPairs(pairs, "b6");
        Assert.Equal(["a6", "a0", "a1", "a2", "a3", "a4", "a5", "a7"], ordered.Select(p => p.TeamA));
        Assert.Equal(pairs, RaceResultsTeamScreen.OrderedPairs(pairs, "nobody"));
        Assert.Empty(RaceResultsTeamScreen.OrderedPairs(null, "a0"));
    }

    public static TheoryData<string, (string, int)> Contributors => new()
    {
        // players (id:speed), bots (id:actions), expected
        { "p1:5 p2:9 p3:9 |", ("p2", 9) },
        { "p1:0 | b1:2+3 b2:4+1 b3:6", ("b3", 6) },
        { "| b1:2+3 b2:4+1", ("b1", 5) },
        { "|", ("own1", 0) },
        { "p1:0 | b1:0", ("own1", 0) },
    };

    [Theory]
    [MemberData(nameof(Contributors))]
    public void A_laps_top_contributor_is_the_fastest_driver_then_the_busiest_bot_then_its_first_owner(string lap, (string, int) expected)
    {
        string[] halves = lap.Split('|');
        var entry = new SeasonsData.LapDataTeamEntry { Owner1 = "own1" };
        foreach (string p in halves[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            entry.PlayerSpeedEntries[p.Split(':')[0]] = int.Parse(p.Split(':')[1]);
        foreach (string b in halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            entry.BotsSpeedEntries.Add(new SeasonsData.BotTimestampEntry { ID = b.Split(':')[0], BotActions = b.Split(':')[1].Split('+').Select(v => new SeasonsData.PairTimestampValue { Value = int.Parse(v) }).ToList() });
        Assert.Equal(expected, RaceResultsLapsScreen.TopContributor(entry));
    }

    [Fact]
    public void A_teams_best_laps_list_its_players_in_the_order_of_their_first_perfect_lap()
    {
        var race = new SeasonsData.RaceData();
        string?[] scorers = [null, "m1", "m2", null, "m1", "", "m2", null, "m1", "m3"];
        foreach (string? scorer in scorers)
        {
            var summary = new Dictionary<string, SeasonsData.TeamLapResult>();
            if (scorer != null)
                summary["T"] = new SeasonsData.TeamLapResult { TeamID = "T", PerfectLapPlayerID = scorer };
            summary["R"] = new SeasonsData.TeamLapResult { TeamID = "R", PerfectLapPlayerID = "r1" };
            race.LapsSummary.Add(summary);
        }
        var distribution = UIBestLapDistribution.Distribution(race, "T");
        Assert.Equal(["m1", "m2", "m3"], distribution.Select(d => d.Player));
        Assert.Equal([2, 5, 9], distribution[0].Laps);
        Assert.Equal([3, 7], distribution[1].Laps);
        Assert.Equal([10], distribution[2].Laps);
        Assert.Empty(UIBestLapDistribution.Distribution(race, "nobody"));
    }
}
