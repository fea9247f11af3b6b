using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Analytics;

/// <summary>
/// What the analytics stand-ins took, kept in the backend's store (so it outlives a restart) and bounded twice: by
/// count and by the bytes of the bodies kept, the oldest going first. How the event endpoint answers is a
/// developer's setting of this run and stays in memory.
/// </summary>
public sealed class AnalyticsInbox(DocumentStore store)
{
    /// <summary>The most packages kept, and likewise metrics reports.</summary>
    public const int MAX_KEPT = 500;

    /// <summary>The most bytes of package bodies kept together.</summary>
    public const long MAX_PACKAGE_BYTES_KEPT = 16L * 1024 * 1024;

    /// <summary>The most bytes of metrics bodies kept together.</summary>
    public const long MAX_METRIC_BYTES_KEPT = 2L * 1024 * 1024;

    /// <summary>The most bytes of telemetry envelopes kept together (their count is bounded as the others are).</summary>
    public const long MAX_TELEMETRY_BYTES_KEPT = 2L * 1024 * 1024;

    /// <summary>The longest telemetry envelope taken: a client-log message with an event object as its payload.</summary>
    public const int MAX_TELEMETRY_BYTES = 64 * 1024;

    /// <summary>The longest package body taken: twenty events of the client's shape fit many times over.</summary>
    public const int MAX_PACKAGE_BYTES = 256 * 1024;

    /// <summary>The longest metrics body taken: one counter with its tags.</summary>
    public const int MAX_METRIC_BYTES = 8 * 1024;

    public const string COLLECTION = "AnalyticsInbox";
    private const string PACKAGES = "Packages";
    private const string METRICS = "Metrics";
    private const string TELEMETRY = "Telemetry";

    /// <summary>One package the event endpoint took: its body, key, and the status it was answered with.</summary>
    public sealed record Package(long Sequence, string ApiKey, string Body, int Status, long ReceivedMs);

    /// <summary>How the event endpoint answers: a status, the server contents of a 2xx, and for how many packages (null: until told otherwise).</summary>
    public sealed record Answer(int Status, JsonArray? Content, int? Remaining);

    private readonly object m_Lock = new();
    private Answer m_Answer = new(200, null, null);
    private int m_Rejected;

    /// <summary>Bodies refused for their key or checksum in this run (answered 401 and not kept).</summary>
    public int Rejected => Volatile.Read(ref m_Rejected);

    public void SetAnswer(Answer answer)
    {
        lock (m_Lock) m_Answer = answer;
    }

    /// <summary>The answer for the next package, counting it off a limited one.</summary>
    public Answer NextAnswer()
    {
        lock (m_Lock)
        {
            Answer current = m_Answer;
            if (current.Remaining is { } left)
                m_Answer = left <= 1 ? new Answer(200, null, null) : current with { Remaining = left - 1 };
            return current;
        }
    }

    public void CountRejected() => Interlocked.Increment(ref m_Rejected);

    /// <summary>Keeps a package; done when it is committed.</summary>
    public Task KeepAsync(string apiKey, string body, int status, long nowMs) =>
        KeepAsync(PACKAGES, MAX_PACKAGE_BYTES_KEPT, nowMs, new JsonObject { ["ApiKey"] = apiKey, ["Body"] = body, ["Status"] = status, ["ReceivedMs"] = nowMs }, body);

    /// <summary>Keeps a metrics report; done when it is committed.</summary>
    public Task KeepMetricAsync(string apiKey, string body, long nowMs) =>
        KeepAsync(METRICS, MAX_METRIC_BYTES_KEPT, nowMs, new JsonObject { ["ApiKey"] = apiKey, ["Body"] = body, ["ReceivedMs"] = nowMs }, body);

    /// <summary>Keeps a telemetry envelope; done when it is committed.</summary>
    public Task KeepTelemetryAsync(string instrumentationKey, string body, long nowMs) =>
        KeepAsync(TELEMETRY, MAX_TELEMETRY_BYTES_KEPT, nowMs, new JsonObject { ["ApiKey"] = instrumentationKey, ["Body"] = body, ["ReceivedMs"] = nowMs }, body);

    public IReadOnlyList<string> Telemetry() => Kept(TELEMETRY).Select(p => Text(p.Doc, "Body")).ToList();

    public IReadOnlyList<Package> Packages() =>
        Kept(PACKAGES).Select(p => new Package(p.Sequence, Text(p.Doc, "ApiKey"), Text(p.Doc, "Body"), Int(p.Doc, "Status"), Long(p.Doc, "ReceivedMs"))).ToList();

    public IReadOnlyList<string> Metrics() => Kept(METRICS).Select(p => Text(p.Doc, "Body")).ToList();

    /// <summary>Forgets every kept body and the developer's answer.</summary>
    public async Task ClearAsync()
    {
        lock (m_Lock)
        {
            m_Answer = new Answer(200, null, null);
            m_Rejected = 0;
        }
        await store.WriteAsync(0, tx =>
        {
            foreach (string kind in new[] { PACKAGES, METRICS, TELEMETRY })
            {
                JsonObject index = Index(tx, kind);
                foreach (long sequence in Entries(index).Select(e => e.Sequence))
                    tx.Delete(BodyPath(kind, sequence));
                index["Entries"] = new JsonArray();
                index["Bytes"] = 0L;
                tx.Set(IndexPath(kind), index);
            }
            return true;
        }, "analytics").ConfigureAwait(false);
    }

    private static string IndexPath(string kind) => COLLECTION + "/" + kind;

    private static string BodyPath(string kind, long sequence) => COLLECTION + "/" + kind + "/Kept/" + sequence.ToString("D12", System.Globalization.CultureInfo.InvariantCulture);

    // The index lists each kept body's sequence and size, oldest first; a new body pushes out the oldest past either bound.
    private Task KeepAsync(string kind, long maxBytes, long nowMs, JsonObject document, string body) =>
        store.WriteAsync(nowMs, tx =>
        {
            JsonObject index = Index(tx, kind);
            long sequence = Long(index, "Next") + 1;
            long size = System.Text.Encoding.UTF8.GetByteCount(body);
            var entries = Entries(index).ToList();
            entries.Add((sequence, size));
            long bytes = Long(index, "Bytes") + size;
            int drop = 0;
            while (entries.Count - drop > MAX_KEPT || bytes > maxBytes)
            {
                tx.Delete(BodyPath(kind, entries[drop].Sequence));
                bytes -= entries[drop].Bytes;
                drop++;
            }
            entries.RemoveRange(0, drop);
            document["Sequence"] = sequence;
            tx.Set(BodyPath(kind, sequence), document);
            var list = new JsonArray();
            foreach ((long s, long b) in entries)
                list.Add(new JsonArray(s, b));
            index["Next"] = sequence;
            index["Bytes"] = bytes;
            index["Entries"] = list;
            tx.Set(IndexPath(kind), index);
            return true;
        }, "analytics");

    private static JsonObject Index(DocumentTransaction tx, string kind) =>
        tx.Get(IndexPath(kind)) ?? new JsonObject { ["Next"] = 0L, ["Bytes"] = 0L, ["Entries"] = new JsonArray() };

    private static IEnumerable<(long Sequence, long Bytes)> Entries(JsonObject index) =>
        (index["Entries"] as JsonArray ?? new JsonArray()).OfType<JsonArray>().Select(e => (e[0]!.GetValue<long>(), e[1]!.GetValue<long>()));

    private IEnumerable<(long Sequence, JsonObject Doc)> Kept(string kind)
    {
        JsonObject index = JsonNode.Parse(store.ReadDocument(IndexPath(kind)) ?? "{}") as JsonObject ?? new JsonObject();
        foreach ((long sequence, _) in Entries(index).ToList())
        {
            if (store.ReadDocument(BodyPath(kind, sequence)) is { } json && JsonNode.Parse(json) is JsonObject doc)
                yield return (sequence, doc);
        }
    }

    private static string Text(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    private static int Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out int i) ? i : 0;

    private static long Long(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out long l) ? l : 0;
}
