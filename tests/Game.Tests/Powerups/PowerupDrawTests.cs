/*
 * Checks which powerup type a charge draws, given the player's inventory and the types already
 * used in the match. Draws are random, so the tests repeat them over many seeds or many draws and
 * check what may and may not appear. The three types in Common can be drawn without being owned;
 * the others have to be owned and are drawn at most once in a match.
 */
using engine;
using veltrane.tambola;

namespace Game.Tests.Powerups;

public sealed class PowerupDrawTests
{
    private static readonly PowerupType[] Common = [PowerupType.RandomDaub, PowerupType.XPBag, PowerupType.GiftBox];

    private static Dictionary<PowerupType, int> Inventory(params (PowerupType Type, int Count)[] owned)
    {
        // Lists the types numbered 0 to 6 with a count of zero, so owning nothing differs from the
        // empty dictionary that another test passes.
        var inventory = Enumerable.Range(0, 7).ToDictionary(i => (PowerupType)i, _ => 0);
        foreach (var (type, count) in owned)
        {
            inventory[type] = count;
        }

        return inventory;
    }

    [Fact]
    public void Owning_only_two_double_xp_draws_it_first_and_then_only_common_types()
    {
        for (var seed = 0; seed < 300; seed++)
        {
            var random = new GameRandom(seed);
            var used = new List<PowerupType>();
            var inventory = Inventory((PowerupType.DoubleXP, 2));

            var first = PowerupDraw.Select(inventory, used, random);
            Assert.Equal(PowerupType.DoubleXP, first);
            used.Add(first);
            // One is still owned, so only its entry in used keeps it from being drawn again.
            inventory[PowerupType.DoubleXP] = 1;

            for (var charge = 0; charge < 5; charge++)
            {
                Assert.Contains(PowerupDraw.Select(inventory, used, random), Common);
            }
        }
    }

    [Fact]
    public void Owning_nothing_or_having_no_inventory_still_draws_common_types()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<PowerupType>();
        for (var i = 0; i < 300; i++)
        {
            seen.Add(PowerupDraw.Select(Inventory(), [], random));
            seen.Add(PowerupDraw.Select(new Dictionary<PowerupType, int>(), [], random));
        }

        // Set equality checks both directions: nothing outside Common was drawn, and each of the
        // three turned up at least once in 600 draws.
        Assert.Equal(Common.ToHashSet(), seen);
    }

    [Fact]
    public void A_used_rare_type_is_never_drawn_again_in_the_match_but_owned_types_are()
    {
        var random = new GameRandom(3);
        var inventory = Inventory((PowerupType.DoubleWin, 3), (PowerupType.XPBag, 2), (PowerupType.InstantBingo, 1));
        // The used list is the same for each draw, so InstantBingo stays available while DoubleWin
        // is barred despite three being owned.
        var drawn = Enumerable.Range(0, 500).Select(_ => PowerupDraw.Select(inventory, [PowerupType.DoubleWin], random)).ToHashSet();

        Assert.DoesNotContain(PowerupType.DoubleWin, drawn);
        Assert.Contains(PowerupType.InstantBingo, drawn);
        Assert.Contains(PowerupType.XPBag, drawn);
    }
}
