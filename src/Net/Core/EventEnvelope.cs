using ty.entities.serialize;

namespace ty.core;

/// <summary>A decoded server-to-client payload: the event name and its body.</summary>
public readonly record struct EventEnvelope(string EventName, TYObject Body);
