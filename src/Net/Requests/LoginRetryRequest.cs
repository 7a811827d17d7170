using ty.entities.serialize;

namespace ty.entities.requests;

/// <summary>
/// Asks the server to resume the player known under the previous connection's player number ("loginRetry"), quoting
/// the resume secret of that login when the server handed one out.
/// </summary>
public sealed class LoginRetryRequest : IRequest
{
    public LoginRetryRequest(int oldPlayerId, string? resumeSecret = null)
    {
        var body = new TYObject(RequestEvents.OLD_PLAYER_ID, oldPlayerId);
        if (resumeSecret is not null)
        {
            body.AddValue(RequestEvents.RESUME_SECRET, resumeSecret);
        }
        Message = body;
    }

    public string RequestEvent => RequestEvents.LOGIN_RETRY;

    public IMessageBase? Message { get; }
}
