namespace Pitwall.Client.Services.Ombrisk.Core;

/// <summary>
/// Publish and subscribe by event key, usable from any thread: the dispatcher is its own lock, held only to change
/// or copy its tables, never while a callback runs.
/// </summary>
public abstract class BaseEventDispatcher<TEvent, TCallback>
    where TEvent : notnull
    where TCallback : Delegate
{
    private readonly Dictionary<TEvent, Dictionary<object, TCallback>> m_EventsToSubscribers = new();
    private readonly Dictionary<object, HashSet<TEvent>> m_SubscribersToEvents = new();
    private readonly List<object> m_GlobalSubscribers = new();
    private List<TCallback>? m_PublishAuxCallbacks = new();

    /// <summary>One callback per subscriber and event; a later call for the same pair replaces it. The subscriber defaults to the callback.</summary>
    public void AddSubscriber(TEvent eventKey, TCallback callback, object? subscriber = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        subscriber ??= callback;
        lock (this)
        {
            if (!m_EventsToSubscribers.TryGetValue(eventKey, out var subscribers))
                m_EventsToSubscribers[eventKey] = subscribers = new Dictionary<object, TCallback>(ReferenceEqualityComparer.Instance);
            subscribers[subscriber] = callback;
            if (!m_SubscribersToEvents.TryGetValue(subscriber, out var events))
                m_SubscribersToEvents[subscriber] = events = new HashSet<TEvent>();
            events.Add(eventKey);
        }
    }

    /// <summary>Drops every subscription of <paramref name="subscriber"/>.</summary>
    public void RemoveSubscriber(object subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (this)
        {
            if (!m_SubscribersToEvents.Remove(subscriber, out var events))
                return;
            foreach (TEvent eventKey in events)
                if (m_EventsToSubscribers.TryGetValue(eventKey, out var subscribers))
                    subscribers.Remove(subscriber);
            m_GlobalSubscribers.Remove(subscriber);
        }
    }

    /// <summary>How many subscribers <paramref name="eventKey"/> has.</summary>
    public int SubscriberCount(TEvent eventKey)
    {
        lock (this)
            return m_EventsToSubscribers.TryGetValue(eventKey, out var subscribers) ? subscribers.Count : 0;
    }

    /// <summary>
    /// Calls each subscriber of <paramref name="eventKey"/> through <paramref name="invoke"/>, outside the lock,
    /// from a copy taken under it: changes made by a callback apply from the next publish.
    /// </summary>
    protected void PublishTo(TEvent eventKey, Action<TCallback> invoke)
    {
        List<TCallback> callbacks;
        lock (this)
        {
            if (!m_EventsToSubscribers.TryGetValue(eventKey, out var subscribers) || subscribers.Count == 0)
                return;
            // Another publish (a callback publishing again, or another thread) holds the shared list: use a fresh one.
            callbacks = m_PublishAuxCallbacks ?? new List<TCallback>(subscribers.Count);
            m_PublishAuxCallbacks = null;
            callbacks.AddRange(subscribers.Values);
        }
        try
        {
            foreach (TCallback callback in callbacks)
                invoke(callback);
        }
        finally
        {
            callbacks.Clear();
            lock (this)
                m_PublishAuxCallbacks ??= callbacks;
        }
    }
}
