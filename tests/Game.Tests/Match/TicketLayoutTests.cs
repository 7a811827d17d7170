/*
 * Checks where dealt tickets end up on screen and how they move between the main area and the
 * numbered preview slots. Deal raises the server's ticket event and runs a frame, after which the
 * first two tickets are in parts.Tickets and the others in parts.Switch. Switch events exchange
 * the two groups, and match end clears both. The tests identify a ticket by its Index, which stays
 * with it wherever it is moved.
 */
using System.Numerics;
using engine.ui;
using veltrane.tambola;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class TicketLayoutTests : MatchTestBase
{
    private readonly TicketsRegion.Parts parts;

    public TicketLayoutTests()
    {
        parts = TicketsRegion.Build(Region("Tickets", 1400f, 950f));
        Frames();
    }

    private float Offset => parts.Tickets.ticketOffsetX;

    private void Deal(int count)
    {
        var tickets = new List<Ticket>();
        for (var i = 0; i < count; i++) tickets.Add(Dealt());
        ServerEventManager.TriggerTicketRecievedEvent(tickets);
        Frames();
    }

    /// <summary>
    /// Slots are numbered from 3, because the first two tickets go to the main area.
    /// </summary>
    private string SlotLabel(int slot) => parts.Switch.mainTransform!.Find("Card" + slot + "/Label")!.GetComponent<Text>()!.Value!;

    /// <summary>
    /// Needs a filled slot: it takes the first child of the holder.
    /// </summary>
    private TicketItem InSlot(int slot) => parts.Switch.mainTransform!.Find("Card" + slot + "/Holder")!.GetChild(0).GetComponent<TicketItem>()!;

    /// <summary>
    /// Positions are multiples of the ticket offset. A lone ticket is centred; from two on, the
    /// main area holds a pair, one on each side.
    /// </summary>
    public static TheoryData<int, float[]> MainAreas => new()
    {
        { 1, [0f] },
        { 2, [-1f, 1f] },
        { 3, [-1f, 1f] },
        { 4, [-1f, 1f] },
    };

    [Theory]
    [MemberData(nameof(MainAreas))]
    public void The_first_two_tickets_sit_in_the_main_area_and_the_rest_in_the_preview_slots(int count, float[] offsets)
    {
        var played = new List<PlayerState>();
        GameEventManager.AddPlayerStateChangeEvent(played.Add);
        Deal(count);

        Assert.Equal(offsets.Length, parts.Tickets.tickets.Count);
        for (var i = 0; i < offsets.Length; i++)
        {
            Assert.Equal(i, parts.Tickets.tickets[i].Index);
            Assert.Equal(new Vector2(offsets[i] * Offset, 0f), parts.Tickets.tickets[i].Transform.LocalPosition);
            Assert.Equal(TicketItem.TRIGGER_IDLE, parts.Tickets.tickets[i].LookTrigger);
        }

        Assert.Equal(Math.Max(0, count - 2), parts.Switch.tickets.Count);
        for (var slot = 3; slot <= count; slot++)
        {
            // Slot n holds the ticket with index n - 1: with four tickets, slots 3 and 4 hold
            // indexes 2 and 3.
            Assert.Equal(slot - 1, InSlot(slot).Index);
            Assert.Equal(slot.ToString(System.Globalization.CultureInfo.InvariantCulture), SlotLabel(slot));
            Assert.Equal(TicketItem.TRIGGER_SMALL, InSlot(slot).LookTrigger);
            Assert.False(InSlot(slot).IsFrameShown);
        }

        // Play starts at the end of the frame that laid the tickets out; the preview panel only with three or more.
        Assert.Equal([PlayerState.Play], played);
        Assert.Equal(count > 2, parts.Switch.mainTransform!.ActiveSelf);
        Assert.True(parts.Tickets.ticketsTransform!.ActiveSelf);
        if (count > 2)
        {
            Assert.Equal(count >= 4, parts.Switch.mainTransform.Find("Card4")!.ActiveSelf);
        }
    }

    [Fact]
    public void A_switch_with_four_tickets_swaps_the_pairs_and_labels_the_slots_with_their_own_numbers()
    {
        Deal(4);
        GameEventManager.TriggerTicketSwitchEvent(string.Empty);
        Frames();

        Assert.Equal([2, 3], parts.Tickets.tickets.Select(t => t.Index));
        Assert.Equal(new Vector2(-Offset, 0f), parts.Tickets.tickets[0].Transform.LocalPosition);
        Assert.Equal(new Vector2(Offset, 0f), parts.Tickets.tickets[1].Transform.LocalPosition);
        Assert.All(parts.Tickets.tickets, t => Assert.True(t.IsFrameShown));
        // The label follows the ticket, not the slot: slot 3 now holds index 0 and reads "1".
        Assert.Equal((0, "1"), (InSlot(3).Index, SlotLabel(3)));
        Assert.Equal((1, "2"), (InSlot(4).Index, SlotLabel(4)));

        // No frame runs before the checks, so the switch back must be complete when the event
        // returns.
        GameEventManager.TriggerTicketSwitchEvent(string.Empty);
        Assert.Equal([0, 1], parts.Tickets.tickets.Select(t => t.Index));
        Assert.Equal((2, "3"), (InSlot(3).Index, SlotLabel(3)));
    }

    [Fact]
    public void With_three_tickets_a_switch_leaves_one_ticket_left_of_centre_and_two_previews_and_switches_back()
    {
        Deal(3);
        GameEventManager.TriggerTicketSwitchEvent(string.Empty);

        Assert.Equal([2], parts.Tickets.tickets.Select(t => t.Index));
        // The lone ticket takes the left place of a pair, not the centre it would have had if
        // dealt alone.
        Assert.Equal(new Vector2(-Offset, 0f), parts.Tickets.tickets[0].Transform.LocalPosition);
        Assert.Equal([0, 1], parts.Switch.tickets.Select(t => t.Index));

        Assert.True(parts.Switch.mainTransform!.Find("Card4")!.ActiveSelf);

        GameEventManager.TriggerTicketSwitchEvent(string.Empty);
        // Sorted before comparing, so this checks which tickets came back but not the side each
        // one took.
        Assert.Equal([0, 1], parts.Tickets.tickets.Select(t => t.Index).Order());
        Assert.Equal([2], parts.Switch.tickets.Select(t => t.Index));
        Assert.True(parts.Switch.mainTransform.Find("Card3")!.ActiveSelf);
        Assert.False(parts.Switch.mainTransform.Find("Card4")!.ActiveSelf);
    }

    [Fact]
    public void A_fifth_ticket_finds_no_slot_and_is_reported()
    {
        var reports = new List<string>();
        helper.firebase.CloudEventManager.AddLogCustomEvent((name, _) => reports.Add(name));
        Deal(5);

        // Two tickets fill the main area and two the slots; the fifth must be reported without
        // pushing another out.
        Assert.Equal(2, parts.Switch.tickets.Count);
        Assert.Contains("error_addticket_0_None", reports);
    }

    [Fact]
    public void Match_end_removes_every_ticket_and_hides_both_areas()
    {
        Deal(4);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        // The views are gone from the scene only once a frame has run after match end.
        Frames();

        Assert.Empty(parts.Tickets.tickets);
        Assert.Empty(parts.Switch.tickets);
        Assert.Equal(0, parts.Tickets.ticketsTransform!.ChildCount);
        Assert.False(parts.Tickets.ticketsTransform.ActiveSelf);
        Assert.False(parts.Switch.mainTransform!.ActiveSelf);
        Assert.Equal(string.Empty, SlotLabel(3));
        Assert.Null(Host.Scenes.FindObjectOfType<TicketItem>());
    }

    [Fact]
    public void Tickets_handed_out_again_during_the_match_keep_the_views_on_screen_and_their_daubs()
    {
        Deal(2);
        var first = parts.Tickets.tickets[0];
        // The free cell's number is -1, so this picks the first cell that can really be struck.
        var daubed = first.Cells.First(c => c.Number > 0);
        daubed.OnClick();
        ServerEventManager.TriggerStrikeResultEvent(true, false);

        Deal(2);

        Assert.Equal(2, parts.Tickets.tickets.Count);
        // The same view object must survive the second deal, and the child count of two below
        // rules out new views stacked on top of the old ones.
        Assert.Same(first, parts.Tickets.tickets[0]);
        Assert.Equal(2, parts.Tickets.ticketsTransform!.ChildCount);
        Assert.True(daubed.IsDaubShown);
    }

    [Fact]
    public void An_empty_ticket_list_starts_nothing()
    {
        var played = new List<PlayerState>();
        GameEventManager.AddPlayerStateChangeEvent(played.Add);
        ServerEventManager.TriggerTicketRecievedEvent([]);
        // Play normally starts in the frame that lays the tickets out, so two frames give a wrong
        // start time to show up.
        Frames(2);

        Assert.Empty(played);
        Assert.Empty(parts.Tickets.tickets);
    }

    [Fact]
    public void Cells_are_named_for_powerup_placement_and_the_free_cell_is_daubed_from_the_start()
    {
        Deal(2);
        var second = parts.Tickets.tickets[1];

        Assert.Equal(25, second.Cells.Count);
        // A name is made of the ticket's index, the column letter and the number. The index counts
        // from 0 here, while the label on the ticket shows it plus one.
        Assert.Equal("1_B_1", second.Cells[0].GameObject.Name);
        Assert.Equal("1_O_65", second.Cells[24].GameObject.Name);
        // Index 12 is column 2, row 2. It is daubed and cannot be pressed, and it is left out of
        // the empty list, which leaves 24 of 25 cells.
        var free = second.Cells[12];
        Assert.True(free.IsDaubShown);
        Assert.False(free.MainButton!.Interactable);
        Assert.Equal(24, second.emptyItemList.Count);
        Assert.Equal("2", second.IndexLabel!.Value);
    }

    [Fact]
    public void Numbered_tabs_light_the_pressed_one_switch_the_tickets_and_go_at_match_end()
    {
        var switches = new List<string>();
        GameEventManager.AddTicketSwitchEvent(switches.Add);
        Deal(3);
        parts.Switch.AddSwitches(3);
        Frames();
        var tabs = parts.Switch.tabsHolder!.Children.Select(c => c.GetComponent<TicketSwitchItem>()!).ToList();

        Assert.Equal(["1", "2", "3"], tabs.Select(t => t.GameObject.Name));
        Assert.Equal([true, false, false], tabs.Select(t => t.IsActive));
        // The lit tab cannot be pressed, so a player cannot switch to the tickets already shown.
        Assert.False(tabs[0].Button!.Interactable);

        tabs[1].OnClick();
        // The event carries the name of the pressed tab. With three tickets the switch leaves only
        // the third, index 2, in the main area.
        Assert.Equal(["2"], switches);
        Assert.Equal([false, true, false], tabs.Select(t => t.IsActive));
        Assert.True(tabs[0].Button!.Interactable);
        Assert.Equal([2], parts.Tickets.tickets.Select(t => t.Index));

        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Frames();
        Assert.Equal(0, parts.Switch.tabsHolder.ChildCount);
    }
}
