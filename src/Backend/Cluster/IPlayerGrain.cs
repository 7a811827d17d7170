namespace backend.cluster;

/// <summary>Where a player id sits, so a resume through any silo finds the room.</summary>
public interface IPlayerGrain : IGrainWithIntegerKey
{
    /// <summary>Takes the id for the room; false when the id is in use already.</summary>
    Task<bool> Claim(int roomId);

    /// <summary>The room the player sits in; 0 for none.</summary>
    Task<int> Room();

    Task Release(int roomId);
}
