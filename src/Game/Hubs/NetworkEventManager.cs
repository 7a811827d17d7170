using veltrane.tambola;

namespace helper.network;

/// <summary>The hub of internet reachability and of the player's request to try again.</summary>
public static class NetworkEventManager
{
    private static readonly EventHub hub = new(nameof(NetworkEventManager));
    private static readonly EventListeners<Action> connectInternet = hub.Create<Action>();
    private static readonly EventListeners<Action<bool>> internetStatusUpdate = hub.Create<Action<bool>>();

    // The player asked to try the connection again.
    public static void AddConnectInternetEvent(Action listener) => connectInternet.Add(listener);

    public static void RemoveConnectInternetEvent(Action listener) => connectInternet.Remove(listener);

    public static void TriggerConnectInternetEvent() => connectInternet.Raise();

    // The internet became reachable or was lost.
    public static void AddInternetStatusUpdateEvent(Action<bool> listener) => internetStatusUpdate.Add(listener);

    public static void RemoveInternetStatusUpdateEvent(Action<bool> listener) => internetStatusUpdate.Remove(listener);

    public static void TriggerInternetStatusUpdateEvent(bool isActive) => internetStatusUpdate.Raise(isActive);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
