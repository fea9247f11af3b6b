using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.Analytics;

/// <summary>
/// What the analytics stand-ins received, newest last and bounded, and how the event endpoint is told to answer.
/// Kept in memory: these are a developer's view of what the client sent, not game state.
/// </summary>
public sealed class AnalyticsInbox
{
    public const int MAX_KEPT = 500;

    /// <summary>One package the event endpoint took: its body, key, and the status it was answered with.</summary>
    public sealed record Package(long Sequence, string ApiKey, string Body, int Status, long ReceivedMs);

    /// <summary>How the event endpoint answers: a status, the server contents of a 2xx, and for how many packages (null: until told otherwise).</summary>
    public sealed record Answer(int Status, JsonArray? Content, int? Remaining);

    private readonly List<Package> m_Packages = new();
    private readonly List<string> m_Metrics = new();
    private Answer m_Answer = new(200, null, null);
    private long m_Sequence;
    private int m_Rejected;

    /// <summary>Packages whose checksum did not match (answered 401 and not kept).</summary>
    public int Rejected
    {
        get
        {
            lock (m_Packages) return m_Rejected;
        }
    }

    public void SetAnswer(Answer answer)
    {
        lock (m_Packages) m_Answer = answer;
    }

    /// <summary>The answer for the next package, counting it off a limited one.</summary>
    public Answer NextAnswer()
    {
        lock (m_Packages)
        {
            Answer current = m_Answer;
            if (current.Remaining is { } left)
                m_Answer = left <= 1 ? new Answer(200, null, null) : current with { Remaining = left - 1 };
            return current;
        }
    }

    public void Keep(string apiKey, string body, int status, long nowMs)
    {
        lock (m_Packages)
        {
            m_Packages.Add(new Package(++m_Sequence, apiKey, body, status, nowMs));
            if (m_Packages.Count > MAX_KEPT) m_Packages.RemoveAt(0);
        }
    }

    public void CountRejected()
    {
        lock (m_Packages) m_Rejected++;
    }

    public void KeepMetric(string body)
    {
        lock (m_Metrics)
        {
            m_Metrics.Add(body);
            if (m_Metrics.Count > MAX_KEPT) m_Metrics.RemoveAt(0);
        }
    }

    public IReadOnlyList<Package> Packages()
    {
        lock (m_Packages) return m_Packages.ToArray();
    }

    public IReadOnlyList<string> Metrics()
    {
        lock (m_Metrics) return m_Metrics.ToArray();
    }

    public void Clear()
    {
        lock (m_Packages)
        {
            m_Packages.Clear();
            m_Rejected = 0;
            m_Answer = new Answer(200, null, null);
        }
        lock (m_Metrics) m_Metrics.Clear();
    }
}
