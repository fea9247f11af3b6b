using System.Collections.Concurrent;
using System.Text;

namespace Pitwall.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>Receives formatted log lines; sinks must be thread-safe.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string category, string message);
}

/// <summary>
/// The engine's log: every line from engine or game goes through here to the process's sinks, then to the sinks of
/// the loop that is current where it was logged (<see cref="GameLoop.LogSinks"/>).
/// </summary>
public static class Log
{
    private static readonly object s_Gate = new();
    private static ILogSink[] s_Sinks = [new StderrLogSink()];

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Replaces the sinks (the desktop host adds the rolling file; tests add a capture).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (s_Gate) s_Sinks = sinks;
    }

    /// <summary>Adds one sink to those already registered.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (s_Gate) s_Sinks = [.. s_Sinks, sink];
    }

    /// <summary>Removes one sink.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Gate) s_Sinks = s_Sinks.Where(s => s != sink).ToArray();
    }

    public static void Debug(string message, string category = "") => Write(LogLevel.Debug, category, message);
    public static void Info(string message, string category = "") => Write(LogLevel.Info, category, message);
    public static void Warning(string message, string category = "") => Write(LogLevel.Warning, category, message);
    public static void Error(string message, string category = "") => Write(LogLevel.Error, category, message);

    /// <summary>Logs an exception with its stack at error level.</summary>
    public static void Exception(Exception exception, string context = "", string category = "")
    {
        string text = context.Length == 0 ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, category, text);
    }

    public static void Write(LogLevel level, string category, string message)
    {
        if (level < MinimumLevel)
            return;
        ILogSink[] sinks = s_Sinks;
        foreach (ILogSink sink in sinks)
            WriteTo(sink, level, category, message);
        GameLoop.Current?.LogSinks.Write(level, category, message);
    }

    internal static void WriteTo(ILogSink sink, LogLevel level, string category, string message)
    {
        try
        {
            sink.Write(level, category, message);
        }
        catch
        {
            // A broken sink must not take the game down with it.
        }
    }

    internal static string Format(LogLevel level, string category, string message)
    {
        var sb = new StringBuilder(message.Length + 40);
        sb.Append(DateTime.UtcNow.ToString("HH:mm:ss.fff")).Append(' ');
        sb.Append(level switch { LogLevel.Debug => "DBG", LogLevel.Info => "INF", LogLevel.Warning => "WRN", _ => "ERR" });
        if (category.Length > 0)
            sb.Append(" [").Append(category).Append(']');
        sb.Append(' ').Append(message);
        return sb.ToString();
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    private static readonly object s_Gate = new();

    public void Write(LogLevel level, string category, string message)
    {
        string line = Log.Format(level, category, message);
        lock (s_Gate) Console.Error.WriteLine(line);
    }
}

/// <summary>Keeps log lines in memory; tests read them back.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Message)> m_Lines = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Message)> Lines => m_Lines.ToArray();

    public void Write(LogLevel level, string category, string message) => m_Lines.Enqueue((level, category, message));

    public bool Contains(string fragment) => m_Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}
