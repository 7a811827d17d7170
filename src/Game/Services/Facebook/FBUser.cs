namespace helper.fb;

/// <summary>The signed-in Facebook user's name and id, handed out with a login result.</summary>
public record struct FBUser(string Name, string Id);
