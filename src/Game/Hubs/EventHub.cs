namespace veltrane.tambola;

/// <summary>The set of event lists of one static hub, so the hub can be emptied as a whole.</summary>
public sealed class EventHub
{
    private static readonly List<EventHub> hubs = [];
    private readonly List<IEventListeners> events = [];

    public EventHub(string name)
    {
        Name = name;
        hubs.Add(this);
    }

    public string Name { get; }

    /// <summary>Creates the list of one event of this hub.</summary>
    public EventListeners<T> Create<T>() where T : Delegate
    {
        var list = new EventListeners<T>();
        events.Add(list);
        return list;
    }

    /// <summary>Drops every listener of this hub.</summary>
    public void Clear()
    {
        foreach (var e in events) e.Clear();
    }

    /// <summary>Drops every listener of every hub created so far (hubs not yet used have none).</summary>
    internal static void ClearAll()
    {
        foreach (var hub in hubs) hub.Clear();
    }
}
