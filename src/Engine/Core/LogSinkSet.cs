namespace Pitwall.Engine;

/// <summary>
/// The sinks of one game loop: they hear only the lines logged while that loop is current (its frames, and the
/// work its frames or its creator started), so two loops in one process never read each other's lines.
/// </summary>
public sealed class LogSinkSet
{
    private readonly object m_Gate = new();
    private ILogSink[] m_Sinks = [];

    public void Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (m_Gate) m_Sinks = [.. m_Sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (m_Gate) m_Sinks = m_Sinks.Where(s => s != sink).ToArray();
    }

    internal void Write(LogLevel level, string category, string message)
    {
        ILogSink[] sinks = Volatile.Read(ref m_Sinks);
        foreach (ILogSink sink in sinks)
            Log.WriteTo(sink, level, category, message);
    }
}
