using ty.entities.serialize;

namespace ty.entities.requests;

/// <summary>Asks the server for a private room, used by the tutorial ("roomCreate").</summary>
public sealed class CreateRoomRequest(TYPlayer player) : IRequest
{
    public string RequestEvent => RequestEvents.ROOM_CREATE;

    public IMessageBase? Message { get; } = player.ToTYObject();
}
