namespace helper.firebase;

/// <summary>The social (Facebook stand-in) sign-in token of this process, which the cloud exchanges for database access.</summary>
/// <remarks>The social account layer sets it after a login and clears it at logout; it is never logged.</remarks>
public static class CloudSocialSession
{
    public static string? Token { get; set; }
}
