namespace helper.fb;

/// <summary>A signed-in social account: its id, display name and the bearer token the cloud exchanges.</summary>
public sealed record SocialAccount(string Id, string Name, string Token)
{
    // The token is a secret: keep it out of logs.
    public override string ToString() => $"SocialAccount {{ Id = {Id}, Name = {Name} }}";
}
