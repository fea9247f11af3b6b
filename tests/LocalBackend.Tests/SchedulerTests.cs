/*
 * Tests jobs that are stored with a due time and run later by the backend's scheduler. Configure
 * registers the functions and jobs, and each test passes it to the backend it starts. Jobs are
 * scheduled inside a store transaction, either through the test-schedule function or by a direct
 * store write. A finished test-job leaves a document under Shared named after its payload, so the
 * tests see what ran by looking for that path.
 */
using Pitwall.LocalBackend.Functions;

namespace Pitwall.LocalBackend.Tests;

public class SchedulerTests
{
    public sealed class ScheduleRequest
    {
        /// <summary>
        /// Added to the server time of the call, so it is a delay and not a point in time.
        /// </summary>
        public long DueInMs;
        public string Name = "";
    }

    public sealed class JobPayload
    {
        public string Name = "";
    }

    private static void Configure(FunctionRegistry registry)
    {
        // Scheduling uses the call's own transaction, and the job's id is returned as the
        // function's result.
        registry.Add<ScheduleRequest, long>("test-schedule", (c, r) =>
            c.Services.Scheduler.Schedule(c.Transaction, c.NowMs + r.DueInMs, "test-job", new JobPayload { Name = r.Name }));
        registry.AddJob("test-job", job =>
            job.Transaction.Set("Shared/" + job.PayloadAs<JobPayload>()!.Name, new { job.DueMs, RanAt = job.Transaction.NowMs }));
        registry.AddJob("test-badjob", _ => throw new InvalidOperationException("bad job"));
        // Here the payload's Name carries the id of another job as text, and that job's payload is
        // replaced.
        registry.AddJob("test-rewrite", job =>
            Pitwall.LocalBackend.Scheduling.Scheduler.Rewrite(job.Transaction, long.Parse(job.PayloadAs<JobPayload>()!.Name), new JobPayload { Name = "Rewritten" }));
    }

    [Fact]
    public async Task A_job_runs_with_its_payload_as_it_stands_when_its_turn_comes_in_an_advance()
    {
        await using var backend = await TestBackend.StartAsync(Configure);
        var services = backend.Host.Services;
        long now = backend.Host.Clock.NowMs;
        // Both are read at once by the advance; the first gives the second a new payload before it runs.
        await services.Store.WriteAsync(now, tx =>
        {
            // Scheduled first but due second. Its id is needed for the payload of the rewriting
            // job, which is due one second earlier and so runs before it.
            long later = services.Scheduler.Schedule(tx, now + 2_000, "test-job", new JobPayload { Name = "Original" });
            services.Scheduler.Schedule(tx, now + 1_000, "test-rewrite", new JobPayload { Name = later.ToString() });
            return true;
        });
        // Going to now + 5,000 passes both due times, 1,000 and 2,000, in a single advance.
        await services.Scheduler.AdvanceToAsync(services, now + 5_000);
        // The job must use its payload as stored when its turn comes. Had it kept the one read at
        // the start of the advance, Shared/Original would exist instead.
        Assert.NotNull(backend.Read("Shared/Rewritten"));
        Assert.Null(backend.Read("Shared/Original"));
    }

    [Fact]
    public async Task A_job_runs_once_its_server_time_comes()
    {
        await using var backend = await TestBackend.StartAsync(Configure);
        var client = await backend.NewClientAsync();
        await client.Functions.CallByUrlAsync("https://test-schedule-local.test",
            TestBackend.Envelope(client.Auth.CurrentUser!.UserId, new ScheduleRequest { DueInMs = 300, Name = "Soon" }));
        await client.Functions.CallByUrlAsync("https://test-schedule-local.test",
            TestBackend.Envelope(client.Auth.CurrentUser!.UserId, new ScheduleRequest { DueInMs = 3_600_000, Name = "Later" }));
        Assert.Null(backend.Read("Shared/Soon"));
        await Wait.UntilAsync(() => backend.Read("Shared/Soon") != null, "the due job");
        Assert.Null(backend.Read("Shared/Later"));
        // The job that ran is no longer pending; the one due in an hour still is.
        Assert.Equal(1, backend.Host.Services.Scheduler.PendingCount(backend.Host.Services.Store));
    }

    [Fact]
    public async Task Jobs_survive_a_restart_and_a_failing_job_is_dropped()
    {
        // The failing job is meant to log this message, so it is declared before the backend
        // starts.
        using var expectedLog = LogAssert.Expect("(test-badjob) failed and was dropped");
        string directory = TestBackend.NewDirectory();
        await using (var backend = await TestBackend.StartAsync(Configure, Path.Combine(directory, "a")))
        {
            var client = await backend.NewClientAsync();
            await client.Functions.CallByUrlAsync("https://test-schedule-local.test",
                TestBackend.Envelope(client.Auth.CurrentUser!.UserId, new ScheduleRequest { DueInMs = 3_600_000, Name = "AfterRestart" }));
            // Due at the transaction's own time, so it can run at once, while the other job has an
            // hour to go.
            await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx => backend.Host.Services.Scheduler.Schedule(tx, tx.NowMs, "test-badjob"));
            // Going from two pending jobs to one means the failing job was dropped and not kept
            // for another try.
            await Wait.UntilAsync(() => backend.Host.Services.Scheduler.PendingCount(backend.Host.Services.Store) == 1, "the bad job to go");
            // Copy the data before the folder is removed with the first backend.
            await backend.Host.DisposeAsync();
            // The target has to be the "server" folder under "b", because that is where a backend
            // started on "b" looks for its data.
            CopyDirectory(Path.Combine(backend.Directory, "server"), Path.Combine(directory, "b", "server"));
        }
        // The clock is set two hours ahead, past the job's one-hour delay, so the stored job is
        // already due and the test needn't wait.
        await using var restarted = await TestBackend.StartAsync(Configure, Path.Combine(directory, "b"), clockOffset: TimeSpan.FromHours(2));
        await Wait.UntilAsync(() => restarted.Read("Shared/AfterRestart") != null, "the job after the restart");
    }

    /// <summary>
    /// Copies only the files directly in the folder, not its subfolders, and fails if a file
    /// already exists at the target.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
