namespace backend.cluster;

/// <summary>What a room is made as when its first player arrives.</summary>
[GenerateSerializer]
public enum RoomKind
{
    Public = 0,
    Private = 1,
    Tutorial = 2,
}
