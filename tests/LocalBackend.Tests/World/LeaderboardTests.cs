/*
 * Checks that the global board, refreshed from changes, equals a full ranking, and that a periodic
 * job due many times within one advance runs once. The first test keeps its own table of points,
 * writes the changed teams, refreshes the board in a second transaction and compares it with that
 * table sorted from scratch. The second uses a job that notes its due time and schedules its own
 * successor.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>The global board follows the teams' points from what changed, and an advance runs a periodic job once.</summary>
public sealed class LeaderboardTests
{
    private static JsonObject Team(string id, long points, bool active = true) => new()
    {
        ["ID"] = id, ["TeamName"] = "Team " + id, ["ActiveSeason"] = active, ["IsNationalTeam"] = false, ["TotalSeasonPoints"] = points,
    };

    [Fact]
    public async Task The_board_read_from_changes_matches_a_full_ranking_as_teams_rise_fall_leave_and_arrive()
    {
        await using var backend = await TestBackend.StartAsync();
        var store = backend.Host.Services.Store;
        // A fixed seed repeats the same moves on each run, so a failing round can be reproduced.
        var rng = new Random(7);
        var points = new Dictionary<string, (long Points, bool Active)>();
        // More teams than the board keeps in reserve, so teams outside it must move up as others fall.
        for (int i = 0; i < 320; i++) points["T" + i.ToString("D3")] = (rng.Next(50), true);
        for (int round = 0; round < 25; round++)
        {
            var changed = round == 0 ? points.Keys.ToList() : points.Keys.OrderBy(_ => rng.Next()).Take(rng.Next(1, 60)).ToList();
            // Round 0 skips the whole list, so it writes the starting points of all 320 teams
            // unchanged. Later rounds alter 1 to 59 teams.
            foreach (string id in changed.Skip(round == 0 ? int.MaxValue : 0))
            {
                // One change in four sets the points to 0; the others add -20 to 39, so a team at
                // 0 can fall below zero. One in fifteen switches the team in or out of the season.
                var (p, active) = points[id];
                // Top teams drop to nothing, others climb; a few leave the season and come back.
                points[id] = (rng.Next(4) == 0 ? 0 : p + rng.Next(-20, 40), rng.Next(15) == 0 ? !active : active);
            }
            // Far above what the others can reach by now, so the newcomer has to enter at the very
            // top.
            if (round == 12) points["NEW" + round] = (10_000, true);
            await store.WriteAsync(backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
            {
                foreach (string id in changed.Concat(points.Keys.Where(k => k.StartsWith("NEW", StringComparison.Ordinal))))
                    tx.Set(RaceTeams.TeamPath(id), Team(id, points[id].Points, points[id].Active));
                return true;
            });
            // Refreshed only after the teams' own write has completed, so the board is built from
            // stored changes.
            await store.WriteAsync(backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
            {
                SharedDocuments.RefreshLeaderboard(tx);
                return true;
            });
            var board = JsonNode.Parse(backend.Read(SharedDocuments.GLOBAL_LEADERBOARD)!)!;
            // Ties are ordered by id, which gives one exact order to compare; without it, teams on
            // equal points could differ.
            var expected = points.Where(p => p.Value.Active).OrderByDescending(p => p.Value.Points).ThenBy(p => p.Key, StringComparer.Ordinal)
                .Take(SharedDocuments.LEADERBOARD_SIZE).Select(p => p.Key + ":" + p.Value.Points).ToList();
            var actual = board["TopEntries"]!.AsArray().Select(e => e!["TeamID"]!.GetValue<string>() + ":" + e["TotalSeasonPoints"]!.GetValue<long>()).ToList();
            Assert.Equal(expected, actual);
            // The total counts all active teams, including those too low to be listed.
            Assert.Equal(points.Count(p => p.Value.Active), board["TotalTeamsCount"]!.GetValue<int>());
        }
    }

    [Fact]
    public async Task An_advance_over_many_times_of_a_periodic_job_runs_it_once_at_the_last_of_them()
    {
        const long PERIOD_MS = 600_000;
        var runs = new List<long>();
        await using var backend = await TestBackend.StartAsync(registry => registry.AddPeriodicJob("test-tick", c =>
        {
            lock (runs) runs.Add(c.DueMs);
            // The next time is reckoned from the due time and not from the clock, which keeps the
            // runs on an even grid.
            c.Services.Scheduler.Schedule(c.Transaction, c.DueMs + PERIOD_MS, "test-tick");
        }, TimeSpan.FromMilliseconds(PERIOD_MS)));
        long first = backend.Host.Clock.NowMs + PERIOD_MS;
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
            backend.Host.Services.Scheduler.Schedule(tx, first, "test-tick"));
        // The span holds 144 due times, first + 0 to first + 143 periods, and ends half a period
        // after the last. Only that last one may be recorded.
        long target = first + 143 * PERIOD_MS + PERIOD_MS / 2;
        await backend.Host.Services.Scheduler.AdvanceToAsync(backend.Host.Services, target);
        Assert.Equal(new[] { first + 143 * PERIOD_MS }, runs);
        // The next time follows the last run, as if every time had been kept.
        await backend.Host.Services.Scheduler.AdvanceToAsync(backend.Host.Services, target + PERIOD_MS);
        // The second advance ends at first + 144.5 periods, so exactly one more time has come due.
        Assert.Equal(new[] { first + 143 * PERIOD_MS, first + 144 * PERIOD_MS }, runs);
    }
}
