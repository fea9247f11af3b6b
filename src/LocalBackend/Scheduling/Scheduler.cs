using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Scheduling;

/// <summary>Jobs at server times, kept in SQLite so they survive restarts; each runs once in its own transaction.</summary>
public sealed class Scheduler : IAsyncDisposable
{
    private static readonly TimeSpan s_MaxSleep = TimeSpan.FromSeconds(1);

    private readonly CancellationTokenSource m_Stop = new();
    private readonly SemaphoreSlim m_Wake = new(0, int.MaxValue);

    // One runner of jobs at a time: the loop, or an advance of the clock that runs everything due in order.
    private readonly SemaphoreSlim m_RunGate = new(1, 1);
    private BackendServices? m_Services;
    private Task? m_Loop;

    /// <summary>Adds a job to the transaction; it runs once the server clock reaches <paramref name="dueMs"/>.</summary>
    public long Schedule(DocumentTransaction tx, long dueMs, string kind, object? payload = null)
    {
        // Kept prepared, as the jobs' own writes below: a step of the world books dozens of jobs at once.
        long id = tx.Statement("INSERT INTO jobs(due_ms, kind, payload) VALUES(?1, ?2, ?3) RETURNING id")
            .Integer(1, dueMs).Text(2, kind).Text(3, JsonSerializer.Serialize(payload ?? new object(), BackendJson.Options)).ReadInteger();
        tx.AfterCommit(Wake);
        return id;
    }

    /// <summary>Removes the waiting jobs of a kind whose payload has <paramref name="value"/> in the text field <paramref name="field"/>.</summary>
    public int CancelByPayload(DocumentTransaction tx, string kind, string field, string value)
    {
        if (!FieldPath.IsValid(field) || field.Contains('.')) throw new ArgumentException("Not a payload field: " + field, nameof(field));
        using var c = tx.Command("DELETE FROM jobs WHERE kind = $k AND json_extract(payload, '$." + field + "') = $v");
        c.Parameters.AddWithValue("$k", kind);
        c.Parameters.AddWithValue("$v", value);
        return c.ExecuteNonQuery();
    }

    /// <summary>Removes a job that has not run; false when there was none.</summary>
    public bool Cancel(DocumentTransaction tx, long id) => Delete(tx, id);

    private static bool Move(DocumentTransaction tx, long id, long dueMs)
    {
        return tx.Statement("UPDATE jobs SET due_ms = ?1 WHERE id = ?2").Integer(1, dueMs).Integer(2, id).Execute() > 0;
    }

    // Removes a waiting job and answers its payload; null when there was none.
    private static string? Take(DocumentTransaction tx, long id) =>
        tx.Statement("DELETE FROM jobs WHERE id = ?1 RETURNING payload").Integer(1, id).ReadText();

    /// <summary>
    /// The waiting jobs of a kind due at exactly that time, in the order they run (id and payload), for a step that
    /// joins its work to one of them rather than booking another.
    /// </summary>
    internal static List<(long Id, string Payload)> WaitingAt(DocumentTransaction tx, long dueMs, string kind) =>
        tx.Statement("SELECT id, payload FROM jobs WHERE due_ms = ?1 AND kind = ?2 ORDER BY id").Integer(1, dueMs).Text(2, kind)
            .ReadRows(r => (r.ColumnInteger(0), r.ColumnText(1) ?? ""));

    /// <summary>Gives a waiting job a new payload; false when it is no longer waiting.</summary>
    internal static bool Rewrite(DocumentTransaction tx, long id, object payload) =>
        tx.Statement("UPDATE jobs SET payload = ?1 WHERE id = ?2").Text(1, JsonSerializer.Serialize(payload, BackendJson.Options)).Integer(2, id).Execute() > 0;

    private static bool Delete(DocumentTransaction tx, long id)
    {
        return tx.Statement("DELETE FROM jobs WHERE id = ?1").Integer(1, id).Execute() > 0;
    }

    /// <summary>Jobs still waiting.</summary>
    public long PendingCount(DocumentStore store)
    {
        using var connection = store.OpenReader();
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT COUNT(*) FROM jobs";
        return (long)c.ExecuteScalar()!;
    }

    internal async Task StartAsync(BackendServices services)
    {
        m_Services = services;
        await RestoreClockAsync(services);
        m_Loop = Task.Run(RunAsync);
    }

    // The clock comes back where the last committed step left it; an advance cut short carries on to its target.
    private async Task RestoreClockAsync(BackendServices services)
    {
        var saved = await services.Store.WriteAsync(services.Clock.NowMs, tx =>
        {
            ClockStore.EnsureTable(tx);
            return ClockStore.Read(tx);
        });
        if (saved is not { } s) return;
        long lead = services.Clock.NowMs - ClockStore.WallNowMs;
        if (s.ShiftMs > lead) services.Clock.Shift(TimeSpan.FromMilliseconds(s.ShiftMs - lead));
        if (s.TargetMs is { } target) await AdvanceToAsync(services, target);
    }

    /// <summary>Jobs an advance hands the writer at once; each still runs in its own transaction (its own savepoint).</summary>
    private const int ADVANCE_BATCH = 32;

    /// <summary>
    /// Moves the clock to <paramref name="targetMs"/>, running every job due on the way in due order, each once and
    /// in its own transaction at its own due time; answers the clock's new time.
    /// </summary>
    public async Task<long> AdvanceToAsync(BackendServices services, long targetMs)
    {
        await m_RunGate.WaitAsync();
        try
        {
            await services.Store.WriteAsync(services.Clock.NowMs, tx =>
            {
                ClockStore.SaveTarget(tx, services.Clock.NowMs, targetMs);
                return true;
            });
            // A job runs at its own due time; one already overdue when the advance began runs at that time.
            long startMs = services.Clock.NowMs;
            while (DueJobs(services, targetMs, ADVANCE_BATCH) is { Count: > 0 } due)
            {
                var first = due[0];
                // Nothing of the world reads a periodic job's result and no player sees the times an advance passes,
                // so of a run of its times within the advance only the last is run.
                if (IsPassedOver(services, first, targetMs))
                {
                    long period = services.Functions.PeriodMsOf(first.Kind)!.Value;
                    long last = first.DueMs + (targetMs - first.DueMs) / period * period;
                    await services.Store.WriteAsync(services.Clock.NowMs, tx => Move(tx, first.Id, last));
                    continue;
                }
                // The jobs due next go to the writer together, so they share its commits rather than each waiting for
                // its own; each runs only if it is still the first job waiting when its turn comes (one before it may
                // have booked an earlier one, or failed), exactly as one after the other. Those left out are planned again.
                int count = 1;
                while (count < due.Count && !IsPassedOver(services, due[count], targetMs)) count++;
                var runs = new List<Task>(count);
                for (int i = 0; i < count; i++)
                    runs.Add(RunJobAsync(services, due[i], Math.Max(due[i].DueMs, startMs), onlyFirst: true, dropOnFailedCommit: i == 0));
                long lastDue = due[count - 1].DueMs;
                if (lastDue > services.Clock.NowMs) services.Clock.Shift(TimeSpan.FromMilliseconds(lastDue - services.Clock.NowMs));
                await Task.WhenAll(runs);
            }
            if (targetMs > services.Clock.NowMs) services.Clock.Shift(TimeSpan.FromMilliseconds(targetMs - services.Clock.NowMs));
            await services.Store.WriteAsync(services.Clock.NowMs, tx =>
            {
                ClockStore.SaveTarget(tx, services.Clock.NowMs, null);
                return true;
            });
            return services.Clock.NowMs;
        }
        finally
        {
            m_RunGate.Release();
            Wake();
        }
    }

    // A periodic job with a later time of its own still within the advance: that time stands for this one.
    private static bool IsPassedOver(BackendServices services, Job job, long targetMs) =>
        services.Functions.PeriodMsOf(job.Kind) is { } period && job.DueMs + period <= targetMs;

    /// <summary>Runs every job already due at the clock's time, in due order, and ends when none is left or running.</summary>
    public async Task RunDueAsync(BackendServices services)
    {
        await m_RunGate.WaitAsync();
        try
        {
            while (NextJob(services) is { } job && job.DueMs <= services.Clock.NowMs) await RunJobAsync(services, job);
        }
        finally { m_RunGate.Release(); }
    }

    /// <summary>Looks again at once (after a new job or a clock change).</summary>
    public void Wake() => m_Wake.Release();

    private async Task RunAsync()
    {
        var services = m_Services!;
        var stop = m_Stop.Token;
        while (!stop.IsCancellationRequested)
        {
            TimeSpan sleep = s_MaxSleep;
            try
            {
                var next = NextJob(services);
                if (next is { } job)
                {
                    TimeSpan wait = services.Clock.RealDelayUntil(job.DueMs);
                    if (wait == TimeSpan.Zero)
                    {
                        await m_RunGate.WaitAsync(stop);
                        try
                        {
                            // An advance may have run it meanwhile; the delete inside the job's transaction decides.
                            await RunJobAsync(services, job);
                        }
                        finally { m_RunGate.Release(); }
                        continue;
                    }
                    if (wait < sleep) sleep = wait;
                }
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                services.Logger.LogError(e, "The scheduler failed to read its jobs");
            }
            try { await m_Wake.WaitAsync(sleep, stop); }
            catch (OperationCanceledException) { break; }
        }
    }

    private readonly record struct Job(long Id, long DueMs, string Kind, string Payload);

    private static Job? NextJob(BackendServices services) => DueJobs(services, long.MaxValue, 1) is [var job] ? job : null;

    // The first jobs waiting, in the order they run (due time, then booking), none due after maxDueMs.
    private static List<Job> DueJobs(BackendServices services, long maxDueMs, int limit)
    {
        var jobs = new List<Job>();
        var kinds = services.Functions.JobKinds.ToList();
        if (kinds.Count == 0) return jobs;
        using var connection = services.Store.OpenReader();
        using var c = connection.CreateCommand();
        c.CommandText = "SELECT id, due_ms, kind, payload FROM jobs WHERE kind IN (" + KindList(kinds.Count) + ") AND due_ms <= $m ORDER BY due_ms, id LIMIT $n";
        AddKinds(c, kinds);
        c.Parameters.AddWithValue("$m", maxDueMs);
        c.Parameters.AddWithValue("$n", limit);
        using var r = c.ExecuteReader();
        while (r.Read()) jobs.Add(new Job(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3)));
        return jobs;
    }

    // The id of the job that runs next, as this transaction sees the jobs.
    // Kept prepared: every job of an advance asks it first.
    private static long? FirstJobId(DocumentTransaction tx, BackendServices services)
    {
        var kinds = services.Functions.JobKinds.ToList();
        var statement = tx.Statement("SELECT id FROM jobs WHERE kind IN (" + string.Join(", ", Enumerable.Range(1, kinds.Count).Select(i => "?" + i)) +
                                     ") ORDER BY due_ms, id LIMIT 1");
        for (int i = 0; i < kinds.Count; i++) statement.Text(i + 1, kinds[i]);
        return statement.ReadRows(r => r.ColumnInteger(0)) is [long id] ? id : null;
    }

    // The job kinds with a handler, as parameters of an IN clause.
    private static string KindList(int count) => string.Join(", ", Enumerable.Range(0, count).Select(i => "$k" + i));

    private static void AddKinds(SqliteCommand c, List<string> kinds)
    {
        for (int i = 0; i < kinds.Count; i++) c.Parameters.AddWithValue("$k" + i, kinds[i]);
    }

    private static Task RunJobAsync(BackendServices services, Job job) =>
        RunJobAsync(services, job, services.Clock.NowMs, onlyFirst: false, dropOnFailedCommit: true);

    /// <param name="onlyFirst">Runs the job only when no other waits before it, else leaves it for later.</param>
    /// <param name="dropOnFailedCommit">Drops the job when its transaction failed outside its own work too.</param>
    private static async Task RunJobAsync(BackendServices services, Job job, long nowMs, bool onlyFirst, bool dropOnFailedCommit)
    {
        var handler = services.Functions.FindJob(job.Kind)!;
        bool ran = false, workFailed = false;
        try
        {
            await services.Store.WriteAsync(nowMs, async tx =>
            {
                if (onlyFirst && FirstJobId(tx, services) != job.Id) return false;
                // The payload as it stands now: a step since the job was read may have added to it.
                if (Take(tx, job.Id) is not { } payload) return false; // cancelled meanwhile
                ran = true;
                try { await handler(new JobContext(job.Id, job.Kind, payload, job.DueMs, tx, services)); }
                catch
                {
                    workFailed = true;
                    throw;
                }
                ClockStore.SaveShift(tx, tx.NowMs);
                return true;
            }, job.Kind);
        }
        catch (Exception e) when (workFailed || (dropOnFailedCommit && (ran || !onlyFirst)))
        {
            // A failing job is dropped rather than retried for ever.
            services.Logger.LogError(e, "Job {Id} ({Kind}) failed and was dropped", job.Id, job.Kind);
            await services.Store.WriteAsync(services.Clock.NowMs, tx => Delete(tx, job.Id));
        }
        catch (Exception)
        {
            // The commit it shared failed before its turn or after its work: it is planned again with the next.
        }
    }

    public async ValueTask DisposeAsync()
    {
        m_Stop.Cancel();
        if (m_Loop != null)
        {
            try { await m_Loop; } catch (OperationCanceledException) { }
        }
        m_Stop.Dispose();
        m_RunGate.Dispose();
    }
}
