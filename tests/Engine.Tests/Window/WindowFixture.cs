using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

/// <summary>The one hidden raylib window of the test process, on a thread of its own; none without a display.</summary>
public sealed class WindowFixture : IDisposable
{
    private readonly WindowThread? m_Thread;

    public WindowFixture()
    {
        if (RaylibWindow.HasDisplay())
            m_Thread = new WindowThread("Pitwall tests", "Window tests");
    }

    public bool IsOpen => m_Thread?.IsOpen == true;

    /// <summary>Runs work on the window's thread and waits for it; its exceptions come back to the caller.</summary>
    public T Run<T>(Func<RaylibWindow, T> work) =>
        (m_Thread ?? throw new InvalidOperationException("No window: there is no display.")).Run(work);

    public void Dispose() => m_Thread?.Dispose();
}

/// <summary>Every real-window test: one window per process, never in parallel.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string NAME = "window";
}

/// <summary>A fact that runs only where a display exists (locally, or under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibWindow.HasDisplay())
            Skip = "No display (run under xvfb-run -a to include the window tests).";
    }
}
