using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Scheduling;

/// <summary>What a job handler gets: its payload, when it was due and the transaction it runs in.</summary>
public sealed class JobContext
{
    internal JobContext(long id, string kind, string payload, long dueMs, DocumentTransaction tx, BackendServices services)
    {
        Id = id;
        Kind = kind;
        Payload = payload;
        DueMs = dueMs;
        Transaction = tx;
        Services = services;
    }

    public long Id { get; }
    public string Kind { get; }

    /// <summary>The payload as JSON text.</summary>
    public string Payload { get; }

    /// <summary>The server time the job was due at (it runs at or after it).</summary>
    public long DueMs { get; }

    /// <summary>The job's one transaction; the job row goes with it.</summary>
    public DocumentTransaction Transaction { get; }

    public BackendServices Services { get; }

    /// <summary>The payload mapped onto a record.</summary>
    public T? PayloadAs<T>() => JsonSerializer.Deserialize<T>(Payload, BackendJson.Options);
}
