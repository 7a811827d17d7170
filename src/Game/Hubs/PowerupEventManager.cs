namespace veltrane.tambola;

/// <summary>The hub of the powerup life cycle, from a filled meter to a fired effect.</summary>
public static class PowerupEventManager
{
    private static readonly EventHub hub = new(nameof(PowerupEventManager));
    private static readonly EventListeners<Action<PowerupState, PowerupType, object?>> stateChange = hub.Create<Action<PowerupState, PowerupType, object?>>();

    // A step of a powerup's life cycle; obj depends on the state.
    public static void AddStateChangeEvent(Action<PowerupState, PowerupType, object?> listener) => stateChange.Add(listener);

    public static void RemoveStateChangeEvent(Action<PowerupState, PowerupType, object?> listener) => stateChange.Remove(listener);

    public static void TriggerStateChangeEvent(PowerupState state, PowerupType type, object? obj) => stateChange.Raise(state, type, obj);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
