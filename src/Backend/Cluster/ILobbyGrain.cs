namespace backend.cluster;

/// <summary>Hands out room numbers across the cluster: a public room with a free seat, or a new private one.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>A public room with a seat free, the seat held for the caller.</summary>
    Task<int> TakePublicSeat();

    Task<int> NewPrivateRoom();

    /// <summary>A room tells how many humans it seats now, so the lobby fills it right.</summary>
    Task Seated(int roomId, int humans);
}
