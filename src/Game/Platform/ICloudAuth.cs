namespace helper.firebase;

/// <summary>The cloud provider's availability check and sign-in (anonymous, or from a social login's token).</summary>
public interface ICloudAuth
{
    /// <summary>The identity currently signed in, null before any sign-in.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Completes with true when the cloud services answer.</summary>
    CloudOperation<bool> CheckAvailability();

    CloudOperation<CloudUser> SignInAnonymously();

    /// <summary>A bearer token that may read and write the node of <paramref name="uid"/>, signing in with the social token if needed.</summary>
    Task<string?> TokenForAsync(string uid, CancellationToken cancellationToken);
}
