using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.UI;

/// <summary>
/// The one hidden raylib window of the client test process, on a thread of its own (GL calls must come from the
/// thread that opened it). Opened on first use; closed when the process ends.
/// </summary>
public static class ClientWindow
{
    private static readonly BlockingCollection<Action> s_Work = new();
    private static readonly Lazy<RaylibWindow?> s_Window = new(Open);

    public static bool HasDisplay => RaylibWindow.HasDisplay();

    /// <summary>Runs work on the window's thread and waits for it; its exceptions come back to the caller.</summary>
    public static T Run<T>(Func<RaylibWindow, T> work)
    {
        RaylibWindow window = s_Window.Value ?? throw new InvalidOperationException("No window could be opened.");
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        s_Work.Add(() =>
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

    private static RaylibWindow? Open()
    {
        RaylibWindow? window = null;
        using var opened = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            window = RaylibWindow.Open(new WindowOptions { Hidden = true, TargetFps = 0, Title = "Pitwall client tests" });
            opened.Set();
            foreach (Action work in s_Work.GetConsumingEnumerable())
                work();
            window?.Dispose();
        }) { IsBackground = true, Name = "Client window tests" };
        thread.Start();
        opened.Wait();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            s_Work.CompleteAdding();
            thread.Join(TimeSpan.FromSeconds(5));
        };
        return window;
    }
}

/// <summary>A fact that runs only where a display exists (locally, or under xvfb-run).</summary>
public sealed class ClientWindowFactAttribute : FactAttribute
{
    public ClientWindowFactAttribute()
    {
        if (!ClientWindow.HasDisplay)
            Skip = "No display (run under xvfb-run -a to include the window tests).";
    }
}
