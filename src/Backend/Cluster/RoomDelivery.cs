namespace backend.cluster;

/// <summary>One framed message from a room grain to a silo: to one player, or to every player of the room there (0).</summary>
[GenerateSerializer, Immutable]
public readonly record struct RoomDelivery([property: Id(0)] int PlayerId, [property: Id(1)] byte[] Frame)
{
    public const int EveryPlayer = 0;
}
