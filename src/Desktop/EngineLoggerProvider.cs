/*
 * Gives each category a stateless logger that drops entries below Warning and forwards the rest to
 * the engine's log under one fixed category.
 */
using Microsoft.Extensions.Logging;

namespace Pitwall.Desktop;

/// <summary>Sends the embedded backend's log lines to the game's log, so nothing of it reaches the console.</summary>
internal sealed class EngineLoggerProvider : ILoggerProvider
{
    private const string CATEGORY = "LocalBackend";

    public ILogger CreateLogger(string categoryName) => new EngineLogger();

    public void Dispose()
    {
    }

    private sealed class EngineLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Callers may log without asking IsEnabled first, so the level is tested here too,
            // before the formatter builds any text.
            if (!IsEnabled(logLevel))
                return;
            string text = formatter(state, exception);
            // An attached exception outranks the level: a Warning carrying one goes to
            // Log.Exception, while a Critical without one goes to Log.Error.
            if (exception != null)
                Pitwall.Engine.Log.Exception(exception, text, CATEGORY);
            else if (logLevel >= LogLevel.Error)
                Pitwall.Engine.Log.Error(text, CATEGORY);
            else
                Pitwall.Engine.Log.Warning(text, CATEGORY);
        }
    }
}
