namespace veltrane.tambola;

/// <summary>A player's identity in a room: the local player, or one winner shown on the bingo panel.</summary>
/// <remarks>A value type, so every hand-over copies it and no two holders share one record.</remarks>
public record struct MatchPlayer
{
    public MatchPlayer(string userId, string userName, int serialNo, int avatarId)
        : this(userId, userName, serialNo, avatarId, string.Empty, 0)
    {
    }

    public MatchPlayer(string userId, string userName, int serialNo, int avatarId, string fbId)
        : this(userId, userName, serialNo, avatarId, fbId, 0)
    {
    }

    public MatchPlayer(string userId, string userName, int serialNo, int avatarId, string fbId, int rank)
    {
        UserId = userId;
        UserName = userName;
        SerialNumber = serialNo;
        AvatarId = avatarId;
        FbId = fbId;
        Rank = rank;
    }

    public string UserId { get; set; }

    public string UserName { get; set; }

    public int SerialNumber { get; set; }

    public int AvatarId { get; set; }

    public string FbId { get; set; }

    public int Rank { get; set; }
}
