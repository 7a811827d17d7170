using Orleans.Concurrency;

namespace backend.cluster;

/// <summary>A silo's ear on one room: the room grain hands it each batch of frames once, and the silo sends them to its sockets.</summary>
public interface IRoomObserver : IGrainObserver
{
    /// <summary>
    /// Frames in the order the room made them. Batches are numbered per activation of the room (<paramref name="epoch"/>),
    /// so the silo can put them back in order and notice a room that moved.
    /// </summary>
    [OneWay]
    Task Deliver(int roomId, long epoch, long sequence, RoomDelivery[] frames);
}
