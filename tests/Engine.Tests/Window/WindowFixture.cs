using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Pitwall.Engine.Tests;

/// <summary>
/// The one hidden raylib window of the test process, owned by a thread of its own: GL calls must come from the
/// thread that opened the window, and xunit moves tests between pool threads. Tests hand it work with <see cref="Run{T}"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> m_Work = new();
    private readonly Thread? m_Thread;
    private RaylibWindow? m_Window;

    public WindowFixture()
    {
        if (!RaylibWindow.HasDisplay())
            return;
        using var opened = new ManualResetEventSlim();
        m_Thread = new Thread(() =>
        {
            m_Window = RaylibWindow.Open(new WindowOptions { Hidden = true, TargetFps = 0, Title = "Pitwall tests" });
            opened.Set();
            foreach (Action work in m_Work.GetConsumingEnumerable())
                work();
            m_Window?.Dispose();
        }) { IsBackground = true, Name = "Window tests" };
        m_Thread.Start();
        opened.Wait();
    }

    public bool IsOpen => m_Window != null;

    /// <summary>Runs work on the window's thread and waits for it; its exceptions come back to the caller.</summary>
    public T Run<T>(Func<RaylibWindow, T> work)
    {
        RaylibWindow window = m_Window ?? throw new InvalidOperationException("No window: there is no display.");
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        m_Work.Add(() =>
        {
            try
            {
                result = work(window);
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                done.Set();
            }
        });
        if (!done.Wait(TimeSpan.FromMinutes(1)))
            throw new TimeoutException("The window thread did not finish the work.");
        failure?.Throw();
        return result;
    }

    public void Dispose()
    {
        m_Work.CompleteAdding();
        m_Thread?.Join(TimeSpan.FromSeconds(10));
        m_Work.Dispose();
    }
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
