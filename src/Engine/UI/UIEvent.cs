namespace Pitwall.Engine.UI;

/// <summary>A list of listeners that can be added, removed and cleared one by one (button clicks, value changes).</summary>
public class UIEvent
{
    private readonly List<Action> m_Listeners = new(2);

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener);

    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Calls every listener in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (m_Listeners.Count == 0)
            return;
        Action[] copy = m_Listeners.ToArray();
        foreach (Action a in copy)
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A UI listener threw", "UI");
            }
        }
    }
}

/// <summary>As <see cref="UIEvent"/>, with an argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new(2);

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener) => m_Listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        if (m_Listeners.Count == 0)
            return;
        Action<T>[] copy = m_Listeners.ToArray();
        foreach (Action<T> a in copy)
        {
            try
            {
                a(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "A UI listener threw", "UI");
            }
        }
    }
}
