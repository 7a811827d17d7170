using ty.entities.serialize;

namespace ty.entities.requests;

/// <summary>A message to the game server: its request name and optional body.</summary>
public interface IRequest
{
    string RequestEvent { get; }

    IMessageBase? Message { get; }
}
