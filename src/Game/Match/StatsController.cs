using engine;

namespace veltrane.tambola;

/// <summary>Keeps the player's own statistics of a match (tickets, bingos, powerups used, mode) and hands them to the profile when it ends.</summary>
public sealed class StatsController : Component
{
    public int ticketsPlayed { get; private set; }

    public int bingos { get; private set; }

    public int powerupUsed { get; private set; }

    public int ticketMode { get; private set; }

    public override void Start()
    {
        ServerEventManager.AddTicketRequestEvent(OnTicketsRequested);
        ServerEventManager.AddTicketRecievedEvent(OnTicketsRecieved);
        ServerEventManager.AddBingoHitResultEvent(OnBingoResult);
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChanged);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChanged);
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveTicketRequestEvent(OnTicketsRequested);
        ServerEventManager.RemoveTicketRecievedEvent(OnTicketsRecieved);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoResult);
        PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChanged);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChanged);
    }

    public void OnTicketsRequested(int count, TicketMode mode) => ticketMode = (int)mode;

    public void OnTicketsRecieved(List<Ticket>? tickets) => ticketsPlayed = tickets?.Count ?? 0;

    public void OnBingoResult(bool success, int rank)
    {
        if (success) bingos++;
    }

    /// <summary>Counts the player's own powerups; placements made at the match start come with a boxed true and do not count.</summary>
    public void OnPowerupStateChanged(PowerupState state, PowerupType type, object? obj)
    {
        if (state == PowerupState.Activate && obj is not true)
        {
            powerupUsed++;
        }
    }

    public void OnPlayerStateChanged(PlayerState state)
    {
        if (state == PlayerState.Play)
        {
            powerupUsed = bingos = 0;
        }
        else if (state == PlayerState.MatchEnd)
        {
            PlayerProfile.Instance.UpdateMatcheEnd(ticketsPlayed, bingos, powerupUsed, (TicketMode)ticketMode);
        }
    }
}
