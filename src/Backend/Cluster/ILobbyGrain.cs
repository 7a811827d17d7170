namespace backend.cluster;

/// <summary>Hands out room numbers across the cluster: a public room with a free seat, or a new private one.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>A public room with a seat free, the seat held for the caller.</summary>
    Task<int> TakePublicSeat();

    Task<int> NewPrivateRoom();

    /// <summary>A room tells how many humans it seats now, and whether a player taking a held seat just arrived.</summary>
    Task Seated(int roomId, int humans, bool arrived);
}
