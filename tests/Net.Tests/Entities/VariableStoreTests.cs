/*
 * Exercises TYVariableManager, which holds room variables by name and player variables by player
 * number and name. Each test pushes one or more lists through the Set methods and reads back
 * through Get and Contains. Together they pin how updates merge, what a failing update leaves
 * behind and what removal clears.
 */
using ty.entities.managers;
using ty.entities.serialize;

namespace ty.tests.entities;

public class VariableStoreTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with an empty
    /// store.
    /// </summary>
    private readonly TYVariableManager store = new();

    [Fact]
    public void Room_updates_merge_and_a_repeated_name_ends_with_its_last_value()
    {
        store.SetRoomVariables([new TYVariable("MatchState", 1), new TYVariable("WaitCount", 30)]);
        // WaitCount is left out here and must survive, while MatchState goes from 1 to 2 to 3 in
        // list order.
        store.SetRoomVariables([new TYVariable("MatchState", 2), new TYVariable("MatchState", 3)]);

        Assert.Equal(3, store.GetRoomVariable("MatchState")!.GetInt());
        Assert.Equal(30, store.GetRoomVariable("WaitCount")!.GetInt());
        Assert.Null(store.GetRoomVariable("Other"));
    }

    [Fact]
    public void A_variable_pushed_as_null_is_still_contained_and_reads_as_zero()
    {
        store.SetRoomVariables([new TYVariable("WaitCount", 5)]);
        store.SetRoomVariables([new TYVariable("WaitCount", null)]);

        Assert.True(store.ContainsRoomVariable("WaitCount"));
        // A null value gives a variable of type NULL, and GetInt falls back to 0 for it, so 0
        // alone does not show that a number was sent.
        Assert.Equal(0, store.GetRoomVariable("WaitCount")!.GetInt());
    }

    [Fact]
    public void A_first_player_update_with_a_repeated_name_fails_and_stores_nothing()
    {
        // Player 0 has no map yet, and building the first one refuses a repeated name. Even the
        // first TicketList is lost, since no map gets stored.
        Assert.Throws<ArgumentException>(() =>
            store.SetPlayerVariables(0, [new TYVariable("TicketList", 1), new TYVariable("TicketList", 2)]));

        Assert.False(store.ContainsPlayerVariable(0, "TicketList"));
        Assert.Null(store.GetPlayerVariable(0, "TicketList"));

        // Once the map exists, repeats merge like the room's.
        store.SetPlayerVariables(0, [new TYVariable("A", 1)]);
        store.SetPlayerVariables(0, [new TYVariable("A", 2), new TYVariable("A", 3)]);
        Assert.Equal(3, store.GetPlayerVariable(0, "A")!.GetInt());
    }

    [Fact]
    public void Removing_a_players_variables_lets_the_next_update_start_a_fresh_map()
    {
        store.SetPlayerVariables(0, [new TYVariable("A", 1), new TYVariable("B", 2)]);
        store.RemovePlayerAllVariables(0);

        Assert.Null(store.GetPlayerVariable(0, "A"));
        Assert.False(store.ContainsPlayerVariable(0, "A"));

        store.SetPlayerVariables(0, [new TYVariable("B", 3)]);
        // A was in the removed map; finding it here would mean the update had merged into old
        // data.
        Assert.False(store.ContainsPlayerVariable(0, "A"));
        Assert.Equal(3, store.GetPlayerVariable(0, "B")!.GetInt());
    }

    [Fact]
    public void The_store_keeps_the_very_variables_it_was_given()
    {
        var variable = new TYVariable("MatchState", 1);
        store.SetRoomVariables([variable]);
        // The same reference comes back, so deserializing into that variable later would also
        // change what the store returns.
        Assert.Same(variable, store.GetRoomVariable("MatchState"));
    }

    [Fact]
    public void An_update_with_a_nameless_variable_changes_nothing()
    {
        store.SetRoomVariables([new TYVariable("A", 1)]);
        // The valid A = 2 stands before the nameless entry, yet A must stay 1: a refused list may
        // not be applied in part.
        Assert.Throws<ArgumentException>(() => store.SetRoomVariables([new TYVariable("A", 2), new TYVariable()]));
        Assert.Equal(1, store.GetRoomVariable("A")!.GetInt());
    }
}
