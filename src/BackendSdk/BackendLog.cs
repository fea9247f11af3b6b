using System.Collections.Concurrent;

namespace Pitwall.BackendSdk;

/// <summary>
/// Where the SDK says what it caught and carried on from: failed connects, refused socket sign-ins, observer faults.
/// Lines that can repeat (a backend that is down) are written at most once per <see cref="REPEAT_WINDOW"/> per kind.
/// </summary>
internal sealed class BackendLog(Action<BackendLogLevel, string, Exception?>? sink)
{
    public static readonly TimeSpan REPEAT_WINDOW = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, (long LastTicks, int Skipped)> m_Repeats = new(StringComparer.Ordinal);

    public void Write(BackendLogLevel level, string message, Exception? exception = null)
    {
        if (sink != null)
        {
            try { sink(level, message, exception); }
            catch (Exception) { /* a broken log cannot be told about itself; the SDK goes on */ }
            return;
        }
        if (level == BackendLogLevel.Debug) return;
        Console.Error.WriteLine("[backend " + level + "] " + message + (exception == null ? "" : ": " + exception.Message));
    }

    /// <summary>Writes the line unless a line of the same <paramref name="kind"/> went out within the window; then counts it.</summary>
    public void WriteLimited(string kind, BackendLogLevel level, string message, Exception? exception = null)
    {
        long now = Environment.TickCount64;
        int skipped = 0;
        bool write = false;
        m_Repeats.AddOrUpdate(kind, _ =>
        {
            write = true;
            return (now, 0);
        }, (_, last) =>
        {
            if (now - last.LastTicks < (long)REPEAT_WINDOW.TotalMilliseconds)
            {
                write = false;
                return (last.LastTicks, last.Skipped + 1);
            }
            write = true;
            skipped = last.Skipped;
            return (now, 0);
        });
        if (write) Write(level, skipped > 0 ? message + " (" + skipped + " more like it since the last report)" : message, exception);
    }
}
