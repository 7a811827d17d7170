namespace backend.cluster;

/// <summary>The identity a player logs in with, checked by the front end before it reaches a room.</summary>
[GenerateSerializer, Immutable]
public sealed record PlayerLogin(
    [property: Id(0)] int PlayerId,
    [property: Id(1)] string Name,
    [property: Id(2)] int AvatarId,
    [property: Id(3)] string FbId);
