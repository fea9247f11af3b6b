/*
 * Plays one championship to just before its season's end, notes the standings and race results,
 * then lets the season turn and compares every team's statistics document with them. The test's
 * own clock drives the world, so the order matters: seed, start the season, read the expected
 * values, and only then cross the end.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Tests.World;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

/// <summary>A team's statistics document keeps each season's line and the totals the history screens show.</summary>
public class TeamSeasonRecordTests
{
    [Fact]
    public async Task A_season_on_a_moved_clock_leaves_each_team_its_results_place_and_the_winners_title()
    {
        await using var backend = await TestBackend.StartAsync();
        await RacingWorld.SeedTitleAsync(backend, 4);
        await RacingWorld.SeedClubsAsync(backend, 4, 4);
        await RacingWorld.AdvanceAsync(backend, 0);
        WorldState state = RacingWorld.State(backend);
        string championship = Assert.Single(state.Championships);
        // Stops 60 seconds before the end: with 600,000 ms left it advances 600 - 60 = 540
        // seconds. The later advance of 120 seconds then passes the end by a minute.
        await RacingWorld.AdvanceAsync(backend, (state.SeasonEndMs - backend.Host.Clock.NowMs) / 1000.0 - 60);
        GroupingDoc table = RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(championship));
        List<RaceDoc> races = Enumerable.Range(0, Seasons.RACES).Select(r => RacingWorld.Get<RaceDoc>(backend, Races.RacePath(championship, r))).ToList();
        await RacingWorld.AdvanceAsync(backend, 120);
        Assert.Equal(2, RacingWorld.State(backend).SeasonIteration);

        // The table is taken to be in final order, so index 0 is the champion, stored as Position
        // 1, and index 2 is third, the one place given a bronze.
        for (int place = 0; place < table.Teams.Count; place++)
        {
            SeasonTeamRow row = table.Teams[place];
            JsonObject stats = JsonNode.Parse(backend.Read(TeamWorld.TeamPath(row.TeamID, TeamWorld.STATS_DATA))!)!.AsObject();
            JsonObject season = stats["SeasonStats"]!["1"]!.AsObject();
            int[] results = season["MatchResult"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
            // A race without a result for the team is left out, so MatchResult is as long as the
            // number of races the team has results in, which Matches must equal.
            Assert.Equal(races.Where(r => r.RaceResults.ContainsKey(row.TeamID)).Select(r => r.RaceResults[row.TeamID]), results);
            Assert.Equal(row.Wins, season["Wins"]!.GetValue<int>());
            Assert.Equal(row.Points, season["Points"]!.GetValue<int>());
            Assert.Equal(row.ScoredPoints, season["ScoredPoints"]!.GetValue<int>());
            Assert.Equal(place + 1, season["Position"]!.GetValue<int>());
            Assert.Equal(results.Length, stats["GlobalStats"]!["Matches"]!.GetValue<int>());
            // A team that won nothing may lack the entry altogether, so a missing value counts as
            // zero.
            int titles = stats["GlobalStats"]!["EventWins"]?["0"]?.GetValue<int>() ?? 0;
            Assert.Equal(place == 0 ? 1 : 0, titles);
            Assert.Equal(place == 0 ? 1 : 0, stats["AccoladesGold"]?.GetValue<int>() ?? 0);
            Assert.Equal(place == 2 ? 1 : 0, stats["AccoladesBronze"]?.GetValue<int>() ?? 0);
        }
    }
}
