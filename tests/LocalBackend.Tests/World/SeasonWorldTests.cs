/*
 * Plays whole racing seasons against a test backend with a movable clock, then checks the
 * documents the world's jobs left in the store. A test builds its world through WorldAsync, or
 * lets the backend seed its own, reads the WorldState for championship and cup ids, advances the
 * clock past a timestamp taken from a race or season document, and reads the documents again.
 * Objects read before an advance are snapshots, so the tests fetch a race afresh after each move.
 * Expected standings are recomputed from race and lap documents rather than written as fixed
 * numbers, except where the size of the field settles them.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class SeasonWorldTests
{
    /// <summary>
    /// The club count and the tier size together set how many championships there are: 8 clubs at 4
    /// per tier make two, 4 at 4 or 8 at 8 make one. A test that needs a single cup or a single
    /// table picks its numbers accordingly.
    /// </summary>
    private static async Task<TestBackend> WorldAsync(int clubs = 8, int perTier = 4, int nations = 4)
    {
        var backend = await TestBackend.StartAsync();
        await RacingWorld.SeedTitleAsync(backend, perTier);
        await RacingWorld.SeedClubsAsync(backend, clubs, perTier);
        await RacingWorld.SeedNationsAsync(backend, nations);
        // The advance by zero seconds comes after all seeding, so that the season is made from the
        // full set of clubs and nations; the tests read its state straight afterwards.
        await RacingWorld.AdvanceAsync(backend, 0);
        return backend;
    }

    [Fact]
    public async Task A_whole_season_on_a_moved_clock_runs_every_race_in_order_with_standings_that_add_up_then_moves_teams_between_tiers()
    {
        await using var backend = await WorldAsync();
        WorldState state = RacingWorld.State(backend);
        Assert.Equal(1, state.SeasonIteration);
        Assert.Equal(2, state.Championships.Count);

        // Stops 60 seconds short of the season's end, where the last races are finished but no
        // team has changed tier yet. The clock counts in milliseconds and the advance in seconds,
        // hence the division.
        long now = await RacingWorld.AdvanceAsync(backend, (state.SeasonEndMs - backend.Host.Clock.NowMs) / 1000.0 - 60);
        Assert.True(now < state.SeasonEndMs);
        // The balance's own points table turns each result into season points, so the sums below
        // follow the balance instead of repeating its numbers.
        var points = new WorldBalance();
        foreach (string id in state.Championships)
        {
            // The grouping holds the season's table, while the race documents hold the results it
            // was added up from; the two are compared row by row.
            var season = RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(id));
            var races = Enumerable.Range(0, Seasons.RACES).Select(r => RacingWorld.Get<RaceDoc>(backend, Races.RacePath(id, r))).ToList();
            Assert.All(races, r =>
            {
                Assert.True(r.Setup && r.Finished, "race " + r.ID);
                Assert.Equal(Races.LAPS, r.LapsSummary.Count);
                Assert.Equal(id, r.SeasonID);
            });
            // Races start one a day, in calendar order.
            Assert.Equal(races.Select(r => r.RaceStartTimestamp).OrderBy(t => t), races.Select(r => r.RaceStartTimestamp));
            foreach (var row in season.Teams)
            {
                var results = races.Where(r => r.RaceResults.ContainsKey(row.TeamID)).Select(r => r.RaceResults[row.TeamID]).ToList();
                Assert.Equal(results.Count, row.Wins + row.Draws + row.Loses);
                // Each team has a result in each race of the calendar. Without this, a team left
                // out of a race would still pass the sums, since they only cover the races it
                // appears in.
                Assert.Equal(Seasons.RACES, results.Count);
                Assert.Equal(results.Sum(x => points.PointsFor(season.Tier!.Value, x)), row.Points);
                // Two kinds of points are kept apart: Points come from race results and the tier's
                // table, ScoredPoints from the TeamPoints a race gives. A team missing from a
                // race's TeamPoints adds zero.
                Assert.Equal(races.Sum(r => r.TeamPoints.GetValueOrDefault(row.TeamID)), row.ScoredPoints);
                // The team's own document repeats its table row, so both copies have to agree
                // after the last race.
                var team = JsonNode.Parse(backend.Read(RaceTeams.TeamPath(row.TeamID))!)!;
                Assert.Equal(row.Points, team["TotalSeasonPoints"]!.GetValue<long>());
                Assert.Equal(row.Wins, team["TotalSeasonWins"]!.GetValue<int>());
                Assert.Equal(id, team["CurrentSeasonID"]!.GetValue<string>());
            }
            // Every race is a win and a loss, or two draws.
            Assert.All(races, r => Assert.Contains(r.RaceResults.Values.Count(v => v == LapResults.WIN), new[] { r.RaceResults.Values.Count(v => v == LapResults.LOSE) }));
            // Compares each row with the one below it, three comparisons for four teams, so the
            // table must be stored in falling order of Points. Equal neighbours pass.
            Assert.Equal(Enumerable.Range(0, season.Teams.Count - 1).Select(i => season.Teams[i].Points >= season.Teams[i + 1].Points), Enumerable.Repeat(true, season.Teams.Count - 1));
        }

        // The final tables are kept before the clock crosses the season's end, because the moves
        // between tiers are judged by the places in them.
        var ending = state.Championships.Select(id => RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(id))).ToList();
        // From 60 seconds before the end, 120 seconds lands a minute into the second season.
        await RacingWorld.AdvanceAsync(backend, 120);
        WorldState next = RacingWorld.State(backend);
        Assert.Equal(2, next.SeasonIteration);
        Assert.Equal(2, JsonNode.Parse(backend.Read("Shared/SeasonData")!)!["SeasonIteration"]!.GetValue<int>());
        // Reads the stored team on each call, so it gives the tier after the move, while the
        // tables in ending still show the old one.
        int TierOf(string team) => JsonNode.Parse(backend.Read(RaceTeams.TeamPath(team))!)!["Tier"]!.GetValue<int>();
        GroupingDoc upper = ending.Single(s => s.Tier == 1), lower = ending.Single(s => s.Tier == 2);
        // A lower number is a higher tier. The first team goes up one and the last goes down one:
        // tier 1 sends its teams to 0 and 2, tier 2 to 1 and 3, and the runner-up of tier 1 stays
        // where it was.
        Assert.Equal(0, TierOf(upper.Teams[0].TeamID));
        Assert.Equal(2, TierOf(upper.Teams[^1].TeamID));
        Assert.Equal(1, TierOf(lower.Teams[0].TeamID));
        Assert.Equal(3, TierOf(lower.Teams[^1].TeamID));
        Assert.Equal(1, TierOf(upper.Teams[1].TeamID));
        var moved = JsonNode.Parse(backend.Read(RaceTeams.TeamPath(lower.Teams[0].TeamID))!)!;
        Assert.Equal(lower.DocID, moved["LastSeasonID"]!.GetValue<string>());
        // The new season's id starts with its iteration and tier, so the promoted team must
        // already be entered in a tier 1 championship of season 2.
        Assert.StartsWith("S2-T1-", moved["CurrentSeasonID"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_cup_and_the_world_cup_are_played_as_knockouts_to_one_winner()
    {
        // Eight clubs in one tier give a single cup, and five nations give the world cup an odd
        // field, which cannot be paired off evenly.
        await using var backend = await WorldAsync(clubs: 8, perTier: 8, nations: 5);
        WorldState state = RacingWorld.State(backend);
        string cupId = Assert.Single(state.Cups);
        Assert.Equal("W1", state.WorldCup);
        // Twenty days, given in seconds, is enough for the rounds of both knockouts to finish.
        await RacingWorld.AdvanceAsync(backend, 20 * 86400);

        foreach (var (id, type, teams) in new[] { (cupId, Cups.SUPER_CUP, 8), ("W1", Cups.WORLD_CUP, 5) })
        {
            var cup = RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(id));
            Assert.Equal(type, cup.CupType);
            // WINNER_ROUND is the index of the last entry in Rounds. That entry is not raced: it
            // holds one pair, whose TeamA is the winner.
            Assert.Equal(Cups.WINNER_ROUND + 1, cup.Rounds!.Count);
            string winner = Assert.Single(cup.Rounds[Cups.WINNER_ROUND].RoundPairs).TeamA;
            Assert.Contains(cup.Teams, t => t.TeamID == winner);
            for (int round = 0; round < Cups.ROUNDS; round++)
            {
                var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(id, round));
                Assert.True(race.Finished);
                // The global id of a cup race depends on both the round and the cup's type.
                Assert.Equal(Cups.GlobalRaceId(round, type), race.GlobalID);
                Assert.Equal(id, race.SeasonID);
                // Each round halves the field: the next round's pairs are this round's winners.
                Assert.Equal(16 >> round, cup.Rounds[round].RoundPairs.Count);
            }
            var histories = cup.Teams.Select(t => JsonNode.Parse(backend.Read(RaceTeams.TeamPath(t.TeamID))!)!["CupHistory"]![type.ToString()]!).ToList();
            // One team alone reaches the winner's round, and the others are all marked as knocked
            // out: seven clubs in the cup, four nations in the world cup.
            Assert.Single(histories, h => h["HighestRound"]!.GetValue<int>() == Cups.WINNER_ROUND);
            Assert.Equal(teams - 1, histories.Count(h => h["KnockedOut"]!.GetValue<bool>()));
        }
        var shared = JsonNode.Parse(backend.Read("Shared/WorldCupData")!)!;
        Assert.Equal("W1", shared["CurrentSeasonId"]!.GetValue<string>());
        Assert.Equal(5, shared["ClassifiedCountries"]!.AsArray().Count);
    }

    [Fact]
    public async Task Bots_write_their_speed_ahead_and_each_lap_is_decided_by_the_speed_sum_at_its_lock()
    {
        // Four clubs in one tier leave one championship, with two fixtures per race.
        await using var backend = await WorldAsync(clubs: 4, perTier: 4, nations: 0);
        string id = RacingWorld.State(backend).Championships[0];
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(id, 0));
        // The first race opens at the season's start only when that is within its lead; else at its unlock.
        await RacingWorld.AdvanceAsync(backend, Math.Max(0, (race.UnlockTimestamp - backend.Host.Clock.NowMs) / 1000.0 + 1));
        // The race is read again because the setup changed the stored document, not the object
        // fetched before the advance.
        race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(id, 0));
        Assert.True(race.Setup);
        long setupAt = race.UnlockTimestamp;
        var fixtures = race.Rivals.Select(Races.FixtureId).ToList();
        Assert.Equal(2, fixtures.Count);
        foreach (string fixture in fixtures)
        {
            for (int lap = 0; lap < Races.LAPS; lap++)
            {
                var doc = RacingWorld.Get<LapDoc>(backend, Races.LapPath(id, 0, fixture, lap));
                // Joins the planned actions of the bots on both sides. The race has only just
                // opened, so actions for its later laps show that the bots' speed is written ahead
                // for the whole race.
                var actions = doc.TeamA.BotsSpeedEntries.Concat(doc.TeamB.BotsSpeedEntries).SelectMany(b => b.BotActions).ToList();
                Assert.NotEmpty(actions);
                // An action may lie up to five seconds before the race's unlock but not after the
                // lap's lock, since the lap is decided at the lock.
                Assert.All(actions, a => Assert.InRange(a.Timestamp, setupAt - 5000, race.LapLocks[lap]));
                // A bot's id starts with the id of its team.
                Assert.All(doc.TeamA.BotsSpeedEntries, b => Assert.StartsWith(doc.TeamA.TeamId, b.ID));
            }
        }

        // One second past the finish, so that the job due at the finish has run.
        await RacingWorld.AdvanceAsync(backend, (race.RaceFinishedTimestamp - backend.Host.Clock.NowMs) / 1000.0 + 1);
        race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(id, 0));
        foreach (string fixtureId in fixtures)
        {
            var fixture = RacingWorld.Get<FixtureDoc>(backend, Races.FixturePath(id, 0, fixtureId));
            int totalA = 0, wonA = 0;
            for (int lap = 0; lap < Races.LAPS; lap++)
            {
                var doc = RacingWorld.Get<LapDoc>(backend, Races.LapPath(id, 0, fixtureId, lap));
                // Recomputes each side's speed as it stood at the lap's lock, from the same
                // entries the backend had.
                int a = LapResults.SpeedAt(doc.TeamA, race.LapLocks[lap]), b = LapResults.SpeedAt(doc.TeamB, race.LapLocks[lap]);
                Assert.True(a > 0 && b > 0, "bots raced lap " + lap);
                // A tie counts as beating the rival for both sides: with 40 against 40 both
                // comparisons hold, so both teams must have BeatRival set.
                Assert.Equal(a >= b, race.LapsSummary[lap][doc.TeamA.TeamId].BeatRival);
                Assert.Equal(b >= a, race.LapsSummary[lap][doc.TeamB.TeamId].BeatRival);
                totalA += a;
                // A tied lap earns team A its point too, which is why wonA uses the same
                // comparison as BeatRival above.
                wonA += a >= b ? 1 : 0;
            }
            Assert.Equal(totalA, fixture.TeamA.TotalSpeedForRace);
            Assert.Equal(wonA, race.TeamPoints[fixture.TeamA.TeamId]);
            // The most valuable player has to be someone whose speed was counted in this race.
            Assert.Contains(race.MVP[fixture.TeamA.TeamId].ID, race.PlayerTotalSpeed.Keys);
        }
    }

    [Fact]
    public async Task A_finished_race_keeps_its_laps_until_the_next_race_of_its_grouping_finishes_and_the_last_races_lose_theirs_as_the_season_ends()
    {
        await using var backend = await WorldAsync(clubs: 8, perTier: 8, nations: 4);
        WorldState state = RacingWorld.State(backend);
        string id = state.Championships[0];
        string cupId = Assert.Single(state.Cups);
        RaceDoc Race(string grouping, int race) => RacingWorld.Get<RaceDoc>(backend, Races.RacePath(grouping, race));
        // Lists the lap documents of one race, one path per raced fixture and lap. Pairs that are
        // not raced are filtered out, as cup brackets hold pairs without two teams to race. The
        // race must already have its rivals, or the list is incomplete.
        List<string> LapPaths(string grouping, int race) => Race(grouping, race).Rivals.Where(Races.IsRaced)
            .SelectMany(p => Enumerable.Range(0, Races.LAPS).Select(l => Races.LapPath(grouping, race, Races.FixtureId(p), l))).ToList();
        // Goes one second past the given time so that jobs due at it have run. A time already
        // passed becomes a zero advance, since the clock should not be moved back.
        Task AdvanceToAsync(long ms) => RacingWorld.AdvanceAsync(backend, Math.Max(0, (ms - backend.Host.Clock.NowMs) / 1000.0 + 1));

        await AdvanceToAsync(Race(id, 0).RaceFinishedTimestamp);
        // The paths are kept here, while the laps exist, to be looked up again after the second
        // race.
        var first = LapPaths(id, 0);
        Assert.NotEmpty(first);
        Assert.True(Race(id, 0).Finished);
        // Just finished: its laps are still there for the watchers' last snapshots.
        Assert.All(first, path => Assert.NotNull(backend.Read(path)));

        await AdvanceToAsync(Race(id, 1).RaceFinishedTimestamp);
        Assert.True(Race(id, 1).Finished);
        // The second race's finish removes the first one's laps and leaves its own in place, so a
        // grouping holds the laps of its latest finished race.
        Assert.All(first, path => Assert.Null(backend.Read(path)));
        Assert.All(LapPaths(id, 1), path => Assert.NotNull(backend.Read(path)));
        // What the finished race tells stays: its results and its fixtures.
        Assert.Equal(Races.LAPS, Race(id, 0).LapsSummary.Count);
        Assert.All(Race(id, 0).Rivals.Where(Races.IsRaced), p => Assert.NotNull(backend.Read(Races.FixturePath(id, 0, Races.FixtureId(p)))));

        // Two minutes before the end the last race is over, and no later race of the season has
        // removed its laps. Only the season's end can do that.
        await AdvanceToAsync(state.SeasonEndMs - 120_000);
        var lastRace = LapPaths(id, Seasons.RACES - 1);
        Assert.NotEmpty(lastRace);
        Assert.All(lastRace, path => Assert.NotNull(backend.Read(path)));
        // Every lap the season's championships, cup and world cup raced is gone once it has ended.
        var season = state.Championships.SelectMany(g => Enumerable.Range(0, Seasons.RACES).SelectMany(r => LapPaths(g, r)))
            .Concat(new[] { cupId, state.WorldCup }.SelectMany(g => Enumerable.Range(0, Cups.ROUNDS).SelectMany(r => LapPaths(g, r)))).ToList();
        // Makes sure the collected list covers laps just seen in the store, so the check for their
        // absence below cannot pass on an empty or unrelated list.
        Assert.Contains(lastRace[0], season);
        await AdvanceToAsync(state.SeasonEndMs + 60_000);
        Assert.Equal(2, RacingWorld.State(backend).SeasonIteration);
        Assert.All(season, path => Assert.Null(backend.Read(path)));
        // The last cup races were really run, so their missing laps were removed rather than never
        // written.
        Assert.True(Race(cupId, Cups.ROUNDS - 1).Finished && Race(state.WorldCup, Cups.ROUNDS - 1).Finished);
    }

    [Fact]
    public async Task A_championship_added_to_the_running_season_races_in_the_seasons_own_jobs()
    {
        await using var backend = await WorldAsync(clubs: 8, perTier: 4, nations: 0);
        var services = backend.Host.Services;
        // Reads the payloads straight from the jobs table, since the test is about how many jobs
        // exist and which groupings share them. The pattern is an SQL LIKE, so "%" alone matches
        // each job of the kind.
        List<string> Payloads(string kind, string like)
        {
            using var connection = services.Store.OpenReader();
            using var c = connection.CreateCommand();
            c.CommandText = "SELECT payload FROM jobs WHERE kind = $k AND payload LIKE $p";
            c.Parameters.AddWithValue("$k", kind);
            c.Parameters.AddWithValue("$p", like);
            using var r = c.ExecuteReader();
            var list = new List<string>();
            while (r.Read()) list.Add(r.GetString(0));
            return list;
        }
        // Counted before the championship is added, to show afterwards that it brought at most one
        // setup job of its own.
        int setups = Payloads(WorldJobs.RACE_SETUP, "%").Count;

        // Two of the world's teams in a championship of their own, made as one is for teams that join the season.
        string added = await services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            var step = new WorldStep(tx, services.Scheduler);
            // Tier 3 is a tier that the eight clubs, in tiers 1 and 2, do not use. The two teams
            // make one fixture per race.
            string id = Seasons.AddChampionship(step, 3, RaceTeams.All(tx, national: false).Take(2).ToList());
            // Flush and Save both run inside the transaction, so the championship and its changed
            // jobs are committed together.
            step.Flush();
            step.Save();
            return id;
        });
        // The race days ahead are set up by the season's jobs; only a day whose set-up time has passed gets its own.
        Assert.InRange(Payloads(WorldJobs.RACE_SETUP, "%").Count, setups, setups + 1);
        // The quoted id must stand in one setup payload for each race after the first. Race 0 is
        // left out because its setup time may already have passed.
        Assert.Equal(Seasons.RACES - 1, Payloads(WorldJobs.RACE_SETUP, "%\"" + added + "\"%").Count(p => !p.Contains("\"Race\":0,")));

        // Race 1 is used because its setup comes from a job shared with the other championships.
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(added, 1));
        await RacingWorld.AdvanceAsync(backend, (race.UnlockTimestamp - backend.Host.Clock.NowMs) / 1000.0 + 1);
        // Its laps lock in the jobs of the other championships' same race.
        var laps = Payloads(WorldJobs.RACE_LAP, "%\"Race\":1,%");
        // One job per lap serves all championships. Had the added one brought its own, there would
        // be twice as many. The comma in the pattern keeps race 1 from matching race 10.
        Assert.Equal(Races.LAPS, laps.Count);
        Assert.All(laps, p => Assert.Contains("\"" + added + "\"", p));
        await RacingWorld.AdvanceAsync(backend, (race.RaceFinishedTimestamp - backend.Host.Clock.NowMs) / 1000.0 + 1);
        race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(added, 1));
        Assert.True(race.Setup && race.Finished);
        Assert.Equal(Races.LAPS, race.LapsSummary.Count);
        Assert.Equal(2, race.RaceResults.Count);
    }

    [Fact]
    public async Task The_same_world_seed_gives_the_same_season()
    {
        // Each call starts a backend of its own and disposes of it, so the two tables share
        // nothing but the seeding.
        async Task<List<(string, int, int)>> TableAsync()
        {
            await using var backend = await WorldAsync(clubs: 4, perTier: 4, nations: 0);
            string id = RacingWorld.State(backend).Championships[0];
            await RacingWorld.AdvanceAsync(backend, 4 * 86400);
            return RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(id)).Teams.Select(t => (t.TeamID, t.Points, t.ScoredPoints)).ToList();
        }
        var first = await TableAsync();
        // At least one team has points after four days; otherwise two untouched tables would
        // compare as equal.
        Assert.Contains(first, t => t.Item2 > 0);
        Assert.Equal(first, await TableAsync());
    }

    [Fact]
    public async Task The_first_start_puts_the_seeded_team_world_into_championships_and_races_its_first_day()
    {
        // Here the backend seeds and starts the world itself, without the WorldAsync helper, as on
        // a first start.
        await using var backend = await TestBackend.StartAsync(world: true);
        WorldState state = RacingWorld.State(backend);
        Assert.Equal(1, state.SeasonIteration);
        var seasons = state.Championships.Select(id => RacingWorld.Get<GroupingDoc>(backend, Races.GroupingPath(id))).ToList();
        Assert.All(seasons, s => Assert.Equal(12, s.Teams.Count));
        // No two championships share a tier.
        Assert.Equal(seasons.Count, seasons.Select(s => s.Tier).Distinct().Count());
        var first = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(state.Championships[0], 0));
        await RacingWorld.AdvanceAsync(backend, (first.RaceFinishedTimestamp - backend.Host.Clock.NowMs) / 1000.0 + 1);
        Assert.All(state.Championships, id => Assert.True(RacingWorld.Get<RaceDoc>(backend, Races.RacePath(id, 0)).Finished));
        Assert.Equal(state.Championships[0], System.Text.Json.Nodes.JsonNode.Parse(backend.Read(RaceTeams.TeamPath(seasons[0].Teams[0].TeamID))!)!["CurrentSeasonID"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_current_cup_that_names_no_cup_is_cleared_when_the_team_asks_and_a_real_one_is_kept()
    {
        await using var backend = await WorldAsync(clubs: 4, perTier: 4, nations: 0);
        string cup = RacingWorld.State(backend).Cups[0];
        // Sets the team's cup and runs the check in one write transaction, and returns true when
        // the check cleared it. It waits for the write, so the documents can be read right after.
        bool Check(string team, string cupId) => backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, (Pitwall.LocalBackend.Storage.DocumentTransaction tx) =>
        {
            RaceTeams.Update(tx, team, new Dictionary<string, object?> { ["CurrentCupID"] = cupId });
            return Cups.CheckTeamCup(tx, team);
        }).GetAwaiter().GetResult();
        // The first team names the running cup and is left alone; the second names one that does
        // not exist and is cleared. The stored teams confirm both answers below.
        Assert.False(Check(RacingWorld.ClubId(0), cup));
        Assert.True(Check(RacingWorld.ClubId(1), "NO-SUCH-CUP"));
        Assert.Equal("", JsonNode.Parse(backend.Read(RaceTeams.TeamPath(RacingWorld.ClubId(1)))!)!["CurrentCupID"]!.GetValue<string>());
        Assert.Equal(cup, JsonNode.Parse(backend.Read(RaceTeams.TeamPath(RacingWorld.ClubId(0)))!)!["CurrentCupID"]!.GetValue<string>());
    }
}
