using ty.entities.serialize;

namespace ty.core;

/// <summary>One event handed to a listener: its name and its body (absent for "connectionLost").</summary>
public sealed class BaseEvent(string type, TYObject? @params)
{
    public string Type { get; } = type;

    public TYObject? Params { get; } = @params;

    public override string ToString() => Type + " " + (Params?.ToString() ?? "(no body)");
}
