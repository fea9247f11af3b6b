using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Pitwall.Engine.Testing;

/// <summary>
/// A hidden raylib window owned by a thread of its own: GL calls must come from the thread that opened the
/// window, and test runners move tests between pool threads. Tests hand it work with <see cref="Run{T}"/>.
/// </summary>
public sealed class WindowThread : IDisposable
{
    // Counted from when the work starts: work queued behind another test's waits its turn first.
    private static readonly TimeSpan s_WorkTimeout = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan s_QueueTimeout = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan s_CloseTimeout = TimeSpan.FromSeconds(10);

    private readonly BlockingCollection<Action> m_Work = new();
    private readonly Thread m_Thread;
    private RaylibWindow? m_Window;

    /// <summary>Starts the thread and waits until it has tried to open the window.</summary>
    public WindowThread(string title, string threadName)
    {
        using var opened = new ManualResetEventSlim();
        m_Thread = new Thread(() =>
        {
            m_Window = RaylibWindow.Open(new WindowOptions { Hidden = true, TargetFps = 0, Title = title });
            opened.Set();
            foreach (Action work in m_Work.GetConsumingEnumerable())
                work();
            m_Window?.Dispose();
        }) { IsBackground = true, Name = threadName };
        m_Thread.Start();
        opened.Wait();
    }

    public bool IsOpen => m_Window != null;

    /// <summary>Runs work on the window's thread and waits for it; its exceptions come back to the caller.</summary>
    public T Run<T>(Func<RaylibWindow, T> work)
    {
        RaylibWindow window = m_Window ?? throw new InvalidOperationException("No window could be opened.");
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        // Not disposed: work that outlives a timeout still sets them.
        var started = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        // The work runs in the caller's flow, so the loop and test it belongs to are the caller's, not the thread's.
        ExecutionContext? flow = ExecutionContext.Capture();
        m_Work.Add(() =>
        {
            started.Set();
            try
            {
                if (flow == null)
                    result = work(window);
                else
                    ExecutionContext.Run(flow, _ => result = work(window), null);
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
        if (!started.Wait(s_QueueTimeout))
            throw new TimeoutException("The window thread did not start the work: the work before it is still running.");
        if (!done.Wait(s_WorkTimeout))
            throw new TimeoutException("The window thread did not finish the work.");
        failure?.Throw();
        return result;
    }

    /// <summary>Lets the thread finish the work in hand, close the window and end, waiting for it at most so long.</summary>
    public void Close(TimeSpan wait)
    {
        if (m_Work.IsAddingCompleted)
            return;
        m_Work.CompleteAdding();
        // A thread still busy past the wait keeps reading the queue, so the queue stays until it is done.
        if (m_Thread.Join(wait))
            m_Work.Dispose();
    }

    public void Dispose() => Close(s_CloseTimeout);
}
