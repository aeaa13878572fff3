namespace MERIDAX;

/// <summary>
/// The synchronous event bus, keyed by the exact type of the record. Handlers run in registration order on
/// the dispatching thread; a handler is the listening object with its method, so registering the same pair
/// twice for one record type is ignored and removing takes a handler built the same way.
/// </summary>
public static class EventService
{
    public delegate void EventDelegate<T>(T e) where T : BaseEvent;

    public delegate void EventDelegate(BaseEvent e);

    // record type -> its handlers' wrappers in registration order; a chain is replaced, never changed,
    // so a dispatch walks the chain as it was when it began
    private static readonly Dictionary<Type, EventDelegate[]> delegates = new();

    // typed handler -> its wrapper; delegates compare by target and method
    private static readonly Dictionary<Delegate, EventDelegate> delegateLookup = new();

    public static void AddListener<T>(EventDelegate<T> eventDelegate) where T : BaseEvent
    {
        ArgumentNullException.ThrowIfNull(eventDelegate);
        if (delegateLookup.ContainsKey(eventDelegate)) return;

        EventDelegate wrapper = e => eventDelegate((T)e);
        delegateLookup[eventDelegate] = wrapper;

        delegates[typeof(T)] = delegates.TryGetValue(typeof(T), out var chain) ? [.. chain, wrapper] : [wrapper];
    }

    public static void RemoveListener<T>(EventDelegate<T> eventDelegate) where T : BaseEvent
    {
        ArgumentNullException.ThrowIfNull(eventDelegate);
        if (!delegateLookup.TryGetValue(eventDelegate, out var wrapper)) return;

        if (delegates.TryGetValue(typeof(T), out var chain))
        {
            var shorter = chain.Where(w => w != wrapper).ToArray();
            if (shorter.Length == 0) delegates.Remove(typeof(T));
            else delegates[typeof(T)] = shorter;
        }
        delegateLookup.Remove(eventDelegate);
    }

    /// <summary>Calls the handlers of the record's exact type; an exception from one ends the dispatch and reaches the caller.</summary>
    public static void DispatchEvent(BaseEvent baseEvent)
    {
        ArgumentNullException.ThrowIfNull(baseEvent);
        if (!delegates.TryGetValue(baseEvent.GetType(), out var chain)) return;
        foreach (var wrapper in chain) wrapper(baseEvent);
    }

    public static void RemoveAllListener()
    {
        delegates.Clear();
        delegateLookup.Clear();
    }
}
