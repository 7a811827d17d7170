namespace backend.cluster;

/// <summary>
/// The identity a player logs in with, checked by the front end before it reaches a room, with the secret a resume
/// must quote (the room keeps only its hash) and the address the player came from.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record PlayerLogin(
    [property: Id(0)] int PlayerId,
    [property: Id(1)] string Name,
    [property: Id(2)] int AvatarId,
    [property: Id(3)] string FbId,
    [property: Id(4)] string ResumeSecret,
    [property: Id(5)] string? Address = null);
