namespace ty.core;

/// <summary>Routes each event name to the one listener registered for it.</summary>
public sealed class EventDispatcher
{
    private readonly Dictionary<string, Action<BaseEvent>> events = new(StringComparer.Ordinal);

    /// <summary>Registers the listener; a name that already has one keeps it and the new one is ignored.</summary>
    /// <returns>Whether the listener was registered.</returns>
    public bool AddEventListener(string eventType, Action<BaseEvent> listener)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        ArgumentNullException.ThrowIfNull(listener);
        if (!events.TryAdd(eventType, listener))
        {
            TYLogger.LogWarning("Event '" + eventType + "' already added.");
            return false;
        }
        return true;
    }

    public bool RemoveEventListener(string eventType) => events.Remove(eventType);

    public bool HasEventListener(string eventType) => events.ContainsKey(eventType);

    /// <summary>Calls the event's listener synchronously; an event nobody listens to is dropped.</summary>
    /// <returns>Whether a listener received it.</returns>
    public bool DispatchEvent(BaseEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!events.TryGetValue(e.Type, out var listener))
        {
            return false;
        }
        listener(e);
        return true;
    }
}
