namespace ty.core;

/// <summary>One happening of a connection: connected, one received payload (a fresh array), or disconnected with its reason.</summary>
public readonly record struct TransportEvent(TransportEventType Type, int ConnectionId, byte[]? Data = null, string? Reason = null);
