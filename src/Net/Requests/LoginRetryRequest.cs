using ty.entities.serialize;

namespace ty.entities.requests;

/// <summary>Asks the server to resume the player known under the previous connection's player number ("loginRetry").</summary>
public sealed class LoginRetryRequest(int oldPlayerId) : IRequest
{
    public string RequestEvent => RequestEvents.LOGIN_RETRY;

    public IMessageBase? Message { get; } = new TYObject(RequestEvents.OLD_PLAYER_ID, oldPlayerId);
}
