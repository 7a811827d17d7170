using ty.entities.serialize;

namespace ty.core;

/// <summary>A decoded client-to-server payload: the room it is meant for, the request name and its body.</summary>
public readonly record struct RequestEnvelope(int ExtensionRoomId, string RequestEvent, TYObject Body);
