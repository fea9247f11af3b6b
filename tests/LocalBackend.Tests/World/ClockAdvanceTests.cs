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
            if (step < 5) job.Services.Scheduler.Schedule(job.Transaction, job.DueMs + 3_600_000, "test-chain", new ChainPayload { Step = step + 1 });
        });

    [Fact]
    public async Task An_advance_runs_every_job_due_on_the_way_once_in_order_at_its_own_time_and_leaves_later_ones()
    {
        await using var backend = await TestBackend.StartAsync(Configure);
        long start = backend.Host.Clock.NowMs;
        await backend.Host.Services.Store.WriteAsync(start, (DocumentTransaction tx) =>
            backend.Host.Services.Scheduler.Schedule(tx, start + 3_600_000, "test-chain", new ChainPayload { Step = 1 }));

        long now = await RacingWorld.AdvanceAsync(backend, 3.5 * 3600);
        var runs = JsonNode.Parse(backend.Read("Shared/Chain")!)!["Runs"]!.AsArray();
        Assert.Equal(new[] { 1, 2, 3 }, runs.Select(r => r!["Step"]!.GetValue<int>()));
        // Each step ran at its own due time, as the clock passed it, not at the end of the advance.
        Assert.All(runs, r => Assert.InRange(r!["RanAt"]!.GetValue<long>() - r["Due"]!.GetValue<long>(), 0, 2_000));
        Assert.InRange(now - start, 3.5 * 3_600_000, 3.5 * 3_600_000 + 2_000);
        Assert.Equal(1, backend.Host.Services.Scheduler.PendingCount(backend.Host.Services.Store));

        await RacingWorld.AdvanceAsync(backend, 0);
        Assert.Equal(3, JsonNode.Parse(backend.Read("Shared/Chain")!)!["Runs"]!.AsArray().Count);
        await RacingWorld.AdvanceAsync(backend, 3 * 3600);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, JsonNode.Parse(backend.Read("Shared/Chain")!)!["Runs"]!.AsArray().Select(r => r!["Step"]!.GetValue<int>()));
    }
}
