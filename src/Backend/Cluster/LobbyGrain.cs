namespace backend.cluster;

/// <summary>
/// The cluster's one lobby: fills public rooms up to their capacity and numbers new rooms. Its record is saved at
/// most once a second; after a move the counts catch up as rooms report their seats again.
/// </summary>
public sealed class LobbyGrain([PersistentState("lobby", ClusterStorage.Name)] IPersistentState<LobbyGrain.Record> record, BackendOptions options)
    : Grain, ILobbyGrain
{
    private const int SaveDelayMs = 1000;
    private IGrainTimer? saveTimer;
    // Seats handed out whose players have not reached their room yet; not saved: after a move they are seated or gone.
    private readonly Dictionary<int, int> held = [];

    public Task<int> TakePublicSeat()
    {
        Dictionary<int, int> seats = record.State.PublicSeats;
        int room = 0;
        foreach (var (id, count) in seats)
        {
            if (count + held.GetValueOrDefault(id) < options.RoomCapacity && (room == 0 || id < room))
                room = id;
        }
        if (room == 0)
        {
            room = ++record.State.LastRoomId;
            seats[room] = 0;
        }
        held[room] = held.GetValueOrDefault(room) + 1;
        Changed();
        return Task.FromResult(room);
    }

    public Task<int> NewPrivateRoom()
    {
        int room = ++record.State.LastRoomId;
        Changed();
        return Task.FromResult(room);
    }

    public Task Seated(int roomId, int humans, bool arrived)
    {
        if (record.State.PublicSeats.ContainsKey(roomId))
        {
            record.State.PublicSeats[roomId] = humans;
            if (arrived && held.TryGetValue(roomId, out int waiting))
                held[roomId] = Math.Max(0, waiting - 1);
            Changed();
        }
        return Task.CompletedTask;
    }

    private void Changed()
    {
        saveTimer ??= this.RegisterGrainTimer(async _ =>
        {
            saveTimer?.Dispose();
            saveTimer = null;
            await record.WriteStateAsync();
        }, new GrainTimerCreationOptions(TimeSpan.FromMilliseconds(SaveDelayMs), Timeout.InfiniteTimeSpan) { KeepAlive = true });
    }

    /// <summary>The stored form.</summary>
    [GenerateSerializer]
    public sealed class Record
    {
        [Id(0)] public int LastRoomId { get; set; }
        /// <summary>Seats taken per public room.</summary>
        [Id(1)] public Dictionary<int, int> PublicSeats { get; set; } = [];
    }
}
