using Pitwall.Engine.Platform;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.Engine;

namespace Pitwall.Client.Services.Analytics;

/// <summary>
/// The desktop's stand-in for an analytics service: each event is one JSON line appended to a file of the data folder,
/// and the session's latest events are kept for the developer menu and tests.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const int RECENT_EVENTS = 500;

    private readonly string? m_Path;
    private readonly BoundedLineFile? m_File;
    private readonly Func<DateTime> m_UtcNow;
    private readonly List<AnalyticsEvent> m_Recent = new();
    private string? m_UserId;

    /// <param name="path">The JSON-lines file (rotated past <paramref name="maxBytes"/>); null keeps the events in memory only.</param>
    public JsonLinesAnalyticsSink(string? path, Func<DateTime>? utcNow = null, long maxBytes = BoundedLineFile.DEFAULT_MAX_BYTES)
    {
        m_Path = path;
        m_File = path == null ? null : new BoundedLineFile(path, maxBytes);
        m_UtcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public string? FilePath => m_Path;

    public string? UserId => m_UserId;

    /// <summary>The latest events of this run, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => m_Recent;

    public void SetUserId(string? userId) => m_UserId = userId;

    public void Write(AnalyticsEvent analyticsEvent)
    {
        m_Recent.Add(analyticsEvent);
        if (m_Recent.Count > RECENT_EVENTS)
            m_Recent.RemoveAt(0);
        if (m_File == null)
            return;
        var parameters = new JsonObject();
        foreach (KeyValuePair<string, object> p in analyticsEvent.Parameters)
            parameters[p.Key] = p.Value switch
            {
                long l => JsonValue.Create(l),
                double d => JsonValue.Create(d),
                _ => JsonValue.Create(p.Value.ToString()),
            };
        var line = new JsonObject
        {
            ["time"] = m_UtcNow().ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            ["user_id"] = m_UserId,
            ["name"] = analyticsEvent.Name,
            ["parameters"] = parameters,
        };
        // Analytics never stops the game: one warning, then the file is left alone for this run.
        m_File.Append(line.ToJsonString(new JsonSerializerOptions { WriteIndented = false }),
            static message => Log.Warning("Analytics file not written: " + message, "Analytics"));
    }
}
