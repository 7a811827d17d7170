namespace veltrane.tambola;

/// <summary>Triggers an event list: calls the listeners present when the trigger starts, in order, synchronously.</summary>
/// <remarks>
/// A listener that throws ends the trigger and the exception reaches the raiser; listeners added or removed
/// during the trigger take effect from the next one. A nested trigger takes its own snapshot.
/// </remarks>
public static class EventListenersExtensions
{
    public static void Raise(this EventListeners<Action> e)
    {
        foreach (var listener in e.Snapshot) listener();
    }

    public static void Raise<T1>(this EventListeners<Action<T1>> e, T1 a1)
    {
        foreach (var listener in e.Snapshot) listener(a1);
    }

    public static void Raise<T1, T2>(this EventListeners<Action<T1, T2>> e, T1 a1, T2 a2)
    {
        foreach (var listener in e.Snapshot) listener(a1, a2);
    }

    public static void Raise<T1, T2, T3>(this EventListeners<Action<T1, T2, T3>> e, T1 a1, T2 a2, T3 a3)
    {
        foreach (var listener in e.Snapshot) listener(a1, a2, a3);
    }

    public static void Raise<T1, T2, T3, T4>(this EventListeners<Action<T1, T2, T3, T4>> e, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        foreach (var listener in e.Snapshot) listener(a1, a2, a3, a4);
    }
}
