/*
 * Drives daubs and bingo claims on dealt tickets from both ends: a test taps a cell or claims a
 * bingo, then plays the server by triggering the result event itself. The constructor deals two
 * identical tickets into a headless tickets region, and the base class logs outgoing requests in
 * Strikes and Claims. Nothing replies by itself, so a cell or ticket stays waiting until Answer or
 * a bingo result is triggered. Strike answers name no cell and bingo results name no ticket, so
 * the order in which a test sends them decides who receives them.
 */
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class DaubAndClaimTests : MatchTestBase
{
    private readonly TicketsRegion.Parts parts;

    public DaubAndClaimTests()
    {
        // The region gets a frame before the deal, and the dealt tickets get another to be laid
        // out, because the helpers below index straight into parts.Tickets.tickets.
        parts = TicketsRegion.Build(Region("Tickets", 1400f, 950f));
        Frames();
        ServerEventManager.TriggerTicketRecievedEvent([Dealt(), Dealt()]);
        Frames();
    }

    private TicketItem Ticket(int index) => parts.Tickets.tickets[index];

    /// <summary>
    /// Cells run column by column, five rows to a column, so column 4, row 4 is index 24 and the
    /// free cell at column 2, row 2 is index 12.
    /// </summary>
    private BingoElement Cell(int ticket, int column, int row) => Ticket(ticket).Cells[(column * 5) + row];

    /// <summary>
    /// Carries only the verdict, so the game has to pair it with the strike that has waited
    /// longest.
    /// </summary>
    private static void Answer(bool success) => ServerEventManager.TriggerStrikeResultEvent(success, false);

    private static void Call(int number) => ServerEventManager.TriggerBingoBallAppearEvent(BallLetter.Of(number), number);

    [Fact]
    public void A_refused_daub_keeps_its_mark_until_the_next_tap_clears_it_and_a_third_tap_asks_again()
    {
        var cell = Cell(0, 0, 0);

        // The top cell of column B holds 1. The closing false in the recorded strike marks a tap
        // by the player, as opposed to a powerup's daub.
        cell.OnClick();
        Assert.Equal([(0, "B", 1, false)], Strikes);
        Assert.True(cell.IsDaubShown);
        Assert.False(cell.MainButton!.Interactable);

        // The refusal leaves the mark but makes the button pressable again; without that the
        // clearing tap could not reach the cell.
        Answer(false);
        Assert.True(cell.wrongStriked);
        Assert.True(cell.IsDaubShown);
        Assert.True(cell.MainButton.Interactable);

        // This tap only wipes the refused mark. The strike log must still hold one entry, which
        // proves that nothing was sent.
        cell.OnClick();
        Assert.False(cell.wrongStriked);
        Assert.False(cell.IsDaubShown);
        Assert.Single(Strikes);

        // With the mark gone the cell asks afresh. The model then counts one strike, not two,
        // since the refused request never reached it.
        cell.OnClick();
        Assert.Equal(2, Strikes.Count);
        Answer(true);
        Assert.True(cell.IsDaubed);
        Assert.True(cell.IsDaubShown);
        Assert.Equal(1, Ticket(0).ticket!.StrikeCount);
    }

    [Fact]
    public void Two_quick_taps_each_get_their_own_answer_in_order()
    {
        // The cells sit on different tickets, so the queue of waiting strikes has to span tickets
        // for the answers to land in tap order.
        var first = Cell(0, 0, 0);
        var second = Cell(1, 1, 0);
        first.OnClick();
        second.OnClick();

        Answer(true);
        Assert.True(first.IsDaubed);
        Assert.True(second.IsAwaitingAnswer);

        Answer(false);
        Assert.True(second.wrongStriked);
        Assert.False(first.wrongStriked);
        // Both answers were used up, the refusal included; a leftover entry would shift every
        // later answer onto the wrong cell.
        Assert.Equal(0, parts.Tickets.Answers.PendingStrikes);
    }

    [Fact]
    public void A_powerup_daubs_answer_is_not_taken_by_a_tap_waiting_after_it()
    {
        // Placing the random daub sends a strike at once, flagged true, so it takes its place in
        // the answer queue ahead of the tap on number 3.
        var placed = Cell(0, 0, 1);
        placed.PlacePowerup(PowerupType.RandomDaub, null);
        var tapped = Cell(0, 0, 2);
        tapped.OnClick();
        Assert.Equal([(0, "B", 2, true), (0, "B", 3, false)], Strikes);

        // The server accepts the random daub and refuses the tap: the tap must see the refusal.
        Answer(true);
        Assert.True(tapped.IsAwaitingAnswer);
        Answer(false);
        Assert.True(tapped.wrongStriked);
        Assert.True(placed.IsDaubed);
    }

    [Fact]
    public void A_refused_claim_does_not_collect_the_puzzle_piece_of_a_ticket_claimed_after_it()
    {
        var collected = new List<int>();
        GameEventManager.AddPuzzlePieceStateChangeEvent((state, index) =>
        {
            if (state == PuzzlePieceState.Collect) collected.Add(index);
        });
        // Only the second ticket carries a piece. If the refusal of the first claim were credited
        // to the wrong ticket, or the success to the first, the collected list would show it.
        Ticket(1).isPuzzlePieceActive = true;
        Ticket(0).OnBingoClicked(false);
        Ticket(1).OnBingoClicked(false);
        Assert.Equal([(0, false), (1, false)], Claims);

        // The zero is a rank, not a ticket index; the result goes to ticket 0 because its claim
        // was sent first.
        ServerEventManager.TriggerBingoHitResultEvent(false, 0);
        Assert.Empty(collected);
        Assert.True(Ticket(0).BlockBadBingo!.ActiveSelf);
        Assert.True(Ticket(1).IsAwaitingClaim);

        // Here 1 is the rank and becomes "1st PLACE", while the 1 expected in the collected list
        // is the ticket's index.
        ServerEventManager.TriggerBingoHitResultEvent(true, 1);
        Assert.Equal([1], collected);
        Assert.True(Ticket(1).bingoSucces);
        Assert.True(Ticket(1).BlockSuccess!.ActiveSelf);
        Assert.Equal("1st PLACE", Ticket(1).BlockSuccessRank!.Value);
    }

    /// <summary>
    /// Rank 2 has a voice line of its own. Rank 4 lies past third place and rank 0 is no place, so
    /// both fall back to the general bingo voice.
    /// </summary>
    [Theory]
    [InlineData(2, "voice/rank/2")]
    [InlineData(4, "voice/bingo")]
    [InlineData(0, "voice/bingo")]
    public void A_won_claim_announces_the_place_for_the_first_three_only(int rank, string voice)
    {
        SoundController.ResetForTests();
        // MatchTestBase creates no sound controller, so this test adds one and runs a frame before
        // claiming.
        SoundController.Create(Root, isLevelScene: true);
        Frames();
        Ticket(0).OnBingoClicked(false);
        ServerEventManager.TriggerBingoHitResultEvent(true, rank);

        // The headless device keeps a list of what was played. The voice is matched by part of its
        // key and the bingo sound by the clip itself, and both must be there.
        var device = (engine.audio.HeadlessAudioDevice)engine.audio.AudioSystem.Of(Host.Context).Device;
        Assert.Contains(device.Played, p => p.Clip.Key.Contains(voice, StringComparison.Ordinal));
        Assert.Contains(device.Played, p => p.Clip == SoundCatalogue.Bingo);
    }

    [Fact]
    public void A_placed_puzzle_piece_lands_on_its_ticket_only()
    {
        GameEventManager.TriggerPuzzlePieceStateChangeEvent(PuzzlePieceState.Active, 1);
        Assert.False(Ticket(0).isPuzzlePieceActive);
        Assert.True(Ticket(1).isPuzzlePieceActive);
        Assert.Equal(TicketItem.TRIGGER_PLACE_PUZZLE_PIECE, Ticket(1).LookTrigger);
        // After 0.6 seconds the appearing animation must be over, with the piece at full scale to
        // two decimals.
        Seconds(0.6);
        Assert.True(Ticket(1).GameObject.Find("PuzzlePiece")!.ActiveSelf);
        Assert.Equal(1f, Ticket(1).GameObject.Find("PuzzlePiece")!.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_bad_bingo_locks_the_ticket_counting_ten_down_to_zero_then_opens_it()
    {
        var freezes = new List<(int, bool)>();
        GameEventManager.AddTicketFreezeEvent((index, freeze) => freezes.Add((index, freeze)));
        var ticket = Ticket(0);
        ticket.OnBingoClicked(false);
        // The claim alone blocks the ticket and its button, before any verdict arrives.
        Assert.True(ticket.Block!.ActiveSelf);
        Assert.False(ticket.BingoButton!.Interactable);
        ServerEventManager.TriggerBingoHitResultEvent(false, 0);

        var shown = new List<string>();
        // Eleven readings with ten one-second waits between them: the first is taken right after
        // the refusal, the last at ten seconds, where the text reads "0" and the block must
        // already be gone.
        for (var second = 0; second <= 10; second++)
        {
            shown.Add(ticket.BlockBadBingoTimer!.Value!);
            Assert.Equal(second < 10, ticket.Block.ActiveSelf);
            if (second < 10) Seconds(1.0);
        }

        // The lock ends as the count reaches zero, ten seconds after the answer.
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], shown);
        Assert.False(ticket.BlockBadBingo!.ActiveSelf);
        Assert.True(ticket.BingoButton.Interactable);
        // One freeze and one release, both for ticket 0; a repeat on each tick of the countdown
        // would lengthen this list.
        Assert.Equal([(0, true), (0, false)], freezes);
        Assert.False(Cell(0, 0, 0).freeze);
    }

    [Fact]
    public void An_accepted_claim_on_four_struck_corners_raises_the_corner_bingo_event()
    {
        var corners = 0;
        AchievementEventManager.AddCornerBingoEvent(() => corners++);
        // The four corners hold 1, 5, 61 and 65. The fifth strike, number 17, is no corner, and
        // the event must still be raised, exactly once.
        foreach (var (column, row) in new[] { (0, 0), (0, 4), (4, 0), (4, 4), (1, 1) })
        {
            Cell(0, column, row).OnClick();
            Answer(true);
        }

        Assert.True(Ticket(0).IsBingoSequenceDone);
        Ticket(0).OnBingoClicked(false);
        ServerEventManager.TriggerBingoHitResultEvent(true, 3);
        Assert.Equal(1, corners);
    }

    [Fact]
    public void After_a_pattern_later_taps_are_no_longer_recorded_on_the_model()
    {
        // Striking 1 to 5 fills column B, which completes a pattern.
        foreach (var row in new[] { 0, 1, 2, 3, 4 })
        {
            Cell(0, 0, row).OnClick();
            Answer(true);
        }

        Assert.True(Ticket(0).IsBingoSequenceDone);
        Cell(0, 1, 0).OnClick();
        Answer(true);
        Assert.Equal(5, Ticket(0).ticket!.StrikeCount);
        Assert.Equal(16, Ticket(0).ticket!.Content["I"][0]);
    }

    /// <summary>
    /// The two levels on either side of the limit: 5 still gets hints, 6 does not.
    /// </summary>
    public static TheoryData<int, bool> HintLevels => new()
    {
        { 5, true },
        { 6, false },
    };

    [Theory]
    [MemberData(nameof(HintLevels))]
    public void Below_the_hint_level_a_called_number_blinks_two_seconds_after_each_call(int level, bool hints)
    {
        PlayerProfile.Instance.Level = level;
        var cell = Cell(0, 0, 0);

        Call(1);
        // Readings at 1.9 and 2.1 seconds bracket the two-second delay.
        Seconds(1.9);
        Assert.False(cell.IsBlinking);
        Seconds(0.2);
        Assert.Equal(hints, cell.IsBlinking);

        // A new ball stops the blinking at once and restarts the wait. The cell checked afterwards
        // is still number 1, so earlier calls that remain undaubed blink again too.
        Call(20);
        Assert.False(cell.IsBlinking);
        Seconds(2.1);
        Assert.Equal(hints, cell.IsBlinking);

        // A pattern pulses the claim button only for beginners.
        foreach (var row in new[] { 0, 1, 2, 3, 4 })
        {
            // Only 1 and 20 have been called, but the test's answer accepts 2 to 5 as well, so the
            // second ticket completes column B.
            Cell(1, 0, row).OnClick();
            Answer(true);
        }

        Assert.Equal(hints, Ticket(1).bingoBtnAnimator);
    }

    [Fact]
    public void A_frozen_ticket_does_not_blink_and_a_daubed_cell_stops()
    {
        PlayerProfile.Instance.Level = 1;
        var cell = Cell(0, 0, 0);
        Call(1);
        GameEventManager.TriggerTicketFreezeEvent(0, true);
        Seconds(2.5);
        Assert.False(cell.IsBlinking);

        GameEventManager.TriggerTicketFreezeEvent(0, false);
        // Calling 2 starts a fresh wait after the thaw; the cell expected to blink holds 1, called
        // before the freeze.
        Call(2);
        Seconds(2.5);
        Assert.True(cell.IsBlinking);
        // The tap itself ends the blinking; no answer has been given yet.
        cell.OnClick();
        Assert.False(cell.IsBlinking);
    }

    [Fact]
    public void A_called_number_is_no_longer_offered_to_powerups_whatever_the_level()
    {
        // The base class sets level 10, above the hint limit, so the removal cannot depend on
        // hints. Each ticket offers 24 numbered cells, and one call leaves 23.
        Call(1);
        Assert.DoesNotContain(Cell(0, 0, 0), Ticket(0).emptyItemList);
        Assert.DoesNotContain(Cell(1, 0, 0), Ticket(1).emptyItemList);
        Assert.Equal(23, Ticket(0).emptyItemList.Count);
    }

    [Fact]
    public void A_double_daub_with_one_uncalled_cell_left_registers_one_target()
    {
        var ticket = Ticket(0);
        // Calls everything but 65, the bottom cell of column O, so it alone is left to offer.
        for (var n = 1; n <= 75; n++)
        {
            if (n != 65) Call(n);
        }

        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Filled, PowerupType.DoubleDaub, null);
        // With a single candidate the powerup registers that one, and the cell leaves the empty
        // list as it is registered.
        Assert.Equal([Cell(0, 4, 4)], ticket.registeredItemList);
        Assert.True(Cell(0, 4, 4).IsRegisteredForPowerup);
        Assert.Empty(ticket.emptyItemList);
    }

    [Fact]
    public void Daubing_one_double_xp_cell_daubs_the_other_at_once_with_the_random_daub_flag()
    {
        var first = Cell(0, 2, 0);
        var second = Cell(1, 3, 3);
        foreach (var cell in new[] { first, second })
        {
            cell.PowerupRegister();
            // The event carries a new object that shares only its name with the cell, so the cell
            // has to recognise itself by that name.
            PowerupEventManager.TriggerStateChangeEvent(PowerupState.Placed, PowerupType.DoubleXP, new engine.GameObject(cell.GameObject.Name, Root));
        }

        first.OnClick();
        Answer(true);

        // Only the first strike was answered. The second cell, number 49, is daubed without
        // waiting for a verdict, although its own request was sent.
        Assert.True(second.IsDaubed);
        Assert.Contains((1, "G", At(3, 3), true), Strikes);
    }

    [Fact]
    public void An_instant_bingo_cell_claims_with_the_instant_flag_and_raises_no_fired_state()
    {
        var fired = 0;
        PowerupEventManager.AddStateChangeEvent((state, _, _) =>
        {
            if (state == PowerupState.Fired) fired++;
        });
        var cell = Cell(0, 1, 1);
        cell.PowerupRegister();
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Placed, PowerupType.InstantBingo, new engine.GameObject(cell.GameObject.Name, Root));
        cell.OnClick();
        Answer(true);

        // The accepted daub sends the claim itself; the bingo button is never pressed.
        Assert.Equal([(0, true)], Claims);
        Assert.Equal(0, fired);
    }

    [Theory]
    [InlineData(TicketMode.NORMAL, "3 XP")]
    [InlineData(TicketMode.EVEN, "6 XP")]
    public void An_accepted_daub_raises_an_xp_label_of_the_map_number_doubled_for_special_modes(TicketMode mode, string text)
    {
        PlayerProfile.Instance.CurrentMap = 3;
        // Requesting tickets again sets the mode for later daubs. On map 3 that gives 3 XP in
        // normal mode and 3 x 2 = 6 in even mode.
        ServerEventManager.TriggerTicketRequestEvent(2, mode);
        Cell(0, 0, 0).OnClick();
        Answer(true);

        var label = parts.DaubLabels.GameObject.GetComponentInChildren<DaubAnimationItem>()!;
        Assert.Equal(text, label.Label!.Value);
        Seconds(1.0);
        Assert.False(label.GameObject.ActiveSelf);

        // The label has already been switched off after a second; match end must leave the holder
        // without children.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Frames();
        Assert.Equal(0, parts.DaubLabels.GameObject.ChildCount);
    }
}
