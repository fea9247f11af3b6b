using System.Text;

namespace Pitwall.Client.Application.Shell;

/// <summary>
/// Stand-in for the crash reporter: the user metadata ("App State", "Game State", "UserID", ...) is kept in a
/// dictionary and written into the log with every unhandled exception.
/// </summary>
public static class CrashReporter
{
    // The unhandled-exception event is the process's, so it is hooked once; the metadata is each client's.
    private static int s_Hooked;

    private static Dictionary<string, string> s_Metadata => ClientContext.Statics<StaticState>().Metadata;

    private sealed class StaticState
    {
        public readonly Dictionary<string, string> Metadata = new(StringComparer.Ordinal);
    }

    public static void SetUserMetadata(string key, string value)
    {
        Dictionary<string, string> metadata = s_Metadata;
        lock (metadata) metadata[key] = value;
    }

    public static string? GetUserMetadata(string key)
    {
        Dictionary<string, string> metadata = s_Metadata;
        lock (metadata) return metadata.TryGetValue(key, out string? v) ? v : null;
    }

    public static IReadOnlyDictionary<string, string> Snapshot()
    {
        Dictionary<string, string> metadata = s_Metadata;
        lock (metadata) return new Dictionary<string, string>(metadata, StringComparer.Ordinal);
    }

    /// <summary>Hooks the process's unhandled-exception event once.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_Hooked, 1) == 1)
            return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
                ReportUnhandled(ex);
        };
    }

    /// <summary>Logs an exception nobody caught, with the metadata in force.</summary>
    public static void ReportUnhandled(Exception exception)
    {
        var sb = new StringBuilder("Unhandled exception");
        foreach (KeyValuePair<string, string> pair in Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(" | ").Append(pair.Key).Append('=').Append(pair.Value);
        Pitwall.Engine.Log.Exception(exception, sb.ToString(), "Crash");
    }
}
