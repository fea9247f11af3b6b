/*
 * Kills a backend process part way through a long clock advance, then checks that a new host on
 * the same database finishes it with no race lost or counted twice. The test seeds a world in
 * process, stops that host and runs the backend's dll as a child on the same data directory.
 * Progress is read straight from the SQLite file while signals hold the child still, so the test
 * relies on libc and /proc. After the kill, CheckRestartAsync compares races, standings and team
 * documents.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

public class KilledWorldTests
{
    [Fact]
    public async Task A_backend_killed_while_the_clock_is_moved_restarts_with_nothing_lost_and_nothing_repeated()
    {
        // The child and the restarted host both open the "server" folder below this directory, so
        // it has to be the folder the seeding backend wrote to.
        string directory = TestBackend.NewDirectory();
        string data = Path.Combine(directory, "server");
        long target;
        WorldState state;
        await using (var backend = await TestBackend.StartAsync(directory: directory))
        {
            await RacingWorld.SeedTitleAsync(backend, 4);
            await RacingWorld.SeedClubsAsync(backend, 8, 4);
            await RacingWorld.AdvanceAsync(backend, 0);
            state = RacingWorld.State(backend);
            target = backend.Host.Clock.NowMs + RacingWorld.DaysMs(12);
            // The seeding host stops here so that it and the child do not both work on one
            // database. From now on the server's time has to come from the file, through
            // ServerNow.
            await backend.Host.DisposeAsync();

            // The same database under a backend of its own process, killed part way through a long advance.
            using var child = StartChild(data, out string url, out string token);
            using var http = new HttpClient { BaseAddress = new Uri(url + "/") };
            // Left running without an await, because the freeze loop has to watch the database
            // while the request is still in progress.
            var advance = RacingWorld.AdvanceAsync(http, token, (target - ServerNow(data)) / 1000.0);
            // Looked at only while frozen, so the kill lands where the look saw it: part way, whatever the load.
            await Task.Factory.StartNew(() => FreezeWhen(child, () => FinishedRaces(data, state.Championships[0]) >= 3, "three races decided", 60_000),
                TaskCreationOptions.LongRunning);
            // On Unix this sends SIGKILL, which also ends a stopped process and leaves it no
            // chance to finish a write or shut down in order.
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
            Assert.False(advance.IsCompletedSuccessfully, "the advance ended before the kill");
            // The broken connection must surface as an exception, and awaiting the task here also
            // keeps it from going unobserved.
            await Assert.ThrowsAnyAsync<Exception>(() => advance);
            // The advance asked for whole seconds, so its own target is the one to reach.
            target = StoredTarget(data) ?? throw new Xunit.Sdk.XunitException("The advance left no target behind.");
            await CheckRestartAsync(data, target, state);
        }
    }

    // The restart carries the advance on to its target, and the standings hold every decided race exactly once.
    private static async Task CheckRestartAsync(string data, long target, WorldState state)
    {
        await using var again = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = data, Port = 0 });
        // Checked right after StartAsync returns, so the rest of the advance has to be finished as
        // part of starting.
        Assert.True(again.Clock.NowMs >= target);
        var balance = new WorldBalance();
        foreach (string id in state.Championships)
        {
            var season = Read<GroupingDoc>(again, Races.GroupingPath(id));
            var races = Enumerable.Range(0, Seasons.RACES).Select(r => Read<RaceDoc>(again, Races.RacePath(id, r))).ToList();
            var due = races.Where(r => r.RaceFinishedTimestamp <= target).ToList();
            // A target twelve days on can fall just before or after a race's end, so 11 or 12 are
            // accepted. The lower bound also keeps the checks below from passing on an empty list.
            Assert.InRange(due.Count, 11, 12);
            Assert.All(due, r => Assert.True(r.Finished && r.LapsSummary.Count == Races.LAPS, "race " + r.ID));
            Assert.All(races.Except(due), r => Assert.False(r.Finished));
            foreach (var row in season.Teams)
            {
                var results = due.Select(r => r.RaceResults[row.TeamID]).ToList();
                // Each decided race is one win, draw or loss, so a race applied twice makes the
                // sum too high and a lost one makes it too low.
                Assert.Equal(due.Count, row.Wins + row.Draws + row.Loses);
                Assert.Equal(results.Sum(x => balance.PointsFor(season.Tier!.Value, x)), row.Points);
                var team = JsonDocument.Parse(again.Services.Store.ReadDocument(RaceTeams.TeamPath(row.TeamID))!).RootElement;
                // The team's own document repeats the totals of the standings. Comparing both
                // catches a restart that kept one write without the other.
                Assert.Equal(row.Points, team.GetProperty("TotalSeasonPoints").GetInt64());
                Assert.Equal(due.Count, team.GetProperty("TotalSeasonRaces").GetInt32());
            }
        }
    }

    private static T Read<T>(LocalBackendHost host, string path) =>
        JsonSerializer.Deserialize<T>(host.Services.Store.ReadDocument(path)!, BackendJson.Options)!;

    /// <summary>
    /// Reads the child's output until the address line appears. The token line has to come before
    /// it, since the loop ends there. If the output closes first, the child's error text goes into
    /// the exception.
    /// </summary>
    private static Process StartChild(string data, out string url, out string token)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Pitwall.LocalBackend.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, so the real one is known only from the line the
        // child prints.
        foreach (string arg in new[] { dll, "--data", data, "--port", "0" }) info.ArgumentList.Add(arg);
        var child = Process.Start(info)!;
        string? foundUrl = null, foundToken = null;
        while (foundUrl == null && child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("LocalBackend admin token: ", StringComparison.Ordinal)) foundToken = line["LocalBackend admin token: ".Length..];
            if (line.StartsWith("LocalBackend listening on ", StringComparison.Ordinal)) foundUrl = line["LocalBackend listening on ".Length..];
        }
        url = foundUrl ?? throw new InvalidOperationException("The backend process did not start: " + child.StandardError.ReadToEnd());
        token = foundToken!;
        return child;
    }

    /// <summary>
    /// Process.Kill can only end a process; stopping and resuming one takes the system call, which
    /// returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// These are the Linux numbers on x86 and Arm; other systems number the two signals
    /// differently.
    /// </summary>
    private const int SIGCONT = 18, SIGSTOP = 19;

    // Lets the child run a few milliseconds at a time and leaves it stopped once the condition holds.
    private static void FreezeWhen(Process child, Func<bool> condition, string what, int timeoutMs)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            // The signal takes effect a little later, so the loop below waits for state T in
            // /proc. In "12 (dotnet) T 1" the state follows the last bracket, and splitting there
            // copes with a process name that holds spaces.
            if (kill(child.Id, SIGSTOP) != 0) throw new InvalidOperationException("The backend process could not be stopped.");
            while (!File.ReadAllText($"/proc/{child.Id}/stat").Split(')')[^1].TrimStart().StartsWith('T')) Thread.Yield();
            // Returns with the child still stopped, so what the condition saw stays true until the
            // caller kills it.
            if (condition()) return;
            if (deadline.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("Timed out waiting for " + what);
            kill(child.Id, SIGCONT);
            Thread.Sleep(3);
        }
    }

    /// <summary>
    /// Read-only, so a look cannot change what is being tested, and unpooled, so disposing closes
    /// the file instead of keeping a handle on it.
    /// </summary>
    private static SqliteConnection Open(string data)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(data, DocumentStore.DATABASE_FILE_NAME), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static long ServerNow(string data)
    {
        using var connection = Open(data);
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT shift_ms FROM clock WHERE id = 1";
        // Server time is the real time plus the stored shift; a missing clock row counts as no
        // shift.
        return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)(c.ExecuteScalar() ?? 0L);
    }

    private static long? StoredTarget(string data)
    {
        using var connection = Open(data);
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT target_ms FROM clock WHERE id = 1";
        // Gives null both for a missing row and for a NULL column, as DBNull is not a long.
        return c.ExecuteScalar() is long t ? t : null;
    }

    private static int FinishedRaces(string data, string seasonId)
    {
        using var connection = Open(data);
        using var c = connection.CreateCommand();
        // SQLite's json_extract turns a JSON true into 1, so this counts the season's race
        // documents already marked finished.
        c.CommandText = "SELECT COUNT(*) FROM docs WHERE parent = $p AND json_extract(data, '$.Finished') = 1";
        c.Parameters.AddWithValue("$p", Races.GroupingPath(seasonId) + "/RaceCollection");
        return (int)(long)c.ExecuteScalar()!;
    }
}
