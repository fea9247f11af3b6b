using System.Collections.Concurrent;

namespace Pitwall.Engine;

/// <summary>The one door from other threads into the game: posts run in order at the start of the next frame.</summary>
public static class MainThread
{
    /// <summary>Queues an action for the current loop's next frame; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        GameLoop? loop = GameLoop.Current;
        if (loop is null)
            throw new InvalidOperationException("No game loop is running to post to.");
        loop.Posts.Post(action);
    }

    /// <summary>True when called on the thread that is running the current loop's frame.</summary>
    public static bool IsMainThread => GameLoop.Current?.IsOnFrameThread ?? false;
}

/// <summary>A loop's queue of posted actions.</summary>
public sealed class PostQueue
{
    private readonly ConcurrentQueue<Action> m_Queue = new();

    public int Pending => m_Queue.Count;

    public void Post(Action action) => m_Queue.Enqueue(action);

    /// <summary>Runs what was queued before the drain began; posts made while draining wait for the next frame.</summary>
    internal void Drain()
    {
        int count = m_Queue.Count;
        for (int i = 0; i < count && m_Queue.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                GameLoop.ReportCaught(null, ex, "A posted action threw", "MainThread");
            }
        }
    }
}
