using helper.firebase;

namespace veltrane.tambola;

/// <summary>The game-services platform started at boot: initialisation for an environment and game id, then anonymous sign-in.</summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    /// <summary>Completes with true when the platform's core services answered.</summary>
    CloudOperation<bool> Initialize(string environment, string gameId);

    CloudOperation<CloudUser> SignInAnonymously();
}
