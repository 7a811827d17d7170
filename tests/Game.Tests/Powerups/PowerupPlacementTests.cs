/*
 * Checks how powerup effects are placed on tickets, both at match start and when the player uses
 * one, and how they leave again. Effects builds the controller with a chosen drop range, and the
 * tests drive it with player states and powerup events, letting host time pass for the flights.
 * Effects carry the name of the cell they sit on, which is how a test gets from one to the other.
 * Objects are checked for destruction only after more time has run, since hiding and flying off
 * come first.
 */
using engine;
using veltrane.tambola;

namespace Game.Tests.Powerups;

[Collection(StaticStateCollection.Name)]
public sealed class PowerupPlacementTests : PowerupTestBase
{
    private PowerupController Effects(int minDrop = 1, int maxDrop = 2)
    {
        LoadPlayer((PowerupType.XPBag, 1));
        var controller = PowerupMeter.BuildEffects(Root, null, new LevelSettings { MapIndex = 1, minDrop = minDrop, maxDrop = maxDrop });
        Host.Step();
        return controller;
    }

    private int MatchStartPlacements(PowerupController controller, List<TestTicket> tickets)
    {
        // Ready followed by Play starts the match; the two seconds then let the placements arrive
        // before they are counted.
        PlayerState(veltrane.tambola.PlayerState.Ready);
        PlayerState(veltrane.tambola.PlayerState.Play);
        Host.RunSeconds(2);
        return Raised(PowerupState.Activate).Count();
    }

    [Fact]
    public void Match_start_places_two_or_three_batches_on_every_ticket_with_one_landing_sound()
    {
        var counts = new HashSet<int>();
        for (var seed = 0; seed < 8; seed++)
        {
            // Seeded before the controller is built, so each round repeats the same random choices
            // on every run.
            Host.Context.Random.InitState(seed);
            PowerupEvents.Clear();
            var controller = Effects();
            var tickets = Tickets(4);
            var landings = TimesPlayed(SoundCatalogue.PowerupPlaced);

            var placements = MatchStartPlacements(controller, tickets);

            counts.Add(placements);
            Assert.InRange(placements, 2, 3);
            // The value true marks these activations as match-start ones; an activation by the
            // player passes null.
            Assert.All(Raised(PowerupState.Activate), e => Assert.Equal(true, e.Obj));
            // A gift box starts each run: one or two in the first, exactly one in the second.
            PowerupType[] expected = placements == 2 ? [PowerupType.GiftBox, PowerupType.GiftBox] : [PowerupType.GiftBox, PowerupType.XPBag, PowerupType.GiftBox];
            Assert.Equal(expected, Raised(PowerupState.Activate).Select(e => e.Type));
            // One activation serves all tickets, so each ticket receives as many effects as there
            // were activations.
            Assert.All(tickets, t => Assert.Equal(placements, t.Placed.Count));
            // The sound counter runs on over the rounds, so only the difference from the start of
            // this round counts.
            Assert.Equal(1, TimesPlayed(SoundCatalogue.PowerupPlaced) - landings);
            // The old controller and tickets must be gone before the next round, or they would
            // react to its events as well.
            GameObject.Destroy(controller.GameObject);
            tickets.ForEach(t => GameObject.Destroy(t.GameObject));
            Host.Step();
        }

        // Both outcomes have to occur among the eight seeds; otherwise the random part would go
        // untested.
        Assert.Equal([2, 3], counts.Order());
    }

    [Fact]
    public void Equal_min_and_max_drops_place_exactly_that_many_in_each_run()
    {
        var controller = Effects(minDrop: 2, maxDrop: 2);
        var tickets = Tickets(1);

        // Two runs of two drops each make four activations.
        Assert.Equal(4, MatchStartPlacements(controller, tickets));
        // The types alternate within a run and start again with GiftBox in the second.
        Assert.Equal([PowerupType.GiftBox, PowerupType.XPBag, PowerupType.GiftBox, PowerupType.XPBag], Raised(PowerupState.Activate).Select(e => e.Type));
    }

    [Fact]
    public void A_fired_cell_sends_its_effect_off_with_its_sound_and_match_end_clears_the_rest()
    {
        var controller = Effects(minDrop: 1, maxDrop: 1);
        var tickets = Tickets(2);
        MatchStartPlacements(controller, tickets);
        var (type, effect) = tickets[0].Placed[0];
        Assert.Equal(PowerupType.GiftBox, type);
        var cell = tickets[0].Cells.Single(c => c.Name == effect.Name);
        Assert.False(effect.GetComponent<engine.ui.Image>()!.Enabled);

        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, PowerupType.GiftBox, cell);
        Host.RunSeconds(0.2);
        Assert.Equal(1, TimesPlayed(SoundCatalogue.PowerupFired));
        Host.RunSeconds(1.5);
        Assert.True(effect.IsDestroyed);
        // With one drop in each of two runs, the two tickets hold four effects; the fired one is
        // gone and three remain.
        Assert.Equal(tickets.Sum(t => t.Placed.Count) - 1, controller.GameObject.ChildCount);

        PlayerState(veltrane.tambola.PlayerState.MatchEnd);
        // Checked without a step in between: the controller must let go of its children at once,
        // while their destruction may take a little longer.
        Assert.Equal(0, controller.GameObject.ChildCount);
        Host.RunSeconds(0.2);
        Assert.All(tickets[1].Placed, p => Assert.True(p.Effect.IsDestroyed));
    }

    [Fact]
    public void A_double_xp_flies_one_item_to_each_target_and_calls_them_all_back_when_one_fires()
    {
        var controller = Effects();
        var tickets = Tickets(3);
        PlayerState(veltrane.tambola.PlayerState.Play);
        Host.RunSeconds(2);
        // Drops the match-start events, so the Placed events counted below belong to the double XP
        // alone.
        PowerupEvents.Clear();

        // Filled comes before Activate, as when a player charges the meter and then presses the
        // button.
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.DoubleXP, null);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Activate, PowerupType.DoubleXP, null);
        Host.RunSeconds(1.5);

        var placement = controller.GameObject.Find("DoubleXP")!.GetComponent<PowerupPlacement>()!;
        Assert.Equal(3, placement.placedItems.Count);
        var placed = Raised(PowerupState.Placed).ToList();
        Assert.Equal(3, placed.Count);
        for (var i = 0; i < 3; i++)
        {
            var item = placement.placedItems[i];
            Assert.Equal(placement.destinations[i].GameObject.Name, item.Name);
            Assert.Equal(placement.destinations[i].Position, item.Transform.Position);
            Assert.Equal(1f, item.Transform.LocalScale.X, 3);
        }

        // Only a cell of the second ticket fires, yet the items on all three must return, since
        // the powerup can be collected once.
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Fired, PowerupType.DoubleXP, tickets[1].Cells[0]);
        Host.RunSeconds(0.8);
        Assert.All(placement.placedItems, item => Assert.False(item.ActiveSelf));
        Assert.Equal(3, TimesPlayed(SoundCatalogue.PowerupCollect));
        Host.RunSeconds(0.3);
        Assert.True(placement.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_released_target_gets_no_effect()
    {
        var controller = Effects();
        var tickets = Tickets(2);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.XPBag, null);
        // Releases the first ticket's cell between Filled and Activate, after it could be chosen
        // as a target but before the effect is sent.
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.InActive, PowerupType.None, tickets[0].Cells[0].Transform);
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Activate, PowerupType.XPBag, null);
        Host.RunSeconds(1);

        Assert.Empty(tickets[0].Placed);
        // No match start was raised here, so this single effect can only come from the activation
        // above.
        Assert.Single(tickets[1].Placed);
        Assert.Empty(controller.readyToUsePowerups);
    }
}
