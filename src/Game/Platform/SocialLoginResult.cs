namespace helper.fb;

/// <summary>What the sign-in dialog answered: an error, a cancel, or the raw answer and the access token of a signed-in account.</summary>
public sealed record SocialLoginResult(string? Error, bool Cancelled, string RawResult, string AccessToken)
{
    public static SocialLoginResult Failed(string error) => new(error, false, string.Empty, string.Empty);

    public static readonly SocialLoginResult Cancel = new(null, true, string.Empty, string.Empty);

    // The token is a secret: keep it out of logs.
    public override string ToString() => $"SocialLoginResult {{ Error = {Error}, Cancelled = {Cancelled}, RawResult = {RawResult.Length} characters }}";
}
