namespace helper.firebase;

/// <summary>No cloud identity of this device may touch the node of a given user.</summary>
public sealed class NoCloudIdentityException : Exception
{
    public NoCloudIdentityException()
        : base("no cloud identity for this user")
    {
    }

    public NoCloudIdentityException(string uid)
        : base("no cloud identity for user " + uid)
    {
    }

    public NoCloudIdentityException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
