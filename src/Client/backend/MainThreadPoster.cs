using Pitwall.Engine;

namespace Pitwall.Client.Backend;

/// <summary>Hands worker-thread completions to the loop that started the work, so game code stays on the main thread.</summary>
internal readonly struct MainThreadPoster
{
    private readonly PostQueue m_Queue;

    private MainThreadPoster(PostQueue queue) => m_Queue = queue;

    /// <summary>The current loop's queue; called on the main thread when the work starts.</summary>
    public static MainThreadPoster Capture()
    {
        GameLoop loop = GameLoop.Current ?? throw new InvalidOperationException("Backend work needs a running game loop.");
        return new MainThreadPoster(loop.Posts);
    }

    public void Post(Action action) => m_Queue.Post(action);

    /// <summary>Posts the task's outcome once it ends, whatever the outcome.</summary>
    public void WhenDone(Task task, Action<Task> onMainThread)
    {
        PostQueue queue = m_Queue;
        task.ContinueWith(t => queue.Post(() => onMainThread(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void WhenDone<T>(Task<T> task, Action<Task<T>> onMainThread)
    {
        PostQueue queue = m_Queue;
        task.ContinueWith(t => queue.Post(() => onMainThread(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
