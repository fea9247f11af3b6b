/*
 * Checks that moving the test backend's clock forward runs scheduled jobs in due order as their
 * times are passed, and that a job which throws is dropped by itself. Each test passes a callback
 * to TestBackend.StartAsync to register one kind of job, books the first jobs in a store write,
 * then calls RacingWorld.AdvanceAsync. The jobs append to a shared log document in their own
 * transaction, and the tests read that log back.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests.World;

public class ClockAdvanceTests
{
    public sealed class ChainPayload
    {
        public int Step;
    }

    // Each step records when it ran and, up to the fifth, schedules the next one an hour on.
    private static void Configure(FunctionRegistry registry) =>
        registry.AddJob("test-chain", job =>
        {
            int step = job.PayloadAs<ChainPayload>()!.Step;
            var log = job.Transaction.Get("Shared/Chain") ?? new JsonObject { ["Runs"] = new JsonArray() };
            ((JsonArray)log["Runs"]!).Add(new JsonObject { ["Step"] = step, ["Due"] = job.DueMs, ["RanAt"] = job.Transaction.NowMs });
            job.Transaction.Set("Shared/Chain", log);
            // The next due time counts from this job's due time, not from NowMs, so a late run
            // does not shift the rest: steps fall due at start plus 1, 2, 3, 4 and 5 hours. Step 5
            // books nothing, which ends the chain.
            if (step < 5) job.Services.Scheduler.Schedule(job.Transaction, job.DueMs + 3_600_000, "test-chain", new ChainPayload { Step = step + 1 });
        });

    public sealed class LogPayload
    {
        public string Name = "";
        public long BookInMs; // when above 0, books "<Name>+" that much later
        public bool Fails;
    }

    // Each run is logged with its time; one may book another, one may fail after writing.
    private static void ConfigureLog(FunctionRegistry registry) =>
        registry.AddJob("test-log", job =>
        {
            var p = job.PayloadAs<LogPayload>()!;
            var log = job.Transaction.Get("Shared/Log") ?? new JsonObject { ["Runs"] = new JsonArray() };
            ((JsonArray)log["Runs"]!).Add(new JsonObject { ["Name"] = p.Name, ["Due"] = job.DueMs, ["RanAt"] = job.Transaction.NowMs });
            job.Transaction.Set("Shared/Log", log);
            // The follow-up carries no BookInMs, so it books nothing in turn.
            if (p.BookInMs > 0)
                job.Services.Scheduler.Schedule(job.Transaction, job.DueMs + p.BookInMs, "test-log", new LogPayload { Name = p.Name + "+" });
            // Throwing after Set shows that the write is undone with the transaction.
            if (p.Fails) throw new InvalidOperationException("the job fails after its write");
        });

    [Fact]
    public async Task An_advance_over_many_jobs_runs_a_job_booked_on_the_way_before_later_ones_and_drops_a_failing_one_alone()
    {
        // Declared before the backend, so it is disposed after it and still stands while the
        // backend shuts down.
        using var expectedLog = LogAssert.Expect("(test-log) failed and was dropped");
        await using var backend = await TestBackend.StartAsync(ConfigureLog);
        long start = backend.Host.Clock.NowMs;
        const long HOUR = 3_600_000;
        await backend.Host.Services.Store.WriteAsync(start, (DocumentTransaction tx) =>
        {
            var scheduler = backend.Host.Services.Scheduler;
            // A runs at 1 h and books A+ for 1.5 h, ahead of B at 2 h, though A+ is not scheduled
            // when the advance begins.
            scheduler.Schedule(tx, start + HOUR, "test-log", new LogPayload { Name = "A", BookInMs = HOUR / 2 });
            scheduler.Schedule(tx, start + 2 * HOUR, "test-log", new LogPayload { Name = "B" });
            scheduler.Schedule(tx, start + 3 * HOUR, "test-log", new LogPayload { Name = "Bad", Fails = true });
            for (int i = 0; i < 40; i++)
                scheduler.Schedule(tx, start + 4 * HOUR + i * 60_000, "test-log", new LogPayload { Name = "C" + i });
            return true;
        });

        // AdvanceAsync takes seconds, while due times are in milliseconds. Five hours pass the
        // last C job, due at 4 h 39 min.
        await RacingWorld.AdvanceAsync(backend, 5 * 3600);
        var runs = JsonNode.Parse(backend.Read("Shared/Log")!)!["Runs"]!.AsArray();
        // The failing job's write went with it; the one it booked never existed.
        Assert.Equal(new[] { "A", "A+", "B" }.Concat(Enumerable.Range(0, 40).Select(i => "C" + i)), runs.Select(r => r!["Name"]!.GetValue<string>()));
        Assert.All(runs, r => Assert.InRange(r!["RanAt"]!.GetValue<long>() - r["Due"]!.GetValue<long>(), 0, 2_000));
        // Zero pending also shows that the failed job was not put back for another try.
        Assert.Equal(0, backend.Host.Services.Scheduler.PendingCount(backend.Host.Services.Store));
    }

    [Fact]
    public async Task An_advance_runs_every_job_due_on_the_way_once_in_order_at_its_own_time_and_leaves_later_ones()
    {
        await using var backend = await TestBackend.StartAsync(Configure);
        long start = backend.Host.Clock.NowMs;
        await backend.Host.Services.Store.WriteAsync(start, (DocumentTransaction tx) =>
            backend.Host.Services.Scheduler.Schedule(tx, start + 3_600_000, "test-chain", new ChainPayload { Step = 1 }));

        // This passes the steps at 1, 2 and 3 h; step 4, due at 4 h, stays as the one pending job.
        long now = await RacingWorld.AdvanceAsync(backend, 3.5 * 3600);
        var runs = JsonNode.Parse(backend.Read("Shared/Chain")!)!["Runs"]!.AsArray();
        Assert.Equal(new[] { 1, 2, 3 }, runs.Select(r => r!["Step"]!.GetValue<int>()));
        // Each step ran at its own due time, as the clock passed it, not at the end of the advance.
        Assert.All(runs, r => Assert.InRange(r!["RanAt"]!.GetValue<long>() - r["Due"]!.GetValue<long>(), 0, 2_000));
        Assert.InRange(now - start, 3.5 * 3_600_000, 3.5 * 3_600_000 + 2_000);
        Assert.Equal(1, backend.Host.Services.Scheduler.PendingCount(backend.Host.Services.Store));

        // A zero advance must not run a finished step again.
        await RacingWorld.AdvanceAsync(backend, 0);
        Assert.Equal(3, JsonNode.Parse(backend.Read("Shared/Chain")!)!["Runs"]!.AsArray().Count);
        // The clock now stands at about 6.5 h, past steps 4 and 5.
        await RacingWorld.AdvanceAsync(backend, 3 * 3600);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, JsonNode.Parse(backend.Read("Shared/Chain")!)!["Runs"]!.AsArray().Select(r => r!["Step"]!.GetValue<int>()));
    }
}
