namespace backend.game;

/// <summary>A player's place in a room, human or computer: identity, tickets of the current match and a purchase for the next.</summary>
public sealed class Seat(int playerId, string name, int avatarId, string fbId, bool isBot)
{
    public int PlayerId { get; } = playerId;
    public string Name { get; } = name;
    public int AvatarId { get; } = avatarId;
    public string FbId { get; } = fbId;
    public bool IsBot { get; } = isBot;

    /// <summary>The live connection; null for a computer player or a dropped human in the grace period.</summary>
    public ClientConnection? Connection { get; set; }
    public Room? Room { get; set; }

    public List<BingoTicket> Tickets { get; } = [];
    /// <summary>The match number the tickets belong to.</summary>
    public int TicketsMatch { get; set; } = -1;
    public (int Count, TicketMode Mode)? Pending { get; set; }
    public GameLoop.Timer? GraceTimer { get; set; }

    /// <summary>Handed out with the login answer; a "loginRetry" must quote it. Null for a seat that was given none.</summary>
    public string? ResumeSecret { get; init; }

    /// <summary>The powerup meter of the current match, as the server keeps it.</summary>
    public PowerupCharge Powerups { get; } = new();

    public void Send(byte[] frame) => Connection?.Send(frame);
}
