namespace ty.core;

/// <summary>What happened on a connection, as reported to the main thread.</summary>
public enum TransportEventType
{
    Connected,
    Data,
    Disconnected,
}
