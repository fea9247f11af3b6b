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
        // A cup's byes are no races: an empty slot and a team through unraced are not listed.
        List<SeasonsData.RivalPair> cup = RaceResultsTeamScreen.OrderedPairs(
            [new() { TeamA = "", TeamB = "" }, new() { TeamA = "t4", TeamB = "" }, new() { TeamA = "t2", TeamB = "t3" }, new() { TeamA = "t5", TeamB = "t1" }], "t1");
        Assert.Equal(["t5", "t2"], cup.Select(p => p.TeamA));
        // The calendar card of a team with a bye says so, rather than wait for a rival.
        var round = new SeasonsData.RaceData { Rivals = [new() { TeamA = "t4", TeamB = "" }, new() { TeamA = "", TeamB = "t6" }, new() { TeamA = "t2", TeamB = "t3" }] };
        Assert.True(CalendarRaceEntry.HasBye(round, "t4"));
        Assert.True(CalendarRaceEntry.HasBye(round, "t6"));
        Assert.False(CalendarRaceEntry.HasBye(round, "t2"));
        Assert.False(CalendarRaceEntry.HasBye(round, ""));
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

    [Fact]
    public void The_projected_table_gives_each_team_its_result_against_its_rival_and_orders_ties_by_scored_points()
    {
        var race = new SeasonsData.RaceData
        {
            Rivals = [new SeasonsData.RivalPair { TeamA = "A", TeamB = "B" }, new SeasonsData.RivalPair { TeamA = "C", TeamB = "D" }],
            TeamPoints = new() { ["A"] = 2, ["B"] = 2, ["C"] = 5 },
        };
        // Stored as the season keeps it: D ahead of C.
        var teams = new List<SeasonsData.SeasonTeamData> { Row("A", 6, 10), Row("B", 5, 20), Row("D", 4, 2), Row("C", 3, 1) };
        var table = LiveRaceAllLapsScreen.ProjectedTable(teams, race, s_Points);
        // A and B draw (+1 each), C beats D, who has no points (+3 and +0); B and C level on 6, B ahead on scored points.
        Assert.Equal(["A", "B", "C", "D"], table.Select(r => r.Team.TeamID));
        Assert.Equal([7, 6, 6, 4], table.Select(r => r.Points));
        Assert.Equal([0, 1, 3, 2], table.Select(r => r.StoredIndex));
        // Level on points: the one with more scored points first.
        var level = LiveRaceAllLapsScreen.ProjectedTable([Row("X", 3, 1), Row("Y", 3, 9)], new SeasonsData.RaceData(), s_Points);
        Assert.Equal(["Y", "X"], level.Select(r => r.Team.TeamID));
        // The race's win or loss joins the counts, and its points the scored points.
        Assert.Equal([0, 0, 1, 0], table.Select(r => r.Wins));
        Assert.Equal([0, 0, 0, 1], table.Select(r => r.Loses));
        Assert.Equal([12, 22, 6, 2], table.Select(r => r.ScoredPoints));
        Assert.Equal([1, 1, 3, 0], table.Select(r => r.Gained));
    }

    [Fact]
    public void A_finished_race_the_table_has_taken_in_is_not_counted_twice_and_its_moves_are_against_the_table_before_it()
    {
        var race = new SeasonsData.RaceData
        {
            Finished = true,
            Rivals = [new SeasonsData.RivalPair { TeamA = "A", TeamB = "B" }],
            TeamPoints = new() { ["A"] = 1, ["B"] = 4 },
        };
        // The stored table after the race: B's win taken in (+3, +4 scored, one win), A's loss too.
        var after = new List<SeasonsData.SeasonTeamData>
        {
            new() { TeamID = "B", Points = 5, ScoredPoints = 8, Wins = 2 },
            new() { TeamID = "A", Points = 4, ScoredPoints = 9, Wins = 1, Loses = 1 },
        };
        var table = LiveRaceAllLapsScreen.ProjectedTable(after, race, s_Points, seasonCounted: true);
        Assert.Equal(["B", "A"], table.Select(r => r.Team.TeamID));
        Assert.Equal([5, 4], table.Select(r => r.Points));
        Assert.Equal([2, 1], table.Select(r => r.Wins));
        Assert.Equal([0, 1], table.Select(r => r.Loses));
        // Before the race A led on points (4 against 2): B climbed one place.
        Assert.Equal([1, 0], table.Select(r => r.StoredIndex));
    }

    [Theory]
    [InlineData(0.65f, 1)]
    [InlineData(0.3f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1f, 2)]
    public void A_live_race_bundle_is_the_first_whose_running_chance_reaches_the_draw(float draw, int expected)
    {
        StoreBalanceData[] items = [new() { ItemID = "a", LiveRaceChance = 0.3f }, new() { ItemID = "b", LiveRaceChance = 0.5f }, new() { ItemID = "c", LiveRaceChance = 0.2f }];
        Assert.Same(items[expected], LiveRaceStartedDialogBox.Choose(items, draw));
    }

    [Fact]
    public void A_draw_past_every_chance_or_no_items_offers_no_bundle()
    {
        StoreBalanceData[] items = [new() { ItemID = "a", LiveRaceChance = 0.5f }, new() { ItemID = "b", LiveRaceChance = 0.3f }];
        Assert.Null(LiveRaceStartedDialogBox.Choose(items, 0.9f));
        Assert.Null(LiveRaceStartedDialogBox.Choose([], 0.1f));
        Assert.Null(LiveRaceStartedDialogBox.Choose(null, 0.1f));
    }

    [Fact]
    public void The_claim_record_counts_only_this_seasons_energy_and_bundles_by_the_races_global_id()
    {
        var data = new UserData.PlayerGameData { LastClaimedRaceSeasonIt = 2, ClaimedLiveRaceEnergy = [7], LiveRaceBundles = new() { ["b"] = [7] } };
        Assert.True(LiveRaceStartedDialogBox.EnergyClaimed(data, 2, 7));
        Assert.False(LiveRaceStartedDialogBox.EnergyClaimed(data, 3, 7));
        Assert.False(LiveRaceStartedDialogBox.EnergyClaimed(data, 2, 8));
        Assert.True(LiveRaceStartedDialogBox.BundleBought(data, 2, "b", 7));
        Assert.False(LiveRaceStartedDialogBox.BundleBought(data, 3, "b", 7));
        Assert.False(LiveRaceStartedDialogBox.BundleBought(data, 2, "other", 7));
        Assert.False(LiveRaceStartedDialogBox.BundleBought(null, 2, "b", 7));
    }
}
