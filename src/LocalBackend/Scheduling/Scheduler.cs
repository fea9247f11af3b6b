using System.Text.Json;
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
        using var c = tx.Command("INSERT INTO jobs(due_ms, kind, payload) VALUES($d, $k, $p) RETURNING id");
        c.Parameters.AddWithValue("$d", dueMs);
        c.Parameters.AddWithValue("$k", kind);
        c.Parameters.AddWithValue("$p", JsonSerializer.Serialize(payload ?? new object(), BackendJson.Options));
        long id = (long)c.ExecuteScalar()!;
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
        using var c = tx.Command("UPDATE jobs SET due_ms = $d WHERE id = $i");
        c.Parameters.AddWithValue("$d", dueMs);
        c.Parameters.AddWithValue("$i", id);
        return c.ExecuteNonQuery() > 0;
    }

    private static bool Delete(DocumentTransaction tx, long id)
    {
        using var c = tx.Command("DELETE FROM jobs WHERE id = $i");
        c.Parameters.AddWithValue("$i", id);
        return c.ExecuteNonQuery() > 0;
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
            while (NextJob(services) is { } job && job.DueMs <= targetMs)
            {
                // Nothing of the world reads a periodic job's result and no player sees the times an advance passes,
                // so of a run of its times within the advance only the last is run.
                if (services.Functions.PeriodMsOf(job.Kind) is { } period && job.DueMs + period <= targetMs)
                {
                    long last = job.DueMs + (targetMs - job.DueMs) / period * period;
                    await services.Store.WriteAsync(services.Clock.NowMs, tx => Move(tx, job.Id, last));
                    continue;
                }
                if (job.DueMs > services.Clock.NowMs) services.Clock.Shift(TimeSpan.FromMilliseconds(job.DueMs - services.Clock.NowMs));
                await RunJobAsync(services, job);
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

    private static (long Id, long DueMs, string Kind, string Payload)? NextJob(BackendServices services)
    {
        var kinds = services.Functions.JobKinds.ToList();
        if (kinds.Count == 0) return null;
        using var connection = services.Store.OpenReader();
        using var c = connection.CreateCommand();
        var names = kinds.Select((k, i) => "$k" + i).ToList();
        for (int i = 0; i < kinds.Count; i++) c.Parameters.AddWithValue(names[i], kinds[i]);
        c.CommandText = "SELECT id, due_ms, kind, payload FROM jobs WHERE kind IN (" + string.Join(", ", names) + ") ORDER BY due_ms, id LIMIT 1";
        using var r = c.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3));
    }

    private static async Task RunJobAsync(BackendServices services, (long Id, long DueMs, string Kind, string Payload) job)
    {
        var handler = services.Functions.FindJob(job.Kind)!;
        try
        {
            await services.Store.WriteAsync(services.Clock.NowMs, async tx =>
            {
                if (!Delete(tx, job.Id)) return false; // cancelled meanwhile
                await handler(new JobContext(job.Id, job.Kind, job.Payload, job.DueMs, tx, services));
                ClockStore.SaveShift(tx, tx.NowMs);
                return true;
            });
        }
        catch (Exception e)
        {
            // A failing job is dropped rather than retried for ever.
            services.Logger.LogError(e, "Job {Id} ({Kind}) failed and was dropped", job.Id, job.Kind);
            await services.Store.WriteAsync(services.Clock.NowMs, tx => Delete(tx, job.Id));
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
