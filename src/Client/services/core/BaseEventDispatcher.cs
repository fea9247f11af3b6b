namespace Ombrisk.Core;

/// <summary>
/// Publish and subscribe by event key, usable from any thread: the dispatcher is its own lock, held only to change
/// or copy its tables, never while a callback runs.
/// </summary>
public abstract class BaseEventDispatcher<TEvent, TCallback>
    where TEvent : notnull
    where TCallback : Delegate
{
    private readonly Dictionary<TEvent, Dictionary<object, TCallback>> eventsToSubscribers = new();
    private readonly Dictionary<object, HashSet<TEvent>> subscribersToEvents = new();
    private readonly List<object> globalSubscribers = new();
    private List<TCallback>? publishAuxCallbacks = new();

    /// <summary>One callback per subscriber and event; a later call for the same pair replaces it. The subscriber defaults to the callback.</summary>
    public void AddSubscriber(TEvent eventKey, TCallback callback, object? subscriber = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        subscriber ??= callback;
        lock (this)
        {
            if (!eventsToSubscribers.TryGetValue(eventKey, out var subscribers))
                eventsToSubscribers[eventKey] = subscribers = new Dictionary<object, TCallback>(ReferenceEqualityComparer.Instance);
            subscribers[subscriber] = callback;
            if (!subscribersToEvents.TryGetValue(subscriber, out var events))
                subscribersToEvents[subscriber] = events = new HashSet<TEvent>();
            events.Add(eventKey);
        }
    }

    /// <summary>Drops every subscription of <paramref name="subscriber"/>.</summary>
    public void RemoveSubscriber(object subscriber)
    {
        ArgumentNullException.ThrowIfNull(subscriber);
        lock (this)
        {
            if (!subscribersToEvents.Remove(subscriber, out var events))
                return;
            foreach (TEvent eventKey in events)
                if (eventsToSubscribers.TryGetValue(eventKey, out var subscribers))
                    subscribers.Remove(subscriber);
            globalSubscribers.Remove(subscriber);
        }
    }

    /// <summary>How many subscribers <paramref name="eventKey"/> has.</summary>
    public int SubscriberCount(TEvent eventKey)
    {
        lock (this)
            return eventsToSubscribers.TryGetValue(eventKey, out var subscribers) ? subscribers.Count : 0;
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
            if (!eventsToSubscribers.TryGetValue(eventKey, out var subscribers) || subscribers.Count == 0)
                return;
            // Another publish (a callback publishing again, or another thread) holds the shared list: use a fresh one.
            callbacks = publishAuxCallbacks ?? new List<TCallback>(subscribers.Count);
            publishAuxCallbacks = null;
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
                publishAuxCallbacks ??= callbacks;
        }
    }
}
