namespace veltrane.tambola;

/// <summary>The game-server link as the level scene's boot sees it: started once with the address and the local player.</summary>
public interface IServerController
{
    /// <summary>Connects to the game server; <paramref name="zone"/> is carried along for servers that use it.</summary>
    void InitServer(string ipAddress, int port, string zone, MatchPlayer matchPlayer);
}
