namespace backend.cluster;

/// <summary>A player id's room, kept in the cluster's storage so that it outlives the silo the player logged in through.</summary>
public sealed class PlayerGrain([PersistentState("player", ClusterStorage.Name)] IPersistentState<PlayerGrain.Record> record)
    : Grain, IPlayerGrain
{
    public async Task<bool> Claim(int roomId)
    {
        if (record.State.RoomId != 0)
            return false;
        record.State.RoomId = roomId;
        await record.WriteStateAsync();
        return true;
    }

    public Task<int> Room() => Task.FromResult(record.State.RoomId);

    public async Task Release(int roomId)
    {
        if (record.State.RoomId != roomId)
            return;
        await record.ClearStateAsync();
        DeactivateOnIdle();
    }

    /// <summary>The stored form.</summary>
    [GenerateSerializer]
    public sealed class Record
    {
        [Id(0)] public int RoomId { get; set; }
    }
}
