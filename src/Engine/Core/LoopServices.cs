namespace Pitwall.Engine;

/// <summary>
/// Objects a host keeps on one loop, one per type. A game keeps its context here, so two loops in one process
/// (tests, tools) never see each other's services.
/// </summary>
public sealed class LoopServices
{
    private readonly Dictionary<Type, object> m_Services = new();

    /// <summary>Keeps the service for its type, replacing any earlier one.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (m_Services)
            m_Services[typeof(T)] = service;
    }

    /// <summary>The service kept for the type, or null.</summary>
    public T? Get<T>() where T : class
    {
        lock (m_Services)
            return m_Services.TryGetValue(typeof(T), out object? service) ? (T)service : null;
    }

    /// <summary>Forgets the service of the type if it is the one given.</summary>
    public void Remove<T>(T service) where T : class
    {
        lock (m_Services)
        {
            if (m_Services.TryGetValue(typeof(T), out object? kept) && ReferenceEquals(kept, service))
                m_Services.Remove(typeof(T));
        }
    }
}
