using Pitwall.Engine;

namespace Pitwall.Client.Services.Ombrisk.Core;

/// <summary>Runs work on the client's main thread, through its loop's post queue, from any thread.</summary>
public sealed class MainThreadDispatcher
{
    private readonly GameLoop m_Loop;

    public MainThreadDispatcher(GameLoop loop) => m_Loop = loop ?? throw new ArgumentNullException(nameof(loop));

    public bool IsMainThread => m_Loop.IsOnFrameThread;

    /// <summary>Runs <paramref name="action"/> at once when asked and already on the main thread, else at the next frame.</summary>
    public void Invoke(Action action, bool runImmediately = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (runImmediately && m_Loop.IsOnFrameThread)
            action();
        else
            m_Loop.Posts.Post(action);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread and waits for it; from another thread that is until the next frame.</summary>
    public void InvokeAndWait(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (m_Loop.IsOnFrameThread)
        {
            action();
            return;
        }
        using var done = new ManualResetEventSlim(false);
        Exception? failure = null;
        m_Loop.Posts.Post(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure != null)
            throw new InvalidOperationException("The action run on the main thread failed.", failure);
    }
}
