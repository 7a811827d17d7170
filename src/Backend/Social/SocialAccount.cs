namespace backend.social;

/// <summary>One account of the social sign-in provider: its numeric id (the player's user id), name and e-mail.</summary>
public sealed record SocialAccount(string Id, string Name, string Email);
