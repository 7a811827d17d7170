using ty.entities.serialize;

namespace ty.entities.requests;

/// <summary>Asks the server to put the player in a room ("login").</summary>
public sealed class LoginRequest(TYPlayer player) : IRequest
{
    public string RequestEvent => RequestEvents.LOGIN;

    public IMessageBase? Message { get; } = player.ToTYObject();
}
