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

    /// <summary>Removes a job that has not run; false when there was none.</summary>
    public bool Cancel(DocumentTransaction tx, long id) => Delete(tx, id);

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

    internal void Start(BackendServices services)
    {
        m_Services = services;
        m_Loop = Task.Run(RunAsync);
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
                        await RunJobAsync(services, job);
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
    }
}
