namespace veltrane.tambola;

/// <summary>The ordered listener list of one hub event, shared by every hub so the calling rules live in one place.</summary>
/// <remarks>
/// The list is copy-on-write: add and remove build a new array, so a trigger only reads the current
/// array reference. That makes the trigger's snapshot free (nothing is allocated per trigger) and lets
/// listeners add or remove themselves while a trigger runs without disturbing it.
/// </remarks>
public sealed class EventListeners<T> : IEventListeners where T : Delegate
{
    private T[] listeners = [];

    /// <summary>The listeners at this moment, in order of addition; the array behind it is never changed afterwards.</summary>
    public ReadOnlySpan<T> Snapshot => listeners;

    public int Count => listeners.Length;

    /// <summary>Appends the listener; a listener added twice is called twice.</summary>
    public void Add(T? listener)
    {
        if (listener is null) return;
        var current = listeners;
        var next = new T[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[current.Length] = listener;
        listeners = next;
    }

    /// <summary>Removes the most recently added equal listener (same target and method); absent listeners are ignored.</summary>
    public void Remove(T? listener)
    {
        if (listener is null) return;
        var current = listeners;
        for (var i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(listener)) continue;
            if (current.Length == 1)
            {
                listeners = [];
                return;
            }
            var next = new T[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            listeners = next;
            return;
        }
    }

    public void Clear() => listeners = [];
}
