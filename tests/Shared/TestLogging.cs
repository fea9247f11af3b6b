using Microsoft.Extensions.Logging;

namespace Pitwall.Tests;

/// <summary>A server log for tests: error lines go to the owning test's <see cref="LogAssert"/>, the rest nowhere.</summary>
public sealed class TestLoggerProvider(Func<TestLog?> owner) : ILoggerProvider
{
    /// <summary>A logger factory whose error lines belong to <paramref name="owner"/>'s test.</summary>
    public static ILoggerFactory Factory(Func<TestLog?> owner) =>
        LoggerFactory.Create(b => b.ClearProviders().AddProvider(new TestLoggerProvider(owner)).SetMinimumLevel(LogLevel.Warning));

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, owner);

    public void Dispose() { }

    private sealed class Logger(string category, Func<TestLog?> owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel < LogLevel.Error) return;
            LogAssert.Error("[" + category + "] " + formatter(state, exception) + (exception == null ? "" : ": " + exception), owner());
        }
    }
}
