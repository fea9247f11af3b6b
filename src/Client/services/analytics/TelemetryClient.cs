using Pitwall.Engine.Platform;
using System.Net.Http.Headers;
using Pitwall.Engine;

namespace Pitwall.Client.Services.Analytics;

/// <summary>
/// Sends client-log messages to the telemetry service: each envelope is kept as a line of the data folder's telemetry
/// file and, when an ingestion endpoint is set, posted once. The reply is dropped; a message sent offline is lost.
/// </summary>
public sealed class TelemetryClient
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(20);

    private readonly string m_InstrumentationKey;
    private readonly string? m_Endpoint;
    private readonly BoundedLineFile? m_File;
    private readonly Func<DateTime> m_UtcNow;
    private readonly List<string> m_Sent = new();
    private HttpClient? m_Http;

    public TelemetryClient(string instrumentationKey, string? endpoint, string? path, Func<DateTime> utcNow)
    {
        m_InstrumentationKey = instrumentationKey ?? "";
        m_Endpoint = string.IsNullOrWhiteSpace(endpoint) ? null : endpoint;
        m_File = path == null ? null : new BoundedLineFile(path);
        m_UtcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));
    }

    /// <summary>The envelopes of this run, oldest first.</summary>
    public IReadOnlyList<string> Sent => m_Sent;

    public void Send(string message)
    {
        string envelope = TelemetryClientLog.Envelope(m_InstrumentationKey, m_UtcNow(), message);
        m_Sent.Add(envelope);
        if (m_Sent.Count > JsonLinesAnalyticsSink.RECENT_EVENTS)
            m_Sent.RemoveAt(0);
        Keep(envelope);
        if (m_Endpoint != null)
            Post(envelope);
    }

    private void Keep(string envelope) =>
        m_File?.Append(envelope, static message => Log.Warning("Telemetry file not written: " + message, "Analytics"));

    private void Post(string envelope)
    {
        m_Http ??= new HttpClient { Timeout = s_Timeout };
        var content = new ByteArrayContent(TelemetryClientLog.Body(envelope));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // Off the main thread and never awaited: the outcome is read and dropped.
        _ = m_Http.PostAsync(m_Endpoint, content).ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully)
                t.Result.Dispose();
        }, TaskScheduler.Default);
    }
}
