/*
 * Checks what a finished match adds to the player's profile. A StatsController collects ticket,
 * powerup and bingo events while the match runs, and the match-end state makes it hand over the
 * totals and report them under "GameOver".
 */
using veltrane.tambola;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class StatsControllerTests : MatchTestBase
{
    [Fact]
    public void The_match_end_hands_tickets_bingos_own_powerups_and_mode_to_the_profile()
    {
        Region("Stats", 10f, 10f).AddComponent<StatsController>();
        Frames();
        var profile = PlayerProfile.Instance;
        var reported = new Dictionary<string, int>();
        helper.firebase.CloudEventManager.AddLogCustomEvent((name, stats) =>
        {
            if (name == "GameOver" && stats is not null) reported = stats;
        });
        // The profile is a shared instance that may already hold totals, so the test compares
        // differences with these values.
        var before = (profile.MatchesPlayed, profile.TicketsPlayed, profile.TotalBingos, profile.PowerupUsed);

        ServerEventManager.TriggerTicketRequestEvent(3, TicketMode.ODD);
        ServerEventManager.TriggerTicketRecievedEvent([Dealt(), Dealt(), Dealt()]);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
        // Three powerup events, but the total may rise by one only: the activation carrying true
        // is the player's own, while the one without it and the filling do not count.
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Activate, PowerupType.RandomDaub, true);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Activate, PowerupType.XPBag, null);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.XPBag, null);
        // The refused claim adds nothing, so the two results raise the bingo total by one.
        ServerEventManager.TriggerBingoHitResultEvent(false, 0);
        ServerEventManager.TriggerBingoHitResultEvent(true, 2);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);

        Assert.Equal(before.MatchesPlayed + 1, profile.MatchesPlayed);
        Assert.Equal(before.TicketsPlayed + 3, profile.TicketsPlayed);
        Assert.Equal(before.TotalBingos + 1, profile.TotalBingos);
        Assert.Equal(before.PowerupUsed + 1, profile.PowerupUsed);
        Assert.Equal((int)TicketMode.ODD, reported["ticket_mode"]);
    }
}
