namespace veltrane.tambola;

/// <summary>The ticket mode chosen in the lobby and sent with a ticket purchase.</summary>
public enum TicketMode
{
    NORMAL = 0,
    EVEN = 1,
    ODD = 2,
}
