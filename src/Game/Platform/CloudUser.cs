namespace helper.firebase;

/// <summary>A signed-in cloud identity: the user id the database grants access to, and its bearer token.</summary>
public sealed record CloudUser(string Uid, string Token)
{
    // Tokens are secrets: keep them out of logs.
    public override string ToString() => $"CloudUser {{ Uid = {Uid} }}";
}
