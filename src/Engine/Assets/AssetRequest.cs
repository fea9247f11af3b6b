namespace Pitwall.Engine;

/// <summary>An asynchronous asset load; completes on the main thread. Yield it from a routine to wait for it.</summary>
public sealed class AssetRequest<T> : YieldInstruction where T : class
{
    private readonly TaskCompletionSource<T?> m_Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<AssetRequest<T>>? m_Completed;

    internal AssetRequest(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }
    /// <summary>0 while loading, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;
    /// <summary>The asset, or null when it is missing or could not be read (logged).</summary>
    public T? Result { get; private set; }
    /// <summary>Completes (on the main thread) with the result.</summary>
    public Task<T?> Task => m_Source.Task;

    /// <summary>Runs the handler on the main thread when the load is done, or now when it already is.</summary>
    public void OnCompleted(Action<AssetRequest<T>> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (IsDone)
            handler(this);
        else
            m_Completed += handler;
    }

    internal override bool KeepWaiting(GameLoop loop, double state) => !IsDone;

    internal void Complete(T? result)
    {
        if (IsDone)
            return;
        Result = result;
        IsDone = true;
        Action<AssetRequest<T>>? handlers = m_Completed;
        m_Completed = null;
        if (handlers != null)
        {
            foreach (Action<AssetRequest<T>> h in handlers.GetInvocationList().Cast<Action<AssetRequest<T>>>())
            {
                try
                {
                    h(this);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"A completion handler of asset '{Path}' threw", "Assets");
                }
            }
        }
        m_Source.TrySetResult(result);
    }
}
